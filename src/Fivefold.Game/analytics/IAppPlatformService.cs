namespace Fivefold.Game.Analytics;

/// <summary>The app-platform service and its analytics, as far as the game uses them.</summary>
public interface IAppPlatformService
{
    /// <summary>Checks the service's dependencies; the task completes later and its result is not inspected.</summary>
    Task CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
}
