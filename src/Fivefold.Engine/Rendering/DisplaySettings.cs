namespace Fivefold.Engine.Rendering;

/// <summary>What the game asks of the display; the front end applies changes on its next frame.</summary>
public sealed class DisplaySettings
{
    /// <summary>Frames per second the front end aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 = no vertical sync, 1 = wait for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    public bool Fullscreen { get; set; }
}
