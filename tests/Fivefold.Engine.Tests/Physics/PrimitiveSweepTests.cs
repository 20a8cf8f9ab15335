using System.Numerics;
using Fivefold.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// The closed-form sweep answers only when it is sure by more than the narrow phase's tolerance;
/// whatever it answers must be what Jitter's general sweep answers, and the queries built on it
/// must give exactly what they give with Jitter alone.
/// </summary>
public sealed class PrimitiveSweepTests
{
    public enum Kind { Box, OffsetBox, Sphere, Capsule, Hull }

    static RigidBodyShape Make(Kind kind) => kind switch
    {
        Kind.Box => new BoxShape(2f, 1f, 1.5f),
        Kind.OffsetBox => new TransformedShape(new BoxShape(1f, 0.5f, 2f), new JVector(0.3f, -0.2f, 0.1f),
            JitterMath.RotationMatrix(Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, -0.3f))),
        Kind.Sphere => new SphereShape(0.8f),
        Kind.Capsule => new TransformedShape(new CapsuleShape(0.4f, 1.2f), JVector.Zero,
            JitterMath.RotationMatrix(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f))),
        _ => PrimitiveOverlap.CreateHull(
            [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f), new(-1f, 1f, -1f), new(-1f, 1f, 1f)]),
    };

    /// <summary>Jitter's answer, as the all-hit sweep asks it: overlapping at the start, or met within the segment.</summary>
    static bool JitterTouches(RigidBodyShape shape, in JQuaternion q, in JVector p, in JVector origin, in JVector dir, float length, float r)
    {
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        if (NarrowPhase.Overlap(sphere, shape, identity, q, origin, p)) return true;
        if (length == 0f) return false;
        return NarrowPhase.Sweep(sphere, shape, identity, q, origin, p, dir * length, JVector.Zero, out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.OffsetBox)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.Hull)]
    public void WhatItDecides_JitterAgrees_OverRandomSegmentsRadiiAndPosesNearAndFar(Kind kind)
    {
        var shape = Make(kind);
        PrimitiveOverlap.Unwrap(shape, out var part);
        var random = new Random(7 + (int)kind);
        float[] radii = [0.02f, 0.3f, 1f];
        int decided = 0, cases = 0;
        for (int i = 0; i < 3000; i++)
        {
            var q = JitterMath.ToJ(Quaternion.Normalize(new Quaternion(R(random), R(random), R(random), R(random) + 0.5f)));
            // Every seventh pose far out in the world, where coordinates round coarsely.
            var p = new JVector(R(random), R(random), R(random)) + (i % 7 == 0 ? new JVector(3000f, 40f, -2000f) : JVector.Zero);
            var origin = p + new JVector(R(random) * 3f, R(random) * 3f, R(random) * 3f);
            var dir = JVector.Normalize(new JVector(R(random), R(random), R(random)) + new JVector(1e-3f, 0f, 0f));
            float length = i % 5 == 0 ? 0f : (float)random.NextDouble() * 4f;
            float r = radii[i % radii.Length];
            var touch = PrimitiveSweep.Classify(part, q, p, origin, dir, length, r);
            cases++;
            if (touch == PrimitiveSweep.Touch.Unknown) continue;
            decided++;
            bool jitter = JitterTouches(shape, q, p, origin, dir, length, r);
            Assert.True(jitter == (touch == PrimitiveSweep.Touch.Yes),
                $"{kind}: from {origin} along {dir} for {length}, radius {r}, body at {p} turned {q}: closed form {touch}, Jitter {jitter}");
        }
        // It must answer most cases itself, or it saves nothing.
        Assert.True(decided > cases * 0.7, $"{kind}: decided {decided} of {cases}");
    }

    // Along the box's top face (half height 0.5) at a height that puts the sphere's surface just
    // above or below it, and the same at its edge and corner, straight at a face, and from inside.
    [Theory]
    [InlineData("parallel, clear above", 0f, 0.5f + 0.3f + 2 * PrimitiveSweep.Margin, 0f, 1f, 0f, 0f, 3f, "No")]
    [InlineData("parallel, clearly sinking in", 0f, 0.5f + 0.3f - 2 * PrimitiveSweep.Margin, 0f, 1f, 0f, 0f, 3f, "Yes")]
    [InlineData("parallel, grazing above", 0f, 0.5f + 0.3f + 0.5f * PrimitiveSweep.Margin, 0f, 1f, 0f, 0f, 3f, "Unknown")]
    [InlineData("parallel, grazing in", 0f, 0.5f + 0.3f - 0.5f * PrimitiveSweep.Margin, 0f, 1f, 0f, 0f, 3f, "Unknown")]
    [InlineData("down onto the face", 0.2f, 2f, 0.1f, 0f, -1f, 0f, 3f, "Yes")]
    [InlineData("down, stopping short", 0.2f, 2f, 0.1f, 0f, -1f, 0f, 1.1f, "No")]
    [InlineData("starting inside", 0.1f, 0.2f, 0f, 1f, 0f, 0f, 0f, "Yes")]
    [InlineData("moving away from a face", 0f, 0.9f, 0f, 0f, 1f, 0f, 3f, "No")]
    [InlineData("past the edge, clear", 2f, 0.5f + 0.3f + 0.01f, 2f, -1f, 0f, 0f, 1f, "No")]
    [InlineData("into the edge", 2f, 0.7f, 0.4f, -1f, 0f, 0f, 1.5f, "Yes")]
    [InlineData("at the corner", 1.6f, 1.2f, 1.6f, -0.57735026f, -0.57735026f, -0.57735026f, 2f, "Yes")]
    public void AgainstABox_DecidesOnlyBeyondTheMargin(string name, float x, float y, float z, float dx, float dy, float dz, float length, string expected)
    {
        var shape = new BoxShape(2f, 1f, 2f);
        PrimitiveOverlap.Unwrap(shape, out var part);
        var origin = new JVector(x, y, z);
        var dir = new JVector(dx, dy, dz);
        var touch = PrimitiveSweep.Classify(part, JQuaternion.Identity, JVector.Zero, origin, dir, length, 0.3f);
        Assert.True(expected == touch.ToString(), $"{name}: {touch}");
        if (touch != PrimitiveSweep.Touch.Unknown)
            Assert.Equal(touch == PrimitiveSweep.Touch.Yes, JitterTouches(shape, JQuaternion.Identity, JVector.Zero, origin, dir, length, 0.3f));
    }

    [Theory]
    [InlineData(Kind.Sphere, 0.8f)]
    [InlineData(Kind.Capsule, 0.4f)]
    public void RoundShapes_AtTheirDistanceAlongTheSweep_DecideOnlyBeyondTheMargin(Kind kind, float shapeRadius)
    {
        var shape = Make(kind);
        PrimitiveOverlap.Unwrap(shape, out var part);
        const float r = 0.25f;
        // Passing beside the centre along Z, the sphere's path runs at a set distance from the axis.
        foreach (var (gap, expected) in new[]
                 {
                     (2 * PrimitiveSweep.Margin, PrimitiveSweep.Touch.No), (-2 * PrimitiveSweep.Margin, PrimitiveSweep.Touch.Yes),
                     (0.5f * PrimitiveSweep.Margin, PrimitiveSweep.Touch.Unknown), (-0.5f * PrimitiveSweep.Margin, PrimitiveSweep.Touch.Unknown),
                 })
        {
            var origin = new JVector(0f, shapeRadius + r + gap, -3f);
            var touch = PrimitiveSweep.Classify(part, JQuaternion.Identity, JVector.Zero, origin, JVector.UnitZ, 6f, r);
            Assert.True(expected == touch, $"{kind}, gap {gap}: {touch}");
        }
    }

    static float R(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);
}
