namespace Fivefold.Engine.Effects;

/// <summary>Where particles start and which way they fly, in the system's own frame (forward is +Z).</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius, along +Z spread by up to the shape angle.</summary>
    Cone,
    /// <summary>From inside a sphere of the shape radius, straight outwards.</summary>
    Sphere,
    /// <summary>From inside the +Z half of a sphere, outwards.</summary>
    Hemisphere,
    /// <summary>From the centre, in a random direction.</summary>
    Point,
}
