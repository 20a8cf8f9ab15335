/*
 * Exercises the local analytics services and the journal of JSON lines against real files in a
 * temporary folder. Calls are made first, then Flush or Dispose brings the lines to disk, and only
 * then are files or flags inspected. One test puts a folder in the file's place, so that writes
 * fail while callers carry on.
 */
using System.Text.Json;
using Fivefold.Engine.Logging;
using Fivefold.Game.Analytics;

namespace Fivefold.Game.Tests.Analytics;

public sealed class LocalClientTests : IDisposable
{
    /// <summary>
    /// An upper limit for flushes and for the dependency check; a run that works goes on as soon as
    /// they finish.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    readonly string folder = Directory.CreateTempSubdirectory("fivefold-analytics-").FullName;
    readonly Logger log = new() { ConsoleEnabled = false };

    /// <summary>
    /// xUnit calls this after the test method, when its using variables have already been disposed,
    /// so the services have ended before their folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Clone detaches each element from its JsonDocument. A line that is not complete JSON makes
    /// Parse throw and so fails the test.
    /// </summary>
    static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachServiceRecordsItsCallsInItsOwnFile_InCallOrder()
    {
        using var services = AnalyticsServices.InDataFolder(folder, log);
        services.AppEvents.Init();
        services.AppEvents.ActivateApp();
        services.AppPlatform.SetAnalyticsCollectionEnabled(true);
        services.GameAnalytics.Initialize();
        for (int i = 0; i < 300; i++)
            services.GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, $"Completed Level: {i}", i % 2 == 0 ? "Won" : "Lost");
        Assert.True(services.Flush(Wait));

        string dir = Path.Combine(folder, "analytics");
        // GetFiles promises no order, hence the sort before comparing.
        Assert.Equal(
            ["app-events.jsonl", "app-platform.jsonl", "game-analytics.jsonl"],
            Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Equal(["init", "activateApp"], Lines(Path.Combine(dir, "app-events.jsonl")).Select(e => e.GetProperty("call").GetString()));
        var platform = Assert.Single(Lines(Path.Combine(dir, "app-platform.jsonl")));
        Assert.True(platform.GetProperty("enabled").GetBoolean());

        var game = Lines(Path.Combine(dir, "game-analytics.jsonl"));
        Assert.Equal("initialize", game[0].GetProperty("call").GetString());
        // One initialize line plus 300 events. Event i therefore stands at index i + 1: level 0 is
        // at index 1 with "Won", level 1 at index 2 with "Lost".
        Assert.Equal(301, game.Count);
        for (int i = 0; i < 300; i++)
        {
            var e = game[i + 1];
            Assert.Equal("Complete", e.GetProperty("status").GetString());
            Assert.Equal($"Completed Level: {i}", e.GetProperty("progression01").GetString());
            Assert.Equal(i % 2 == 0 ? "Won" : "Lost", e.GetProperty("progression02").GetString());
            Assert.True(DateTime.TryParse(e.GetProperty("time").GetString(), out _));
        }
    }

    [Fact]
    public void AppEvents_AreInitialisedOnceInitIsRecorded()
    {
        using var appEvents = new LocalAppEventService(Path.Combine(folder, "a.jsonl"), log);
        Assert.False(appEvents.IsInitialized);
        appEvents.Init();
        // Readiness depends on the init line being recorded, so the flag is read only after the
        // flush.
        Assert.True(appEvents.Flush(Wait));
        Assert.True(appEvents.IsInitialized);
    }

    [Fact]
    public async Task UnwritableFile_NeverReachesTheCaller_AndTheDependencyCheckStillCompletes()
    {
        // A folder where the file should be: every write fails.
        string blocked = Path.Combine(folder, "blocked");
        Directory.CreateDirectory(blocked);
        using var capture = log.Capture();
        using var appEvents = new LocalAppEventService(blocked, log);
        using var platform = new LocalAppPlatformService(blocked, log);
        using var journal = new JsonLinesJournal(blocked, log);
        var outcomes = new List<bool>();

        appEvents.Init();
        var check = platform.CheckAndFixDependenciesAsync();
        // The callback may run on another thread, so the list is guarded by a lock.
        journal.Append("{}", ok => { lock (outcomes) outcomes.Add(ok); });

        Assert.True(appEvents.Flush(Wait) && journal.Flush(Wait));
        // WhenAny returns whichever task ends first, so getting the check back proves that it
        // ended before the timeout. It does not rethrow a failure of that task.
        Assert.Same(check, await Task.WhenAny(check, Task.Delay(Wait)));
        Assert.False(appEvents.IsInitialized);
        Assert.Equal([false], outcomes);
        Assert.True(Directory.Exists(blocked));
        Assert.Contains(capture.OfLevel(LogLevel.Warning), l => l.Message.Contains("cannot be written"));
    }

    [Fact]
    public void DisposedJournal_RefusesLaterLinesQuietly()
    {
        string path = Path.Combine(folder, "j.jsonl");
        var journal = new JsonLinesJournal(path, log);
        journal.Append("""{"n":1}""");
        // Dispose must write out what is already queued, because the file is read next without a
        // flush.
        journal.Dispose();
        bool? late = null;
        journal.Append("""{"n":2}""", ok => late = ok);
        Assert.Equal(["""{"n":1}"""], File.ReadAllLines(path));
        // The variable starts as null, which would fail here too, so this also proves that the
        // callback ran.
        Assert.False(late);
    }
}
