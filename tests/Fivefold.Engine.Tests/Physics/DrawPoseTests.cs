/*
 * Checks which pose the renderer gets for an object whose body blends between physics steps.
 * SpinningCrate builds the common scene; the tests then run whole physics steps to settle the two
 * poses to blend, and add frame time with Runtime.Tick, since the blend factor is the part of a
 * step that has passed. What GetDrawMatrix, GetDrawPosition and GetDrawPose return is held against
 * a blend worked out here, or against the plain transform where no blend applies. Steps must come
 * before the tick, or there is no earlier pose to blend from.
 */
using System.Numerics;
using Fivefold.Engine.Physics;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Physics;

/// <summary>The matrix the renderer draws an object with when its body blends its physics poses.</summary>
public sealed class DrawPoseTests
{
    /// <summary>A spinning, sliding crate in free flight with a handle offset from it.</summary>
    static (PhysicsScene scene, RigidBody crate, Transform handle) SpinningCrate()
    {
        var scene = new PhysicsScene();
        var crate = scene.DynamicBox("Crate", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f));
        // Without gravity and spin drag the motion stays steady, 3 units a second along X and 2
        // radians a second about Y, so the expected poses can be worked out.
        crate.UseGravity = false;
        crate.AngularDrag = 0f;
        crate.Interpolate = true;
        crate.Velocity = new Vector3(3f, 0f, 0f);
        crate.AngularVelocity = new Vector3(0f, 2f, 0f);
        var handle = scene.Object("Handle", Vector3.Zero, crate.Transform);
        // The handle has no body of its own here; its offset and tilt make a wrong order of matrix
        // products show up.
        handle.Transform.LocalPosition = new Vector3(0.8f, 0.2f, 0f);
        handle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        return (scene, crate, handle.Transform);
    }

    [Fact]
    public void BetweenSteps_ChildIsDrawnAtItsOffsetFromTheBlendedBodyPose_AndNothingMoves()
    {
        var (scene, crate, handle) = SpinningCrate();
        scene.Step(3);
        // The pose before the last step and the pose after it are the two ends of the blend.
        var p0 = crate.Transform.Position;
        var q0 = crate.Transform.Rotation;
        scene.Step();
        var p1 = crate.Transform.Position;
        var q1 = crate.Transform.Rotation;
        var handleNow = handle.LocalToWorldMatrix;
        scene.Runtime.Tick(PhysicsScene.H / 2f); // half a step of frame time, no physics step

        // Half a step has passed, hence 0.5. System.Numerics applies the left factor first: the
        // body turns, then moves, and the handle's local pose goes in front of both.
        var bodyPose = Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(q0, q1, 0.5f)) * Matrix4x4.CreateTranslation(Vector3.Lerp(p0, p1, 0.5f));
        var expected = Matrix4x4.CreateFromQuaternion(handle.LocalRotation) * Matrix4x4.CreateTranslation(handle.LocalPosition) * bodyPose;
        var drawn = scene.World.GetDrawMatrix(handle);
        AssertClose(expected, drawn);
        // With a 0.02 s step the crate trails by half a step, 3 * 0.01 = 0.03 units in X, so an
        // unblended matrix could not pass.
        Assert.True(Vector3.Distance(drawn.Translation, handleNow.Translation) > 0.02f, "the blend is visibly behind the simulated pose");
        crate.GetDrawPose(out var drawPosition, out _);
        AssertClose(bodyPose, scene.World.GetDrawMatrix(crate.Transform));
        Assert.Equal(Vector3.Lerp(p0, p1, 0.5f).X, drawPosition.X, 1e-4f);
        // Drawing reads only: the transforms keep the simulated pose.
        Assert.Equal(p1, crate.Transform.Position);
        // Compared without tolerance, so even a tiny write-back to the transform while drawing
        // would fail.
        Assert.Equal(handleNow, handle.LocalToWorldMatrix);
    }

    [Fact]
    public void AtSixtyFramesASecond_TheDrawnBodyAdvancesEvenly_WhereTheTransformJudders()
    {
        var (scene, crate, _) = SpinningCrate();
        scene.Step(2);
        // Thirty such frames cover 0.5 s, about 25 steps of 0.02 s, so a few frames get no step
        // and the transform stands still in them.
        float frame = 1f / 60f;
        float lastDrawn = scene.World.GetDrawPosition(crate.Transform).X;
        float lastTransform = crate.Transform.Position.X;
        var transformSteps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            scene.Runtime.Tick(frame);
            float drawn = scene.World.GetDrawPosition(crate.Transform).X;
            // An even advance is 3 / 60 = 0.05 units a frame, whether or not a step ran in it.
            Assert.Equal(3f * frame, drawn - lastDrawn, 1e-3f);
            transformSteps.Add(crate.Transform.Position.X - lastTransform);
            lastDrawn = drawn;
            lastTransform = crate.Transform.Position.X;
        }
        Assert.Contains(transformSteps, d => d < 1e-6f); // frames without a physics step
    }

    public enum Plain { InterpolateOff, Kinematic, MovedByGameCode, NearerBodyDoesNotInterpolate, Asleep }

    [Theory]
    [InlineData(Plain.InterpolateOff)]
    [InlineData(Plain.Kinematic)]
    [InlineData(Plain.MovedByGameCode)]
    [InlineData(Plain.NearerBodyDoesNotInterpolate)]
    [InlineData(Plain.Asleep)]
    public void WithoutABlendToShow_TheTransformIsDrawn(Plain why)
    {
        var (scene, crate, handle) = SpinningCrate();
        if (why == Plain.InterpolateOff) crate.Interpolate = false;
        if (why == Plain.Kinematic) crate.IsKinematic = true;
        // The handle gets its own body with Interpolate left untouched; that nearer body decides
        // how it is drawn, not the crate above.
        if (why == Plain.NearerBodyDoesNotInterpolate)
        {
            handle.SceneObject.AddComponent<SphereCollider>().Radius = 0.1f;
            handle.SceneObject.AddComponent<RigidBody>().UseGravity = false;
        }
        if (why == Plain.Asleep)
        {
            scene.Floor();
            crate.UseGravity = true;
            crate.Velocity = Vector3.Zero;
            crate.AngularVelocity = Vector3.Zero;
            // Long enough to land and fall asleep; the assert keeps this case from passing with a
            // crate still moving.
            scene.Step(300);
            Assert.True(crate.IsSleeping);
        }
        scene.Step(4);
        // Moved after the steps and before the tick, so the transform no longer matches the pose
        // physics left.
        if (why == Plain.MovedByGameCode) crate.Transform.Position += new Vector3(0f, 5f, 0f);
        scene.Runtime.Tick(PhysicsScene.H / 2f);
        AssertClose(handle.LocalToWorldMatrix, scene.World.GetDrawMatrix(handle));
        // The crate itself still blends when only the handle's own body does not.
        if (why != Plain.NearerBodyDoesNotInterpolate) AssertClose(crate.Transform.LocalToWorldMatrix, scene.World.GetDrawMatrix(crate.Transform));
    }

    /// <summary>
    /// Allows 1e-4 per element; a NaN fails too, as its comparison is false.
    /// </summary>
    static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, drawn {actual[r, c]}\n{expected}\n{actual}");
    }
}
