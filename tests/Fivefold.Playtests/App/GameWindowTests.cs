using System.Numerics;
using Fivefold.Content;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using static Raylib_cs.Raylib;
using static Fivefold.Engine.Tests.Rendering.ScreenPixels;
using Color = Fivefold.Engine.Rendering.Color;

namespace Fivefold.Playtests.App;

/// <summary>
/// The game drawn in a real window: the first Runner level's first frames, checked from the
/// screenshot against the level camera's projection and the interface's layout.
/// Windows open one at a time, after the parallel playtests.
/// </summary>
[Collection(ExecutableCollection.Name)]
public sealed class GameWindowTests
{
    const int Width = 1280, Height = 720;

    [WindowFact]
    public void FirstRunnerLevel_ShowsTheHandTheGroundAndTheStartPanel_WhereCameraAndLayoutSay() => Check(tapped: false);

    [WindowFact]
    public void FirstRunnerLevel_AfterTheTap_ShowsTheHandTheGroundAndTheHud_WhereCameraAndLayoutSay() => Check(tapped: true);

    static void Check(bool tapped)
    {
        string folder = Directory.CreateTempSubdirectory("fivefold-window-").FullName;
        // FIVEFOLD_SCREENSHOT_DIR keeps the picture for a look (CI can archive it).
        string? keepDir = Environment.GetEnvironmentVariable("FIVEFOLD_SCREENSHOT_DIR");
        string path = Path.Combine(keepDir ?? folder, tapped ? "first-runner-level-hud.png" : "first-runner-level.png");
        try
        {
            var options = LaunchOptions.Parse(["--level", GameContent.RunnerLevels[0].ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", folder], out var error) ?? throw new InvalidOperationException(error);
            using var app = GameApp.Start(options)!;
            if (tapped)
            {
                // The round's first frame, then the start panel's tap: the HUD is up from the first drawn frame.
                for (int i = 0; i < 3; i++) app.Runtime.Tick(1f / 60f);
                UIService.Of(app.Runtime)!.uiPanelStart!.OnStartBtnClicked();
                app.Runtime.Tick(1f / 60f);
                Assert.True(UIService.Of(app.Runtime)!.uiManager!.hudPanel.ActiveInHierarchy, "the tap did not open the HUD");
            }
            int code = RaylibFrontEnd.Run(app.Runtime, new WindowOptions { Width = Width, Height = Height, ScreenshotPath = path, Frames = 4, Resizable = false });
            Assert.Equal(0, code);
            Assert.True(File.Exists(path), "the screenshot was not written");

            var runtime = app.Runtime;
            var camera = FxService.Of(runtime)!.mainCamera!;
            var hand = runtime.FindObjectsOfType<Hand_Brain>().Single(b => b.isPlayer);
            var palm = hand.Transform.Find("Middle")!.Find("Palm")!;
            var start = UIService.Of(runtime)!.uiManager!.startPanel.Transform;

            var image = LoadImage(path);
            try
            {
                Assert.Equal(Width, image.Width);
                Assert.Equal(Height, image.Height);

                // The back of the hand, skin coloured: red over green over blue.
                var skin = At(image, camera.WorldToScreenPoint(palm.Position + Vector3.UnitY * 0.08f), "palm");
                Assert.True(skin.R > 0.7f && skin.R > skin.G + 0.05f && skin.G > skin.B, $"the palm is drawn as {skin}, not skin");

                // The start of the course to either side of the hand: its green top.
                float z = hand.Transform.Position.Z + 1.5f;
                var tops = new List<Color>();
                foreach (var side in new[] { -1.8f, 1.8f })
                {
                    var ground = At(image, camera.WorldToScreenPoint(new Vector3(side, 0f, z)), $"ground at x {side}");
                    Assert.True(ground.G > ground.R + 0.1f && ground.G > ground.B + 0.1f, $"the ground at x {side} is drawn as {ground}, not green");
                    tops.Add(ground);
                }
                // Beside the 6-wide course there is no walkable ground at its height: nothing a hand
                // stands on within reach below, and what shows there (the scenery far below) is not
                // drawn like the course's top.
                var physics = runtime.GetSystem<Engine.Physics.PhysicsWorld>()!;
                foreach (var side in new[] { -6f, 6f })
                {
                    Assert.False(physics.Raycast(new Vector3(side, 1f, z), -Vector3.UnitY, out var hit, 6f, 1 << GameLayers.Ground),
                        $"walkable ground beside the course at x {side}: {hit.Collider?.SceneObject.Name}");
                    var beside = At(image, camera.WorldToScreenPoint(new Vector3(side, 0f, z)), $"beside the course at x {side}");
                    foreach (var top in tops)
                        Assert.True(Difference(beside, top) > 0.3f, $"beside the course at x {side} is drawn as {beside}, like the course's top {top}");
                }

                if (tapped) CheckHud(image, UIService.Of(runtime)!.uiManager!.hudPanel.Transform);
                else CheckStartPanel(image, start);
            }
            finally { UnloadImage(image); }
        }
        finally { Directory.Delete(folder, true); }
    }

    static void CheckStartPanel(Raylib_cs.Image image, Engine.Scene.Transform start)
    {
                // The start panel's title and tap prompt are drawn in their own rectangles.
                var title = start.Find("Title")!.SceneObject;
                var (titleMin, titleSize) = title.GetComponent<UiRect>()!.GetScreenBounds();
                var titleColor = title.GetComponent<UiText>()!.Color;
                int white = CountNear(image, titleMin, titleSize, titleColor);
                Assert.True(white > 2000, $"the title's letters should be drawn inside its rectangle ({white} white pixels)");
                int whiteBelow = CountNear(image, titleMin - new Vector2(0f, titleSize.Y * 2.5f), titleSize, titleColor);
                Assert.True(whiteBelow < white / 10, $"the title's letters belong in its rectangle, not below it ({whiteBelow})");
                var prompt = start.Find("TapToStart")!;
                var (promptMin, promptSize) = prompt.SceneObject.GetComponent<UiRect>()!.GetScreenBounds();
                int gold = CountNear(image, promptMin, promptSize, prompt.Find("Face")!.SceneObject.GetComponent<UiText>()!.Color);
                Assert.True(gold > 1500, $"the tap prompt should be drawn in gold inside its rectangle ({gold} gold pixels)");
    }

    static void CheckHud(Raylib_cs.Image image, Engine.Scene.Transform hud)
    {
        Assert.True(hud.SceneObject.ActiveInHierarchy, "the HUD is not showing");
        // The back button in the top left corner is blue; the full health bar red; the progress bar's track dark.
        // Beside its arrow, which is drawn light on the middle of the button.
        var (buttonMin, buttonSize) = Bounds(hud.Find("MenuButton")!);
        var button = Sample(image, buttonMin.X + buttonSize.X * 0.15f, buttonMin.Y + buttonSize.Y * 0.5f);
        Assert.True(button.B > button.R + 0.2f, $"the back button is drawn as {button}, not blue");
        var health = Centre(image, hud.Find("Health")!.Find("HealthBar")!.Find("Fill")!, "health bar");
        Assert.True(health.R > health.G + 0.3f && health.R > health.B + 0.3f, $"the full health bar is drawn as {health}, not red");
        var (barMin, barSize) = Bounds(hud.Find("ProgressBar")!);
        var track = Sample(image, barMin.X + barSize.X * 0.9f, barMin.Y + barSize.Y * 0.5f);
        Assert.True(track.R + track.G + track.B < 1f, $"the empty end of the progress bar is drawn as {track}, not dark");
        Assert.True(Bounds(hud.Find("MenuButton")!).min.X < Width / 4f, "the back button belongs in the left quarter");
    }

    static (Vector2 min, Vector2 size) Bounds(Engine.Scene.Transform t) => t.SceneObject.GetComponent<UiRect>()!.GetScreenBounds();

    static Color Centre(Raylib_cs.Image image, Engine.Scene.Transform t, string what)
    {
        var (min, size) = Bounds(t);
        Assert.True(size.X > 4f && size.Y > 4f, $"the {what} has no size on screen");
        return Sample(image, min.X + size.X * 0.5f, min.Y + size.Y * 0.5f);
    }

    static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    static Color At(Raylib_cs.Image image, Vector3 screen, string what)
    {
        Assert.True(screen.Z > 0f, $"{what} should be in front of the camera");
        Assert.InRange(screen.X, 0f, Width - 1f);
        Assert.InRange(screen.Y, 0f, Height - 1f);
        return Sample(image, screen.X, screen.Y);
    }
}
