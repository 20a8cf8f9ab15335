namespace Fivefold.Game.Devtools;

/// <summary>Which contacts a <see cref="CollisionHandler"/> listens to.</summary>
public enum PhysicType { Physic_3D = 0, Physic_2D = 1 }
