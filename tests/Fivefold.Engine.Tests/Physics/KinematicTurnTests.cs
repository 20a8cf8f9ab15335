using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// A moving kinematic body that carries only trigger spheres about its centre gets no angular
/// velocity in Jitter: the pull sets its turn, and the angular velocity is worked out when read.
/// These hold such a body to what a body that Jitter turns reports and does, and check that the
/// bodies whose turn does matter to their bounds are still turned.
/// </summary>
public sealed class KinematicTurnTests
{
    public enum Kind { TriggerSphere, SolidSphere, OffCentreTriggerSphere, TriggerBox }

    sealed class StepLog : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public List<string>? Sink;
        public void OnTriggerEnter(Collider other) => Sink?.Add($"Enter:{other.Name}");
        public void OnTriggerExit(Collider other) => Sink?.Add($"Exit:{other.Name}");
    }

    /// <summary>A kinematic body of <paramref name="kind"/> at the end of an arm one unit from its pivot.</summary>
    static RigidBody Tip(PhysicsScene scene, Kind kind, RigidBodyConstraints constraints = RigidBodyConstraints.None)
    {
        var arm = scene.Object("Arm", new Vector3(0f, 1f, 0f));
        var tip = scene.Object("Tip", Vector3.Zero, arm.Transform);
        tip.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var rb = tip.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Constraints = constraints;
        Collider c = kind switch
        {
            Kind.TriggerBox => tip.AddComponent<BoxCollider>(),
            _ => tip.AddComponent<SphereCollider>(),
        };
        if (c is SphereCollider sphere)
        {
            sphere.Radius = 0.2f;
            // Off its centre the sphere's bounds swing with the body's turn.
            if (kind == Kind.OffCentreTriggerSphere) sphere.Center = new Vector3(0.6f, 0f, 0f);
        }
        else ((BoxCollider)c).Size = new Vector3(1.4f, 0.1f, 0.1f);
        c.IsTrigger = kind != Kind.SolidSphere;
        return rb;
    }

    /// <summary>
    /// Swings, carries and turns the arm and the tip for 1.5 s, lets them rest as long, turns the
    /// tip in place (no velocity, only a turn) and then moves both again.
    /// </summary>
    static void Drive(RigidBody tip, int step)
    {
        if (step >= 75 && step < 150) return;
        float t = step * PhysicsScene.H;
        tip.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 1.7f * t);
        if (step >= 150 && step < 170) return;
        var arm = tip.Transform.Parent!;
        arm.Rotation = Quaternion.CreateFromYawPitchRoll(2.5f * t, 0.4f * MathF.Sin(3f * t), 0f);
        arm.Position = new Vector3(0.5f * t, 1f, 0f);
    }

    static uint[] Bits(Vector3 v) => [BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z)];

    [Theory]
    [InlineData(RigidBodyConstraints.None)]
    [InlineData(RigidBodyConstraints.FreezeRotationY)]
    [InlineData(RigidBodyConstraints.FreezePositionX)]
    public void TriggerSphere_ReportsTheMotionAndSleepOfABodyJitterTurns(RigidBodyConstraints constraints)
    {
        // The same motion twice: a trigger sphere, and a solid one, which Jitter turns itself.
        var placedScene = new PhysicsScene();
        var turnedScene = new PhysicsScene();
        var placed = Tip(placedScene, Kind.TriggerSphere, constraints);
        var turned = Tip(turnedScene, Kind.SolidSphere, constraints);
        int placedSteps = 0, asleep = 0;
        for (int step = 0; step < 230; step++)
        {
            Drive(placed, step);
            Drive(turned, step);
            placedScene.Step();
            turnedScene.Step();
            string at = $"step {step}";
            Assert.True(Bits(placed.Velocity).SequenceEqual(Bits(turned.Velocity)), $"{at}: velocity {placed.Velocity} against {turned.Velocity}");
            Assert.True(Bits(placed.AngularVelocity).SequenceEqual(Bits(turned.AngularVelocity)), $"{at}: angular velocity {placed.AngularVelocity} against {turned.AngularVelocity}");
            Assert.True(placed.IsSleeping == turned.IsSleeping, $"{at}: sleeping {placed.IsSleeping} against {turned.IsSleeping}");
            Assert.Equal(turned.Rotation, placed.Rotation);
            Assert.Equal(turned.Position, placed.Position);
            if (placed.body!.TurnPlaced) placedSteps++;
            if (placed.IsSleeping) asleep++;
        }
        // The moves took the placed path unless an axis is locked; the rest put both bodies to sleep.
        if (constraints == RigidBodyConstraints.None) Assert.True(placedSteps > 100, $"placed on {placedSteps} steps");
        else Assert.Equal(0, placedSteps);
        Assert.True(asleep > 0, "the rest never put the bodies to sleep");
        Assert.False(placed.IsSleeping);
    }

    public enum Change { TurnsDynamic, VelocitySet, RotationLocked }

    [Theory]
    [InlineData(Change.TurnsDynamic)]
    [InlineData(Change.VelocitySet)]
    [InlineData(Change.RotationLocked)]
    public void PlacedBody_KeepsItsWorkedOutSpin_ThroughChangesOfItsMotion(Change change)
    {
        var placedScene = new PhysicsScene();
        var turnedScene = new PhysicsScene();
        var placed = Tip(placedScene, Kind.TriggerSphere);
        var turned = Tip(turnedScene, Kind.SolidSphere);
        for (int step = 0; step < 20; step++)
        {
            Drive(placed, step);
            Drive(turned, step);
            placedScene.Step();
            turnedScene.Step();
        }
        Assert.True(placed.body!.TurnPlaced);
        var spin = placed.AngularVelocity;
        Assert.NotEqual(Vector3.Zero, spin);
        foreach (var rb in new[] { placed, turned })
            switch (change)
            {
                case Change.TurnsDynamic: rb.IsKinematic = false; break;
                case Change.VelocitySet: rb.Velocity = new Vector3(0f, 0f, 3f); break;
                case Change.RotationLocked: rb.Constraints = RigidBodyConstraints.FreezeRotationX; break;
            }
        Assert.Equal(turned.AngularVelocity, placed.AngularVelocity);
        if (change != Change.RotationLocked) Assert.Equal(spin, placed.AngularVelocity);
        // Left to themselves for a few steps (still, or falling free), both turn alike.
        for (int step = 0; step < 5; step++)
        {
            placedScene.Step();
            turnedScene.Step();
            Assert.Equal(turned.AngularVelocity, placed.AngularVelocity);
            Assert.Equal(turned.Rotation, placed.Rotation);
        }
        if (change == Change.TurnsDynamic) Assert.NotEqual(Vector3.Zero, placed.AngularVelocity);
    }

    static List<string> SweepEvents(Kind kind, bool reference)
    {
        var scene = new PhysicsScene();
        scene.World.ReferenceTriggerScan = reference;
        var events = new List<string>();
        // Static triggers around the arm's circle, the tip's shapes only just reaching them.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            scene.StaticBox($"Post{i}", new Vector3(1.25f * MathF.Cos(a), 1f, 1.25f * MathF.Sin(a)), new Vector3(0.3f, 2f, 0.3f), trigger: true);
        }
        var tip = Tip(scene, kind);
        tip.SceneObject.AddComponent<StepLog>().Sink = events;
        for (int step = 0; step < 200; step++)
        {
            float t = step * PhysicsScene.H;
            tip.Transform.Parent!.Rotation = Quaternion.CreateFromYawPitchRoll(1.9f * t, 0f, 0f);
            // The tip spins about its own vertical axis: an off-centre shape swings out and in.
            tip.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(7f * t, 0f, 0f);
            events.Add($"step {step}");
            scene.Step();
        }
        return events;
    }

    [Theory]
    [InlineData(Kind.TriggerSphere)]
    [InlineData(Kind.SolidSphere)]
    [InlineData(Kind.OffCentreTriggerSphere)]
    [InlineData(Kind.TriggerBox)]
    public void TurningBody_MeetsWhatTheExactScanSays(Kind kind)
    {
        var fast = SweepEvents(kind, reference: false);
        var exact = SweepEvents(kind, reference: true);
        Assert.Contains(exact, e => e.StartsWith("Enter"));
        Assert.Equal(exact, fast);
    }
}
