using System.Collections;
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Maths;
using Fivefold.Game.Foundations;

namespace Fivefold.Game.Hand;

// When the finger steps, the step arc itself, and the forced moves.
public sealed partial class Finger_Stepper
{
    const float SettleStepTime = 0.4f;
    const float ForcedStepTime = 0.1f;

    /// <summary>
    /// Whether the finger wants a step: a finger in the air always does, a planted one once the
    /// fingertip has been dragged out of tolerance (unless the hand has stood still long enough).
    /// Also pins the collect and hold poses, which never ask for a step.
    /// </summary>
    public bool NeedToStep()
    {
        if (animatingCollect)
        {
            fingerWorker.SetTargetToCollectPosition();
            return false;
        }
        if (animatingHold)
        {
            fingerWorker.SetTargetToHoldPosition();
            return false;
        }
        if (isStepping) return false;
        if (!fingerWorker.GetTarget().grounded)
        {
            if (printDebugLogs) Log.Info("need to step not grounded");
            return true;
        }
        if (timeStandingStill > stopSteppingAfterSecondsStill)
        {
            if (printDebugLogs) Log.Info("no time to step");
            return false;
        }
        float distance = fingerWorker.GetDistanceToCurrentTarget();
        if (distance > fingerWorker.GetTolerance())
        {
            if (printDebugLogs) Log.Info("need to step TOO FAR : " + distance);
            return true;
        }
        return false;
    }

    /// <summary>A finger in the air may step at once; a planted one only after its cooldown.</summary>
    public bool AllowedToStep()
    {
        if (forcedStoppedStepping || isStepping) return false;
        if (!fingerWorker.GetTarget().grounded) return true;
        return timeSinceLastStep >= stepCooldown;
    }

    public void Step(float stepTime)
    {
        CutOffStep();
        StartStep(stepTime, Finger_ForcedPosition.None, null);
    }

    /// <summary>A quick 0.1 s step with a forced search, ignoring the cooldown and any ban; <paramref name="callBack"/> runs when it ends.</summary>
    public void ForceToPosition(Finger_ForcedPosition forcedPosition, Action? callBack)
    {
        CutOffStep();
        StartStep(ForcedStepTime, forcedPosition, callBack);
    }

    /// <summary>Bans stepping for <paramref name="duration"/> seconds; a new ban replaces a running one.</summary>
    public void ForceStopSteps(float duration)
    {
        if (forcedStoppedSteppingRoutine != null) StopRoutine(forcedStoppedSteppingRoutine);
        CutOffStep();
        forcedStoppedSteppingRoutine = StartRoutine(StoppedSteppingRoutine(duration));
    }

    public void StopSteppingRoutine()
    {
        StopRoutine(stepRoutine);
        isStepping = false;
        timeSinceLastStep = 0f;
    }

    public void GoInCollectState() => animatingCollect = true;

    public void ExitCollectState() => animatingCollect = false;

    public IEnumerator ExitCollectRoutine()
    {
        yield return Delays.FingerCollectExitDelay;
        animatingCollect = false;
    }

    public void EnableStepper()
    {
        fingerWorker.EnableWorker();
        Enabled = true;
    }

    public void DisableStepper()
    {
        fingerWorker.DisableWorker();
        Enabled = false;
    }

    public void OnMovementChanged(bool move)
    {
        if (move) OnMovementStarted();
        else StartRoutine(SettleRoutine());
    }

    public void OnMovementStarted() => timeStandingStill = 0f;

    /// <summary>
    /// The step arc: the straight line from the old target point to the searched one, lifted along the
    /// hand's up by the step curve. An air-to-air change is immediate and plays no arc.
    /// </summary>
    public IEnumerator StepRoutine(float stepTime, Finger_ForcedPosition forcedPosition = Finger_ForcedPosition.None, Action? onSteppingCompletedCallback = null) =>
        new StepArc(this).Begin(stepTime, forcedPosition, onSteppingCompletedCallback);

    // Steps run on one arc and one routine handle per finger, both reused: a step allocates nothing.
    void StartStep(float stepTime, Finger_ForcedPosition forcedPosition, Action? callBack)
    {
        stepArc ??= new StepArc(this);
        stepRoutine = RestartRoutine(stepRoutine, stepArc.Begin(stepTime, forcedPosition, callBack));
    }

    /// <summary>The step arc as a reusable routine body; <see cref="Begin"/> readies it for one step.</summary>
    sealed class StepArc(Finger_Stepper stepper) : IEnumerator
    {
        // Two in-between records, used in turn: a cut-off step's record is left as it was, never edited again.
        readonly Hand_Data.FingerTargetData lerpA = new(Vector3.Zero, Vector3.UnitY, false);
        readonly Hand_Data.FingerTargetData lerpB = new(Vector3.Zero, Vector3.UnitY, false);
        Hand_Data.FingerTargetData lerpTarget = null!;
        float stepTime;
        Finger_ForcedPosition forcedPosition;
        Action? callBack;
        int state;
        float time;
        Vector3 fromPosition, fromNormal;
        Hand_Data.FingerTargetData newTarget = null!;

        /// <summary>Where the current or last step heads.</summary>
        public Hand_Data.FingerTargetData? Target => newTarget;

        public StepArc Begin(float seconds, Finger_ForcedPosition forced, Action? onCompleted)
        {
            stepTime = seconds;
            forcedPosition = forced;
            callBack = onCompleted;
            state = 0;
            return this;
        }

        public object? Current => null;

        public void Reset() => state = 0;

        public bool MoveNext()
        {
            var s = stepper;
            if (state == 0)
            {
                // pauseOnStep halts the game in an editor; the game has none, so it has no effect here.
                newTarget = s.FindTargetOnSurface(forcedPosition);
                var lastTarget = s.fingerWorker.GetTarget();
                if (!lastTarget.grounded && !newTarget.grounded)
                {
                    state = 2;
                    s.fingerWorker.SetTarget(newTarget);
                    Complete();
                    return false;
                }
                // The old target is read once: it may be this arc's own in-between point of a cut-off step.
                fromPosition = lastTarget.position;
                fromNormal = lastTarget.normal;
                lerpTarget = lastTarget == lerpA ? lerpB : lerpA;
                s.isStepping = true;
                time = s.Time.DeltaTime;
                state = 1;
            }
            if (time < stepTime)
            {
                float t = Mathx.Clamp01(time / stepTime);
                float lift = s.stepHeight * 0.01f * s.handBrain.GetScale() * s.stepAnimation.Evaluate(time / stepTime);
                lerpTarget.position = Mathx.LerpUnclamped(fromPosition, newTarget.position, t) + s.handBrain.Transform.Up * lift;
                lerpTarget.normal = Mathx.LerpUnclamped(fromNormal, newTarget.normal, t);
                lerpTarget.grounded = false;
                time += s.Time.DeltaTime;
                s.fingerWorker.SetTarget(lerpTarget);
                return true;
            }
            state = 2;
            s.isStepping = false;
            s.timeSinceLastStep = 0f;
            s.fingerWorker.SetTarget(newTarget);
            Complete();
            return false;
        }

        // Last: the callback may start the finger's next step on this very arc.
        void Complete()
        {
            var done = callBack;
            callBack = null;
            done?.Invoke();
        }
    }

    IEnumerator SettleRoutine()
    {
        yield return Delays.BeforeStepToIdle;
        if (!AllowedToStep()) yield break;
        // Not asked of NeedToStep: with the hand at rest the prediction point is the default point,
        // so the finger goes back near its rest point.
        CutOffStep();
        StartStep(SettleStepTime, Finger_ForcedPosition.None, null);
    }

    IEnumerator StoppedSteppingRoutine(float duration)
    {
        forcedStoppedStepping = true;
        yield return new Engine.Loop.WaitForSeconds(duration);
        forcedStoppedStepping = false;
    }

    void CutOffStep()
    {
        if (stepRoutine == null) return;
        StopRoutine(stepRoutine);
        isStepping = false;
        timeSinceLastStep = 0f;
    }
}
