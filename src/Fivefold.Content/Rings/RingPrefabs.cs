using System.Numerics;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Rings;
using Color = Fivefold.Engine.Rendering.Color;

namespace Fivefold.Content.Rings;

/// <summary>
/// Swing rings: a hoop on a rope below a fixed mount, in a normal and an enlarged size, and the beam a
/// ladder of rings hangs from. A ring prefab's root sits where the rope is fastened and faces the way
/// its swing carries the hand (its +Z); the swinging part is the "Mount/Ring" child, whose forward
/// points back, since a ring swings forward toward its own −Z.
/// </summary>
public static class RingPrefabs
{
    public const string Ring = "SwingRing";
    public const string LargeRing = "SwingRingLarge";
    public const string Beam = "RingBeam";
    /// <summary>The code-built bases under the ring prefab files, which set the swing's tuning.</summary>
    public const string RingModel = "SwingRingModel";
    public const string LargeRingModel = "SwingRingLargeModel";
    public const string RingFile = "prefabs/SwingRing.json";
    public const string LargeRingFile = "prefabs/SwingRingLarge.json";

    /// <summary>Path of the swinging part below a ring prefab's root.</summary>
    public const string RingPath = "Mount/Ring";

    /// <summary>From the rope's fastening down to the hanging point, at normal size.</summary>
    public const float RopeLength = 2.6f;
    public const float HoopRadius = 0.36f;
    const float HoopTube = 0.055f;
    const float RopeRadius = 0.035f;
    /// <summary>Radius of the trigger volume around the hoop, as set (the enlarged ring scales it).</summary>
    public const float TriggerRadius = 0.9f;
    /// <summary>How far to each side of the rings' path a ladder's rails run.</summary>
    public const float RailOffset = 1f;
    /// <summary>Scale of the enlarged ring's swinging part; its hand offsets are made for twice the size.</summary>
    public const float LargeScale = 2f;

    static readonly Color Rope = new(0.62f, 0.48f, 0.3f);
    static readonly Color Hoop = new(0.95f, 0.72f, 0.18f);
    static readonly Color Grip = new(0.75f, 0.2f, 0.16f);
    static readonly Color Iron = new(0.28f, 0.29f, 0.32f);
    static readonly Color BeamWood = new(0.4f, 0.27f, 0.16f);
    static readonly Color Outline = new(0.35f, 1f, 0.55f);

    public static void Register(PrefabRegistry prefabs)
    {
        prefabs.Register(RingModel, (runtime, parent) => BuildRing(runtime, parent, 1f));
        prefabs.Register(LargeRingModel, (runtime, parent) => BuildRing(runtime, parent, LargeScale));
        prefabs.Register(Beam, BuildBeam);
    }

    /// <summary>A ring's model, untuned: its swing is set by its prefab file.</summary>
    public static SceneObject BuildRing(Runtime runtime, Transform? parent, float scale)
    {
        var root = runtime.CreateObject(scale > 1f ? "SwingRingLarge" : "SwingRing", parent);
        var mount = runtime.CreateObject("Mount", root.Transform);
        mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The fixed bracket the rope is fastened to, and a short piece of beam to each side that the crossbar
        // rests on; under a ladder's rails they sit inside the rails.
        Part(mount.Transform, "Bracket", PrimitiveMeshes.Box(new Vector3(0.3f, 0.16f, 0.3f)), Iron, new Vector3(0f, 0.02f, 0f));
        var stub = PrimitiveMeshes.Box(new Vector3(0.2f, 0.24f, 0.7f));
        for (int side = -1; side <= 1; side += 2)
            Part(mount.Transform, side < 0 ? "BeamLeft" : "BeamRight", stub, BeamWood, new Vector3(side * RailOffset, 0f, 0f));

        var pivot = runtime.CreateObject("Ring", mount.Transform);
        pivot.Layer = Layers.IgnoreRaycast;
        pivot.Transform.LocalScale = new Vector3(scale);
        var trigger = pivot.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, -(RopeLength - HoopRadius), 0f);

        float ropeTop = 0f, ropeBottom = -(RopeLength - 2f * HoopRadius);
        Part(pivot.Transform, "Knot", PrimitiveMeshes.Sphere(0.07f, 12, 8), Rope, Vector3.Zero);
        // A bar across to the beam's rails; turning about its own length, it looks fixed while the ring swings.
        var bar = Part(pivot.Transform, "Crossbar", PrimitiveMeshes.Cylinder(0.06f, 2f * RailOffset, 12), Iron, Vector3.Zero);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The rails are as far apart for every ring size.
        bar.Transform.LocalScale = new Vector3(1f / scale);
        // The visible parts hang under one object, so the outline takes in the ring and not a hand hanging from it.
        var visual = runtime.CreateObject("Visual", pivot.Transform);
        Part(visual.Transform, "Rope", PrimitiveMeshes.Cylinder(RopeRadius, ropeTop - ropeBottom, 10), Rope,
            new Vector3(0f, (ropeTop + ropeBottom) / 2f, 0f));
        Part(visual.Transform, "Hoop", PrimitiveMeshes.Torus(HoopRadius, HoopTube, 36, 12), Hoop,
            new Vector3(0f, -(RopeLength - HoopRadius), 0f));
        // A wrapped grip across the bottom of the hoop, where the hand holds on.
        var grip = Part(visual.Transform, "Grip", PrimitiveMeshes.Cylinder(HoopTube * 1.45f, 0.3f, 14), Grip,
            new Vector3(0f, -RopeLength, 0f));
        grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var outline = visual.AddComponent<OutlineHighlight>();
        outline.Color = Outline;
        outline.Width = 0.05f;

        var hangingPoint = runtime.CreateObject("HangingPoint", pivot.Transform);
        hangingPoint.Transform.LocalPosition = new Vector3(0f, -RopeLength, 0f);

        var ring = pivot.AddComponent<Interactable_Ring>();
        ring.hangingPoint = hangingPoint.Transform;
        ring.highlightEffect = outline;
        return root;
    }

    /// <summary>
    /// A ladder's beam: two wooden rails of unit length along Z to either side of the rings' path, meant to
    /// be scaled to the ladder's length by the level (the length a ladder of rings reads), so the camera
    /// behind the hand looks between them. Its "Base" child is the ladder's base.
    /// </summary>
    public static SceneObject BuildBeam(Runtime runtime, Transform? parent)
    {
        var root = runtime.CreateObject(Beam, parent);
        var rail = PrimitiveMeshes.Box(new Vector3(0.22f, 0.26f, 1f));
        for (int side = -1; side <= 1; side += 2)
        {
            var o = runtime.CreateObject(side < 0 ? "RailLeft" : "RailRight", root.Transform);
            o.Transform.LocalPosition = new Vector3(side * RailOffset, 0f, 0f);
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = rail;
            renderer.Material = new Material(BeamWood) { Specular = 0.05f };
        }
        runtime.CreateObject("Base", root.Transform);
        return root;
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition) =>
        MeshParts.Child(parent, name, mesh, new Material(color), localPosition);
}
