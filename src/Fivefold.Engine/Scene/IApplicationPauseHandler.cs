namespace Fivefold.Engine.Scene;

/// <summary>A component told when the game goes to the background (window minimised or unfocused) and comes back.</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
