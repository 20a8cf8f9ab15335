namespace Fivefold.Engine.Raylib.Window;

/// <summary>How the window opens and when the run ends.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Fivefold";
    public bool Resizable { get; init; } = true;

    /// <summary>Shrinks the window to fit its monitor and centres it there; a screenshot run keeps the size asked.</summary>
    public bool FitToMonitor { get; init; } = true;

    /// <summary>Smooth polygon edges (4× multisampling).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>With <see cref="Frames"/>: the PNG written from the last drawn frame, after which the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before the run ends; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Steps every frame by 1/60 s instead of the measured time, so screenshots repeat exactly.</summary>
    public bool FixedTimeStep { get; init; }

    /// <summary>When set, each frame steps by what it returns instead of the measured time (a replay's recorded frame times).</summary>
    public Func<float>? FrameTime { get; init; }

    /// <summary>The window's place from an earlier run; used instead of the fitted size when it still fits the screen.</summary>
    public (int X, int Y, int Width, int Height)? RememberedPlace { get; init; }

    /// <summary>Told the windowed place (not a fullscreen one) as the window closes, to be remembered.</summary>
    public Action<int, int, int, int>? OnPlaceAtClose { get; init; }
}
