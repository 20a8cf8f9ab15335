namespace Fivefold.Engine.Rendering;

/// <summary>The size in pixels of the window (or of the headless screen) of the current runtime.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int Width => Loop.Runtime.Current?.GetSystem<RenderWorld>()?.ScreenWidth ?? DefaultWidth;
    public static int Height => Loop.Runtime.Current?.GetSystem<RenderWorld>()?.ScreenHeight ?? DefaultHeight;
}
