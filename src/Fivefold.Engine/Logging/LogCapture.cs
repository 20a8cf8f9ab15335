namespace Fivefold.Engine.Logging;

/// <summary>
/// Collects the lines written on the thread that opened it, until disposed; lines of other threads
/// are not seen, so tests running side by side do not read each other's logs. Captures nest: every
/// open one on the thread receives each line.
/// </summary>
public sealed class LogCapture : IDisposable
{
    [ThreadStatic] static LogCapture? innermost;

    readonly List<LogLine> lines = new();
    readonly Thread thread;
    LogCapture? outer;
    bool disposed;

    internal LogCapture()
    {
        thread = Thread.CurrentThread;
        outer = innermost;
        innermost = this;
    }

    /// <summary>The lines collected so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>The messages of the lines collected so far, markup included.</summary>
    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    /// <summary>The collected lines of one level.</summary>
    public IEnumerable<LogLine> OfLevel(LogLevel level) => lines.Where(l => l.Level == level);

    public void Dispose()
    {
        if (disposed) return;
        if (Thread.CurrentThread != thread)
            throw new InvalidOperationException("A log capture must be closed on the thread that opened it.");
        disposed = true;
        if (innermost == this)
        {
            innermost = outer;
            return;
        }
        // Closed out of order: unlink it from the middle of the chain.
        for (var c = innermost; c != null; c = c.outer)
        {
            if (c.outer != this) continue;
            c.outer = outer;
            break;
        }
    }

    internal static void Deliver(LogLevel level, string message)
    {
        for (var c = innermost; c != null; c = c.outer) c.lines.Add(new LogLine(level, message));
    }
}
