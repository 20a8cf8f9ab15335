using System.Numerics;
using Fivefold.Engine.Animation;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Tweening;

/// <summary>
/// One value driven from a start to an end over a time by an easing curve. Tweens are started by
/// the static methods here, advance once per frame after the frame's routines, and end by
/// completing (the completion action runs), by <see cref="Kill"/> or <see cref="KillAll"/> (it does
/// not), or silently when their target is destroyed. Start values are read when the tween starts.
/// A handle stays valid after the tween ends; its setters then do nothing useful.
/// </summary>
public sealed class Tween
{
    internal TweenKind kind;
    internal SceneObject? owner;
    internal Transform? transform;
    internal IAnchoredTarget? anchored;
    internal Vector3 from, to, axis;
    internal TweenSpace space;
    internal float angle, appliedAngle;
    internal Action<float>? onValue;
    internal float duration, elapsed;
    Ease ease = Ease.Linear;
    AnimationCurve? curve;
    Action? onComplete;

    Tween() { }

    /// <summary>True until the tween completes, is killed or loses its target.</summary>
    public bool IsActive { get; internal set; }

    public bool Unscaled { get; private set; }
    public float Duration => duration;
    public float Elapsed => elapsed;

    /// <summary>The object whose tweens <see cref="KillAll"/> stops; none for a value tween without one.</summary>
    public SceneObject? Target => owner;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float seconds) =>
        Start(TweenKind.Move, transform, seconds, transform.Position, to);

    public static Tween MoveLocal(Transform transform, Vector3 to, float seconds) =>
        Start(TweenKind.MoveLocal, transform, seconds, transform.LocalPosition, to);

    /// <summary>Turns the world rotation to Euler angles <paramref name="toEuler"/>, each angle the short way.</summary>
    public static Tween Rotate(Transform transform, Vector3 toEuler, float seconds)
    {
        var start = transform.EulerAngles;
        return Start(TweenKind.Rotate, transform, seconds, start, ShortWay(start, toEuler));
    }

    /// <summary>Turns the local rotation to Euler angles <paramref name="toEuler"/>, each angle the short way.</summary>
    public static Tween RotateLocal(Transform transform, Vector3 toEuler, float seconds)
    {
        var start = transform.LocalEulerAngles;
        return Start(TweenKind.RotateLocal, transform, seconds, start, ShortWay(start, toEuler));
    }

    /// <summary>
    /// Turns the object by <paramref name="degrees"/> about <paramref name="axis"/> through its own
    /// position. The turn is added frame by frame, so it combines with other motion of the object.
    /// </summary>
    public static Tween RotateAround(Transform transform, Vector3 axis, float degrees, float seconds, TweenSpace space = TweenSpace.Local)
    {
        var t = Start(TweenKind.RotateAround, transform, seconds, default, default);
        t.axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Zero;
        t.angle = degrees;
        t.space = space;
        return t;
    }

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float seconds) =>
        Start(TweenKind.Scale, transform, seconds, transform.LocalScale, to);

    /// <summary>Swells the local scale toward <paramref name="peak"/> and lets it settle back to where it started.</summary>
    public static Tween PunchScale(Transform transform, Vector3 peak, float seconds) =>
        Scale(transform, peak, seconds).SetEase(Ease.Punch);

    /// <summary>Moves a user-interface rectangle's anchored position to <paramref name="to"/> (pixels).</summary>
    public static Tween MoveAnchored(IAnchoredTarget target, Vector2 to, float seconds)
    {
        var t = Start(TweenKind.Anchored, target.SceneObject.Transform, seconds, new Vector3(target.AnchoredPosition, 0f), new Vector3(to, 0f));
        t.anchored = target;
        return t;
    }

    /// <summary>
    /// Drives <paramref name="onValue"/> from <paramref name="from"/> to <paramref name="to"/>; with an
    /// <paramref name="owner"/> it ends with that object and is stopped by its <see cref="KillAll"/>.
    /// </summary>
    public static Tween Value(SceneObject? owner, float from, float to, float seconds, Action<float> onValue, Runtime? runtime = null)
    {
        var rt = owner?.Runtime ?? runtime ?? throw new ArgumentException("A value tween needs an owner or a runtime to run in.");
        var t = new Tween { kind = TweenKind.Value, owner = owner, from = new Vector3(from, 0f, 0f), to = new Vector3(to, 0f, 0f), onValue = onValue };
        t.duration = Sanitize(seconds);
        rt.GetOrAddSystem<TweenSystem>().Add(t);
        return t;
    }

    /// <summary>Stops every running tween of <paramref name="target"/> without running completion actions.</summary>
    public static int KillAll(SceneObject? target) => target == null ? 0 : target.Runtime.GetSystem<TweenSystem>()?.KillAll(target) ?? 0;

    public static int KillAll(Transform? target) => KillAll(target?.SceneObject);

    public static bool IsTweening(SceneObject? target) => target != null && (target.Runtime.GetSystem<TweenSystem>()?.IsTweening(target) ?? false);

    public Tween SetEase(Ease value)
    {
        ease = value;
        curve = null;
        return this;
    }

    /// <summary>Eases by a curve sampled at the progress in [0, 1] instead of a named easing.</summary>
    public Tween SetEase(AnimationCurve value)
    {
        curve = value;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Advances on real time, unaffected by the time scale.</summary>
    public Tween SetUnscaled(bool value = true)
    {
        Unscaled = value;
        return this;
    }

    /// <summary>Stops this tween where it is; the completion action does not run.</summary>
    public void Kill() => IsActive = false;

    internal float EasedAt(float progress) => curve != null ? curve.Evaluate(progress) : Easing.Evaluate(ease, progress);

    internal void RunCompletion() => onComplete?.Invoke();

    static Tween Start(TweenKind kind, Transform transform, float seconds, Vector3 from, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = new Tween { kind = kind, owner = transform.SceneObject, transform = transform, from = from, to = to };
        t.duration = Sanitize(seconds);
        transform.SceneObject.Runtime.GetOrAddSystem<TweenSystem>().Add(t);
        return t;
    }

    static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>Each target angle moved by whole turns while that brings it strictly nearer its start angle.</summary>
    internal static Vector3 ShortWay(Vector3 start, Vector3 target) =>
        new(ShortWay(start.X, target.X), ShortWay(start.Y, target.Y), ShortWay(start.Z, target.Z));

    static float ShortWay(float start, float target)
    {
        if (!float.IsFinite(target)) return start;
        while (MathF.Abs(target + 360f - start) < MathF.Abs(target - start)) target += 360f;
        while (MathF.Abs(target - 360f - start) < MathF.Abs(target - start)) target -= 360f;
        return target;
    }
}
