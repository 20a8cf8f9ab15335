using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of visual effects and the main camera.</summary>
public sealed class FxService : Component
{
    // One game runs per thread; tests play several side by side.
    [ThreadStatic] public static FxService? Instance;

    public VfxManager? vfxManager;
    public Camera? mainCamera;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(Instance, this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
    }
}
