using Fivefold.Engine.Physics;
using Fivefold.Game.Combat;

namespace Fivefold.Game.Hand;

public partial class Hand_Brain
{
    /// <summary>The melee weapon the hand holds, or none.</summary>
    [NonSerialized] public Interactable_MeleeWeapon? lastWeapon;

    // The throw being started, for the state change's completion action made once in OnThrowAccepted.
    Collider? pendingShotCollider;
    Interactable_Ball? pendingShotBall;
    Action? throwAccepted;
    Action? playGrabAnimation;

    /// <summary>
    /// Takes a weapon in reach into the hand, unless the hand already holds one or the weapon is held
    /// by any hand. The hand goes on walking: the next enemy near sends it into the weapon stance.
    /// </summary>
    public void GrabMeleeWeapon(Collider overlappedCollider)
    {
        if (lastWeapon != null) return;
        var weapon = overlappedCollider.GetComponent<Interactable_MeleeWeapon>();
        if (weapon == null || weapon.active) return;
        var pivot = handAnimations?.GetMeleePivotPoint();
        if (pivot == null || pivot.Parent == null) return;
        weapon.active = true;
        lastWeapon = weapon;
        weapon.MoveToHand(this, pivot.Parent, pivot.LocalPosition, pivot.LocalEulerAngles);
    }

    /// <summary>
    /// Called by a breaking weapon: the hand forgets it, and a hand that was fighting with it returns
    /// to walking. In any other state (hanging from a ring, walking) the state is left alone, so a
    /// hanging hand is never dropped into walking while it is still attached.
    /// </summary>
    public override void LoseWeapon(Interactable_MeleeWeapon interactableMeleeWeapon)
    {
        lastWeapon = null;
        if (handMiddleParent != null) handMiddleParent.inAttackTransition = false;
        handDetection?.ResetOverlaps();
        if (currentHandState == Hand_State.MeleeWeapon) ChangeState(Hand_State.FiveFingerWalk);
    }

    /// <summary>Forgets the held weapon without touching it.</summary>
    public void LetGoMeleeWeapon() => lastWeapon = null;

    /// <summary>
    /// Starts throwing a free ball in reach: the hand stops, faces it and flicks it forward in its throw
    /// clip. The ball is claimed only once the hand has accepted the throwing state, so a refused throw
    /// leaves it free.
    /// </summary>
    public void ShootObject(Collider overlappedCollider)
    {
        if (currentHandState != Hand_State.FiveFingerWalk) return;
        var ball = overlappedCollider.GetComponent<Interactable_Ball>();
        if (ball == null || ball.active) return;
        pendingShotCollider = overlappedCollider;
        pendingShotBall = ball;
        // Made once: a refused throw is retried every frame and must not allocate.
        throwAccepted ??= OnThrowAccepted;
        ChangeState(Hand_State.ShootObject, throwAccepted);
        pendingShotCollider = null;
        pendingShotBall = null;
    }

    void OnThrowAccepted()
    {
        pendingShotBall!.MakeActive(this);
        handAnimations?.PlayShootAnimation(pendingShotCollider!);
    }

    // The completion action of entering the weapon stance.
    Action PlayGrabAnimationAction() => playGrabAnimation ??= () => handAnimations!.PlayGrabAnimation();
}
