using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Game.Hand;
using Fivefold.Game.Rings;
using Fivefold.Game.Tests.Hand;

namespace Fivefold.Game.Tests.Rings;

/// <summary>The player's move requests predict where a jump would land, and rings near that point light up.</summary>
public sealed class JumpBroadcasterTests
{
    const float Drag = 1.5f;

    readonly RingScene scene = new();
    readonly List<Vector3> predictions = new();

    /// <summary>A player hand resting on flat ground with drag, no pull of its own and no walking speed, so steering it only predicts.</summary>
    Hand_Brain GroundedHand(float expectedJumpTime)
    {
        scene.Scene.Floor();
        scene.Broadcaster.expectedJumpTime = expectedJumpTime;
        var hand = scene.Hand(new Vector3(0f, BrainScene.PalmRadius + 0.01f, 0f), tune: h =>
        {
            h.gravityMultiplier = 0f;
            h.jumpMagnitude = 6f;
            h.GetComponent<RigidBody>()!.Drag = Drag;
        });
        scene.Step(2);
        scene.Broadcaster.onJumpPositionCalculated += predictions.Add;
        return hand;
    }

    void Steer(Vector3 dir) => scene.Scene.Input.OnPlayerInput!(dir);

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0.8f)]
    public void Prediction_IsWhereTheBodyThrownWithTheJumpVectorComesDownOnFlatGround(float x, float z)
    {
        var hand = GroundedHand(0f);
        var rb = hand.GetComponent<RigidBody>()!;
        var dir = new Vector3(x, 0f, z);
        var start = rb.Position;

        // The real flight: the jump vector as the body's velocity under its drag and world gravity, until it is back down.
        rb.Velocity = hand.GetJumpVector(dir);
        rb.UseGravity = true;
        int steps = 0;
        do { scene.Step(); steps++; } while (rb.Position.Y > start.Y + 0.02f && steps < 500 || steps < 5);
        var landing = rb.Position;
        Assert.True(Vector3.Distance(start, landing) > 1f, $"the body only got from {start} to {landing}");

        // The same launch predicted from the start point, looking as far ahead as the flight took.
        rb.Velocity = Vector3.Zero;
        rb.UseGravity = false;
        hand.Transform.Position = start;
        scene.Step();
        scene.Broadcaster.expectedJumpTime = steps * BrainScene.Frame;
        Steer(dir);
        var predicted = Assert.Single(predictions);
        Assert.True(Vector3.Distance(landing, predicted) < 0.25f, $"predicted {predicted}, landed at {landing}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.011f)]
    public void Prediction_LooksAheadAWholeNumberOfPhysicsSteps(float expectedJumpTime)
    {
        var hand = GroundedHand(expectedJumpTime);
        var rb = hand.GetComponent<RigidBody>()!;
        var dir = Vector3.UnitZ;
        Steer(dir);
        // 0 looks nowhere; 0.011 s is one whole step of 0.02 s.
        var v = hand.GetJumpVector(dir);
        var expected = expectedJumpTime == 0f ? rb.Position
            : rb.Position + (v * (1f - BrainScene.Frame * Drag) + PhysicsWorld.Of(scene.Scene.Runtime).Gravity * BrainScene.Frame) * BrainScene.Frame;
        Assert.True(Vector3.Distance(expected, Assert.Single(predictions)) < 1e-5f);
    }

    [Fact]
    public void RingsWithinTwoRadiiOfThePrediction_Light_AndTheRestGoDark()
    {
        var hand = GroundedHand(0.5f);
        Steer(Vector3.UnitZ);
        var p = Assert.Single(predictions);
        float r = RingScene.TriggerRadius;
        // Each ring's sphere centre is its grip, a rope length below its pivot.
        var near = scene.Ring(p + new Vector3(0f, RingScene.RopeLength, 0.5f * r));
        var edge = scene.Ring(p + new Vector3(2f * r - 0.01f, RingScene.RopeLength, 0f));
        var beyond = scene.Ring(p + new Vector3(0f, RingScene.RopeLength, -(2f * r + 0.01f)));
        beyond.ControlHighlightEffect(true);
        scene.Step();
        predictions.Clear();
        Steer(Vector3.UnitZ);
        Assert.Single(predictions);
        Assert.True(near.highlightEffect!.Highlighted);
        Assert.True(edge.highlightEffect!.Highlighted);
        Assert.False(beyond.highlightEffect!.Highlighted);

        // Standing still predicts the hand's own fall, far from the rings ahead.
        Steer(Vector3.Zero);
        Assert.Equal(2, predictions.Count);
        Assert.False(near.highlightEffect.Highlighted);
        Assert.Equal(hand.Transform.Position.X, predictions[1].X, 3);
    }

    [Fact]
    public void SwingingHand_BroadcastsNothing_AndEnemyHandsNeverDo()
    {
        scene.Broadcaster.expectedJumpTime = 0.5f;
        var ring = scene.Ring(new Vector3(0f, 4f, 0f));
        var player = scene.HangingHand(ring);
        var enemy = scene.Hand(new Vector3(5f, 1f, 0f), isPlayer: false);
        scene.Step();
        scene.Broadcaster.onJumpPositionCalculated += predictions.Add;
        Steer(Vector3.UnitZ);
        Assert.Empty(predictions);

        // Down from the ring, the same steering predicts again, once per request: the enemy hand adds none.
        scene.LiftFinger();
        Assert.Equal(Hand_State.FiveFingerWalk, player.GetCurrentHandState());
        predictions.Clear();
        Steer(Vector3.UnitZ);
        Assert.Single(predictions);
        Assert.False(enemy.isPlayer);
    }
}
