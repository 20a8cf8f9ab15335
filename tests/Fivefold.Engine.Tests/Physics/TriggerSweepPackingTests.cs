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
    /// <summary>
    /// A box along the sweep's axis (lo, hi) and across it (a, b), with what rules its pairs out: its
    /// flags, its body (0 for none), its layer, and its entry in the scan.
    /// </summary>
    readonly record struct Box(float Lo, float Hi, float ALo, float AHi, float BLo, float BHi, int Flags, int Body, int Layer, int Entry);

    const int Both = SweepColumns.Trigger | SweepColumns.Handlers | SweepColumns.Usable;

    /// <summary>Layer 3 meets neither 5 nor itself; every other pair of layers meets.</summary>
    static uint Meets(int layer) => layer switch
    {
        3 => ~((1u << 5) | (1u << 3)),
        5 => ~(1u << 3),
        _ => uint.MaxValue,
    };

    /// <summary>
    /// Boxes in order of their lower bound. Bounds are snapped to a coarse grid, so many boxes share
    /// a bound or touch exactly; some boxes run past many others (more than a block of eight), some
    /// are unbounded. Most are usable triggers with handlers; some are solid, some lack handlers or
    /// are not usable, some share a body, some sit on layers that do not meet.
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
            int flags = Both;
            if (random.Next(3) == 0) flags &= ~SweepColumns.Trigger;
            if (random.Next(6) == 0) flags &= ~SweepColumns.Handlers;
            if (random.Next(10) == 0) flags &= ~SweepColumns.Usable;
            int body = random.Next(4) == 0 ? 0 : 1 + random.Next(count / 2 + 1);
            int layer = random.Next(5) switch { 0 => 3, 1 => 5, _ => 0 };
            boxes[i] = new Box(lo, hi, aLo, a + Snap(random.NextDouble() * 0.9), b, b + Snap(random.NextDouble() * 0.9), flags, body, layer, 1000 + i);
        }
        // The sweep hands the columns its boxes in order of their lower bound, ties in any order.
        return boxes.OrderBy(x => x.Lo).ToArray();
    }

    /// <summary>The plain sweep's test of an earlier box against a later one, with the scan's filters read one by one.</summary>
    static bool PlainMeets(in Box earlier, in Box later) =>
        ((earlier.Flags | later.Flags) & SweepColumns.Trigger) != 0
        && ((earlier.Flags | later.Flags) & SweepColumns.Handlers) != 0
        && (earlier.Flags & later.Flags & SweepColumns.Usable) != 0
        && earlier.Body != later.Body
        && (Meets(earlier.Layer) & (1u << later.Layer)) != 0
        && !(earlier.Hi < later.Lo || earlier.AHi < later.ALo || earlier.ALo > later.AHi || earlier.BHi < later.BLo || earlier.BLo > later.BHi);

    static SweepColumns Columns(Box[] boxes)
    {
        var columns = new SweepColumns();
        columns.Reset(boxes.Length);
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            columns.SetBounds(i, b.Lo, b.Hi, b.ALo, b.AHi, b.BLo, b.BHi);
            columns.SetFilter(i, b.Flags, b.Body, b.Layer, Meets(b.Layer));
            columns.SetEntry(i, b.Entry);
        }
        return columns;
    }

    static (int, int)[] Found(SweepColumns columns)
    {
        int n = columns.FindPairs();
        return Enumerable.Range(0, n).Select(i => (columns.Earlier[i], columns.Later[i])).ToArray();
    }

    [Theory]
    [InlineData(1, 40, 0.25f)]
    [InlineData(2, 150, 0.5f)]
    [InlineData(3, 150, 0f)]
    [InlineData(4, 9, 1f)]
    [InlineData(5, 1, 0.5f)]
    [InlineData(6, 600, 0.25f)]
    public void FindPairs_FindsExactlyThePairsThePlainTestFinds(int seed, int count, float grid)
    {
        var boxes = Layout(seed, count, grid);
        var expected = new List<(int, int)>();
        for (int i = 0; i < count; i++)
        for (int j = i + 1; j < count; j++)
            if (PlainMeets(boxes[i], boxes[j])) expected.Add((boxes[i].Entry, boxes[j].Entry));

        Assert.Equal(expected, Found(Columns(boxes)));
        if (count > 20) Assert.True(expected.Count > count / 2, $"only {expected.Count} pairs among {count} boxes: the layout tests too little");
    }

    [Fact]
    public void FindPairs_LeavesOutWhatCannotPair_AndKeepsTouchingBoxes()
    {
        const int solid = SweepColumns.Handlers | SweepColumns.Usable;
        var boxes = new[]
        {
            // A trigger, two solid boxes that each touch it exactly at one bound, and a trigger just
            // past the first one's bound in b that overlaps the second solid box.
            new Box(0f, 1f, 0f, 1f, 0f, 1f, Both, 1, 0, 10),
            new Box(0f, 2f, 1f, 2f, 0f, 1f, solid, 2, 0, 11),
            new Box(1f, 3f, 0f, 1f, 1f, 2f, solid, 3, 0, 12),
            new Box(1f, 3f, 0f, 1f, 1.0001f, 2f, Both, 4, 0, 13),
            // Over all of them: a trigger on the first one's body, a trigger and a solid without
            // handlers, a trigger not usable, and triggers on layers 3 and 5, which do not meet.
            new Box(0f, 3f, 0f, 2f, 0f, 2f, Both, 1, 0, 14),
            new Box(0f, 3f, 0f, 2f, 0f, 2f, SweepColumns.Trigger | SweepColumns.Usable, 5, 0, 15),
            new Box(0f, 3f, 0f, 2f, 0f, 2f, SweepColumns.Usable, 6, 0, 16),
            new Box(0f, 3f, 0f, 2f, 0f, 2f, SweepColumns.Trigger | SweepColumns.Handlers, 7, 0, 17),
            new Box(0f, 3f, 0f, 2f, 0f, 2f, Both, 8, 3, 18),
            new Box(0f, 3f, 0f, 2f, 0f, 2f, Both, 9, 5, 19),
        };
        var found = Found(Columns(boxes.OrderBy(b => b.Lo).ToArray())).Select(p => p.Item1 < p.Item2 ? p : (p.Item2, p.Item1)).OrderBy(p => p);

        var expected = new[]
        {
            (10, 11), (10, 12), (10, 15), (10, 16), (10, 18), (10, 19),
            (11, 14), (11, 15), (11, 18), (11, 19),
            (12, 13), (12, 14), (12, 15), (12, 18), (12, 19),
            (13, 14), (13, 15), (13, 16), (13, 18), (13, 19),
            (14, 15), (14, 16), (14, 18), (14, 19),
            (15, 18), (15, 19), (16, 18), (16, 19),
        };
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// Re-sorting after the bounds moved gives the order a stable sort by lower bound gives (ties
    /// keep their last order), every column moves with its box, and each entry's place follows it.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0f)]
    public void SortByLower_KeepsTiesInTheirOrder_AndMovesEveryColumn(int seed, float grid)
    {
        var random = new Random(seed);
        var boxes = Layout(seed, 120, grid);
        var columns = Columns(boxes);
        var placeOf = new int[1200];
        for (int i = 0; i < boxes.Length; i++) placeOf[boxes[i].Entry] = i;
        // Every box moves a little along the axis, some past their neighbours.
        var moved = boxes.Select(b =>
        {
            float shift = grid > 0f ? grid * random.Next(-2, 3) : (float)(random.NextDouble() - 0.5) * 0.4f;
            return b with { Lo = b.Lo + shift, Hi = b.Hi + shift };
        }).ToArray();
        for (int i = 0; i < moved.Length; i++) columns.SetBounds(i, moved[i].Lo, moved[i].Hi, moved[i].ALo, moved[i].AHi, moved[i].BLo, moved[i].BHi);

        columns.SortByLower(placeOf);

        var expected = moved.OrderBy(b => b.Lo).ToArray();
        Assert.True(Enumerable.Range(1, moved.Length - 1).Any(i => moved[i - 1].Lo > moved[i].Lo), "nothing moved past a neighbour");
        Assert.Equal(expected.Select(b => b.Entry), Enumerable.Range(0, expected.Length).Select(columns.EntryAt));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i, placeOf[expected[i].Entry]);
            Assert.Equal(expected[i].Lo, columns.Lower(i));
            Assert.Equal(expected[i].Hi, columns.Upper(i));
        }
        // The boxes' other bounds and filters came along: the pairs are the plain test's on the new order.
        var pairs = new List<(int, int)>();
        for (int i = 0; i < expected.Length; i++)
        for (int j = i + 1; j < expected.Length; j++)
            if (PlainMeets(expected[i], expected[j])) pairs.Add((expected[i].Entry, expected[j].Entry));
        Assert.Equal(pairs, Found(columns));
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

    /// <summary>Corners of a prism of <paramref name="sides"/> sides around y, its top tilted, sized and placed off the origin.</summary>
    static JVector[] Prism(int sides)
    {
        var corners = new JVector[2 * sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = 2f * MathF.PI * i / sides + 0.3f;
            float x = 1.2f * MathF.Cos(angle) + 0.1f, z = 0.8f * MathF.Sin(angle) - 0.2f;
            corners[2 * i] = new JVector(x, 0.5f + 0.15f * x, z);
            corners[2 * i + 1] = new JVector(x, -0.5f, z);
        }
        return corners;
    }

    /// <summary>
    /// The sphere against a hull's faces all at once answers as it does face by face, to the bit:
    /// centres inside, outside, on faces, edges and corners, at the narrow phase's tolerance of
    /// touching, at zero distance from a face, far off and not finite.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void PackedHullTest_AnswersAsTheFaceByFaceTest(int sides)
    {
        var shape = PrimitiveOverlap.CreateHull(Prism(sides));
        PrimitiveOverlap.Unwrap(shape, out var part);
        var hull = part.Hull!;
        Assert.NotNull(hull.X);
        var random = new Random(sides);
        var centres = new List<JVector> { JVector.Zero, new(float.NaN, 0f, 0f), new(float.PositiveInfinity, 0f, 0f), new(1e30f, -1e30f, 0f) };
        foreach (var corner in Prism(sides)) centres.Add(corner);
        for (int i = 0; i < hull.Normals.Length; i++)
        {
            // On each face's plane, and at the radius from it give or take the tolerance.
            var n = hull.Normals[i];
            var onFace = n * hull.Offsets[i];
            foreach (float d in new[] { 0f, -0f, 0.25f, 0.25f + 1e-4f, 0.25f - 1e-4f, 0.25f + 3e-4f, 0.1f, -0.1f })
                centres.Add(onFace + n * d);
        }
        for (int i = 0; i < 3000; i++)
            centres.Add(new JVector((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 2.4 - 1.2), (float)(random.NextDouble() * 3.4 - 1.7)));

        int answered = 0;
        foreach (var centre in centres)
        foreach (float r in new[] { 0.25f, 0f })
        {
            bool plain = PrimitiveOverlap.AgainstHullOneByOne(hull, centre, r, out bool plainOverlap);
            if (!PrimitiveOverlap.AgainstHullPacked(hull, centre, r, out bool packedOverlap, out bool packed))
            {
                // Only a sum that is not a number is left to the face-by-face test.
                Assert.False(float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(centre.Z) && centre.LengthSquared() < 1e20f, $"{centre}");
                continue;
            }
            Assert.True(plain == packed, $"answered at {centre}, r {r}: {plain} face by face, {packed} packed");
            if (plain) Assert.True(plainOverlap == packedOverlap, $"overlap at {centre}, r {r}");
            if (plain) answered++;
        }
        Assert.True(answered > centres.Count, "the closed form answered too seldom to compare");
    }

    [Fact]
    public void PackedHullTest_IsLeftOutForHullsOfMoreThanEightFaces()
    {
        PrimitiveOverlap.Unwrap(PrimitiveOverlap.CreateHull(Prism(8)), out var part);
        Assert.Equal(10, part.Hull!.Normals.Length);
        Assert.Null(part.Hull.X);
    }
}
