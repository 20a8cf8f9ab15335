using Fivefold.Engine.Logging;

namespace Fivefold.Game.Analytics;

/// <summary>The app-event client of this build: initialisation finishes once its first line is in the file.</summary>
public sealed class LocalAppEventService : LocalAnalyticsClient, IAppEventService
{
    public const string FileName = "app-events.jsonl";

    volatile bool initialized;

    public LocalAppEventService(string path, Logger log) : base(path, log) { }

    public bool IsInitialized => initialized;

    public void Init() => Record("init", written: ok => { if (ok) initialized = true; });

    public void ActivateApp() => Record("activateApp");
}
