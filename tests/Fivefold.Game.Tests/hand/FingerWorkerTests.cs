/*
 * Checks the worker alone, which moves an IK target towards the finger's current target and
 * measures the fingertip. A bare three-joint finger is built without hand, stepper or physics, so
 * targets change only when a test sets them. A typical test sets a target or moves the finger,
 * ticks once and compares positions. Where the fingertip has to move exactly with the finger, the
 * solver is disabled first, since it would otherwise bend the chain towards the IK target.
 */
using System.Numerics;
using Fivefold.Engine.Ik;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>
/// xUnit builds a fresh finger for each case. The constructor has already run one tick, so the
/// worker has started before a test body begins.
/// </summary>
public sealed class FingerWorkerTests
{
    const float Frame = 1f / 60f;

    readonly Runtime runtime = new(1);
    readonly Finger_Worker worker;
    readonly Transform finger, joint0, joint1, joint2, tip, ikTarget;

    // A straight three-joint finger along +Z with its IK target on the fingertip, and no stepper.
    public FingerWorkerTests()
    {
        using (runtime.BeginBuild())
        {
            finger = runtime.CreateObject("finger").Transform;
            joint0 = runtime.CreateObject("joint0", finger).Transform;
            joint1 = runtime.CreateObject("joint1", joint0).Transform;
            joint1.LocalPosition = new Vector3(0f, 0f, 0.3f);
            joint2 = runtime.CreateObject("joint2", joint1).Transform;
            joint2.LocalPosition = new Vector3(0f, 0f, 0.3f);
            tip = runtime.CreateObject("tip", joint2).Transform;
            tip.LocalPosition = new Vector3(0f, 0f, 0.3f);
            // Created without a parent, so moving, turning or scaling the finger leaves the IK
            // target where it is. Only the worker or a test moves it.
            ikTarget = runtime.CreateObject("ikTarget").Transform;
            ikTarget.Position = tip.Position;

            var solver = finger.SceneObject.AddComponent<CcdIkSolver>();
            solver.AddJoint(joint0);
            solver.AddJoint(joint1);
            solver.AddJoint(joint2);
            solver.EndEffector = tip;
            solver.Target = ikTarget;
            worker = finger.SceneObject.AddComponent<Finger_Worker>();
            worker.ccdik = solver;
            worker.ikTarget = ikTarget;
            worker.endEffector = tip;
            worker.tolerance = 0.2f;
        }
        runtime.Tick(Frame);
    }

    [Theory]
    [InlineData(10f, 20f / 60f)]
    [InlineData(1f, 20f / 60f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.05f, 0.05f)]
    public void IkTarget_ChasesTheTargetAtTwentyUnitsPerSecond(float distance, float expectedAdvance)
    {
        var start = ikTarget.Position;
        // The direction (1, 2, -2) has length 3 and is normalised, so the goal lies exactly the
        // given distance away and off every axis.
        var goal = start + Vector3.Normalize(new Vector3(1f, 2f, -2f)) * distance;
        worker.SetTarget(new Hand_Data.FingerTargetData(goal, Vector3.UnitY));

        runtime.Tick(Frame);

        var moved = ikTarget.Position - start;
        // At 20 units per second one frame covers 20 / 60, about 0.333. Goals at 10 and 1 are
        // therefore cut to that advance, while 0.3 and 0.05 are reached in a single tick.
        Assert.Equal(expectedAdvance, moved.Length(), 4);
        // Along the straight line to the goal, and exactly on it once in reach.
        Assert.True(Vector3.Distance(Vector3.Normalize(moved), Vector3.Normalize(goal - start)) < 1e-4f);
        // Exact equality on purpose: a goal within reach is landed on, without overshoot or a
        // remaining fraction.
        if (distance <= 20f / 60f) Assert.Equal(goal, ikTarget.Position);
    }

    [Fact]
    public void IkTarget_TheSpeedCapIgnoresTheHandsScale()
    {
        finger.LocalScale = new Vector3(3f);
        var start = ikTarget.Position;
        worker.SetTarget(new Hand_Data.FingerTargetData(start + new Vector3(5f, 0f, 0f), Vector3.UnitY));

        runtime.Tick(Frame);

        // If the cap grew with the scale of 3, the advance would be a full unit instead of a
        // third.
        Assert.Equal(20f / 60f, Vector3.Distance(start, ikTarget.Position), 4);
    }

    [Fact]
    public void Paused_IkTargetStaysWhileTheDistanceKeepsGrowing()
    {
        // With the solver off, the fingertip follows the finger rigidly, so the distances below
        // come from the finger's movement alone.
        worker.ccdik.Enabled = false;
        var planted = tip.Position;
        worker.SetTarget(new Hand_Data.FingerTargetData(planted, Vector3.UnitY));
        runtime.Tick(Frame);
        worker.PauseSolving();
        var frozen = ikTarget.Position;
        worker.SetTarget(new Hand_Data.FingerTargetData(planted + new Vector3(0f, 0f, 2f), Vector3.UnitY));

        float last = worker.GetDistanceToCurrentTarget();
        for (int i = 1; i <= 5; i++)
        {
            // The target lies 2 units ahead and the finger backs off 0.1 per frame, so the
            // distance grows from 2.1 to 2.5 while the IK target stands still.
            finger.Position = new Vector3(0f, 0f, -0.1f * i);
            runtime.Tick(Frame);
            Assert.Equal(frozen, ikTarget.Position);
            Assert.True(worker.GetDistanceToCurrentTarget() > last);
            last = worker.GetDistanceToCurrentTarget();
        }
        Assert.Equal(Vector3.Distance(tip.Position, worker.GetTarget().position), last, 5);

        worker.UnpauseSolving();
        runtime.Tick(Frame);
        Assert.NotEqual(frozen, ikTarget.Position);
    }

    [Fact]
    public void EndEffectorVelocity_IsFiveTimesTheFingertipsSpeed()
    {
        worker.ccdik.Enabled = false;
        // Gives the worker a previous fingertip position, taken with the solver off, to measure
        // the next move against.
        runtime.Tick(Frame);
        finger.Position += new Vector3(0.1f, 0f, 0f);
        runtime.Tick(Frame);

        var v = worker.GetEndEffectorVelocityPerSecond();
        // 0.1 units in one frame is 6 units per second, and the worker reports five times that,
        // 30.
        Assert.Equal(0.1f * 60f * 5f, v.X, 2);
        Assert.Equal(0f, v.Y, 4);

        runtime.Tick(Frame);
        // A single frame without movement brings the value back to exactly zero, so no earlier
        // speed is averaged in.
        Assert.Equal(Vector3.Zero, worker.GetEndEffectorVelocityPerSecond());
    }

    [Fact]
    public void PausedGame_MeasuresNoVelocityInsteadOfDividingByZero()
    {
        worker.ccdik.Enabled = false;
        // A time scale of zero makes the frame's delta time zero, and the 0.5 move divided by it
        // would give infinity.
        runtime.Time.TimeScale = 0f;
        finger.Position += new Vector3(0.5f, 0f, 0f);
        runtime.Tick(Frame);
        var v = worker.GetEndEffectorVelocityPerSecond();
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void DisableThenEnable_IkTargetStartsAtTheFingertipThenChases()
    {
        worker.DisableWorker();
        Assert.False(worker.ccdik.Enabled);
        Assert.False(worker.Enabled);
        var goal = ikTarget.Position + new Vector3(0f, 3f, 0f);
        // A target set while the worker is off is kept and chased once it is enabled again.
        worker.SetTarget(new Hand_Data.FingerTargetData(goal, Vector3.UnitY));
        // While off, the animation poses the finger and the worker leaves the IK target alone.
        joint0.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var parked = ikTarget.Position;
        runtime.Tick(Frame);
        Assert.Equal(parked, ikTarget.Position);

        // Turning the joint has moved the fingertip away from the parked IK target, so the
        // equality below can hold only if EnableWorker snaps the target to the tip.
        var tipNow = tip.Position;
        worker.EnableWorker();
        Assert.Equal(tipNow, ikTarget.Position);
        Assert.True(worker.ccdik.Enabled);
        Assert.True(worker.Enabled);

        runtime.Tick(Frame);
        Assert.Equal(20f / 60f, Vector3.Distance(tipNow, ikTarget.Position), 4);
    }

    [Fact]
    public void CollectPose_IsOneWorldUnitAboveTheRestPoint_AndFollowsTheHand()
    {
        // The rest point is the fingertip of the straight chain: three bones of 0.3 along +Z from
        // a finger at the origin.
        var rest = new Vector3(0f, 0f, 0.9f);
        worker.SetTargetToCollectPosition();
        Assert.True(Vector3.Distance(rest + Vector3.UnitY, worker.GetTarget().position) < 1e-5f);
        Assert.True(worker.GetTarget().grounded);
        Assert.Equal(Vector3.UnitY, worker.GetTarget().normal);

        finger.Position = new Vector3(2f, 0f, 0f);
        finger.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The pose has to be set again after the finger moves. A quarter turn about Y carries +Z
        // onto +X, so the expected point is (2.9, 1, 0).
        worker.SetTargetToCollectPosition();
        var expected = finger.TransformPoint(new Vector3(0f, 1f, 0.9f));
        Assert.True(Vector3.Distance(expected, worker.GetTarget().position) < 1e-4f);

        // The hold pose is the rest point itself, without the one-unit lift of the collect pose.
        worker.SetTargetToHoldPosition();
        Assert.True(Vector3.Distance(worker.GetIdlePosition(), worker.GetTarget().position) < 1e-5f);
    }

    [Fact]
    public void CollectPose_OnAScaledFinger_IsStillOneWorldUnitUp()
    {
        // Uses its own runtime so that the scale is in place before the first tick; the shared
        // finger has already been ticked at scale 1.
        var big = new Runtime(2);
        Finger_Worker w;
        using (big.BeginBuild())
        {
            var f = big.CreateObject("finger").Transform;
            f.LocalScale = new Vector3(2f);
            var j0 = big.CreateObject("j0", f).Transform;
            var j1 = big.CreateObject("j1", j0).Transform;
            j1.LocalPosition = new Vector3(0f, 0f, 0.3f);
            var t = big.CreateObject("t", j1).Transform;
            t.LocalPosition = new Vector3(0f, 0f, 0.3f);
            var target = big.CreateObject("target").Transform;
            target.Position = t.Position;
            var s = f.SceneObject.AddComponent<CcdIkSolver>();
            s.AddJoint(j0);
            s.AddJoint(j1);
            s.EndEffector = t;
            s.Target = target;
            w = f.SceneObject.AddComponent<Finger_Worker>();
            w.ccdik = s;
            w.ikTarget = target;
            w.endEffector = t;
        }
        big.Tick(Frame);

        w.SetTargetToCollectPosition();
        // A lift applied in the finger's local space would be doubled by the scale and come out as
        // 2.
        Assert.Equal(1f, Vector3.Distance(w.GetIdlePosition(), w.GetTarget().position), 5);
    }

    [Fact]
    public void ChainMeasurements_ReadTheSolversJointList()
    {
        // The result is joint1, the second-to-last entry in the solver's joint list, although the
        // tip hangs from joint2.
        Assert.Same(joint1, worker.GetBoneBeforeEnd());
        // Three bones of 0.3 add up to 0.9, so the last stretch from joint2 to the tip is
        // included.
        Assert.Equal(0.9f, worker.GetChainLength(), 5);
        Assert.Equal(Vector3.Zero, worker.GetRootPoint());
        Assert.Same(tip, worker.GetEndEffector());
    }
}
