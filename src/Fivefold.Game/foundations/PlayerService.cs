using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of the player's input.</summary>
public sealed class PlayerService : Component
{
    /// <summary>This game's PlayerService, or null while none is alive.</summary>
    public static PlayerService? Of(Runtime runtime) => runtime.Services.Get<PlayerService>();

    [Required] public PlayerInput? playerInput;

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
