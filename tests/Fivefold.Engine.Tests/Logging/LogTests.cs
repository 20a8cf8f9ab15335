using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Tests.Logging;

/// <summary>The process-wide log: its file sink and per-thread captures. Tests of one class run one at a time.</summary>
public sealed class LogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fivefold-log-tests-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Capture_SeesTheLinesOfItsOwnThreadOnly()
    {
        string marker = Guid.NewGuid().ToString("N");
        using var capture = Log.Capture();
        Log.Info($"mine {marker}");
        var other = new Thread(() => Log.Warning($"other thread {marker}"));
        other.Start();
        other.Join();
        Log.Error($"<color=red>mine too</color> {marker}");

        Assert.Equal(
            new[] { new LogLine(LogLevel.Info, $"mine {marker}"), new LogLine(LogLevel.Error, $"<color=red>mine too</color> {marker}") },
            capture.Lines);
    }

    [Fact]
    public void Captures_Nest_AndStopWhenDisposed()
    {
        var outer = Log.Capture();
        Log.Info("one");
        using (var inner = Log.Capture())
        {
            Log.Warning("two");
            Assert.Equal(new[] { "two" }, inner.Messages);
        }
        Log.Info("three");
        outer.Dispose();
        Log.Info("four");
        Assert.Equal(new[] { "one", "two", "three" }, outer.Messages);
        Assert.Single(outer.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Capture_ClosedOutOfOrder_LeavesTheOthersWorking()
    {
        using var outer = Log.Capture();
        var middle = Log.Capture();
        using var inner = Log.Capture();
        middle.Dispose();
        Log.Info("after");
        Assert.Equal(new[] { "after" }, outer.Messages);
        Assert.Equal(new[] { "after" }, inner.Messages);
        Assert.Empty(middle.Lines);
    }

    [Fact]
    public void OpenFile_KeepsMarkupAsTextInTheFile_WithTimeAndLevel()
    {
        string path = Path.Combine(folder, "nested", "fivefold.log");
        Assert.True(Log.OpenFile(path));
        Assert.Equal(Path.GetFullPath(path), Log.FilePath);
        string marker = Guid.NewGuid().ToString("N");
        Log.Info($"<color=red>Game flow service is missing  : </color>  {marker}");
        Log.Warning($"warned {marker}");
        Log.CloseFile();
        Log.Info($"after closing {marker}");

        var lines = File.ReadAllLines(path).Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  <color=red>Game flow service is missing  : </color>  " + marker + "$", lines[0]);
        Assert.Matches(@"^\S+ \S+ WARN  warned " + marker + "$", lines[1]);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void OpenFile_AppendsToAnEarlierRunsFile()
    {
        string path = Path.Combine(folder, "fivefold.log");
        File.WriteAllText(path, "earlier run\n");
        Assert.True(Log.OpenFile(path));
        Log.Info("this run");
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("this run"));
    }

    [Fact]
    public void OpenFile_ThatCannotBeOpened_WarnsAndKeepsLogging()
    {
        using var capture = Log.Capture();
        Assert.False(Log.OpenFile(folder)); // a folder, not a file
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        Assert.Contains(folder, warning.Message);
        Assert.Null(Log.FilePath);
        Log.Info("still here");
        Assert.Equal("still here", capture.Lines[^1].Message);
    }

    [Fact]
    public void ManyThreadsWriting_LeaveEveryLineWholeInTheFile()
    {
        string path = Path.Combine(folder, "threads.log");
        Assert.True(Log.OpenFile(path));
        string marker = Guid.NewGuid().ToString("N");
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++) Log.Info($"{marker} thread {t} line {i} <color=red>end</color>");
        });
        Log.CloseFile();
        var lines = File.ReadAllLines(path).Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches($@" INFO  {marker} thread \d line \d+ <color=red>end</color>$", l));
        Assert.Equal(1600, lines.Select(l => l[24..]).Distinct().Count());
    }

    [Fact]
    public void AFileOnAFullDisk_IsDroppedWithOneWarning_AndLoggingGoesOn()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        // The file is the whole process's: a line of another test's thread may hit the full disk first and be told instead.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            using var capture = Log.Capture();
            Assert.True(Log.OpenFile("/dev/full"));
            Log.Error("first line that cannot be written");
            Log.Info("second");
            Log.Info("third");

            Assert.Null(Log.FilePath);
            Assert.Equal("third", capture.Lines[^1].Message);
            var warnings = capture.OfLevel(LogLevel.Warning).ToList();
            if (warnings.Count == 0) continue;
            Assert.Contains("/dev/full can no longer be written", Assert.Single(warnings).Message);
            return;
        }
        Assert.Fail("the full disk was never reported on this thread");
    }
}
