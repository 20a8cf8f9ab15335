/*
 * Pins down how the quaternion functions of Mathx measure, blend and step between rotations. Most
 * expected values are plain yaws, where the turn can be worked out by hand; a pair of mixed
 * rotations then checks that the same rates hold off a single axis. SameRotation treats q and −q
 * as equal, while Assert.Equal is kept for cases that must return exact components.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using static Fivefold.Engine.Tests.Mathematics.MathAssert;

namespace Fivefold.Engine.Tests.Mathematics;


public sealed class RotationBlendTests
{
    static readonly Quaternion Yaw90 = Mathx.Euler(0f, 90f, 0f);

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)] // the short way
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.1f, 0f)] // cos 0.05° > 0.999999: counts as equal
    public void Angle_BetweenRotations_IsTwiceAcosOfAbsDot(float yaw, float expected)
    {
        // The loose tolerance allows for acos near 1, where one float step in the dot moves the
        // angle by several thousandths of a degree. At 0.2° the dot is about 0.9999985, just under
        // the cutoff, so it is still measured.
        Near(expected, Mathx.Angle(Quaternion.Identity, Mathx.Euler(0f, yaw, 0f)), 0.01f);
    }

    [Fact]
    public void Angle_BetweenRotations_UsesTheRawDot()
    {
        Assert.Equal(0f, Mathx.Angle(Yaw90, Quaternion.Negate(Yaw90)));
        // |dot| above 1 is clamped to 1, so no NaN.
        Assert.Equal(0f, Mathx.Angle(Quaternion.Identity, new Quaternion(0f, 0f, 0f, 2f)));
        // dot 0.5: 2·acos(0.5) = 120°.
        Near(120f, Mathx.Angle(Quaternion.Identity, new Quaternion(0f, 0f, 0f, 0.5f)), 1e-3f);
    }

    [Fact]
    public void Slerp_OfRotations_TurnsAtAConstantRate_TheShortWay()
    {
        SameRotation(Mathx.Euler(0f, 45f, 0f), Mathx.Slerp(Quaternion.Identity, Yaw90, 0.5f));
        SameRotation(Mathx.Euler(0f, 22.5f, 0f), Mathx.Slerp(Quaternion.Identity, Yaw90, 0.25f));
        // Negating Yaw90 keeps the rotation but makes the dot negative. Without a sign flip the
        // blend would go the long way and reach −135° instead of 45°.
        SameRotation(Mathx.Euler(0f, 45f, 0f), Mathx.Slerp(Quaternion.Identity, Quaternion.Negate(Yaw90), 0.5f));
        SameRotation(Mathx.Euler(0f, -30f, 0f), Mathx.Slerp(Quaternion.Identity, Mathx.Euler(0f, 300f, 0f), 0.5f));
        // The clamped form stops at the end for t = 1.5; the unclamped one goes on to 1.5 · 90° =
        // 135°.
        SameRotation(Yaw90, Mathx.Slerp(Quaternion.Identity, Yaw90, 1.5f));
        SameRotation(Mathx.Euler(0f, 135f, 0f), Mathx.SlerpUnclamped(Quaternion.Identity, Yaw90, 1.5f));
        var a = Mathx.Euler(10f, 20f, 30f);
        var b = Mathx.Euler(-40f, 100f, 5f);
        Near(0.3f * Mathx.Angle(a, b), Mathx.Angle(a, Mathx.Slerp(a, b, 0.3f)), 0.01f);
    }

    [Fact]
    public void Nlerp_BlendsComponentsAndNormalizes_TheShortWay()
    {
        // (1 − t)·(0, 0, 0, 1) + t·(0, sin 45°, 0, cos 45°) at t = 0.25, normalized: a turn of 21.598° about Y.
        var q = Mathx.Nlerp(Quaternion.Identity, Yaw90, 0.25f);
        Near(1f, q.Length(), 1e-6f);
        SameRotation(Mathx.Euler(0f, 21.598161f, 0f), q, 0.001);
        // Halfway, Nlerp and Slerp agree by symmetry, so 45° is exact here, unlike at t = 0.25.
        SameRotation(Mathx.Euler(0f, 45f, 0f), Mathx.Nlerp(Quaternion.Identity, Quaternion.Negate(Yaw90), 0.5f));
        SameRotation(Yaw90, Mathx.Nlerp(Quaternion.Identity, Yaw90, 7f));
        SameRotation(Quaternion.Identity, Mathx.Nlerp(Quaternion.Identity, Yaw90, -1f));
    }

    [Fact]
    public void RotateTowards_StepsByAtMostTheGivenDegrees()
    {
        SameRotation(Mathx.Euler(0f, 30f, 0f), Mathx.RotateTowards(Quaternion.Identity, Yaw90, 30f));
        // A negative step turns away from the target.
        SameRotation(Mathx.Euler(0f, -30f, 0f), Mathx.RotateTowards(Quaternion.Identity, Yaw90, -30f));
        var a = Mathx.Euler(10f, 20f, 30f);
        var b = Mathx.Euler(-40f, 100f, 5f);
        Near(25f, Mathx.Angle(a, Mathx.RotateTowards(a, b, 25f)), 0.01f);
    }

    [Fact]
    public void RotateTowards_TakesTheTargetItself_WhenTheStepCoversTheAngle_OrTheAngleIsZero()
    {
        var target = Mathx.Euler(3f, 91f, -7f);
        // The step only just covers the angle. Exact equality demands the target's own components,
        // not a blend that rounds close to them.
        Assert.Equal(target, Mathx.RotateTowards(Quaternion.Identity, target, 91.5f));
        Assert.Equal(target, Mathx.RotateTowards(Quaternion.Identity, target, 500f));
        // 0.05° apart counts as no angle, so even a zero step lands on the target.
        var nearly = Mathx.Euler(0f, 0.05f, 0f);
        Assert.Equal(nearly, Mathx.RotateTowards(Quaternion.Identity, nearly, 0f));
    }

    [Fact]
    public void AngleAxis_TurnsByDegreesAboutAnyLengthAxis()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(90f, V(0f, 5f, 0f))));
        // A zero axis has no direction to normalize, so the result is no turn rather than NaN.
        Assert.Equal(Quaternion.Identity, Mathx.AngleAxis(90f, Vector3.Zero));
    }
}
