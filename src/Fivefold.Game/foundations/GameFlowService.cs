using System.Collections;
using Fivefold.Engine.Scene;
using Fivefold.Game.Level;

namespace Fivefold.Game.Foundations;

/// <summary>
/// The level's registry of round flow: its events and the shared level objects, set in the level data.
/// It also runs the delayed deactivations asked for by dying entities, so they finish even though the
/// entity asking owns nothing that survives its own deactivation.
/// </summary>
public sealed class GameFlowService : Component
{
    // One game runs per thread; tests play several side by side.
    [ThreadStatic] public static GameFlowService? Instance;

    public GameEvents? gameEvents;
    public LayersMaskHandler layersMaskHandler = null!;
    public LevelManager? levelManager;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(Instance, this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Deactivates <paramref name="obj"/> once <see cref="Delays.DisableDelay"/> has passed in scaled time.</summary>
    public void DisableObject(SceneObject obj) => StartRoutine(DisableAfterDelay(obj));

    static IEnumerator DisableAfterDelay(SceneObject obj)
    {
        yield return Delays.DisableDelay;
        obj.SetActive(false);
    }
}
