namespace Fivefold.Engine.Ragdoll;

public enum PuppetState
{
    /// <summary>The limbs follow the animated pose.</summary>
    Pinned,
    /// <summary>The limbs fall and tumble under physics.</summary>
    Unpinned,
    /// <summary>The limbs blend from where they lie back to the animated pose.</summary>
    GetUp,
}
