namespace Fivefold.Engine.Content;

/// <summary>
/// The values a number (or each part of a vector) may take in a scene or prefab file, where the
/// general bound of <see cref="SceneLimits.MaxMagnitude"/> is too wide for what the field does.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
