using System.Text;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Game.Hand;

/// <summary>
/// The gait of a hand: every frame it queues the fingers that need a step, first come first served,
/// and starts their steps while fewer than three fingers step. A finger that may not step yet holds up
/// every finger behind it, and waiting fingers keep their IK targets frozen until their turn.
/// </summary>
public sealed class Hand_StepManager : Component
{
    /// <summary>The manager starts a step only while at most this many fingers are stepping.</summary>
    const int MaxSteppingBeforeStart = 2;

    /// <summary>In the air steps are this many times the longest step.</summary>
    const float AirStepFactor = 8f;

    public bool printDebugLogs;
    public List<Finger_Stepper> fingerSteppers = new();
    public float predictionMagnitude;
    Hand_Brain handBrain = null!;
    readonly List<Finger_Stepper> stepQueue = new();
    readonly Dictionary<int, bool> waitingForStep = new();
    public bool dynamicStepTime;
    public bool situationalSepTime;
    public float stepTimePerVelocity;
    /// <summary>Range 0 to 1, seconds.</summary>
    public float maxStepTime;

    // The pass walks a copy so that serving can remove fingers from the queue; reused every frame.
    readonly List<Finger_Stepper> serving = new();

    protected override void Awake()
    {
        handBrain = GetComponent<Hand_Brain>()!;
        foreach (var f in fingerSteppers) waitingForStep[f.InstanceId] = false;
    }

    protected override void LateUpdate() => QueueStepMode();

    public IReadOnlyList<Finger_Stepper> StepQueue => stepQueue;

    /// <summary>One scheduling pass: enqueue the fingers that need a step, serve the front of the queue, freeze the rest.</summary>
    public void QueueStepMode()
    {
        for (int i = 0; i < fingerSteppers.Count; i++)
        {
            var f = fingerSteppers[i];
            if (IsWaiting(f) || !f.NeedToStep()) continue;
            stepQueue.Add(f);
            waitingForStep[f.InstanceId] = true;
        }

        serving.Clear();
        serving.AddRange(stepQueue);
        for (int i = 0; i < serving.Count; i++)
        {
            var f = serving[i];
            if (CountStepping() > MaxSteppingBeforeStart || !f.AllowedToStep()) break;
            f.GetWorker().UnpauseSolving();
            f.Step(CalculateStepTime(f));
            waitingForStep[f.InstanceId] = false;
            stepQueue.Remove(f);
        }
        serving.Clear();

        for (int i = 0; i < stepQueue.Count; i++) stepQueue[i].GetWorker().PauseSolving();
    }

    /// <summary>Seconds the finger's step takes: fixed, shorter the faster its fingertip moves, or longer in the air.</summary>
    public float CalculateStepTime(Finger_Stepper fingerStepper)
    {
        if (dynamicStepTime)
        {
            float v = fingerStepper.GetWorker().GetEndEffectorVelocityPerSecond().Length();
            if (v == 0f) return maxStepTime;
            return Math.Clamp(stepTimePerVelocity * handBrain.GetScale() / v, 0f, maxStepTime);
        }
        if (situationalSepTime)
            return handBrain.groundData.isGrounded ? maxStepTime : AirStepFactor * maxStepTime;
        return maxStepTime;
    }

    public void ReceiveStepEndedReport(Finger_Stepper fingerStepper) => waitingForStep[fingerStepper.InstanceId] = false;

    public void PrintQueue()
    {
        var line = new StringBuilder("Queue: [");
        for (int i = 0; i < stepQueue.Count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(stepQueue[i].SceneObject.Name);
        }
        Log.Info(line.Append(']').ToString());
    }

    int CountStepping()
    {
        int n = 0;
        for (int i = 0; i < fingerSteppers.Count; i++)
            if (fingerSteppers[i].isStepping) n++;
        return n;
    }

    bool IsWaiting(Finger_Stepper f) => waitingForStep.TryGetValue(f.InstanceId, out bool waiting) && waiting;
}
