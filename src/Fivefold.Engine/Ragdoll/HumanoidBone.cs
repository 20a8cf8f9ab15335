namespace Fivefold.Engine.Ragdoll;

/// <summary>The limbs of a humanoid ragdoll, parents before children.</summary>
public enum HumanoidBone
{
    Pelvis,
    Spine,
    Head,
    UpperArmLeft,
    LowerArmLeft,
    UpperArmRight,
    LowerArmRight,
    UpperLegLeft,
    LowerLegLeft,
    UpperLegRight,
    LowerLegRight,
}
