using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Analytics;

/// <summary>Starts the game-analytics service. A newer initializer replaces the older component and starts it again.</summary>
public sealed class GAInitializer : Component
{
    /// <summary>This game's GAInitializer, or null while none is alive.</summary>
    public static GAInitializer? Of(Runtime runtime) => runtime.Services.Get<GAInitializer>();

    protected override void Awake()
    {
        if (Of(Runtime) is { } older && older != this) Runtime.Destroy(older);
        Runtime.Services.Publish(this);
        SceneObject.DontDestroyOnLoad();
        Runtime.GetSystem<AnalyticsServices>()?.GameAnalytics.Initialize();
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
