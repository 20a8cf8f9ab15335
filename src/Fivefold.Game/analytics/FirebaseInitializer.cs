using System.Collections;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Analytics;

/// <summary>
/// Switches on the app-platform analytics once the platform's dependency check has finished, whatever
/// it found. A newer initializer replaces the older component.
/// </summary>
public sealed class FirebaseInitializer : Component
{
    [ThreadStatic] public static FirebaseInitializer? instance;

    protected override void Awake()
    {
        if (InstanceSlot.IsHeld(instance, this)) Runtime.Destroy(instance);
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        var platform = Runtime.GetSystem<AnalyticsServices>()?.AppPlatform;
        if (platform == null) return;
        StartRoutine(EnableWhenChecked(platform, platform.CheckAndFixDependenciesAsync()));
    }

    // Watched from the frame loop so that the service is switched on from the main thread.
    static IEnumerator EnableWhenChecked(IAppPlatformService platform, Task check)
    {
        while (!check.IsCompleted) yield return null;
        _ = check.Exception;
        platform.SetAnalyticsCollectionEnabled(true);
    }
}
