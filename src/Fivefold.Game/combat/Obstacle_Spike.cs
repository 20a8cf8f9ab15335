using Fivefold.Engine.Logging;
using Fivefold.Engine.Physics;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// A bed of spikes: it hurts the player, jolts enemies and pushes whatever it hurts away and up,
/// at most once per cooldown whoever stepped on it.
/// </summary>
public sealed class Obstacle_Spike : Obstacle_Base, ICollisionEnterHandler
{
    const int PlayerDamage = 2;

    public void OnCollisionEnter(Collision collision)
    {
        var brain = collision.Collider.GetComponent<EntityCollisionHandler>()?.brain;
        if (brain == null) return;
        Log.Info(brain.SceneObject.Name);
        if (hitOnCooldown) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        FxService.Of(Runtime)?.vfxManager?.PlayYellowHit(point);
        StartRoutine(CooldownHit());
        var d = brain.Transform.Position - Transform.Position;
        brain.TakeDamage(brain.isPlayer ? PlayerDamage : 0, d);
        brain.ForceRigidbody(d);
    }
}
