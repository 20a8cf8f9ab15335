using System.Collections;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>Keeps the running routines of a runtime and resumes them in the frame and physics phases.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();
    bool needsCompact;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        (owner.routines ??= new List<Routine>()).Add(routine);
        running.Add(routine);
        routine.Step(runtime.Time);
        if (!routine.IsRunning) needsCompact = true;
        return routine;
    }

    internal void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list == null || list.Count == 0) return;
        foreach (var r in list) r.Stop();
        list.Clear();
        needsCompact = true;
    }

    internal void RunFrame()
    {
        var time = runtime.Time;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) { needsCompact = true; continue; }
            if (r.kind == Routine.WaitKind.FixedStep || !r.ReadyInFrame(time)) continue;
            r.Step(time);
            if (!r.IsRunning) needsCompact = true;
        }
        Compact();
    }

    internal void RunFixed()
    {
        var time = runtime.Time;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.kind != Routine.WaitKind.FixedStep || r.yieldFixedStep >= time.FixedStepCount) continue;
            r.Step(time);
            if (!r.IsRunning) needsCompact = true;
        }
        Compact();
    }

    void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        // Finished routines leave their owner's list too, so a long-lived component that starts
        // a cooldown on every hit does not pile up handles.
        running.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Owner.routines?.Remove(r);
            return true;
        });
    }
}
