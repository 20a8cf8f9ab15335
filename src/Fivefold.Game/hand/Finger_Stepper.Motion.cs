using System.Collections;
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
        stepRoutine = StartRoutine(StepRoutine(stepTime));
    }

    /// <summary>A quick 0.1 s step with a forced search, ignoring the cooldown and any ban; <paramref name="callBack"/> runs when it ends.</summary>
    public void ForceToPosition(Finger_ForcedPosition forcedPosition, Action? callBack)
    {
        CutOffStep();
        stepRoutine = StartRoutine(StepRoutine(ForcedStepTime, forcedPosition, callBack));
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
    public IEnumerator StepRoutine(float stepTime, Finger_ForcedPosition forcedPosition = Finger_ForcedPosition.None, Action? onSteppingCompletedCallback = null)
    {
        // pauseOnStep halts the game in an editor; the game has none, so it has no effect here.
        var newTarget = FindTargetOnSurface(forcedPosition);
        var lastTarget = fingerWorker.GetTarget();
        if (!lastTarget.grounded && !newTarget.grounded)
        {
            fingerWorker.SetTarget(newTarget);
            onSteppingCompletedCallback?.Invoke();
            yield break;
        }

        isStepping = true;
        var lerpTarget = new Hand_Data.FingerTargetData(lastTarget.position, lastTarget.normal, lastTarget.grounded);
        float time = Time.DeltaTime;
        while (time < stepTime)
        {
            float t = Mathx.Clamp01(time / stepTime);
            float lift = stepHeight * 0.01f * handBrain.GetScale() * stepAnimation.Evaluate(time / stepTime);
            lerpTarget.position = Mathx.LerpUnclamped(lastTarget.position, newTarget.position, t) + handBrain.Transform.Up * lift;
            lerpTarget.normal = Mathx.LerpUnclamped(lastTarget.normal, newTarget.normal, t);
            lerpTarget.grounded = false;
            time += Time.DeltaTime;
            fingerWorker.SetTarget(lerpTarget);
            yield return null;
        }

        isStepping = false;
        timeSinceLastStep = 0f;
        fingerWorker.SetTarget(newTarget);
        onSteppingCompletedCallback?.Invoke();
    }

    IEnumerator SettleRoutine()
    {
        yield return Delays.BeforeStepToIdle;
        if (!AllowedToStep()) yield break;
        // Not asked of NeedToStep: with the hand at rest the prediction point is the default point,
        // so the finger goes back near its rest point.
        CutOffStep();
        stepRoutine = StartRoutine(StepRoutine(SettleStepTime));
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
