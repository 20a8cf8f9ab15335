/*
 * Once the round has started, assigns indicators to the level's goal: each listed enemy in an
 * Action level, otherwise the finish platform if Start found one.
 */
using System.Collections;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

public sealed partial class LevelManager
{
    /// <summary>
    /// Kept so OnDestroy unsubscribes from the very instance subscribed to, without another service
    /// lookup.
    /// </summary>
    GameEvents? startEvents;

    void ListenForTheStart()
    {
        startEvents = GameFlowService.Of(Runtime)?.gameEvents;
        if (startEvents != null) startEvents.OnGameStarted += OnStartWithDelay;
    }

    protected override void OnDestroy()
    {
        if (startEvents != null) startEvents.OnGameStarted -= OnStartWithDelay;
    }

    void OnStartWithDelay() => StartRoutine(AssignIndicators());

    // A frame after the start, so the round's first frame has placed everything the arrows point at.
    IEnumerator AssignIndicators()
    {
        yield return null;
        var indicators = UIService.Of(Runtime)?.indicatorsManager;
        if (indicators == null) yield break;
        if (levelType == LevelType.Action)
        {
            // Robots held back for later waves are still in enemyBrains, so they are assigned here
            // too.
            foreach (var brain in enemyBrains) indicators.AssignPointerToTarget(brain.Transform);
        }
        else if (endPlatform != null) indicators.AssignPointerToTarget(endPlatform.Transform);
    }
}
