using System.Numerics;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Tweening;
using Fivefold.Game.Hand;
using Fivefold.Game.Rings;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Rings;

/// <summary>A hand touching a ring is pulled to its hanging point, attached at the ring's offsets and swung.</summary>
public sealed class RingHangTests
{
    readonly RingScene scene = new();

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.01f, true)]
    [InlineData(2f, true)]
    public void Touch_PullsTheHandToTheHangingPoint_ThenAttachesItAtTheRingsOffsets(float scaleY, bool enlarged)
    {
        var pivot = new Vector3(0f, 4f, 3f);
        var ring = scene.Ring(pivot, scaleY);
        // Inside the trigger, just beyond the 0.5 at which the pull counts as arrived.
        var hand = scene.Hand(pivot - new Vector3(0f, RingScene.RopeLength * scaleY + 0.45f, 0.3f));
        var rb = hand.GetComponent<RigidBody>()!;
        scene.Step();
        Assert.Equal(Hand_State.Transition, hand.GetCurrentHandState());
        Assert.True(ring.active);
        Assert.False(rb.IsKinematic);

        // Pulled at five times the offset, the hand arrives within 0.5 and only then holds on.
        float before = Vector3.Distance(hand.Transform.Position, ring.hangingPoint!.Position);
        scene.Step();
        Assert.True(Vector3.Distance(hand.Transform.Position, ring.hangingPoint.Position) < before);
        Assert.True(scene.StepUntil(hand, Hand_State.Swing, 1f), $"never attached: {hand.GetCurrentHandState()}");

        Assert.Same(ring, hand.lastRing);
        Assert.Same(ring.hangingPoint, hand.Transform.Parent);
        var expected = enlarged ? new Vector3(-0.174f, 0.32f, 0.523f) : new Vector3(-0.164f, 0.669f, 1.06f);
        var expectedEuler = enlarged ? new Vector3(17.377f, -182.596f, 9.211f) : new Vector3(16.042f, -174.947f, -348.587f);
        Assert.Equal(expected, ring.GetHandLocalPositionToPoint());
        Assert.Equal(expectedEuler, ring.GetHandLocalEulerToPoint());
        AssertNear(expected, hand.Transform.LocalPosition, 1e-3f);
        Assert.True(Mathx.Angle(Mathx.Euler(expectedEuler), hand.Transform.LocalRotation) < 0.01f);
        Assert.True(rb.IsKinematic);
        Assert.True(Tween.IsTweening(ring.SceneObject), "the ring does not swing");
        // The world scale of the hand is its own, whatever the ring's scale.
        Assert.Equal(1f, hand.GetScale(), 3);
    }

    [Fact]
    public void AttachedHand_FollowsThePendulum()
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f));
        var hand = scene.HangingHand(ring);
        var local = hand.Transform.LocalPosition;
        Assert.True(scene.StepUntilSwing(ring, 20f, 1));
        AssertNear(ring.hangingPoint!.TransformPoint(local), hand.Transform.Position, 1e-3f);
        // Forward along the mount's back, +Z here.
        Assert.True(ring.hangingPoint.Position.Z > 0.5f, $"grip at {ring.hangingPoint.Position}");
    }

    [Fact]
    public void EntityThatIsNoHand_TouchingARing_IsIgnored()
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f));
        var robot = scene.Scene.Entity(RingScene.Grip(new Vector3(0f, 4f, 0f)), withBody: true);
        var touches = robot.SceneObject.AddComponent<TriggerCount>();
        scene.Step(3);
        Assert.True(touches.entered > 0, "the entity never touched the ring");
        Assert.False(ring.active);
        Assert.False(Tween.IsTweening(ring.SceneObject));
        Assert.Null(robot.Transform.Parent);
    }

    [Fact]
    public void TouchingAnActiveRing_OrWithinASecondOfADrop_IsIgnored()
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f));
        var first = scene.HangingHand(ring);
        var second = scene.Hand(RingScene.Grip(new Vector3(0f, 4f, 0f)) + new Vector3(0.3f, 0f, 0f), isPlayer: false);
        scene.Step(3);
        Assert.Equal(Hand_State.FiveFingerWalk, second.GetCurrentHandState());

        // Dropped on the back swing, the hand may not hang again for 1 s.
        Assert.True(scene.StepUntilSwing(ring, -5f, -1));
        scene.LiftFinger();
        Assert.Equal(Hand_State.FiveFingerWalk, first.GetCurrentHandState());
        Assert.False(first.CanHang);
        Assert.False(ring.active);
        scene.StepSeconds(0.9f);
        Assert.False(first.CanHang);
        scene.StepSeconds(0.15f);
        Assert.True(first.CanHang);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void PendulumFromRest_ReachesTheForwardExtremeInHalfTheDuration_ThenSwingsFullHalves(float mountPitch)
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f), mountPitch: mountPitch);
        scene.Step();
        ring.StartSwinging();
        // Linear easing: the angle is a straight line between the extremes, 60° a second (1.2° a frame). A
        // half swing may start on the frame after the one before ends, so a frame's worth of lag is allowed.
        (int frames, float angle)[] expected = [(10, 12f), (25, 30f), (50, 0f), (75, -30f), (100, 0f), (125, 30f)];
        int stepped = 0;
        foreach (var (frames, angle) in expected)
        {
            scene.Step(frames - stepped);
            stepped = frames;
            Assert.True(MathF.Abs(RingScene.SwingAngle(ring) - angle) < 1.3f, $"after {frames} frames the ring is {RingScene.SwingAngle(ring)}°, not {angle}°");
        }
    }

    [Fact]
    public void StopSwinging_ReturnsToRest_AndFreesTheRing()
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f));
        var hand = scene.HangingHand(ring);
        Assert.True(scene.StepUntilSwing(ring, 25f, 1));
        ring.StopSwinging();
        Assert.False(ring.active);
        scene.StepSeconds(2f);
        Assert.True(MathF.Abs(RingScene.SwingAngle(ring)) < 0.01f);
        Assert.False(Tween.IsTweening(ring.SceneObject));
        Assert.Same(ring, hand.lastRing);
    }

    [Fact]
    public void RingWithoutSwing_StaysAtRest_AndStartsNoTweens()
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f), swingAmount: 0f);
        scene.Step();
        ring.StartSwinging();
        scene.StepSeconds(0.5f);
        Assert.Equal(0f, RingScene.SwingAngle(ring));
        Assert.False(Tween.IsTweening(ring.SceneObject));
    }

    // The parent pitched by half a degree makes the rest angle read back as 359.5°.
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, -10f, false)]
    [InlineData(0f, 70f, true)]
    [InlineData(0.5f, 10f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.5f, -10f, false)]
    [InlineData(-0.5f, 10f, true)]
    [InlineData(-0.5f, -10f, false)]
    public void SuccessJumpToNext_IsTrueExactlyWhenSwungForwardOfRest(float mountPitch, float past, bool expected)
    {
        var ring = scene.Ring(new Vector3(0f, 4f, 0f), mountPitch: mountPitch);
        scene.Step();
        if (mountPitch > 0f) Assert.True(ring.defaultLocalEulerX > 359f, $"rest reads {ring.defaultLocalEulerX}");
        ring.Transform.LocalEulerAngles = ring.defaultEuler + new Vector3(past, 0f, 0f);
        scene.Step();
        Assert.Equal(expected, ring.successJumpToNext);
    }

    [Fact]
    public void SteadySwing_WithTheNextRingOutlinedAndPredictionsFed_AddsNoGarbageToTheHandsOwn()
    {
        var first = scene.Ring(new Vector3(0f, 4f, 0f), swingDuration: 3f);
        var second = scene.Ring(new Vector3(0f, 4f, 2.5f));
        first.nextRing = second;
        scene.Broadcaster.expectedJumpTime = 0.5f;
        var hand = scene.HangingHand(first);
        // Well inside one half swing, so no new tween starts during the count.
        scene.Step(5);
        long swinging = BytesOver30Frames();

        // The same hand flung off and walking in the air (predictions fed) is the baseline: the ground
        // check's record per physics step is the hand's own.
        first.nextRing = null;
        scene.LiftFinger();
        scene.StepSeconds(1f);
        Assert.Equal(Hand_State.FiveFingerWalk, hand.GetCurrentHandState());
        long walking = BytesOver30Frames();
        Assert.True(swinging <= walking, $"swinging allocates {swinging / 30.0:0} bytes per frame, walking {walking / 30.0:0}");
    }

    // The lesser of two windows: a one-off recompilation of a hot method may land in either, not in both.
    long BytesOver30Frames() => Math.Min(BytesOverFrames(30), BytesOverFrames(30));

    long BytesOverFrames(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            scene.Scene.Input.OnPlayerInput!(Vector3.UnitZ);
            scene.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
