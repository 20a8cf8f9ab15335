using Fivefold.Engine.Loop;

namespace Fivefold.Game.Level;

/// <summary>
/// One game's notifications of collecting, for an economy the game does not have yet; nothing
/// raises or hears them so far. Each game has its own, made at the first <see cref="Of"/>.
/// </summary>
public sealed class Economy
{
    public Action? OnPlayerCollected;
    public Action? OnPlayerCollectedTopLeft;

    public static Economy Of(Runtime runtime)
    {
        if (runtime.Services.Get<Economy>() is { } economy) return economy;
        economy = new Economy();
        runtime.Services.Publish(economy);
        return economy;
    }
}
