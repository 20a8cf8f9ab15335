/*
 * Tests what happens to a hand on a swinging ring once the finger lifts, and what becomes of the
 * ring when a hang is cut short or refused. Each test builds rings and a hand through RingScene,
 * steps frames to a chosen swing angle and direction, releases, then checks the hand's state, its
 * parent, its body and the ring's active flag. A forward release leads to the linked nextRing, or
 * to a fling when there is none; a backward one just drops the hand. The later tests start or
 * break off the pull directly, without a swing.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Hand;
using Fivefold.Game.Rings;

namespace Fivefold.Game.Tests.Rings;

/// <summary>The finger leaves the screen while the hand swings: a leap to the next ring, a fling off the last, or a drop.</summary>
public sealed class RingReleaseTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no rings, hands or finger
    /// state carry over between cases.
    /// </summary>
    readonly RingScene scene = new();

    // A pitched mount makes the rest angle read just under 360°; the release must still reach the next ring.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ReleaseOnTheForwardSwing_PullsTheHandAcrossToTheNextRing_WhichSwingsOn(float mountPitch)
    {
        var first = scene.Ring(new Vector3(0f, 4f, 0f), mountPitch: mountPitch);
        var second = scene.Ring(new Vector3(0f, 4f, 2.5f), mountPitch: mountPitch);
        // The link decides the outcome of a forward release: with it the hand is pulled across,
        // without it the hand is flung.
        first.nextRing = second;
        var hand = scene.HangingHand(first);

        // Direction 1 with 20° means swinging forward and at least 20° past rest, out of a swing
        // amount of 30°.
        Assert.True(scene.StepUntilSwing(first, 20f, 1));
        scene.LiftFinger();
        Assert.Equal(Hand_State.Transition, hand.GetCurrentHandState());
        Assert.Null(hand.Transform.Parent);
        Assert.False(first.active);
        Assert.False(second.active);
        Assert.True(scene.StepUntil(hand, Hand_State.Swing, 3f), $"never reached the next ring: {hand.GetCurrentHandState()}");
        Assert.Same(second, hand.lastRing);
        Assert.Same(second.hangingPoint, hand.Transform.Parent);
        Assert.True(scene.StepUntilSwing(second, 10f, 1), "the next ring does not swing");

        // The first ring settles back to rest.
        scene.StepSeconds(1.5f);
        Assert.True(MathF.Abs(RingScene.SwingAngle(first)) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void ReleaseOnTheLastRingsForwardSwing_FlingsTheHandWithASomersault(float forceMultiplier)
    {
        var ring = scene.Ring(new Vector3(0f, 6f, 0f), forceMultiplier: forceMultiplier);
        var hand = scene.HangingHand(ring);
        var rb = hand.GetComponent<RigidBody>()!;
        Assert.True(scene.StepUntilSwing(ring, 20f, 1));
        // These steps repeat LiftFinger by hand, because the velocity and right axis must be read
        // after the press frame and before the release frame.
        scene.Finger.Press(new Vector2(10f, 10f));
        scene.Step();
        var right = hand.Transform.Right;
        var swinging = rb.Velocity;
        scene.Finger.Release();
        scene.Step();

        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.Null(hand.Transform.Parent);
        Assert.False(rb.IsKinematic);
        Assert.False(hand.CanHang);
        // (0.5 up − F) × jumpMagnitude × forceMultiplier, F the mount's forward (−Z), plus the walking hop of 0.2 up;
        // on top of the swing's own motion, with one physics step of gravity since.
        float j = hand.jumpMagnitude;
        // The multiplier scales the jump but not the hop. With 1 the change is (0, 0.7, 1) × j /
        // mass, with 2 it is (0, 1.2, 2) × j / mass.
        var thrown = (new Vector3(0f, 0.5f, 1f) * forceMultiplier + new Vector3(0f, 0.2f, 0f)) * j / rb.Mass;
        var change = rb.Velocity - swinging;
        Assert.True(Vector3.Distance(thrown, change) < 0.3f, $"expected a change of about {thrown}, got {change}");
        Assert.True(Tween.IsTweening(hand.SceneObject), "no somersault");

        // The somersault turns the hand a whole turn backward about its right axis.
        float turned = 0f;
        // Summing small per-frame turns is needed because start and end rotations alone can't tell
        // a whole turn from none.
        var previous = hand.Transform.Rotation;
        for (int i = 0; i < 45; i++)
        {
            scene.Step();
            var q = hand.Transform.Rotation * Quaternion.Inverse(previous);
            previous = hand.Transform.Rotation;
            var axis = new Vector3(q.X, q.Y, q.Z);
            float angle = 2f * MathF.Atan2(axis.Length(), q.W) * Mathx.Rad2Deg;
            // Atan2 gets a length that is never negative, so the angle runs from 0° to 360°. A
            // step read as 350° about an axis is really 10° the other way, and becomes −10° before
            // it is added.
            if (angle > 180f) angle -= 360f;
            turned += Vector3.Dot(Mathx.Normalize(axis), -right) * angle;
        }
        Assert.False(Tween.IsTweening(hand.SceneObject));
        Assert.True(turned > 200f, $"turned {turned}° about −right");
    }

    [Fact]
    public void ReleaseOnTheBackSwing_DropsTheHandWithoutForce()
    {
        var first = scene.Ring(new Vector3(0f, 4f, 0f));
        var second = scene.Ring(new Vector3(0f, 4f, 2.5f));
        first.nextRing = second;
        var hand = scene.HangingHand(first);
        var rb = hand.GetComponent<RigidBody>()!;
        // With direction −1 the angle must be at or below −10°, so the ring is behind rest and
        // still moving back.
        Assert.True(scene.StepUntilSwing(first, -10f, -1));
        scene.LiftFinger();

        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.Null(hand.Transform.Parent);
        Assert.False(rb.IsKinematic);
        Assert.False(Tween.IsTweening(hand.SceneObject));
        // It keeps the swing's own backward motion and gets no push forward.
        Assert.True(rb.Velocity.Z <= 0f, $"dropped with {rb.Velocity}");
        Assert.False(first.active);
        Assert.False(second.highlightEffect!.Highlighted);
    }

    [Fact]
    public void NextRing_IsOutlinedOnlyInTheForwardHalfOfTheSwing()
    {
        var first = scene.Ring(new Vector3(0f, 4f, 0f));
        var second = scene.Ring(new Vector3(0f, 4f, 2.5f));
        first.nextRing = second;
        scene.HangingHand(first);
        int lit = 0, dark = 0;
        for (int i = 0; i < 150; i++)
        {
            // The ring decides in its frame update, before the swing moves it on in that frame.
            bool forward = RingScene.SwingAngle(first) > 0f;
            scene.Step();
            Assert.Equal(forward, second.highlightEffect!.Highlighted);
            if (forward) lit++;
            else dark++;
        }
        // Both halves must have been seen often enough, or the per-frame check above could pass
        // with only one case tried.
        Assert.True(lit > 20 && dark > 20, $"{lit} frames lit, {dark} dark");
        Assert.False(first.highlightEffect!.Highlighted);
    }

    [Fact]
    public void ReleaseWithoutARing_LogsTheError_AndChangesNothing()
    {
        var hand = scene.Hand(new Vector3(0f, 3f, 0f));
        scene.Step();
        using var log = hand.Runtime.Log.Capture();
        // Called directly, since this hand has never hung from a ring and so has no last ring to
        // jump from.
        hand.JumpToNextSwingTarget();
        Assert.Contains("Last ring was not found", log.Messages);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.True(hand.CanHang);
    }

    [Fact]
    public void FailedPull_DropsTheHand_AndFreesTheRingForTheNextHand()
    {
        var pivot = new Vector3(0f, 4f, 0f);
        var ring = scene.Ring(pivot);
        // A hand that cannot move never arrives: the pull gives up after 3 s.
        var stuck = scene.Hand(RingScene.Grip(pivot) - new Vector3(0f, 0.55f, 0f),
            tune: h => h.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll);
        // The hand starts 0.55 below the grip, inside the trigger radius of 0.6, so the touch
        // alone starts the pull and claims the ring.
        scene.Step();
        Assert.Equal(Hand_State.Transition, stuck.GetCurrentHandState());
        Assert.True(ring.active);
        // 2.9 s and then at most 0.2 s more bracket the 3 s limit: still pulling just before it,
        // dropped just after.
        scene.StepSeconds(2.9f);
        Assert.Equal(Hand_State.Transition, stuck.GetCurrentHandState());
        Assert.True(scene.StepUntil(stuck, Hand_State.FiveFingerWalk, 0.2f));
        Assert.False(ring.active);
        Assert.False(stuck.CanHang);

        // This hand starts about 0.36 from the grip, within the trigger, so it can hang only if
        // the failed pull has released the ring.
        var next = scene.Hand(RingScene.Grip(pivot) + new Vector3(0.2f, -0.3f, 0f), isPlayer: false);
        Assert.True(scene.StepUntil(next, Hand_State.Swing, 1f), $"the freed ring refused the next hand: {next.GetCurrentHandState()}");
    }

    [Fact]
    public void HangRefusedByALockedHand_LeavesTheRingFree_AndTheHandLoose()
    {
        var pivot = new Vector3(0f, 4f, 0f);
        var ring = scene.Ring(pivot);
        var hand = scene.Hand(new Vector3(0f, 8f, 0f));
        scene.Step();
        // The hand is 4 units above the pivot, well clear of the trigger, so the direct call below
        // is what asks for the hang, and the lock must be set before it.
        hand.handMovement!.movementLockedOnSpecialAnimation = true;
        hand.HangFromRing(ring);
        scene.StepSeconds(0.5f);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.False(ring.active);
        Assert.Null(hand.Transform.Parent);
        Assert.False(hand.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void HandKilledDuringThePull_NeverAttaches_AndTheRingIsFreed()
    {
        var pivot = new Vector3(0f, 4f, 0f);
        var ring = scene.Ring(pivot);
        var hand = scene.Hand(RingScene.Grip(pivot) - new Vector3(0f, 1.1f, 0f));
        hand.HangFromRing(ring);
        Assert.Equal(Hand_State.Transition, hand.GetCurrentHandState());
        // The damage lands while the hand is still in Transition; the second stepped afterwards
        // gives a pull that wrongly went on time to attach it.
        hand.TakeDamage(1000, Vector3.UnitY);
        Assert.True(hand.isDead);
        scene.StepSeconds(1f);
        Assert.Null(hand.Transform.Parent);
        Assert.False(hand.GetComponent<RigidBody>()!.IsKinematic);
        Assert.NotEqual(Hand_State.Swing, hand.GetCurrentHandState());
        Assert.False(ring.active);
    }
}
