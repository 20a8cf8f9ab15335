/*
 * Runs a CCD inverse kinematics solver on a chain of three unit bones and checks the pose it
 * leaves after a tick. The constructor builds the chain, the target and the solver but adds no
 * joints, so a test first calls FreeChain or HingeChain, or adds its own, then places the target
 * and ticks the runtime. Results are read from the effector's world position, the joints' local
 * rotations and the solver's LastIterations and LastSolveSkipped. The cases cover reach, hinge
 * limits, skipped solves, bad input and the place of the solve within the frame.
 */
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tests.Ik;

public sealed class CcdIkSolverTests
{
    const float Frame = 1f / 60f;
    readonly Runtime runtime = new(3);
    readonly Transform root, middle, tip, effector, target;
    readonly CcdIkSolver solver;

    // Three unit-long bones standing up the Y axis from the origin; the effector sits 1 above the last joint.
    public CcdIkSolverTests()
    {
        root = runtime.CreateObject("Root").Transform;
        middle = runtime.CreateObject("Middle", root).Transform;
        // Local offsets add up along the unrotated chain, so the effector starts at (0, 3, 0), the
        // rest position that later tests compare with.
        middle.LocalPosition = Vector3.UnitY;
        tip = runtime.CreateObject("Tip", middle).Transform;
        tip.LocalPosition = Vector3.UnitY;
        effector = runtime.CreateObject("Effector", tip).Transform;
        effector.LocalPosition = Vector3.UnitY;
        // The target has no parent, so turning the joints can't drag it along.
        target = runtime.CreateObject("Target").Transform;
        solver = root.SceneObject.AddComponent<CcdIkSolver>();
        solver.EndEffector = effector;
        solver.Target = target;
        solver.Iterations = 20;
        solver.Tolerance = 0.01f;
    }

    void FreeChain()
    {
        // Joints are added from the root outward, in the order of the hierarchy.
        solver.AddJoint(root);
        solver.AddJoint(middle);
        solver.AddJoint(tip);
    }

    void HingeChain(float min, float max)
    {
        // With Z as the axis of all three hinges the chain can bend only in the XY plane. The
        // limits are in degrees and are the same for each joint.
        solver.AddJoint(root, Vector3.UnitZ, min, max);
        solver.AddJoint(middle, Vector3.UnitZ, min, max);
        solver.AddJoint(tip, Vector3.UnitZ, min, max);
    }

    /// <summary>
    /// The targets lie about 2.12, 2.45 and 0.87 from the root, all inside the chain's full length
    /// of 3.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Reaches_a_reachable_target_within_tolerance_in_its_iteration_budget(float x, float y, float z)
    {
        FreeChain();
        target.Position = new Vector3(x, y, z);
        runtime.Tick(Frame);
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
        Assert.InRange(solver.LastIterations, 1, solver.Iterations);
    }

    [Theory]
    [InlineData(0.004f, 0f, 0f, true)]   // target nudged by less than the tolerance of 0.01
    [InlineData(0.02f, 0f, 0f, false)]   // target moved past it
    [InlineData(0f, 0.004f, 0f, true)]   // root nudged by less
    [InlineData(0f, 0.02f, 0f, false)]
    [InlineData(0f, 0f, 2f, false)]      // the root's parent turned 2°: the far end of the chain would swing 0.1
    public void Solve_IsSkipped_OnlyWhileRootAndTargetStayWithinTheTolerance(float targetMove, float rootMove, float parentTurnDegrees, bool skipped)
    {
        var holder = runtime.CreateObject("Holder").Transform;
        // The holder stands unrotated at the origin, so the root's pose is unchanged here. Moving
        // or turning the holder later shifts the root in the world without writing to its local
        // rotation, which keeps the pose comparison below meaningful.
        root.SetParent(holder, true);
        FreeChain();
        target.Position = new Vector3(1.5f, 1.5f, 0f);
        // The first tick solves and the second finds nothing changed. Only from that settled state
        // does the third tick show the effect of the nudge alone.
        runtime.Tick(Frame);
        runtime.Tick(Frame);
        Assert.True(solver.LastSolveSkipped, "a chain at rest with a still target is not solved again");
        var pose = new[] { root.LocalRotation, middle.LocalRotation, tip.LocalRotation };

        target.Position += new Vector3(targetMove, 0f, 0f);
        holder.Position += new Vector3(0f, rootMove, 0f);
        holder.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, parentTurnDegrees * MathF.PI / 180f);
        runtime.Tick(Frame);

        Assert.Equal(skipped, solver.LastSolveSkipped);
        if (skipped) Assert.Equal(pose, new[] { root.LocalRotation, middle.LocalRotation, tip.LocalRotation });
        // The bound is doubled because a skipped solve keeps its old error of up to 0.01 and adds
        // the nudge: 0.01 + 0.004 = 0.014, still under 0.02.
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, 2f * solver.Tolerance);
    }

    [Fact]
    public void JointsPosedByAnotherComponent_AreSolvedAgainEvenWithEverythingStill()
    {
        FreeChain();
        target.Position = new Vector3(1.5f, 1.5f, 0f);
        runtime.Tick(Frame);
        // Root and target stay where they are, so a skip test that looked only at those two would
        // leave this joint straight and the effector off target.
        middle.LocalRotation = Quaternion.Identity;
        runtime.Tick(Frame);
        Assert.False(solver.LastSolveSkipped);
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    [Fact]
    public void NonFiniteSolve_LeavesTheJointsAsTheyWere_WithOneWarning()
    {
        FreeChain();
        target.Position = new Vector3(1.5f, 1.5f, 0f);
        runtime.Tick(Frame);
        // The pose comes from a good solve, so it is bent; falling back to the identity pose would
        // fail the comparison just as a NaN would.
        var pose = new[] { root.LocalRotation, middle.LocalRotation, tip.LocalRotation };
        using var log = runtime.Log.Capture();

        // What an overflowing hand scale leaves its finger targets with.
        target.Position = new Vector3(float.NaN, 1f, 0f);
        runtime.Tick(Frame);
        target.Position = new Vector3(1f, float.PositiveInfinity, 0f);
        runtime.Tick(Frame);

        Assert.Equal(pose, new[] { root.LocalRotation, middle.LocalRotation, tip.LocalRotation });
        // Two ticks fail, one with NaN and one with infinity, yet exactly one message may match,
        // so the warning must not repeat every frame.
        Assert.Single(log.Messages, m => m.Contains("the solve is not finite"));
    }

    [Fact]
    public void Stretches_straight_toward_a_target_out_of_reach()
    {
        FreeChain();
        target.Position = new Vector3(10, 0, 0);
        runtime.Tick(Frame);
        // Moved past the tolerance, so the second frame solves again (a still target would be skipped).
        target.Position = new Vector3(10, 0.05f, 0);
        runtime.Tick(Frame);
        var reach = effector.Position - root.Position;
        Assert.Equal(3f, reach.Length(), 2);
        // A dot product above 0.999 allows the chain to be about 2.5° off the X axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(reach), Vector3.UnitX) > 0.999f);
        // Once straight, a further pass gains nothing and the solve stops early.
        Assert.InRange(solver.LastIterations, 1, solver.Iterations - 1);
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_and_never_past_its_limits()
    {
        HingeChain(0f, 30f);
        // Far round to the -X side: the straight-line solution needs more than 30° per joint.
        target.Position = new Vector3(-2.5f, -0.5f, 0.7f);
        for (int i = 0; i < 5; i++) runtime.Tick(Frame);
        foreach (var joint in new[] { root, middle, tip })
        {
            var q = joint.LocalRotation;
            // A turn purely about Z has no X or Y part in its quaternion, so anything there means
            // the joint left its axis.
            Assert.Equal(0f, q.X, 4);
            Assert.Equal(0f, q.Y, 4);
            // Z and W hold the sine and cosine of half the angle, hence the doubling. At 30° they
            // are about 0.259 and 0.966, and atan2 gives back 15°.
            float angle = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            Assert.InRange(angle, -0.01f, 30.01f);
        }
        // Every joint is pressed against its upper limit.
        Assert.Equal(30f, 2f * MathF.Atan2(root.LocalRotation.Z, root.LocalRotation.W) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_hinge_limited_to_one_side_will_not_bend_the_other_way()
    {
        HingeChain(0f, 90f);
        // A positive turn about Z carries +Y towards -X, so reaching this target on the +X side
        // needs negative angles. The lower limit of 0 stops them and the joints stay exactly at
        // identity.
        target.Position = new Vector3(2f, 1f, 0f);
        runtime.Tick(Frame);
        Assert.Equal(Quaternion.Identity, root.LocalRotation);
        Assert.Equal(Quaternion.Identity, middle.LocalRotation);
        Assert.Equal(Quaternion.Identity, tip.LocalRotation);
    }

    [Fact]
    public void A_hinge_reaches_a_target_inside_its_range_and_plane()
    {
        HingeChain(-90f, 90f);
        // The point is about 2.33 from the root and has Z = 0, so it is within reach and in the
        // plane the hinges can sweep.
        target.Position = new Vector3(-1.2f, 2f, 0f);
        runtime.Tick(Frame);
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    [Fact]
    public void A_hinge_twisted_off_its_axis_by_another_component_is_set_back_onto_it_by_the_solve()
    {
        HingeChain(-90f, 90f);
        target.Position = new Vector3(-1.2f, 2f, 0f);
        runtime.Tick(Frame);
        // The product applies the existing hinge turn first and then a tilt of about 20° around X,
        // which no hinge angle about Z can express.
        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f) * middle.LocalRotation;
        // The target moves by 0.5, well past the tolerance, so this tick has a reason to solve
        // whatever is made of the tilt.
        target.Position = new Vector3(-1.5f, 1.6f, 0f);
        runtime.Tick(Frame);
        foreach (var joint in new[] { root, middle, tip })
        {
            Assert.Equal(0f, joint.LocalRotation.X, 4);
            Assert.Equal(0f, joint.LocalRotation.Y, 4);
        }
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    [Fact]
    public void A_hinge_posed_by_another_component_between_solves_is_measured_as_it_stands()
    {
        // One hinge at the root swinging the whole chain in the XY plane; one pass, so a step from a
        // wrong starting angle would not be put right by the passes after it.
        solver.AddJoint(root, Vector3.UnitZ, -90f, 90f);
        solver.Iterations = 1;
        // Gives the effector position for a straight chain turned by this angle about Z: 0° is (0,
        // 3, 0) and 40° is about (-1.93, 2.30, 0).
        Vector3 At(float degrees) => 3f * new Vector3(-MathF.Sin(degrees * MathF.PI / 180f), MathF.Cos(degrees * MathF.PI / 180f), 0f);
        float Angle() => 2f * MathF.Atan2(root.LocalRotation.Z, root.LocalRotation.W) * 180f / MathF.PI;

        target.Position = At(40f);
        runtime.Tick(Frame);
        Assert.Equal(40f, Angle(), 1);

        // The joint now stands at 0° although the last solve left it at 40°. The needed step is
        // +20°; added to a remembered 40° it would end at 60°, while measuring the joint gives
        // 20°.
        root.LocalRotation = Quaternion.Identity;
        target.Position = At(20f);
        runtime.Tick(Frame);
        Assert.Equal(20f, Angle(), 1);
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    [Fact]
    public void A_disabled_solver_leaves_the_joints_alone()
    {
        FreeChain();
        solver.Enabled = false;
        target.Position = new Vector3(1.5f, 1.5f, 0f);
        runtime.Tick(Frame);
        // Still the rest position, so the tick wrote nothing; after enabling, the next tick alone
        // must reach the target.
        Assert.Equal(new Vector3(0, 3, 0), effector.Position);
        solver.Enabled = true;
        runtime.Tick(Frame);
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    /// <summary>
    /// Plays the part of an animation that poses the joints late in the frame. Joints starts empty,
    /// so LateUpdate does nothing until a test fills it.
    /// </summary>
    sealed class StraightenInLateUpdate : Component
    {
        public Transform[] Joints = [];
        protected override void LateUpdate()
        {
            foreach (var j in Joints) j.LocalRotation = Quaternion.Identity;
        }
    }

    [Fact]
    public void Solves_after_late_update_so_its_pose_is_the_one_left_for_the_frame()
    {
        FreeChain();
        root.SceneObject.AddComponent<StraightenInLateUpdate>().Joints = [root, middle, tip];
        target.Position = new Vector3(1.5f, 1.5f, 0f);
        runtime.Tick(Frame);
        // Had the solver run before LateUpdate, the straightened chain would leave the effector at
        // (0, 3, 0), about 2.12 from the target.
        Assert.InRange(Vector3.Distance(effector.Position, target.Position), 0f, solver.Tolerance);
    }

    [Fact]
    public void Half_weight_blends_the_solved_pose_with_the_pose_before()
    {
        FreeChain();
        solver.Weight = 0.5f;
        target.Position = new Vector3(3, 0, 0);
        runtime.Tick(Frame);
        float moved = Vector3.Distance(effector.Position, new Vector3(0, 3, 0));
        // A full solve would move the effector about 4.24, from straight up to straight along X.
        // The range of 0.5 to 3.74 rules out both an untouched pose and a fully solved one,
        // without fixing the exact blend.
        Assert.InRange(moved, 0.5f, Vector3.Distance(new Vector3(0, 3, 0), new Vector3(3, 0, 0)) - 0.5f);
    }

    [Fact]
    public void A_destroyed_target_skips_the_solve()
    {
        FreeChain();
        // Destroyed at once and not cleared from the solver, so Target still refers to the dead
        // object when the tick runs.
        runtime.DestroyImmediate(target.SceneObject);
        runtime.Tick(Frame);
        Assert.Equal(new Vector3(0, 3, 0), effector.Position);
    }
}
