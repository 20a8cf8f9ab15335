/*
 * Fixes the vector rules of Mathx: normalizing, projecting, measuring angles, blending and
 * stepping, and a damped spring. Much of it covers degenerate input, such as zero, tiny, parallel
 * or opposite vectors, where a plain formula would divide by zero or lose its direction.
 * Assert.Equal marks results that must be exact, and Near allows for rounding. Where several
 * answers are valid, the tests check properties such as length and angle instead of one fixed
 * vector.
 */
using System.Numerics;
using Fivefold.Engine.Maths;
using static Fivefold.Engine.Tests.Mathematics.MathAssert;

namespace Fivefold.Engine.Tests.Mathematics;


public sealed class VectorRulesTests
{
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, -2e-5f, 0f, 0f, -1f, 0f)]
    [InlineData(1.1e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1e-5f, 0f, 0f, 0f, 0f, 0f)] // exactly 1e-5 long: zero
    [InlineData(5e-6f, 5e-6f, 5e-6f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalize_GivesUnitVector_OrZeroAtLengthUpTo1e5(float x, float y, float z, float ex, float ey, float ez)
    {
        // The cutoff applies to the length, not to single components: three components of 5e-6
        // make a length of about 8.7e-6, which still counts as zero.
        Near(V(ex, ey, ez), Mathx.Normalize(V(x, y, z)));
    }

    [Fact]
    public void ProjectOnPlane_RemovesTheNormalPart_DividingByTheNormalsSquaredLength()
    {
        // The dot is 4 and the normal's squared length is 4, so (0, 2, 0) · 4 / 4 is removed.
        // Without the division, (0, 8, 0) would go. The normal therefore need not be a unit
        // vector.
        Near(V(1f, 0f, 3f), Mathx.ProjectOnPlane(V(1f, 2f, 3f), V(0f, 2f, 0f)));
        Near(V(1f, 1f, 0f), Mathx.ProjectOnPlane(V(1f, 1f, 0f), V(1f, -1f, 0f)));
        // A camera pitched down by 30°: its forward laid on the ground keeps length cos 30°, not 1.
        var forward = V(0f, -MathF.Sin(30f * Mathx.Deg2Rad), MathF.Cos(30f * Mathx.Deg2Rad));
        // A caller that wants a ground direction has to normalize the result itself.
        Near(MathF.Cos(30f * Mathx.Deg2Rad), Mathx.ProjectOnPlane(forward, Vector3.UnitY).Length(), 1e-6f);
    }

    [Fact]
    public void ProjectOnPlane_LeavesVectorUnchanged_OnlyWhenNormalSquaredIsBelowSmallestPositiveFloat()
    {
        var v = V(1f, 2f, 3f);
        Assert.Equal(v, Mathx.ProjectOnPlane(v, Vector3.Zero));
        // (1e-23)² underflows to 0: unchanged.
        Assert.Equal(v, Mathx.ProjectOnPlane(v, V(1e-23f, 0f, 0f)));
        // (1e-20)² = 1e-40 is tiny but positive, so the projection still happens.
        Near(V(0f, 2f, 3f), Mathx.ProjectOnPlane(v, V(1e-20f, 0f, 0f)), 1e-4f);
    }

    [Fact]
    public void Project_KeepsThePartAlongTheNormal_ZeroForADegenerateNormal()
    {
        // Dot 20 over squared length 25, times 5, gives 4 along Z.
        Near(V(0f, 0f, 4f), Mathx.Project(V(2f, 3f, 4f), V(0f, 0f, 5f)));
        Assert.Equal(Vector3.Zero, Mathx.Project(V(2f, 3f, 4f), Vector3.Zero));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(2f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(1f, 2f, 3f, 5f, 10f, 15f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 1.7320508f, 0f, 120f)]
    [InlineData(1e-7f, 0f, 0f, 0f, 1e-7f, 0f, 90f)] // lengths multiply to 1e-14: still measured
    [InlineData(1e-8f, 0f, 0f, 0f, 1e-8f, 0f, 0f)] // 1e-16 < 1e-15: counts as 0
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f)]
    public void Angle_BetweenVectors_InDegrees(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The cutoff is on the product of the two lengths, not on each one. The parallel row must
        // read 0 even if rounding lifts its cosine above 1, where acos gives NaN.
        Near(expected, Mathx.Angle(V(ax, ay, az), V(bx, by, bz)), 0.01f);
    }

    [Fact]
    public void SignedAngle_IsPositive_WhenTurningAboutTheAxisByThatAngleReachesTo()
    {
        Near(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 1e-3f);
        Near(-90f, Mathx.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-3f);
        var from = V(0.3f, 0f, -2f);
        var to = V(-1.5f, 0f, 0.4f);
        float angle = Mathx.SignedAngle(from, to, Vector3.UnitY);
        // Feeds the angle back through AngleAxis, so the two functions must agree on which way is
        // positive. The vectors differ in length, so only their directions are compared.
        var turned = Vector3.Transform(from, Mathx.AngleAxis(angle, Vector3.UnitY));
        Near(Vector3.Normalize(to), Vector3.Normalize(turned));
    }

    [Fact]
    public void ClampMagnitude_ShortensOnlyLongerVectors()
    {
        Near(V(1.5f, 2f, 0f), Mathx.ClampMagnitude(V(3f, 4f, 0f), 2.5f));
        Assert.Equal(V(3f, 4f, 0f), Mathx.ClampMagnitude(V(3f, 4f, 0f), 10f));
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(10f, 10f)]
    [InlineData(12f, 10f)]
    [InlineData(-2f, -2f)]
    public void MoveTowards_StepsAlongTheLine_ByAtMostTheStep(float step, float expectedX)
    {
        // A negative step backs away from the target without limit, while a step of 12 stops at
        // 10.
        Near(V(expectedX, 0f, 0f), Mathx.MoveTowards(Vector3.Zero, V(10f, 0f, 0f), step));
    }

    [Fact]
    public void MoveTowards_LandsExactlyOnTarget_WhenTheStepCoversTheDistance()
    {
        var target = V(0.4f, 0.5f, 0.6f);
        // The distance is about 0.52, so a step of 1 covers it. Adding a scaled difference could
        // miss the target by a rounding error, which exact equality would catch.
        Assert.Equal(target, Mathx.MoveTowards(V(0.1f, 0.2f, 0.3f), target, 1f));
        // With no distance left there is no direction to divide out, so this must return the
        // target and not NaN.
        Assert.Equal(target, Mathx.MoveTowards(target, target, 0f));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0.5f, 45f, 1f)]
    [InlineData(0f, 2f, 0f, 4f, 0f, 0f, 0.5f, 45f, 3f)] // the length blends too
    [InlineData(1f, 0f, 0f, -1f, 1.7320508f, 0f, 0.25f, 30f, 1.25f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 2f, 90f, 1f)] // t is clamped
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, -1f, 0f, 1f)]
    public void Slerp_TurnsTheDirectionAtAConstantRate(float ax, float ay, float az, float bx, float by, float bz,
        float t, float expectedAngleFromA, float expectedLength)
    {
        var a = V(ax, ay, az);
        var b = V(bx, by, bz);
        // Direction and length blend separately. In the third row, a quarter of 120° is 30°, and
        // the length goes from 1 towards 2, giving 1.25.
        var r = Mathx.Slerp(a, b, t);
        Near(expectedLength, r.Length(), 1e-5f);
        Near(expectedAngleFromA, Mathx.Angle(a, r), 0.01f);
        // It stays on the great circle through a and b.
        Near(Mathx.Angle(a, b), Mathx.Angle(a, r) + Mathx.Angle(r, b), 0.01f);
    }

    [Fact]
    public void SlerpUnclamped_ContinuesPastTheEnd()
    {
        // Twice the 90° turn from +Y through +X ends at −Y; t = −0.5 turns 45° the other way.
        Near(V(0f, -1f, 0f), Mathx.SlerpUnclamped(Vector3.UnitY, Vector3.UnitX, 2f));
        Near(V(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0f), Mathx.SlerpUnclamped(Vector3.UnitY, Vector3.UnitX, -0.5f));
    }

    [Fact]
    public void Slerp_OfOppositeDirections_PassesThroughAPerpendicularUnitVector()
    {
        // Opposite directions do not define a plane to turn in, so which perpendicular is passed
        // is left open: only unit length and a zero Y are required.
        var half = Mathx.Slerp(Vector3.UnitY, -Vector3.UnitY, 0.5f);
        Near(1f, half.Length(), 1e-5f);
        Near(0f, half.Y, 1e-5f);
    }

    [Fact]
    public void Slerp_WithAZeroEnd_BlendsLinearly()
    {
        // A zero vector has no direction to turn from, so this is plain 0.25 · 2 = 0.5.
        Near(V(0.5f, 0f, 0f), Mathx.Slerp(Vector3.Zero, V(2f, 0f, 0f), 0.25f));
    }

    [Fact]
    public void Slerp_OfNearlyEqualDirections_StaysUnitAndBetween()
    {
        var a = Vector3.UnitY;
        // The two are about 1e-4 radians apart, so their dot rounds to 1 in a float. The usual
        // slerp weights would then divide by a sine of zero.
        var b = Vector3.Normalize(V(1e-4f, 1f, 0f));
        var r = Mathx.Slerp(a, b, 0.5f);
        Near(1f, r.Length(), 1e-6f);
        Near(5e-5f, r.X, 2e-6f);
    }

    [Fact]
    public void RotateTowards_Vector_StepsAngleAndLengthSeparately()
    {
        var target = V(0f, 3f, 0f);
        // This overload takes radians, while the quaternion one takes degrees. The direction turns
        // 45° and the length grows from 1 to 2, its limit for this step, giving 2 · (√½, √½) =
        // (√2, √2).
        Near(V(MathF.Sqrt(2f), MathF.Sqrt(2f), 0f), Mathx.RotateTowards(Vector3.UnitX, target, MathF.PI / 4f, 1f));
        Near(V(0f, 3f, 0f), Mathx.RotateTowards(Vector3.UnitX, target, MathF.PI, 5f));
        // A negative angle step turns away, but no further than opposite.
        Near(V(MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0f), Mathx.RotateTowards(Vector3.UnitX, Vector3.UnitY, -MathF.PI / 4f, 0f));
        // The vectors start 90° apart, so only 90° of the half turn is used before the result is
        // opposite the target.
        Near(V(0f, -1f, 0f), Mathx.RotateTowards(Vector3.UnitX, Vector3.UnitY, -MathF.PI, 0f));
        // Already opposite, so turning away has nowhere further to go.
        Near(V(1f, 0f, 0f), Mathx.RotateTowards(Vector3.UnitX, -Vector3.UnitX, -0.3f, 0f));
    }

    [Fact]
    public void RotateTowards_Vector_OfOppositeDirections_TurnsByTheStep()
    {
        // Any axis at right angles would do for this turn, so the angle and length are checked but
        // not the direction.
        var r = Mathx.RotateTowards(Vector3.UnitX, -Vector3.UnitX, MathF.PI / 2f, 0f);
        Near(90f, Mathx.Angle(Vector3.UnitX, r), 0.01f);
        Near(1f, r.Length(), 1e-5f);
    }

    [Fact]
    public void SmoothDamp_FollowsTheCriticallyDampedSpring_AndNeverPassesTheTarget()
    {
        // ω = 2 / 1 s; from rest at 10 after 0.5 s: (10 + 20·0.5)·e⁻¹ = 20/e, speed −20/e.
        float velocity = 0f;
        Near(7.3575888f, Mathx.SmoothDamp(10f, 0f, ref velocity, 1f, 0.5f), 1e-5f);
        // The velocity is written back through ref and is the spring's only memory between calls,
        // so a caller must keep it and pass it in again.
        Near(-7.3575888f, velocity, 1e-5f);

        var position = V(10f, 0f, 0f);
        // Thrown at the target fast enough that the free spring would swing through it.
        var vectorVelocity = V(-200f, 0f, 0f);
        // Here ω = 2 / 0.3 ≈ 6.67, so the free spring would cross zero after 10 / (200 − 66.7) =
        // 0.075 s, within the fourth step. The loop covers 6 s, long enough to settle as well.
        for (int i = 0; i < 300; i++)
        {
            position = Mathx.SmoothDamp(position, Vector3.Zero, ref vectorVelocity, 0.3f, 0.02f);
            Assert.True(position.X >= 0f, $"passed the target at step {i}: {position}");
        }
        Near(Vector3.Zero, position, 1e-3f);
    }
}
