using System.Numerics;
using Fivefold.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// The packed pieces of the trigger scan against their plain forms: the packed sweep's box test
/// against the one-by-one comparison, and the overlap test on a sphere's centre taken once per step
/// against the test on the shapes themselves.
/// </summary>
public sealed class TriggerSweepPackingTests
{
    /// <summary>A box along the sweep's axis (lo, hi) and across it (a, b), and whether it is a trigger's.</summary>
    readonly record struct Box(float Lo, float Hi, float ALo, float AHi, float BLo, float BHi, bool Trigger);

    /// <summary>
    /// Boxes in order of their lower bound. Bounds are snapped to a coarse grid, so many boxes share
    /// a bound or touch exactly; some boxes run past many others (more than a block of eight), some
    /// are unbounded.
    /// </summary>
    static Box[] Layout(int seed, int count, float grid)
    {
        var random = new Random(seed);
        float Snap(double v) => grid > 0f ? MathF.Round((float)v / grid) * grid : (float)v;
        var boxes = new Box[count];
        for (int i = 0; i < count; i++)
        {
            // About fifteen boxes to a unit of the axis, so each meets a few of those after it.
            float lo = Snap(random.NextDouble() * count / 15.0);
            float length = i % 11 == 0 ? 6f : Snap(random.NextDouble() * 0.8);
            float a = Snap(random.NextDouble() * 1.5), b = Snap(random.NextDouble() * 1.5);
            float hi = i % 17 == 5 ? float.PositiveInfinity : lo + length;
            float aLo = i % 19 == 7 ? float.NegativeInfinity : a;
            boxes[i] = new Box(lo, hi, aLo, a + Snap(random.NextDouble() * 0.9), b, b + Snap(random.NextDouble() * 0.9), random.Next(3) != 0);
        }
        // The sweep hands the columns its boxes in order of their lower bound, ties in any order.
        return boxes.OrderBy(x => x.Lo).ToArray();
    }

    /// <summary>The plain sweep's test of an earlier box against a later one.</summary>
    static bool PlainMeets(in Box earlier, in Box later) =>
        (earlier.Trigger || later.Trigger)
        && !(earlier.Hi < later.Lo || earlier.AHi < later.ALo || earlier.ALo > later.AHi || earlier.BHi < later.BLo || earlier.BLo > later.BHi);

    [Theory]
    [InlineData(1, 40, 0.25f)]
    [InlineData(2, 150, 0.5f)]
    [InlineData(3, 150, 0f)]
    [InlineData(4, 9, 1f)]
    [InlineData(5, 1, 0.5f)]
    public void Following_FindsExactlyThePairsThePlainTestFinds(int seed, int count, float grid)
    {
        var boxes = Layout(seed, count, grid);
        var columns = new SweepColumns();
        columns.Reset(count);
        for (int i = 0; i < count; i++)
        {
            var b = boxes[i];
            columns.Set(i, b.Lo, b.Hi, b.ALo, b.AHi, b.BLo, b.BHi, b.Trigger);
        }
        var found = new int[count];
        int pairs = 0;
        for (int i = 0; i < count; i++)
        {
            var expected = Enumerable.Range(i + 1, count - i - 1).Where(j => PlainMeets(boxes[i], boxes[j])).ToArray();
            int n = columns.Following(i, found);
            Assert.Equal(expected, found.Take(n).ToArray());
            pairs += n;
        }
        if (count > 20) Assert.True(pairs > count, $"only {pairs} pairs among {count} boxes: the layout tests too little");
    }

    [Fact]
    public void Following_LeavesOutTwoSolidsAndKeepsTouchingBoxes()
    {
        var columns = new SweepColumns();
        columns.Reset(4);
        // A trigger, two solid boxes that each touch it exactly at one bound, and a trigger just
        // past the first one's bound in b that overlaps the second solid box.
        columns.Set(0, 0f, 1f, 0f, 1f, 0f, 1f, isTrigger: true);
        columns.Set(1, 0f, 2f, 1f, 2f, 0f, 1f, isTrigger: false);
        columns.Set(2, 1f, 3f, 0f, 1f, 1f, 2f, isTrigger: false);
        columns.Set(3, 1f, 3f, 0f, 1f, 1.0001f, 2f, isTrigger: true);
        var found = new int[4];

        Assert.Equal(new[] { 1, 2 }, found.Take(columns.Following(0, found)).ToArray());
        // Box 1 meets box 2, but both are solid; box 3 lies beside it in b.
        Assert.Equal(0, columns.Following(1, found));
        Assert.Equal(new[] { 3 }, found.Take(columns.Following(2, found)).ToArray());
    }

    public static TheoryData<string, float, float, float> SpherePlacements() => new()
    {
        // the other shape, then where the sphere's body stands
        { "sphere", 0.9f, 0.3f, 0.1f },
        { "sphere", 1.4f, 0.3f, 0.1f },
        { "box", 0.2f, 0.95f, 0.1f },
        { "box", 0.2f, 1.4f, 0.1f },
        { "capsule", 0.3f, 1.5f, 0.2f },
        { "capsule", 1.2f, 0.2f, 0.2f },
        { "hull", 0.1f, 0.8f, 0.0f },
        { "hull", 0.1f, 1.3f, 0.0f },
        { "turnedbox", 1.35f, 0.0f, 0.1f },
        { "turnedbox", 2.1f, 0.0f, 0.1f },
    };

    /// <summary>
    /// The sphere sits off its body's origin on a turned body, as a trigger on a compound does: its
    /// centre taken once gives the same answer as the test that finds it from the shapes, either way round.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpherePlacements))]
    public void OverlapOnATakenCentre_AnswersAsTheTestOnTheShapes(string other, float x, float y, float z)
    {
        var sphere = new TransformedShape(new SphereShape(0.3f), new JVector(0.2f, -0.1f, 0.15f), JMatrix.Identity);
        var corners = new JVector[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new JVector((i & 1) == 0 ? -1f : 1f, (i & 4) == 0 ? 0.4f : -0.5f, (i & 2) == 0 ? -1f : 1f);
        RigidBodyShape shape = other switch
        {
            "sphere" => new SphereShape(0.5f),
            "box" => new BoxShape(1f, 1f, 1f),
            "capsule" => new CapsuleShape(0.5f, 1f),
            "hull" => PrimitiveOverlap.CreateHull(corners),
            _ => new TransformedShape(new BoxShape(0.6f, 2f, 0.6f), new JVector(1f, 0f, 0f), JMatrix.CreateFromQuaternion(JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)))),
        };
        var q = JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.4f));
        var p = new JVector(0.1f, -0.2f, 0.05f);
        var sq = JitterMath.ToJ(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(-2f, 1f, 0.5f)), 1.1f));
        var sp = p + new JVector(x, y, z);
        PrimitiveOverlap.Unwrap(sphere, out var sphereShape);
        PrimitiveOverlap.Unwrap(shape, out var otherShape);
        var centre = PrimitiveOverlap.SphereCentre(sphereShape, sq, sp);
        var otherCentre = otherShape.Kind == PrimitiveOverlap.PartKind.Sphere ? PrimitiveOverlap.SphereCentre(otherShape, q, p) : default;

        bool plain = PrimitiveOverlap.TryOverlap(sphere, sq, sp, shape, q, p, out bool plainOverlap);
        bool taken = PrimitiveOverlap.TryOverlap(sphereShape, sq, sp, centre, otherShape, q, p, otherCentre, out bool takenOverlap);
        bool takenSwapped = PrimitiveOverlap.TryOverlap(otherShape, q, p, otherCentre, sphereShape, sq, sp, centre, out bool swappedOverlap);

        Assert.True(plain);
        Assert.True(taken && takenSwapped);
        Assert.Equal(plainOverlap, takenOverlap);
        Assert.Equal(plainOverlap, swappedOverlap);
        Assert.Equal(NarrowPhase.Overlap(sphere, shape, sq, q, sp, p), plainOverlap);
    }
}
