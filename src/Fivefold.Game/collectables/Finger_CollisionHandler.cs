using Fivefold.Engine.Physics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Collectables;

/// <summary>Sits on a finger's trigger collider and turns its touch into a slap hit while the hand's slap is effective.</summary>
public sealed class Finger_CollisionHandler : EntityCollisionHandler, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (brain == null || !brain.NormalMeleeAttackIsEffective()) return;
        // Trigger volumes and the hand's own body never count.
        if (other.IsTrigger) return;
        var otherBrain = other.GetComponent<EntityCollisionHandler>()?.brain;
        if (otherBrain == null || otherBrain == brain) return;
        brain.DealNormalMeleeDamage(otherBrain, other.ClosestPoint(Transform.Position));
    }
}
