using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tests.Rendering;

namespace Fivefold.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowFitTests
{
    [Theory]
    // A large monitor: the size asked for.
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    // Smaller ones: the same 16:9 shape, within 90 % of the monitor.
    [InlineData(1366, 768, 1228, 691)]
    [InlineData(1280, 720, 1152, 648)]
    [InlineData(1024, 768, 921, 518)]
    // Portrait, wide enough for a playable 16:9 window.
    [InlineData(1080, 1920, 972, 546)]
    // Too narrow for 16:9 at a playable height: the room there is.
    [InlineData(600, 1000, 540, 900)]
    // Unknown monitor: the size asked for.
    [InlineData(0, 0, 1280, 720)]
    public void TheWindow_FitsItsMonitor_Keeping16By9WhereItFits(int monitorWidth, int monitorHeight, int width, int height)
    {
        var size = WindowFit.Size(1280, 720, monitorWidth, monitorHeight);
        Assert.Equal((width, height), size);
        if (monitorWidth > 0)
        {
            Assert.True(size.width <= monitorWidth * WindowFit.MonitorShare && size.height <= monitorHeight * WindowFit.MonitorShare);
        }
    }

    [Theory]
    [InlineData(1152, 648, 0, 0, 1280, 720, 64, 36)]
    [InlineData(1280, 720, 1920, 0, 1920, 1080, 2240, 180)]
    [InlineData(800, 600, 0, 0, 640, 480, 0, 0)]
    public void TheWindow_IsCentredOnItsMonitor(int width, int height, int mx, int my, int mw, int mh, int x, int y) =>
        Assert.Equal((x, y), WindowFit.Centre(width, height, mx, my, mw, mh));

    sealed class PlaceRecorder : Component
    {
        public Vector2 Position;
        protected override void Update() => Position = Raylib_cs.Raylib.GetWindowPosition();
    }

    [WindowFact]
    public void APlayWindow_OpensFittedAndCentredOnTheScreen()
    {
        var runtime = new Runtime(1);
        var world = runtime.GetOrAddSystem<RenderWorld>();
        var recorder = runtime.CreateObject("Recorder").AddComponent<PlaceRecorder>();
        Assert.Equal(0, RaylibFrontEnd.Run(runtime, new WindowOptions { Frames = 3, FixedTimeStep = true }));
        // The virtual screen of the tests is 1280 × 720, so the window must be smaller than the size asked for.
        int screenWidth = 1280, screenHeight = 720;
        var fitted = WindowFit.Size(1280, 720, screenWidth, screenHeight);
        Assert.Equal(fitted.width, world.ScreenWidth);
        Assert.Equal(fitted.height, world.ScreenHeight);
        Assert.InRange(recorder.Position.X, (screenWidth - fitted.width) / 2f - 2f, (screenWidth - fitted.width) / 2f + 2f);
        Assert.InRange(recorder.Position.Y, (screenHeight - fitted.height) / 2f - 2f, (screenHeight - fitted.height) / 2f + 2f);
    }
}
