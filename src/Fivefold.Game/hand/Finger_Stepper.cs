using Fivefold.Engine.Content;
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Foundations.Raycasting;

namespace Fivefold.Game.Hand;

/// <summary>
/// Plans and plays one finger's steps: finds the next point on the surface ahead with a fan of
/// ray or sphere casts and moves the finger's target there in an arc. The hand's step manager
/// decides when a finger steps; this component decides where and how.
/// </summary>
public sealed partial class Finger_Stepper : Component
{
    const int GroundSlots = 10;

    [Required] public Hand_Brain handBrain = null!;
    public bool showDebug;
    public bool printDebugLogs;
    /// <summary>Range 1 to 100.</summary>
    public float debugIconScale = 1f;
    /// <summary>Range 0.1 to 1, world units.</summary>
    public float stepColliderDetectionRadius = 0.1f;
    /// <summary>Range 1 to 2.</summary>
    public float predictionMultiplier = 1.5f;

    public bool pauseOnStep;
    public bool animatingHold;
    public bool animatingCollect;
    public bool forcedStoppedStepping;
    Routine? forcedStoppedSteppingRoutine;
    Routine? stepRoutine;
    StepArc? stepArc;
#pragma warning disable CS0169 // a holder for a delayed collect exit that nothing starts yet
    Routine? exitingCollectStateRoutine;
#pragma warning restore CS0169
    /// <summary>Range 0 to 5, seconds.</summary>
    public float stepCooldown;
    float timeSinceLastStep;
    /// <summary>Range 0 to 2, seconds.</summary>
    public float stopSteppingAfterSecondsStill;
    /// <summary>Range 0 to 10, hundredths of the hand's scale.</summary>
    public float stepHeight;
    /// <summary>Lift over the step, sampled at elapsed ÷ step time; a bump from 0 through 1 back to 0 unless the level sets one.</summary>
    public AnimationCurve stepAnimation = new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, -4f));
    public bool isStepping;
    float timeStandingStill;

    public CastMode castMode;
    public float radius;
    /// <summary>Range 0 to 1, world units.</summary>
    public float rayFrontalLength;
    public Vector3 rayTopFocalPoint;
    /// <summary>Range 0 to 1.</summary>
    public float rayOutwardsEndOffset;
    /// <summary>Range 0 to 6, hand collider radii.</summary>
    public float downRayDepth;
    public Vector3 rayBottomFocalPoint;
    /// <summary>Range 0 to 1.</summary>
    public float rayInwardsEndOffset;
    OrderedDictionary<string, Cast> casts = new();
    OrderedDictionary<string, Cast>? fullFan;
    OrderedDictionary<string, Cast>? middleFan;
    RaycastHit hitInfo;
    // The blocker ray only asks whether anything is in the way; one slot would do, a few spare.
    readonly RaycastHit[] blockerHits = new RaycastHit[4];
    // Search results are reused: four records always leave one free of the three a search must not touch.
    readonly Hand_Data.FingerTargetData[] results =
        [new(Vector3.Zero, Vector3.UnitY), new(Vector3.Zero, Vector3.UnitY), new(Vector3.Zero, Vector3.UnitY), new(Vector3.Zero, Vector3.UnitY)];
    Hand_Data.FingerTargetData? lastResult;
    Vector3 defaultPositionLocal;
    Vector3 predictionPoint;
    string lastHitRay = "";
    Finger_Worker fingerWorker = null!;
    public Collider?[] overlappedGroundColliders = new Collider?[GroundSlots];
    // The colliders around a point the buried-face test looks into; reused by every search.
    readonly Collider?[] solidProbe = new Collider?[GroundSlots];

    protected override void Awake()
    {
        fingerWorker = GetComponent<Finger_Worker>()!;
        overlappedGroundColliders = new Collider?[GroundSlots];
        timeStandingStill = 0f;
        // The first step is never held back by the cooldown.
        timeSinceLastStep = 2f * stepCooldown;
        defaultPositionLocal = CalculateDefault();
        predictionPoint = GetDefault();
        UpdateCasts(Finger_ForcedPosition.None);
        fingerWorker.SetTarget(GetDefaultTarget());
    }

    protected override void Start()
    {
        handBrain.OnMovementChanged += OnMovementChanged;
        // Every finger settles shortly after the level starts.
        StartRoutine(SettleRoutine());
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeSinceLastStep += dt;
        if (handBrain.GetIsMoving()) timeStandingStill = 0f;
        else timeStandingStill += dt;
    }

    protected override void OnDestroy()
    {
        if (handBrain != null) handBrain.OnMovementChanged -= OnMovementChanged;
    }

    public Finger_Worker GetWorker() => fingerWorker;

    /// <summary>The fan of the last search, in search order. Re-aimed by every search that gets as far as casting.</summary>
    public OrderedDictionary<string, Cast> Casts => casts;

    public Vector3 PredictionPoint => predictionPoint;
    public string LastHitRay => lastHitRay;
    public float TimeSinceLastStep => timeSinceLastStep;
    public float TimeStandingStill => timeStandingStill;
}
