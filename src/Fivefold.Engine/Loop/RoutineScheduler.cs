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
        routine.listed = true;
        routine.Step(runtime.Time);
        if (!routine.IsRunning) needsCompact = true;
        return routine;
    }

    /// <summary>
    /// Like <see cref="Start"/>, but an ended <paramref name="handle"/> of the same owner is given
    /// the new body instead of making a new one, so a routine restarted every few frames costs nothing.
    /// </summary>
    internal Routine Restart(Component owner, Routine? handle, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (handle == null || handle.Owner != owner || handle.IsRunning) return Start(owner, body);
        handle.Restart(body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed.");
            handle.Stop();
            return handle;
        }
        var mine = owner.routines ??= new List<Routine>();
        if (!handle.listed)
        {
            running.Add(handle);
            handle.listed = true;
            mine.Add(handle);
        }
        else if (!mine.Contains(handle)) mine.Add(handle);
        handle.Step(runtime.Time);
        if (!handle.IsRunning) needsCompact = true;
        return handle;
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
            r.listed = false;
            return true;
        });
    }
}
