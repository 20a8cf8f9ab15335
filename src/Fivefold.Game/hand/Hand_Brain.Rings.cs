using System.Collections;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Foundations;
using Fivefold.Game.Rings;

namespace Fivefold.Game.Hand;

// Hanging from rings, swinging with them and leaping from one to the next.
public partial class Hand_Brain
{
    const float FlingSomersaultDegrees = 360f;
    const float FlingSomersaultSeconds = 0.8f;
    const float FlingUp = 0.5f;

    /// <summary>The ring held now, or the one held last.</summary>
    [NonSerialized] public Interactable_Ring? lastRing;

    /// <summary>Whether a ring touched now would be taken; false for a second after a drop or fling.</summary>
    public bool CanHang => canHang;

    /// <summary>A walking hand that touched a free ring is pulled to its hanging point and then swings with it.</summary>
    public void HangFromRing(Interactable_Ring ring)
    {
        if (currentHandState != Hand_State.FiveFingerWalk || !canHang || ring.active) return;
        if (handMovement == null || ring.hangingPoint == null) return;
        ChangeState(Hand_State.Transition);
        // A refused change (a stunned or dead hand) takes nothing: the ring stays free.
        if (currentHandState != Hand_State.Transition) return;
        ring.active = true;
        handMovement.MoveToHangingPoint(ring.hangingPoint, () => ArriveAtRing(ring, true), () => MissRing(ring, true));
    }

    /// <summary>The player's release (or an enemy's swing timer): leap to the next ring, fling off the last, or drop.</summary>
    public void JumpToNextSwingTarget()
    {
        if (lastRing == null)
        {
            Log.Error("Last ring was not found");
            return;
        }
        var ring = lastRing;
        ring.StopSwinging();
        if (!ring.successJumpToNext)
        {
            FallFromSwing(false);
            return;
        }
        Transform.DetachFromParent();
        var next = ring.nextRing;
        if (next == null)
        {
            FallFromSwing(true);
            return;
        }
        if (handMovement == null || next.hangingPoint == null)
        {
            FallFromSwing(false);
            return;
        }
        ChangeState(Hand_State.Transition);
        if (currentHandState != Hand_State.Transition) return;
        handMovement.MoveToHangingPoint(next.hangingPoint, () => ArriveAtRing(next, false), () => MissRing(next, false));
    }

    // The pull may end after the hand was killed or had its state taken; only a hand still on its way holds on.
    void ArriveAtRing(Interactable_Ring ring, bool markedActive)
    {
        if (currentHandState == Hand_State.Transition && !isDead)
        {
            SwingWithRing(ring);
            return;
        }
        if (markedActive) ring.active = false;
    }

    void MissRing(Interactable_Ring ring, bool markedActive)
    {
        // Left active, the ring would refuse every hand for the rest of the level.
        if (markedActive) ring.active = false;
        FallFromSwing(false);
    }

    void SwingWithRing(Interactable_Ring ring)
    {
        ControlSlamCheckRoutine(false);
        lastRing = ring;
        var t = Transform;
        t.SetParent(ring.hangingPoint, true);
        t.LocalPosition = ring.GetHandLocalPositionToPoint();
        t.LocalEulerAngles = ring.GetHandLocalEulerToPoint();
        ChangeState(Hand_State.Swing);
        rb.IsKinematic = true;
        ring.StartSwinging();
    }

    void FallFromSwing(bool withForce)
    {
        var t = Transform;
        t.DetachFromParent();
        rb.IsKinematic = false;
        ChangeState(Hand_State.FiveFingerWalk);
        StartRoutine(CanHangCooldown());
        if (!withForce || lastRing == null) return;
        Tween.RotateAround(t, -t.Right, FlingSomersaultDegrees, FlingSomersaultSeconds, TweenSpace.World).SetEase(Ease.OutQuart);
        var ringParent = lastRing.Transform.Parent;
        var forward = ringParent != null ? ringParent.Forward : Vector3.UnitZ;
        rb.AddForce((FlingUp * Vector3.UnitY - forward) * (jumpMagnitude * lastRing.forceMultiplier), ForceMode.Impulse);
    }

    IEnumerator CanHangCooldown()
    {
        canHang = false;
        yield return Delays.HangCooldown;
        canHang = true;
    }
}
