using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// Queries over layers of few shapes test those shapes directly, and closed-form tests answer for
/// shapes plainly met or missed; every answer must be the one the tree walk with Jitter's own tests
/// gives, to the bit, and must follow changes to the shapes at once.
/// </summary>
public sealed class QueryIndexTests
{
    const int Other = 3;
    static readonly int Ground = 1 << TestLayers.Ground;

    /// <summary>Every kind of shape on the ground layer, a few units apart, plus a trigger and a box on another layer.</summary>
    static PhysicsScene Yard()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Box", new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f), TestLayers.Ground);
        // Off its object's centre the box is a placed shape inside the body.
        scene.StaticBox("Shifted", new Vector3(-5f, 0f, 0f), new Vector3(1f, 1.5f, 1f), TestLayers.Ground).Center = new Vector3(0.3f, 0.2f, -0.1f);
        var turned = scene.StaticBox("Turned", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 1f, 3f), TestLayers.Ground);
        turned.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0.2f);
        turned.Transform.LocalScale = new Vector3(1.5f, 1f, 0.8f);
        scene.Object("Ball", new Vector3(10f, 0.5f, 0f), layer: TestLayers.Ground).AddComponent<SphereCollider>().Radius = 0.7f;
        var capsule = scene.Object("Capsule", new Vector3(0f, 0.5f, 5f), layer: TestLayers.Ground).AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var hull = scene.Object("Wedge", new Vector3(5f, 0f, 5f), layer: TestLayers.Ground).AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SetMesh(
            [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f), new(-1f, 1f, -1f), new(-1f, 1f, 1f)],
            [0, 1, 2, 0, 2, 3, 0, 4, 1, 3, 2, 5, 0, 3, 5, 0, 5, 4, 1, 4, 5, 1, 5, 2]);
        var ramp = scene.Object("Ramp", new Vector3(10f, 0f, 5f), layer: TestLayers.Ground).AddComponent<MeshCollider>();
        ramp.SetMesh([new(-1f, 0f, -1f), new(1f, 1f, -1f), new(1f, 1f, 1f), new(-1f, 0f, 1f)], [0, 2, 1, 0, 3, 2]);
        scene.Ball("Rolling", new Vector3(0f, 0.4f, 10f), 0.4f, layer: TestLayers.Ground);
        scene.StaticBox("Zone", new Vector3(5f, 0.5f, 10f), new Vector3(1.5f, 1.5f, 1.5f), TestLayers.Ground, trigger: true);
        scene.StaticBox("Elsewhere", new Vector3(10f, 0.5f, 10f), Vector3.One, Other);
        scene.Step();
        return scene;
    }

    static readonly Vector3[] Centres = [new(0f, 0f, 0f), new(-4.7f, 0.2f, -0.1f), new(5f, 0.5f, 0f), new(10f, 0.5f, 0f), new(0f, 0.5f, 5f), new(5f, 0.5f, 5f), new(10f, 0.5f, 5f), new(0f, 0.4f, 10f), new(5f, 0.5f, 10f), new(10f, 0.5f, 10f)];

    // Straight at faces, along faces (grazing and parallel), at edges and corners, and away.
    static readonly Vector3[] Directions =
    [
        -Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ,
        Vector3.Normalize(new Vector3(-1f, -1f, 0f)), Vector3.Normalize(new Vector3(-1f, -1f, -1f)), Vector3.Normalize(new Vector3(0.3f, -0.05f, 1f)),
    ];

    // Offsets of the query's start from a shape's centre: above, beside at the height of a face, at
    // an edge and a corner, grazing a face by about the radius, and inside.
    static readonly Vector3[] Offsets =
    [
        new(0f, 2f, 0f), new(0.3f, 2.5f, -0.2f), new(-2.5f, 0.2f, 0f), new(2.2f, 1.2f, 0f), new(1.9f, 1.9f, 1.9f),
        new(0f, 0.8f, 1.3f), new(-1.3f, 0.55f, 0.9f), new(0f, 0.1f, 0f), new(0.2f, 0.3f, -0.1f),
    ];

    static readonly float[] Radii = [0.05f, 0.3f, 1f];

    /// <summary>
    /// What a query answered, in a form that compares exactly: 0 the nearest sweep hit, 1 every
    /// sweep hit sorted by collider, 2 the overlapping colliders, 3 the colliders a sweep touches.
    /// </summary>
    static string Answer(PhysicsWorld world, int kind, Vector3 origin, Vector3 direction, float radius, float length, int mask, QueryTriggerInteraction triggers)
    {
        static string Hit(in RaycastHit h) =>
            $"{h.Collider!.Name} {h.Distance:R} ({h.Point.X:R} {h.Point.Y:R} {h.Point.Z:R}) ({h.Normal.X:R} {h.Normal.Y:R} {h.Normal.Z:R})";
        switch (kind)
        {
            case 0:
                return world.SphereCast(origin, radius, direction, out var hit, length, mask, triggers) ? Hit(hit) : "none";
            case 3:
                var touched = new Collider?[16];
                int t = world.SphereCastCollidersNonAlloc(origin, radius, direction, touched, length, mask, triggers);
                return string.Join(", ", touched.Take(t).Select(c => c!.Name).Order(StringComparer.Ordinal));
            case 1:
                var hits = new RaycastHit[16];
                int n = world.SphereCastNonAlloc(origin, radius, direction, hits, length, mask, triggers);
                return string.Join("; ", hits.Take(n).Select(h => Hit(h)).Order(StringComparer.Ordinal));
            default:
                var found = new Collider?[16];
                int m = world.OverlapSphereNonAlloc(origin, radius, found, mask, triggers);
                return string.Join(", ", found.Take(m).Select(c => c!.Name).Order(StringComparer.Ordinal));
        }
    }

    /// <summary>The same query as played, and by the tree walk with Jitter's own tests alone; the colliders-only sweep against the all-hit one's colliders.</summary>
    static (string played, string jitter) Both(PhysicsWorld world, int kind, Vector3 origin, Vector3 direction, float radius, float length, int mask, QueryTriggerInteraction triggers)
    {
        int limit = world.DirectQueryLimit;
        string played = Answer(world, kind, origin, direction, radius, length, mask, triggers);
        world.DirectQueryLimit = -1;
        world.ClosedFormQueries = false;
        string jitter = kind == 3 ? Names(Answer(world, 1, origin, direction, radius, length, mask, triggers)) : Answer(world, kind, origin, direction, radius, length, mask, triggers);
        world.DirectQueryLimit = limit;
        world.ClosedFormQueries = true;
        return (played, jitter);
    }

    static string Names(string hits) => string.Join(", ", hits.Split("; ", StringSplitOptions.RemoveEmptyEntries).Select(h => h.Split(' ')[0]).Order(StringComparer.Ordinal));

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(0, 0.5f)]
    [InlineData(0, float.PositiveInfinity)]
    [InlineData(1, 3f)]
    [InlineData(1, 0.5f)]
    [InlineData(1, float.PositiveInfinity)]
    [InlineData(3, 3f)]
    [InlineData(3, 0.5f)]
    [InlineData(3, float.PositiveInfinity)]
    [InlineData(2, 0f)]
    public void Answers_AreTheTreeWalkWithJittersTestsToTheBit_OnEveryShapePoseRadiusAndDirection(int kind, float length)
    {
        var scene = Yard();
        var w = scene.World;
        int hits = 0, compared = 0;
        foreach (var mask in new[] { Ground, Ground | 1 << Other })
        foreach (var triggers in new[] { QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide })
        foreach (var centre in Centres)
        foreach (var offset in Offsets)
        foreach (var direction in kind == 2 ? Directions.Take(1) : Directions)
        foreach (float radius in Radii)
        {
            var origin = centre + offset;
            var (played, jitter) = Both(w, kind, origin, direction, radius, length, mask, triggers);
            Assert.True(played == jitter, $"from {origin} along {direction}, radius {radius}, mask {mask}, {triggers}: played '{played}', Jitter alone '{jitter}'");
            compared++;
            if (played is not ("none" or "")) hits++;
        }
        // The table must reach the shapes, not only miss them.
        Assert.True(hits > compared / 50, $"{hits} of {compared} queries hit anything");
    }

    [Fact]
    public void CrowdedLayers_WalkTheTree_AndAnswerAlike()
    {
        var scene = new PhysicsScene();
        for (int i = 0; i < 60; i++)
            scene.StaticBox("Tile" + i.ToString("00"), new Vector3(i % 10 * 1.1f, 0f, i / 10 * 1.1f), Vector3.One, TestLayers.Ground);
        scene.Step();
        Assert.True(60 > scene.World.DirectQueryLimit);
        for (int i = 0; i < 30; i++)
        {
            for (int kind = 0; kind < 4; kind++)
            {
                var origin = new Vector3(i * 0.27f, kind == 2 ? 0.6f : 1.5f, i * 0.16f);
                var (played, jitter) = Both(scene.World, kind, origin, Vector3.Normalize(new Vector3(0.2f, -1f, 0.1f)), 0.3f, 3f, Ground, QueryTriggerInteraction.Ignore);
                Assert.Equal(jitter, played);
                Assert.NotEqual(kind == 0 ? "none" : "", played);
            }
        }
    }

    public enum Change { Added, Disabled, Destroyed, MadeTrigger, Grown, LayerChanged, BodyAdded }

    [Theory]
    [InlineData(Change.Added, "Late")]
    [InlineData(Change.Disabled, "")]
    [InlineData(Change.Destroyed, "")]
    [InlineData(Change.MadeTrigger, "")]
    [InlineData(Change.Grown, "Target")]
    [InlineData(Change.LayerChanged, "")]
    [InlineData(Change.BodyAdded, "Target")]
    public void ChangedShapes_AreSeenAtOnce_WithoutAStep(Change change, string expected)
    {
        var scene = new PhysicsScene();
        var target = scene.StaticBox("Target", Vector3.Zero, Vector3.One, TestLayers.Ground);
        scene.StaticBox("Other", new Vector3(20f, 0f, 0f), Vector3.One, TestLayers.Ground);
        scene.Step();
        // Answered once before the change, so the layers' shapes are already gathered.
        Assert.StartsWith("Target", Answer(scene.World, 0, new Vector3(0f, 3f, 0f), -Vector3.UnitY, 0.2f, 10f, Ground, QueryTriggerInteraction.Ignore));

        switch (change)
        {
            case Change.Added: target.Enabled = false; scene.StaticBox("Late", Vector3.Zero, Vector3.One, TestLayers.Ground); break;
            case Change.Disabled: target.Enabled = false; break;
            case Change.Destroyed: scene.Runtime.Destroy(target.SceneObject); break;
            case Change.MadeTrigger: target.IsTrigger = true; break;
            case Change.Grown: target.Size = new Vector3(1f, 3.5f, 1f); break;
            case Change.LayerChanged: target.SceneObject.Layer = Other; break;
            case Change.BodyAdded: target.SceneObject.AddComponent<RigidBody>().IsKinematic = true; break;
        }

        foreach (int kind in new[] { 0, 1, 2, 3 })
        {
            var origin = kind == 2 ? Vector3.Zero : new Vector3(0f, 3f, 0f);
            var (played, jitter) = Both(scene.World, kind, origin, -Vector3.UnitY, 0.2f, 10f, Ground, QueryTriggerInteraction.Ignore);
            Assert.Equal(jitter, played);
            var parts = played.Split(' ');
            Assert.Equal(expected, parts[0] == "none" ? "" : parts[0]);
            // The grown box is met 1.25 sooner: its old shape must be gone.
            if (change == Change.Grown && kind is 0 or 1) Assert.Equal(3f - 1.75f - 0.2f, float.Parse(parts[1]), 3);
        }
    }
}
