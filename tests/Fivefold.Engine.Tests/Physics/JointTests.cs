/*
 * Checks that hinge and ball socket joints hold their anchors and limits while bodies swing under
 * gravity, and that joints end with their bodies. Anchors are given in world space, then followed
 * through each body's local space after every step, so drift shows at the step where it happens.
 */
using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void Hinge_SwingsAboutItsAxis_WithinItsLimits()
    {
        var scene = new PhysicsScene();
        var limb = scene.DynamicBox("Forearm", new Vector3(1f, 3f, 0f), new Vector3(2f, 0.2f, 0.2f));
        // The limb is 2 long and centred at X = 1, so its local X = -1 end sits on the hinge. With
        // null for the other body, the hinge point is expected to stay put in the world.
        var joint = scene.World.CreateHingeJoint(limb, null, new Vector3(0f, 3f, 0f), Vector3.UnitZ, -45f, 45f);
        Assert.NotNull(joint);
        float minAngle = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            minAngle = MathF.Min(minAngle, joint!.HingeAngle);
            // The anchor end stays at the hinge and the limb stays in the hinge's plane.
            var anchorEnd = limb.Transform.TransformPoint(new Vector3(-1f, 0f, 0f));
            Assert.True(Vector3.Distance(anchorEnd, new Vector3(0f, 3f, 0f)) < 0.05f, anchorEnd.ToString());
            Assert.True(MathF.Abs(limb.Transform.Position.Z) < 0.01f);
        }
        // Three degrees of overshoot are allowed beyond the -45 limit.
        Assert.InRange(minAngle, -48f, -30f); // it fell until the limit held it
        var tip = limb.Transform.TransformPoint(new Vector3(1f, 0f, 0f));
        // At -45 degrees the tip hangs 2 * sin 45 = 1.41 below the hinge, at about Y = 1.59.
        Assert.True(tip.Y < 2f && tip.Y > 1.3f, tip.ToString());
    }

    [Fact]
    public void BallSocket_KeepsTheBodiesTogether_AndTheyDoNotCollideWithEachOther()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var upper = scene.DynamicBox("UpperArm", new Vector3(0f, 3f, 0f), new Vector3(0.3f, 1f, 0.3f));
        // At 1.1 tall its top reaches 2.55, into the upper arm's end at 2.5; if the two collided,
        // they would be forced apart at the elbow.
        var lower = scene.DynamicBox("LowerArm", new Vector3(0f, 2f, 0f), new Vector3(0.3f, 1.1f, 0.3f));
        var shoulder = scene.World.CreateBallSocketJoint(upper, null, new Vector3(0f, 3.5f, 0f), -Vector3.UnitY);
        var elbow = scene.World.CreateBallSocketJoint(lower, upper, new Vector3(0f, 2.5f, 0f), -Vector3.UnitY, swingLimitDegrees: 60f);
        Assert.NotNull(shoulder);
        Assert.NotNull(elbow);
        lower.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        for (int i = 0; i < 200; i++)
        {
            scene.Step();
            var a = upper.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f));
            var b = lower.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
            Assert.True(Vector3.Distance(a, b) < 0.05f, $"step {i}: {a} vs {b}");
            // The 60 degree swing limit gets 5 degrees of slack for the solver.
            Assert.True(elbow!.SwingAngle < 65f);
        }

        // Destroying the lower body ends only the joint attached to it; the shoulder must outlast
        // it until destroyed itself.
        scene.Runtime.DestroyImmediate(lower);
        Assert.False(elbow!.IsValid);
        Assert.True(shoulder!.IsValid);
        shoulder.Destroy();
        Assert.False(shoulder.IsValid);
        scene.Step(100);
        Assert.True(upper.Transform.Position.Y < 1f, "without the shoulder the arm falls");
    }
}
