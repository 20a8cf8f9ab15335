/*
 * Supplies output targets that fail on purpose, so the log tests can check that a write error does
 * not reach the game. FullDiskStream takes the place of a log file's stream and counts attempts;
 * BrokenWriter takes the place of a console writer.
 */
namespace Fivefold.Engine.Tests.Logging;

/// <summary>A file on a full disk: every write and flush fails as the operating system reports it.</summary>
sealed class FullDiskStream : Stream
{
    public int Writes { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>
    /// Both overloads meet in the span version, so an attempt is counted once whichever one the
    /// caller uses.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Counted before the throw, so the number is of attempts and not of successes.
        Writes++;
        throw new IOException("No space left on device");
    }

    public override void Flush()
    {
        // A flush with nothing written succeeds; after the first attempt it fails too, as buffered
        // data that cannot be stored would.
        if (Writes > 0) throw new IOException("No space left on device");
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>A console whose other end is gone: every write fails.</summary>
sealed class BrokenWriter : TextWriter
{
    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
    public override void Write(char value) => throw new IOException("Broken pipe");
    public override void Write(string? value) => throw new IOException("Broken pipe");
    public override void WriteLine(string? value) => throw new IOException("Broken pipe");
}
