/*
 * Fixes the rotation conventions of Mathx: the order and signs of Euler angles, how they are read
 * back, and how rotations are built from directions. Turn applies a quaternion to a vector, so
 * conventions are checked by where the axes end up rather than by raw components. One rotation can
 * have several sets of Euler angles, so the round trips compare rotations through SameRotation.
 * Angles are compared through DeltaAngle, which ignores whole turns.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using static Fivefold.Engine.Tests.Mathematics.MathAssert;

namespace Fivefold.Engine.Tests.Mathematics;


public sealed class RotationRulesTests
{
    static Vector3 Turn(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [Fact]
    public void Euler_TurnsAboutEachAxis_ZFirstThenXThenY()
    {
        // These three lines set the signs: positive yaw takes +Z to +X, positive pitch tips +Z
        // down to −Y, and positive roll lifts +X to +Y.
        Near(Vector3.UnitX, Turn(Mathx.Euler(0f, 90f, 0f), Vector3.UnitZ));
        Near(-Vector3.UnitY, Turn(Mathx.Euler(90f, 0f, 0f), Vector3.UnitZ));
        Near(Vector3.UnitY, Turn(Mathx.Euler(0f, 0f, 90f), Vector3.UnitX));
        // Z then Y takes +X up to +Y and leaves it there; Y first would have sent it to −Z.
        Near(Vector3.UnitY, Turn(Mathx.Euler(0f, 90f, 90f), Vector3.UnitX));
        // X then Y: +X stays on the X axis, then yaw sends it to −Z.
        Near(-Vector3.UnitZ, Turn(Mathx.Euler(90f, 90f, 0f), Vector3.UnitX));
        // Pitch puts +Z on the yaw axis, so the yaw that follows cannot move it.
        Near(-Vector3.UnitY, Turn(Mathx.Euler(90f, 90f, 0f), Vector3.UnitZ));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(-45f, 170f, -120f, 315f, 170f, 240f)]
    [InlineData(80f, 300f, 45f, 80f, 300f, 45f)]
    [InlineData(-89f, 359f, 181f, 271f, 359f, 181f)]
    [InlineData(89.9f, 30f, 20f, 89.9f, 30f, 20f)]
    [InlineData(100f, 0f, 0f, 80f, 180f, 180f)] // past straight down reads as a flip of yaw and roll
    [InlineData(0f, 720f, -360f, 0f, 0f, 0f)]
    [InlineData(16.042f, -174.947f, -348.587f, 16.042f, 185.053f, 11.413f)]
    public void ToEuler_ReadsBackEachAngleIn0To360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        // Compared round the circle: float noise may read 0° as 359.99997°.
        Near(0f, Mathx.DeltaAngle(ex, e.X), 0.01f);
        Near(0f, Mathx.DeltaAngle(ey, e.Y), 0.01f);
        Near(0f, Mathx.DeltaAngle(ez, e.Z), 0.01f);
        // DeltaAngle would accept −10° for 350°, so the raw readings need a range check of their
        // own.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
    }

    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(90f, -135f, 0f)]
    public void ToEuler_AtStraightUpOrDown_PutsTheWholeTurnInY(float x, float y, float z)
    {
        // At ±90° pitch, yaw and roll turn about the same line, so only their combination can be
        // recovered. Pitch 90° with yaw 30° and roll 20° equals yaw 10° alone; at pitch −90° it
        // equals yaw 50°. That is why Y is not compared with the input, and the whole rotation is
        // compared instead.
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        Assert.Equal(0f, e.Z);
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(e.X, x)), 0f, 0.01f);
        SameRotation(q, Mathx.Euler(e));
    }

    [Theory]
    [InlineData(89.999f, 10f, 70f)]
    [InlineData(-89.99f, 200f, 15f)]
    [InlineData(89.95f, 0f, 0f)]
    public void ToEuler_JustShortOfStraightUpOrDown_KeepsThePitchAndTheRotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        // The sine of 89.999° rounds to 1 in a float, so a pitch taken from that sine alone would
        // read 90°. The tight bound demands a reading that keeps the last fraction of a degree.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(e.X, x)), 0f, 0.001f);
        SameRotation(q, Mathx.Euler(e), 0.001);
    }

    [Fact]
    public void ToEuler_RoundTripsTheSameRotation_OverAGridOfAngles()
    {
        // 25 · 13 · 17 = 5525 combinations, including pitches of exactly ±90° and pitches beyond
        // them, where the angles read back differ from those put in.
        for (int x = -180; x <= 180; x += 15)
        for (int y = -180; y <= 180; y += 30)
        for (int z = -180; z <= 180; z += 45)
        {
            var q = Mathx.Euler(x, y, z);
            var back = Mathx.Euler(Mathx.ToEuler(q));
            SameRotation(q, back);
        }
    }

    /// <summary>
    /// The first row guards a rounding trap: −0.00001 + 360 is 360 in a float, which must still
    /// fold to 0.
    /// </summary>
    [Theory]
    [InlineData(-0.00001f, 0f)]
    [InlineData(720f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-360f, 0f)]
    public void WrapDegrees360_FoldsIntoZeroTo360(float degrees, float expected)
    {
        Assert.Equal(expected, Mathx.WrapDegrees360(degrees), 3);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 3f, 3f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)] // opposite
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)] // opposite, along the fallback axis
    [InlineData(0f, 0f, 1f, 0.000873f, 0f, 1f)] // 0.05°: still turned, not taken as equal
    public void FromToRotation_TurnsFromOntoTo(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = V(fx, fy, fz);
        var to = V(tx, ty, tz);
        // Opposite vectors have a zero cross product, so the turn needs an axis chosen some other
        // way; one row lies along that fallback axis. Input lengths must not matter, hence the
        // normalizing below.
        var q = Mathx.FromToRotation(from, to);
        Near(1f, q.Length(), 1e-5f);
        // The 0.05° row is what needs this tolerance: treating it as equal would miss by about
        // 8.7e-4, hundreds of times more than allowed.
        Near(Vector3.Normalize(to), Vector3.Normalize(Turn(q, from)), 2e-6f);
    }

    [Fact]
    public void FromToRotation_OfAZeroVector_IsTheIdentity()
    {
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, Mathx.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)] // 180° about Y
    [InlineData(0f, 0f, -1f, 0f, -1f, 0f)] // 180° about X
    [InlineData(0f, 0f, 1f, 0f, -1f, 0f)] // 180° about Z
    [InlineData(3f, -4f, 1f, 0.2f, 1f, -0.5f)] // up not at right angles to forward, neither unit
    [InlineData(-1f, 0.1f, -0.2f, 1f, 1f, 0f)]
    public void LookRotation_PointsForwardAlongForward_AndUpIntoThePlaneOfUp(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = V(fx, fy, fz);
        var up = V(ux, uy, uz);
        var q = Mathx.LookRotation(forward, up);
        var expectedForward = Vector3.Normalize(forward);
        // Up need not be at right angles to forward: its part along forward is dropped, and the
        // rest gives the direction that local +Y must take.
        var expectedUp = Vector3.Normalize(Mathx.ProjectOnPlane(up, expectedForward));
        Near(expectedForward, Turn(q, Vector3.UnitZ));
        Near(expectedUp, Turn(q, Vector3.UnitY));
        // Up × forward gives right, as Y × Z = X. This rules out a mirrored frame.
        Near(Vector3.Cross(expectedUp, expectedForward), Turn(q, Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_MatchesEulerYaw_AndHandlesDegenerateInput()
    {
        // With up left out, the result matches a pure yaw, which keeps +Y upright.
        SameRotation(Mathx.Euler(0f, 90f, 0f), Mathx.LookRotation(Vector3.UnitX));
        SameRotation(Mathx.Euler(0f, 180f, 0f), Mathx.LookRotation(-Vector3.UnitZ));
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Up along forward: still faces forward.
        Near(Vector3.UnitY, Turn(Mathx.LookRotation(V(0f, 2f, 0f), Vector3.UnitY), Vector3.UnitZ));
    }
}
