using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Combat;

/// <summary>
/// Drives the hand's animation controller for the slap, grab, throw, swing, slam and death poses,
/// and receives the clip events that open and close a slap's damaging window and release a ball.
/// </summary>
public sealed class Hand_Animations : Component
{
    /// <summary>True while the running slap is in its damaging window.</summary>
    public bool effectiveSlap;
    /// <summary>Where a grabbed weapon sits: its parent, local position and local rotation.</summary>
    [SerializeField] internal Transform? meleeWeaponPivot;
    readonly int Shoot = Animator.StringToHash("ShootObject");
    readonly int Melee = Animator.StringToHash("MeleePose");
    readonly int Swing = Animator.StringToHash("Swing");
    readonly int Slap = Animator.StringToHash("Slap");
    readonly int Die = Animator.StringToHash("Die");
    Animator? animator;
    Hand_Brain? handBrain;
    Hand_MiddleParent? handMiddleParent;
    RigidBody? lastShootRigidbody;

    /// <summary>The layer of the controller that holds the slam pose.</summary>
    public const int SlamLayer = 1;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        handBrain = GetComponent<Hand_Brain>();
        handMiddleParent = GetComponentInChildren<Hand_MiddleParent>();
    }

    internal Hand_MiddleParent? MiddleParent => handMiddleParent;

    public void ControlAnimator(bool active)
    {
        if (animator != null) animator.Enabled = active;
    }

    /// <summary>Enters or leaves the slap stance; the slap clip's events then switch <see cref="effectiveSlap"/>.</summary>
    public void ControlSlapPose(bool slap)
    {
        effectiveSlap = false;
        Tween.KillAll(SceneObject);
        ResetAnimTriggers();
        animator?.SetBool(Slap, slap);
    }

    public void AnimEvent_TrueSlapEffectiveness() => effectiveSlap = true;

    public void AnimEvent_FalseSlapEffectiveness() => effectiveSlap = false;

    /// <summary>Turns the hand toward a ball and starts the throw; the clip's events release it.</summary>
    public void PlayShootAnimation(Collider overlappedCollider)
    {
        Tween.KillAll(SceneObject);
        ResetAnimTriggers();
        var v = Mathx.Normalize(overlappedCollider.Transform.Position - Transform.Position);
        // A ball at the hand's own centre gives no direction to face; the hand keeps its heading.
        if (v != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(v, Transform.Up);
        lastShootRigidbody = overlappedCollider.AttachedRigidBody;
        animator?.SetTrigger(Shoot);
    }

    /// <summary>Switches the slam layer on or off, leaving the slap stance.</summary>
    public void ControlSlam(bool slam)
    {
        ControlSlapPose(false);
        animator?.SetLayerWeight(SlamLayer, slam ? 1f : 0f);
    }

    public void PlayGrabAnimation() => animator?.SetBool(Melee, true);

    public void ControlSwingAnimation(bool swing) => animator?.SetBool(Swing, swing);

    public void AnimEvent_ShootObject()
    {
        if (lastShootRigidbody == null || handBrain == null) return;
        var t = Transform;
        lastShootRigidbody.AddForce((t.Forward + 0.1f * t.Up) * handBrain.shootPower, ForceMode.Impulse);
    }

    public void AnimEvent_ExitShoot()
    {
        ResetAnimTriggers();
        handBrain?.ChangeState(Hand_State.FiveFingerWalk);
    }

    public Transform? GetMeleePivotPoint() => meleeWeaponPivot;

    public void PlayDeathAnimation() => animator?.SetTrigger(Die);

    /// <summary>Freezes the hand's animation (playback speed 0), as during a damage spin.</summary>
    public void StopAnimator()
    {
        if (animator != null) animator.Speed = 0f;
    }

    public void ResumeAnimator()
    {
        if (animator != null) animator.Speed = 1f;
    }

    void ResetAnimTriggers()
    {
        if (animator == null) return;
        animator.ResetTrigger(Shoot);
        // Switched on as a boolean by the grab, cleared here as a trigger: both are on/off switches.
        animator.ResetTrigger(Melee);
    }
}
