using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Navigation;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Enemies;

/// <summary>
/// An enemy hand's decisions: while chasing or attacking it asks the hand to walk at the player
/// every frame (the slapping is the hand's own detection); a hit knocks the hand back until it lands.
/// </summary>
public sealed class Enemy_Hand_DecisionMaker : Enemy_Base_DecisionMaker
{
    public Hand_Movement? handMovement;
    /// <summary>Asks the hand to let go; raised with no finger.</summary>
    public Action<Finger?>? OnReleaseDecided;
    /// <summary>Asks the hand to walk toward the point this frame.</summary>
    public Action<Vector3>? OnWalkDecided;
    public NavMeshAgent? navMeshAgent;
    Hand_Brain? handBrain;

    protected override void Awake()
    {
        handMovement = GetComponent<Hand_Movement>();
        handBrain = GetComponent<Hand_Brain>();
        navMeshAgent = GetComponent<NavMeshAgent>();
        // The agent only plans and follows the path; the hand walks after it on its fingers.
        if (navMeshAgent != null)
        {
            navMeshAgent.UpdatePosition = false;
            navMeshAgent.UpdateRotation = false;
            navMeshAgent.UpdateUpAxis = false;
        }
    }

    protected override void Update()
    {
        base.Update();
        // A dead hand lies where it fell; it must not crawl on at the player until it is switched off.
        if (handBrain != null && handBrain.isDead) return;
        if (target == null) return;
        if (currentDecision is Enemy_DecisionType.Chase or Enemy_DecisionType.Attack)
            OnWalkDecided?.Invoke(target.Transform.Position);
    }

    /// <summary>Every accepted damage request starts the knock-back away from the player; a spin already running is kept.</summary>
    public override void ChangeDecision(Enemy_DecisionType newDecision)
    {
        if (lockedDecisionMaking) return;
        if (newDecision != currentDecision) currentDecision = newDecision;
        if (newDecision == Enemy_DecisionType.TakeDamage)
        {
            var from = target != null ? target.Transform.Position : Transform.Position;
            handMovement?.OnDamageTaken(KnockBackDirection(Transform.Position - from));
        }
    }

    /// <summary>
    /// Level and of unit length: the knock-back's speed scales with this vector, and a player's
    /// ball thrown from across the arena would otherwise fling the hand out of the level.
    /// </summary>
    public static Vector3 KnockBackDirection(Vector3 away)
    {
        var flat = new Vector3(away.X, 0f, away.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    /// <summary>Asks the hand to let go of what it swings from (or to jump).</summary>
    public void Release() => OnReleaseDecided?.Invoke(null);
}
