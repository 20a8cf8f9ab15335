/*
 * Builds small physics worlds for the tests and advances them by a fixed frame time. The
 * constructor ties a PhysicsWorld to a new Runtime, the helpers create objects in that runtime and
 * hang colliders and bodies on them, and Step then ticks it. Object is the base of the other
 * helpers, which return the component a test is likely to change next.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>A fresh runtime with a physics world and helpers to build bodies and step them one physics step at a time.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Frame time that Step hands to Tick; one frame equals one physics step only while this
    /// matches the runtime's physics step length.
    /// </summary>
    public const float H = 0.02f;

    public PhysicsScene()
    {
        Runtime = new Runtime(1);
        World = PhysicsWorld.Of(Runtime);
    }

    public Runtime Runtime { get; }
    public PhysicsWorld World { get; }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Tick(H);
    }

    /// <summary>
    /// The position is assigned after parenting and through Position, so it is a world position
    /// even under a moved or scaled parent.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, Transform? parent = null, int layer = Layers.Default)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Layer = layer;
        return o;
    }

    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = Object(name, position, layer: layer);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The box is centred half its thickness below the top: top 0 and thickness 1 put the centre at
    /// -0.5 and the surface at 0.
    /// </summary>
    public BoxCollider Floor(float top = 0f, float thickness = 1f) =>
        StaticBox("Floor", new Vector3(0f, top - thickness / 2f, 0f), new Vector3(40f, thickness, 40f), TestLayers.Ground);

    public RigidBody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = Layers.Default)
    {
        var o = Object(name, position, layer: layer);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public RigidBody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = Object(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A fingertip as the hands build one: a kinematic body with a small trigger sphere, under <paramref name="parent"/>.</summary>
    public RigidBody KinematicTip(string name, Transform parent, Vector3 localPosition, float radius = 0.1f)
    {
        var tip = Object(name, Vector3.Zero, parent);
        // Replaces the world position given above, so the tip sits at this offset in its parent's
        // frame.
        tip.Transform.LocalPosition = localPosition;
        var rb = tip.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var sphere = tip.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return rb;
    }
}
