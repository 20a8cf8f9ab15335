using Fivefold.Engine.Loop;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Effects;

namespace Fivefold.Game.Foundations;

/// <summary>The level's registry of visual effects and the main camera.</summary>
public sealed class FxService : Component
{
    /// <summary>This game's FxService, or null while none is alive.</summary>
    public static FxService? Of(Runtime runtime) => runtime.Services.Get<FxService>();

    public VfxManager? vfxManager;
    public Camera? mainCamera;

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
