using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// Jitter keeps no pair that cannot make a contact (a trigger's, or one with no dynamic body); a
/// switch that makes such a pair able to touch must still give the contact.
/// </summary>
public sealed class PairSetTests
{
    [Theory]
    [InlineData("trigger turned solid")]
    [InlineData("kinematic turned dynamic")]
    [InlineData("static given a body")]
    public void PairThatCouldNotTouch_TouchesOnceASwitchAllowsIt(string change)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0f, 0.45f, 0f));
        ball.UseGravity = false;
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        var sphere = ball.SceneObject.GetComponent<SphereCollider>()!;
        if (change == "trigger turned solid") sphere.IsTrigger = true;
        if (change == "kinematic turned dynamic") ball.IsKinematic = true;
        if (change == "static given a body") ball.Enabled = false;
        scene.Step(5);
        Assert.DoesNotContain(log.Events, e => e.StartsWith("CollisionEnter"));

        // Resting in the floor the whole time: the switch alone must bring the contact.
        if (change == "trigger turned solid") sphere.IsTrigger = false;
        if (change == "kinematic turned dynamic") ball.IsKinematic = false;
        if (change == "static given a body") ball.Enabled = true;
        scene.Step(5);

        Assert.Contains("CollisionEnter:Floor", log.Events);
        Assert.True(ball.Transform.Position.Y > 0.45f, $"the ball was pushed out of the floor: {ball.Transform.Position}");
    }
}
