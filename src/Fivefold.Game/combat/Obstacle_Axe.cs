using Fivefold.Engine.Content;
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Foundations;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// A blade that swings to and fro about its local Z axis for as long as it exists. It hurts the
/// player and only jolts enemies, each at most once per cooldown whoever it struck.
/// </summary>
public sealed class Obstacle_Axe : Obstacle_Base, ICollisionEnterHandler
{
    const int PlayerDamage = 2;

    /// <summary>Rest local rotation with Z reduced by <see cref="swingAmount"/>; worked out at creation.</summary>
    [NonSerialized] public Vector3 backEuler;
    /// <summary>Rest local rotation with Z increased by <see cref="swingAmount"/>; worked out at creation.</summary>
    [NonSerialized] public Vector3 forwardEuler;
    // Animation
    public Ease swingType;
    /// <summary>Seconds of a whole half swing, from one extreme to the other.</summary>
    [ValueRange(0.05f, 60f)] public float swingDuration;
    /// <summary>Degrees to each side of the rest angle.</summary>
    [ValueRange(0f, 180f)] public float swingAmount;
    [NonSerialized] public float defaultLocalEulerZ;

    Action? swingForward;
    Action? swingBackward;

    /// <summary>Where the blade is heading now: +1 forward, −1 backward, 0 before the first swing.</summary>
    public int SwingDirection { get; private set; }

    protected override void Awake()
    {
        swingForward = SwingForward;
        swingBackward = SwingBackward;
        // Level the axe, so it swings in a vertical plane however the level data tilted it.
        var forward = Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (!Mathx.IsNearlyZero(flat)) Transform.Rotation = Mathx.LookRotation(flat, Vector3.UnitY);
        var e = Transform.LocalEulerAngles;
        defaultLocalEulerZ = e.Z;
        backEuler = new Vector3(e.X, e.Y, e.Z - swingAmount);
        forwardEuler = new Vector3(e.X, e.Y, e.Z + swingAmount);
        StartSwinging();
    }

    public void StartSwinging() => StartSwinging(Runtime.Random.Value);

    /// <summary>A draw above one half starts forward, any other backward.</summary>
    internal void StartSwinging(float draw)
    {
        Tween.KillAll(SceneObject);
        if (draw > 0.5f) SwingForward();
        else SwingBackward();
    }

    public void OnCollisionEnter(Collision collision)
    {
        var brain = collision.Collider.GetComponent<EntityCollisionHandler>()?.brain;
        if (brain == null || hitOnCooldown) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        FxService.Of(Runtime)?.vfxManager?.PlayYellowHit(point);
        StartRoutine(CooldownHit());
        brain.TakeDamage(brain.isPlayer ? PlayerDamage : 0, brain.Transform.Position - Transform.Position);
    }

    void SwingForward()
    {
        SwingDirection = 1;
        SwingTo(forwardEuler, defaultLocalEulerZ + swingAmount, swingBackward);
    }

    void SwingBackward()
    {
        SwingDirection = -1;
        SwingTo(backEuler, defaultLocalEulerZ - swingAmount, swingForward);
    }

    // The time is the share of the full span still to go, so the first swing from rest takes half
    // the duration and every later one starts at an extreme.
    void SwingTo(Vector3 targetEuler, float targetZ, Action? then)
    {
        float span = 2f * swingAmount;
        // Nothing to swing: zero-length half swings would only follow each other frame after frame.
        if (span == 0f || swingDuration <= 0f) return;
        float z = Transform.LocalEulerAngles.Z;
        // Measured the short way round: a rest angle of 0 may read back as 359.99.
        float f = Math.Clamp(MathF.Abs(Mathx.DeltaAngle(z, targetZ)) / span, 0f, 1f);
        Tween.RotateLocal(Transform, targetEuler, swingDuration * f).SetEase(swingType).OnComplete(then);
    }
}
