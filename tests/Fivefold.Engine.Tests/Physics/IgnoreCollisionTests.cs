/*
 * Checks that a pair of bodies told to ignore each other passes through, and how long that lasts.
 * Balls are placed overlapping without gravity, so contact alone can change their spacing: a gap
 * still at 0.4 means ignored, one beyond 0.9 means pushed apart.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class IgnoreCollisionTests
{
    readonly PhysicsScene scene = new();

    [Fact]
    public void IgnoredPair_PassesThroughEachOther_WhileOthersStillCollide_UntilTheIgnoreIsLifted()
    {
        scene.World.Gravity = Vector3.Zero;
        var a = scene.Ball("A", new Vector3(0f, 2f, 0f));
        var b = scene.Ball("B", new Vector3(0.4f, 2f, 0f));
        var c = scene.Ball("C", new Vector3(10f, 2f, 0f));
        // C and D overlap just as A and B do but are not ignored, proving the solver would
        // separate such a pair.
        var d = scene.Ball("D", new Vector3(10.4f, 2f, 0f));
        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        scene.World.IgnoreCollision(a, b);
        Assert.True(scene.World.GetIgnoreCollision(b, a));
        scene.Step(10);

        Assert.Empty(recorder.Events);
        Assert.Equal(0.4f, b.Transform.Position.X - a.Transform.Position.X, 3);
        Assert.True(d.Transform.Position.X - c.Transform.Position.X > 0.9f);

        // Lifted with the bodies swapped, since the pair has no order.
        scene.World.IgnoreCollision(b, a, ignore: false);
        scene.Step(10);
        Assert.Contains("CollisionEnter:B", recorder.Events);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void Ignore_OutlivesSwitchingABodyOffAndOn_AndIsForgottenWithADestroyedBody()
    {
        scene.World.Gravity = Vector3.Zero;
        var a = scene.Ball("A", new Vector3(0f, 2f, 0f));
        var b = scene.Ball("B", new Vector3(0.4f, 2f, 0f));
        scene.World.IgnoreCollision(a, b);
        b.SceneObject.SetActive(false);
        scene.Step();
        b.SceneObject.SetActive(true);
        scene.Step(10);
        Assert.Equal(0.4f, b.Transform.Position.X - a.Transform.Position.X, 3);

        // The step after Destroy comes before the query, which still takes the destroyed body as
        // an argument.
        scene.Runtime.Destroy(b.SceneObject);
        scene.Step();
        Assert.False(scene.World.GetIgnoreCollision(a, b));
    }
}
