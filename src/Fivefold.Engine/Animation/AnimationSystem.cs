using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, after the frame's routines and
/// tweens and before LateUpdate: state machines, poses, animation events, then root motion.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator?> animators = new();
    bool dirty;

    protected internal override void Animate()
    {
        var time = Runtime.Time;
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Advance(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime); }
            catch (Exception e) { Log.Error($"Animator on '{a.SceneObject.Name}' failed: {e}"); }
        }
        if (dirty)
        {
            animators.RemoveAll(static a => a == null);
            dirty = false;
        }
    }

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    // Blanked rather than removed, so an animator disabled by an event does not shift the pass.
    internal void Unregister(Animator animator)
    {
        int i = animators.IndexOf(animator);
        if (i < 0) return;
        animators[i] = null;
        dirty = true;
    }
}
