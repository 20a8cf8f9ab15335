using Fivefold.Engine.Loop;
using System.Collections;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Analytics;

/// <summary>
/// Initialises the app-event service and records an app activation each time the app resumes. The first
/// tracker stays for the whole run; a later one removes itself at the end of its first frame, though it
/// still asks for initialisation if nobody has.
/// </summary>
public sealed class FacebookTracker : Component, IApplicationPauseHandler
{
    /// <summary>This game's FacebookTracker, or null while none is alive.</summary>
    public static FacebookTracker? Of(Runtime runtime) => runtime.Services.Get<FacebookTracker>();

    bool initCalled;

    protected override void Awake()
    {
        if (Runtime.Services.TryPublish(this))
        {
            SceneObject.DontDestroyOnLoad();
        }
        else Runtime.Destroy(SceneObject);

        var service = Service;
        if (service == null || service.IsInitialized || initCalled) return;
        service.Init();
        initCalled = true;
    }

    /// <summary>Called when the app goes to the background (true) or comes back (false).</summary>
    public void OnApplicationPause(bool pause)
    {
        Log.Info($"Application pause : {pause}");
        if (pause) return;
        var service = Service;
        if (service == null) return;
        if (service.IsInitialized)
        {
            service.ActivateApp();
            return;
        }
        if (!initCalled)
        {
            service.Init();
            initCalled = true;
        }
        StartRoutine(ActivateWhenInitialized(service));
    }

    IAppEventService? Service => Runtime.GetSystem<AnalyticsServices>()?.AppEvents;

    static IEnumerator ActivateWhenInitialized(IAppEventService service)
    {
        while (!service.IsInitialized) yield return null;
        service.ActivateApp();
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
