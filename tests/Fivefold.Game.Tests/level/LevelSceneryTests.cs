/*
 * Loads the game's shipped levels, small code-built scenes and one inline level file, and checks
 * the scenery that LevelScenery plans and the sky and fog it sets. Load and Fixture each build a
 * fresh runtime, tick it once and hand back the scenery component, so the tests share no state.
 * The shipped levels are measured against their real colliders and autopilot points, while the
 * hand-built scenes isolate the theme, the seed name and the sky override. Plan is null when the
 * theme is None, which is why tests of other themes may dereference it.
 */
using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Autopilot;
using Fivefold.Content.Scenery;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Tests.Level;

/// <summary>
/// The scenery every shipped level gets from its rig: placed off the walkable ground and the
/// autopilot's route, drawn only, the same on every load, and under a sky of its theme.
/// </summary>
public sealed class LevelSceneryTests
{
    /// <summary>
    /// Takes the build entries that follow the menu, so a level added to the build list after it is
    /// covered without touching these tests.
    /// </summary>
    public static TheoryData<string, string> Levels
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var (name, file) in GameContent.BuildList.Skip(GameContent.MenuIndex + 1)) data.Add(name, file);
            return data;
        }
    }

    /// <summary>
    /// The level is the sole scene of its runtime and therefore has index 0; boot and menu never
    /// run. Single throws unless the level holds exactly one LevelScenery.
    /// </summary>
    static (Runtime runtime, LevelScenery scenery) Load(string name, string file)
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        var scenes = runtime.GetOrAddSystem<SceneManager>();
        scenes.Content = content;
        scenes.AddScene(name, file);
        scenes.LoadSceneNow(0);
        runtime.Tick(1f / 60f);
        return (runtime, runtime.FindObjectsOfType<LevelScenery>().Single());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_PropsStandOffTheGroundAndTheRoute_WithNothingToHit(string name, string file)
    {
        var (runtime, scenery) = Load(name, file);
        var plan = scenery.Plan;
        Assert.NotNull(plan);
        Assert.NotEmpty(plan.Props);

        var ground = runtime.FindObjectsOfType<Collider>(includeInactive: true).Where(c => c.SceneObject.Layer == GameLayers.Ground).ToList();
        // Route points are flattened to X and Z, since clearance is judged as seen from above. A
        // route whose points are null adds nothing.
        var route = runtime.FindObjectsOfType<AutopilotRoute>().SelectMany(r => r.points ?? []).Select(p => new Vector2(p.position.X, p.position.Z)).ToList();
        var rules = new SceneryRules();
        var parts = scenery.SceneObject.GetComponentsInChildren<MeshRenderer>();
        // Expects one renderer for each prop and one more besides, so adding or merging scenery
        // meshes changes this count.
        Assert.Equal(plan.Props.Count + 1, parts.Count);
        foreach (var part in parts)
        {
            Assert.Null(part.SceneObject.GetComponent<Collider>());
            Assert.Equal(Layers.IgnoreRaycast, part.SceneObject.Layer);
            Assert.False(part.ReceivesShadows);
        }
        foreach (var p in plan.Props)
        {
            var spot = new Vector2(p.Base.X, p.Base.Z);
            // Against the colliders themselves: a hand walks on them, not on the boxes the plan read.
            foreach (var g in ground)
            {
                // The probe sits at the collider's own height rather than at the prop's base,
                // which lies far below, so the distance taken afterwards is a horizontal one.
                var closest = g.ClosestPoint(new Vector3(p.Base.X, g.Transform.Position.Y, p.Base.Z));
                float away = Vector2.Distance(spot, new Vector2(closest.X, closest.Z));
                // The distance runs from the prop's centre, so its radius is added to the gap: a
                // prop of radius 2 needs its centre EdgeGap + 2 from the nearest ground. The 1e-3
                // absorbs float rounding.
                Assert.True(away >= rules.EdgeGap + p.Radius - 1e-3f, $"{p.Kind} at {p.Base} is {away:F2} from {g.SceneObject.Name}");
            }
            foreach (var r in route)
                Assert.True(Vector2.Distance(spot, r) >= rules.RouteClearance + p.Radius - 1e-3f, $"{p.Kind} at {p.Base} stands at the route point {r}");
            // Compares with the lowest ground origin, not its surface. Min throws on an empty
            // list, so a level without a Ground collider fails here too.
            Assert.True(p.Base.Y < ground.Min(g => g.Transform.Position.Y) - 5f, $"{p.Kind} at {p.Base} is not far below the course");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LoadsTheSameSceneryEveryTime_UnderItsThemesSky(string name, string file)
    {
        // Two separate runtimes load the same file, so equal props can't come from state kept in
        // one of them.
        var (runtimeA, a) = Load(name, file);
        var (_, b) = Load(name, file);
        Assert.Equal(a.Plan!.Props, b.Plan!.Props);
        Assert.Equal(a.Plan.FloorHeight, b.Plan.FloorHeight);
        // Auto must have been turned into a concrete theme by now, because the palette is looked
        // up by it. The colour checks below also mean that a shipped level with a sky colour of
        // its own, different from its theme's, would fail.
        Assert.NotEqual(SceneryTheme.Auto, a.ResolvedTheme);
        var palette = SceneryPalette.Of(a.ResolvedTheme);
        var camera = Camera.MainOf(runtimeA)!;
        Assert.Equal(palette.SkyTop, camera.SkyColor);
        Assert.Equal(palette.SkyHorizon, camera.ClearColor);
        Assert.Equal(palette.SkyHorizon, runtimeA.GetSystem<RenderWorld>()!.FogColor);
    }

    // A scene of its own: one block of ground and the scenery set by hand.
    static (Runtime, LevelScenery) Fixture(SceneryTheme theme, string seedName, Color skyTop = default)
    {
        // The scenery's fields are set before the single tick, and the results are read after it.
        // Leaving skyTop at its default keeps the theme's colour.
        var runtime = new Runtime(1);
        var block = runtime.CreateObject("Block");
        block.Layer = GameLayers.Ground;
        var r = block.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Box(new Vector3(6f, 1f, 30f));
        var cameraObject = runtime.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        var scenery = runtime.CreateObject("Scenery").AddComponent<LevelScenery>();
        scenery.theme = theme;
        scenery.seedName = seedName;
        scenery.skyTop = skyTop;
        scenery.view = camera;
        runtime.Tick(1f / 60f);
        return (runtime, scenery);
    }

    [Fact]
    public void ThemeNone_PlacesNothing_ButKeepsTheSky()
    {
        // None has no props, yet its sky is not empty: it takes the top colour of the Grass
        // palette.
        var (_, scenery) = Fixture(SceneryTheme.None, "x");
        Assert.Null(scenery.Plan);
        Assert.Equal(0, scenery.Transform.ChildCount);
        Assert.Equal(SceneryPalette.Grass.SkyTop, scenery.view!.SkyColor);
    }

    [Fact]
    public void ALevelsOwnSkyColour_OverridesTheThemes()
    {
        // Only the top colour is overridden, so the horizon, seen through ClearColor, must still
        // be Water's.
        var mine = new Color(0.9f, 0.1f, 0.4f);
        var (_, scenery) = Fixture(SceneryTheme.Water, "x", mine);
        Assert.Equal(mine, scenery.view!.SkyColor);
        Assert.Equal(SceneryPalette.Water.SkyHorizon, scenery.view.ClearColor);
    }

    [Fact]
    public void TheSeed_ComesFromTheName_AndAutoPicksEveryThemeAcrossNames()
    {
        // Theme and ground are the same in both scenes, which leaves the seed name as the sole
        // cause of different props.
        var (_, a) = Fixture(SceneryTheme.Grass, "Alpha");
        var (_, b) = Fixture(SceneryTheme.Grass, "Beta");
        Assert.NotEqual(a.Plan!.Props, b.Plan!.Props);
        Assert.Equal(2166136261u, LevelScenery.SeedOf(""));
        // Thirty names, Level0 to Level29, must between them reach Grass, Water and Desert and
        // nothing else; None is never an automatic pick. Set equality ignores the order in which
        // they turn up.
        var picked = Enumerable.Range(0, 30).Select(i => LevelScenery.Resolve(SceneryTheme.Auto, LevelScenery.SeedOf($"Level{i}"))).ToHashSet();
        Assert.Equal(new HashSet<SceneryTheme> { SceneryTheme.Grass, SceneryTheme.Water, SceneryTheme.Desert }, picked);
        Assert.Equal(SceneryTheme.Desert, LevelScenery.Resolve(SceneryTheme.Desert, 0u));
    }

    [Theory]
    [InlineData("Water", SceneryTheme.Water)]
    [InlineData("None", SceneryTheme.None)]
    public void ALevelFile_PicksItsTheme_ThroughTheRigsOverrides(string theme, SceneryTheme expected)
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        // Read before the level is built, as the value the fog must return to once the level's
        // roots are destroyed.
        var fog = runtime.GetOrAddSystem<RenderWorld>().FogColor;
        // Doubled braces insert the theme, while single ones are plain JSON. The rig refers to the
        // Input object that comes later in the list, so references must resolve across objects
        // whatever their order.
        var roots = SceneFile.Build(runtime, content, "themed level", $$"""
            { "objects": [
              { "prefab": "LevelRig", "name": "LevelRig", "overrides": {
                "Player/PlayerService": { "playerInput": { "ref": "Input", "component": "PlayerInput" } },
                "Scenery/LevelScenery": { "theme": "{{theme}}", "skyHorizon": [0.9, 0.5, 0.2] } } },
              { "name": "Input", "components": [ { "type": "PlayerInput" } ] },
              { "name": "Block", "layer": "Ground", "components": [ { "type": "CourseBlock", "fields": { "size": [6, 1, 20] } } ] }
            ] }
            """);
        runtime.Tick(1f / 60f);
        var scenery = runtime.FindObjectsOfType<LevelScenery>().Single();
        Assert.Equal(expected, scenery.ResolvedTheme);
        // Plan is null exactly when the theme is None: true for both sides in the None case, false
        // for both in the Water case.
        Assert.Equal(expected == SceneryTheme.None, scenery.Plan == null);
        Assert.Equal(new Color(0.9f, 0.5f, 0.2f), runtime.GetSystem<RenderWorld>()!.FogColor);
        // Leaving the level gives the runtime its fog back.
        foreach (var root in roots) runtime.Destroy(root);
        runtime.Tick(1f / 60f);
        Assert.Equal(fog, runtime.GetSystem<RenderWorld>()!.FogColor);
    }
}
