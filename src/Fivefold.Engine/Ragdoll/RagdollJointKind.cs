namespace Fivefold.Engine.Ragdoll;

/// <summary>How a limb is held to its parent limb.</summary>
public enum RagdollJointKind
{
    /// <summary>The root limb: held by nothing.</summary>
    None,
    /// <summary>Turns every way: its axis swings within a cone and twists within limits (hips, shoulders, spine, neck).</summary>
    BallSocket,
    /// <summary>Turns about one axis between limits (knees, elbows).</summary>
    Hinge,
}
