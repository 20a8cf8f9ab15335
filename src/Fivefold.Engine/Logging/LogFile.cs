using System.Globalization;
using System.Text;

namespace Fivefold.Engine.Logging;

/// <summary>
/// A log file: one line per message with its local time and level, the message's colour markup kept
/// as written. Appends to the file of earlier runs; once the file holds <see cref="RollBytes"/>, at
/// start-up or while running, it is moved to "&lt;name&gt;.1" (replacing the older one) and a new file
/// begins, so the two never hold much more than twice that. Each line is flushed as it is written, so
/// a crash keeps everything up to it. Writing never throws: a file that cannot be written (a full disk,
/// a removed folder) is closed quietly and <see cref="Write"/> returns false from then on, with the
/// reason in <see cref="Failure"/>. Not thread-safe on its own: <see cref="Log"/> serialises its writers.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultRollBytes = 4L * 1024 * 1024;

    static readonly UTF8Encoding utf8 = new(false);

    readonly Func<string, Stream> open;
    StreamWriter? writer;
    long length;

    public LogFile(string path, long rollBytes = DefaultRollBytes) : this(path, rollBytes, OpenAppend) { }

    /// <summary>As the public constructor, with <paramref name="open"/> giving the stream to append to at a path.</summary>
    internal LogFile(string path, long rollBytes, Func<string, Stream> open)
    {
        Path = System.IO.Path.GetFullPath(path);
        RollBytes = rollBytes;
        this.open = open;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var existing = new FileInfo(Path);
        if (existing.Exists && existing.Length >= rollBytes) File.Move(Path, Path + ".1", overwrite: true);
        Start();
    }

    public string Path { get; }

    public long RollBytes { get; }

    /// <summary>Why the file was closed, or null while it is being written.</summary>
    public string? Failure { get; private set; }

    /// <summary>Writes one line; false when the file cannot be written (it is closed then, and stays closed).</summary>
    public bool Write(LogLevel level, string message)
    {
        if (writer == null) return false;
        string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string line = $"{stamp} {tag} {message}";
        try
        {
            if (length > 0 && length + utf8.GetByteCount(line) + 1 > RollBytes) Roll();
            writer!.WriteLine(line);
            length += utf8.GetByteCount(line) + 1;
            return true;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    public void Dispose() => Close();

    void Start()
    {
        var stream = open(Path);
        try
        {
            length = stream.CanSeek ? stream.Length : 0;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            length = 0;
        }
        writer = new StreamWriter(stream, utf8) { AutoFlush = true };
    }

    void Roll()
    {
        Close();
        // Someone may have moved or removed the file meanwhile; a new one begins all the same.
        if (File.Exists(Path)) File.Move(Path, Path + ".1", overwrite: true);
        Start();
    }

    void Fail(Exception e)
    {
        Failure = e.Message;
        Close();
    }

    // A writer whose line did not reach the disk still holds it and tries again when disposed; that
    // second failure is dropped with the line.
    void Close()
    {
        var w = writer;
        writer = null;
        if (w == null) return;
        var stream = w.BaseStream;
        try { w.Dispose(); }
        catch (Exception) { }
        try { stream.Dispose(); }
        catch (Exception) { }
    }

    // Unbuffered, so a line that fails to write is not kept to fail again at the next flush.
    static Stream OpenAppend(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
