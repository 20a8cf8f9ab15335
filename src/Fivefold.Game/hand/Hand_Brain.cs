using Fivefold.Engine.Content;
using System.Collections;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Foundations.Raycasting;
using static Fivefold.Game.Hand.Hand_Data;

namespace Fivefold.Game.Hand;

/// <summary>
/// The entity brain of every hand. Every physics step it finds the surface ahead of or under the
/// palm, turns the hand's up axis toward that surface's normal and pulls the hand into it with a
/// gravity of its own, so a hand walks up slopes and onto walls with no fixed world down. It also
/// holds the hand's state, through which walking, attacking, swinging, slamming and dying switch
/// the fingers, engine gravity and the kinematic flag.
/// </summary>
public partial class Hand_Brain : EntityBrain
{
    const int FootingSlots = 50;
    const float DownRayRaise = 0.25f;
    const float WalkHopFactor = 0.2f;
    const float DeathImpulse = 3.5f;
    const float DeathFlipSeconds = 0.5f;
    /// <summary>Rings an enemy hand leaves when it dies.</summary>
    const int EnemyHandRings = 5;

    public string DevDie = "Die";
    public Finger_Stepper[] steppers = [];
    [SerializeField] internal Transform? sleeve;
    [SerializeField, Required] internal Transform? handParent;
    Transform brainTransform = null!;
    [SerializeField, Required] internal Hand_Movement? handMovement;
    [SerializeField, Required] internal Transform? IkPointsParent;
    [SerializeField, Required] internal Hand_StepManager? handStepManager;
    [SerializeField, Required] internal CapsuleCollider? capsuleCollider;
    [NonSerialized] public Hand_Animations? handAnimations;
    Hand_Detection? handDetection;
    Hand_MiddleParent? handMiddleParent;
    PlayerHand_SlamCollider? slamCollider;
    [NonSerialized] public EntityBrain? closestEnemy;
    /// <summary>An enemy hand's decision maker; none on the player's hand.</summary>
    [NonSerialized] public Enemies.Enemy_Hand_DecisionMaker? myBaseDecisionMaker;
    [SerializeField] internal Hand_State currentHandState = Hand_State.FiveFingerWalk;
    [ValueRange(0f, 100f)] public float walkSpeed;
    [ValueRange(0f, 1000f)] public float turnSpeed;
    public float meleeWalkMultiplierSpeed;
    public float meleeWalkUpFactor;
    public float shootPower;
    [ValueRange(0f, 100f)] public float jumpMagnitude;
    [ValueRange(0f, 1000f)] public float gravityMultiplier = 10f;
    [NonSerialized] public GroundData groundData = NotGrounded(Vector3.Zero);
    [NonSerialized] public GroundData? lastGroundDataInAir;
    // Filled by every ground check: a physics step allocates no record.
    readonly GroundData groundRecord = NotGrounded(Vector3.Zero);
    // Read by ring hanging.
    internal bool canHang;
    bool canJump;
    bool isGrounded;
    [SerializeField] internal float normalAdjustSpeed;
    [SerializeField] internal float gravityOffDistance;
    /// <summary>Multiple of the collider length, 0 to 2.</summary>
    public float forwardRayLength;
    /// <summary>Multiple of the collider length, 0 to 2.</summary>
    public float downRayLength;
    /// <summary>Multiple of the collider radius, 0.1 to 2.</summary>
    public float forwardRaySize = 0.66f;
    /// <summary>Multiple of the collider radius, 0.1 to 2.</summary>
    public float downRaySize = 0.9f;
    float downRayRadius;
    SphereCast downRay = null!;
    SphereCast forwardRay = null!;
    LayerMask walkableLayer;
    RigidBody rb = null!;
    Routine? actionAfterDelayRoutine;
    Routine? descendRoutine;
    Routine? slamCheckRoutine;
    public Action<Hand_State>? OnStateChanged;
    /// <summary>True when the hand starts moving, false when a jump has come to rest.</summary>
    public Action<bool>? OnMovementChanged;

    LayersMaskHandler? layers;
    // Made once, so entering walking allocates nothing.
    Action? resumeWalking;

    protected override void Awake()
    {
        rb = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"The hand '{Name}' has no physics body.");
        entityRigidbody = rb;
        handAnimations = GetComponent<Hand_Animations>();
        handDetection = GetComponent<Hand_Detection>();
        handMiddleParent = GetComponentInChildren<Hand_MiddleParent>();
        // The slam collider's object is inactive except for a moment after a slam lands.
        slamCollider = GetComponentInChildren<PlayerHand_SlamCollider>(includeInactive: true);
        foreach (var handler in SceneObject.GetComponentsInChildren<EntityCollisionHandler>())
            handler.brain = this;
        if (!isPlayer) myBaseDecisionMaker = GetComponent<Enemies.Enemy_Hand_DecisionMaker>();

        // The fingers' target points must stay where they are put while the hand moves on.
        IkPointsParent?.DetachFromParent();
        canHang = true;
        canJump = true;

        brainTransform = Transform;
        downRayRadius = downRaySize * GetColliderRadius();
        // Both ends live in the hand's frame, so the queries turn and scale with the hand.
        var position = brainTransform.Position;
        downRay = new SphereCast(position + Vector3.UnitY * DownRayRaise, -brainTransform.Up,
            downRayLength * GetColliderLength(), downRayRadius, brainTransform, brainTransform);
        forwardRay = new SphereCast(position, brainTransform.Forward,
            forwardRayLength * GetColliderLength(), forwardRaySize * GetColliderRadius(), brainTransform, brainTransform);
        groundData = NotGrounded(position);
        resumeWalking = ResumeWalking;
    }

    protected override void Start()
    {
        layers = GameFlowService.Of(Runtime)?.layersMaskHandler;
        if (layers != null) walkableLayer = layers.walkableMask;
        else
        {
            WarnOnce.Warning(Runtime, $"The hand '{Name}' found no layer rules in the level; it walks on the \"Ground\" layer.");
            walkableLayer = LayerMask.Of(GameLayers.Ground);
        }
    }

    protected override void FixedUpdate()
    {
        groundData = GroundCheck();
        GroundHand();
        DrawGroundQueries();
    }

    protected override void Update() => HitClosestEnemyIfDetecting();

    // The enemy search is the detection component's; without one the hand never fights.
    void HitClosestEnemyIfDetecting()
    {
        if (handDetection != null && handMovement != null && handAnimations != null && handMiddleParent != null)
            HitClosestEnemy();
    }

    public Hand_State GetCurrentHandState() => currentHandState;

    /// <summary>
    /// Switches the hand's state. Refused silently (the callback not called) when the hand is dead
    /// and the request is not <see cref="Hand_State.Died"/>, or while the movement is locked by a
    /// special animation; a slamming hand accepts only walking.
    /// </summary>
    public void ChangeState(Hand_State newState, Action? callBack = null)
    {
        if (isDead && newState != Hand_State.Died) return;
        if (handMovement != null && handMovement.movementLockedOnSpecialAnimation) return;

        if (newState == Hand_State.FiveFingerWalk)
        {
            // A small hop lifts the hand off whatever it attacked or hung from.
            rb.AddForce(Vector3.UnitY * (jumpMagnitude * WalkHopFactor), ForceMode.Impulse);
            StartActionDelayRoutine(Delays.ZeroPointOne, resumeWalking);
        }
        else
        {
            // A walk that began less than 0.1 s ago must never re-enable the fingers.
            StopRoutine(actionAfterDelayRoutine);
            actionAfterDelayRoutine = null;
            if (currentHandState == Hand_State.Slam) return;
            switch (newState)
            {
                case Hand_State.MeleeWeapon:
                case Hand_State.MeleeSlap:
                case Hand_State.ShootObject:
                    DisableSteppers();
                    rb.UseGravity = true;
                    break;
                case Hand_State.Transition:
                    rb.IsKinematic = false;
                    break;
                case Hand_State.Swing:
                    handAnimations?.ControlSwingAnimation(true);
                    DisableSteppers();
                    rb.UseGravity = true;
                    break;
                case Hand_State.Slam:
                    DisableSteppers();
                    StartRoutine(SlamRoutine());
                    break;
                case Hand_State.Died:
                    DisableSteppers();
                    handDetection?.DisableDetection();
                    closestEnemy = null;
                    rb.UseGravity = true;
                    break;
            }
        }

        // Listeners still read the old state through GetCurrentHandState.
        OnStateChanged?.Invoke(newState);
        currentHandState = newState;
        callBack?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/>; at most one such action is pending per hand.</summary>
    public void StartActionDelayRoutine(Wait delay, Action? action)
    {
        StopRoutine(actionAfterDelayRoutine);
        actionAfterDelayRoutine = StartRoutine(ActionAfterDelay(delay, action));
    }

    static IEnumerator ActionAfterDelay(Wait delay, Action? action)
    {
        yield return delay;
        action?.Invoke();
    }

    void ResumeWalking()
    {
        handAnimations?.ControlSwingAnimation(false);
        foreach (var stepper in steppers) stepper.EnableStepper();
        rb.UseGravity = false;
    }

    void DisableSteppers()
    {
        foreach (var stepper in steppers) stepper.DisableStepper();
    }

    public float GetScale() => Transform.LossyScale.Y;

    public float GetColliderRadius() => GetScale() * GetNonScaledColliderRadius();

    public float GetNonScaledColliderRadius() => capsuleCollider?.Radius ?? 0f;

    float GetColliderLength() => GetScale() * (capsuleCollider?.Height ?? 0f);

    public Vector3 GetColliderCenter() => Transform.TransformPoint(capsuleCollider?.Center ?? Vector3.Zero);

    public Vector3 GetColliderBottomPoint()
    {
        var c = capsuleCollider;
        if (c == null) return Transform.Position;
        return Transform.TransformPoint(c.Center - Vector3.UnitY * c.Radius);
    }

    public float GetDownRayRadius() => downRayRadius;

    public Transform? GetSleeveTransform() => sleeve;

    public bool GetIsMoving() => rb.Velocity.LengthSquared() > 0.1f || (handMovement != null && handMovement.isMoving);

    /// <summary>Where the fingers should reach ahead while the hand moves; zero at rest.</summary>
    public Vector3 GetPredictionVector()
    {
        if (handMovement == null || !handMovement.isMoving) return Vector3.Zero;
        float magnitude = handStepManager?.predictionMagnitude ?? 0f;
        return handMovement.GetMoveDirection() * magnitude * handMovement.rotationPercentage;
    }

    public void InvokeMovementStarted() => OnMovementChanged?.Invoke(true);

    public void InvokeMovementStopped() => OnMovementChanged?.Invoke(false);

    public override void TakeDamage(int damage, Vector3 damageDirection)
    {
        if (!isPlayer)
        {
            // An enemy hand swinging from a ring cannot be hurt; any other hit knocks it back, the killing one too.
            if (currentHandState == Hand_State.Swing) return;
            if (!isDead) myBaseDecisionMaker?.ChangeDecision(Enemies.Enemy_DecisionType.TakeDamage);
        }
        else Level.PlayerOptions.Vibrate(Runtime, 0.5f, 0.2f);
        base.TakeDamage(damage, damageDirection);
    }

    public override void Die(Vector3 direction)
    {
        if (isDead) return;
        base.Die(direction);
        if (!isPlayer)
        {
            FxService.Of(Runtime)?.vfxManager?.PlayGreenDeath(Transform.Position);
            GameFlowService.Of(Runtime)?.collectableSpawner?.SpawnRing(Transform.Position, EnemyHandRings);
        }
        ChangeState(Hand_State.Died);
        handAnimations?.PlayDeathAnimation();
        rb.AddForce((direction + Vector3.UnitY) * DeathImpulse, ForceMode.Impulse);
        Tween.RotateAround(Transform, Vector3.UnitX, 180f, DeathFlipSeconds);
        rb.Constraints = RigidBodyConstraints.None;
    }

    public override bool NormalMeleeAttackIsEffective() =>
        currentHandState == Hand_State.MeleeSlap && handAnimations != null && handAnimations.effectiveSlap;

    /// <summary>The level editor's death button.</summary>
    public void DevDeath() => TakeDamage(1000, Vector3.UnitZ);
}
