using System.Numerics;
using Fivefold.Content.Autopilot;
using Fivefold.Engine.Content;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Content.Scenery;

/// <summary>
/// Makes a level a place: a sky from the top of the screen down to the horizon, ground or water far
/// below the course, and rocks, trees and pillars around its edges. At the start it reads the boxes
/// of the level's walkable ground, its hazards and the autopilot's route, and places everything from
/// a seed made of the level's name, so every level gets its own scenery without a line of its own
/// and every run of it the same. The props are drawn only: no collider, on a layer rays ignore.
/// </summary>
public sealed class LevelScenery : Component
{
    public SceneryTheme theme = SceneryTheme.Auto;
    /// <summary>Colour at the top of the sky; unset (transparent) takes the theme's.</summary>
    public Color skyTop = new(0f, 0f, 0f, 0f);
    /// <summary>Colour at the horizon, also the fog's; unset takes the theme's.</summary>
    public Color skyHorizon = new(0f, 0f, 0f, 0f);
    /// <summary>How far the floor lies below the lowest walkable ground's underside.</summary>
    [ValueRange(2f, 200f)] public float drop = 10f;
    [ValueRange(0, 200)] public int props = 26;
    /// <summary>The seed's text; empty takes the scene's name.</summary>
    public string seedName = "";
    /// <summary>The camera whose sky this sets; unset takes the main camera.</summary>
    public Camera? view;

    RenderWorld? world;
    Color fogBefore;

    /// <summary>The plan placed at the start; null before it, and for <see cref="SceneryTheme.None"/>.</summary>
    public SceneryPlan? Plan { get; private set; }

    /// <summary>The theme in use once started: <see cref="SceneryTheme.Auto"/> resolved.</summary>
    public SceneryTheme ResolvedTheme { get; private set; }

    protected override void Start()
    {
        string name = string.IsNullOrEmpty(seedName) ? Runtime.GetSystem<SceneManager>()?.ActiveScene?.Name ?? "" : seedName;
        uint seed = SeedOf(name);
        ResolvedTheme = Resolve(theme, seed);
        var palette = SceneryPalette.Of(ResolvedTheme);
        var top = skyTop.A > 0f ? skyTop : palette.SkyTop;
        var horizon = skyHorizon.A > 0f ? skyHorizon : palette.SkyHorizon;
        var camera = view ?? Camera.MainOf(Runtime);
        if (camera != null)
        {
            camera.SkyColor = top.WithAlpha(1f);
            camera.ClearColor = horizon.WithAlpha(1f);
        }
        // Far things fade into the horizon, so the floor meets the sky without a seam.
        world = Runtime.GetOrAddSystem<RenderWorld>();
        fogBefore = world.FogColor;
        world.FogColor = horizon.WithAlpha(1f);
        if (ResolvedTheme == SceneryTheme.None) return;

        var walkable = new List<SceneryBox>();
        var keepClear = new List<SceneryBox>();
        foreach (var r in Runtime.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            int layer = r.SceneObject.Layer;
            if (layer != GameLayers.Ground && layer != GameLayers.Obstacle) continue;
            if (!r.TryGetWorldBounds(out var min, out var max)) continue;
            (layer == GameLayers.Ground ? walkable : keepClear).Add(new SceneryBox(min, max));
        }
        Plan = SceneryPlanner.Plan(walkable, keepClear, Route(), FatalBottom(), palette, seed, new SceneryRules(PropCount: props, Drop: drop));
        Build(Plan, palette, ResolvedTheme);
    }

    // The fog belongs to the runtime, not the scene: the next scene gets it back as it was.
    protected override void OnDestroy()
    {
        if (world != null) world.FogColor = fogBefore;
    }

    /// <summary>FNV-1a over the name's characters: the same in every process, unlike string hash codes.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name) { h ^= c; h *= 16777619u; }
        return h;
    }

    public static SceneryTheme Resolve(SceneryTheme theme, uint seed) =>
        theme != SceneryTheme.Auto ? theme : (seed % 3) switch { 0 => SceneryTheme.Grass, 1 => SceneryTheme.Water, _ => SceneryTheme.Desert };

    // The player's start and the autopilot's points: the way a hand goes through the level.
    List<Vector3> Route()
    {
        var points = new List<Vector3>();
        foreach (var brain in Runtime.FindObjectsOfType<Hand_Brain>())
            if (brain.isPlayer) points.Add(brain.Transform.Position);
        foreach (var route in Runtime.FindObjectsOfType<AutopilotRoute>())
            if (route.points != null)
                foreach (var p in route.points) points.Add(p.position);
        return points;
    }

    float? FatalBottom()
    {
        float? bottom = null;
        foreach (var zone in Runtime.FindObjectsOfType<DeathCollider>())
        {
            var box = zone.GetComponent<BoxCollider>();
            if (box == null) continue;
            var t = zone.Transform;
            float y = t.Position.Y + (box.Center.Y - box.Size.Y * 0.5f) * t.LossyScale.Y;
            bottom = bottom is { } b ? MathF.Min(b, y) : y;
        }
        return bottom;
    }

    void Build(SceneryPlan plan, SceneryPalette palette, SceneryTheme shown)
    {
        var floor = Part("Floor", SceneryMeshes.FloorMesh, new Material(palette.Floor) { Specular = palette.FloorSpecular });
        floor.Transform.Position = plan.FloorCentre;
        floor.Transform.LocalScale = new Vector3(plan.FloorSize.X, 1f, plan.FloorSize.Y);

        var rock = new Material(palette.Rock) { SecondaryColor = palette.RockTop, Specular = 0.05f };
        var tree = new Material(palette.Trunk) { SecondaryColor = palette.Crown, Specular = 0.02f };
        var pillar = new Material(palette.Pillar) { SecondaryColor = palette.PillarCap, Specular = 0.05f };
        // In water the props stand a little sunk, so they rise out of it rather than sit on it.
        float sink = shown == SceneryTheme.Water ? 0.3f : 0f;
        for (int i = 0; i < plan.Props.Count; i++)
        {
            var p = plan.Props[i];
            var (mesh, material) = p.Kind switch
            {
                SceneryPropKind.Rock => (SceneryMeshes.RockMesh(p.Variant), rock),
                SceneryPropKind.Tree => (SceneryMeshes.TreeMesh, tree),
                _ => (SceneryMeshes.PillarMesh, pillar),
            };
            var o = Part($"{p.Kind}{i}", mesh, material);
            o.Transform.SetPositionAndRotation(p.Base - new Vector3(0f, sink, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.TurnDegrees * MathF.PI / 180f));
            o.Transform.LocalScale = new Vector3(p.Radius * 2f, p.Height + sink, p.Radius * 2f);
        }
    }

    SceneObject Part(string name, Mesh mesh, Material material)
    {
        var o = Runtime.CreateObject(name, Transform);
        o.Layer = Layers.IgnoreRaycast;
        var r = MeshParts.Draw(o, mesh, material);
        // Nothing of it catches a shadow: a hand's shadow stays on the course.
        r.ReceivesShadows = false;
        return o;
    }
}
