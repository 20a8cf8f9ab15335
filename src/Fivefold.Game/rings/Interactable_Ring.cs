using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Rendering;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Combat;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Rings;

/// <summary>
/// A ring hanging from a fixed parent. A walking hand that touches its trigger volume is pulled to
/// its hanging point and swings with it like a pendulum about the ring's local X axis; a release on
/// the forward swing leaps to <see cref="nextRing"/>. While a hand holds it, the next ring is outlined
/// during the forward half of the swing; the player's predicted jump landing outlines rings near it.
/// </summary>
public sealed class Interactable_Ring : Interactable_Base, ITriggerEnterHandler
{
    /// <summary>Scales the fling when the hand leaves the last ring.</summary>
    public float forceMultiplier = 1f;
    /// <summary>Where the hand attaches; a child that moves with the swinging ring.</summary>
    public Transform? hangingPoint;
    /// <summary>True while the ring is swung forward of its rest angle; recomputed every frame.</summary>
    [NonSerialized] public bool successJumpToNext;
    /// <summary>The ring a release jumps to; none on the last ring of a run.</summary>
    public Interactable_Ring? nextRing;
    [NonSerialized] public readonly Vector3 handLocalPositionToPoint;
    [NonSerialized] public readonly Vector3 handLocalEulerToPoint;
    [NonSerialized] public readonly Vector3 handLocalPositionToPointScaled;
    [NonSerialized] public readonly Vector3 handLocalEulerToPointScaled;
    /// <summary>Rest local rotation, captured at creation.</summary>
    [NonSerialized] public Vector3 defaultEuler;
    [NonSerialized] public Vector3 backEuler;
    [NonSerialized] public Vector3 forwardEuler;
    // Animation
    public Ease swingType;
    /// <summary>Seconds of a whole half swing, from the back extreme to the forward one.</summary>
    public float swingDuration;
    /// <summary>Degrees to each side of rest, about the local X axis.</summary>
    public float swingAmount;
    [NonSerialized] public float defaultLocalEulerX;
    SphereCollider? sphereCollider;
    public OutlineHighlight? highlightEffect;

    PlayerJumpBroadcaster? broadcaster;
    // Made once, so the endless half swings allocate no delegates.
    Action? swingForward;
    Action? swingBackward;
    Action<Vector3>? jumpListener;

    public Interactable_Ring()
    {
        handLocalPositionToPoint = new Vector3(-0.164f, 0.669f, 1.06f);
        handLocalEulerToPoint = new Vector3(16.042f, -174.947f, -348.587f);
        handLocalPositionToPointScaled = new Vector3(-0.174f, 0.32f, 0.523f);
        handLocalEulerToPointScaled = new Vector3(17.377f, -182.596f, 9.211f);
    }

    /// <summary>Where the ring swings now: +1 forward, −1 backward, 0 at rest or returning to it.</summary>
    public int SwingDirection { get; private set; }

    protected override void Awake()
    {
        sphereCollider = GetComponent<SphereCollider>();
        swingForward = SwingForward;
        swingBackward = SwingBackward;
        jumpListener = CheckOnPlayerJump;
        // Level the ring, so it swings in a vertical plane however the level data tilted it.
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (!Mathx.IsNearlyZero(flat)) Transform.Rotation = Mathx.LookRotation(flat, Vector3.UnitY);
        var e = Transform.LocalEulerAngles;
        defaultLocalEulerX = e.X;
        defaultEuler = e;
        backEuler = new Vector3(e.X - swingAmount, e.Y, e.Z);
        forwardEuler = new Vector3(e.X + swingAmount, e.Y, e.Z);
    }

    protected override void Start()
    {
        broadcaster = GameFlowService.Of(Runtime)?.playerJumpBroadcaster;
        if (broadcaster != null) broadcaster.onJumpPositionCalculated += jumpListener;
    }

    protected override void Update()
    {
        float x = Transform.LocalEulerAngles.X;
        // Measured the short way round: a rest angle of 0 may read back as 359.5 under a slightly pitched parent.
        successJumpToNext = Mathx.DeltaAngle(defaultLocalEulerX, x) > 0f;
        if (nextRing != null && active) nextRing.ControlHighlightEffect(successJumpToNext);
    }

    protected override void OnDestroy()
    {
        if (broadcaster != null) broadcaster.onJumpPositionCalculated -= jumpListener;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (active) return;
        if (other.GetComponent<EntityCollisionHandler>()?.brain is Hand_Brain brain) brain.HangFromRing(this);
    }

    /// <summary>A ring scaled up along Y takes the enlarged ring's hand offsets.</summary>
    bool IsEnlarged => Transform.LocalScale.Y > 1f;

    public Vector3 GetHandLocalPositionToPoint() => IsEnlarged ? handLocalPositionToPointScaled : handLocalPositionToPoint;

    public Vector3 GetHandLocalEulerToPoint() => IsEnlarged ? handLocalEulerToPointScaled : handLocalEulerToPoint;

    /// <summary>Begins the endless pendulum, first toward the forward extreme.</summary>
    public void StartSwinging()
    {
        Tween.KillAll(SceneObject);
        SwingForward();
    }

    /// <summary>Ends the pendulum and lets the ring settle back to rest; the ring is free again.</summary>
    public void StopSwinging()
    {
        Tween.KillAll(SceneObject);
        active = false;
        SwingDirection = 0;
        // Measured against the back angle, not the rest angle.
        float f = Fraction(defaultLocalEulerX - swingAmount);
        Tween.RotateLocal(Transform, defaultEuler, swingDuration * f).SetEase(swingType);
    }

    public Interactable_Ring? GetNextRing() => nextRing;

    public void ControlHighlightEffect(bool highlighted)
    {
        if (highlightEffect != null) highlightEffect.Highlighted = highlighted;
    }

    void SwingForward()
    {
        SwingDirection = 1;
        SwingTo(forwardEuler, defaultLocalEulerX + swingAmount, swingBackward);
    }

    void SwingBackward()
    {
        SwingDirection = -1;
        SwingTo(backEuler, defaultLocalEulerX - swingAmount, swingForward);
    }

    // The time is the share of the full span still to go, so the first half swing from rest takes
    // half the duration and every later one starts at an extreme.
    void SwingTo(Vector3 targetEuler, float targetX, Action? then)
    {
        // Nothing to swing: zero-length half swings would only follow each other frame after frame.
        if (swingAmount == 0f || swingDuration <= 0f) return;
        Tween.RotateLocal(Transform, targetEuler, swingDuration * Fraction(targetX)).SetEase(swingType).OnComplete(then);
    }

    /// <summary>The share of the full span (2 × swing amount) between the current X angle and <paramref name="targetX"/>, in [0, 1].</summary>
    float Fraction(float targetX)
    {
        float span = 2f * swingAmount;
        if (span == 0f) return 0f;
        float x = Transform.LocalEulerAngles.X;
        return Math.Clamp(MathF.Abs(Mathx.DeltaAngle(x, targetX)) / span, 0f, 1f);
    }

    /// <summary>Lights the ring while the player's predicted jump landing lies within two radii of its sphere.</summary>
    void CheckOnPlayerJump(Vector3 jumpPoint)
    {
        if (sphereCollider == null) return;
        var centre = Transform.TransformPoint(sphereCollider.Center);
        ControlHighlightEffect(Vector3.Distance(jumpPoint, centre) < 2f * sphereCollider.Radius);
    }
}
