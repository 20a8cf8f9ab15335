using System.Numerics;
using System.Runtime.CompilerServices;
using Fivefold.Engine.Scene;
using Fivefold.Engine.Tweening;

namespace Fivefold.Game.Interface;

/// <summary>One-call punches for interface elements.</summary>
public static class UiEffects
{
    // The scale an element rests at, read the first time it is shaken: a shake that cut short an
    // earlier one would otherwise start from the swollen size and settle there.
    static readonly ConditionalWeakTable<Transform, StrongBox<float>> restScales = new();

    /// <summary>Punches <paramref name="t"/>'s scale up by <paramref name="scale"/> over <paramref name="duration"/> seconds, settling back at its rest scale.</summary>
    public static void ShakeScale(Transform t, float scale = 0.1f, float duration = 0.2f)
    {
        ArgumentNullException.ThrowIfNull(t);
        float rest = restScales.GetValue(t, static x => new StrongBox<float>(x.LocalScale.X)).Value;
        Tween.KillAll(t);
        t.LocalScale = new Vector3(rest);
        Tween.PunchScale(t, new Vector3(rest + scale), duration);
    }
}
