using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>Extreme sizes and poses reaching the physics step are refused or clamped there; the frame never throws.</summary>
public sealed class ExtremeBodyTests
{
    public static TheoryData<string, float, bool> Cases() => new()
    {
        // collider, scale, on a dynamic body
        { "box", 1e30f, true },
        { "box", -3.4e38f, true },
        { "sphere", 1e30f, false },
        { "capsule", 3.4e38f, true },
        { "box", 1e-30f, true },
        { "sphere", float.MaxValue, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HugeOrTinyScale_NeverThrowsFromTheStep_AndTheRestOfTheWorldGoesOn(string collider, float scale, bool dynamic)
    {
        var scene = new PhysicsScene();
        using var log = new LogCapture(scene.Runtime);
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        var odd = scene.Object("Odd", new Vector3(5f, 1f, 0f));
        switch (collider)
        {
            case "box": odd.AddComponent<BoxCollider>(); break;
            case "sphere": odd.AddComponent<SphereCollider>(); break;
            default: odd.AddComponent<CapsuleCollider>(); break;
        }
        if (dynamic) odd.AddComponent<RigidBody>();
        scene.Step();

        odd.Transform.LocalScale = new Vector3(scale);
        for (int i = 0; i < 100; i++) scene.Step();

        // The ball beside it still falls onto the floor and rests there.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(JitterMath.IsFinite(odd.Transform.Position), $"the odd object went to {odd.Transform.Position}");
        // The same ray query still works over the whole world.
        Assert.True(scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ball", hit.Collider!.Name);
    }

    [Fact]
    public void PoseSetToNaN_IsRefusedWithOneLine_AndTheBodyKeepsItsLastPose()
    {
        var scene = new PhysicsScene();
        using var log = new LogCapture(scene.Runtime);
        scene.Floor();
        var ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        scene.Step(5);
        var kinematic = scene.Ball("Mover", new Vector3(3f, 1f, 0f));
        kinematic.IsKinematic = true;
        scene.Step();

        kinematic.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        ball.Transform.Position = new Vector3(0f, float.PositiveInfinity, 0f);
        scene.Step(3);

        // The dynamic ball is put back where its body was; the kinematic mover's body stays where it last was.
        Assert.True(JitterMath.IsFinite(ball.Transform.Position), $"ball at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0f, 2.5f);
        Assert.Contains("'Ball' has a pose that is not finite", log.Text);
        Assert.Contains("'Mover' has a pose that is not finite", log.Text);
    }
}
