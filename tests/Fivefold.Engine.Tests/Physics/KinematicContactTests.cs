using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class KinematicContactTests
{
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
            if (platformMoves) platform.Transform.Position += new Vector3(0.002f, 0f, 0f);
            scene.Step();
        }
        Assert.True(ball.Transform.Position.Y > 0.4f && ball.Transform.Position.Y < 0.6f, ball.Transform.Position.ToString());
        Assert.Equal(new[] { "CollisionEnter:Platform", "CollisionStay:Platform" }, ballLog.Folded());
        Assert.Equal(new[] { "CollisionEnter:Ball", "CollisionStay:Ball" }, platformLog.Folded());
        Assert.True(ball.Transform.Position.Y > 0.4f && ball.Transform.Position.Y < 0.6f, ball.Transform.Position.ToString());

        ball.Transform.Position = new Vector3(0f, 6f, 0f);
        scene.Step(2);
        Assert.Equal("CollisionExit:Platform", ballLog.Folded()[^1]);
        Assert.Equal("CollisionExit:Ball", platformLog.Folded()[^1]);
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
        ballLog.Events.Clear();

        var blade = KinematicBox(scene, "Blade", new Vector3(-3f, 0.5f, 0f), new Vector3(0.2f, 0.6f, 1f));
        var bladeLog = blade.SceneObject.AddComponent<ContactRecorder>();
        for (int i = 0; i < 40; i++)
        {
            blade.Transform.Position += new Vector3(0.1f, 0f, 0f);
            scene.Step();
        }
        Assert.Contains("CollisionEnter:Blade", ballLog.Events);
        Assert.Contains("CollisionEnter:Ball", bladeLog.Events);
        Assert.True(ball.Transform.Position.X > 0.5f, "the blade pushed the ball: " + ball.Transform.Position);
    }
}
