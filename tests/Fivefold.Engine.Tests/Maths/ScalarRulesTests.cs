/*
 * Fixes the edge behaviour of the scalar functions of Mathx: clamping, stepping, wrapping of
 * angles and lengths, and tolerant comparison. Each theory row is one input with its hand-worked
 * result. Assert.Equal is used where the exact float matters, such as landing on a target, and
 * Near where wrapping may leave rounding noise.
 */
using Fivefold.Engine.Maths;
using static Fivefold.Engine.Tests.Mathematics.MathAssert;

namespace Fivefold.Engine.Tests.Mathematics;


public sealed class ScalarRulesTests
{
    [Fact]
    public void Lerp_ClampsT_LerpUnclampedExtrapolates()
    {
        Assert.Equal(12.5f, Mathx.Lerp(10f, 20f, 0.25f));
        Assert.Equal(20f, Mathx.Lerp(10f, 20f, 3f));
        Assert.Equal(10f, Mathx.Lerp(10f, 20f, -1f));
        // 10 + 3 · (20 − 10) = 40, where the clamped form stopped at 20.
        Assert.Equal(40f, Mathx.LerpUnclamped(10f, 20f, 3f));
        Assert.Equal(0f, Mathx.Clamp01(-0.5f));
        Assert.Equal(1f, Mathx.Clamp01(1.5f));
    }

    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(20f, 10f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(5f, 5f, 5f, 0f)] // an empty range reads as 0, not NaN
    public void InverseLerp_GivesTheClampedFraction(float a, float b, float value, float expected)
    {
        // A reversed range works because both signs cancel: (15 − 20) / (10 − 20) = 0.5.
        Assert.Equal(expected, Mathx.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(0f, 10f, -2f, -2f)]
    [InlineData(0.1f, 0.3f, 0.25f, 0.3f)] // lands on the target itself, not 0.1 + 0.2
    public void MoveTowards_Float(float current, float target, float step, float expected)
    {
        // The sign of the step is relative to the target: from 10 to 0 a step of 3 gives 7, while
        // a step of −2 moves away from the target and is not limited.
        Assert.Equal(expected, Mathx.MoveTowards(current, target, step));
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_IsTheShortSignedDifference_InMinus180To180(float current, float target, float expected)
    {
        // The half turn is reported as +180, never −180, so targets of 180, −180 and 540 agree;
        // one degree more gives −179.
        Near(expected, Mathx.DeltaAngle(current, target));
    }

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(10f, 200f, 5f, 5f)] // 190° up is 170° down: the short way
    public void MoveTowardsAngle_GoesTheShortWayRound(float current, float target, float step, float expected)
    {
        // From 350 to 10 the difference is +20, so a step of 5 gives 355 and a step of 30 stops at
        // the target.
        Near(expected, Mathx.MoveTowardsAngle(current, target, step));
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-0.00001f, 360f, 0f)] // 360 − 0.00001 rounds to 360, which is 0
    [InlineData(2.5f, 1f, 0.5f)]
    public void Repeat_WrapsIntoZeroToLength(float t, float length, float expected)
    {
        // C#'s % keeps the sign of the left operand, so −10 % 360 is −10; Repeat must give 350.
        Near(expected, Mathx.Repeat(t, length));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(-1f, 1f)]
    public void PingPong_BouncesBetweenZeroAndLength(float t, float expected)
    {
        // With length 2 the period is 4: 5.5 wraps to 1.5 on the way up, and −1 wraps to 3, which
        // is 1 on the way down.
        Near(expected, Mathx.PingPong(t, 2f));
    }

    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    public void Approximately_ComparesRelativeToTheLargerValue(float a, float b, bool expected)
    {
        // A gap of 0.5 passes at a million, while 0.00001 fails at 1. Near zero a tiny absolute
        // floor remains, so 0 matches 1e-45 but not 1e-30.
        Assert.Equal(expected, Mathx.Approximately(a, b));
    }
}
