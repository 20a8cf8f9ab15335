using System.Diagnostics;
using Fivefold.Playtests.Fuzz;

namespace Fivefold.Bench.Content;

/// <summary>
/// Ten thousand seeded damages of the shipped level and prefab files (or "--cases N"), each loaded
/// and played a few frames; prints the count of each outcome and every case that was not a clean
/// refusal or a clean run. Fails when there is one.
/// </summary>
public sealed class FuzzBenchmark : IBenchmark
{
    public string Name => "fuzz";
    public string Description => "10,000 damaged scene and prefab files: counts by outcome (refused with file and path, ran clean, or a fault)";

    public int Run(string[] args)
    {
        int cases = 10_000;
        int at = Array.IndexOf(args, "--cases");
        if (at >= 0 && at + 1 < args.Length) cases = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
        string folder = Directory.CreateTempSubdirectory("fivefold-fuzz-").FullName;
        try
        {
            var counts = new SortedDictionary<SceneFuzz.Outcome, int>();
            var byFile = new SortedDictionary<string, (int refused, int ran)>(StringComparer.Ordinal);
            var faults = new List<SceneFuzz.Case>();
            var files = SceneFuzz.Files;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < cases; i++)
            {
                var file = files[i % files.Count];
                // Seeds past the test suite's, so the two cover different cases.
                var result = SceneFuzz.Run(file, 1000 + i / files.Count, folder);
                counts[result.Outcome] = counts.GetValueOrDefault(result.Outcome) + 1;
                var (refused, ran) = byFile.GetValueOrDefault(file);
                byFile[file] = result.Outcome == SceneFuzz.Outcome.Refused ? (refused + 1, ran) : result.Outcome == SceneFuzz.Outcome.Ran ? (refused, ran + 1) : (refused, ran);
                if (!result.Passed) faults.Add(result);
            }
            var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Console.WriteLine($"  {cases} cases in {seconds:F1} s ({seconds * 1000 / cases:F2} ms per case)");
            foreach (var (outcome, n) in counts) Console.WriteLine($"  {outcome,-20} {n,6}");
            foreach (var (file, (refused, ran)) in byFile) Console.WriteLine($"    {file,-28} refused {refused,5}   ran {ran,5}");
            foreach (var f in faults.Take(50)) Console.WriteLine($"  FAULT {f}");
            return faults.Count == 0 ? 0 : 1;
        }
        finally { Directory.Delete(folder, true); }
    }
}
