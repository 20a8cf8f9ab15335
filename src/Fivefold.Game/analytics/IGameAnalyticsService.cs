namespace Fivefold.Game.Analytics;

/// <summary>The game-analytics service, as far as the game uses it.</summary>
public interface IGameAnalyticsService
{
    /// <summary>Starts the service with its own settings.</summary>
    void Initialize();

    /// <summary>Queues one progression event.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01);

    /// <summary>Queues one progression event with a second progression string.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);
}
