using System.Globalization;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Analytics;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>
/// Frames one play of a level: holds it frozen until the round starts, then ends it once with a win or
/// a loss, reports both moments and tells its listeners. A new one comes with every level scene.
/// </summary>
public sealed partial class GameEvents : Component
{
    public Action? OnGameStarted;
    public Action? OnPlayerWon;
    public Action? OnPlayerLost;

    bool roundIsOver;

    // Nothing moves under the start panel: frames run, scaled time stands still.
    protected override void Start() => Time.TimeScale = 0f;

    public void StartRound()
    {
        Time.TimeScale = 1f;
        BeginProgress();
        var save = SaveData.Of(Runtime);
        if (save != null) Reporter?.GAStartEvent(LevelText(save));
        else WarnOnce.Warning(Runtime, "No save data: the start of the round is not reported.");
        Raise(OnGameStarted, nameof(OnGameStarted));
    }

    /// <summary>Ends the round with a win or a loss; every later call does nothing.</summary>
    public void EndLevel(bool win)
    {
        if (roundIsOver) return;
        roundIsOver = true;
        Log.Info("End of level and player win : " + (win ? "True" : "False"));
        EndProgress(win);
        var save = SaveData.Of(Runtime);
        // The level just played, read before a win advances the counter.
        if (save != null) Reporter?.GACompleteEvent(LevelText(save), win);
        else WarnOnce.Warning(Runtime, "No save data: the end of the round is neither reported nor saved.");
        if (win)
        {
            // Listeners see the counter of the level they were part of.
            Raise(OnPlayerWon, nameof(OnPlayerWon));
            save?.SaveLevelFinished();
        }
        else Raise(OnPlayerLost, nameof(OnPlayerLost));
    }

    GADataEventManager? Reporter => GADataEventManager.Of(Runtime);

    static string LevelText(SaveData save) => save.GetLevel().ToString(CultureInfo.InvariantCulture);

    // A failing listener is logged and skipped, so the others still hear and a win is still saved.
    void Raise(Action? notification, string name)
    {
        if (notification == null) return;
        foreach (var listener in notification.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Log.Error($"A listener of {name} failed: {e}"); }
        }
    }
}
