/*
 * Turns each service call into one JSON line by handing its name and arguments to the inherited
 * Record, which queues it for a background write.
 */
using Fivefold.Engine.Logging;

namespace Fivefold.Game.Analytics;

/// <summary>The game-analytics client of this build.</summary>
public sealed class LocalGameAnalyticsService : LocalAnalyticsClient, IGameAnalyticsService
{
    public const string FileName = "game-analytics.jsonl";

    public LocalGameAnalyticsService(string path, Logger log) : base(path, log) { }

    public void Initialize() => Record("initialize");

    public void NewProgressionEvent(ProgressionStatus status, string progression01) =>
        Record("progressionEvent", w =>
        {
            // Stored as the member's name, "Complete" rather than 2, so renaming a member changes
            // the recorded data.
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01);
        });

    /// <summary>
    /// Shares its call name with the shorter overload; only the progression02 field tells their
    /// lines apart.
    /// </summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Record("progressionEvent", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
        });
}
