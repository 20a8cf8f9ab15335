using Fivefold.Engine.Logging;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame, after the frame's routines and
/// tweens and before LateUpdate: state machines, poses, animation events, then root motion.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly ComponentRoster<Animator> animators = new();

    protected internal override void Animate()
    {
        var time = Runtime.Time;
        int n = animators.SlotCount;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Advance(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime); }
            catch (Exception e) { Log.Error($"Animator on '{a.SceneObject.Name}' failed: {e}"); }
        }
        animators.Compact();
    }

    internal void Register(Animator animator) => animators.Add(animator);

    // An animator disabled by an event is blanked, so the pass keeps its place.
    internal void Unregister(Animator animator) => animators.Remove(animator);
}
