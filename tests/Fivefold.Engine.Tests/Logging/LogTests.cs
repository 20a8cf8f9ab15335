/*
 * Exercises a Logger with its file and its captures, mostly through the instance in the log field,
 * which has the console turned off. A line given to the logger reaches each open capture and the
 * open file, with its markup kept. Loggers are independent, so several tests make a second one to
 * show that nothing crosses over. Tests that read a file call CloseFile first.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Tests.Logging;

/// <summary>One game's log: its file sink and its captures.</summary>
public sealed class LogTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fivefold-log-tests-" + Guid.NewGuid().ToString("N"));
    readonly Logger log = new() { ConsoleEnabled = false };

    public LogTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The file is closed first because Windows refuses to delete a folder that holds an open
        // file.
        log.CloseFile();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Capture_SeesItsOwnLogFromEveryThread_AndNoOtherLog()
    {
        var otherLog = new Logger { ConsoleEnabled = false };
        using var capture = log.Capture();
        using var otherCapture = otherLog.Capture();
        log.Info("mine");
        otherLog.Info("the other game's");
        var worker = new Thread(() => log.Warning("mine, from a worker"));
        worker.Start();
        // Waiting for the worker here fixes the order of the lines; without it the error could
        // come before the warning.
        worker.Join();
        log.Error("<color=red>mine too</color>");

        Assert.Equal(
            new[]
            {
                new LogLine(LogLevel.Info, "mine"), new LogLine(LogLevel.Warning, "mine, from a worker"),
                new LogLine(LogLevel.Error, "<color=red>mine too</color>"),
            },
            capture.Lines);
        Assert.Equal(new[] { "the other game's" }, otherCapture.Messages);
    }

    [Fact]
    public void Captures_Nest_AndStopWhenDisposed()
    {
        var outer = log.Capture();
        log.Info("one");
        using (var inner = log.Capture())
        {
            log.Warning("two");
            Assert.Equal(new[] { "two" }, inner.Messages);
        }
        // The inner capture is gone, yet the outer one goes on, and it also holds "two", written
        // while both were open.
        log.Info("three");
        outer.Dispose();
        log.Info("four");
        // The lines stay readable after disposal; "four" came too late to be kept.
        Assert.Equal(new[] { "one", "two", "three" }, outer.Messages);
        Assert.Single(outer.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void Capture_ClosedOutOfOrder_LeavesTheOthersWorking()
    {
        using var outer = log.Capture();
        var middle = log.Capture();
        using var inner = log.Capture();
        // The middle one closes while a later one is still open. Putting back "the previous
        // capture" on disposal would lose the inner one here, so each must be removed by itself.
        middle.Dispose();
        log.Info("after");
        Assert.Equal(new[] { "after" }, outer.Messages);
        Assert.Equal(new[] { "after" }, inner.Messages);
        Assert.Empty(middle.Lines);
    }

    [Fact]
    public void OpenFile_KeepsMarkupAsTextInTheFile_WithTimeAndLevel()
    {
        // The "nested" folder does not exist yet, so OpenFile has to create it.
        string path = Path.Combine(folder, "nested", "fivefold.log");
        Assert.True(log.OpenFile(path));
        Assert.Equal(Path.GetFullPath(path), log.FilePath);
        string marker = Guid.NewGuid().ToString("N");
        log.Info($"<color=red>Game flow service is missing  : </color>  {marker}");
        log.Warning($"warned {marker}");
        log.CloseFile();
        // This line carries the marker too, so finding exactly two marked lines proves that it did
        // not reach the closed file.
        log.Info($"after closing {marker}");

        var lines = File.ReadAllLines(path).Where(l => l.Contains(marker)).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  <color=red>Game flow service is missing  : </color>  " + marker + "$", lines[0]);
        Assert.Matches(@"^\S+ \S+ WARN  warned " + marker + "$", lines[1]);
        Assert.Null(log.FilePath);
    }

    [Fact]
    public void OpenFile_AppendsToAnEarlierRunsFile()
    {
        string path = Path.Combine(folder, "fivefold.log");
        // The text ends in a line break, so the first new entry starts on a line of its own.
        File.WriteAllText(path, "earlier run\n");
        Assert.True(log.OpenFile(path));
        log.Info("this run");
        log.CloseFile();
        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.Contains(lines, l => l.EndsWith("this run"));
    }

    [Fact]
    public void TwoLogs_EachWriteOnlyTheirOwnFile()
    {
        var otherLog = new Logger { ConsoleEnabled = false };
        string mine = Path.Combine(folder, "a.log"), theirs = Path.Combine(folder, "b.log");
        Assert.True(log.OpenFile(mine));
        Assert.True(otherLog.OpenFile(theirs));
        log.Info("line of game A");
        otherLog.Info("line of game B");
        log.CloseFile();
        otherLog.CloseFile();
        // The time takes 23 characters, the level is padded to five, and each is followed by a
        // space: 30 in all before the message.
        Assert.Equal(["line of game A"], File.ReadAllLines(mine).Select(l => l[30..]));
        Assert.Equal(["line of game B"], File.ReadAllLines(theirs).Select(l => l[30..]));
    }

    [Fact]
    public void OpenFile_ThatCannotBeOpened_WarnsAndKeepsLogging()
    {
        using var capture = log.Capture();
        // The failure is reported as a warning through the same log, which is how the capture
        // comes to see it.
        Assert.False(log.OpenFile(folder)); // a folder, not a file
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        Assert.Contains(folder, warning.Message);
        Assert.Null(log.FilePath);
        log.Info("still here");
        Assert.Equal("still here", capture.Lines[^1].Message);
    }

    [Fact]
    public void ManyThreadsWriting_LeaveEveryLineWholeInTheFile()
    {
        string path = Path.Combine(folder, "threads.log");
        Assert.True(log.OpenFile(path));
        string marker = Guid.NewGuid().ToString("N");
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++) log.Info($"{marker} thread {t} line {i} <color=red>end</color>");
        });
        log.CloseFile();
        var lines = File.ReadAllLines(path).Where(l => l.Contains(marker)).ToArray();
        // Eight workers times 200 lines. The count shows that none was lost, the pattern that none
        // was cut or mixed with another.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches($@" INFO  {marker} thread \d line \d+ <color=red>end</color>$", l));
        // Cutting 24 characters removes the time, so lines compare by level and message; 1600
        // different ones mean that no line was written twice in place of another.
        Assert.Equal(1600, lines.Select(l => l[24..]).Distinct().Count());
    }

    [Fact]
    public void AFileOnAFullDisk_IsDroppedWithOneWarning_AndLoggingGoesOn()
    {
        // On systems without this device the test ends here and checks nothing.
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        var log = new Logger { ConsoleEnabled = false };
        using var capture = log.Capture();
        // Opening the device works; the error shows only when data is written, so this reaches a
        // different path from a file that cannot be opened.
        Assert.True(log.OpenFile("/dev/full"));
        log.Error("first line that cannot be written");
        log.Info("second");
        log.Info("third");

        Assert.Null(log.FilePath);
        Assert.Equal("third", capture.Lines[^1].Message);
        // Three lines were logged but there is one warning: after the first failure the file is
        // dropped, and later lines do not try it again.
        var warning = Assert.Single(capture.OfLevel(LogLevel.Warning));
        Assert.Contains("/dev/full can no longer be written", warning.Message);
    }
}
