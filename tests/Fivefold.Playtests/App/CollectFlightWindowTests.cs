using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Ui;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Raylib.Window;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Ui;
using Fivefold.Game.Collectables;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;
using Fivefold.Game.Interface;
using static Raylib_cs.Raylib;

namespace Fivefold.Playtests.App;

/// <summary>Starts the round, then lays one of the level's rings where the hand's palm is, so the hand takes it.</summary>
public sealed class CollectFlightStage : Component
{
    public const int PlayFrame = 10;
    [NonSerialized] public Hand_Brain? hand;
    [NonSerialized] public UiCollectableVfx? vfx;
    /// <summary>The frame the flight took off, and from which screen point, as the camera then saw the ring.</summary>
    [NonSerialized] public int flightFrame = -1;
    [NonSerialized] public Vector2 flightFrom, ringOnScreen;
    [NonSerialized] public Collectable_Ring? ring;
    int frame;

    protected override void Update()
    {
        frame++;
        if (frame == 2) Runtime.FindObjectOfType<UiTapToStart>()!.OnPointerDown(new Engine.Input.PointerEventData());
        if (frame == PlayFrame && hand != null)
        {
            var template = GameFlowService.Of(Runtime)!.collectableSpawner!.collectableRing!;
            ring = (Collectable_Ring)Runtime.Instantiate(template, hand.Transform.Position, template.Transform.Rotation);
        }
        if (flightFrame < 0 && vfx != null && ring != null && ring.IsCollected)
        {
            flightFrame = frame;
            var p = vfx.vfxImageParent!.Position;
            flightFrom = new Vector2(p.X, p.Y);
            var s = vfx.mainCamera!.WorldToScreenPoint(GameFlowService.Of(Runtime)!.collectableSpawner!.ringPickupPoint!.Position);
            ringOnScreen = new Vector2(s.X, s.Y);
        }
    }
}

/// <summary>The level's HUD drawn in a real window with the collect flight of a ring the hand took under way; after the other playtests, as the game's window runs are.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class CollectFlightWindowTests
{
    [WindowFact]
    public void ARingTakenByTheHand_SendsRingIconsIntoTheAirBetweenTheRingAndTheCounter()
    {
        var runtime = new Runtime(5);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        // Where the level's spawner finds its ring template.
        runtime.GetOrAddSystem<SceneManager>().Content = content;
        UiCollectableVfx vfx;
        CollectFlightStage stage;
        using (runtime.BeginBuild())
        {
            SceneFile.Build(runtime, content, "flight.json", """
                { "objects": [
                  { "prefab": "LevelRig", "name": "LevelRig", "overrides": {
                      "Player/PlayerService": { "playerInput": { "ref": "Input", "component": "PlayerInput" } } } },
                  { "name": "Input", "components": [ { "type": "PlayerInput" } ] },
                  { "prefab": "PlayerHand", "name": "PlayerHand", "position": [0, 0.6, 0] },
                  { "prefab": "EndPlatformCollider", "name": "Finish", "position": [0, 0, 20] } ] }
                """);
            var ground = runtime.CreateObject("Ground");
            ground.Layer = GameLayers.Ground;
            ground.Transform.Position = new Vector3(0f, -0.5f, 6f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 30f);
            var floor = runtime.CreateObject("Floor", ground.Transform);
            var floorRenderer = floor.AddComponent<MeshRenderer>();
            floorRenderer.Mesh = PrimitiveMeshes.Box(new Vector3(8f, 1f, 30f));
            floorRenderer.Material = new Material(new Color(0.62f, 0.86f, 0.52f));
            vfx = runtime.FindObjectOfType<UiCollectableVfx>(includeInactive: true)!;
            stage = runtime.CreateObject("Stage").AddComponent<CollectFlightStage>();
            stage.vfx = vfx;
            stage.hand = runtime.FindObjectsOfType<Hand_Brain>().Single(h => h.isPlayer);
        }

        string? keepDir = Environment.GetEnvironmentVariable("FIVEFOLD_SCREENSHOT_DIR");
        string path = Path.Combine(keepDir ?? Path.GetTempPath(), keepDir != null ? "collect-flight.png" : $"fivefold-flight-{Guid.NewGuid():N}.png");
        // Late in the scatter: the pickup and half a second of the burst around where the ring lay.
        int frames = CollectFlightStage.PlayFrame + 1 + 30;
        try
        {
            int code = RaylibFrontEnd.Run(runtime, new WindowOptions { Width = 1280, Height = 720, ScreenshotPath = path, Frames = frames, FixedTimeStep = true, Resizable = false });
            Assert.Equal(0, code);
            // The hand took the ring within a few frames, and the flight left from the ring's screen point.
            Assert.InRange(stage.flightFrame, CollectFlightStage.PlayFrame, CollectFlightStage.PlayFrame + 3);
            Assert.True(Vector2.Distance(stage.ringOnScreen, stage.flightFrom) < 1f, $"the flight left from {stage.flightFrom}, the ring was at {stage.ringOnScreen}");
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
