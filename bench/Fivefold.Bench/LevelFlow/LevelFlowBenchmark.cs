/*
 * Plays a small level on a headless driver with its settings and analytics kept in a temporary
 * folder, and measures what a steady step costs. Steps are timed first and then counted for
 * allocation, after a settling run. The second half compares an analytics report with appending
 * that same line straight to a file, so the reports have to come first. Only the step allocation
 * decides the exit code; the timings are printed for reading.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Storage;
using Fivefold.Game.Analytics;
using Fivefold.Game.Foundations;
using Fivefold.Game.Level;

namespace Fivefold.Bench.LevelFlow;

/// <summary>
/// What the round's bookkeeping costs the main thread: a frozen level frame with its registries and round
/// events, and an analytics report through the local client against writing the same line to its file directly.
/// </summary>
public sealed class LevelFlowBenchmark : IBenchmark
{
    public string Name => "levelflow";
    public string Description => "frozen level frame (bytes/frame) and the main-thread cost of an analytics report vs a direct file append";

    public int Run(string[] args)
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-bench-").FullName;
        try
        {
            var runtime = new Runtime(1);
            var driver = new HeadlessDriver(runtime);
            runtime.AddSystem(new PersistentStore(new KeyValueStore(DataFolder.SettingsPath(folder))));
            using var analytics = runtime.AddSystem(AnalyticsServices.InDataFolder(folder, runtime.Log));
            var boot = runtime.CreateObject("Boot");
            boot.AddComponent<SaveData>();
            var reporter = runtime.CreateObject("Analytics").AddComponent<GADataEventManager>();
            var level = runtime.CreateObject("Level");
            level.AddComponent<GameFlowService>().gameEvents = level.AddComponent<GameEvents>();
            level.AddComponent<FxService>();
            level.AddComponent<PlayerService>();
            level.AddComponent<UIService>();
            driver.Run(60);

            var frames = Measure.Times(60, 600, driver.Step);
            double bytes = Measure.BytesPerRun(600, driver.Step);
            Console.WriteLine($"frozen level frame: median {Measure.Median(frames) * 1000:0.0} µs, p99 {Measure.Percentile(frames, 0.99) * 1000:0.0} µs, {bytes:0} bytes/frame");

            var report = Measure.Times(200, 2000, () => reporter.GACompleteEvent("12", true));
            // The flush comes before the file is read, because Last() needs at least one line
            // there and throws on an empty file.
            analytics.Flush(TimeSpan.FromSeconds(30));
            string direct = Path.Combine(folder, "direct.jsonl");
            string line = File.ReadLines(Path.Combine(folder, AnalyticsServices.FolderName, LocalGameAnalyticsService.FileName)).Last() + "\n";
            var append = Measure.Times(200, 2000, () => File.AppendAllText(direct, line));
            double r = Measure.Median(report), a = Measure.Median(append);
            Console.WriteLine($"analytics report on the main thread: median {r * 1000:0.0} µs, p99 {Measure.Percentile(report, 0.99) * 1000:0.0} µs; " +
                              $"direct file append: median {a * 1000:0.0} µs, p99 {Measure.Percentile(append, 0.99) * 1000:0.0} µs; ratio {a / r:0.0}x");
            // Bytes is an average over 600 steps, so exact zero means that none of them allocated.
            // A single 24-byte object would give 0.04, which prints as 0 but still returns 1.
            return bytes == 0 ? 0 : 1;
        }
        finally
        {
            // The using declaration disposes the analytics client on leaving the try block, so
            // that happens before this delete.
            Directory.Delete(folder, true);
        }
    }
}
