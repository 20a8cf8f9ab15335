using System.Collections;
using System.Numerics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Enemies;

/// <summary>
/// The decision an enemy acts on. Every frame it measures the distance to the player and moves
/// between idling, chasing and attacking by two radii; recoiling and waiting are set from outside
/// and left again by events. Once the player is lost it stops and locks itself in idle.
/// </summary>
public abstract class Enemy_Base_DecisionMaker : Component
{
    public Enemy_DecisionType currentDecision;
    /// <summary>Below this distance a chase becomes an attack.</summary>
    public float attackRadius;
    /// <summary>Below this distance an idle enemy starts chasing; beyond it a chase ends.</summary>
    public float chaseRadius;
    /// <summary>What the distances are measured to; the player's object one frame after start.</summary>
    public SceneObject? target;
    public float currentDistanceToTarget;
    protected bool lockedDecisionMaking;

    /// <summary>Shows the two radii as wire spheres while debug drawing is on.</summary>
    public bool drawRadii;

    protected override void Start() => StartRoutine(FindPlayer());

    protected override void Update()
    {
        if (target == null) return;
        float d = Vector3.Distance(Transform.Position, target.Transform.Position);
        currentDistanceToTarget = d;
        if (currentDecision == Enemy_DecisionType.Chase)
        {
            if (d > chaseRadius) ChangeDecision(Enemy_DecisionType.Idle);
            if (currentDistanceToTarget < attackRadius) ChangeDecision(Enemy_DecisionType.Attack);
        }
        else if (currentDecision == Enemy_DecisionType.Idle && d < chaseRadius) ChangeDecision(Enemy_DecisionType.Chase);
        if (drawRadii)
        {
            var drawing = DebugDraw.Of(Runtime);
            drawing.Sphere(Transform.Position, attackRadius, Color.Yellow);
            drawing.Sphere(Transform.Position, chaseRadius, Color.Green);
        }
    }

    /// <summary>The single entry for every decision change; a locked maker or the decision in force changes nothing.</summary>
    public virtual void ChangeDecision(Enemy_DecisionType newDecision)
    {
        if (lockedDecisionMaking || newDecision == currentDecision) return;
        currentDecision = newDecision;
    }

    /// <summary>Walk (0) to run (1) by distance: 0 at 2 units or nearer, 1 at the chase radius or beyond.</summary>
    public float GetWalkBlendValue()
    {
        // A chase radius of 2 or less would divide by zero or turn the blend around.
        if (chaseRadius <= 2f) return 0f;
        return Math.Clamp((currentDistanceToTarget - 2f) / (chaseRadius - 2f), 0f, 1f);
    }

    public void OnBrainAttack() => ChangeDecision(Enemy_DecisionType.Idle);

    public void OnDamageTaken() => ChangeDecision(Enemy_DecisionType.TakeDamage);

    public void BalanceRegained() => ChangeDecision(Enemy_DecisionType.Idle);

    void OnPlayerLost()
    {
        Enabled = false;
        ChangeDecision(Enemy_DecisionType.Idle);
        // Locked after the request, so the idle above is still taken.
        lockedDecisionMaking = true;
    }

    IEnumerator FindPlayer()
    {
        yield return null;
        var flow = GameFlowService.Of(Runtime);
        var player = flow?.levelManager?.playerBrain;
        if (player != null) target = player.SceneObject;
        var events = flow?.gameEvents;
        if (events != null) events.OnPlayerLost += OnPlayerLost;
    }
}
