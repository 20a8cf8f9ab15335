using Fivefold.Engine.Logging;

namespace Fivefold.Game.Analytics;

/// <summary>The app-platform client of this build: the dependency check completes once it is recorded.</summary>
public sealed class LocalAppPlatformService : LocalAnalyticsClient, IAppPlatformService
{
    public const string FileName = "app-platform.jsonl";

    public LocalAppPlatformService(string path, Logger log) : base(path, log) { }

    public Task CheckAndFixDependenciesAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The check has nothing to fix here; it completes whether or not its line could be written.
        Record("checkAndFixDependencies", written: _ => done.TrySetResult());
        return done.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) =>
        Record("setAnalyticsCollectionEnabled", w => w.WriteBoolean("enabled", enabled));
}
