using System.Collections;
using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Mathx;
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
    const int JumpCheckSlots = 50;
    // A fixed step, not the measured one, so the alignment rate does not depend on the physics rate.
    const float AlignStep = 0.02f;
    const float GravityFactor = 0.0981f;
    const float DownRayRaise = 0.25f;
    const float GroundPointRaise = 0.05f;
    const float WalkHopFactor = 0.2f;
    const float DeathImpulse = 3.5f;
    const float DeathFlipSeconds = 0.5f;

    public string DevDie = "Die";
    public Finger_Stepper[] steppers = [];
    [SerializeField] internal Transform? sleeve;
    [SerializeField] internal Transform? handParent;
    Transform brainTransform = null!;
    [SerializeField] internal Hand_Movement? handMovement;
    [SerializeField] internal Transform? IkPointsParent;
    [SerializeField] internal Hand_StepManager? handStepManager;
    [SerializeField] internal CapsuleCollider? capsuleCollider;
    [NonSerialized] public Hand_Animations? handAnimations;
    Hand_Detection? handDetection;
    Hand_MiddleParent? handMiddleParent;
    PlayerHand_SlamCollider? slamCollider;
    [NonSerialized] public EntityBrain? closestEnemy;
    [SerializeField] internal Hand_State currentHandState = Hand_State.FiveFingerWalk;
    public float walkSpeed;
    public float turnSpeed;
    public float meleeWalkMultiplierSpeed;
    public float meleeWalkUpFactor;
    public float shootPower;
    public float jumpMagnitude;
    public float gravityMultiplier = 10f;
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
    RaycastHit hitInfo;
    RaycastHit[] jumpChecks = [];
    RaycastHit groundHit;
    LayerMask walkableLayer;
    RigidBody rb = null!;
    Vector3 slerpNormal = Vector3.UnitY;
    Quaternion targetRotation = Quaternion.Identity;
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

        // The fingers' target points must stay where they are put while the hand moves on.
        IkPointsParent?.DetachFromParent();
        canHang = true;
        canJump = true;

        brainTransform = Transform;
        jumpChecks = new RaycastHit[JumpCheckSlots];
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
            walkableLayer = LayerMask.GetMask("Ground");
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

    /// <summary>
    /// The ground ahead or, failing that, below the palm. The forward query wins: a walkable wall
    /// ahead becomes the ground. Nothing found gives the not-grounded record, never none. The
    /// record is the hand's own, refilled by every check.
    /// </summary>
    public GroundData GroundCheck()
    {
        Array.Clear(jumpChecks);
        var g = groundRecord;
        RayType type;
        if (forwardRay.CastRay(out hitInfo, walkableLayer, QueryTriggerInteraction.Ignore)) type = RayType.ForwardRay;
        else if (downRay.CastRay(out hitInfo, walkableLayer, QueryTriggerInteraction.Ignore)) type = RayType.DownRay;
        else
        {
            g.isGrounded = false;
            g.groundPoint = Transform.Position;
            g.groundNormal = Vector3.UnitY;
            g.groundObjectForward = Vector3.UnitZ;
            g.distanceToGround = float.PositiveInfinity;
            g.rayType = RayType.None;
            return g;
        }

        g.isGrounded = true;
        g.groundPoint = hitInfo.Point;
        g.groundNormal = hitInfo.Normal;
        g.groundObjectForward = hitInfo.Collider!.Transform.Forward;
        g.distanceToGround = Vector3.Distance(GetColliderCenter(), hitInfo.Point) - GetColliderRadius();
        g.rayType = type;
        return g;
    }

    /// <summary>Turns the hand's up axis toward the ground normal and pulls the hand into the surface.</summary>
    public void GroundHand()
    {
        if (currentHandState is Hand_State.Transition or Hand_State.Swing or Hand_State.Died) return;

        var t = Transform;
        // All the smoothing is here; the heading does not drift because the right axis is reused.
        slerpNormal = Mathx.Slerp(t.Up, groundData.groundNormal, normalAdjustSpeed * AlignStep);
        var right = Mathx.ProjectOnPlane(t.Right, slerpNormal);
        targetRotation = GetLookRotation(right, slerpNormal);
        bool locked = handMovement != null && handMovement.movementLockedOnSpecialAnimation;
        if (!locked && !isDead && Mathx.Angle(t.Rotation, targetRotation) > float.Epsilon)
            t.Rotation = targetRotation;

        // Not grounded, the normal is world up and the gap infinite: ordinary downward gravity.
        if (groundData.distanceToGround > gravityOffDistance)
            rb.AddForce(groundData.groundNormal * (gravityMultiplier * -GravityFactor * GetScale()), ForceMode.Force);
    }

    /// <summary>
    /// The rotation whose forward is right × up and whose up is <paramref name="up"/>; the identity
    /// when either is zero or the two are parallel.
    /// </summary>
    public static Quaternion GetLookRotation(Vector3 right, Vector3 up)
    {
        if (right.LengthSquared() < 1e-10f || up.LengthSquared() < 1e-10f) return Quaternion.Identity;
        float angle = Mathx.Angle(right, up);
        if (angle == 0f || MathF.Abs(angle - 180f) <= 0.01f) return Quaternion.Identity;
        return Mathx.LookRotation(Vector3.Cross(right, up), up);
    }

    /// <summary>
    /// Whether the palm has solid footing: something under it that is not a melee weapon, not
    /// enemy-tagged and not part of an entity.
    /// </summary>
    public bool IsGroundedOnSomething()
    {
        var direction = downRay.GetDirection();
        var physics = PhysicsWorld.Of(Runtime);
        var origin = downRay.GetOrigin();
        var dir = Mathx.Normalize(direction);
        float radius = downRay.GetRadius(), length = direction.Length();
        // Walking, the footing is nearly always walkable ground: a sweep over those layers alone,
        // without triggers, finds it at a fraction of the cost. It sees a subset of what the full
        // sweep sees, so a footing it finds is one the full sweep would find; only when it finds
        // none does the answer depend on the other layers and triggers.
        int fast = physics.SphereCastNonAlloc(origin, radius, dir, jumpChecks, length,
            WalkableMask() & ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.Ignore);
        isGrounded = AnyFooting(fast);
        if (isGrounded) return true;
        int all = physics.SphereCastNonAlloc(origin, radius, dir, jumpChecks, length,
            ~(1 << Layers.IgnoreRaycast), QueryTriggerInteraction.UseGlobal);
        isGrounded = AnyFooting(all);
        return isGrounded;
    }

    /// <summary>Whether any of the first <paramref name="count"/> sweep hits is footing (not a weapon, an enemy or part of an entity).</summary>
    bool AnyFooting(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var c = jumpChecks[i].Collider;
            if (c == null || IsWeapon(c) || IsEnemy(c)) continue;
            // The sweep starts inside the palm: the hand's own body is never its footing.
            if (c.GetComponent<EntityCollisionHandler>() != null || c.AttachedRigidBody == rb) continue;
            return true;
        }
        return false;
    }

    /// <summary>The walkable ground straight below the hand at any depth, or none.</summary>
    public GroundData? FindGround()
    {
        if (!PhysicsWorld.Of(Runtime).Raycast(Transform.Position, -Vector3.UnitY, out groundHit, float.PositiveInfinity,
                WalkableMask(), QueryTriggerInteraction.UseGlobal))
            return null;
        // Unlike the ground check, the collider radius is not subtracted.
        return new GroundData(true, groundHit.Point + Vector3.UnitY * GroundPointRaise, groundHit.Normal,
            groundHit.Collider!.Transform.Forward, Vector3.Distance(GetColliderCenter(), groundHit.Point), RayType.DownRay);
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
        // An enemy hand swinging from a ring cannot be hurt.
        if (!isPlayer && currentHandState == Hand_State.Swing) return;
        base.TakeDamage(damage, damageDirection);
    }

    public override void Die(Vector3 direction)
    {
        if (isDead) return;
        base.Die(direction);
        if (!isPlayer) FxService.Of(Runtime)?.vfxManager?.PlayGreenDeath(Transform.Position);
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

    // With debug drawing on, both ground queries show: the down query green, the forward query blue.
    void DrawGroundQueries()
    {
        var render = Runtime.GetSystem<RenderWorld>();
        if (render == null || !render.DebugDrawingEnabled) return;
        downRay.draw(Color.Green);
        forwardRay.draw(Color.Blue);
    }

    static GroundData NotGrounded(Vector3 handPosition) =>
        new(false, handPosition, Vector3.UnitY, Vector3.UnitZ, float.PositiveInfinity, RayType.None);

    LayerMask WalkableMask() => layers != null ? layers.walkableMask : walkableLayer;

    bool IsWeapon(Collider c) => layers != null ? layers.IsWeapon(c) : c.CompareTag(LayersMaskHandler.WeaponTag);

    bool IsEnemy(Collider c) => layers != null ? layers.IsEnemy(c) : c.CompareTag(LayersMaskHandler.EnemyTag);
}
