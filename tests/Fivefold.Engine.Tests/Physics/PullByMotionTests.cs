/*
 * Runs two balls through a 20-step script and compares their transforms before and after each
 * step. Ball A switches between dynamic and kinematic while ball B joins late and is later
 * disabled, so the set of simulated bodies changes during the run. The second theory case repeats
 * this under a turned parent, where world and local poses differ.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// After each step a dynamic body's transform takes the simulated pose and a kinematic body's
/// transform is left exactly where game code put it, whatever bodies came, went or switched
/// motion since the step before.
/// </summary>
public sealed class PullByMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachBodyIsPulledByItsMotionOfThisStep(bool underTurnedParent)
    {
        var scene = new PhysicsScene();
        Transform? holder = null;
        if (underTurnedParent)
        {
            holder = scene.Object("Holder", new Vector3(1f, 0.5f, -2f)).Transform;
            holder.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, -0.3f);
        }
        RigidBody Ball(string name, Vector3 at)
        {
            var rb = scene.Ball(name, at);
            // Keeping the world pose leaves the ball at its given height although the holder is
            // moved and turned.
            if (holder != null) rb.Transform.SetParent(holder, keepWorldPose: true);
            return rb;
        }
        var a = Ball("A", new Vector3(0f, 20f, 0f));
        RigidBody? b = null;
        for (int i = 0; i < 20; i++)
        {
            // B joins at step 3, A is kinematic for steps 6 to 11, and B is disabled from step 15
            // on.
            if (i == 3) b = Ball("B", new Vector3(5f, 20f, 0f));
            if (i == 6) a.IsKinematic = true;
            if (i == 12) a.IsKinematic = false;
            if (i == 15) b!.Enabled = false;
            // Moves A by hand each kinematic step, for example to (0.6, 10, 0.3) at step 6, so a
            // stale simulated pose would show.
            if (a.IsKinematic) a.Transform.Position = new Vector3(0.1f * i, 10f, 0.05f * i);
            var aBefore = a.Transform.Position;
            var bBefore = b?.Transform.Position ?? Vector3.Zero;
            scene.Step();

            // Compared exactly: even a rounding-sized write-back to a kinematic transform fails.
            if (a.IsKinematic) Assert.Equal(aBefore, a.Transform.Position);
            else
            {
                Assert.True(a.Transform.Position.Y < aBefore.Y, $"step {i}: A did not fall from {aBefore}");
                Assert.True(Vector3.Distance(a.body!.PivotPosition, a.Transform.Position) < 1e-4f, $"step {i}: A's body {a.body!.PivotPosition}, transform {a.Transform.Position}");
            }
            if (b == null) continue;
            if (b.Enabled) Assert.True(b.Transform.Position.Y < bBefore.Y, $"step {i}: B did not fall from {bBefore}");
            else Assert.Equal(bBefore, b.Transform.Position);
        }
    }
}
