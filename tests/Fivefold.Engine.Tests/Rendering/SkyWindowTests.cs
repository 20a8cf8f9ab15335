/*
 * Renders a lone camera in a small window and samples the screenshot to check the sky gradient.
 * CheckSky and the plain-clear test both get their picture from Shoot, which returns a native
 * image that they must unload, along with the horizon's height in pixels from the bottom. Near
 * then compares single pixels with the expected colours.
 */
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using static Raylib_cs.Raylib;
using static Fivefold.Engine.Tests.Rendering.ScreenPixels;

namespace Fivefold.Engine.Tests.Rendering;

/// <summary>The sky drawn in a real window: a camera with nothing before it shows only the gradient and the clear colour.</summary>
[Collection(RaylibCollection.Name)]
public sealed class SkyWindowTests
{
    const int Width = 640, Height = 360;
    static readonly Color Top = new(0.1f, 0.2f, 0.8f);
    static readonly Color Horizon = new(0.9f, 0.8f, 0.6f);

    [WindowFact]
    public void LevelCamera_SkyRunsFromItsColourAtTheTop_ToTheClearColourAtTheHorizonAcrossTheMiddle() => CheckSky(0f);

    [WindowFact]
    public void CameraPitchedDown_SkyEndsAtTheRaisedHorizon_ClearBelow() => CheckSky(16.1f);

    static void CheckSky(float pitch)
    {
        var image = Shoot(pitch, Top, out float horizon);
        try
        {
            Near(Top, Sample(image, Width / 2f, Height - 1f), 0.06f, "the top row");
            // Halfway between top and horizon: halfway between the colours.
            Near(Color.Lerp(Top, Horizon, 0.5f), Sample(image, Width / 3f, (Height + horizon) / 2f), 0.08f, "halfway down the sky");
            // For the level camera the gradient spans 180 pixels, so 3 pixels up it has moved
            // under 2 percent towards the top colour, well within the tolerance.
            Near(Horizon, Sample(image, Width / 2f, horizon + 3f), 0.06f, "just above the horizon");
            // Below the horizon there is no gradient, just the clear colour, so the tolerance can
            // be much tighter.
            Near(Horizon, Sample(image, Width * 0.8f, horizon - 20f), 0.02f, "below the horizon");
            Near(Horizon, Sample(image, 2f, 1f), 0.02f, "the bottom row");
        }
        finally { UnloadImage(image); }
    }

    [WindowFact]
    public void NoSkyColour_ClearsPlain()
    {
        // An alpha of zero turns the sky off, so even the top row shows the clear colour.
        var image = Shoot(0f, new Color(0f, 0f, 0f, 0f), out _);
        try { Near(Horizon, Sample(image, Width / 2f, Height - 1f), 0.02f, "the top row"); }
        finally { UnloadImage(image); }
    }

    static Raylib_cs.Image Shoot(float pitch, Color sky, out float horizon)
    {
        var runtime = new Runtime(1);
        var o = runtime.CreateObject("Camera");
        o.Transform.EulerAngles = new System.Numerics.Vector3(pitch, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.ClearColor = Horizon;
        camera.SkyColor = sky;
        string path = Path.Combine(Path.GetTempPath(), $"fivefold-sky-{Guid.NewGuid():N}.png");
        try
        {
            int code = RaylibFrontEnd.Run(runtime, new WindowOptions { Width = Width, Height = Height, ScreenshotPath = path, Frames = 2, Resizable = false });
            Assert.Equal(0, code);
            horizon = camera.HorizonScreenY();
            // The callers sample 3 pixels above and 20 below the horizon; this range keeps those
            // rows inside the picture with room to spare.
            Assert.InRange(horizon, 40f, Height - 40f);
            // The image is loaded before the finally block deletes the file.
            return LoadImage(path);
        }
        finally { if (File.Exists(path)) File.Delete(path); }
    }

    static void Near(Color expected, Color actual, float tolerance, string what)
    {
        // The largest single channel difference decides, not their sum; alpha is ignored.
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d <= tolerance, $"{what} is {actual}, expected {expected}");
    }
}
