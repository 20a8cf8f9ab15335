using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Color = Fivefold.Engine.Rendering.Color;

namespace Fivefold.Content.Hazards;

/// <summary>
/// The level furniture that acts on entities: a pendulum axe on a post, a spike bed, an invisible
/// fatal volume and the finish platform with its banner. Each is a prefab scene files place by name;
/// their root sits on the ground at the prefab's position.
/// </summary>
public static class HazardPrefabs
{
    public const string Axe = "Obstacle_Axe";
    /// <summary>The axe built in code; prefabs/Obstacle_Axe.json sets its swing.</summary>
    public const string AxeModel = "Obstacle_AxeModel";
    public const string AxeFile = "prefabs/Obstacle_Axe.json";
    public const string Spikes = "Obstacle_Spike";
    public const string FatalZone = "DeathCollider";
    public const string Finish = "EndPlatformCollider";

    const float PostHeight = 4.2f;
    const float ArmReach = 2.2f;
    const float HaftLength = 2.6f;

    static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    static readonly Color DarkSteel = new(0.3f, 0.32f, 0.36f);
    static readonly Color Danger = new(0.85f, 0.15f, 0.12f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);

    static readonly Lazy<Mesh> spikeMesh = new(Pyramid);

    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(AxeModel, BuildAxe);
        prefabs.Register(Spikes, BuildSpikes);
        prefabs.Register(FatalZone, BuildFatalZone);
        prefabs.Register(Finish, BuildFinish);
    }

    /// <summary>
    /// A post beside the path with an arm over it; the axe hangs from the arm's end and swings
    /// across the path (the root's X axis) about the path's direction (Z).
    /// </summary>
    public static SceneObject BuildAxe(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject("AxeTrap", parent);
        // Dark metal and red, never the course's colours or the scenery's wood and stone: it reads as harm.
        var post = Part(root.Transform, "Post", PrimitiveMeshes.Box(new Vector3(0.35f, PostHeight, 0.35f)), DarkSteel,
            new Vector3(-ArmReach, PostHeight / 2f, 0f));
        post.Layer = GameLayers.Obstacle;
        post.AddComponent<BoxCollider>().Size = new Vector3(0.35f, PostHeight, 0.35f);
        var arm = Part(root.Transform, "Arm", PrimitiveMeshes.Box(new Vector3(ArmReach + 0.4f, 0.3f, 0.3f)), DarkSteel,
            new Vector3(-ArmReach / 2f + 0.2f, PostHeight, 0f));
        // Solid like the post, so the follow camera sees the beam come between it and the hand.
        arm.Layer = GameLayers.Obstacle;
        arm.AddComponent<BoxCollider>().Size = new Vector3(ArmReach + 0.4f, 0.3f, 0.3f);

        // The swinging part: its pivot is at the arm's end; the blade's collider rides on it, so the
        // swing and the hits belong to one object.
        var pivot = runtime.CreateObject("Axe", root.Transform);
        pivot.Layer = GameLayers.Obstacle;
        pivot.Transform.LocalPosition = new Vector3(0f, PostHeight - 0.1f, 0f);
        Part(pivot.Transform, "Haft", PrimitiveMeshes.Cylinder(0.07f, HaftLength), DarkSteel, new Vector3(0f, -HaftLength / 2f, 0f));
        Part(pivot.Transform, "Blade", PrimitiveMeshes.Box(new Vector3(1.3f, 0.8f, 0.12f)), Danger, new Vector3(0f, -HaftLength + 0.1f, 0f));
        Part(pivot.Transform, "Edge", PrimitiveMeshes.Box(new Vector3(1.45f, 0.12f, 0.14f)), Steel, new Vector3(0f, -HaftLength - 0.3f, 0f));
        var blade = pivot.AddComponent<BoxCollider>();
        blade.Size = new Vector3(1.45f, 0.95f, 0.3f);
        blade.Center = new Vector3(0f, -HaftLength + 0.05f, 0f);
        pivot.AddComponent<Obstacle_Axe>();
        return root;
    }

    /// <summary>A 3 × 3 bed of steel spikes on a dark plate, red-rimmed so it reads as harmful from afar.</summary>
    public static SceneObject BuildSpikes(Runtime runtime, Transform? parent)
    {
        const float size = 3f, plate = 0.12f, spikeHeight = 0.45f;
        var root = runtime.CreateObject("SpikeBed", parent);
        root.Layer = GameLayers.Obstacle;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size, plate + spikeHeight * 0.8f, size);
        collider.Center = new Vector3(0f, (plate + spikeHeight * 0.8f) / 2f, 0f);
        root.AddComponent<Obstacle_Spike>();
        Part(root.Transform, "Rim", PrimitiveMeshes.Box(new Vector3(size + 0.2f, plate * 0.8f, size + 0.2f)), Danger, new Vector3(0f, plate * 0.4f, 0f));
        Part(root.Transform, "Plate", PrimitiveMeshes.Box(new Vector3(size, plate, size)), DarkSteel, new Vector3(0f, plate / 2f + 0.01f, 0f));
        const int perSide = 6;
        float step = size / perSide;
        // Steel reddening to the points: the bed reads as harm beside the course's tops.
        var spikeMaterial = new Material(Steel) { SecondaryColor = Danger };
        for (int i = 0; i < perSide; i++)
            for (int j = 0; j < perSide; j++)
            {
                var at = new Vector3(-size / 2f + step * (i + 0.5f), plate, -size / 2f + step * (j + 0.5f));
                var spike = MeshParts.Child(root.Transform, $"Spike{i * perSide + j}", spikeMesh.Value, spikeMaterial, at);
                spike.Transform.LocalScale = new Vector3(step * 0.8f, spikeHeight, step * 0.8f);
            }
        return root;
    }

    /// <summary>A wide trigger volume for under the course; its red box shows only until play starts.</summary>
    public static SceneObject BuildFatalZone(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject("FatalZone", parent);
        root.Layer = Layers.IgnoreRaycast;
        var size = new Vector3(200f, 4f, 200f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box(size);
        renderer.Material = new Material(Danger.WithAlpha(0.35f));
        root.AddComponent<DeathCollider>();
        return root;
    }

    /// <summary>
    /// A walkable gold platform under a red and white banner; the finish line across its middle is
    /// the part that wins when the hand runs into it.
    /// </summary>
    public static SceneObject BuildFinish(Runtime runtime, Transform? parent)
    {
        const float width = 5f, depth = 4f, thickness = 0.4f, bannerHeight = 3.2f;
        var root = runtime.CreateObject("FinishPlatform", parent);
        var platform = Part(root.Transform, "Platform", PrimitiveMeshes.Box(new Vector3(width, thickness, depth)), Gold,
            new Vector3(0f, -thickness / 2f, 0f));
        platform.Layer = GameLayers.Ground;
        platform.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, depth);

        // Not walkable ground: the fingers step over it onto the platform while the palm runs into it.
        var line = Part(root.Transform, "FinishLine", PrimitiveMeshes.Box(new Vector3(width, 0.5f, 0.5f)), Color.White,
            new Vector3(0f, 0.25f, 0f));
        line.AddComponent<BoxCollider>().Size = new Vector3(width, 0.5f, 0.5f);
        line.AddComponent<EndPlatformCollider>();

        for (int side = -1; side <= 1; side += 2)
            Part(root.Transform, side < 0 ? "PoleLeft" : "PoleRight", PrimitiveMeshes.Cylinder(0.09f, bannerHeight), Color.White,
                new Vector3(side * (width / 2f - 0.1f), bannerHeight / 2f, 0f));
        var banner = runtime.CreateObject("Banner", root.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, bannerHeight - 0.35f, 0f);
        // A chequered strip, the look of a finish everywhere.
        const int squares = 10;
        float w = (width - 0.2f) / squares;
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
                Part(banner.Transform, $"Square{row * squares + i}", PrimitiveMeshes.Box(new Vector3(w, 0.35f, 0.06f)),
                    (i + row) % 2 == 0 ? Danger : Color.White, new Vector3(-width / 2f + 0.1f + w * (i + 0.5f), row * 0.35f - 0.17f, 0f));
        return root;
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition) =>
        MeshParts.Child(parent, name, mesh, new Material(color), localPosition);

    // A unit four-sided spike standing on its base, point up; the point carries the second colour.
    static Mesh Pyramid()
    {
        Vector3 a = new(-0.5f, 0f, -0.5f), b = new(0.5f, 0f, -0.5f), c = new(0.5f, 0f, 0.5f), d = new(-0.5f, 0f, 0.5f), top = new(0f, 1f, 0f);
        Vector3[] vertices = [a, b, top, b, c, top, c, d, top, d, a, top, a, c, b, a, d, c];
        var triangles = new int[vertices.Length];
        var weights = new float[vertices.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = i;
            weights[i] = vertices[i] == top ? 1f : 0f;
        }
        return PrimitiveMeshes.FromArrays("Spike", vertices, triangles, secondaryWeights: weights);
    }
}
