using System.Numerics;
using Fivefold.Content.Hazards;
using Fivefold.Content.Prefabs;
using Fivefold.Content.Rigs;
using Fivefold.Content.Ui;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Foundations;
using Fivefold.Game.Interface;
using static Raylib_cs.Raylib;

namespace Fivefold.Playtests.App;

/// <summary>Starts the round, then plays the HUD's collect flight from a ring beside the hand.</summary>
public sealed class CollectFlightStage : Component
{
    public const int PlayFrame = 10;
    [NonSerialized] public UiCollectableVfx? vfx;
    [NonSerialized] public Transform? ring;
    int frame;

    protected override void Update()
    {
        frame++;
        if (frame == 2) Runtime.FindObjectOfType<UiTapToStart>()!.OnPointerDown(new Engine.Input.PointerEventData());
        if (frame != PlayFrame || vfx == null) return;
        vfx.worldTarget = ring;
        vfx.PlayCollectVfx();
    }
}

/// <summary>The level's HUD drawn in a real window with the collect flight under way; after the other playtests, as the game's window runs are.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class CollectFlightWindowTests
{
    static readonly Color Gold = new(1f, 0.8f, 0.2f);

    [WindowFact]
    public void Flight_ShowsRingIconsInTheAirBetweenTheRingAndTheCounter()
    {
        var runtime = new Runtime(5);
        var content = new ContentRegistry();
        LevelRig.Register(content);
        HazardPrefabs.Register(content.Prefabs);
        UiCollectableVfx vfx;
        Transform ring;
        using (runtime.BeginBuild())
        {
            content.Prefabs.Get(LevelRig.Name).Instantiate(runtime);
            var ground = runtime.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 6f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 30f);
            var floor = runtime.CreateObject("Floor", ground.Transform);
            var floorRenderer = floor.AddComponent<MeshRenderer>();
            floorRenderer.Mesh = PrimitiveMeshes.Box(new Vector3(8f, 1f, 30f));
            floorRenderer.Material = new Material(new Color(0.62f, 0.86f, 0.52f));
            content.Prefabs.Get(HazardPrefabs.Finish).Instantiate(runtime).Transform.Position = new Vector3(0f, 0f, 20f);
            PlayerHandPrefab.Build(runtime, null).Transform.Position = new Vector3(0f, 0.6f, 0f);
            var r = runtime.CreateObject("Ring");
            r.Transform.SetPositionAndRotation(new Vector3(1.6f, 0.8f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            var rr = r.AddComponent<MeshRenderer>();
            rr.Mesh = PrimitiveMeshes.Torus(0.35f, 0.09f);
            rr.Material = new Material(Gold) { Specular = 0.6f };
            ring = r.Transform;
            vfx = runtime.FindObjectOfType<UiCollectableVfx>(includeInactive: true)!;
            var stage = runtime.CreateObject("Stage").AddComponent<CollectFlightStage>();
            stage.vfx = vfx;
            stage.ring = ring;
        }

        string? keepDir = Environment.GetEnvironmentVariable("FIVEFOLD_SCREENSHOT_DIR");
        string path = Path.Combine(keepDir ?? Path.GetTempPath(), keepDir != null ? "collect-flight.png" : $"fivefold-flight-{Guid.NewGuid():N}.png");
        // Mid-gather: the scatter's 0.6 s and a third of the flight to the counter.
        int frames = CollectFlightStage.PlayFrame + 36 + 9;
        try
        {
            int code = RaylibFrontEnd.Run(runtime, new WindowOptions { Width = 1280, Height = 720, ScreenshotPath = path, Frames = frames, FixedTimeStep = true, Resizable = false });
            Assert.Equal(0, code);
            var image = LoadImage(path);
            try
            {
                // Every flying ring is out, between where it left and the counter, and drawn there in gold.
                var icon = vfx.targetRect!.GetScreenBounds();
                int airborne = 0;
                foreach (var flyer in vfx.vfxImages)
                {
                    Assert.True(flyer.SceneObject.ActiveSelf, "the rings are still in the air");
                    var (min, size) = flyer.GetScreenBounds();
                    var centre = min + size * 0.5f;
                    if (Vector2.Distance(centre, icon.Min + icon.Size * 0.5f) < 40f) continue;
                    airborne++;
                    // Gold within a ring's width of where it is (the picture may be a frame behind the state).
                    Assert.True(GoldNear(image, centre, size.X) > 20, $"no gold ring at {centre}");
                }
                Assert.True(airborne >= LevelUiPrefab.CollectFlightImages / 2, $"{airborne} rings in the air");
            }
            finally { UnloadImage(image); }
        }
        finally { if (keepDir == null && File.Exists(path)) File.Delete(path); }
    }

    static int GoldNear(Raylib_cs.Image image, Vector2 centre, float size)
    {
        int n = 0;
        for (float y = -size; y <= size; y += 2f)
        for (float x = -size; x <= size; x += 2f)
            if (IsGold(Sample(image, centre.X + x, centre.Y + y))) n++;
        return n;
    }

    static bool IsGold(Color c) => c.R > 0.8f && c.G > 0.55f && c.B < 0.45f;

    static Color Sample(Raylib_cs.Image image, float x, float y)
    {
        int px = Math.Clamp((int)MathF.Floor(x), 0, image.Width - 1);
        int py = Math.Clamp(image.Height - 1 - (int)MathF.Floor(y), 0, image.Height - 1);
        var c = GetImageColor(image, px, py);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }
}
