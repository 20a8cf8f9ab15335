/*
 * Checks the hand's jump and the slam that can follow it, using a real physics scene stepped frame
 * by frame. Starting the Jump routine runs its first part at once, so a slapping jump changes the
 * velocity before any step, while a walking jump needs steps for its wind-up. The slam tests share
 * a helper that hangs a weightless hand above the floor with an enemy assigned, leaving height as
 * the deciding factor. A child trigger object, inactive until impact, marks the moment the slam
 * lands and deals its damage.
 */
using System.Collections;
using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;
using Fivefold.Game.Collectables;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

public sealed class JumpTests
{
    /// <summary>
    /// Divided by Mass this gives the launch speed used in the expectations, 5 / 2 = 2.5.
    /// </summary>
    const float J = 5f;
    const float Mass = 2f;

    readonly BrainScene scene = new();

    /// <summary>
    /// Settings are applied in the callback of the scene's hand builder. The slam trigger is
    /// opt-in, so tests that only look at jumping or at the choice of state run without it.
    /// </summary>
    Hand_Brain Hand(Vector3 position, float jumpMagnitude = J, bool slamCollider = false) =>
        scene.Hand(position, h =>
        {
            h.jumpMagnitude = jumpMagnitude;
            h.GetComponent<RigidBody>()!.Mass = Mass;
            h.SceneObject.AddComponent<Hand_CollisionHandler>();
            if (slamCollider) SlamCollider(h.Transform);
        });

    SceneObject SlamCollider(Transform hand)
    {
        var o = scene.Runtime.CreateObject("SlamCollider", hand);
        // Switched off before its components are added, so the trigger starts inactive and tests
        // can take its activation as the impact.
        o.SetActive(false);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        o.AddComponent<PlayerHand_SlamCollider>();
        return o;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last direction has length 3 on purpose: it is added to the upward part unnormalised, so
    /// the jump is flatter. It gives (0, 2, 3) / 3.606 * 2.5, about (0, 1.39, 2.08), against (1.12,
    /// 2.24, 0) for UnitX.
    /// </summary>
    public static TheoryData<Vector3> Directions => new() { Vector3.UnitX, Vector3.Normalize(new Vector3(1f, 0f, -1f)), new Vector3(0f, 0f, 3f) };

    [Theory]
    [MemberData(nameof(Directions))]
    public void PredictedJump_IsDirectionPlusTwoUp_OverTheMass(Vector3 d)
    {
        var hand = Hand(new Vector3(0f, 3f, 0f));
        scene.Step();
        AssertNear(Vector3.Normalize(d + 2f * Vector3.UnitY) * (J / Mass), hand.GetJumpVector(d), 1e-5f);
        // A direction that is practically zero predicts no jump at all, not a straight upward one.
        Assert.Equal(Vector3.Zero, hand.GetJumpVector(new Vector3(0f, 1e-6f, 0f)));
    }

    [Fact]
    public void WalkingJump_WindsUpThenThrowsTheHandStraightUpWithNoDirection()
    {
        scene.Floor();
        var hand = Hand(new Vector3(0f, 0.3f, 0f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step(3);
        // Clears what settling on the floor left behind, so the later velocity comes from the jump
        // alone.
        rb.Velocity = Vector3.Zero;

        hand.StartRoutine(hand.Jump(Vector3.Zero));
        Assert.Equal(0f, rb.Velocity.Y, 3);
        int frames = 0;
        // The frame cap turns a jump that never launches into a failed assertion instead of an
        // endless loop.
        while (rb.Velocity.Y < 1f && frames < 10) { scene.Step(); frames++; }
        Assert.InRange(frames, 3, 4);     // the 0.05 s wind-up
        AssertNear(new Vector3(0f, J / Mass, 0f), rb.Velocity, 0.05f);
    }

    [Fact]
    public void WalkingRelease_InTheAir_DoesNothing()
    {
        var hand = Hand(new Vector3(0f, 5f, 0f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();
        hand.StartRoutine(hand.Jump(Vector3.UnitX));
        // Longer than the 0.05 s wind-up, so a launch would have happened by now. Falling with no
        // sideways speed shows that none did.
        scene.StepSeconds(0.1f);
        Assert.True(rb.Velocity.Y < 0f);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void SlappingJump_IsImmediateAndFlatterThanPredicted_EvenInTheAir_AndASecondReleaseWaits()
    {
        var hand = Hand(new Vector3(0f, 5f, 0f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();
        // The slap state selects the immediate jump, which has no wind-up and needs no ground.
        hand.ChangeState(Hand_State.MeleeSlap);
        rb.Velocity = Vector3.Zero;

        hand.StartRoutine(hand.Jump(Vector3.UnitX));
        // The upward part is 1.35 here against 2 in GetJumpVector: (1, 1.35) / 1.68 * 2.5 is about
        // (1.49, 2.01).
        var thrown = Vector3.Normalize(Vector3.UnitX + 1.35f * Vector3.UnitY) * (J / Mass);
        AssertNear(thrown, rb.Velocity, 1e-4f);
        // Released again with no time passed, so it must leave the velocity as it is. After 0.06 s
        // the next release is accepted.
        hand.StartRoutine(hand.Jump(Vector3.UnitX));
        AssertNear(thrown, rb.Velocity, 1e-4f);

        scene.StepSeconds(0.06f);
        // Read after the steps because gravity has changed the velocity meanwhile. The new throw
        // is added to it and does not replace it.
        var before = rb.Velocity;
        hand.StartRoutine(hand.Jump(Vector3.UnitX));
        AssertNear(before + thrown, rb.Velocity, 1e-4f);
    }

    [Fact]
    public void JumpWithoutEnemy_NeverSlams_AndReportsRestOnce()
    {
        scene.Floor();
        // Strong enough a pull of its own to bring the thrown hand back within the test.
        var hand = scene.Hand(new Vector3(0f, 0.3f, 0f), h => h.gravityMultiplier = 100f);
        var rb = hand.GetComponent<RigidBody>()!;
        var reports = new List<bool>();
        hand.OnMovementChanged += reports.Add;
        scene.Step(3);

        hand.StartRoutine(hand.Jump(Vector3.Zero));
        scene.StepSeconds(0.2f);
        // Nothing is reported while the hand is still in flight.
        Assert.Empty(reports);
        for (int i = 0; i < 500 && reports.Count == 0; i++)
        {
            scene.Step();
            Assert.NotEqual(Hand_State.Slam, hand.GetCurrentHandState());
        }
        // The single false is the report of coming to rest. The extra half second below shows it
        // is not repeated while the hand lies still.
        Assert.Equal([false], reports);
        Assert.True(rb.Velocity.Length() <= 0.01f);
        scene.StepSeconds(0.5f);
        Assert.Single(reports);
    }

    /// <summary>A slapping hand held still in the air above a floor, near an enemy, launched with no impulse.</summary>
    (Hand_Brain hand, BrainTestEntity enemy) AirborneNearEnemy(float heightAboveGroundPoint, bool slamCollider = false)
    {
        scene.Floor();
        var enemy = scene.Entity(new Vector3(0.6f, 0.25f, 0f), health: 5);
        // Heights count from the ground point at y 0.05, so 2.6 puts the hand at y 2.65. Zero jump
        // magnitude and disabled gravity hold it there until a slam moves it.
        var hand = Hand(new Vector3(0f, 0.05f + heightAboveGroundPoint, 0f), jumpMagnitude: 0f, slamCollider: slamCollider);
        scene.Step();
        hand.ChangeState(Hand_State.MeleeSlap);
        hand.GetComponent<RigidBody>()!.UseGravity = false;
        // Must be set before Jump starts. The test without an enemy shows that a jump alone never
        // turns into a slam.
        hand.closestEnemy = enemy;
        hand.StartRoutine(hand.Jump(Vector3.Zero));
        return (hand, enemy);
    }

    [Theory]
    [InlineData(2.4f, false)]
    [InlineData(2.6f, true)]
    public void AirborneHandNearAnEnemy_SlamsOnlyMoreThan2_5AboveTheGround(float height, bool slams)
    {
        var (hand, _) = AirborneNearEnemy(height);
        scene.StepSeconds(0.1f);
        Assert.Equal(slams ? Hand_State.Slam : Hand_State.MeleeSlap, hand.GetCurrentHandState());
        // The movement lock comes with the slam and is absent when the hand stays in its slap
        // state.
        Assert.Equal(slams, hand.handMovement!.movementLockedOnSpecialAnimation);
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(5.0f, false)]
    public void Slam_RisesTo3_5FromTheGroundPoint_ThenDivesEdgeFirst_HoldsAndWalksOn(float height, bool rises)
    {
        var (hand, _) = AirborneNearEnemy(height, slamCollider: true);
        var t = hand.Transform;
        var groundPoint = new Vector3(0f, 0.05f, 0f);
        var slamObject = t.Find("SlamCollider")!.SceneObject;
        float startDistance = Vector3.Distance(t.Position, groundPoint);
        // Starts at the initial distance, so a hand that begins above 3.5 and only dives leaves it
        // unchanged: 5 stays 5, while 3 must grow to at least 3.5.
        float highest = startDistance;
        int frames = 0;
        // The trigger becoming active ends the loop, so the checks that follow see the hand at the
        // moment of impact.
        while (!slamObject.ActiveSelf && frames++ < 100)
        {
            scene.Step();
            highest = MathF.Max(highest, Vector3.Distance(t.Position, groundPoint));
            // Locked throughout: nothing is accepted, not even death.
            hand.ChangeState(Hand_State.Died);
            Assert.Equal(Hand_State.Slam, hand.GetCurrentHandState());
        }
        Assert.True(slamObject.ActiveSelf);
        if (rises) Assert.True(highest >= 3.5f, $"rose only to {highest}");
        else Assert.Equal(startDistance, highest, 3);
        Assert.True(Vector3.Distance(t.Position, groundPoint) <= 0.2f);
        // Edge of the hand toward the ground.
        Assert.True(Mathx.Angle(t.Right, -Vector3.UnitY) < 0.5f);

        // The hand still holds the pose 0.2 s after impact. By 0.8 s it has to be walking,
        // unlocked, with the trigger off again.
        scene.StepSeconds(0.2f);
        Assert.Equal(Hand_State.Slam, hand.GetCurrentHandState());
        scene.StepSeconds(0.6f);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        Assert.False(hand.handMovement!.movementLockedOnSpecialAnimation);
        Assert.False(slamObject.ActiveSelf);
        // Straightened back from the edge-down pose (90° away) to about its rotation before the slam.
        Assert.True(Mathx.Angle(t.Up, Vector3.UnitY) < 5f);
    }

    [Fact]
    public void SlamImpact_HitsEachEntityOnceForOneDamage_AndNeverTheSlammingHand()
    {
        var (hand, enemy) = AirborneNearEnemy(3f, slamCollider: true);
        int handHealth = hand.health;
        // Long enough for the rise, the dive and the whole time the trigger is active, so a
        // repeated hit on the same entity would show up in the list.
        scene.StepSeconds(1.5f);

        Assert.Single(enemy.hits);
        Assert.Equal(1, enemy.hits[0].damage);
        Assert.Equal(4, enemy.health);
        Assert.Equal(handHealth, hand.health);
    }

    [Fact]
    public void SlamCollider_SwitchesItselfOffAfterAFifth_EvenWithNothingInside()
    {
        // High up with no floor or enemy in the scene, so the trigger touches no other entity and
        // only its own timer can switch it off: still on at 0.16 s, off by 0.22 s.
        var hand = Hand(new Vector3(0f, 20f, 0f), slamCollider: true);
        scene.Step();
        var slamObject = hand.Transform.Find("SlamCollider")!.SceneObject;
        slamObject.SetActive(true);
        scene.StepSeconds(0.16f);
        Assert.True(slamObject.ActiveSelf);
        scene.StepSeconds(0.06f);
        Assert.False(slamObject.ActiveSelf);
    }
}
