using Fivefold.Engine.Physics;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Collectables;

/// <summary>
/// Sits on a hand's colliders. Collectables reach the player's ring collector through it; for an
/// enemy hand it reports touching the ground while a damage stun locks the hand, which ends the stun.
/// </summary>
public sealed class Hand_CollisionHandler : EntityCollisionHandler, ITriggerStayHandler
{
    /// <summary>The player's ring collector; empty on enemy hands.</summary>
    public PlayerHand_Collector? collector;

    public void OnTriggerStay(Collider other)
    {
        if (brain == null || brain.isPlayer || !brain.NeedExtraGroundCheck()) return;
        var layers = GameFlowService.Of(Runtime)?.layersMaskHandler;
        if (layers != null && other.SceneObject.Layer == layers.groundLayer) brain.OnCollisionWithGround();
    }
}
