/*
 * Checks how a course is laid out from segments, both by calling `CourseLayout.Lay` directly and
 * by building scenes from JSON whose course component does the work. The direct tests compare the
 * returned blocks, end point and heading with values worked out by trigonometry. The scene tests
 * run one frame first, then look at colliders, raycasts and closest points. They share one corner
 * order: 0 and 1 are the near top edge, 2 and 3 the far top edge, and 4 to 7 lie beneath 0 to 3.
 */
using System.Numerics;
using Fivefold.Content;
using Fivefold.Content.Course;
using Fivefold.Engine.Content;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;

namespace Fivefold.Game.Tests.Level;

/// <summary>A course laid out from segments: where each piece ends, and that the pieces meet without overlapping.</summary>
public sealed class CourseLayoutTests
{
    /// <summary>
    /// Climb per unit of length at 20°, about 0.364. A segment's length is measured along the
    /// ground, so a slope 3 long ends 3 × 0.364 = 1.09 higher and still 3 further on.
    /// </summary>
    static readonly float Tan20 = MathF.Tan(20f * MathF.PI / 180f);
    /// <summary>
    /// Sine and cosine of 45° alike, about 0.707: a 90° turn runs straight along half its angle, so
    /// one of length 4 ends at x = z = 2.83.
    /// </summary>
    static readonly float Sin45 = MathF.Sqrt(0.5f);

    /// <summary>
    /// Gap, rise and shift move a block's start, not its length: after 2 units, a gap of 1.5 starts
    /// the next block at z 3.5 and its length of 3 ends it at 6.5. A turn changes the heading for
    /// what follows, so after -90° a segment of length 2 adds -2 to x and nothing to z.
    /// </summary>
    public static TheoryData<string, CourseSegment[], Vector3, Vector3, float> Layouts => new()
    {
        // case, segments, near top centre of the last block, end of the layout, end heading
        { "flat", [new() { length = 10 }], Vector3.Zero, new(0, 0, 10), 0f },
        { "slope up 20°", [new() { length = 2 }, new() { length = 3, slope = 20 }], new(0, 0, 2), new(0, 3 * Tan20, 5), 0f },
        { "slope down", [new() { length = 4, slope = -20 }], Vector3.Zero, new(0, -4 * Tan20, 4), 0f },
        { "gap and wall", [new() { length = 2 }, new() { length = 3, gap = 1.5f, rise = 1.25f }], new(0, 1.25f, 3.5f), new(0, 1.25f, 6.5f), 0f },
        { "jog to the right", [new() { length = 2 }, new() { length = 4, shift = 3 }], new(3, 0, 2), new(3, 0, 6), 0f },
        { "turn right", [new() { length = 4, turn = 90 }], Vector3.Zero, new(4 * Sin45, 0, 4 * Sin45), 90f },
        { "turn left, then straight on", [new() { length = 4, turn = -90 }, new() { length = 2 }], new(-4 * Sin45, 0, 4 * Sin45), new(-4 * Sin45 - 2, 0, 4 * Sin45), -90f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Segments_StartWhereTheOneBeforeEnded(string _, CourseSegment[] segments, Vector3 lastNear, Vector3 end, float endHeading)
    {
        // Width 6, depth 1 and no floor; the layout starts at the origin, heading along +Z.
        var blocks = CourseLayout.Lay(segments, 6f, 1f, null, out var laidEnd, out var laidHeading);

        AssertNear(lastNear, blocks[^1].Origin);
        AssertNear(end, laidEnd);
        Assert.Equal(endHeading, laidHeading, 3);
        for (int i = 1; i < blocks.Count; i++)
        {
            // Block i comes from segment i, so one index serves both lists.
            var s = segments[i];
            // A gap, shift or rise parts a block from the one before on purpose, so only segments
            // without them must share an edge.
            if (s.gap != 0f || s.shift != 0f || s.rise != 0f) continue;
            // Edge to edge: the far top edge of one block is the near top edge of the next.
            AssertNear(blocks[i - 1].Corners[3], blocks[i].Corners[0]);
            AssertNear(blocks[i - 1].Corners[2], blocks[i].Corners[1]);
        }
    }

    [Fact]
    public void ARampFromTheFloor_IsAWedgeStandingOnIt_AndAFlatBlockOnTheFloorKeepsItsDepth()
    {
        // With the floor at 0 the ramp climbs from 0 to 6 × 0.364 = 2.18, and the second segment's
        // negative rise brings its top back to exactly 0.
        var blocks = CourseLayout.Lay([new() { length = 6, slope = 20 }, new() { length = 2, rise = -6 * Tan20 }], 3f, 1f, 0f, out _, out _);

        var ramp = blocks[0].Corners;
        Assert.All(ramp[4..], c => Assert.Equal(0f, c.Y, 5));
        // At the near edge top and floor are at one height, so the upper and lower corners
        // coincide and the block thins to a wedge.
        AssertNear(ramp[0], ramp[4]);
        AssertNear(ramp[1], ramp[5]);
        Assert.Equal(6 * Tan20, ramp[2].Y - ramp[6].Y, 4);
        // Back on the floor's own height, a block would be flat: it reaches its depth below instead.
        Assert.All(blocks[1].Corners[4..], c => Assert.Equal(-1f, c.Y, 4));
    }

    [Fact]
    public void ACourseWhoseSegmentsAreNull_IsACourseOfNone_AndItsLevelRuns()
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        // Capturing starts before the build, so errors logged while the file is read count as well
        // as those of the first frame.
        using var capture = runtime.Log.Capture();
        var roots = SceneFile.Build(runtime, content, "levels/course-null.json", """
            { "objects": [ { "name": "Course", "layer": "Ground", "components": [
              { "type": "CourseLayout", "fields": { "segments": null } } ] } ] }
            """);
        runtime.Tick(1f / 60f);
        Assert.Empty(capture.OfLevel(Fivefold.Engine.Logging.LogLevel.Error));
        Assert.Empty(roots[0].GetComponentsInChildren<MeshCollider>());
    }

    [Fact]
    public void ACourseFromAFile_IsSolidWhereItsTopsAre_AndNoBlockReachesIntoAnother()
    {
        var runtime = new Runtime(1);
        var content = GameContent.CreateRegistry(GameContent.DefaultRoot);
        // The course is moved and turned by 30°, so a mix-up of course space and world space shows
        // up in the checks below.
        var roots = SceneFile.Build(runtime, content, "levels/course-test.json", """
            { "objects": [ { "name": "Course", "layer": "Ground", "position": [1, 0.5, -2], "rotation": [0, 30, 0], "components": [
              { "type": "CourseLayout", "fields": { "width": 4, "floor": -1, "atEnd": "Flag", "atEndOffset": [0, 0, 2], "segments": [
                { "name": "Start", "length": 3 },
                { "name": "Up", "length": 3, "slope": 20 },
                { "name": "Top", "length": 2 },
                { "name": "Down", "length": 3, "slope": -15 },
                { "name": "Bend", "length": 3, "turn": 45 },
                { "name": "Wall", "length": 2, "rise": 1.5 },
                { "name": "Ledge", "length": 2, "gap": 1, "shift": -1, "width": 3, "color": [0.8, 0.4, 0.3] }
              ] } } ] },
              { "name": "Flag" } ] }
            """);
        runtime.Tick(1f / 60f);
        var physics = PhysicsWorld.Of(runtime);
        var course = roots[0].Transform;
        var layout = course.SceneObject.GetComponent<CourseLayout>()!;
        // Laying the component's own loaded fields again gives the expected blocks, in course
        // space; they need `TransformPoint` before they can be compared with the world.
        var blocks = CourseLayout.Lay(layout.segments, layout.width, layout.depth, layout.floor, out var end, out _);
        // The tops stay above the floor throughout, so each block reaches down to -1 whatever its
        // own height.
        Assert.All(blocks, b => Assert.All(b.Corners[4..], c => Assert.Equal(-1f, c.Y, 4)));
        // The flag stands 2 ahead of the end, along the heading after the 45° bend of a course turned 30°.
        float heading = 75f * MathF.PI / 180f;
        AssertNear(course.TransformPoint(end) + 2f * new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)), roots[1].Transform.Position);
        var colliders = course.SceneObject.GetComponentsInChildren<MeshCollider>();
        // Collider i is taken to belong to block i below, which needs equal counts and the same
        // order.
        Assert.Equal(blocks.Count, colliders.Count);
        Assert.All(colliders, c => Assert.Equal(Fivefold.Game.Foundations.GameLayers.Ground, c.SceneObject.Layer));

        for (int i = 0; i < blocks.Count; i++)
        {
            var corners = blocks[i].Corners.Select(c => course.TransformPoint(c)).ToArray();
            // Straight down onto the middle of the top: this block's face, at the height of its top corners.
            var topMiddle = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
            // The ray starts 5 above the top, so a neighbour covering this spot would be hit first
            // and fail the next check.
            Assert.True(physics.Raycast(topMiddle + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 10f));
            Assert.Same(colliders[i], hit.Collider);
            Assert.Equal(topMiddle.Y, hit.Point.Y, 2);

            // Points just inside this block lie in no other block.
            var centre = corners.Aggregate(Vector3.Zero, (a, c) => a + c) / 8f;
            foreach (var corner in corners.Append(topMiddle))
            {
                // Moving 2% towards the centre keeps corners shared with a neighbour from counting
                // as overlap.
                var inside = Vector3.Lerp(corner, centre, 0.02f);
                // A point inside a collider is its own closest point, so equality means inside and
                // inequality means outside.
                Assert.Equal(inside, colliders[i].ClosestPoint(inside));
                for (int j = 0; j < colliders.Count; j++)
                    if (j != i) Assert.True(colliders[j].ClosestPoint(inside) != inside, $"{colliders[i].Name} reaches into {colliders[j].Name} at {inside}");
            }
        }
    }

    /// <summary>
    /// Allows a distance of 0.0001 for float rounding in the sines and tangents.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
