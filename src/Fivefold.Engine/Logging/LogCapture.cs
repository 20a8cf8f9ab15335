namespace Fivefold.Engine.Logging;

/// <summary>
/// Collects the lines written to one <see cref="Logger"/> until disposed; lines of other games' logs
/// are not seen, so tests running side by side do not read each other's logs.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly Logger log;
    readonly List<LogLine> lines = new();
    readonly object gate = new();

    internal LogCapture(Logger log) => this.log = log;

    /// <summary>A copy of the lines collected so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>The messages of the lines collected so far, markup included.</summary>
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    /// <summary>The collected lines of one level.</summary>
    public IEnumerable<LogLine> OfLevel(LogLevel level) => Lines.Where(l => l.Level == level);

    public void Dispose() => log.Release(this);

    internal void Add(LogLevel level, string message)
    {
        lock (gate) lines.Add(new LogLine(level, message));
    }
}
