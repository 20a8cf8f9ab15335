using Fivefold.Engine.Scene;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of panels and indicators.</summary>
public sealed class UIService : Component
{
    // One game runs per thread; tests play several side by side.
    [ThreadStatic] public static UIService? Instance;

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
