using System.Collections;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>Handle of a running frame routine; stays valid after the routine ends.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, FixedStep, Until, While, Routine }

    // Most routines never nest, so only the nested ones pay for a stack above their body.
    IEnumerator? body;
    IEnumerator?[]? nested;
    int depth;
    internal WaitKind kind;
    internal double resumeAt;
    internal int yieldFrame;
    internal long yieldFixedStep;
    internal Func<bool>? condition;
    internal Routine? waitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
        depth = 1;
        IsRunning = true;
    }

    /// <summary>Whether the scheduler's list still holds this handle (it leaves at the next compaction after it ends).</summary>
    internal bool listed;

    // Counts restarts, so a body that restarts its own handle is not resumed as the old run.
    int generation;

    /// <summary>Gives an ended handle a new body, as if it had just been made.</summary>
    internal void Restart(IEnumerator newBody)
    {
        body = newBody;
        if (nested != null) Array.Clear(nested);
        depth = 1;
        kind = WaitKind.None;
        condition = null;
        waitingOn = null;
        generation++;
        IsRunning = true;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        body = null;
        if (nested != null) Array.Clear(nested);
        depth = 0;
        condition = null;
        waitingOn = null;
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    internal void Step(GameTime time)
    {
        while (IsRunning)
        {
            var top = depth == 1 ? body! : nested![depth - 2]!;
            bool more;
            int run = generation;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Owner.SceneObject.Runtime.Log.Error($"Routine on '{Owner.SceneObject.Name}' ({Owner.GetType().Name}) failed: {e}");
                if (run == generation) Stop();
                return;
            }
            if (!IsRunning || run != generation) return;
            if (!more)
            {
                if (--depth == 0) { Stop(); return; }
                nested![depth - 1] = null;
                continue;
            }
            if (Yield(top.Current, time)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once.</summary>
    bool Yield(object? current, GameTime time)
    {
        yieldFrame = time.FrameCount;
        yieldFixedStep = time.FixedStepCount;
        condition = null;
        waitingOn = null;
        switch (current)
        {
            case null:
            case WaitForNextFrame:
                kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                kind = WaitKind.ScaledTime;
                resumeAt = time.TimeAsDouble + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                kind = WaitKind.RealTime;
                resumeAt = time.UnscaledTimeAsDouble + r.Seconds;
                return true;
            case WaitForFixedStep:
                kind = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                kind = WaitKind.Until;
                condition = u.Condition;
                return true;
            case WaitWhile w:
                kind = WaitKind.While;
                condition = w.Condition;
                return true;
            case Routine other:
                if (!other.IsRunning) return false;
                kind = WaitKind.Routine;
                waitingOn = other;
                return true;
            case IEnumerator inner:
                nested ??= new IEnumerator?[4];
                if (depth - 1 == nested.Length) Array.Resize(ref nested, nested.Length * 2);
                nested[depth - 1] = inner;
                depth++;
                return false;
            default:
                kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Whether a frame-phase wait has elapsed.</summary>
    internal bool ReadyInFrame(GameTime time)
    {
        if (time.FrameCount <= yieldFrame) return false;
        switch (kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return time.TimeAsDouble >= resumeAt;
            case WaitKind.RealTime: return time.UnscaledTimeAsDouble >= resumeAt;
            case WaitKind.Until: return Check(true);
            case WaitKind.While: return Check(false);
            case WaitKind.Routine: return waitingOn == null || !waitingOn.IsRunning;
            default: return false;
        }
    }

    bool Check(bool wanted)
    {
        try { return condition!() == wanted; }
        catch (Exception e)
        {
            Owner.SceneObject.Runtime.Log.Error($"Routine condition on '{Owner.SceneObject.Name}' failed: {e}");
            Stop();
            return false;
        }
    }
}
