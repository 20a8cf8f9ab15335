using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of the player's input.</summary>
public sealed class PlayerService : Component
{
    // One game runs per thread; tests play several side by side.
    [ThreadStatic] public static PlayerService? Instance;

    public PlayerInput? playerInput;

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
