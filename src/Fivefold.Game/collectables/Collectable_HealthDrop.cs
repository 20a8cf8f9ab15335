using System.Collections;
using System.Numerics;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Collectables;

/// <summary>
/// A health drop: while the player's hand misses health it flies into the hand and heals it by
/// one point. Touched at full health it stays where it is, collectable later.
/// </summary>
public sealed class Collectable_HealthDrop : Collectable_Base
{
    /// <summary>Health points each drop gives back.</summary>
    const int Heal = 1;

    /// <summary>Health points this drop gave back: 0 until it arrives at a hand that misses health, then 1.</summary>
    public int Healed { get; private set; }

    protected override bool AcceptsTouch(Hand_CollisionHandler handCollisionHandler) =>
        GameFlowService.Of(Runtime)?.levelManager?.PlayerHealthIsLow() ?? false;

    protected override void OnTriggered(Hand_CollisionHandler handCollisionHandler)
    {
        base.OnTriggered(handCollisionHandler);
        if (TargetTransform != null) StartRoutine(MoveToHand(handCollisionHandler));
    }

    IEnumerator MoveToHand(Hand_CollisionHandler handCollisionHandler)
    {
        var target = TargetTransform!.Transform;
        yield return null;
        float startDistance = Vector3.Distance(Transform.Position, target.Position);
        float distance = startDistance;
        while (distance > ArrivalDistance)
        {
            distance = FlyToward(target.Position + Vector3.UnitY * AboveTarget, distance, startDistance, turnAndShrink: true);
            yield return null;
        }
        OnCollectedCallback(handCollisionHandler);
    }

    protected override void OnCollectedCallback(Hand_CollisionHandler handCollisionHandler)
    {
        base.OnCollectedCallback(handCollisionHandler);
        // Another drop may have filled the hand up while this one flew, or the hand died meanwhile.
        var levelManager = GameFlowService.Of(Runtime)?.levelManager;
        var hand = levelManager?.playerHandBrain;
        if (hand == null || hand.isDead || !levelManager!.PlayerHealthIsLow()) return;
        hand.health += Heal;
        Healed = Heal;
        FxService.Of(Runtime)?.vfxManager?.PlayHealBig(Transform.Position);
    }
}
