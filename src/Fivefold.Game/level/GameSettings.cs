using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>Fixes the frame rate once at start-up: 60 frames a second, vertical sync off.</summary>
public sealed class GameSettings : Component
{
    [ThreadStatic] public static GameSettings? Instance;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(Instance, this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
    }
}
