namespace Fivefold.Game.Level;

/// <summary>Notifications of collecting for an economy the game does not have yet; nothing raises or hears them.</summary>
public static class Economy
{
    public static Action? OnPlayerCollected;
    public static Action? OnPlayerCollectedTopLeft;
}
