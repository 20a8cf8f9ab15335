/*
 * Records calls for later comparison: initialisations as a count, and progression events in call
 * order as text joined by bars, such as "Start|Started Level: 7", with a third part when a second
 * progression string is given.
 */
using Fivefold.Game.Analytics;

namespace Fivefold.Game.Tests.Analytics;

/// <summary>A game-analytics service that keeps what it was told.</summary>
public sealed class ScriptedGameAnalytics : IGameAnalyticsService
{
    public int initializations;
    public readonly List<string> events = new();

    public void Initialize() => initializations++;
    public void NewProgressionEvent(ProgressionStatus status, string progression01) => events.Add($"{status}|{progression01}");
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        events.Add($"{status}|{progression01}|{progression02}");
}
