using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>Fixes the frame rate once at start-up: 60 frames a second, vertical sync off.</summary>
public sealed class GameSettings : Component
{
    /// <summary>This game's GameSettings, or null while none is alive.</summary>
    public static GameSettings? Of(Runtime runtime) => runtime.Services.Get<GameSettings>();

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.DestroyImmediate(SceneObject);
            return;
        }
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
