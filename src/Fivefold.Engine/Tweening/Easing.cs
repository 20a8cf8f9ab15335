/*
 * Turns a tween's linear progress into an eased share of the way by picking one closed formula per
 * curve. Evaluate cleans the input first, since the square roots and fractional powers give NaN
 * outside [0, 1], then computes the result directly or through OutBounce, PunchRaw and Pow. The
 * only state is the punch scale, measured once when the type is initialised, so calls are
 * independent of each other and of their order.
 */
namespace Fivefold.Engine.Tweening;

/// <summary>The formulas behind <see cref="Ease"/>; t outside [0, 1] is clamped.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, not a duration: one full swing takes 3 such units, or 0.3 of the
    /// progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    // Punch: a damped sine that crosses back to 0 exactly at t = 1, scaled so its first swell peaks at 1.
    const float PunchCycles = 4.5f;
    const float PunchDecay = 6f;
    static readonly float punchScale = 1f / PunchPeak();

    /// <summary>
    /// Only the input is clamped: the Back, Elastic, Spring, Shake and Punch curves leave [0, 1] on
    /// the way, and clamping their result would flatten the swing.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Math.Clamp passes NaN through, so it is turned into the start of the tween here.
        if (float.IsNaN(t)) t = 0f;
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The InOut curves join two halves that must meet at t = 0.5: here 2 · 0.25 = 0.5 on
            // the left and 1 - 1/2 = 0.5 on the right.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone gives 2^-10, about 0.001, at t = 0, so the end point is returned
            // exactly.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // The subtracted square wins at first, so the curve dips to about -0.1 near t = 0.42
            // before it rises to 1.
            case Ease.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Pow(t - 1f, 3) + BackOvershoot * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOutOvershoot + 1f) * (2f * t - 2f) + BackInOutOvershoot) + 2f) / 2f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            case Ease.Spring:
                // At t = 1 the fading power is 0 and the last factor is 1, which leaves exactly t
                // = 1 whatever the sine gives.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.Shake:
                // Three back-and-forth wiggles that die away linearly.
                return MathF.Sin(t * 6f * MathF.PI) * (1f - t);
            case Ease.Punch:
                return PunchRaw(t) * punchScale;
            // An Ease value without a case above runs as linear, with no error.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of one steepness, each shifted to its own lowest point. As n = d², neighbours
    /// meet at 1: at t = 2/d the second gives 0.5² + 0.75 = 1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float PunchRaw(float t) => MathF.Sin(t * PunchCycles * 2f * MathF.PI) * MathF.Exp(-PunchDecay * t) * (1f - t);

    /// <summary>
    /// Samples the raw curve in steps of 0.001; the top is about 0.70 near t = 0.047, which makes
    /// the scale about 1.43. Both ends are skipped because the curve is 0 there.
    /// </summary>
    static float PunchPeak()
    {
        float peak = 0f;
        for (int i = 1; i < 1000; i++) peak = MathF.Max(peak, PunchRaw(i / 1000f));
        return peak;
    }

    /// <summary>
    /// Whole powers by repeated multiplication, which keeps the sign of a negative base as OutBack
    /// needs: (-0.5)³ = -0.125.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
