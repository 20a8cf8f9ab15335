using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Analytics;

/// <summary>Starts the game-analytics service. A newer initializer replaces the older component and starts it again.</summary>
public sealed class GAInitializer : Component
{
    [ThreadStatic] public static GAInitializer? instance;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(instance, this)) Runtime.Destroy(instance);
        instance = this;
        SceneObject.DontDestroyOnLoad();
        Runtime.GetSystem<AnalyticsServices>()?.GameAnalytics.Initialize();
    }
}
