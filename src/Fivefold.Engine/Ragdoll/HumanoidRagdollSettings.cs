namespace Fivefold.Engine.Ragdoll;

/// <summary>Sizes and limits of a humanoid ragdoll; limb radii never go below the 0.1 the physics needs for stable dynamic shapes.</summary>
public sealed record HumanoidRagdollSettings
{
    /// <summary>Mass of the whole body in kilograms, shared among the limbs like a person's.</summary>
    public float TotalMass { get; init; } = 50f;

    /// <summary>Thinnest limb radius.</summary>
    public float MinRadius { get; init; } = 0.1f;

    public float SpineSwing { get; init; } = 30f;
    public float NeckSwing { get; init; } = 40f;
    public float ShoulderSwing { get; init; } = 80f;
    public float HipSwing { get; init; } = 70f;

    /// <summary>Most bend of elbows and knees, degrees.</summary>
    public float MaxBend { get; init; } = 135f;

    /// <summary>The layer the limbs are put on; limbs on it do not collide with each other.</summary>
    public required int Layer { get; init; }
}
