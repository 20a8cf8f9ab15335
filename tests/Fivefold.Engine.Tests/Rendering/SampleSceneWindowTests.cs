/*
 * Runs the sample scene through the real front end for a few frames, loads the screenshot it wrote
 * and samples pixels where the camera and the layout say things should be. Shapes are lit, so
 * AssertDominant compares just the order of their colour channels, while the bar is checked by
 * AssertClose against its exact colour. The positions are asked for after the run, because the
 * test itself never sets a screen size.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using static Raylib_cs.Raylib;
using static Fivefold.Engine.Tests.Rendering.ScreenPixels;

namespace Fivefold.Engine.Tests.Rendering;

/// <summary>Draws the sample scene in a real window and checks the screenshot against the headless projection and layout.</summary>
[Collection(RaylibCollection.Name)]
public sealed class SampleSceneWindowTests
{
    const int Width = 1280, Height = 720;

    [WindowFact]
    public void Screenshot_ShowsFloorShapesLabelAndHalfBar_WhereProjectionAndLayoutSay()
    {
        var runtime = new Runtime(1);
        var scene = SampleScene.Build(runtime);
        // FIVEFOLD_SCREENSHOT_DIR keeps the picture for a look (CI can archive it).
        string? keepDir = Environment.GetEnvironmentVariable("FIVEFOLD_SCREENSHOT_DIR");
        // The random name keeps runs that share the temp folder from overwriting each other; in
        // the chosen folder the name is fixed, so a new picture replaces the old one.
        string path = Path.Combine(keepDir ?? Path.GetTempPath(), keepDir != null ? "sample-scene.png" : $"fivefold-window-{Guid.NewGuid():N}.png");
        try
        {
            int code = RaylibFrontEnd.Run(runtime, new WindowOptions { Width = Width, Height = Height, ScreenshotPath = path, Frames = 4, Resizable = false });
            Assert.Equal(0, code);
            Assert.True(File.Exists(path), "the screenshot was not written");

            // The pixels live in native memory that the garbage collector doesn't free, hence the
            // inner finally with UnloadImage.
            var image = LoadImage(path);
            try
            {
                Assert.Equal(Width, image.Width);
                Assert.Equal(Height, image.Height);

                var cam = scene.Camera;
                AssertDominant(image, cam.WorldToScreenPoint(SampleScene.OpenFloorPoint), SampleScene.FloorColor, "floor");
                // This point is inside the box, 0.15 below its top, so the line of sight to it
                // meets the box's surface first.
                AssertDominant(image, cam.WorldToScreenPoint(scene.Box.Transform.Position + new Vector3(0f, 0.45f, 0f)), SampleScene.BoxColor, "box (left of centre)");
                AssertDominant(image, cam.WorldToScreenPoint(scene.Capsule.Transform.Position), SampleScene.CapsuleColor, "capsule (right of centre)");
                Assert.True(cam.WorldToScreenPoint(scene.Box.Transform.Position).X < Width / 2f, "+X must be to the right of the camera");

                var (barMin, barSize) = scene.BarFill.Rect.GetScreenBounds();
                var filled = Sample(image, barMin.X + barSize.X * 0.25f, barMin.Y + barSize.Y * 0.5f);
                var empty = Sample(image, barMin.X + barSize.X * 0.75f, barMin.Y + barSize.Y * 0.5f);
                AssertClose(SampleScene.BarFillColor, filled, "filled half of the bar");
                // The backing is translucent, but even over full red it shows at most 0.08 * 0.85
                // + 0.15 = 0.22, far enough below the fill's 0.95.
                Assert.True(filled.R - empty.R > 0.4f, $"the right half of the bar should not be filled: {empty}");

                var (labelMin, labelSize) = scene.Label.Rect.GetScreenBounds();
                int white = CountNear(image, labelMin, labelSize, SampleScene.LabelColor);
                Assert.True(white > 400, $"the label's letters should be drawn inside its rectangle ({white} white pixels)");
                // Y runs up, so subtracting moves down. One and a half heights leave a gap of half
                // a height between the two areas, and the tenth allowed below tolerates stray pale
                // pixels.
                int whiteBelow = CountNear(image, labelMin - new Vector2(0f, labelSize.Y * 1.5f), labelSize, SampleScene.LabelColor);
                Assert.True(whiteBelow < white / 10, $"the label's letters belong in its rectangle, not below it ({whiteBelow})");
            }
            finally { UnloadImage(image); }
        }
        finally { if (keepDir == null && File.Exists(path)) File.Delete(path); }
    }

    /// <summary>The lit colour keeps the hue of the material: its strongest channel is the material's strongest.</summary>
    static void AssertDominant(Raylib_cs.Image image, Vector3 screen, Color material, string what)
    {
        // A point behind the camera still gets screen coordinates, mirrored ones, so the depth has
        // to be checked before sampling.
        Assert.True(screen.Z > 0f, $"{what} should be in front of the camera");
        var c = Sample(image, screen.X, screen.Y);
        Span<float> m = [material.R, material.G, material.B];
        Span<float> got = [c.R, c.G, c.B];
        int strongest = m.IndexOf(MathF.Max(m[0], MathF.Max(m[1], m[2])));
        int weakest = m.IndexOf(MathF.Min(m[0], MathF.Min(m[1], m[2])));
        // For the box's (0.86, 0.22, 0.18) the drawn red must exceed the drawn blue by 0.15. A
        // grey material can't pass, as both indices would be the same.
        Assert.True(got[strongest] > got[weakest] + 0.15f, $"{what} at ({screen.X:F0}, {screen.Y:F0}) is {c}, expected the hue of {material}");
    }

    static void AssertClose(Color expected, Color actual, string what)
    {
        // The three differences are added up, so 0.03 off in each channel makes 0.09 and passes.
        // Alpha isn't compared.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.12f, $"{what} is {actual}, expected {expected}");
    }
}
