using Fivefold.Game.Hand;

namespace Fivefold.Game.Enemies;

/// <summary>Leads a robot's own collider and every one of its ragdoll limbs to the robot's brain.</summary>
public sealed class Enemy_Robot_CollisionHandler : EntityCollisionHandler
{
}
