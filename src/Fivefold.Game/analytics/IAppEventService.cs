namespace Fivefold.Game.Analytics;

/// <summary>The social network's app-event service, as far as the game uses it.</summary>
public interface IAppEventService
{
    /// <summary>True once initialisation has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts initialisation, which may finish later; takes no callbacks.</summary>
    void Init();

    /// <summary>Records one activation of the app.</summary>
    void ActivateApp();
}
