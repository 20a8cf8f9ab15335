/*
 * Pins how the step manager hands out steps and how long a step lasts. The queue tests let a rig
 * settle, move finger targets so that the fingers want to step, run frames, and read who steps,
 * who waits in StepQueue and who is paused. The step-time tests use a single finger and ask
 * CalculateStepTime directly, after frames that supply the velocity or ground state it depends on.
 */
using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

public sealed class StepManagerTests
{
    [Fact]
    public void FiveFingersInTheAir_ThreeStartAndTheLastTwoWaitPaused()
    {
        var rig = new FingerRig();
        rig.Settle();
        Assert.Equal(0, rig.SteppingCount());

        // All five ask in the same frame, so the three places go by finger order and fingers 3 and
        // 4 stay queued.
        foreach (var f in rig.Fingers) f.GetWorker().SetTarget(FingerRig.Air(f.GetWorker().GetIdlePosition()));
        rig.Run(1);

        Assert.Equal(new[] { true, true, true, false, false }, rig.Fingers.Select(f => f.isStepping));
        Assert.Equal(new[] { rig.Fingers[3], rig.Fingers[4] }, rig.Manager.StepQueue);
        Assert.Equal(new[] { false, false, false, true, true }, rig.Fingers.Select(f => f.GetWorker().IsPaused));
    }

    [Fact]
    public void ManagersOwnSteps_NeverMoreThanThreeAtOnce_AndEveryWaitingFingerIsServedInOrder()
    {
        var rig = new FingerRig();
        rig.Settle();
        foreach (var f in rig.Fingers) f.GetWorker().SetTarget(FingerRig.Air(f.GetWorker().GetIdlePosition()));

        var started = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Taken before the frame, so only a change from resting to stepping counts as a start;
            // a finger served twice would appear twice and fail the order check.
            var before = rig.Fingers.Select(f => f.isStepping).ToArray();
            rig.Run(1);
            Assert.True(rig.SteppingCount() <= 3);
            for (int i = 0; i < 5; i++)
                if (!before[i] && rig.Fingers[i].isStepping) started.Add(i);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, started);
        Assert.Empty(rig.Manager.StepQueue);
        Assert.All(rig.Fingers, f => Assert.False(f.GetWorker().IsPaused));
    }

    [Fact]
    public void FrontFingerInItsCooldown_HoldsUpEveryFingerBehindIt()
    {
        var rig = new FingerRig();
        rig.Settle();
        // Long enough to keep the front finger in its cooldown through the four frames run below.
        foreach (var f in rig.Fingers) f.stepCooldown = 5f;
        var front = rig.Fingers[0];
        // Dragged out of tolerance right after landing: it needs a step but may not take one yet.
        front.GetWorker().SetTarget(new Hand_Data.FingerTargetData(front.GetWorker().GetEndEffector().Position + new Vector3(0f, 0f, 1f), Vector3.UnitY));
        // This frame belongs to the front finger alone; the other four ask only afterwards and so
        // line up behind it.
        rig.Run(1);
        foreach (var f in rig.Fingers.Skip(1)) f.GetWorker().SetTarget(FingerRig.Air(f.GetWorker().GetIdlePosition()));
        rig.Run(3);

        Assert.Equal(0, rig.SteppingCount());
        Assert.Equal(rig.Fingers, rig.Manager.StepQueue);
        Assert.All(rig.Fingers, f => Assert.True(f.GetWorker().IsPaused));
        // Finger 1 may step by its own rules; only its place behind finger 0 keeps it waiting.
        Assert.True(rig.Fingers[1].AllowedToStep());
    }

    /// <summary>
    /// The rows fit perVelocity × scale / speed: 1 × 1 / 10 = 0.1 and 1 × 2 / 10 = 0.2. In the last
    /// row 1 / 1 would give 1, but the result is held at 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 1f, 0.1f)]
    [InlineData(2f, 10f, 1f, 0.2f)]
    [InlineData(1f, 1f, 1f, 0.2f)]
    public void DynamicStepTime_IsShorterTheFasterTheFingertip(float scale, float measured, float perVelocity, float expected)
    {
        var rig = new FingerRig(fingers: 1);
        rig.Hand.Transform.LocalScale = new Vector3(scale);
        rig.Manager.dynamicStepTime = true;
        rig.Manager.stepTimePerVelocity = perVelocity;
        var finger = rig.Fingers[0];
        // With ccdik off, the tip moves only by the shift given to its parent below.
        finger.GetWorker().ccdik.Enabled = false;
        rig.Run(1);
        // Five times the fingertip's speed is measured, so this speed reads as `measured`.
        finger.GetWorker().GetEndEffector().Parent!.Position += new Vector3(measured / 5f * FingerRig.Frame, 0f, 0f);
        rig.Run(1);

        Assert.Equal(measured, finger.GetWorker().GetEndEffectorVelocityPerSecond().Length(), 2);
        Assert.Equal(expected, rig.Manager.CalculateStepTime(finger), 3);
    }

    [Fact]
    public void DynamicStepTime_FingertipAtRest_TakesTheLongestStep()
    {
        var rig = new FingerRig(fingers: 1);
        rig.Manager.dynamicStepTime = true;
        rig.Manager.stepTimePerVelocity = 1f;
        rig.Fingers[0].GetWorker().ccdik.Enabled = false;
        rig.Run(3);
        Assert.Equal(Vector3.Zero, rig.Fingers[0].GetWorker().GetEndEffectorVelocityPerSecond());
        // Zero speed has to end at the upper limit, not in an endless step.
        Assert.Equal(0.2f, rig.Manager.CalculateStepTime(rig.Fingers[0]));
    }

    [Fact]
    public void SituationalStepTime_InTheAirIsEightTimesLonger()
    {
        var rig = new FingerRig(fingers: 1);
        rig.Manager.situationalSepTime = true;
        rig.Manager.maxStepTime = 0.5f;
        rig.Run(3);
        Assert.True(rig.Brain.groundData.isGrounded);
        Assert.Equal(0.5f, rig.Manager.CalculateStepTime(rig.Fingers[0]));

        // Far above any ground; the frames after it let groundData change before the time is asked
        // for, now 8 × 0.5 = 4.
        rig.Hand.Transform.Position = new Vector3(0f, 50f, 0f);
        rig.Run(3);
        Assert.False(rig.Brain.groundData.isGrounded);
        Assert.Equal(4f, rig.Manager.CalculateStepTime(rig.Fingers[0]));
    }

    [Fact]
    public void PrintQueue_NamesTheWaitingFingers()
    {
        var rig = new FingerRig();
        rig.Settle();
        using var capture = rig.Runtime.Log.Capture();
        // Printed once with nobody waiting and once with two, so both the empty and the
        // comma-separated form are pinned.
        rig.Manager.PrintQueue();
        foreach (var f in rig.Fingers) f.GetWorker().SetTarget(FingerRig.Air(f.GetWorker().GetIdlePosition()));
        rig.Run(1);
        rig.Manager.PrintQueue();
        Assert.Equal(new[] { "Queue: []", "Queue: [finger3, finger4]" }, capture.Messages.Where(m => m.StartsWith("Queue")));
    }
}
