using System.Collections;
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Navigation;
using Fivefold.Engine.Ragdoll;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Enemies;

/// <summary>
/// A robot's entity brain. It decides nothing: its decision maker tells it to stand, chase, kick,
/// recoil or wait, and it turns that into animation parameters, a navigation destination near the
/// player and an agent speed taken from the walk's root motion. A surviving hit knocks the ragdoll
/// loose and spins it; control comes back when the ragdoll regains its balance. A robot deals no
/// damage itself.
/// </summary>
public sealed class Enemy_Robot_Brain : EntityBrain, IRootMotionReceiver
{
    /// <summary>Rings a robot leaves when it dies.</summary>
    const int RingsOnDeath = 1;
    const float RecoilTime = 0.55f;
    const float RecoilSpinDegreesPerSecond = 400f;
    const float RecoilLift = 1.25f;
    const float RecoilSpeed = 2.5f;
    const float MinAgentSpeed = 0.1f;
    const float MeshSearchRadius = 1f;
    const float DestinationTolerance = 1f;
    // Root motion is authored per 60 Hz frame; the multiplier turns it into a speed at that rate.
    const float RootMotionFrameRate = 60f;

    /// <summary>Logs the base-layer clip on every root-motion callback.</summary>
    public bool showDebugLogs;
    public Animator? animator;
    /// <summary>Turns the walk's root displacement of one 60 Hz frame into the agent's speed.</summary>
    public float rootToAgentMultiplier = 1f;
    public bool lockedRootMotion;

    public static readonly int IdleBlend = Animator.StringToHash("IdleBlend");
    public static readonly int Mirror = Animator.StringToHash("Mirror");
    public static readonly int Walk = Animator.StringToHash("Walk");
    public static readonly int WalkBlend = Animator.StringToHash("WalkBlend");
    public static readonly int Kick = Animator.StringToHash("Kick");
    public static readonly int Wait = Animator.StringToHash("Wait");
    public const string WalkAnimationName = "TR_walk2";
    public const string RunAnimationName = "TR_run";
    public const string IdleAnimationName = "idle";
    /// <summary>The clip playing on the base layer at the last root-motion callback; empty before any.</summary>
    public string currentAnimationName = "";

    public NavMeshAgent? navMeshAgent;
    public Enemy_Base_DecisionMaker? enemyDecisionMaker;
    public RagdollMaster? ragdollMaster;
    public RagdollPuppet? puppet;

    readonly List<AnimatorClipInfo> clips = new();
    Routine? recoil;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        navMeshAgent = GetComponent<NavMeshAgent>();
        enemyDecisionMaker = GetComponent<Enemy_Base_DecisionMaker>();
        animator?.SetBool(Mirror, Runtime.Random.Value < 0.5f);
        SceneObject.AddComponent<Enemy_Robot_CollisionHandler>().brain = this;
    }

    protected override void Start()
    {
        StandIdle();
        if (puppet != null)
        {
            puppet.OnRegainBalance += BalanceRegained;
            puppet.OnGetUpProne += GetUp;
            puppet.OnGetUpSupine += GetUp;
        }
        if (ragdollMaster == null) return;
        foreach (var muscle in ragdollMaster.Muscles)
        {
            var limb = muscle.Body.SceneObject;
            var handler = limb.GetComponent<Enemy_Robot_CollisionHandler>() ?? limb.AddComponent<Enemy_Robot_CollisionHandler>();
            handler.brain = this;
        }
    }

    protected override void OnDestroy()
    {
        if (puppet == null || puppet.IsDestroyed) return;
        puppet.OnRegainBalance -= BalanceRegained;
        puppet.OnGetUpProne -= GetUp;
        puppet.OnGetUpSupine -= GetUp;
    }

    /// <summary>The idle variant for a uniform draw: the higher one from each threshold on.</summary>
    public static float IdleBlendFor(float r) => r < 0.25f ? 0f : r < 0.5f ? 0.33333f : r < 0.75f ? 0.66666f : 1f;

    /// <summary>
    /// The agent's speed from one frame's root displacement: per second, scaled to a 60 Hz frame, so
    /// the robot walks alike at any frame rate; below 0.1 it stands, and a frame of no time gives 0.
    /// </summary>
    public static float AgentSpeedFor(Vector3 rootDisplacement, float frameTime, float multiplier)
    {
        if (!(frameTime > 0f)) return 0f;
        float speed = rootDisplacement.Length() / frameTime * multiplier / RootMotionFrameRate;
        return speed < MinAgentSpeed ? 0f : speed;
    }

    public void StandIdle()
    {
        if (animator == null) return;
        animator.SetBool(Walk, false);
        animator.SetFloat(IdleBlend, IdleBlendFor(Runtime.Random.Value));
    }

    public void ChaseTarget() => animator?.SetBool(Walk, true);

    public void AttackTarget() => animator?.SetTrigger(Kick);

    public void WaitOnSpot(bool wait) => animator?.SetBool(Wait, wait);

    /// <summary>True while the base-layer clip is an idle one, the only time a chase may start.</summary>
    public bool CanWalk() => currentAnimationName.Contains(IdleAnimationName, StringComparison.Ordinal);

    /// <summary>Every frame while waiting: face the player, and stop waiting once the player is near the mesh again.</summary>
    public void CheckWaiting()
    {
        var player = PlayerObject();
        if (player == null) return;
        var to = player.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = Mathx.LookRotation(to, Vector3.UnitY);
        if (NavigationSystem.Of(Runtime).SamplePosition(player.Transform.Position, out _, MeshSearchRadius))
            enemyDecisionMaker?.ChangeDecision(Enemy_DecisionType.Idle);
    }

    /// <summary>
    /// Heads for the mesh point nearest <paramref name="destination"/>, keeping the old destination while
    /// the new one is less than 1 unit from it so the agent does not plan every frame. Off the mesh,
    /// a swinging player makes the robot wait; otherwise it keeps its last destination.
    /// </summary>
    public void SetValidNavmeshDestination(Vector3 destination)
    {
        if (navMeshAgent == null || !navMeshAgent.IsActiveAndEnabled) return;
        if (NavigationSystem.Of(Runtime).SamplePosition(destination, out var hit, MeshSearchRadius))
        {
            if (navMeshAgent.HasPath && Vector3.Distance(hit.Position, navMeshAgent.Destination) < DestinationTolerance) return;
            navMeshAgent.SetDestination(hit.Position);
            return;
        }
        var hand = GameFlowService.Of(Runtime)?.levelManager?.playerHandBrain;
        if (hand != null && hand.GetCurrentHandState() == Hand_State.Swing)
            enemyDecisionMaker?.ChangeDecision(Enemy_DecisionType.Wait);
    }

    public void OnAnimatorMove(Animator source)
    {
        if (isDead || lockedRootMotion) return;
        source.GetCurrentClips(0, clips);
        currentAnimationName = clips.Count > 0 ? clips[0].Clip.Name : "";
        if (showDebugLogs) Log.Info(currentAnimationName);
        if (navMeshAgent != null)
        {
            // A loose body goes nowhere until it is up again.
            bool walking = (currentAnimationName == WalkAnimationName || currentAnimationName == RunAnimationName)
                && (puppet == null || puppet.State == PuppetState.Pinned);
            navMeshAgent.Speed = walking ? AgentSpeedFor(source.DeltaPosition, Time.FrameDeltaTime, rootToAgentMultiplier) : 0f;
        }
        var decision = enemyDecisionMaker?.currentDecision;
        if (decision is not (Enemy_DecisionType.Chase or Enemy_DecisionType.Attack)) return;
        source.SetFloat(WalkBlend, enemyDecisionMaker!.GetWalkBlendValue());
        var player = PlayerObject();
        if (player != null) SetValidNavmeshDestination(player.Transform.Position);
    }

    /// <summary>Robots never hold a weapon; no weapon ever has a robot as its owner.</summary>
    public override void LoseWeapon(Combat.Interactable_MeleeWeapon interactableMeleeWeapon) =>
        throw new NotImplementedException("A robot holds no weapon to lose.");

    public override void ForceRigidbody(Vector3 direction)
    {
        if (ragdollMaster != null) ragdollMaster.Mode = RagdollMode.Active;
        base.ForceRigidbody(direction);
    }

    public override void TakeDamage(int damage, Vector3 damageDirection)
    {
        if (isDead) return;
        if (ragdollMaster != null) ragdollMaster.Mode = RagdollMode.Active;
        base.TakeDamage(damage, damageDirection);
        if (!isDead) enemyDecisionMaker?.ChangeDecision(Enemy_DecisionType.TakeDamage);
    }

    /// <summary>A robot never slaps.</summary>
    public override bool NormalMeleeAttackIsEffective() => false;

    public override void Die(Vector3 direction)
    {
        if (isDead) return;
        base.Die(direction);
        if (animator != null) animator.Enabled = false;
        if (ragdollMaster != null) ragdollMaster.State = RagdollState.Dead;
        GameFlowService.Of(Runtime)?.collectableSpawner?.SpawnRing(Transform.Position, RingsOnDeath);
    }

    /// <summary>Knocks the ragdoll loose and spins it, unless it is loose already: blows on a loose robot do not restart the spin.</summary>
    public void TakeDamageFromDecisionMaker(Vector3 direction)
    {
        if (puppet == null || puppet.State == PuppetState.Unpinned) return;
        puppet.State = PuppetState.Unpinned;
        // The pose it gets up into is a standing one, not a stride.
        animator?.SetBool(Walk, false);
        StopRoutine(recoil);
        recoil = StartRoutine(DamageRotateRoutine(direction));
    }

    /// <summary>Kick clip event at its end.</summary>
    public void AnimEvent_AttackEnded() => enemyDecisionMaker?.ChangeDecision(Enemy_DecisionType.Idle);

    /// <summary>The ragdoll starts getting up: movement waits, and the limbs follow the pose kinematically until the next blow.</summary>
    public void GetUp()
    {
        lockedRootMotion = true;
        if (ragdollMaster != null) ragdollMaster.Mode = RagdollMode.Kinematic;
    }

    public void BalanceRegained()
    {
        lockedRootMotion = false;
        enemyDecisionMaker?.ChangeDecision(Enemy_DecisionType.Idle);
    }

    /// <summary>Whether the recoil spin is running.</summary>
    public bool IsRecoiling => recoil is { IsRunning: true };

    // Spins the loose body about the vertical through its pelvis and throws it up and away from the
    // player. The turn is given as velocities, not by moving the limbs, so a limb beside a wall
    // meets the wall instead of being put inside it.
    IEnumerator DamageRotateRoutine(Vector3 direction)
    {
        stunnedParticles?.Play();
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var velocity = (flat + RecoilLift * Vector3.UnitY) * RecoilSpeed;
        var spin = new Vector3(0f, RecoilSpinDegreesPerSecond * Mathx.Deg2Rad, 0f);
        float t = 0f;
        while (t <= RecoilTime)
        {
            float h = Time.FixedDeltaTime;
            if (ragdollMaster != null && ragdollMaster.Muscles.Count > 0)
            {
                var pivot = ragdollMaster.Muscles[0].Body.Position;
                foreach (var muscle in ragdollMaster.Muscles)
                {
                    var body = muscle.Body;
                    var arm = body.Position - pivot;
                    arm.Y = 0f;
                    body.Velocity = velocity + Vector3.Cross(spin, arm);
                    body.AngularVelocity = spin;
                }
            }
            t += h;
            yield return Delays.FixedUpdateDelay;
        }
        stunnedParticles?.Stop();
    }

    Engine.Scene.SceneObject? PlayerObject() => GameFlowService.Of(Runtime)?.levelManager?.playerBrain?.SceneObject;
}
