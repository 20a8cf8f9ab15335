/*
 * Steps the animator's layers through a frame and then acts on what they passed. Advance moves
 * each layer's state clocks, which count passes of the motion and not seconds, and lets a layer
 * that is not fading take a transition. On the way AdvanceState fills pendingEvents and
 * rootAccumulator. Only after all layers have stepped and the pose is written are the events
 * raised and the root motion handed over, so a parameter set by a callback is first tested by
 * transitions in the next Advance.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Animation;

// State machines, clocks, events and root motion.
public sealed partial class Animator
{
    readonly List<(AnimationClip clip, int index)> pendingEvents = new();
    /// <summary>
    /// Keyed by function name alone, so a missing receiver is reported once even when several clips
    /// raise it.
    /// </summary>
    readonly HashSet<string> reportedEvents = new(StringComparer.Ordinal);
    Vector3 rootAccumulator;

    // A frame that runs through more passes than this (a tiny clip at a huge speed) raises only the last ones.
    const long MaxPassesPerFrame = 64;

    /// <summary>One frame of <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>). The animation system calls this.</summary>
    internal void Advance(float deltaTime)
    {
        if (controller == null) return;
        if (!bound) Bind();
        // A negative, NaN or infinite step counts as 0, so clocks never run backwards.
        // Transitions, pose and callbacks are still handled on such a frame.
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        float speed = float.IsFinite(Speed) ? Speed : 0f;
        dt *= MathF.Max(0f, speed);

        // RaiseEvents can return before it empties the list, so leftovers are dropped here.
        pendingEvents.Clear();
        rootAccumulator = Vector3.Zero;
        for (int i = 0; i < layers.Length; i++) StepLayer(layers[i], dt, i == 0);
        WritePose();
        // The sum is in the object's own frame. It is converted before the events run, so a
        // handler that turns the object does not alter this frame's displacement.
        DeltaPosition = rootAccumulator == Vector3.Zero ? Vector3.Zero : Transform.TransformVector(rootAccumulator);
        RaiseEvents();
        HandRootMotion();
    }

    void StepLayer(AnimatorLayerRuntime l, float dt, bool baseLayer)
    {
        // Read before the fade moves on, so both states use one split: a share of 0.25 gives the
        // current state 0.75 of the root motion. The fresh flags are saved because AdvanceState
        // clears them.
        float nextShare = l.NextShare;
        bool wasFresh = l.CurrentFresh, nextWasFresh = l.NextFresh;
        AdvanceState(l.Current, ref l.CurrentTime, ref l.CurrentPrev, ref l.CurrentFresh, l.CurrentWeights, dt, baseLayer ? 1f - nextShare : 0f);
        if (l.Next != null)
        {
            AdvanceState(l.Next, ref l.NextTime, ref l.NextPrev, ref l.NextFresh, l.NextWeights, dt, baseLayer ? nextShare : 0f);
            l.FadeElapsed += dt;
            l.FinishFadeIfDone();
            // The fade has ended, so the exit test now concerns the state that faded in and needs
            // that state's flag.
            if (l.Next == null) wasFresh = nextWasFresh;
        }
        // While a layer cross-fades it takes no other transition; a pending trigger waits for the fade to end.
        if (l.Next == null) TakeTransition(l, wasFresh);
    }

    /// <summary>Moves a state's clock on, queues the events its clips pass and adds its root displacement.</summary>
    void AdvanceState(AnimatorState state, ref double time, ref double prev, ref bool fresh, float[] weights, float dt, float rootShare)
    {
        // Weights come first because a blend tree's length depends on them.
        UpdateBlendWeights(state, weights);
        float len = MotionLength(state.Motion, weights);
        prev = time;
        // With a length of 2 s and speed 1, a step of 0.1 s adds 0.05 passes. A motion without
        // length runs one pass per second. The clock is not capped at 1, even for a clip that does
        // not loop.
        if (dt > 0f) time += dt * MathF.Max(0f, state.Speed) / (len > 0f ? len : 1f);
        // Leaving here keeps the state fresh, so events at its starting point wait for the first
        // step that moves the clock.
        if (time <= prev) return;

        switch (state.Motion)
        {
            case AnimationClip clip:
                QueueEvents(clip, prev, time, fresh);
                if (rootShare > 0f) rootAccumulator += clip.RootDisplacement(prev, time) * rootShare;
                break;
            case BlendTree1D tree:
                for (int i = 0; i < tree.Children.Count; i++)
                {
                    // Children share one clock, but those without weight raise no events and add
                    // no root motion.
                    if (weights[i] <= 0f) continue;
                    var child = tree.Children[i].Clip;
                    QueueEvents(child, prev, time, fresh);
                    if (rootShare > 0f) rootAccumulator += child.RootDisplacement(prev, time) * (rootShare * weights[i]);
                }
                break;
        }
        fresh = false;
    }

    void TakeTransition(AnimatorLayerRuntime l, bool wasFresh)
    {
        // Any-state transitions go before the state's own, and within each list the first that
        // passes wins.
        var any = l.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == l.Current) continue;
            if (!ExitTimeReached(t, l, wasFresh) || !ConditionsHold(t)) continue;
            Take(l, t);
            return;
        }
        var own = l.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!ExitTimeReached(t, l, wasFresh) || !ConditionsHold(t)) continue;
            Take(l, t);
            return;
        }
    }

    void Take(AnimatorLayerRuntime l, AnimatorTransition t)
    {
        // Parameters are shared by the layers, which step in order, so a trigger used up here is
        // already off for the layers after this one.
        ConsumeTriggers(t);
        l.BeginFade(t.Destination, t.Offset, t.Duration);
    }

    /// <summary>
    /// An exit time below 1 is met each pass when the clock crosses it (so a looping state may leave
    /// at the same point of a later pass); one of 1 or more is met once the clock is past it.
    /// </summary>
    static bool ExitTimeReached(AnimatorTransition t, AnimatorLayerRuntime l, bool wasFresh)
    {
        if (!t.HasExitTime) return true;
        double e = t.ExitTime, prev = l.CurrentPrev, now = l.CurrentTime;
        if (e >= 1.0) return now >= e;
        // A state just entered also meets an exit time that lies exactly on its starting point.
        if (wasFresh && now >= e && prev <= e) return true;
        if (now <= prev) return false;
        // Finds the first crossing after prev. For an exit time of 0.5 and a clock going from 1.2
        // to 1.6, k is 1 and the crossing 1.5, so it is met.
        double k = Math.Ceiling(prev - e);
        if (k < 0) k = 0;
        double crossing = k + e;
        // A crossing exactly at prev belonged to the step before, so the next pass counts: from
        // 1.5 the next one is 2.5.
        if (crossing <= prev) crossing += 1.0;
        return crossing <= now;
    }

    /// <summary>
    /// Takes events after from and up to and including to, so one on the border of two frames is
    /// raised once. A fresh state includes its start as well.
    /// </summary>
    void QueueEvents(AnimationClip clip, double from, double to, bool inclusiveStart)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float len = clip.Length;
        if (len <= 0f)
        {
            // A clip without length passes all its events at once, on its first step.
            if (!inclusiveStart) return;
            for (int i = 0; i < events.Count; i++) pendingEvents.Add((clip, i));
            return;
        }
        if (!clip.Loop)
        {
            if (from >= 1.0 && !inclusiveStart) return;
            double a = from * len, b = Math.Min(to, 1.0) * len;
            for (int i = 0; i < events.Count; i++)
            {
                // An event timed past the clip's end is raised at the end.
                double et = Math.Min(events[i].Time, len);
                if ((et > a || (inclusiveStart && et >= a)) && et <= b) pendingEvents.Add((clip, i));
            }
            return;
        }
        // Looping: every pass between the two times raises each event once.
        long firstPass = (long)Math.Floor(from), lastPass = (long)Math.Floor(to);
        if (lastPass - firstPass > MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double et = Math.Min(events[i].Time, len) / len;
                // Keeps an end event inside its own pass: at 2 s in a 2 s clip it falls just
                // before 1.0, not on the start of the next pass.
                if (et >= 1.0) et = 1.0 - 1e-9;
                double at = pass + et;
                if ((at > from || (inclusiveStart && at >= from)) && at <= to) pendingEvents.Add((clip, i));
            }
        }
    }

    void RaiseEvents()
    {
        if (pendingEvents.Count == 0) return;
        var obj = SceneObject;
        for (int p = 0; p < pendingEvents.Count; p++)
        {
            var (clip, index) = pendingEvents[p];
            var e = clip.Events[index];
            bool received = false;
            // The count is read again each time because a handler may add or remove components.
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                // Disabled components receive events too, unlike root motion below.
                var invoker = AnimationEventInvoker.For(c.GetType(), e.Function);
                if (invoker == null) continue;
                received = true;
                try { invoker.Invoke(c, e); }
                catch (Exception ex) { Log.Error($"Animation event '{e.Function}' of clip '{clip.Name}' on '{obj.Name}' failed: {ex}"); }
                if (obj.IsDestroyed) return;
            }
            if (!received && reportedEvents.Add(e.Function))
                Log.Warning($"Animation event '{e.Function}' of clip '{clip.Name}' on '{obj.Name}' has no receiver.");
        }
        pendingEvents.Clear();
    }

    void HandRootMotion()
    {
        var obj = SceneObject;
        // An event handler may have just disabled this animator.
        if (!IsActiveAndEnabled) return;
        bool received = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not IRootMotionReceiver r) continue;
            var c = (Component)r;
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            // An active receiver takes over the motion even if its callback throws, so
            // DeltaPosition is then not applied here.
            received = true;
            try { r.OnAnimatorMove(this); }
            catch (Exception ex) { Log.Error($"Root-motion callback of {c.GetType().Name} on '{obj.Name}' failed: {ex}"); }
            if (obj.IsDestroyed) return;
        }
        if (!received && ApplyRootMotion && DeltaPosition != Vector3.Zero) Transform.Position += DeltaPosition;
    }

    void UpdateBlendWeights(AnimatorState state, float[] weights)
    {
        if (state.Motion is BlendTree1D tree) tree.Weights(Value(tree.ParameterId), weights);
        else weights[0] = 1f;
    }

    static float MotionLength(Motion? motion, float[] weights)
    {
        switch (motion)
        {
            case AnimationClip clip: return clip.Length;
            case BlendTree1D tree:
                float len = 0f;
                // Lengths blend by weight: 0.25 of a 1 s clip and 0.75 of a 2 s clip make a pass
                // of 1.75 s.
                for (int i = 0; i < tree.Children.Count; i++) len += weights[i] * tree.Children[i].Clip.Length;
                return len;
            default: return 0f;
        }
    }
}
