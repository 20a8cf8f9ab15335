/*
 * Tests the log file on its own, without a Logger: rolling by size, flushing after each line, and
 * giving up when the disk is full. Each test works in a folder of its own, made in the constructor
 * and deleted in Dispose, because xUnit creates a new instance for each test. Files must be closed
 * before that deletion, which the using statements see to.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fivefold-logfile-tests-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AFileGrownPastTheLimit_IsRolledToDotOne_BeforeWriting()
    {
        string path = Path.Combine(folder, "fivefold.log");
        File.WriteAllText(path, new string('x', 200));
        File.WriteAllText(path + ".1", "oldest");
        // The file already holds 200 bytes against a limit of 100, so it becomes ".1" and replaces
        // the older copy there; the new line then starts an empty file.
        using (var file = new LogFile(path, rollBytes: 100)) file.Write(LogLevel.Error, "fresh");

        Assert.Equal(new string('x', 200), File.ReadAllText(path + ".1"));
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith(" ERROR fresh", line);
    }

    [Fact]
    public void EachLineIsOnDiskAsSoonAsItIsWritten()
    {
        string path = Path.Combine(folder, "live.log");
        using var file = new LogFile(path);
        file.Write(LogLevel.Info, "first");
        // Opened while the log still holds the file. FileShare.ReadWrite is needed because the
        // other handle is a writer.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith(" INFO  first", reader.ReadLine());
    }

    [Fact]
    public void OnAFullDisk_WriteReportsTheFailureOnce_ClosesTheFile_AndNeverThrows()
    {
        var disk = new FullDiskStream();
        // The last argument opens the stream; here it ignores the path and hands over the failing
        // one.
        var file = new LogFile(Path.Combine(folder, "full.log"), LogFile.DefaultRollBytes, _ => disk);

        Assert.False(file.Write(LogLevel.Error, "settings could not be saved"));
        Assert.Contains("No space left", file.Failure);
        // The count is remembered and not assumed to be one, since closing after the failure may
        // try to write again.
        int writes = disk.Writes;
        // Closed: later lines do not reach the disk again, and closing again is quiet.
        Assert.False(file.Write(LogLevel.Info, "later"));
        Assert.Equal(writes, disk.Writes);
        file.Dispose();
        file.Dispose();
    }

    [Fact]
    public void WhileRunning_TheFileRollsToDotOneWhenFull_SoItStaysWithinTheLimit()
    {
        string path = Path.Combine(folder, "rolling.log");
        // A line has 30 characters of time and level, 28 of text and a line end, so about six fit
        // into 400 bytes. Forty lines therefore roll several times, and just the last two files
        // remain.
        using (var file = new LogFile(path, rollBytes: 400))
            for (int i = 0; i < 40; i++) Assert.True(file.Write(LogLevel.Info, $"line {i:00} " + new string('.', 20)));

        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 400);
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.EndsWith("line 39 " + new string('.', 20), current[^1]);
        // The roll lost nothing between the two files: the older one ends just before the current one starts.
        int first = int.Parse(System.Text.RegularExpressions.Regex.Match(current[0], @" line (\d+) ").Groups[1].Value);
        Assert.EndsWith($"line {first - 1:00} " + new string('.', 20), older[^1]);
    }

    [Fact]
    public void AFileRemovedWhileRunning_IsStartedAfreshAtTheNextRoll()
    {
        string path = Path.Combine(folder, "removed.log");
        using var file = new LogFile(path, rollBytes: 200);
        Assert.True(file.Write(LogLevel.Info, "before"));
        // On Unix the open handle goes on writing to a file that no longer has a name. When the
        // limit is reached there is nothing at the path to move, and the roll must still open a
        // new file there.
        File.Delete(path);
        for (int i = 0; i < 10; i++) Assert.True(file.Write(LogLevel.Info, $"after {i} " + new string('.', 20)));
        Assert.EndsWith("after 9 " + new string('.', 20), File.ReadAllLines(path)[^1]);
    }
}
