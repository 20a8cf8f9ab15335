using System.Numerics;

namespace Fivefold.Engine.Animation;

/// <summary>
/// A colour as a function of t in [0, 1], from separate colour and alpha keys. Colours are
/// <see cref="Vector4"/> (r, g, b, a), each channel in [0, 1].
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys = [new(Vector4.One, 0f), new(Vector4.One, 1f)];
    GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>Replaces both key sets; each needs at least one key. Keys are sorted by time.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour and one alpha key.");
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The colour at <paramref name="t"/>, clamped to [0, 1].</summary>
    public Vector4 Evaluate(float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var rgb = SampleColor(t);
        return new Vector4(rgb.X, rgb.Y, rgb.Z, SampleAlpha(t));
    }

    Vector3 SampleColor(float t)
    {
        var keys = colorKeys;
        if (t <= keys[0].Time) return Rgb(keys[0].Color);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return Rgb(keys[i].Color);
            float span = keys[i].Time - keys[i - 1].Time;
            float f = span > 0f ? (t - keys[i - 1].Time) / span : 1f;
            return Vector3.Lerp(Rgb(keys[i - 1].Color), Rgb(keys[i].Color), f);
        }
        return Rgb(keys[^1].Color);
    }

    float SampleAlpha(float t)
    {
        var keys = alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            if (Mode == GradientMode.Fixed) return keys[i].Alpha;
            float span = keys[i].Time - keys[i - 1].Time;
            float f = span > 0f ? (t - keys[i - 1].Time) / span : 1f;
            return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * f;
        }
        return keys[^1].Alpha;
    }

    static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);
}
