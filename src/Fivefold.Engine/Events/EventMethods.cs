using System.Reflection;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Events;

/// <summary>
/// Which methods an event list may call: public, returning nothing, taking nothing or one bool, int,
/// float or string, and declared by a game's or the engine's own component type (never by
/// <see cref="Component"/> itself or <see cref="object"/>). On a scene object only <c>SetActive</c>.
/// </summary>
public static class EventMethods
{
    public static Type DelegateType(EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.None => typeof(Action),
        EventArgumentKind.Bool => typeof(Action<bool>),
        EventArgumentKind.Int => typeof(Action<int>),
        EventArgumentKind.Float => typeof(Action<float>),
        EventArgumentKind.String => typeof(Action<string?>),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static Type? ParameterType(EventArgumentKind kind) => kind switch
    {
        EventArgumentKind.Bool => typeof(bool),
        EventArgumentKind.Int => typeof(int),
        EventArgumentKind.Float => typeof(float),
        EventArgumentKind.String => typeof(string),
        _ => null,
    };

    public static EventArgumentKind? KindOf(Type parameter) =>
        parameter == typeof(bool) ? EventArgumentKind.Bool
        : parameter == typeof(int) ? EventArgumentKind.Int
        : parameter == typeof(float) ? EventArgumentKind.Float
        : parameter == typeof(string) ? EventArgumentKind.String
        : null;

    /// <summary>The method <paramref name="name"/> of <paramref name="receiver"/> taking <paramref name="kind"/>, or null with the reason.</summary>
    public static MethodInfo? Find(Type receiver, string name, EventArgumentKind kind, out string problem)
    {
        problem = "";
        var wanted = ParameterType(kind);
        foreach (var m in Candidates(receiver, name))
        {
            var ps = m.GetParameters();
            if (wanted == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == wanted) return m;
        }
        problem = Candidates(receiver, name).Any()
            ? $"{receiver.Name}.{name} takes no {(wanted == null ? "empty argument list" : wanted.Name + " argument")}"
            : $"{receiver.Name} has no public method '{name}' that an event list can call";
        return null;
    }

    /// <summary>The public void methods of that name with no parameter or one of a simple type.</summary>
    public static IEnumerable<MethodInfo> Candidates(Type receiver, string name)
    {
        if (receiver == typeof(SceneObject))
        {
            if (name == nameof(SceneObject.SetActive)) yield return typeof(SceneObject).GetMethod(nameof(SceneObject.SetActive), [typeof(bool)])!;
            yield break;
        }
        if (!typeof(Component).IsAssignableFrom(receiver)) yield break;
        foreach (var m in receiver.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
            var owner = m.DeclaringType;
            if (owner == null || owner == typeof(object) || owner == typeof(Component) || !typeof(Component).IsAssignableFrom(owner)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 || ps.Length == 1 && KindOf(ps[0].ParameterType) != null) yield return m;
        }
    }
}
