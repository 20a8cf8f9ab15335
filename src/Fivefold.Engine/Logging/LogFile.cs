using System.Globalization;
using System.Text;

namespace Fivefold.Engine.Logging;

/// <summary>
/// A log file: one line per message with its local time and level, the message's colour markup kept
/// as written. Appends to the file of earlier runs; a file grown past <see cref="RollBytes"/> is first
/// moved to "&lt;name&gt;.1" (replacing the older one). Each line is flushed as it is written, so a crash
/// keeps everything up to it. Not thread-safe on its own: <see cref="Log"/> serialises its writers.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultRollBytes = 4L * 1024 * 1024;

    readonly StreamWriter writer;

    public LogFile(string path, long rollBytes = DefaultRollBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        RollBytes = rollBytes;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var existing = new FileInfo(Path);
        if (existing.Exists && existing.Length > rollBytes) File.Move(Path, Path + ".1", overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public long RollBytes { get; }

    public void Write(LogLevel level, string message)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        writer.WriteLine($"{stamp} {tag} {message}");
    }

    public void Dispose() => writer.Dispose();
}
