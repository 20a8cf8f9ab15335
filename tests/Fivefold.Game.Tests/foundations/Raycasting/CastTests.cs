/*
 * Checks ray and sphere casts whose end points can hang on parent transforms, along with
 * PositionRelative, which converts a point between world space and its parent's frame. Points are
 * given in world space and then follow their parent's position, rotation and scale. Tests that
 * query physics place boxes, tick the runtime once and cast; the others only read the geometry. A
 * cast without a parent must be given its runtime before it queries.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Foundations.Raycasting;

namespace Fivefold.Game.Tests.Foundations.Raycasting;

public sealed class CastTests
{
    readonly Runtime runtime = new(1);

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    Transform Object(Vector3 position, float scale = 1f)
    {
        var o = runtime.CreateObject("Parent");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        return o.Transform;
    }

    /// <summary>
    /// Boxes are on the Ground layer unless a test says otherwise, which the layer filter test
    /// relies on.
    /// </summary>
    BoxCollider Box(Vector3 centre, Vector3 size, int layer = GameLayers.Ground)
    {
        var o = runtime.CreateObject("Box");
        o.Layer = layer;
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static TheoryData<bool> Kinds => new() { false, true };

    /// <summary>
    /// In this form the second vector is the end point. The constructors that also take a distance
    /// read it as a direction.
    /// </summary>
    static Cast Build(bool sphere, Vector3 origin, Vector3 end, Transform? parentOrigin, Transform? parentEnd) =>
        sphere ? new SphereCast(origin, end, 0.1f, parentOrigin, parentEnd) : new RayCast(origin, end, parentOrigin, parentEnd);

    /// <summary>A cast with no parent queries the game it is given.</summary>
    T InGame<T>(T cast) where T : Cast
    {
        cast.setRuntime(runtime);
        return cast;
    }

    /// <summary>
    /// The parent stands at (1, 0, 0), so the segment runs from 1 to 4 units ahead of it. A quarter
    /// turn about Y carries +Z to +X, which puts the ends at (2, 0, 0) and (5, 0, 0) and swaps the
    /// box ahead for the one on the right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void AttachedCast_TurnsWithItsParent_AndQueriesAlongTheTurnedSegment(bool sphere)
    {
        var parent = Object(new Vector3(1f, 0f, 0f));
        var cast = Build(sphere, new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 4f), parent, parent);
        var ahead = Box(new Vector3(1f, 0f, 3f), Vector3.One);
        var right = Box(new Vector3(4f, 0f, 0f), Vector3.One);
        runtime.Tick(0.02f);

        Assert.True(cast.CastRay(out var hit, Layers.AllLayers));
        Assert.Same(ahead, hit.Collider);

        parent.Rotation = Mathx.AngleAxis(90f, Vector3.UnitY);
        AssertNear(new Vector3(2f, 0f, 0f), cast.GetOrigin());
        AssertNear(new Vector3(5f, 0f, 0f), cast.getEnd());
        // No tick follows the turn, so the cast has to read the parent's rotation when it is
        // asked.
        Assert.True(cast.CastRay(out hit, Layers.AllLayers));
        Assert.Same(right, hit.Collider);
        Assert.Single(cast.castRayAll(Layers.AllLayers));
    }

    [Fact]
    public void Casts_FilterByLayerAndIgnoreTriggersByDefault()
    {
        // Three boxes lie on the ray: a trigger, a solid one on Default and one on Ground. The
        // Ground mask skips the first two, and the hit is at 6 − 0.5 = 5.5, the near face.
        var cast = InGame(new RayCast(Vector3.Zero, Vector3.UnitZ, 10f));
        Box(new Vector3(0f, 0f, 2f), Vector3.One, Layers.Default).IsTrigger = true;
        Box(new Vector3(0f, 0f, 4f), Vector3.One, Layers.Default);
        var ground = Box(new Vector3(0f, 0f, 6f), Vector3.One);
        runtime.Tick(0.02f);

        Assert.True(cast.CastRay(out var hit, 1 << GameLayers.Ground));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 3);
        // All layers give two hits because the trigger is left out unless the call asks for it.
        Assert.Equal(2, cast.castRayAll(Layers.AllLayers).Length);
        Assert.Equal(3, cast.castRayAll(Layers.AllLayers, QueryTriggerInteraction.Collide).Length);
    }

    /// <summary>
    /// The box's near face is at 5.5. A sphere of radius 0.3 whose centre travels 5 reaches only
    /// 5.3, while one that travels 5.3 reaches 5.6 and touches the box.
    /// </summary>
    [Fact]
    public void Query_StopsAtTheSegmentsEnd()
    {
        Box(new Vector3(0f, 0f, 6f), Vector3.One);
        runtime.Tick(0.02f);
        Assert.False(InGame(new SphereCast(Vector3.Zero, Vector3.UnitZ, 5f, 0.3f)).CastRay(out _, Layers.AllLayers));
        Assert.True(InGame(new SphereCast(Vector3.Zero, Vector3.UnitZ, 5.3f, 0.3f)).CastRay(out _, Layers.AllLayers));
    }

    [Fact]
    public void SetParentOrigin_KeepsTheWorldOrigin_ThenFollowsTheNewParent()
    {
        var first = Object(new Vector3(0f, 2f, 0f));
        var second = Object(new Vector3(5f, 0f, 0f));
        var cast = new RayCast(new Vector3(1f, 2f, 0f), new Vector3(1f, 2f, 3f), first, first);
        // Only the origin changes parent, and its local position is worked out again so that the
        // world point stays put. The end still follows the first parent, so the two moves below
        // shift the ends separately.
        cast.setParentOrigin(second);
        AssertNear(new Vector3(1f, 2f, 0f), cast.GetOrigin());

        second.Position += Vector3.UnitX;
        first.Position += Vector3.UnitY;
        AssertNear(new Vector3(2f, 2f, 0f), cast.GetOrigin());
        AssertNear(new Vector3(1f, 3f, 3f), cast.getEnd());
    }

    /// <summary>
    /// The radius is given in world units and kept relative to the parent's scale: 0.5 at scale 2
    /// is 0.25 locally, which becomes 1 at scale 4. Without a parent it is returned as set.
    /// </summary>
    [Fact]
    public void SphereRadius_ScalesWithTheOriginParent()
    {
        var parent = Object(Vector3.Zero, scale: 2f);
        var cast = new SphereCast(Vector3.Zero, Vector3.UnitZ, 1f, 0.5f, parent, parent);
        Assert.Equal(0.5f, cast.GetRadius(), 5);
        parent.LocalScale = new Vector3(4f);
        Assert.Equal(1f, cast.GetRadius(), 5);

        var loose = new SphereCast(Vector3.Zero, Vector3.UnitZ, 1f, 0.5f);
        loose.setRadius(0.7f);
        Assert.Equal(0.7f, loose.GetRadius());
    }

    [Fact]
    public void SetDistance_MovesTheEndAlongTheCurrentDirection()
    {
        var cast = new RayCast(Vector3.Zero, new Vector3(0f, 0f, 10f));
        cast.setDistance(3f);
        AssertNear(new Vector3(0f, 0f, 3f), cast.getEnd());
        Assert.Equal(3f, cast.GetDistance(), 5);
        // The direction is the whole vector from origin to end, not a unit vector, so its length
        // equals the distance.
        AssertNear(new Vector3(0f, 0f, 3f), cast.GetDirection());
    }

    /// <summary>
    /// A direction as short as 1e-6 counts as zero. The end must then equal the origin exactly,
    /// whatever distance was asked for, and the query must report no hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1e-6f, 0f)]
    public void ZeroDirection_PutsTheEndOnTheOrigin(float x, float y, float z)
    {
        var origin = new Vector3(1f, 2f, 3f);
        var cast = InGame(new SphereCast(origin, new Vector3(x, y, z), 5f, 0.2f));
        Assert.Equal(origin, cast.getEnd());
        Assert.Equal(0f, cast.GetDistance());
        Assert.False(cast.CastRay(out _, Layers.AllLayers));
    }

    /// <summary>
    /// With the parent at height 1 and scale 2, the world point (2, 1, 0) is (1, 0, 0) locally, and
    /// the local point (0, 0, 1) is (0, 1, 2) in the world.
    /// </summary>
    [Fact]
    public void PositionRelative_ConvertsBetweenWorldAndItsParentsFrame()
    {
        var parent = Object(new Vector3(0f, 1f, 0f), scale: 2f);
        var p = new PositionRelative(new Vector3(2f, 1f, 0f), parent);
        AssertNear(new Vector3(1f, 0f, 0f), p.getLocalPosition());
        p.setLocalPosition(new Vector3(0f, 0f, 1f));
        AssertNear(new Vector3(0f, 1f, 2f), p.getWorldPosition());
        // Dropping the parent keeps the world position, so local and world are the same from here
        // on.
        p.setParent(null);
        AssertNear(new Vector3(0f, 1f, 2f), p.getLocalPosition());
        Assert.Null(p.getParent());
    }
}
