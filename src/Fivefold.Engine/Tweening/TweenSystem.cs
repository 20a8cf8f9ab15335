/*
 * Holds the running tweens in one list and steps them in AfterRoutines, which advances each
 * tween's elapsed time, eases its progress, lets Apply write the value, and then runs the
 * completion. Ending a tween anywhere only clears its IsActive flag; the entry stays in the list
 * until Compact drops it at the end of the pass. Indices therefore stay valid while completion
 * actions call Add or KillAll, and the queries must skip inactive entries.
 */
using System.Numerics;
using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Maths;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame, after Update and the frame's routines. Tweens
/// started while the pass runs (by a completion action) take their first step on the next frame,
/// so a chain of zero-length tweens moves one link per frame instead of looping forever.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> tweens = new();

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsActive) n++;
            return n;
        }
    }

    protected internal override void AfterRoutines()
    {
        var time = Runtime.Time;
        float dt = time.FrameDeltaTime, udt = time.UnscaledDeltaTime;
        // Fixed before the loop, so tweens appended by a completion action lie past it and wait
        // for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            // A tween without an owner runs on; one whose owner is gone stops here without its
            // completion action.
            if (t.owner != null && !t.owner.IsAlive())
            {
                t.IsActive = false;
                continue;
            }
            t.elapsed += t.Unscaled ? udt : dt;
            bool done = t.elapsed >= t.duration;
            // A zero duration is already done, so it takes 1 and never divides by zero.
            float progress = done ? 1f : t.elapsed / t.duration;
            try
            {
                Apply(t, t.EasedAt(progress));
            }
            catch (Exception e)
            {
                Log.Error($"Tween on '{t.owner?.Name}' failed: {e}");
                t.IsActive = false;
                continue;
            }
            if (!done) continue;
            // Cleared before the completion runs, so that action no longer finds this tween
            // through IsTweening or ActiveCount.
            t.IsActive = false;
            try { t.RunCompletion(); }
            catch (Exception e) { Log.Error($"Completion action of a tween on '{t.owner?.Name}' failed: {e}"); }
        }
        Compact();
    }

    internal void Add(Tween t)
    {
        t.IsActive = true;
        tweens.Add(t);
    }

    /// <summary>
    /// Returns how many tweens it stopped; their completion actions don't run.
    /// </summary>
    internal int KillAll(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.owner != target) continue;
            t.IsActive = false;
            n++;
        }
        return n;
    }

    internal bool IsTweening(SceneObject target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive && tweens[i].owner == target) return true;
        return false;
    }

    // Unclamped, so overshooting easings (back, elastic, spring, punch) pass beyond the end values.
    static void Apply(Tween t, float e)
    {
        var tr = t.transform;
        switch (t.kind)
        {
            case TweenKind.Move: tr!.Position = Mathx.LerpUnclamped(t.from, t.to, e); break;
            case TweenKind.MoveLocal: tr!.LocalPosition = Mathx.LerpUnclamped(t.from, t.to, e); break;
            case TweenKind.Rotate: tr!.Rotation = Mathx.Euler(Mathx.LerpUnclamped(t.from, t.to, e)); break;
            case TweenKind.RotateLocal: tr!.LocalRotation = Mathx.Euler(Mathx.LerpUnclamped(t.from, t.to, e)); break;
            case TweenKind.Scale: tr!.LocalScale = Mathx.LerpUnclamped(t.from, t.to, e); break;
            case TweenKind.Anchored:
                var p = Mathx.LerpUnclamped(t.from, t.to, e);
                t.anchored!.AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            case TweenKind.RotateAround:
                if (t.axis == Vector3.Zero) break;
                float target = t.angle * e;
                // Only the difference from the angle already applied is turned, so other rotations
                // of the object survive. With angle 90, going from e = 1.1 to 1 gives 90 - 99 = -9
                // degrees, undoing the overshoot.
                float step = target - t.appliedAngle;
                t.appliedAngle = target;
                if (step == 0f) break;
                var q = Quaternion.CreateFromAxisAngle(t.axis, step * Mathx.Deg2Rad);
                if (t.space == TweenSpace.World) tr!.Rotation = q * tr.Rotation;
                else tr!.LocalRotation = tr.LocalRotation * q;
                break;
            case TweenKind.Value:
                t.onValue!(Mathx.LerpUnclamped(t.from.X, t.to.X, e));
                break;
        }
    }

    /// <summary>
    /// Slides active tweens forward in order, then cuts the tail: active, ended, active gives w = 2
    /// and removes one entry.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsActive) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
