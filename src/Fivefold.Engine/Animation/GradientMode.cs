namespace Fivefold.Engine.Animation;

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between keys.</summary>
    Blend,

    /// <summary>No blending: every span takes the value of the key that ends it.</summary>
    Fixed,
}
