/*
 * Tests the mesh on its own: boxes go into NavMesh.Build, and SamplePosition and CalculatePath are
 * asked about points whose answers follow from the geometry. Expected positions count on an agent
 * radius of 0.5 m, which pulls walkable edges in from walls and drops, and on the grid, which can
 * shift an edge by up to a cell. Slab and DistanceToWall also serve the agent tests, so a change
 * to either moves expectations there too.
 */
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Rendering;

namespace Fivefold.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>A slab whose top face is at y = <paramref name="top"/>, spanning x and z.</summary>
    internal static NavMeshSource Slab(float x0, float x1, float z0, float z1, float top = 0f, float thickness = 0.5f) =>
        NavMeshSource.Box(new Vector3((x0 + x1) / 2f, top - thickness / 2f, (z0 + z1) / 2f), new Vector3(x1 - x0, thickness, z1 - z0));

    /// <summary>A 20 × 20 floor with a 4 × 4 hole in the middle.</summary>
    static NavMesh FloorWithHole() => NavMesh.Build(
    [
        Slab(-10f, 10f, -10f, -2f), Slab(-10f, 10f, 2f, 10f),
        Slab(-10f, -2f, -2f, 2f), Slab(2f, 10f, -2f, 2f),
    ]);

    [Fact]
    public void NearestPoint_OnFloorWithHole_RespectsTheLimitAndFindsTheEdgeWithout()
    {
        var mesh = FloorWithHole();
        // The four slabs touch edge to edge and must merge into one connected surface.
        Assert.Equal(1, mesh.IslandCount);

        // The nearest walkable point is about 2.5 m from the hole's centre, beyond the limit of 1,
        // so the call fails and the hit it hands out is marked as no hit.
        Assert.False(mesh.SamplePosition(new Vector3(0f, 0f, 0f), out var none, 1f));
        Assert.False(none.Hit);

        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 0.5f), out var edge, float.PositiveInfinity));
        // The hole's edge at 2, pushed back by the 0.5 agent radius, to within a cell.
        Assert.InRange(edge.Distance, 2.5f - 0.5f - 0.01f, 2.5f + mesh.CellSize);
        Assert.Equal(0f, edge.Position.Y, 4);
        // The nearest edge may be on any side of the hole, so the larger of the two coordinates is
        // taken as the one measured across that edge.
        Assert.InRange(MathF.Abs(edge.Position.X) > MathF.Abs(edge.Position.Z) ? MathF.Abs(edge.Position.X) : MathF.Abs(edge.Position.Z), 2.4f, 2.5f + mesh.CellSize);

        Assert.True(mesh.SamplePosition(new Vector3(5f, 1f, 5f), out var above, 2f));
        Assert.Equal(new Vector3(5f, 0f, 5f), above.Position);
        Assert.Equal(1f, above.Distance, 4);
        // Reach counts height: the floor lies straight below, but 3 m away against a limit of 2.
        Assert.False(mesh.SamplePosition(new Vector3(5f, 3f, 5f), out _, 2f));
    }

    [Fact]
    public void NearestPoint_AskedAgainInTurns_AnswersEachQueryAsAFreshMeshWould()
    {
        // The mesh remembers its last answer; a change of point, of reach or of zero's sign must ask again.
        (Vector3 point, float reach)[] queries =
        [
            (new Vector3(5f, 1f, 5f), 2f), (new Vector3(5f, 1f, 5f), 2f), (new Vector3(5f, 1f, 5f), 0.5f),
            (new Vector3(-6f, 0.5f, 7f), 2f), (new Vector3(5f, 1f, 5f), 2f), (new Vector3(0f, 0f, 0f), 1f),
            (new Vector3(0f, 0f, 0f), float.PositiveInfinity), (new Vector3(-0f, 0f, 0f), float.PositiveInfinity),
            (new Vector3(5f, 1f, 5f), 0.5f),
        ];
        // One mesh is kept through the whole list, while each expected answer comes from a newly
        // built one that has nothing to remember. The list repeats a query at once, shortens its
        // reach so that a hit turns into a miss, and returns to earlier queries after others.
        var asked = FloorWithHole();
        foreach (var (point, reach) in queries)
        {
            bool found = asked.SamplePosition(point, out var hit, reach);
            bool expected = FloorWithHole().SamplePosition(point, out var fresh, reach);
            Assert.Equal(expected, found);
            // Compares the whole hit, for misses as well, so stale data left in the out value also
            // fails.
            Assert.Equal(fresh, hit);
        }
    }

    [Fact]
    public void NearestPoint_OnARamp_LiesOnTheSlopedSurface()
    {
        // A 30° ramp along +z rising from the floor, and the floor itself.
        var angle = 30f * MathF.PI / 180f;
        // A negative angle about x lifts the +z end. The box is 10 m long and centred at y = 2, so
        // its lower end dips beneath the floor.
        var ramp = NavMeshSource.Box(new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        var mesh = NavMesh.Build([Slab(-20f, 20f, -20f, 20f, 0f), ramp]);

        // Top face of the ramp: through the box centre raised by half the thickness along its normal.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        var upSlope = Vector3.Transform(Vector3.UnitZ, tilt);
        var onTop = new Vector3(0f, 2f, 0f) + normal * 0.1f;
        // Built backwards from the answer: pick a point on the top face, then lift it 0.8 m along
        // the normal. The nearest surface point must be the picked one. The floor is about 3 m
        // below, out of the 2 m reach, so it cannot win.
        var query = onTop + new Vector3(0.3f, 0f, 0f) + upSlope * 0.5f + normal * 0.8f;
        Assert.True(mesh.SamplePosition(query, out var hit, 2f));
        Assert.Equal(0.8f, hit.Distance, 2);
        Assert.Equal(0f, Vector3.Dot(hit.Position - onTop, normal), 2);
        Assert.True(Vector3.Distance(query - normal * 0.8f, hit.Position) < 0.01f, $"{hit.Position}");
    }

    [Fact]
    public void Path_AroundAWall_IsCompleteAndNeverCrossesIt()
    {
        var mesh = NavMesh.Build([Slab(-10f, 10f, -10f, 10f), NavMeshSource.Box(new Vector3(0f, 1.5f, 0f), new Vector3(12f, 3f, 1f))]);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Start, two corners to round the wall's end, and finish make four.
        Assert.True(path.Corners.Count >= 4, $"{path.Corners.Count} corners");
        Assert.Equal(new Vector3(0f, 0f, -5f), path.Corners[0]);
        Assert.Equal(new Vector3(0f, 0f, 5f), path.Corners[^1]);
        // Around one end of the wall (x = ±6 plus the radius): about 2 × hypot(6.5, 5).
        Assert.InRange(path.Length, 16f, 17.5f);
        // Checks points along each leg, not just corners, since two good corners can still be
        // joined by a line through the wall. A hundredth of a leg is under 10 cm here.
        for (int i = 1; i < path.Corners.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], t);
                Assert.True(DistanceToWall(p) > 0.45f, $"{p} is within the agent radius of the wall");
            }
    }

    /// <summary>Distance in x and z from the 12 × 1 wall centred at the origin.</summary>
    internal static float DistanceToWall(Vector3 p)
    {
        // The gap along each axis is clamped at 0, so a point beside a face counts the other axis
        // alone and a point inside gives 0. For x = 9, z = 4.5 the gaps are 3 and 4, and the
        // distance is 5.
        float dx = MathF.Max(MathF.Abs(p.X) - 6f, 0f), dz = MathF.Max(MathF.Abs(p.Z) - 0.5f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void Path_InOpenFloor_IsAStraightLine()
    {
        var mesh = NavMesh.Build([Slab(-10f, 10f, -10f, 10f)]);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-8f, 0f, -7f), new Vector3(8f, 0f, 6f), path));
        // Just start and end: crossing from polygon to polygon must not add corners.
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Path_ToAnUnreachablePlatform_GoesAsNearAsTheMeshAllows()
    {
        // A 3 m high block: its top is walkable but cannot be climbed onto.
        var mesh = NavMesh.Build([Slab(-10f, 10f, -10f, 10f), Slab(4f, 9f, -3f, 3f, top: 3f, thickness: 3f)]);
        Assert.Equal(2, mesh.IslandCount);
        var path = new NavMeshPath();
        // A partial path still returns true, so callers have to read Status to learn whether the
        // target was reached.
        Assert.True(mesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(6.5f, 3f, 0f), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.Equal(0f, end.Y, 3);
        // The floor stops half a metre short of the block's face at x = 4.
        Assert.InRange(end.X, 3.5f - mesh.CellSize - 0.01f, 3.5f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.38f, true)]
    [InlineData(0.6f, false)]
    public void Steps_UpToTheStepHeight_AreWalked(float step, bool joined)
    {
        // The slabs meet at x = 0 and differ in height by the step. The cases place the climbing
        // limit between 0.38 and 0.6 m.
        var mesh = NavMesh.Build([Slab(-10f, 0f, -5f, 5f), Slab(0f, 10f, -5f, 5f, top: step)]);
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(8f, step, 0f), path);
        Assert.Equal(joined ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
        // The island count shows that the step is joined or split in the mesh itself, not by the
        // path search.
        Assert.Equal(joined ? 1 : 2, mesh.IslandCount);
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void Slopes_UpToFortyFiveDegrees_AreWalkable(float degrees, bool walkable)
    {
        var angle = degrees * MathF.PI / 180f;
        var ramp = NavMeshSource.Box(new Vector3(0f, 0f, 0f), new Vector3(6f, 0.2f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
        var mesh = NavMesh.Build([ramp]);
        // The top face passes about 0.15 m from the origin, within the 0.5 reach in both cases, so
        // a miss means the slope was rejected.
        Assert.Equal(walkable, mesh.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.5f));
    }

    [Fact]
    public void LowCeiling_LeavesNoHeadRoom()
    {
        // A slab hovering 1 m above the floor: too low for a 2 m agent beneath it.
        var mesh = NavMesh.Build([Slab(-10f, 10f, -10f, 10f), Slab(-3f, 3f, -3f, 3f, top: 1.2f, thickness: 0.2f)]);
        Assert.True(mesh.SamplePosition(new Vector3(0f, 0f, 0f), out var hit, float.PositiveInfinity));
        // Either answer is right: the slab's own top at y = 1.2, or floor outside its footprint, 3
        // m plus the 0.5 radius with 0.1 of slack. A point on the floor beneath the slab fails.
        Assert.True(hit.Position.Y > 1f || MathF.Abs(hit.Position.X) >= 3.4f || MathF.Abs(hit.Position.Z) >= 3.4f, $"{hit.Position}");
    }

    [Fact]
    public void EmptyGeometry_GivesAMeshWithNothingToFind()
    {
        var mesh = NavMesh.Build([]);
        Assert.Equal(0, mesh.PolygonCount);
        // Unlimited reach rules out distance as the reason for the miss.
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, float.PositiveInfinity));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
    }

    [Fact]
    public void DrawDebug_RecordsTheOutlinesOnlyWhileDebugDrawingIsOn()
    {
        var runtime = new Runtime(1);
        var render = runtime.GetOrAddSystem<RenderWorld>();
        var mesh = FloorWithHole();
        mesh.DrawDebug(DebugDraw.Of(runtime), Color.Cyan);
        // Lines drawn while the switch is off are dropped, not stored for later, which is why the
        // count below starts from zero.
        Assert.Equal(0, render.DebugShapes.LineCount);
        render.DebugDrawingEnabled = true;
        mesh.DrawDebug(DebugDraw.Of(runtime), Color.Cyan, duration: 1f);
        // Four edges per polygon; an edge shared by two polygons is recorded for both.
        Assert.Equal(mesh.PolygonCount * 4, render.DebugShapes.LineCount);
        for (int i = 0; i < render.DebugShapes.LineCount; i++) Assert.Equal(0f, render.DebugShapes.GetLine(i).From.Y, 4);
    }
}
