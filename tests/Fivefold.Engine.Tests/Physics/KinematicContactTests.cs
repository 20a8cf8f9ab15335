/*
 * Checks that kinematic bodies, moved by their transforms, still make contacts and triggers with
 * dynamic bodies. ContactRecorder components log the events on the objects of interest. Game
 * code's moves are written to a transform before Step, which carries them into physics, and the
 * results are read after it.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class KinematicContactTests
{
    /// <summary>
    /// The collider is added and sized before the body, which is made kinematic before any step
    /// runs, so it never falls.
    /// </summary>
    static RigidBody KinematicBox(PhysicsScene scene, string name, Vector3 position, Vector3 size)
    {
        var o = scene.Object(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        return rb;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallDroppedOnKinematicBox_BothSidesGetEnterStayThenExit(bool platformMoves)
    {
        var scene = new PhysicsScene();
        var platform = KinematicBox(scene, "Platform", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var platformLog = platform.SceneObject.AddComponent<ContactRecorder>();
        var ball = scene.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 200; i++)
        {
            // Over 200 steps this adds up to 0.4 units, so the ball stays well within the 6 unit
            // wide platform.
            if (platformMoves) platform.Transform.Position += new Vector3(0.002f, 0f, 0f);
            scene.Step();
        }
        // The platform's top is at Y = 0, so a resting ball has its centre near 0.5.
        Assert.True(ball.Transform.Position.Y > 0.4f && ball.Transform.Position.Y < 0.6f, ball.Transform.Position.ToString());
        // The ball rests for many steps yet one Stay is expected, so the folded log must merge
        // repeats.
        Assert.Equal(new[] { "CollisionEnter:Platform", "CollisionStay:Platform" }, ballLog.Folded());
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball" }, platformLog.Folded());
        Assert.True(ball.Transform.Position.Y > 0.4f && ball.Transform.Position.Y < 0.6f, ball.Transform.Position.ToString());

        // Lifting the ball clear by its transform ends the contact; the exit must then be the last
        // entry on both sides.
        ball.Transform.Position = new Vector3(0f, 6f, 0f);
        scene.Step(2);
        Assert.Equal("CollisionExit:Platform", ballLog.Folded()[^1]);
        Assert.Equal("CollisionExit:Ball", platformLog.Folded()[^1]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KinematicTipUnderAFallingBody_IsWhereItsTransformIsAfterEachStep(bool tipMovedByGameCode, bool bodyTurns)
    {
        // A palm that falls (and turns), a bone under it and a kinematic fingertip with a trigger under
        // the bone: the palm's pull carries the tip, and the tip's body must end each step on its transform.
        var scene = new PhysicsScene();
        // The zone spans Y 1.5 to 2.5 under the tip's start, so the falling tip has to pass
        // through it.
        var zone = scene.StaticBox("Zone", new Vector3(1.2f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactRecorder>();
        var palm = scene.DynamicBox("Palm", new Vector3(0f, 4f, 0f), new Vector3(1f, 0.3f, 1f));
        if (bodyTurns) palm.AngularVelocity = new Vector3(0.5f, 1.5f, 0.8f);
        var bone = scene.Object("Bone", Vector3.Zero, palm.Transform);
        bone.Transform.LocalPosition = new Vector3(0.6f, 0f, 0.2f);
        bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var tipBody = scene.KinematicTip("Tip", bone.Transform, new Vector3(0.5f, 0f, 0f));
        var tip = tipBody.SceneObject;

        for (int i = 0; i < 40; i++)
        {
            // Sets a local position that climbs 0.01 a step, so the tip's own move and the palm's
            // pull must both reach the body in one step.
            if (tipMovedByGameCode) tip.Transform.LocalPosition = new Vector3(0.5f, 0.01f * i, 0f);
            scene.Step();
            var b = tipBody.body!;
            // Checked after every step rather than once at the end, because a body lagging one
            // step behind could catch up when motion stops.
            Assert.True(Vector3.Distance(b.PivotPosition, tip.Transform.Position) < 1e-4f, $"step {i}: body {b.PivotPosition}, transform {tip.Transform.Position}");
            // The absolute value is needed because q and -q are the same rotation; the bound
            // allows a turn of about 0.0028 radians.
            Assert.True(MathF.Abs(Quaternion.Dot(b.Rotation, tip.Transform.Rotation)) > 1f - 1e-6f, $"step {i}: body {b.Rotation}, transform {tip.Transform.Rotation}");
        }
        Assert.True(palm.Transform.Position.Y < 2.5f, "the palm fell");
        Assert.Contains("TriggerEnter:Tip", zoneLog.Events);
    }

    [Fact]
    public void KinematicBladeSweptIntoASleepingBall_HitsItAndBothSidesHearIt()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        scene.Step(200);
        Assert.True(ball.IsSleeping, "the ball has come to rest");
        // Drops the events from landing on the floor, leaving those of the blade's sweep.
        ballLog.Events.Clear();

        var blade = KinematicBox(scene, "Blade", new Vector3(-3f, 0.5f, 0f), new Vector3(0.2f, 0.6f, 1f));
        var bladeLog = blade.SceneObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 40; i++)
        {
            // The blade's front face starts at X = -2.9 and the ball's near side is at -0.5, so
            // they meet after about 24 of the 40 moves. The blade ends centred at X = 1, which
            // must leave the ball beyond 0.5.
            blade.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }
        Assert.Contains("CollisionEnter:Blade", ballLog.Events);
        Assert.Contains("CollisionEnter:Ball", bladeLog.Events);
        Assert.True(ball.Transform.Position.X > 0.5f, "the blade pushed the ball: " + ball.Transform.Position);
    }
}
