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
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith(" INFO  first", reader.ReadLine());
    }
}
