namespace Fivefold.Engine.Rendering;

/// <summary>
/// What the game asks of the display beyond the frame rate and vertical sync, which live on the
/// runtime's clock (<see cref="Loop.GameTime.TargetFrameRate"/>, <see cref="Loop.GameTime.VSyncCount"/>);
/// the front end applies changes on its next frame.
/// </summary>
public sealed class DisplaySettings
{
    public bool Fullscreen { get; set; }
}
