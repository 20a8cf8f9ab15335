namespace Fivefold.Engine.Animation;

/// <summary>Where a layer's state stands: which state, how far through it (1 per pass) and its length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
