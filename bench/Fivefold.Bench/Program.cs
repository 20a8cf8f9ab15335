/*
 * Finds each concrete IBenchmark in the assembly by reflection and creates it, so a new benchmark
 * needs only a parameterless constructor to be included. Without arguments they are listed;
 * otherwise the named ones run in the order given.
 */
using System.Reflection;
using Fivefold.Bench;

// Usage: dotnet run -c Release --project bench/Fivefold.Bench -- [name ...]   (no name: list them)
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0)
{
    Console.WriteLine("benchmarks (run with their names, or 'all'):");
    foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
    return 0;
}

int code = 0;
// Names end at the first argument with a dash: "physics --axis 1" runs physics and passes it
// "--axis" and "1".
var names = args.TakeWhile(a => !a.StartsWith('-')).ToArray();
var rest = args.Skip(names.Length).ToArray();
foreach (var name in names)
{
    var chosen = name == "all" ? all : all.Where(b => b.Name == name).ToList();
    // An unknown name ends the program at once, after the names before it have already run.
    if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark '{name}'"); return 2; }
    foreach (var b in chosen)
    {
        Console.WriteLine($"== {b.Name}: {b.Description}");
        // Exit codes are combined by OR, so one failure survives later successes.
        code |= b.Run(rest);
    }
}
return code;
