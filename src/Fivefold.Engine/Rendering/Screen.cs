using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Rendering;

/// <summary>The size in pixels of one game's window (or of its headless screen).</summary>
public readonly record struct Screen(int Width, int Height)
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The screen of <paramref name="runtime"/>; the default size while it draws nothing.</summary>
    public static Screen Of(Runtime runtime)
    {
        var world = runtime.GetSystem<RenderWorld>();
        return world != null ? new Screen(world.ScreenWidth, world.ScreenHeight) : new Screen(DefaultWidth, DefaultHeight);
    }
}
