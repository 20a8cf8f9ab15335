namespace Fivefold.Engine.Effects;

/// <summary>A piecewise-linear curve over [0, 1] (a particle's life), held flat beyond its first and last keys.</summary>
public sealed class LinearCurve
{
    readonly List<(float time, float value)> keys = new();

    public LinearCurve() { }

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public LinearCurve(float start, float end)
    {
        AddKey(0f, start);
        AddKey(1f, end);
    }

    public int KeyCount => keys.Count;

    public LinearCurve AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time <= time) i++;
        keys.Insert(i, (time, value));
        return this;
    }

    /// <summary>The value at <paramref name="t"/>; 1 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 1f;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var (t1, v1) = keys[i];
            if (t > t1) continue;
            var (t0, v0) = keys[i - 1];
            return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
        }
        return keys[^1].value;
    }
}
