/*
 * Guards the physics world over long or demanding runs: a fast ball against a thin slab, a tall
 * stack left alone for minutes, and steps that must not allocate. The last test relies on
 * ContactCounter to show that contact and trigger callbacks ran.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class StabilityTests
{
    [Fact]
    public void BallDroppedFrom30m_DoesNotPassThroughAThinStaticBox()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("Slab", new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.1f, 6f), TestLayers.Ground);
        var ball = scene.Ball("Ball", new Vector3(0f, 30f, 0f), radius: 0.25f);
        scene.Step(300);
        // Without drag the ball lands at about 24 units per second, nearly 0.5 per step against a
        // slab 0.1 thick. The slab's top is at 0, so a ball of radius 0.25 should rest near 0.25.
        Assert.True(ball.Transform.Position.Y > 0.2f, $"ball at {ball.Transform.Position}");
        Assert.True(ball.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void StackOf20Boxes_StaysWithin1cmOfItsRestPose_For500s()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var boxes = new RigidBody[20];
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = scene.DynamicBox($"Box{i}", new Vector3(0f, 0.5f + i, 0f), Vector3.One);
        scene.Step(250); // settle into the rest pose
        // Drift is measured from this settled snapshot, not from the ideal heights, since the
        // stack may sink a little under its own weight.
        var rest = boxes.Select(b => b.Transform.Position).ToArray();
        for (int i = 0; i < rest.Length; i++) Assert.True(MathF.Abs(rest[i].Y - (0.5f + i)) < 0.15f, $"box {i} rests at {rest[i]}");
        scene.Step(25000);
        for (int i = 0; i < boxes.Length; i++)
            Assert.True(Vector3.Distance(rest[i], boxes[i].Transform.Position) < 0.01f, $"box {i} moved to {boxes[i].Transform.Position} from {rest[i]}");
    }

    [Fact]
    public void Steps_AllocateNothing_OnceRunning()
    {
        var scene = new PhysicsScene();
        var floorCount = scene.Floor().SceneObject.AddComponent<ContactCounter>();
        // Six columns and five layers by integer division: ball 13 starts at X = 1.1, Y = 3.
        for (int i = 0; i < 30; i++) scene.Ball($"Ball{i}", new Vector3((i % 6) * 1.1f, 1f + i / 6, 0f), radius: 0.5f);
        var zone = scene.StaticBox("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var zoneCount = zone.SceneObject.AddComponent<ContactCounter>();
        // Warm-up, so that one-time costs such as JIT compilation and growing buffers fall before
        // the measurement.
        scene.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the world directly, keeping the scene helper out of the count, which covers this
        // thread only.
        for (int i = 0; i < 50; i++) scene.World.Step(PhysicsScene.H);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 50 steps");
        // Zero bytes would prove little if no handler had been called.
        Assert.True(floorCount.Stays > 0 && zoneCount.Stays > 0, "the step delivered callbacks");
    }

    sealed class ContactCounter : Fivefold.Engine.Scene.Component, ICollisionStayHandler, ITriggerStayHandler
    {
        public int Stays;
        public void OnCollisionStay(Collision collision) => Stays += collision.ContactCount > 0 ? 1 : 0;
        public void OnTriggerStay(Collider other) => Stays++;
    }
}
