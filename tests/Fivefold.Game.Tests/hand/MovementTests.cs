/*
 * Checks how the hand walks, turns, spins when damaged and flies to a point. Most tests write the
 * ground data by hand and then raise the input event directly, so the move happens inside that
 * call and can be measured without stepping the scene. The runtime's last frame time scales those
 * moves, which is why the constructor steps once and the frame-rate test ticks before steering.
 * The damage and flight tests step the scene instead, because those movements run over many
 * frames.
 */
using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Physics;
using Fivefold.Game.Hand;
using static Fivefold.Game.Hand.Hand_Data;

namespace Fivefold.Game.Tests.Hand;

public sealed class MovementTests
{
    const float WalkSpeed = 2f;

    readonly BrainScene scene = new();
    readonly Hand_Brain brain;
    readonly Hand_Movement movement;

    public MovementTests()
    {
        scene.Floor();
        brain = scene.Hand(new Vector3(0f, BrainScene.PalmRadius, 0f), b =>
        {
            b.walkSpeed = WalkSpeed;
            b.turnSpeed = 10f;
        });
        movement = brain.handMovement!;
        // Gives Time.DeltaTime a value. Steer scales its moves by it, and several tests divide by
        // it.
        scene.Step();
    }

    /// <summary>
    /// Raises the event without advancing a frame, so one call is one frame's worth of movement.
    /// </summary>
    void Steer(Vector3 dir) => scene.Input.OnPlayerInput!(dir);

    /// <summary>
    /// Only the normal matters to these tests, so the remaining values stay fixed. Assign the
    /// result after any step or tick and right before steering, so that the frame's own ground data
    /// does not take its place.
    /// </summary>
    static GroundData GroundWithNormal(Vector3 normal) =>
        new(true, Vector3.Zero, normal, Vector3.UnitZ, 0f, RayType.DownRay);

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void Move_LaysTheVectorOntoSlopesOfFiveDegreesOrMore(float slopeDegrees, bool laidOnSurface)
    {
        // Tilts the normal back toward −Z, so the surface rises ahead of a hand walking along +Z.
        // At 6° the expected direction is about (0, 0.105, 0.995). At 4° the stick vector is used
        // exactly as given.
        var normal = Vector3.Transform(Vector3.UnitY, Mathx.AngleAxis(-slopeDegrees, Vector3.UnitX));
        brain.groundData = GroundWithNormal(normal);
        var before = brain.Transform.Position;
        Steer(Vector3.UnitZ);
        var moved = brain.Transform.Position - before;

        if (laidOnSurface)
        {
            Assert.Equal(0f, Vector3.Dot(moved, normal), 5);
            Assert.True(moved.Y > 0f);
            // Turned onto the slope, not projected: the stick's full deflection is kept.
            Assert.Equal(WalkSpeed * scene.Runtime.Time.DeltaTime, moved.Length(), 5);
        }
        else Assert.Equal(new Vector3(0f, 0f, WalkSpeed * scene.Runtime.Time.DeltaTime), moved);
    }

    // The wall faces the hand (−Z); the stick is (x, z) on the level.
    [Theory]
    // Pushed straight at the wall, fully and half way: up it, as fast as on the level.
    [InlineData(0f, -1f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 0.5f, 0f, 0.5f, 0f)]
    // Diagonally: the part toward the wall climbs, the sideways part stays sideways.
    [InlineData(0f, -1f, 0.6f, 0.8f, 0.6f, 0.8f, 0f)]
    // Pulled away from the wall it climbs down; along the wall it walks along it.
    [InlineData(0f, -1f, 0f, -1f, 0f, -1f, 0f)]
    [InlineData(0f, -1f, 1f, 0f, 1f, 0f, 0f)]
    // A 45° slope rising ahead.
    [InlineData(0.7071068f, -0.7071068f, 0f, 1f, 0f, 0.7071068f, 0.7071068f)]
    public void Move_OnAWall_TurnsTheStickUpTheWall_KeepingItsDeflection(float normalY, float normalZ, float stickX, float stickZ,
        float expectedX, float expectedY, float expectedZ)
    {
        brain.groundData = GroundWithNormal(new Vector3(0f, normalY, normalZ));
        var before = brain.Transform.Position;
        Steer(new Vector3(stickX, 0f, stickZ));
        // Dividing by one frame's walking distance puts the move back into stick units, so (0.6,
        // 0, 0.8) against an upright wall should read (0.6, 0.8, 0).
        var moved = (brain.Transform.Position - before) / (WalkSpeed * scene.Runtime.Time.DeltaTime);

        Assert.Equal(expectedX, moved.X, 4);
        Assert.Equal(expectedY, moved.Y, 4);
        Assert.Equal(expectedZ, moved.Z, 4);
    }

    [Fact]
    public void Move_UnderACeiling_SteersAsOnTheLevel_WhateverTheNoiseOfItsNormal()
    {
        var stick = new Vector3(0.6f, 0f, 0.8f);
        // A ceiling's normal is almost opposite to up, and a turn between opposite vectors has no
        // definite axis. The slightest tilt would then decide where the stick points, so tilts in
        // different directions must all leave it unchanged.
        foreach (var noise in new[] { new Vector3(1e-4f, 0f, 0f), new Vector3(-1e-4f, 0f, 2e-4f), new Vector3(0f, 0f, -3e-4f) })
        {
            brain.groundData = GroundWithNormal(Vector3.Normalize(-Vector3.UnitY + noise));
            var before = brain.Transform.Position;
            Steer(stick);
            var moved = (brain.Transform.Position - before) / (WalkSpeed * scene.Runtime.Time.DeltaTime);
            Assert.True(Vector3.Distance(stick, moved) < 1e-3f, $"under a ceiling of normal noise {noise} the hand moved along {moved}");
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Move_WalksAtTheStickDeflectionTimesWalkSpeed(float deflection)
    {
        brain.groundData = GroundWithNormal(Vector3.UnitY);
        var before = brain.Transform.Position;
        // Half deflection must give half speed: 0.5 * 2 = 1 unit a second.
        Steer(new Vector3(0f, 0f, deflection));
        float speed = Vector3.Distance(before, brain.Transform.Position) / scene.Runtime.Time.DeltaTime;

        Assert.Equal(deflection * WalkSpeed, speed, 4);
        Assert.True(movement.isMoving);
    }

    // At 60 frames a second turnSpeed 10 is 10° a frame, 18 frames for a half turn; at other rates
    // the step follows the frame time, so the half turn takes the same 0.3 s.
    [Theory]
    [InlineData(60f, 18)]
    [InlineData(30f, 9)]
    [InlineData(144f, 44)]
    public void Turn_AHalfTurnAtTurnSpeedTen_TakesThreeTenthsOfASecondAtAnyFrameRate(float fps, int expectedFrames)
    {
        // Steer does not advance time, so this tick sets the frame time that all the turning steps
        // below use.
        scene.Runtime.Tick(1f / fps);
        brain.groundData = GroundWithNormal(Vector3.UnitY);
        var back = -Vector3.UnitZ;
        // Degrees turned per call: 10 at 60 fps, 20 at 30 and about 4.17 at 144, where 180 / 4.17
        // = 43.2 rounds up to 44 frames.
        float step = 10f * 60f / fps;
        int frames = 0;
        while (Vector3.Dot(brain.Transform.Forward, back) < 0.99999f && frames < 100)
        {
            Steer(back);
            frames++;
            // 1 within 1° of the target, 0.5 at 90° or more.
            if (frames == 1) Assert.Equal(0.5f, movement.rotationPercentage);
        }

        Assert.Equal(expectedFrames, frames);
        Assert.InRange(frames / fps, 0.3f - 1f / fps, 0.3f + 1f / fps);
        Assert.Equal(1f, Vector3.Dot(brain.Transform.Up, Vector3.UnitY), 4);
        // Measured before the last step.
        float left = 180f - (frames - 1) * step;
        Assert.Equal(0.5f + 0.5f * Math.Clamp((90f - left) / 89f, 0f, 1f), movement.rotationPercentage, 3);
    }

    [Theory]
    // Straight into the wall, however noisy the wall's normal: carried straight up it, where the hand already faces.
    [InlineData(1e-7f, false)]
    [InlineData(0f, false)]
    // Pushed a little sideways: the hand turns that way along the wall.
    [InlineData(0.5f, true)]
    public void OnAWall_AStickPushedStraightIntoIt_DoesNotTurnTheHand(float sideways, bool turns)
    {
        // Slightly off −Z, as a measured normal might be, so that a stick pushed straight in
        // leaves a tiny sideways remainder. That remainder must not be taken for a direction to
        // turn to.
        var wall = Vector3.Normalize(new Vector3(2e-5f, 1e-5f, -1f));
        brain.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        brain.groundData = GroundWithNormal(wall);
        scene.Runtime.Tick(1f / 60f);
        // Pose and ground are set again because the tick may have changed either. Only the turn
        // made by Steer is to be measured.
        brain.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        brain.groundData = GroundWithNormal(wall);
        var before = brain.Transform.Rotation;

        Steer(new Vector3(sideways, 0f, 1f));

        // One degree separates noise from a real turn, which at this frame time and turn speed is
        // up to 10° in a single call.
        Assert.Equal(turns, Mathx.Angle(before, brain.Transform.Rotation) > 1f);
    }

    [Fact]
    public void RotationPercentage_IsOneWithinADegreeOfTheTarget()
    {
        brain.groundData = GroundWithNormal(Vector3.UnitY);
        // 0.8° off the forward axis, inside the one-degree band where the percentage is already
        // full.
        var almostAhead = Vector3.Transform(Vector3.UnitZ, Mathx.AngleAxis(0.8f, Vector3.UnitY));
        Steer(almostAhead);
        Assert.Equal(1f, movement.rotationPercentage);
    }

    [Fact]
    public void GetMoveDirection_IsTheForwardAxisUntilTheHandIsSteered()
    {
        Assert.Equal(brain.Transform.Forward, movement.GetMoveDirection());
        Steer(new Vector3(0.3f, 0f, 0f));
        // Releasing the stick ends the movement but does not overwrite the last direction, which
        // also keeps its length of 0.3.
        Steer(Vector3.Zero);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), movement.GetMoveDirection());
        Assert.False(movement.isMoving);
    }

    /// <summary>
    /// Adds up frame times in floating point just as the spin's clock does, so rounding at the 0.5
    /// s limit falls the same way. Dividing 0.5 by the frame time could be one frame out.
    /// </summary>
    static int SpinFrames()
    {
        // The spin runs while its clock, advanced one frame time per frame, is at most 0.5 s.
        int n = 0;
        for (float t = 0f; t <= 0.5f; t += BrainScene.Frame) n++;
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DamageSpin_LocksTheHandUntilGroundContact(bool secondHit)
    {
        var animator = brain.SceneObject.AddComponent<Animator>();
        var animations = brain.handAnimations ?? brain.SceneObject.AddComponent<Fivefold.Game.Combat.Hand_Animations>();
        brain.handAnimations = animations;
        scene.Step();

        var last = brain.Transform.Rotation;
        // Counts the turns seen, including the one made inside OnDamageTaken, which the loop would
        // miss because it compares only across steps.
        int spun = 0;
        // The first turn happens at once, inside the call.
        movement.OnDamageTaken(new Vector3(1f, 0f, 0f));
        if (Mathx.Angle(last, brain.Transform.Rotation) > 0.01f) spun++;
        last = brain.Transform.Rotation;
        for (int frame = 0; frame < 100; frame++)
        {
            // A hit during the spin must neither restart nor lengthen it, so both cases expect the
            // same count.
            if (secondHit && frame == 10) movement.OnDamageTaken(new Vector3(-1f, 0f, 0f));
            scene.Step();
            if (Mathx.Angle(last, brain.Transform.Rotation) > 0.01f) spun++;
            last = brain.Transform.Rotation;
        }

        Assert.Equal(SpinFrames(), spun);
        // The 100 frames outlast the spin, yet the hand stays locked with its animator stopped.
        // Time alone does not release it.
        Assert.True(movement.movementLockedOnSpecialAnimation);
        Assert.Equal(0f, animator.Speed);
        Steer(Vector3.UnitZ);
        Assert.False(movement.isMoving);
        // While locked, a state change is refused just as steering is.
        brain.ChangeState(Hand_State.MeleeSlap);
        Assert.Equal(Hand_State.FiveFingerWalk, brain.GetCurrentHandState());

        // Ground contact is what lifts the lock and restarts the animator, after which the same
        // steering works again.
        brain.OnCollisionWithGround();
        Assert.False(movement.movementLockedOnSpecialAnimation);
        Assert.Equal(1f, animator.Speed);
        Steer(Vector3.UnitZ);
        Assert.True(movement.isMoving);
    }

    [Fact]
    public void MovePhysicallyToPoint_FliesThereAndReportsSuccess()
    {
        var target = brain.Transform.Position + new Vector3(0f, 2f, 3f);
        bool succeeded = false, failed = false;
        movement.StartRoutine(movement.MovePhysicallyToPoint(target, () => succeeded = true, () => failed = true));

        Assert.True(new Engine.Loop.HeadlessDriver(scene.Runtime, BrainScene.Frame).RunUntil(() => succeeded, 100));
        Assert.False(failed);
        // Arrival counts from half a unit away, so the limit is a little wider than that to allow
        // for the body's motion.
        Assert.True(Vector3.Distance(brain.Transform.Position, target) <= 0.6f);
    }

    [Fact]
    public void MovePhysicallyToPoint_WithinHalfAUnit_SucceedsAtOnceWithoutTouchingTheBody()
    {
        var rb = brain.GetComponent<RigidBody>()!;
        bool succeeded = false;
        // 0.4 is inside the arrival distance, so success is reported within StartRoutine, before
        // any step. The failure callback may be null here.
        movement.StartRoutine(movement.MovePhysicallyToPoint(brain.Transform.Position + new Vector3(0.4f, 0f, 0f), () => succeeded = true, null));

        Assert.True(succeeded);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void MovePhysicallyToPoint_GivesUpAfterThreeSeconds()
    {
        // A frozen body can never arrive, which leaves the time limit as the only way for the
        // routine to end.
        brain.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeAll;
        bool succeeded = false, failed = false;
        float startTime = scene.Runtime.Time.Time;
        movement.StartRoutine(movement.MovePhysicallyToPoint(new Vector3(0f, 5f, 10f), () => succeeded = true, () => failed = true));

        // Brackets the three-second limit: no failure yet at 2.9 s, failure by 3.1 s, and success
        // is never reported as well.
        scene.StepSeconds(2.9f);
        Assert.False(failed);
        scene.StepSeconds(0.2f);
        Assert.True(failed);
        Assert.False(succeeded);
        Assert.InRange(scene.Runtime.Time.Time - startTime, 2.95f, 3.1f);
    }
}
