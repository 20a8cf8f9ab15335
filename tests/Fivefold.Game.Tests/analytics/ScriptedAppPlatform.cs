using Fivefold.Game.Analytics;

namespace Fivefold.Game.Tests.Analytics;

/// <summary>An app-platform service whose dependency check completes only when the test says so.</summary>
public sealed class ScriptedAppPlatform : IAppPlatformService
{
    public readonly TaskCompletionSource check = new();
    public int checks;
    public readonly List<bool> collection = new();

    public Task CheckAndFixDependenciesAsync()
    {
        checks++;
        return check.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => collection.Add(enabled);
}
