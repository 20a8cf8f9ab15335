namespace Fivefold.Engine.Tests.Physics;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Console log capture";
}

/// <summary>Captures what the engine log writes to the error stream while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly TextWriter previous;
    readonly StringWriter writer = new();

    public LogCapture()
    {
        previous = Console.Error;
        Console.SetError(writer);
    }

    public string Text => writer.ToString();

    public void Dispose() => Console.SetError(previous);
}
