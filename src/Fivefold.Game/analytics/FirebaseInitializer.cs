using Fivefold.Engine.Loop;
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
    /// <summary>This game's FirebaseInitializer, or null while none is alive.</summary>
    public static FirebaseInitializer? Of(Runtime runtime) => runtime.Services.Get<FirebaseInitializer>();

    protected override void Awake()
    {
        if (Of(Runtime) is { } older && older != this) Runtime.Destroy(older);
        Runtime.Services.Publish(this);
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

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
