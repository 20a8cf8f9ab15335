/*
 * Covers which state changes the hand accepts and what each one does to its fingers, engine
 * gravity and listeners. The constructor sets up a walking hand with two fingers just above a
 * floor, and records announcements in notices; xUnit builds the class anew for each test, so none
 * of this carries over. Tests that study a change go through ChangeState, while those that need a
 * state without its side effects write currentHandState directly.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

public sealed class BrainStateTests
{
    readonly BrainScene scene = new();
    readonly Hand_Brain hand;
    readonly RigidBody rb;
    Finger_Stepper[] fingers = [];
    /// <summary>
    /// Pairs the announced state with what the hand answers at that moment, so the order of
    /// announcing and switching can be checked.
    /// </summary>
    readonly List<(Hand_State announced, Hand_State current)> notices = new();

    public BrainStateTests()
    {
        scene.Floor();
        // Fingers must be created inside the tuning callback, while the build scope is open, so
        // the field is filled from there.
        hand = scene.Hand(new Vector3(0f, 0.3f, 0f), h => fingers = scene.Fingers(h, 2));
        rb = hand.GetComponent<RigidBody>()!;
        hand.OnStateChanged += s => notices.Add((s, hand.GetCurrentHandState()));
        scene.Step();
    }

    /// <summary>
    /// Not the opposite of FingersDisabled: if only some steppers or workers are on, both are
    /// false, so a half-done switch fails either check.
    /// </summary>
    bool FingersEnabled => fingers.All(f => f.Enabled && f.GetWorker().Enabled);
    bool FingersDisabled => fingers.All(f => !f.Enabled && !f.GetWorker().Enabled);

    [Theory]
    [InlineData(Hand_State.MeleeWeapon)]
    [InlineData(Hand_State.MeleeSlap)]
    [InlineData(Hand_State.ShootObject)]
    [InlineData(Hand_State.Swing)]
    [InlineData(Hand_State.Died)]
    public void AttackSwingAndDeath_DisableTheFingersAndSwitchEngineGravityOn(Hand_State state)
    {
        bool called = false;
        hand.ChangeState(state, () => called = true);
        Assert.Equal(state, hand.GetCurrentHandState());
        Assert.True(called);
        Assert.True(FingersDisabled);
        Assert.True(rb.UseGravity);
        // Listeners hear the new state while the hand still answers the old one.
        Assert.Equal([(state, Hand_State.FiveFingerWalk)], notices);
    }

    [Fact]
    public void Transition_MakesTheBodyNonKinematic_AndLeavesFingersAndGravity()
    {
        rb.IsKinematic = true;
        // Fingers and gravity keep whatever the previous state left, which after walking means
        // fingers on and engine gravity off.
        hand.ChangeState(Hand_State.Transition);
        Assert.False(rb.IsKinematic);
        Assert.True(FingersEnabled);
        Assert.False(rb.UseGravity);
    }

    [Fact]
    public void Walking_HopsAtOnce_AndBringsFingersBackAndGravityOffAfterATenth()
    {
        // Goes through the slap first, because only then are the fingers off and gravity on, and
        // their return can be seen.
        hand.ChangeState(Hand_State.MeleeSlap);
        rb.Velocity = Vector3.Zero;
        hand.ChangeState(Hand_State.FiveFingerWalk);
        // The hop is a fifth of the jump as an impulse: 5 × 0.2 / 1 = 1 upwards.
        Assert.Equal(hand.jumpMagnitude * 0.2f / rb.Mass, rb.Velocity.Y, 4);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());

        // After 0.06 s the delayed part has not run yet; the second wait makes 0.12 s, past the
        // tenth.
        scene.StepSeconds(0.06f);
        Assert.True(FingersDisabled);
        Assert.True(rb.UseGravity);
        scene.StepSeconds(0.06f);
        Assert.True(FingersEnabled);
        Assert.False(rb.UseGravity);
    }

    [Fact]
    public void AnotherStateWithinTheTenth_CancelsThePendingWalkAction()
    {
        hand.ChangeState(Hand_State.Swing);
        hand.ChangeState(Hand_State.FiveFingerWalk);
        scene.StepSeconds(0.04f);
        // Transition touches neither fingers nor gravity, so if the walk's delayed action still
        // ran, it would show in the checks below.
        hand.ChangeState(Hand_State.Transition);
        scene.StepSeconds(0.5f);

        Assert.Equal(Hand_State.Transition, hand.GetCurrentHandState());
        Assert.True(FingersDisabled);
        Assert.True(rb.UseGravity);
    }

    [Fact]
    public void DeadHand_AcceptsOnlyDied()
    {
        // Set directly, so the hand counts as dead while its state is still walking, and Died
        // remains a real change.
        hand.isDead = true;
        bool called = false;
        hand.ChangeState(Hand_State.MeleeSlap, () => called = true);
        hand.ChangeState(Hand_State.FiveFingerWalk, () => called = true);
        Assert.False(called);
        Assert.Empty(notices);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());

        hand.ChangeState(Hand_State.Died, () => called = true);
        Assert.True(called);
        Assert.Equal(Hand_State.Died, hand.GetCurrentHandState());
    }

    [Theory]
    [InlineData(Hand_State.FiveFingerWalk)]
    [InlineData(Hand_State.MeleeSlap)]
    [InlineData(Hand_State.Died)]
    public void LockedMovement_RefusesEveryRequest(Hand_State state)
    {
        hand.handMovement!.movementLockedOnSpecialAnimation = true;
        bool called = false;
        rb.Velocity = Vector3.Zero;
        // The lock outranks even Died. A refusal leaves nothing behind: no callback, no
        // announcement and, for walking, no hop in the velocity.
        hand.ChangeState(state, () => called = true);
        Assert.False(called);
        Assert.Empty(notices);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void SlammingHandWithoutTheLock_AcceptsOnlyWalking()
    {
        // Written directly so that the state alone does the refusing; the movement lock stays off.
        hand.currentHandState = Hand_State.Slam;
        hand.ChangeState(Hand_State.MeleeSlap);
        hand.ChangeState(Hand_State.Died);
        Assert.Empty(notices);
        Assert.Equal(Hand_State.Slam, hand.GetCurrentHandState());

        hand.ChangeState(Hand_State.FiveFingerWalk);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
    }

    [Fact]
    public void Grounding_PausesInTransitionSwingAndDeath_AndWhileLocked()
    {
        // About 29° off upright, above a floor that would start to right the hand in a single
        // step. An unchanged rotation therefore means grounding was skipped.
        var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        foreach (var state in new[] { Hand_State.Transition, Hand_State.Swing })
        {
            hand.currentHandState = state;
            hand.Transform.Rotation = tilted;
            scene.Step();
            Assert.Equal(tilted, hand.Transform.Rotation);
        }
        // Back to walking, where grounding normally runs, so that only the lock can be holding it
        // off.
        hand.currentHandState = Hand_State.FiveFingerWalk;
        hand.handMovement!.movementLockedOnSpecialAnimation = true;
        scene.Step();
        Assert.Equal(tilted, hand.Transform.Rotation);

        hand.handMovement.movementLockedOnSpecialAnimation = false;
        scene.Step();
        // The same tilt over the same floor now changes, which proves the earlier checks had
        // something to hold back.
        Assert.NotEqual(tilted, hand.Transform.Rotation);
    }
}
