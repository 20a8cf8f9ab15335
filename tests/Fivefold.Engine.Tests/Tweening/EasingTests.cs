/*
 * Pins down the curves of Easing.Evaluate, which maps a progress t from 0 to 1 to an eased value.
 * Most eases run from 0 to 1, while Shake and Punch swing out and return to 0, so the two kinds
 * have separate end-point tests. Further tests fix the shape of Punch, sample values inside the
 * curves, and the handling of progress outside the range.
 */
using Fivefold.Engine.Tweening;

namespace Fivefold.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested automatically; one that returns
    /// to zero has to be excluded here as well.
    /// </summary>
    public static TheoryData<Ease> SettlingEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e is not Ease.Shake and not Ease.Punch) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(SettlingEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.Shake)]
    [InlineData(Ease.Punch)]
    public void Shake_and_punch_swing_out_and_settle_back_to_the_start(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 1f), 5);
        float peak = 0f;
        for (int i = 0; i <= 200; i++) peak = MathF.Max(peak, Easing.Evaluate(ease, i / 200f));
        // The upper bound leaves a little room for float rounding above a full swing of 1.
        Assert.InRange(peak, 0.8f, 1.0001f);
    }

    [Fact]
    public void Punch_swells_quickly_to_its_full_size_then_dies_down()
    {
        float peakT = 0f, peak = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(Ease.Punch, i / 1000f);
            // The strict comparison keeps the earliest t at which the highest value is reached.
            if (v > peak) { peak = v; peakT = i / 1000f; }
        }
        // Two decimals are enough, because the 1/1000 steps may fall slightly beside the true
        // peak.
        Assert.Equal(1f, peak, 2);
        Assert.InRange(peakT, 0.01f, 0.15f);
        Assert.InRange(MathF.Abs(Easing.Evaluate(Ease.Punch, 0.9f)), 0f, 0.05f);
    }

    /// <summary>
    /// The expected values can be worked out by hand: InOutQuad gives 2 · 0.25² = 0.125 at 0.25 and
    /// 1 − 2 · 0.25² = 0.875 at 0.75. In and Out forms mirror each other, so at 0.5 their values
    /// add up to 1, as with InBounce 0.234375 and OutBounce 0.765625. Back, Elastic and Spring may
    /// leave the range 0 to 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.Spring, 0.5f, 1.0510158f)]
    [InlineData(Ease.Shake, 1f / 12f, 0.9166667f)]
    public void Mid_values_follow_each_family_formula(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Progress_outside_the_tween_is_clamped()
    {
        Assert.Equal(1f, Easing.Evaluate(Ease.OutQuad, 3f), 5);
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, -1f), 5);
        // NaN compares false with everything and passes through Math.Clamp unchanged, so this row
        // makes sure it ends up as the start value and does not spread into whatever is being
        // tweened.
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, float.NaN), 5);
    }
}
