using System.Collections.Concurrent;
using System.Reflection;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Animation;

/// <summary>
/// Calls an animation event's method on a component. The method is looked up once per component
/// type and name (public or not, on the type or a base type; no parameter, or one string, float or
/// int) and bound to a typed delegate, so raising an event allocates nothing.
/// </summary>
internal sealed class AnimationEventInvoker
{
    static readonly ConcurrentDictionary<(Type, string), AnimationEventInvoker?> cache = new();

    Action<Component>? none;
    Action<Component, string?>? withString;
    Action<Component, float>? withFloat;
    Action<Component, int>? withInt;

    AnimationEventInvoker() { }

    /// <summary>The invoker of <paramref name="function"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static AnimationEventInvoker? For(Type type, string function) =>
        cache.GetOrAdd((type, function), static key => Build(key.Item1, key.Item2));

    public void Invoke(Component target, in AnimationEvent e)
    {
        if (none != null) none(target);
        else if (withString != null) withString(target, e.StringParameter);
        else if (withFloat != null) withFloat(target, e.FloatParameter);
        else withInt?.Invoke(target, e.IntParameter);
    }

    static AnimationEventInvoker? Build(Type type, string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? best = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { best = m; break; }
                if (ps.Length == 1 && best == null && IsEventArgument(ps[0].ParameterType)) best = m;
            }
            if (best != null) return Bind(best);
        }
        return null;
    }

    static bool IsEventArgument(Type t) => t == typeof(string) || t == typeof(float) || t == typeof(int);

    static AnimationEventInvoker Bind(MethodInfo m)
    {
        var make = typeof(AnimationEventInvoker).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (AnimationEventInvoker)make.Invoke(null, [m])!;
    }

    static AnimationEventInvoker Make<T>(MethodInfo m) where T : class
    {
        var inv = new AnimationEventInvoker();
        var ps = m.GetParameters();
        if (ps.Length == 0)
        {
            var d = m.CreateDelegate<Action<T>>();
            inv.none = c => d((T)(object)c);
        }
        else if (ps[0].ParameterType == typeof(string))
        {
            var d = m.CreateDelegate<Action<T, string?>>();
            inv.withString = (c, s) => d((T)(object)c, s);
        }
        else if (ps[0].ParameterType == typeof(float))
        {
            var d = m.CreateDelegate<Action<T, float>>();
            inv.withFloat = (c, f) => d((T)(object)c, f);
        }
        else
        {
            var d = m.CreateDelegate<Action<T, int>>();
            inv.withInt = (c, i) => d((T)(object)c, i);
        }
        return inv;
    }
}
