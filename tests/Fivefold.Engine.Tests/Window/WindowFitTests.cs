/*
 * Checks the arithmetic that sizes, centres and restores the game window, using plain numbers. A
 * size is first fitted to the monitor and then centred on it. A remembered rectangle comes back
 * unchanged or as null, and null leaves the fitted window in use.
 */
using Fivefold.Engine.Raylib.Window;

namespace Fivefold.Engine.Tests.Window;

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
        // On 1366 by 768 the 90 % share leaves 1229.4 by 691.2. Height is the tighter limit, so
        // the width is 691.2 × 16 / 9 = 1228.8, and dropping the fractions gives 1228 by 691.
        var size = WindowFit.Size(1280, 720, monitorWidth, monitorHeight);
        Assert.Equal((width, height), size);
        // An unknown monitor has a share of zero, which the requested size could not stay within.
        if (monitorWidth > 0)
        {
            Assert.True(size.width <= monitorWidth * WindowFit.MonitorShare && size.height <= monitorHeight * WindowFit.MonitorShare);
        }
    }

    /// <summary>
    /// The offset is the monitor's origin plus half the spare room: 1920 + (1920 - 1280) / 2 =
    /// 2240. An 800 by 600 window on 640 by 480 would start at -80, -60, but is held at 0, 0.
    /// </summary>
    [Theory]
    [InlineData(1152, 648, 0, 0, 1280, 720, 64, 36)]
    [InlineData(1280, 720, 1920, 0, 1920, 1080, 2240, 180)]
    [InlineData(800, 600, 0, 0, 640, 480, 0, 0)]
    public void TheWindow_IsCentredOnItsMonitor(int width, int height, int mx, int my, int mw, int mh, int x, int y) =>
        Assert.Equal((x, y), WindowFit.Centre(width, height, mx, my, mw, mh));

    /// <summary>
    /// The refused rows run past the right edge (900 + 1280 &gt; 1920), past the bottom (500 + 600
    /// &gt; 720), start left of the screen, are too small to use, or have no known screen.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 1024, 600, 1920, 1080, true)]
    [InlineData(0, 0, 1920, 1080, 1920, 1080, true)]
    [InlineData(900, 50, 1280, 720, 1920, 1080, false)]
    [InlineData(100, 500, 1024, 600, 1280, 720, false)]
    [InlineData(-10, 50, 1024, 600, 1920, 1080, false)]
    [InlineData(10, 10, 200, 120, 1920, 1080, false)]
    [InlineData(10, 10, 1024, 600, 0, 0, false)]
    public void ARememberedPlace_IsUsedOnlyWhileItStillFitsTheScreen(int x, int y, int w, int h, int sw, int sh, bool kept)
    {
        var place = WindowFit.Remembered((x, y, w, h), sw, sh);
        if (kept) Assert.Equal((x, y, w, h), place);
        else Assert.Null(place);
    }

    [Fact]
    public void NoRememberedPlace_LeavesTheFittedWindow() => Assert.Null(WindowFit.Remembered(null, 1920, 1080));
}
