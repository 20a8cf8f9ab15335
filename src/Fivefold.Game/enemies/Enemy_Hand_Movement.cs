using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Navigation;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Enemies;

/// <summary>
/// An enemy hand's movement: walks after its navigation agent's simulated position instead of a
/// stick, and lets go of a swing ring by itself once it has hung from it for 1.5 s.
/// </summary>
public sealed class Enemy_Hand_Movement : Hand_Movement
{
    public const float SwingReleaseSeconds = 1.5f;
    /// <summary>Farther than this from the hand, the agent is put back at the hand (keeping its path).</summary>
    public const float AgentLeash = 1f;
    /// <summary>A new walk target nearer than this to the last one keeps the path planned for it.</summary>
    public const float DestinationTolerance = 1f;
    const float StopLength = 1e-5f;

    // Ai dependencies, found at creation.
    public Enemy_Hand_DecisionMaker? myBaseDecisionMaker;
    public NavMeshAgent? navMeshAgent;
    public float swingTimer;
    Vector3 lastDestination;
    bool hasDestination;
    Action<Engine.Input.Finger?>? release;
    Action<Vector3>? walk;
    Action<Hand_State>? stateChanged;

    protected override void Awake()
    {
        base.Awake();
        myBaseDecisionMaker = GetComponent<Enemy_Hand_DecisionMaker>();
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (navMeshAgent == null) return;
        navMeshAgent.UpdateRotation = false;
        navMeshAgent.UpdateUpAxis = false;
        navMeshAgent.UpdatePosition = false;
    }

    // The player's input and finger-up events are not listened to: the decision maker steers.
    protected override void Start()
    {
        release = ActionOnRelease;
        walk = WalkToPoint;
        stateChanged = ChangeMovement;
        if (myBaseDecisionMaker != null)
        {
            myBaseDecisionMaker.OnReleaseDecided += release;
            myBaseDecisionMaker.OnWalkDecided += walk;
        }
        if (handBrain != null) handBrain.OnStateChanged += stateChanged;
    }

    protected override void LateUpdate()
    {
        if (handBrain != null && handBrain.GetCurrentHandState() == Hand_State.Swing)
        {
            swingTimer += Time.DeltaTime;
            if (swingTimer > SwingReleaseSeconds) ActionOnRelease(null);
        }
        else swingTimer = 0f;
    }

    void WalkToPoint(Vector3 p)
    {
        isMoving = true;
        var nav = NavigationSystem.Of(Runtime);
        if (nav.SamplePosition(p, out var hit, float.PositiveInfinity)) p = hit.Position;
        var agent = navMeshAgent;
        if (agent == null || !agent.IsActiveAndEnabled)
        {
            Move(Vector3.Zero);
            return;
        }
        // Planning is A* over the mesh: a player who moved only a little keeps the path.
        if (!hasDestination || !agent.HasPath || Vector3.Distance(p, lastDestination) >= DestinationTolerance)
        {
            if (agent.SetDestination(p))
            {
                lastDestination = p;
                hasDestination = true;
            }
        }
        var at = Transform.Position;
        var ahead = AgentPosition(agent);
        // After a knock-back, a swing or a fall the agent is far from the hand: put it back under the hand.
        if (Vector3.Distance(ahead, at) > AgentLeash)
        {
            agent.NextPosition = at;
            ahead = AgentPosition(agent);
        }
        var v = ahead - at;
        Move(v.Length() <= StopLength ? Vector3.Zero : Vector3.Normalize(v));
    }

    // The agent walks on the mesh; the hand's origin floats its base offset above it.
    static Vector3 AgentPosition(NavMeshAgent agent) => agent.NextPosition + new Vector3(0f, agent.BaseOffset, 0f);
}
