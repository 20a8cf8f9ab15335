/*
 * Checks how a RigidBody turns forces, drag, gravity, locks and Transform edits into motion, and
 * how it refuses unusable numbers. Each test builds its own PhysicsScene, changes bodies through
 * RigidBody or Transform and, except in the first test, steps the world before comparing with
 * hand-worked values or bounds. The force table implies that PhysicsScene.H is 0.02 s (10 / 2 × h
 * = 0.1), so ten steps cover 0.2 s.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    [Fact]
    public void Impulse_ChangesVelocityByItselfOverMass_AtOnce()
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Enemy", new Vector3(0f, 5f, 0f));
        var n = Vector3.Normalize(new Vector3(3f, 0f, 4f));
        rb.AddForce((n + Vector3.UnitY) * 4.5f, ForceMode.Impulse);
        // Read without a Step in between, so the impulse must reach Velocity inside AddForce. With
        // n = (0.6, 0, 0.8) that is (2.7, 4.5, 3.6), the impulse itself, which holds only for a
        // ball of mass 1.
        Assert.Equal((n + Vector3.UnitY) * 4.5f, rb.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 0.1f)]          // F / m × h
    [InlineData(ForceMode.Acceleration, 2f, 10f, 0.2f)]   // a × h
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]  // Δv
    public void ForceModes_ChangeVelocityAsTheirArithmeticSays(ForceMode mode, float mass, float amount, float expectedDeltaV)
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Body", new Vector3(0f, 5f, 0f), mass: mass);
        // Gravity and drag are off so that the force alone accounts for the velocity.
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        scene.Step();
        Assert.Equal(expectedDeltaV, rb.Velocity.X, 5);
        scene.Step();
        Assert.Equal(expectedDeltaV, rb.Velocity.X, 5); // a force acts for one step only
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(80f)] // h × drag > 1: the velocity stops, it never turns around
    public void Drag_MultipliesVelocityEachStep_NeverBelowZero(float drag)
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Body", new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        float expected = 4f;
        for (int i = 0; i < 10; i++)
        {
            scene.Step();
            // With drag 3 the factor is 0.94, so 4 becomes 3.76 after one step; with drag 80 it
            // would be 1 − 1.6 = −0.6, which the clamp turns into 0.
            expected *= MathF.Max(0f, 1f - PhysicsScene.H * drag);
            Assert.Equal(expected, rb.Velocity.X, 5);
        }
        Assert.True(rb.Velocity.X >= 0f);
    }

    [Fact]
    public void FreeFlight_FollowsTheJumpPredictionStepByStep()
    {
        // v ← v × (1 − h × drag); v ← v + g × h; p ← p + v × h — what the ring jump prediction assumes.
        var scene = new PhysicsScene();
        var rb = scene.Ball("Hand", new Vector3(0f, 10f, 0f));
        rb.Drag = 0.7f;
        var v = new Vector3(2f, 5f, 1f);
        rb.Velocity = v;
        var p = rb.Position;
        for (int i = 0; i < 40; i++)
        {
            // The order matters: drag scales the old velocity before gravity is added, and the
            // position moves by the new velocity. In the first step v.Y goes 5 → 4.93 → 4.7338 and
            // p.Y rises to about 10.0947; another order would drift from the engine over the 40
            // steps.
            v *= 1f - PhysicsScene.H * rb.Drag;
            v += scene.World.Gravity * PhysicsScene.H;
            p += v * PhysicsScene.H;
            scene.Step();
        }
        Assert.Equal(new Vector3(0f, -9.81f, 0f), scene.World.Gravity);
        
        Assert.True(Vector3.Distance(v, rb.Velocity) < 1e-4f, $"{v} vs {rb.Velocity}");
        Assert.True(Vector3.Distance(p, rb.Transform.Position) < 1e-3f, $"{p} vs {rb.Transform.Position}");
    }

    [Fact]
    public void Gravity_Switch_And_Kinematic_StopFalling()
    {
        var scene = new PhysicsScene();
        var floating = scene.Ball("Floating", new Vector3(0f, 5f, 0f));
        floating.UseGravity = false;
        var kinematic = scene.Ball("Kinematic", new Vector3(3f, 5f, 0f));
        kinematic.IsKinematic = true;
        // If a kinematic body took this impulse, it would climb about 20 units in the ten steps
        // instead of staying at 5.
        kinematic.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        var falling = scene.Ball("Falling", new Vector3(6f, 5f, 0f));
        scene.Step(10);
        Assert.Equal(5f, floating.Transform.Position.Y, 5);
        Assert.Equal(5f, kinematic.Transform.Position.Y, 5);
        // Ten steps of free fall without drag drop a body 9.81 × 0.02² × 55 ≈ 0.216, to about
        // 4.78, so 4.9 tells falling from floating.
        Assert.True(falling.Transform.Position.Y < 4.9f);
    }

    [Fact]
    public void Locks_HoldAxes_UntilReleased()
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Hand", new Vector3(0f, 5f, 0f));
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1f, 3f, 0f);
        rb.AddTorque(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        scene.Step(10);
        Assert.Equal(5f, rb.Transform.Position.Y, 4);
        // One unit per second for 0.2 s gives 0.2, so the unlocked X axis must still move while Y
        // and rotation are held.
        Assert.True(rb.Transform.Position.X > 0.15f);
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.99999f);

        rb.Constraints = RigidBodyConstraints.None; // "all position and rotation locks released"
        rb.AddTorque(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        scene.Step(10);
        // Also shows that the locked axis did not store its upward speed of 3: that would carry
        // the body up about 0.6 in ten steps, more than gravity takes back.
        Assert.True(rb.Transform.Position.Y < 4.9f);
        // A spin of 5 rad/s for 0.2 s turns the body 1 rad, and the dot product with identity is
        // the cosine of half that angle, about 0.88.
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) < 0.999f);
    }

    [Fact]
    public void Teleport_ByTransform_MovesTheBodyAndKeepsItsVelocity()
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Hand", new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Step();
        rb.Transform.Position = new Vector3(10f, 2f, -3f);
        scene.Step();
        // The step after the teleport still applies the kept velocity: 10 + 1 × 0.02 = 10.02.
        Assert.True(Vector3.Distance(new Vector3(10.02f, 2f, -3f), rb.Transform.Position) < 1e-4f, rb.Transform.Position.ToString());
        Assert.Equal(1f, rb.Velocity.X, 5);
        // The ray finds the ball at its new place only if the collision shape moved along with the
        // Transform.
        Assert.True(scene.World.Raycast(new Vector3(10f, 10f, -3f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void KinematicChild_FollowsItsMovingParent_AndPushesWhatItMeets()
    {
        var scene = new PhysicsScene();
        var ring = scene.Object("Ring", new Vector3(0f, 3f, 0f));
        var hand = scene.Object("Hand", new Vector3(0f, 3f, 0f), ring.Transform);
        hand.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = hand.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var box = scene.DynamicBox("Crate", new Vector3(3f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        box.UseGravity = false;
        for (int i = 0; i < 100; i++)
        {
            // Only the parent is moved, 0.05 per step or 2.5 units per second; the hand has no
            // offset from it, so its body must end at the ring's position, X = 4.95.
            ring.Transform.Position = new Vector3(i * 0.05f, 3f, 0f);
            scene.Step();
        }
        Assert.True(Vector3.Distance(ring.Transform.Position, rb.Position) < 1e-4f);
        Assert.True(scene.World.Raycast(new Vector3(ring.Transform.Position.X, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.RigidBody);
        // The crate began at X = 3, so it can be ahead of the hand only by being pushed. Touching
        // centres are 0.5 + 0.25 = 0.75 apart; 0.6 leaves room for some overlap.
        Assert.True(box.Transform.Position.X > ring.Transform.Position.X + 0.6f, $"crate at {box.Transform.Position}");
    }
}

public sealed class RigidBodyInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonPositiveMass_IsRefusedWithAnErrorNamingTheObject(float mass)
    {
        var scene = new PhysicsScene();
        var rb = scene.Ball("Robot_Head", new Vector3(0f, 5f, 0f), mass: 3f);
        // Opened after the ball exists, so the captured text covers the refused assignment rather
        // than the setup.
        using var log = new LogCapture(scene.Runtime);
        rb.Mass = mass;
        // The refused value leaves the earlier mass in place; it is neither clamped nor reset to a
        // default.
        Assert.Equal(3f, rb.Mass);
        Assert.Contains("Robot_Head", log.Text);
        scene.Step();
        Assert.True(JitterFinite(rb.Transform.Position));
    }

    [Fact]
    public void NaNVelocityPositionAndForce_AreRefused_AndTheWorldKeepsStepping()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var rb = scene.Ball("Ball", new Vector3(0f, 2f, 0f));
        var other = scene.Ball("Other", new Vector3(3f, 2f, 0f));
        using var log = new LogCapture(scene.Runtime);
        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        other.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        // Bad values go in through three routes, velocity, impulse and Transform, before the world
        // steps, so one body's bad input would also show up in its neighbour or stop the fall.
        scene.Step(30);
        Assert.Contains("'Ball'", log.Text);
        Assert.Contains("'Other'", log.Text);
        Assert.True(JitterFinite(rb.Transform.Position) && JitterFinite(rb.Velocity));
        Assert.True(rb.Transform.Position.Y < 2f, "the world kept stepping");
        Assert.True(JitterFinite(other.Position));
    }

    /// <summary>
    /// False as soon as one component is NaN or either infinity.
    /// </summary>
    static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
