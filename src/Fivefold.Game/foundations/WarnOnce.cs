using System.Runtime.CompilerServices;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Game.Foundations;

/// <summary>
/// Warnings about how a game was set up, written once per game: the same missing piece would
/// otherwise be reported again in every round and every scene.
/// </summary>
public static class WarnOnce
{
    // Keyed by the game, so a game that ends takes its record with it and another game warns afresh.
    static readonly ConditionalWeakTable<Runtime, HashSet<string>> written = new();

    /// <summary>Writes <paramref name="text"/> as a warning unless this game has written it before.</summary>
    public static void Warning(Runtime runtime, string text)
    {
        var set = written.GetValue(runtime, static _ => new HashSet<string>(StringComparer.Ordinal));
        lock (set)
        {
            if (!set.Add(text)) return;
        }
        runtime.Log.Warning(text);
    }
}
