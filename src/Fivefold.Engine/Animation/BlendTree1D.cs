namespace Fivefold.Engine.Animation;

/// <summary>
/// Clips blended by one float parameter: at a child's threshold that child plays alone, between two
/// neighbouring thresholds the two blend linearly, and beyond the ends the end child plays alone.
/// All children share the state's normalised time, so cycles of different lengths stay in step.
/// </summary>
public sealed class BlendTree1D : Motion
{
    readonly List<BlendTreeChild> children = new();
    readonly string name;

    public BlendTree1D(string name, string parameter)
    {
        this.name = name;
        Parameter = parameter;
        ParameterId = Animator.StringToHash(parameter);
    }

    public override string Name => name;
    public string Parameter { get; }
    public int ParameterId { get; }
    public IReadOnlyList<BlendTreeChild> Children => children;

    /// <summary>Adds a child, keeping the children in threshold order.</summary>
    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = 0;
        while (i < children.Count && children[i].Threshold <= threshold) i++;
        children.Insert(i, new BlendTreeChild(clip, threshold));
        return this;
    }

    /// <summary>Writes each child's weight for <paramref name="value"/> into <paramref name="weights"/>; they sum to 1.</summary>
    public void Weights(float value, Span<float> weights)
    {
        int n = children.Count;
        weights[..n].Clear();
        if (n == 0) return;
        if (float.IsNaN(value) || value <= children[0].Threshold) { weights[0] = 1f; return; }
        if (value >= children[n - 1].Threshold) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = children[i].Threshold, b = children[i + 1].Threshold;
            if (value > b) continue;
            float f = b > a ? (value - a) / (b - a) : 1f;
            weights[i] = 1f - f;
            weights[i + 1] = f;
            return;
        }
    }
}
