/*
 * Checks how a finger's step plays out over time: the arc, the landing, interruption, bans,
 * cooldown, forced jumps and pinned poses. The tests use one settled finger, start a step or state
 * by a direct call, advance the rig by a counted number of frames and read the worker's current
 * target. At 60 frames a second, durations turn into frame counts, and many assertions sit on
 * either side of such a limit. A step moves its in-between target in place, so tests copy
 * positions they want to compare later.
 */
using System.Numerics;
using Fivefold.Game.Hand;

namespace Fivefold.Game.Tests.Hand;

/// <summary>
/// xUnit creates a new instance for each test case, so changes to the rig or the finger's settings
/// don't leak into the next test.
/// </summary>
public sealed class FingerStepMotionTests
{
    readonly FingerRig rig;
    readonly Finger_Stepper finger;
    readonly Finger_Worker worker;

    // One planted finger on a hand at rest; planted fingers no longer ask the manager for steps,
    // so every step here is one the test starts.
    public FingerStepMotionTests()
    {
        rig = new FingerRig(fingers: 1);
        rig.Settle();
        finger = rig.Fingers[0];
        worker = finger.GetWorker();
        finger.stopSteppingAfterSecondsStill = 0f;
    }

    /// <summary>
    /// The path is a straight line plus a vertical lift. The lift is stepHeight * 0.01 times the
    /// curve, so the rig's stepHeight of 10 gives 0.1 units where the curve reads 1. Only the
    /// line's fraction is clamped here.
    /// </summary>
    Vector3 Expected(Vector3 from, Vector3 to, float fraction) =>
        from + (to - from) * Math.Clamp(fraction, 0f, 1f) + Vector3.UnitY * (finger.stepHeight * 0.01f * finger.stepAnimation.Evaluate(fraction));

    static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void Step_PlaysAnArcOfAboutTwentyFourFramesThenLandsOnTheSearchedPoint()
    {
        // Starts 0.1 beyond the built fingertip position, so the step has a visible distance to
        // cover.
        var from = new Vector3(0f, 0f, 0.7f);
        worker.SetTarget(new Hand_Data.FingerTargetData(from, Vector3.UnitY));
        rig.Run(1);

        finger.Step(0.4f);
        var samples = new List<Vector3>();
        // The cap of 40 samples ends the loop even if the step never finishes; the range check
        // below then fails.
        while (finger.isStepping && samples.Count < 40)
        {
            Assert.False(worker.GetTarget().grounded);
            samples.Add(worker.GetTarget().position);
            rig.Run(1);
        }
        var landed = worker.GetTarget();

        // 0.4 s is 24 frames, and one frame either way comes down to float rounding in the summed
        // time. The first sample is taken before any tick yet is expected at 1/24, because Step
        // already makes the first advance inside the call.
        Assert.InRange(samples.Count, 23, 24);
        Assert.True(landed.grounded);
        Assert.Equal("Prediction Down", finger.LastHitRay);
        for (int k = 0; k < samples.Count; k++)
            Near(Expected(from, landed.position, (k + 1) / 24f), samples[k]);
        // The lift follows the curve: highest half way.
        Assert.True(samples[11].Y > samples[2].Y && samples[11].Y > samples[^2].Y);
        // The timer reads about zero on landing, not 0.4 s, so it doesn't count the time spent in
        // the arc.
        Assert.Equal(0f, finger.TimeSinceLastStep, 3);
    }

    [Fact]
    public void Step_CalledHalfWay_CutsTheOldArcAndStartsFromTheHalfWayPoint()
    {
        worker.SetTarget(new Hand_Data.FingerTargetData(new Vector3(0f, 0f, 0.7f), Vector3.UnitX));
        rig.Run(1);
        finger.Step(0.4f);
        // One advance inside Step plus eleven ticks makes 12 of 24, exactly half way.
        rig.Run(11);
        var half = worker.GetTarget();
        // Copies the values, because the target object itself is edited while its step runs.
        var halfPoint = half.position;
        var halfNormal = half.normal;

        finger.Step(0.4f);

        Assert.True(finger.isStepping);
        Assert.Equal(0f, finger.TimeSinceLastStep);
        var first = worker.GetTarget();
        var firstPoint = first.position;
        var firstNormal = first.normal;
        Assert.NotSame(half, first);
        // The old in-between target is no longer edited: it stays at the half-way point.
        Near(halfPoint, half.position);
        rig.Run(30);
        var landed = worker.GetTarget();
        Assert.True(landed.grounded);
        Assert.False(finger.isStepping);
        // The second arc can be checked only now, since its end point is known after landing. It
        // starts from the raised half-way point, so the new lift is added on top of that height.
        Near(Expected(halfPoint, landed.position, 1f / 24f), firstPoint);
        // The normal is blended linearly and not brought back to unit length: after one frame it
        // has covered 1/24 of the difference.
        Near(halfNormal + (landed.normal - halfNormal) / 24f, firstNormal);
    }

    [Fact]
    public void ForceStopSteps_CutsTheArc_LeavingTheInBetweenTargetInTheAir()
    {
        worker.SetTarget(new Hand_Data.FingerTargetData(new Vector3(0f, 0f, 0.7f), Vector3.UnitY));
        rig.Run(1);
        finger.Step(0.4f);
        rig.Run(10);
        var between = worker.GetTarget();
        var at = between.position;

        finger.ForceStopSteps(0.12f);
        // Three frames are 0.05 s, well inside the 0.12 s ban, so the finger can't begin a new
        // step and replace the target under test.
        rig.Run(3);

        Assert.False(finger.isStepping);
        Assert.Same(between, worker.GetTarget());
        Assert.False(between.grounded);
        Assert.Equal(at, between.position);
        Assert.False(finger.AllowedToStep());
    }

    [Fact]
    public void ForceStopSteps_Twice_TheSecondBanRunsItsFullTime()
    {
        finger.ForceStopSteps(0.12f);
        rig.Run(4);
        finger.ForceStopSteps(0.12f);
        Assert.True(finger.forcedStoppedStepping);
        // 0.12 s is 7.2 frames, so the ban holds after 7 and is over after 8. If the first ban's
        // timer were still running, it would lift the ban after only 4 of these frames.
        rig.Run(7);
        Assert.True(finger.forcedStoppedStepping);
        rig.Run(1);
        Assert.False(finger.forcedStoppedStepping);
    }

    [Fact]
    public void SettleStep_StartsAfterTheHandStops_UnlessBanned()
    {
        rig.Brain.InvokeMovementStopped();
        // The settle step's delay ends between 16 and 17 frames, or roughly 0.267 to 0.283 s.
        rig.Run(16);
        Assert.False(finger.isStepping);
        rig.Run(1);
        Assert.True(finger.isStepping);
        rig.Run(30);
        Assert.False(finger.isStepping);
        Assert.True(worker.GetTarget().grounded);

        finger.ForceStopSteps(1f);
        rig.Brain.InvokeMovementStopped();
        // Thirty frames run past the 17-frame delay but end well within the 1 s ban, so the settle
        // step comes due while stepping is forbidden.
        rig.Run(30);
        Assert.False(finger.isStepping);
    }

    [Fact]
    public void ForceToPosition_Jump_LiftsToTheIdlePointIn0_1sThenRunsTheCallback()
    {
        finger.ForceStopSteps(5f);
        int calls = 0;
        finger.ForceToPosition(Finger_ForcedPosition.Jump, () => calls++);
        // Ignores the ban: the step is under way.
        Assert.True(finger.isStepping);
        // The lift lasts 0.1 s, or 6 frames: still under way after 4, finished after 6.
        rig.Run(4);
        Assert.Equal(0, calls);
        Assert.True(finger.isStepping);
        rig.Run(2);

        Assert.Equal(1, calls);
        Assert.False(finger.isStepping);
        var target = worker.GetTarget();
        Assert.False(target.grounded);
        Near(worker.GetIdlePosition(), target.position);
        Assert.Equal(rig.Hand.Transform.Up, target.normal);
    }

    [Fact]
    public void ForceToPosition_Jump_FromTheAir_SwitchesAtOnceInsideTheCall()
    {
        worker.SetTarget(FingerRig.Air(new Vector3(0f, 1f, 1f)));
        int calls = 0;
        finger.ForceToPosition(Finger_ForcedPosition.Jump, () => calls++);
        // No tick has run since the call, so the callback must have been invoked before
        // ForceToPosition returned. Callers can't rely on it coming a frame later.
        Assert.Equal(1, calls);
        Assert.False(finger.isStepping);
        Near(worker.GetIdlePosition(), worker.GetTarget().position);
    }

    [Fact]
    public void JumpSequence_LiftThenBan_FingerMayNotStepFor0_12s()
    {
        int landedAt = -1, steppedAgainAt = -1;
        finger.ForceToPosition(Finger_ForcedPosition.Jump, () =>
        {
            // The ban is set from inside the callback, so it begins on the very frame the lift
            // ends, before the finger in the air can be granted a step.
            landedAt = rig.Runtime.Time.FrameCount;
            finger.ForceStopSteps(0.12f);
        });
        for (int i = 0; i < 30 && steppedAgainAt < 0; i++)
        {
            rig.Run(1);
            if (landedAt >= 0 && finger.isStepping) steppedAgainAt = rig.Runtime.Time.FrameCount;
        }
        Assert.InRange(landedAt, 1, int.MaxValue);
        // Left in the air it asks at once, but only gets its step once the 0.12 s ban is over.
        Assert.InRange(steppedAgainAt - landedAt, 7, 9);
    }

    [Fact]
    public void Cooldown_HoldsAPlantedFingerAfterLanding_NotAFingerInTheAir()
    {
        finger.stepCooldown = 0.5f;
        finger.Step(0.05f);
        // The 0.05 s step takes 3 frames, so after 4 the finger has landed and the 0.5 s cooldown
        // has hardly begun.
        rig.Run(4);
        Assert.False(finger.isStepping);
        Assert.True(worker.GetTarget().grounded);
        Assert.False(finger.AllowedToStep());
        rig.Run(30);
        Assert.True(finger.AllowedToStep());

        finger.Step(0.05f);
        rig.Run(4);
        worker.SetTarget(FingerRig.Air(worker.GetIdlePosition()));
        Assert.True(finger.AllowedToStep());
    }

    [Fact]
    public void NeedToStep_StandingStillLongEnough_OnlyFingersInTheAirAsk()
    {
        // The test asks the finger itself; the manager would step it as soon as it asks.
        rig.Manager.Enabled = false;
        // With the solver off, the fingertip moves along with the hand instead of being pulled
        // back to its target. Moving the hand by 1 then opens a gap far above the 0.15 tolerance.
        worker.ccdik.Enabled = false;
        rig.Hand.Transform.Position += new Vector3(0f, 0f, -1f);
        rig.Run(5);
        Assert.False(rig.Brain.GetIsMoving());
        Assert.True(worker.GetDistanceToCurrentTarget() > worker.tolerance);
        finger.stopSteppingAfterSecondsStill = 2f;
        Assert.True(finger.NeedToStep());

        finger.stopSteppingAfterSecondsStill = 0f;
        Assert.False(finger.NeedToStep());
        worker.SetTarget(FingerRig.Air(worker.GetIdlePosition()));
        Assert.True(finger.NeedToStep());
    }

    [Fact]
    public void CollectAndHold_PinThePoseAndNeverAskForAStep()
    {
        finger.GoInCollectState();
        Assert.False(finger.NeedToStep());
        Near(worker.GetIdlePosition() + Vector3.UnitY, worker.GetTarget().position);
        finger.ExitCollectState();

        finger.animatingHold = true;
        worker.SetTarget(FingerRig.Air(Vector3.Zero));
        // NeedToStep does more than answer: while holding, it also replaces the target. No tick
        // runs between setting the air target and the checks below, so this call is what puts the
        // finger back at its grounded idle point.
        Assert.False(finger.NeedToStep());
        Assert.True(worker.GetTarget().grounded);
        Near(worker.GetIdlePosition(), worker.GetTarget().position);
    }

    [Fact]
    public void DisableStepper_SwitchesWorkerAndSolverOff_EnableSnapsTheIkTargetToTheTip()
    {
        finger.DisableStepper();
        Assert.False(finger.Enabled);
        Assert.False(worker.Enabled);
        Assert.False(worker.ccdik.Enabled);

        finger.EnableStepper();
        Assert.True(finger.Enabled);
        Assert.True(worker.Enabled && worker.ccdik.Enabled);
        Assert.Equal(worker.GetEndEffector().Position, worker.ikTarget.Position);
    }
}
