using Fivefold.Engine.Loop;
using System.Collections;
using Fivefold.Engine.Scene;
using Fivefold.Game.Collectables;
using Fivefold.Game.Level;
using Fivefold.Game.Rings;

namespace Fivefold.Game.Foundations;

/// <summary>
/// The level's registry of round flow: its events and the shared level objects, set in the level data.
/// It also runs the delayed deactivations asked for by dying entities, so they finish even though the
/// entity asking owns nothing that survives its own deactivation.
/// </summary>
public sealed class GameFlowService : Component
{
    /// <summary>This game's GameFlowService, or null while none is alive.</summary>
    public static GameFlowService? Of(Runtime runtime) => runtime.Services.Get<GameFlowService>();

    public GameEvents? gameEvents;
    public LayersMaskHandler layersMaskHandler = null!;
    public LevelManager? levelManager;
    public PlayerJumpBroadcaster? playerJumpBroadcaster;
    public CollectableSpawner? collectableSpawner;

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
    }

    /// <summary>Deactivates <paramref name="obj"/> once <see cref="Delays.DisableDelay"/> has passed in scaled time.</summary>
    public void DisableObject(SceneObject obj) => StartRoutine(DisableAfterDelay(obj));

    static IEnumerator DisableAfterDelay(SceneObject obj)
    {
        yield return Delays.DisableDelay;
        obj.SetActive(false);
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
