namespace Fivefold.Engine.Effects;

/// <summary>A value drawn uniformly between two bounds for each particle; equal bounds give a constant.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float constant) : this(constant, constant) { }

    public readonly float Lerp(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float constant) => new(constant);
}
