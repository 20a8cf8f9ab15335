using System.Globalization;
using Fivefold.Engine.Storage;

namespace Fivefold.Game.Level;

/// <summary>
/// What the player has done in each level scene, kept in the key-value store beside the level counter
/// under keys of its own ("LevelWon.N", "LevelBestTime.N", "LevelAttempts.N" for build index N).
/// </summary>
public static class LevelProgress
{
    public const string WonPrefix = "LevelWon.";
    public const string BestTimePrefix = "LevelBestTime.";
    public const string AttemptsPrefix = "LevelAttempts.";

    /// <summary>One level's record: won at least once, its best winning time in seconds (null before a win) and its rounds started.</summary>
    public readonly record struct Record(bool Won, float? BestTime, int Attempts);

    public static Record Of(KeyValueStore? store, int buildIndex)
    {
        if (store == null) return new Record(false, null, 0);
        bool won = store.GetInt(WonPrefix + Index(buildIndex), 0) == 1;
        float best = store.GetFloat(BestTimePrefix + Index(buildIndex), float.NaN);
        int attempts = Math.Max(0, store.GetInt(AttemptsPrefix + Index(buildIndex), 0));
        return new Record(won, float.IsFinite(best) && best >= 0f ? best : null, attempts);
    }

    /// <summary>Counts one more round started in the level.</summary>
    public static void CountAttempt(KeyValueStore? store, int buildIndex)
    {
        if (store == null || buildIndex < 0) return;
        int attempts = Math.Max(0, store.GetInt(AttemptsPrefix + Index(buildIndex), 0));
        if (attempts < int.MaxValue) store.SetInt(AttemptsPrefix + Index(buildIndex), attempts + 1);
    }

    /// <summary>Marks the level won and keeps <paramref name="seconds"/> when it beats the best time.</summary>
    public static void RecordWin(KeyValueStore? store, int buildIndex, float seconds)
    {
        if (store == null || buildIndex < 0) return;
        store.SetInt(WonPrefix + Index(buildIndex), 1);
        if (!float.IsFinite(seconds) || seconds < 0f) return;
        var best = Of(store, buildIndex).BestTime;
        if (best == null || seconds < best) store.SetFloat(BestTimePrefix + Index(buildIndex), seconds);
    }

    /// <summary>A time as minutes, seconds and tenths: "1:05.3".</summary>
    public static string FormatTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int tenths = (int)MathF.Floor(seconds * 10f);
        int minutes = tenths / 600;
        float rest = (tenths % 600) / 10f;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00.0", CultureInfo.InvariantCulture);
    }

    static string Index(int buildIndex) => buildIndex.ToString(CultureInfo.InvariantCulture);
}
