namespace Fivefold.Bench;

/// <summary>One benchmark of the harness; found by reflection and run by name.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, e.g. "physics".</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the benchmark and prints its figures; returns the process exit code.</summary>
    int Run(string[] args);
}
