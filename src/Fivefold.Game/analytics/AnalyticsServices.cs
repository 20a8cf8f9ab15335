using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Game.Analytics;

/// <summary>
/// The three analytics clients of one game, reached by the analytics components through
/// <c>Runtime.GetSystem&lt;AnalyticsServices&gt;()</c>. Without it they report nothing and the game
/// plays the same. Dispose it when the game ends so the last calls reach their files.
/// </summary>
public sealed class AnalyticsServices : EngineSystem, IDisposable
{
    public const string FolderName = "analytics";

    public AnalyticsServices(IAppEventService appEvents, IAppPlatformService appPlatform, IGameAnalyticsService gameAnalytics)
    {
        AppEvents = appEvents ?? throw new ArgumentNullException(nameof(appEvents));
        AppPlatform = appPlatform ?? throw new ArgumentNullException(nameof(appPlatform));
        GameAnalytics = gameAnalytics ?? throw new ArgumentNullException(nameof(gameAnalytics));
    }

    public IAppEventService AppEvents { get; }
    public IAppPlatformService AppPlatform { get; }
    public IGameAnalyticsService GameAnalytics { get; }

    /// <summary>
    /// The local clients, each recording its calls in "&lt;dataFolder&gt;/analytics/&lt;service&gt;.jsonl" and
    /// reporting write troubles to <paramref name="log"/>.
    /// </summary>
    public static AnalyticsServices InDataFolder(string dataFolder, Logger log)
    {
        string folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        return new AnalyticsServices(
            new LocalAppEventService(Path.Combine(folder, LocalAppEventService.FileName), log),
            new LocalAppPlatformService(Path.Combine(folder, LocalAppPlatformService.FileName), log),
            new LocalGameAnalyticsService(Path.Combine(folder, LocalGameAnalyticsService.FileName), log));
    }

    /// <summary>Waits until the local clients' calls are in their files; false if <paramref name="timeout"/> ran out first.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        bool all = true;
        foreach (var client in Clients())
        {
            if (client is not LocalAnalyticsClient local) continue;
            var left = deadline - DateTime.UtcNow;
            all &= local.Flush(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
        return all;
    }

    public void Dispose()
    {
        foreach (var client in Clients())
            (client as IDisposable)?.Dispose();
    }

    object[] Clients() => [AppEvents, AppPlatform, GameAnalytics];
}
