using System.Collections;
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

/// <summary>
/// The trigger volume switched on for a moment when a slam lands: it hits every entity inside it
/// once, for 1 damage, and knocks it away from the hand, then switches itself off.
/// </summary>
public sealed class PlayerHand_SlamCollider : Component, ITriggerStayHandler
{
    const int SlamDamage = 1;

    readonly List<EntityBrain> effectedBrains = new();
    EntityBrain? myBrain;
    Vector3 lastDirection;

    protected override void Awake()
    {
        myBrain = GetComponentInParent<Hand_Brain>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        // Emptied per impact: each entity is hit at most once per slam.
        effectedBrains.Clear();
        StopAllRoutines();
        StartRoutine(DisableAfterDelay());
    }

    IEnumerator DisableAfterDelay()
    {
        yield return Delays.ZeroPointTwo;
        SceneObject.SetActive(false);
    }

    public void OnTriggerStay(Collider other)
    {
        var handler = other.GetComponent<EntityCollisionHandler>();
        var brain = handler?.brain;
        if (brain == null || myBrain == null || brain == myBrain || effectedBrains.Contains(brain)) return;
        effectedBrains.Add(brain);
        lastDirection = brain.Transform.Position - myBrain.Transform.Position;
        brain.ForceRigidbody(lastDirection);
        brain.TakeDamage(SlamDamage, lastDirection);
    }
}
