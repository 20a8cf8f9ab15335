using System.Collections;
using System.Numerics;
using Fivefold.Engine.Input;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations;
using Fivefold.Game.Rings;

namespace Fivefold.Game.Hand;

/// <summary>
/// Turns a move vector into motion of the hand: while walking it slides the hand's pose over the
/// surface and turns it step by step; while attacking it hops by setting the body's velocity.
/// It also runs the damage spin and the fly-to-point, and jumps when a finger leaves the screen.
/// Runs before ordinary components so the hand it steers is where the rest of the frame expects.
/// </summary>
[ExecutionOrder(-1)]
public class Hand_Movement : Component
{
    const float WalkTurnFactor = 1f;
    const float EnemyTurnFactor = 2.7f;
    /// <summary>Fly-to-point: done within this distance, velocity per metre still to go, given up after this long.</summary>
    const float ArrivalDistance = 0.5f;
    const float FlySpeedPerMetre = 5f;
    const float FlyTimeoutSeconds = 3f;
    /// <summary>Stick deflection above which steering without footing damps the leftover speed.</summary>
    const float DampingDeflection = 0.7f;
    const float DampingRate = 10f;
    /// <summary>Ground within this many degrees of level keeps the move vector as it is.</summary>
    const float LevelGroundDegrees = 5f;
    /// <summary>The damage spin: its length, turn rate and the knock-back (up share and speed).</summary>
    const float DamageSpinSeconds = 0.5f;
    const float DamageSpinDegreesPerSecond = 850f;
    const float DamageKnockUp = 0.5f;
    const float DamageKnockSpeed = 4.8f;
    /// <summary>The turn share: 0.5 when facing 90° or more away, 1 when facing where it turns to.</summary>
    const float MinRotationPercentage = 0.5f;
    const float FullTurnDegrees = 90f;
    /// <summary>Past the usual hop interval, so the first attacking hop is not held back.</summary>
    const float FirstHopTimer = 1f;

    /// <summary>Set while a damage spin or a slam owns the hand: no steering, turning, alignment or state changes.</summary>
    public bool movementLockedOnSpecialAnimation;
    protected bool moving;
    /// <summary>0.5 to 1: how closely the hand faces where it is turning to; scales the fingers' step prediction.</summary>
    public float rotationPercentage = 1f;
    protected Hand_Brain? handBrain;
    Vector3 lastMoveDirection;
    Vector3 lookToEnemy;
    RigidBody? rb;
    Transform? handTransform;
    Quaternion targetRotation = Quaternion.Identity;
    Hand_State lastState = Hand_State.FiveFingerWalk;
    bool rotationOverridden;
    bool isSwinging;
    float physicalMoveTimer;
    [SerializeField] internal float physicalMoveMinInterval = 0.2f;

    InputSystem? input;
    Action<Finger>? fingerUpListener;
    bool listeningToFingerUp;
    PlayerJumpBroadcaster? jumpBroadcaster;
    Routine? moveToPointRoutine;

    public bool isMoving
    {
        get => moving;
        protected set
        {
            bool started = value && !moving;
            moving = value;
            if (started) handBrain?.InvokeMovementStarted();
        }
    }

    protected override void Awake()
    {
        handBrain = GetComponent<Hand_Brain>();
        rb = GetComponent<RigidBody>();
        handTransform = Transform;
        physicalMoveTimer = FirstHopTimer;
    }

    protected override void OnEnable()
    {
        // A hand switched off and on again keeps jumping on release.
        if (fingerUpListener != null) ListenToFingerUp();
    }

    protected override void Start()
    {
        var playerInput = PlayerService.Of(Runtime)?.playerInput;
        if (playerInput != null) playerInput.OnPlayerInput += Move;
        // A finger lifted on the pause menu's buttons is no jump.
        fingerUpListener = finger =>
        {
            if (Interface.UiPauseMenu.Of(Runtime)?.IsPaused != true) ActionOnRelease(finger);
        };
        ListenToFingerUp();
        handBrain!.OnStateChanged += ChangeMovement;
    }

    protected override void Update()
    {
        // An attacking hand keeps facing its enemy even while the player does not steer.
        if (IsAttacking(lastState) && rotationOverridden) Turn(lookToEnemy);
    }

    protected override void OnDisable()
    {
        if (!listeningToFingerUp || input == null || fingerUpListener == null) return;
        input.OnFingerUp -= fingerUpListener;
        listeningToFingerUp = false;
    }

    /// <summary>Steers the hand for one frame along <paramref name="dir"/>, whose length is the stick's deflection.</summary>
    protected void Move(Vector3 dir)
    {
        if (movementLockedOnSpecialAnimation)
        {
            moving = false;
            SendDataToBroadcaster(Vector3.Zero);
            return;
        }
        isMoving = dir.Length() >= float.Epsilon;
        if (!moving)
        {
            SendDataToBroadcaster(Vector3.Zero);
            return;
        }
        lastMoveDirection = dir;
        SendDataToBroadcaster(dir);
        switch (lastState)
        {
            case Hand_State.FiveFingerWalk:
                WalkNonPhysically(dir, handBrain!.walkSpeed);
                break;
            case Hand_State.MeleeWeapon:
            case Hand_State.MeleeSlap:
                WalkPhysically(dir, handBrain!.walkSpeed);
                break;
        }
    }

    protected void ChangeMovement(Hand_State newState)
    {
        lastState = newState;
        isSwinging = newState == Hand_State.Swing;
    }

    /// <summary>A finger left the screen (or, for an enemy hand, its decision maker asked): jump, or let go of the ring swung from.</summary>
    protected void ActionOnRelease(Finger? obj)
    {
        if (isSwinging)
        {
            handBrain!.JumpToNextSwingTarget();
            return;
        }
        if (lastState is Hand_State.FiveFingerWalk or Hand_State.MeleeSlap)
            handBrain!.StartRoutine(handBrain.Jump(lastMoveDirection));
    }

    /// <summary>The last non-zero move vector, or the hand's forward axis before the first.</summary>
    public Vector3 GetMoveDirection() =>
        Mathx.IsNearlyZero(lastMoveDirection) ? handTransform!.Forward : lastMoveDirection;

    /// <summary>From now on the hand turns toward <paramref name="closestEnemy"/> instead of where it moves.</summary>
    public void OverrideRotation(EntityBrain closestEnemy)
    {
        rotationOverridden = true;
        var toEnemy = Mathx.Normalize(closestEnemy.Transform.Position - handTransform!.Position);
        lookToEnemy = Mathx.Normalize(Mathx.ProjectOnPlane(toEnemy, handTransform.Up));
    }

    public void DisableOverridingRotation() => rotationOverridden = false;

    /// <summary>Starts the damage spin unless one is already running; it locks the hand until ground contact.</summary>
    public void OnDamageTaken(Vector3 direction)
    {
        if (movementLockedOnSpecialAnimation) return;
        movementLockedOnSpecialAnimation = true;
        handBrain!.handAnimations?.StopAnimator();
        StartRoutine(MoveOnDamage(direction));
    }

    /// <summary>Ends the damage spin's lock and an enemy hand's recoil; reached when the stunned hand's palm touches the ground.</summary>
    public void CheckOnGroundCollision()
    {
        if (!movementLockedOnSpecialAnimation) return;
        movementLockedOnSpecialAnimation = false;
        handBrain!.stunnedParticles?.Stop();
        handBrain.handAnimations?.ResumeAnimator();
        handBrain.myBaseDecisionMaker?.ChangeDecision(Enemies.Enemy_DecisionType.Idle);
    }

    /// <summary>
    /// Frame routine: flies the body toward <paramref name="point"/> until within 0.5, then calls
    /// <paramref name="successCallback"/>; gives up after 3 s and calls <paramref name="failCallback"/>.
    /// </summary>
    public IEnumerator MovePhysicallyToPoint(Vector3 point, Action? successCallback, Action? failCallback)
    {
        float timer = 0f;
        float dist = Vector3.Distance(handTransform!.Position, point);
        while (true)
        {
            if (dist <= ArrivalDistance)
            {
                successCallback?.Invoke();
                yield break;
            }
            rb!.Velocity = (point - handTransform.Position) * FlySpeedPerMetre;
            dist = Vector3.Distance(handTransform.Position, point);
            timer += Time.DeltaTime;
            if (timer >= FlyTimeoutSeconds)
            {
                failCallback?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Pulls the hand to <paramref name="hangingPoint"/> (where it is now) with <see cref="MovePhysicallyToPoint"/>;
    /// a pull still running is given up first.
    /// </summary>
    public void MoveToHangingPoint(Transform hangingPoint, Action? successCallback, Action? failCallback)
    {
        StopRoutine(moveToPointRoutine);
        moveToPointRoutine = StartRoutine(MovePhysicallyToPoint(hangingPoint.Position, successCallback, failCallback));
    }

    // Only the player's hand tells the rings where a jump would land.
    void SendDataToBroadcaster(Vector3 dir)
    {
        if (handBrain == null || !handBrain.isPlayer) return;
        jumpBroadcaster ??= GameFlowService.Of(Runtime)?.playerJumpBroadcaster;
        jumpBroadcaster?.ReceiveData(handBrain.GetJumpVector(dir));
    }

    void ListenToFingerUp()
    {
        if (listeningToFingerUp) return;
        input ??= Runtime.GetOrAddSystem<InputSystem>();
        input.OnFingerUp += fingerUpListener;
        listeningToFingerUp = true;
    }

    void WalkNonPhysically(Vector3 direction, float speed)
    {
        var s = ConvertToSurfaceDirection(direction);
        if (s.Length() > DampingDeflection && !handBrain!.IsGroundedOnSomething()) ReducePhysicalVelocity(s);
        handTransform!.Position += s * Time.DeltaTime * speed;
        if (!rotationOverridden) Turn(s);
    }

    /// <summary>
    /// Carries the move vector onto a slope or wall by the turn that takes world up to the surface's
    /// normal, so its length (the stick's deflection) is kept and a stick pushed toward a wall walks
    /// up it; projecting it instead left nothing of it on a vertical wall. On ground within 5° of
    /// level the vector is kept as it is.
    /// </summary>
    Vector3 ConvertToSurfaceDirection(Vector3 dir)
    {
        var n = handBrain!.groundData?.groundNormal ?? Vector3.UnitY;
        if (n.LengthSquared() < float.Epsilon) return dir;
        float tilt = Mathx.Angle(n, Vector3.UnitY);
        if (tilt < LevelGroundDegrees) return dir;
        // Under a ceiling no turn takes up to the normal the short way: the rounding noise of the
        // normal would pick its axis afresh every frame. There the stick steers as on level ground.
        if (tilt > 180f - LevelGroundDegrees) return Mathx.ProjectOnPlane(dir, n);
        return Vector3.Transform(dir, Mathx.FromToRotation(Vector3.UnitY, n));
    }

    /// <summary>Damps leftover jump or knock-back speed in the horizontal axes while steering without footing.</summary>
    void ReducePhysicalVelocity(Vector3 direction)
    {
        var v = rb!.Velocity;
        var target = new Vector3(direction.X, v.Y, direction.Z);
        rb.Velocity = Mathx.MoveTowards(v, target, DampingRate * Time.DeltaTime);
    }

    void WalkPhysically(Vector3 direction, float speed)
    {
        physicalMoveTimer += Time.DeltaTime;
        if (!rotationOverridden) Turn(direction);
        if (!handBrain!.IsGroundedOnSomething() || physicalMoveTimer <= physicalMoveMinInterval) return;
        physicalMoveTimer = 0f;
        rb!.Velocity = direction * (handBrain.meleeWalkMultiplierSpeed * speed) + Vector3.UnitY * handBrain.meleeWalkUpFactor;
    }

    const float TurnReferenceFrameRate = 60f;

    void Turn(Vector3 lookForward)
    {
        if (movementLockedOnSpecialAnimation) return;
        var t = handTransform!;
        var d = Mathx.Normalize(Mathx.ProjectOnPlane(lookForward, t.Up));
        if (Mathx.IsNearlyZero(d)) return;
        if (Mathx.Angle(d, t.Forward) < float.Epsilon) return;

        var up = t.Up;
        d = Mathx.ProjectOnPlane(d, up);
        targetRotation = Mathx.LookRotation(d, up);
        var rotation = t.Rotation;
        float a = Mathx.Angle(rotation, targetRotation);
        rotationPercentage = MinRotationPercentage + (1f - MinRotationPercentage) * Math.Clamp((FullTurnDegrees - a) / (FullTurnDegrees - 1f), 0f, 1f);
        // turnSpeed is degrees per steered frame at 60 frames a second; scaled by the frame time, the
        // hand turns as fast in a second at any frame rate (a per-call step turned it 2.4 times as
        // fast at 144 frames, against a surface alignment that runs at the fixed physics rate).
        float k = rotationOverridden ? EnemyTurnFactor : WalkTurnFactor;
        float frames = Time.DeltaTime * TurnReferenceFrameRate;
        t.Rotation = Mathx.RotateTowards(rotation, targetRotation, handBrain!.turnSpeed * k * frames);
    }

    IEnumerator MoveOnDamage(Vector3 direction)
    {
        handBrain!.stunnedParticles?.Play();
        float t = 0f;
        while (t <= DamageSpinSeconds)
        {
            RotateAboutWorldUp(handBrain.GetColliderCenter(), DamageSpinDegreesPerSecond * Time.DeltaTime);
            var flat = Mathx.ProjectOnPlane(direction, Vector3.UnitY);
            rb!.Velocity = (flat + Vector3.UnitY * DamageKnockUp) * DamageKnockSpeed;
            t += Time.DeltaTime;
            yield return null;
        }
        // The lock stays until the palm touches the ground (CheckOnGroundCollision).
    }

    void RotateAboutWorldUp(Vector3 pivot, float degrees)
    {
        var t = handTransform!;
        var q = Mathx.AngleAxis(degrees, Vector3.UnitY);
        t.SetPositionAndRotation(pivot + Vector3.Transform(t.Position - pivot, q), Quaternion.Normalize(q * t.Rotation));
    }

    static bool IsAttacking(Hand_State state) => state is Hand_State.MeleeWeapon or Hand_State.MeleeSlap;
}
