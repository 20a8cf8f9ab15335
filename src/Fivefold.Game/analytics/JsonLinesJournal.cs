using Fivefold.Engine.Logging;

namespace Fivefold.Game.Analytics;

/// <summary>
/// Appends lines to one file on a thread-pool worker, so the caller never waits for the disk and never
/// sees its failures: a line that cannot be written is dropped with one warning per journal. Safe to use
/// from several threads.
/// </summary>
public sealed class JsonLinesJournal : IDisposable
{
    // A stalled disk must not let the queue grow without bound.
    const int MaxPending = 10_000;

    readonly object gate = new();
    readonly Queue<Entry> pending = new();
    readonly List<Entry> batch = new();
    readonly Logger log;
    bool draining;
    bool closed;
    bool failureReported;
    bool overflowReported;

    /// <param name="log">Where the journal's troubles are reported: the game's log.</param>
    public JsonLinesJournal(string path, Logger log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
    }

    /// <summary>The full path of the file the lines go to.</summary>
    public string Path { get; }

    /// <summary>
    /// Queues <paramref name="line"/> (without its line end). <paramref name="written"/>, if given, is called on
    /// the worker with true once the line is in the file, or with false when it could not be written.
    /// </summary>
    public void Append(string line, Action<bool>? written = null)
    {
        bool start = false, refused = false, reportOverflow = false;
        lock (gate)
        {
            if (closed || pending.Count >= MaxPending)
            {
                refused = true;
                reportOverflow = !closed && !overflowReported;
                overflowReported |= reportOverflow;
            }
            else
            {
                pending.Enqueue(new Entry(line, written));
                start = !draining;
                draining = true;
            }
        }
        if (reportOverflow) log.Warning($"Analytics journal {Path} is falling behind; lines are dropped.");
        if (refused) Notify(written, false);
        else if (start) ThreadPool.UnsafeQueueUserWorkItem(static journal => journal.Drain(), this, preferLocal: false);
    }

    /// <summary>Waits until every queued line has been handled; false if <paramref name="timeout"/> ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (draining)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting up to five seconds) and refuses later lines.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        lock (gate) closed = true;
    }

    void Drain()
    {
        while (true)
        {
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                batch.Clear();
                while (pending.Count > 0) batch.Add(pending.Dequeue());
            }
            bool ok = WriteBatch();
            foreach (var entry in batch) Notify(entry.Written, ok);
            batch.Clear();
        }
    }

    bool WriteBatch()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var writer = new StreamWriter(Path, append: true);
            foreach (var entry in batch)
            {
                writer.Write(entry.Line);
                writer.Write('\n');
            }
            return true;
        }
        catch (Exception e)
        {
            bool report;
            lock (gate)
            {
                report = !failureReported;
                failureReported = true;
            }
            if (report) log.Warning($"Analytics journal {Path} cannot be written ({e.Message}); its lines are dropped.");
            return false;
        }
    }

    void Notify(Action<bool>? written, bool ok)
    {
        if (written == null) return;
        try { written(ok); }
        catch (Exception e) { log.Error($"Analytics journal callback failed: {e}"); }
    }

    readonly record struct Entry(string Line, Action<bool>? Written);
}
