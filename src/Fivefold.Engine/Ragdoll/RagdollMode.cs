namespace Fivefold.Engine.Ragdoll;

/// <summary>How the limbs are moved while pinned: by physics velocities (they still collide and can be knocked) or kinematically.</summary>
public enum RagdollMode { Active, Kinematic }
