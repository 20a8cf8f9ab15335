/*
 * Pins down how AnimationCurve and Gradient turn a time into a value: exact at the keys,
 * interpolated between them and held at the end values outside them. Lift builds the curve that
 * the first two tests share, and the other tests make their own data. No runtime or scene is
 * involved.
 */
using System.Numerics;
using Fivefold.Engine.Animation;

namespace Fivefold.Engine.Tests.Animation;

public sealed class CurveAndGradientTests
{
    // A step lift profile: up from 0 to 1 half way, back to 0 at the end.
    static AnimationCurve Lift() => new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, 0f));

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.7f, 0f)]
    public void A_curve_passes_through_its_keys_and_clamps_outside_them(float t, float expected) =>
        Assert.Equal(expected, Lift().Evaluate(t), 5);

    [Fact]
    public void Between_keys_the_curve_follows_the_hermite_segment_of_their_tangents()
    {
        // Segment 0..0.5 with values 0→1 and slopes 4→0: h10·dt·m0 + h01·1 at s = 0.5.
        float s = 0.5f, dt = 0.5f;
        // Works out to 0.75: h10 is 0.125, times dt 0.5 and slope 4 gives 0.25, and h01 adds 0.5.
        // The terms for the start value and the end slope are left out because both are zero in
        // Lift.
        float expected = (s * s * s - 2 * s * s + s) * dt * 4f + (-2 * s * s * s + 3 * s * s);
        Assert.Equal(expected, Lift().Evaluate(0.25f), 5);
        Assert.Equal(0.5f, AnimationCurve.Linear(0f, 0f, 2f, 1f).Evaluate(1f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it_and_keys_stay_in_time_order()
    {
        var curve = new AnimationCurve();
        curve.AddKey(1f, 1f);
        curve.AddKey(0f, 0f);
        // Time 1 already has a key, so its value becomes 3 and the curve still has two keys.
        curve.AddKey(1f, 3f);
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(5f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient(
            [new GradientColorKey(new Vector4(1, 0, 0, 1), 0f), new GradientColorKey(new Vector4(0, 0, 1, 1), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f)]);
        Assert.Equal(new Vector4(0.5f, 0f, 0.5f, 0f), g.Evaluate(0.5f));
        // Colour is a quarter of the way from red to blue, while alpha is half way through its own
        // shorter span, 0 to 0.5.
        Assert.Equal(new Vector4(0.75f, 0f, 0.25f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Vector4(0f, 0f, 1f, 0f), g.Evaluate(3f));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), g.Evaluate(-1f));
    }

    [Fact]
    public void A_fixed_gradient_takes_the_key_that_ends_each_span()
    {
        var g = new Gradient(
            [new GradientColorKey(new Vector4(1, 0, 0, 1), 0.3f), new GradientColorKey(new Vector4(0, 1, 0, 1), 0.7f)],
            [new GradientAlphaKey(1f, 0f)]) { Mode = GradientMode.Fixed };
        Assert.Equal(new Vector4(1, 0, 0, 1), g.Evaluate(0.2f));
        // 0.5 lies between the keys at 0.3 and 0.7 and takes the later one unblended; past the
        // last key, green stays.
        Assert.Equal(new Vector4(0, 1, 0, 1), g.Evaluate(0.5f));
        Assert.Equal(new Vector4(0, 1, 0, 1), g.Evaluate(0.9f));
    }
}
