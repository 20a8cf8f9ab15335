using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Storage;

/// <summary>
/// The runtime's key-value store. Game code reads and writes <see cref="Values"/>; changes are
/// written to disk at the end of the frame in which they were made, so a crash loses at most
/// that frame and a frame without changes touches no file. A save that fails (a full disk, a
/// folder gone read-only) keeps the values in memory and is retried after 1 s, then after twice
/// as long each time up to <see cref="LongestRetryDelay"/>, always with the newest values; the
/// failure is logged once and the recovery once.
/// </summary>
public sealed class PersistentStore : EngineSystem
{
    public const double FirstRetryDelay = 1.0;
    public const double LongestRetryDelay = 60.0;

    double retryDelay;
    double nextAttempt;

    /// <param name="saves">False keeps the values in memory only (a data folder that cannot be written); nothing is written then.</param>
    public PersistentStore(KeyValueStore values, bool saves = true)
    {
        Values = values;
        Saves = saves;
    }

    public KeyValueStore Values { get; }

    /// <summary>Whether changes are written to disk at all.</summary>
    public bool Saves { get; }

    /// <summary>Saves that have failed since the last one that succeeded.</summary>
    public int FailedAttempts { get; private set; }

    protected internal override void EndOfFrame()
    {
        if (!Saves || !Values.HasUnsavedChanges) return;
        // Real time: the start panel freezes the game clock, and the disk does not care.
        double now = Runtime.Time.UnscaledTimeAsDouble;
        if (FailedAttempts > 0 && now < nextAttempt) return;
        if (Attempt(out string? failure)) return;
        if (FailedAttempts == 1) LogFirstFailure(failure);
        retryDelay = FailedAttempts == 1 ? FirstRetryDelay : Math.Min(retryDelay * 2, LongestRetryDelay);
        nextAttempt = now + retryDelay;
    }

    /// <summary>
    /// Writes unsaved changes now, whatever the retry delay, as the game ends; false, with the loss
    /// logged, when they could not be written.
    /// </summary>
    public bool Flush()
    {
        if (!Saves || !Values.HasUnsavedChanges || Attempt(out string? failure)) return true;
        Log.Error($"{failure} The changes since the last save are lost.");
        return false;
    }

    bool Attempt(out string? failure)
    {
        if (Values.TrySave(out failure))
        {
            if (FailedAttempts > 0) Log.Info($"Settings saved to {Values.Path} again, after {FailedAttempts} failed attempts.");
            FailedAttempts = 0;
            return true;
        }
        FailedAttempts++;
        return false;
    }

    // The first failure of a run is logged here; a flush at the end logs its own.
    void LogFirstFailure(string? failure) => Log.Error($"{failure} The settings are kept in memory and saving is retried.");
}
