using Fivefold.Engine.Loop;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Analytics;

/// <summary>
/// Reports the start and the end of each level to the game-analytics service. The first reporter stays
/// for the whole run; a later one removes itself.
/// </summary>
public sealed class GADataEventManager : Component
{
    /// <summary>This game's GADataEventManager, or null while none is alive.</summary>
    public static GADataEventManager? Of(Runtime runtime) => runtime.Services.Get<GADataEventManager>();

    protected override void Awake()
    {
        if (!Runtime.Services.TryPublish(this))
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad();
    }

    /// <param name="_levelIndex">The saved level counter in decimal.</param>
    public void GAStartEvent(string _levelIndex) => Send(ProgressionStatus.Start, "Started Level: " + _levelIndex, null);

    /// <summary>Reports the end of a level; a lost level is a completed one too, only its second string differs.</summary>
    public void GACompleteEvent(string _levelIndex, bool winRound) =>
        Send(ProgressionStatus.Complete, "Completed Level: " + _levelIndex, winRound ? "Won" : "Lost");

    /// <summary>Skins are not reported.</summary>
    public void NewSkin() { }

    void Send(ProgressionStatus status, string progression01, string? progression02)
    {
        var service = Runtime.GetSystem<AnalyticsServices>()?.GameAnalytics;
        if (service == null) return;
        // The round goes on whatever the service does.
        try
        {
            if (progression02 == null) service.NewProgressionEvent(status, progression01);
            else service.NewProgressionEvent(status, progression01, progression02);
        }
        catch (Exception e)
        {
            Log.Warning($"Game analytics refused a progression event ({e.Message}).");
        }
    }

    protected override void OnDestroy() => Runtime.Services.Withdraw(this);
}
