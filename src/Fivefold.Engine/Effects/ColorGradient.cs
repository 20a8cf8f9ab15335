using System.Numerics;

namespace Fivefold.Engine.Effects;

/// <summary>Colours (RGBA, each in [0, 1]) blended linearly between keys over [0, 1], held at the ends.</summary>
public sealed class ColorGradient
{
    readonly List<(float time, Vector4 color)> keys = new();

    public ColorGradient() { }

    public ColorGradient(Vector4 start, Vector4 end)
    {
        AddKey(0f, start);
        AddKey(1f, end);
    }

    public int KeyCount => keys.Count;

    public ColorGradient AddKey(float time, Vector4 color)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time <= time) i++;
        keys.Insert(i, (time, color));
        return this;
    }

    /// <summary>The colour at <paramref name="t"/>; white for a gradient without keys.</summary>
    public Vector4 Evaluate(float t)
    {
        if (keys.Count == 0) return Vector4.One;
        if (t <= keys[0].time) return keys[0].color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (t1, c1) = keys[i];
            if (t > t1) continue;
            var (t0, c0) = keys[i - 1];
            return t1 > t0 ? Vector4.Lerp(c0, c1, (t - t0) / (t1 - t0)) : c1;
        }
        return keys[^1].color;
    }
}
