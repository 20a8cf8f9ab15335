using Fivefold.Game.Analytics;

namespace Fivefold.Game.Tests.Analytics;

/// <summary>An app-event service whose initialisation finishes only when the test says so.</summary>
public sealed class ScriptedAppEvents : IAppEventService
{
    public bool IsInitialized { get; set; }
    public int inits;
    public int activations;

    public void Init() => inits++;
    public void ActivateApp() => activations++;
}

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

/// <summary>A game-analytics service that keeps what it was told.</summary>
public sealed class ScriptedGameAnalytics : IGameAnalyticsService
{
    public int initializations;
    public readonly List<string> events = new();

    public void Initialize() => initializations++;
    public void NewProgressionEvent(ProgressionStatus status, string progression01) => events.Add($"{status}|{progression01}");
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        events.Add($"{status}|{progression01}|{progression02}");
}
