/*
 * Exercises the ray, sphere sweep and overlap queries of PhysicsWorld against small scenes of
 * static boxes. Run gives five query forms one shape of answer, a sorted list of collider names,
 * so the layer and trigger tests can be written once and repeated per form. Other tests check hit
 * details, starts inside a collider, buffer limits and allocation, closest points and picking.
 * Scenes are stepped once after they are built, and some tests then change them without a step to
 * see that queries follow at once.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class QueryTests
{
    public enum Query { Raycast, RaycastNonAlloc, SphereCast, SphereCastNonAlloc, OverlapSphere }

    /// <summary>Runs one query straight down from (x, 5, 0) (or a sphere around (x, 0, 0)) and names what it found.</summary>
    static List<string> Run(PhysicsWorld world, Query query, float x, int mask, QueryTriggerInteraction triggers)
    {
        var origin = new Vector3(x, 5f, 0f);
        var found = new List<string>();
        // Eight entries are ample, since the scenes passed to Run place at most one box under a
        // given x.
        var hits = new RaycastHit[8];
        switch (query)
        {
            case Query.Raycast:
                if (world.Raycast(origin, -Vector3.UnitY, out var hit, 10f, mask, triggers)) found.Add(hit.Collider!.Name);
                break;
            case Query.RaycastNonAlloc:
                // The query runs once, in the loop's initialiser, and its count minus one is the
                // last filled entry. With no hits the loop starts at -1 and reads nothing.
                for (int i = world.RaycastNonAlloc(origin, -Vector3.UnitY, hits, 10f, mask, triggers) - 1; i >= 0; i--) found.Add(hits[i].Collider!.Name);
                break;
            case Query.SphereCast:
                if (world.SphereCast(origin, 0.2f, -Vector3.UnitY, out hit, 10f, mask, triggers)) found.Add(hit.Collider!.Name);
                break;
            case Query.SphereCastNonAlloc:
                for (int i = world.SphereCastNonAlloc(origin, 0.2f, -Vector3.UnitY, hits, 10f, mask, triggers) - 1; i >= 0; i--) found.Add(hits[i].Collider!.Name);
                break;
            default:
                var colliders = new Collider?[8];
                // An overlap has no direction, so the sphere is placed at the height of the boxes'
                // centres instead of above them.
                for (int i = world.OverlapSphereNonAlloc(new Vector3(x, 0f, 0f), 0.2f, colliders, mask, triggers) - 1; i >= 0; i--) found.Add(colliders[i]!.Name);
                break;
        }
        // Sorting keeps the comparisons independent of the order in which a query reports its
        // hits.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Four unit boxes stand 3 apart, each on its own layer, and the last is a trigger. The box at
    /// x = 3 spans 2.5 to 3.5, so a query of radius 0.2 at 0, 3, 6 or 9 can meet one box only, and
    /// an empty answer means the mask or trigger choice left it out.
    /// </summary>
    static PhysicsScene LayeredScene()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Ground", new Vector3(0f, 0f, 0f), Vector3.One, TestLayers.Ground);
        scene.StaticBox("Core", new Vector3(3f, 0f, 0f), Vector3.One, TestLayers.HandCore);
        scene.StaticBox("Hidden", new Vector3(6f, 0f, 0f), Vector3.One, Layers.IgnoreRaycast);
        scene.StaticBox("Zone", new Vector3(9f, 0f, 0f), Vector3.One, Layers.Default, trigger: true);
        scene.Step();
        return scene;
    }

    public static TheoryData<Query> Queries => new() { Query.Raycast, Query.RaycastNonAlloc, Query.SphereCast, Query.SphereCastNonAlloc, Query.OverlapSphere };

    [Theory]
    [MemberData(nameof(Queries))]
    public void LayerMask_SelectsLayers_AndTheDefaultMaskLeavesOutIgnoreRaycast(Query query)
    {
        var scene = LayeredScene();
        var w = scene.World;
        int ground = TestLayers.Table.GetMask("Ground");
        Assert.Equal(new[] { "Ground" }, Run(w, query, 0f, ground, QueryTriggerInteraction.Ignore));
        Assert.Empty(Run(w, query, 3f, ground, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "Core" }, Run(w, query, 3f, TestLayers.Table.GetMask("Hand/Core", "Ground"), QueryTriggerInteraction.Ignore));
        // The same box is found with AllLayers on the next line, which shows that the default mask
        // alone hides it here.
        Assert.Empty(Run(w, query, 6f, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "Hidden" }, Run(w, query, 6f, Layers.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void QueryForALayerNoColliderHasYet_FindsWhatMovesOrComesOntoItAtOnce(Query query)
    {
        const int Empty = 12;
        var scene = LayeredScene();
        var w = scene.World;
        int empty = 1 << Empty;
        // Querying the layer while nothing is on it comes first on purpose: an empty result
        // remembered from this call would make the later ones fail.
        Assert.Empty(Run(w, query, 3f, empty, QueryTriggerInteraction.Ignore));

        // No step in between: the query must see the layer change and the new collider at once.
        var core = scene.World.Runtime.FindObjectsOfType<BoxCollider>().First(b => b.Name == "Core").SceneObject;
        core.Layer = Empty;
        Assert.Equal(new[] { "Core" }, Run(w, query, 3f, empty, QueryTriggerInteraction.Ignore));
        // A collider created after the last step, on a layer that has had none in this scene, must
        // be found as well.
        scene.StaticBox("Late", new Vector3(12f, 0f, 0f), Vector3.One, TestLayers.Ragdoll);
        Assert.Equal(new[] { "Late" }, Run(w, query, 12f, 1 << TestLayers.Ragdoll, QueryTriggerInteraction.Ignore));
        // Moving the box back must also take it off the layer it leaves, not only add it to the
        // one it joins.
        core.Layer = TestLayers.HandCore;
        Assert.Empty(Run(w, query, 3f, empty, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void TriggerChoice_IgnoreCollideOrTheGlobalSetting(Query query)
    {
        var scene = LayeredScene();
        var w = scene.World;
        Assert.Empty(Run(w, query, 9f, Layers.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(new[] { "Zone" }, Run(w, query, 9f, Layers.AllLayers, QueryTriggerInteraction.Collide));
        // UseGlobal follows QueriesHitTriggers, which is on in a new world. Once it is switched
        // off below, UseGlobal skips the zone while an explicit Collide still finds it.
        Assert.Equal(new[] { "Zone" }, Run(w, query, 9f, Layers.AllLayers, QueryTriggerInteraction.UseGlobal));
        w.QueriesHitTriggers = false;
        Assert.Empty(Run(w, query, 9f, Layers.AllLayers, QueryTriggerInteraction.UseGlobal));
        Assert.Equal(new[] { "Zone" }, Run(w, query, 9f, Layers.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Hits_CarryPointNormalDistanceColliderAndBody()
    {
        var scene = new PhysicsScene();
        var floor = scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(5f, 3f, 0f));
        // Without gravity the ball stays at (5, 3, 0) during the step, which the sideways ray
        // below relies on.
        ball.UseGravity = false;
        scene.Step();

        // The direction has length 2, yet the distance must be 4, the world distance from y = 4 to
        // the floor at 0 and not a multiple of the direction.
        Assert.True(scene.World.Raycast(new Vector3(0f, 4f, 0f), new Vector3(0f, -2f, 0f), out var ray));
        Assert.Equal(4f, ray.Distance, 4);
        Assert.True(Vector3.Distance(Vector3.Zero, ray.Point) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, ray.Normal) < 1e-4f);
        Assert.Same(floor, ray.Collider);
        // The floor has a collider but no RigidBody component, so the hit carries no body.
        Assert.Null(ray.RigidBody);

        Assert.True(scene.World.SphereCast(new Vector3(0f, 4f, 0f), 0.5f, -Vector3.UnitY, out var sweep));
        // A sweep's distance is how far the sphere's centre travels: 4 less the radius 0.5 is 3.5.
        // The tolerance is wider than for the ray.
        Assert.Equal(3.5f, sweep.Distance, 2);
        Assert.True(Vector3.Distance(Vector3.Zero, sweep.Point) < 0.02f, sweep.Point.ToString());
        Assert.True(Vector3.Dot(Vector3.UnitY, sweep.Normal) > 0.999f, sweep.Normal.ToString());

        Assert.True(scene.World.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitX, out var side));
        Assert.Same(ball, side.RigidBody);
        // The ball's centre is 5 away and its radius is 0.5, so the ray enters it at 4.5.
        Assert.Equal(4.5f, side.Distance, 3);
        Assert.True(Vector3.Dot(-Vector3.UnitX, side.Normal) > 0.999f);
    }

    [Fact]
    public void QueriesStartingInsideACollider_DoNotReportIt_ExceptTheSweepOverlapForm()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Core", Vector3.Zero, new Vector3(2f, 2f, 2f), TestLayers.HandCore);
        scene.StaticBox("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        scene.Step();
        // The ray starts at the centre of Core, which reaches 1 to each side, and must pass on to
        // the wall.
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Wall", hit.Collider!.Name);
        var hits = new RaycastHit[4];
        Assert.Equal(1, scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, hits, 10f));
        Assert.True(scene.World.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, out hit));
        Assert.Equal("Wall", hit.Collider!.Name);
        // The buffer form of the sweep differs from the single-hit form: it also reports the
        // collider it starts in, so Core and Wall make two.
        Assert.Equal(2, scene.World.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitX, hits, 10f));
        // Core may be in either entry, so it is picked by name. An overlap at the start has
        // distance 0 and a normal straight against the sweep direction.
        var core = hits[0].Collider!.Name == "Core" ? hits[0] : hits[1];
        Assert.Equal(0f, core.Distance);
        Assert.Equal(-Vector3.UnitX, core.Normal);
    }

    /// <summary>
    /// The start is 1 above the floor and outside it, so the sweep has no starting overlap to
    /// report. A zero direction must give no hit even with a length of 3.
    /// </summary>
    [Fact]
    public void ZeroLengthOrZeroDirectionQueries_HitNothing()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Step();
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Zero, out _));
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out _, 0f));
        Assert.False(scene.World.SphereCast(new Vector3(0f, 1f, 0f), 0.2f, Vector3.Zero, out _, 3f));
        Assert.Equal(0, scene.World.SphereCastNonAlloc(new Vector3(0f, 1f, 0f), 0.2f, Vector3.Zero, new RaycastHit[4], 3f));
    }

    [Fact]
    public void SphereSweeps_ScaleWithTheirParent()
    {
        // A sweep defined in a hand's frame: origin, length and radius are multiples of the hand's scale.
        var scene = new PhysicsScene();
        // The ledge spans x from 0.8 to 1.0 and y from -1.6 to -1.4. At scale 1 the sweep has
        // radius 0.5 and cannot reach x = 0.8; at scale 2 the radius is 1 and the path runs down
        // to y = -2, so it touches.
        scene.StaticBox("Ledge", new Vector3(0.9f, -1.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f), TestLayers.Ground);
        var hand = scene.Object("Hand", Vector3.Zero);
        var finger = scene.Object("Finger", new Vector3(0f, 0f, 0f), hand.Transform);
        var child = finger.AddComponent<SphereCollider>();
        child.Radius = 0.25f;
        child.IsTrigger = true;
        scene.Step();

        bool Sweep(out RaycastHit hit)
        {
            var t = hand.Transform;
            var origin = t.TransformPoint(Vector3.Zero);
            var end = t.TransformPoint(new Vector3(0f, -1f, 0f));
            float radius = 0.5f * t.LossyScale.Z;
            // The direction is left unnormalised, with length 1 or 2 depending on the scale, and
            // the reach is passed separately as the distance.
            return scene.World.SphereCast(origin, radius, end - origin, out hit, Vector3.Distance(origin, end), TestLayers.Table.GetMask("Ground"));
        }

        Assert.False(Sweep(out _));
        hand.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        scene.Step();
        Assert.True(Sweep(out var hit));
        Assert.Equal("Ledge", hit.Collider!.Name);
        // The child collider grew with the hand as well.
        Assert.Equal(0.5f, child.WorldRadius, 5);
        var inside = new Collider?[2];
        // The point at 0.45 lies outside the child's first radius of 0.25 but inside the grown
        // 0.5. The child is a trigger, so this also needs the default arguments to include
        // triggers.
        Assert.Equal(1, scene.World.OverlapSphereNonAlloc(new Vector3(0.45f, 0f, 0f), 0.01f, inside));
    }

    [Fact]
    public void BufferQueries_FillAtMostTheBuffer_LeaveTheRestEmpty_AndAllocateNothing()
    {
        var scene = new PhysicsScene();
        // Sixty boxes in rows of eight cover 0 to 2.1 on both axes. The radius 5 queries reach
        // them all, ten more than the buffers of 50 can hold.
        for (int i = 0; i < 60; i++)
            scene.StaticBox($"Enemy{i}", new Vector3((i % 8) * 0.3f, 0f, (i / 8) * 0.3f), new Vector3(0.2f, 0.2f, 0.2f));
        scene.Step();
        var w = scene.World;
        var slots = new Collider?[50];
        var hits = new RaycastHit[50];
        Assert.Equal(50, w.OverlapSphereNonAlloc(new Vector3(1f, 0f, 1f), 5f, slots));
        // Fifty distinct entries show that no collider was reported twice to fill the buffer.
        Assert.Equal(50, slots.Distinct().Count());
        Assert.Equal(50, w.SphereCastNonAlloc(new Vector3(1f, 5f, 1f), 5f, -Vector3.UnitY, hits, 10f));
        Assert.Equal(50, hits.Select(h => h.Collider).Distinct().Count());

        var few = new Collider?[50];
        // Enemy0 reaches 0.1 from the origin and its neighbours begin at 0.2, so a radius of 0.05
        // meets it alone.
        int n = w.OverlapSphereNonAlloc(Vector3.Zero, 0.05f, few);
        Assert.Equal(1, n);
        Assert.All(few.Skip(n), Assert.Null);
        var fewHits = new RaycastHit[50];
        n = w.SphereCastNonAlloc(new Vector3(0f, 5f, 0f), 0.05f, -Vector3.UnitY, fewHits, 10f);
        Assert.Equal(1, n);
        Assert.All(fewHits.Skip(n), h => Assert.Null(h.Collider));

        // The first passes may allocate once (lazy statics, tier-up); measure the steady ones.
        long before = 0;
        for (int i = 0; i < 40; i++)
        {
            // Rounds 0 to 19 warm up, and the bytes allocated by rounds 20 to 39 are what must be
            // zero.
            if (i == 20) before = GC.GetAllocatedBytesForCurrentThread();
            w.OverlapSphereNonAlloc(new Vector3(1f, 0f, 1f), 5f, slots);
            w.SphereCastNonAlloc(new Vector3(1f, 5f, 1f), 5f, -Vector3.UnitY, hits, 10f);
            w.RaycastNonAlloc(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits, 10f);
            w.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
            w.SphereCast(new Vector3(0f, 5f, 0f), 0.1f, -Vector3.UnitY, out _, 10f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AQueryMeetingMoreShapesThanAnyBefore_AllocatesNothing()
    {
        // A row of boxes: a ray along it meets every one of them in the tree.
        var scene = new PhysicsScene();
        for (int i = 0; i < 200; i++)
            scene.StaticBox($"Box{i}", new Vector3(i * 0.5f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        scene.Step();
        var w = scene.World;
        var hits = new RaycastHit[4];
        var slots = new Collider?[4];
        // Warmed up on queries that meet one box only.
        for (int i = 0; i < 20; i++)
        {
            // Both warm-up queries meet Box0 alone, so working storage that grew with the number
            // of shapes met would have to grow inside the measured part.
            w.RaycastNonAlloc(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits, 10f);
            w.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, slots);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The boxes run from x = 0 to 99.5. The ray covers -1 to 199 and the sphere below -10 to
        // 110, so both meet 200 boxes and still return the buffer's 4.
        int along = w.RaycastNonAlloc(new Vector3(-1f, 0f, 0f), Vector3.UnitX, hits, 200f);
        int around = w.OverlapSphereNonAlloc(new Vector3(50f, 0f, 0f), 60f, slots);
        // Taken before the assertions, whose own allocations would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, along);
        Assert.Equal(4, around);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ArrayQueries_ReturnExactlyTheirHits_NothingFromEarlierQueries_AndAllocateOnlyTheResult()
    {
        // Many colliders: the array forms must not pay for a buffer sized to the whole world.
        var scene = new PhysicsScene();
        for (int i = 0; i < 300; i++)
            scene.StaticBox($"Box{i}", new Vector3(i % 20 * 0.5f, 0f, i / 20 * 0.5f), new Vector3(0.2f, 0.2f, 0.2f));
        scene.Step();
        var w = scene.World;
        // Sorted names let two answers be compared as sets, whatever order the queries use.
        static string[] Names(IEnumerable<Collider?> cs) => cs.Select(c => c!.Name).Order(StringComparer.Ordinal).ToArray();

        var wide = w.SphereCastAll(new Vector3(2f, 5f, 2f), 1f, -Vector3.UnitY, 10f);
        // Larger than the 300 boxes, so the buffer form cannot cut off hits and serves as the
        // reference for the array form.
        var buffer = new RaycastHit[400];
        int n = w.SphereCastNonAlloc(new Vector3(2f, 5f, 2f), 1f, -Vector3.UnitY, buffer, 10f);
        Assert.True(wide.Length > 4);
        Assert.Equal(Names(buffer.Take(n).Select(h => h.Collider)), Names(wide.Select(h => h.Collider)));

        // A narrower query right after returns only its own hit.
        var one = w.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f);
        Assert.Equal(new[] { "Box0" }, Names(one.Select(h => h.Collider)));
        // The grid starts at z = 0, so this sweep at z = -5 misses it. The result must be an empty
        // array, without hits left from the wider query.
        Assert.Empty(w.SphereCastAll(new Vector3(0f, 5f, -5f), 0.1f, -Vector3.UnitY, 10f));
        var around = w.OverlapSphere(new Vector3(0f, 0f, 0f), 0.3f);
        Assert.Equal(new[] { "Box0" }, Names(around));
        Assert.True(w.OverlapSphere(new Vector3(2f, 0f, 2f), 1f).Length > 4);

        // One hit: the result array (header and one 40-byte hit) is all a call may cost.
        long before = 0;
        for (int i = 0; i < 40; i++)
        {
            if (i == 20) before = GC.GetAllocatedBytesForCurrentThread();
            w.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f);
            w.SphereCastAll(new Vector3(0f, 5f, 0f), 0.05f, -Vector3.UnitY, 10f);
            w.OverlapSphere(Vector3.Zero, 0.05f);
        }
        // Twenty measured rounds of three calls at no more than 80 bytes each allow 4800 bytes. A
        // one-hit array takes about 64 on a 64-bit runtime: 24 for the header and 40 for the hit.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before <= 20 * 3 * 80, $"{GC.GetAllocatedBytesForCurrentThread() - before} bytes");
    }

    [Fact]
    public void ClosestPoint_IsOnTheSurface_OrThePointItselfInside()
    {
        var scene = new PhysicsScene();
        var box = scene.StaticBox("Enemy", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        scene.Step();
        // The box spans -1 to 1 in x and 0 to 2 in y, so only x is clamped and the answer is (1,
        // 1.5, 0).
        var p = box.ClosestPoint(new Vector3(5f, 1.5f, 0f));
        Assert.True(Vector3.Distance(new Vector3(1f, 1.5f, 0f), p) < 1e-3f, p.ToString());
        var inside = new Vector3(0.2f, 1.1f, -0.3f);
        // A point inside must come back unchanged, hence the exact comparison.
        Assert.Equal(inside, scene.World.ClosestPoint(inside, box));
    }

    [Fact]
    public void Picker_ReturnsTheObjectUnderTheRay()
    {
        var scene = new PhysicsScene();
        var button = scene.StaticBox("Button", new Vector3(0f, 0f, 5f), Vector3.One);
        scene.Step();
        IWorldPickerCheck(new PhysicsPicker(scene.World), button);
    }

    /// <summary>
    /// Takes the picker through its interface, as input code would see it. The button is found
    /// along +Z, while a ray the other way or a mask of the ground layer alone gives null, since
    /// the button is on the default layer.
    /// </summary>
    static void IWorldPickerCheck(Fivefold.Engine.Input.IWorldPicker picker, Collider target)
    {
        Assert.Same(target.SceneObject, picker.Pick(new Fivefold.Engine.Maths.Ray(Vector3.Zero, Vector3.UnitZ), 100f, Layers.AllLayers));
        Assert.Null(picker.Pick(new Fivefold.Engine.Maths.Ray(Vector3.Zero, -Vector3.UnitZ), 100f, Layers.AllLayers));
        Assert.Null(picker.Pick(new Fivefold.Engine.Maths.Ray(Vector3.Zero, Vector3.UnitZ), 100f, TestLayers.Table.GetMask("Ground")));
    }
}

/// <summary>
/// Checks that bad numbers make a query report nothing and log an error instead of throwing.
/// </summary>
public sealed class QueryInputTests
{
    [Fact]
    public void NaNOrNegativeQueryInput_IsRefusedWithAnError()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        scene.Step();
        // Capture has to begin before the queries, because the text asserted below is built from
        // the messages it gathers.
        using var log = new LogCapture(scene.Runtime);
        Assert.False(scene.World.Raycast(new Vector3(float.NaN, 1f, 0f), -Vector3.UnitY, out _));
        Assert.False(scene.World.SphereCast(new Vector3(0f, 1f, 0f), -1f, -Vector3.UnitY, out _));
        Assert.Equal(0, scene.World.OverlapSphereNonAlloc(Vector3.Zero, float.NaN, new Collider?[4]));
        // The log must name the query that was refused, so a caller can find the bad call.
        Assert.Contains("Raycast", log.Text);
        Assert.Contains("SphereCast", log.Text);
        Assert.Contains("OverlapSphereNonAlloc", log.Text);
    }
}
