using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>The finish of a Runner level: the player's hand touching it wins. Enemies touching it change nothing.</summary>
public sealed class EndPlatformCollider : Component, ICollisionEnterHandler
{
    public void OnCollisionEnter(Collision collision)
    {
        var brain = collision.Collider.GetComponent<EntityCollisionHandler>()?.brain;
        if (brain == null) return;
        var flow = GameFlowService.Of(Runtime);
        // Every touch ends the level again; the round events ignore all but the first.
        if (flow?.levelManager != null && brain == flow.levelManager.playerBrain) flow.gameEvents?.EndLevel(true);
    }
}
