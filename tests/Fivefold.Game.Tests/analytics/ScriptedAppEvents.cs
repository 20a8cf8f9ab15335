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
