using System.Numerics;
using Fivefold.Engine.Physics;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>
/// A kinematic fingertip rides along with the dynamic body above it after each step without
/// reading its chain of transforms. These change that chain between steps, in the ways game code
/// can, and the tip's body must still end every step exactly where its transform is.
/// </summary>
public sealed class KinematicCarrierTests
{
    public enum Change { None, BoneToOtherPalm, BodyOnBone, PalmTurnsKinematic, BoneBodyTurnsDynamic, BoneToRoot, BoneBodyComesAndGoes }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.BoneToOtherPalm)]
    [InlineData(Change.BodyOnBone)]
    [InlineData(Change.PalmTurnsKinematic)]
    [InlineData(Change.BoneBodyTurnsDynamic)]
    [InlineData(Change.BoneToRoot)]
    [InlineData(Change.BoneBodyComesAndGoes)]
    public void TipBody_EndsEachStepOnItsTransform_ThroughChangesAboveIt(Change change)
    {
        // Two palms falling and turning at different rates; the tip hangs under a bone of the first.
        var scene = new PhysicsScene();
        var palm = scene.DynamicBox("Palm", new Vector3(0f, 6f, 0f), new Vector3(1f, 0.3f, 1f));
        palm.AngularVelocity = new Vector3(0.4f, 1.2f, 0.7f);
        var other = scene.DynamicBox("Other", new Vector3(4f, 6f, 0f), new Vector3(1f, 0.3f, 1f));
        other.Velocity = new Vector3(1.5f, 3f, -1f);
        other.AngularVelocity = new Vector3(-1.1f, 0.3f, 0.9f);
        var bone = scene.Object("Bone", Vector3.Zero, palm.Transform);
        bone.Transform.LocalPosition = new Vector3(0.6f, 0f, 0.2f);
        var tipBody = scene.KinematicTip("Tip", bone.Transform, new Vector3(0.5f, 0f, 0f));
        var tip = tipBody.SceneObject;
        RigidBody? boneBody = null;
        if (change == Change.BoneBodyTurnsDynamic)
        {
            // Kinematic at first, riding on the palm like the tip.
            boneBody = bone.AddComponent<RigidBody>();
            boneBody.IsKinematic = true;
            bone.AddComponent<SphereCollider>().Radius = 0.1f;
        }

        void Check(string when)
        {
            var b = tipBody.body!;
            Assert.True(Vector3.Distance(b.PivotPosition, tip.Transform.Position) < 1e-4f, $"{when}: body {b.PivotPosition}, transform {tip.Transform.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(b.Rotation, tip.Transform.Rotation)) > 1f - 1e-6f, $"{when}: body {b.Rotation}, transform {tip.Transform.Rotation}");
        }

        for (int i = 0; i < 30; i++)
        {
            if (i == 10)
            {
                switch (change)
                {
                    case Change.BoneToOtherPalm: bone.Transform.SetParent(other.Transform, keepWorldPose: true); break;
                    case Change.BodyOnBone:
                    case Change.BoneBodyComesAndGoes:
                        // A second dynamic body between the palm and the tip, moving on its own.
                        boneBody = bone.AddComponent<RigidBody>();
                        bone.AddComponent<SphereCollider>().Radius = 0.1f;
                        boneBody.Velocity = new Vector3(-2f, 1f, 0.5f);
                        boneBody.AngularVelocity = new Vector3(0f, 2f, 0f);
                        break;
                    case Change.PalmTurnsKinematic: palm.IsKinematic = true; break;
                    case Change.BoneBodyTurnsDynamic:
                        boneBody!.IsKinematic = false;
                        boneBody.Velocity = new Vector3(-2f, 1f, 0.5f);
                        boneBody.AngularVelocity = new Vector3(0f, 2f, 0f);
                        break;
                    case Change.BoneToRoot: bone.Transform.SetParent(null, keepWorldPose: true); break;
                }
            }
            if (i == 20 && change == Change.BoneBodyComesAndGoes) boneBody!.Enabled = false;
            // The palm made kinematic is moved by game code; the others only by the physics.
            if (change == Change.PalmTurnsKinematic && i >= 10) palm.Transform.Position += new Vector3(0.05f, 0f, 0.02f);
            scene.Step();
            Check($"step {i}");
        }
        Assert.True(other.Transform.Position.Y < 6f && palm.Transform.Position != new Vector3(0f, 6f, 0f), "the palms moved");
    }
}
