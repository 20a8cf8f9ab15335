using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Storage;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Level;

/// <summary>Puts the stored frame-rate cap (60 by default), vertical sync (off by default) and fullscreen into effect at start-up.</summary>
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
        PlayerOptions.Apply(Runtime, Runtime.GetSystem<PersistentStore>()?.Values);
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
