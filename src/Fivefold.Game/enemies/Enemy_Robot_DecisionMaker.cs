namespace Fivefold.Game.Enemies;

/// <summary>A robot's decisions, acted on by its brain: stand, chase, kick, recoil or wait.</summary>
public sealed class Enemy_Robot_DecisionMaker : Enemy_Base_DecisionMaker
{
    public Enemy_Robot_Brain? robotBrain;

    protected override void Awake() => robotBrain = GetComponent<Enemy_Robot_Brain>();

    protected override void Update()
    {
        base.Update();
        if (currentDecision == Enemy_DecisionType.Wait) robotBrain?.CheckWaiting();
    }

    /// <summary>
    /// A chase is refused until an idle clip plays. Every accepted request is acted on, also when
    /// the decision was already in force, so a repeated idle draws a new idle variant.
    /// </summary>
    public override void ChangeDecision(Enemy_DecisionType newDecision)
    {
        if (lockedDecisionMaking || robotBrain == null) return;
        if (newDecision == Enemy_DecisionType.Chase && !robotBrain.CanWalk()) return;
        currentDecision = newDecision;
        robotBrain.WaitOnSpot(false);
        switch (newDecision)
        {
            case Enemy_DecisionType.Idle: robotBrain.StandIdle(); break;
            case Enemy_DecisionType.Chase: robotBrain.ChaseTarget(); break;
            case Enemy_DecisionType.Attack: robotBrain.AttackTarget(); break;
            case Enemy_DecisionType.TakeDamage:
                var from = target != null ? target.Transform.Position : Transform.Position;
                robotBrain.TakeDamageFromDecisionMaker(Transform.Position - from);
                break;
            case Enemy_DecisionType.Wait: robotBrain.WaitOnSpot(true); break;
        }
    }
}
