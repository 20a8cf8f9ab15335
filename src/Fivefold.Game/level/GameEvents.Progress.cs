using Fivefold.Engine.Content;
using Fivefold.Engine.Storage;

namespace Fivefold.Game.Level;

public sealed partial class GameEvents
{
    double roundStartedAt = double.NaN;

    /// <summary>Scaled seconds from the round's start to its end (or to now while it runs); 0 before it starts. Time under the pause menu does not count.</summary>
    public float RoundTime { get; private set; }

    public bool RoundStarted => !double.IsNaN(roundStartedAt);

    protected override void Update()
    {
        if (RoundStarted && !roundIsOver) RoundTime = (float)(Time.TimeAsDouble - roundStartedAt);
    }

    // A repeated start neither counts another attempt nor restarts the clock.
    void BeginProgress()
    {
        if (RoundStarted) return;
        roundStartedAt = Time.TimeAsDouble;
        LevelProgress.CountAttempt(Store, SceneIndex);
    }

    void EndProgress(bool win)
    {
        if (RoundStarted) RoundTime = (float)(Time.TimeAsDouble - roundStartedAt);
        if (win) LevelProgress.RecordWin(Store, SceneIndex, RoundStarted ? RoundTime : float.NaN);
    }

    KeyValueStore? Store => Runtime.GetSystem<PersistentStore>()?.Values;

    int SceneIndex => Runtime.GetSystem<SceneManager>()?.ActiveSceneIndex ?? -1;
}
