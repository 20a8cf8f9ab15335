using System.Reflection;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Events;

/// <summary>
/// One entry of an <see cref="EventList"/>: a public method of a component (or <c>SetActive</c> of a
/// scene object) with an optional argument of a simple type. The targets are ordinary serialized
/// references, so a copied prefab's listeners point at the copy's own objects. The delegate that
/// calls the method is made on the first invoke and kept, so later invokes allocate nothing.
/// </summary>
[Serializable]
public sealed class EventListener
{
    /// <summary>The component whose method is called; when null the method belongs to <see cref="targetObject"/>.</summary>
    public Component? target;
    public SceneObject? targetObject;
    public string method = "";
    public EventArgumentKind argumentKind;
    public bool boolArgument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;

    [NonSerialized] object? boundTo;
    [NonSerialized] Delegate? invoker;

    /// <summary>The object whose method is called: the component when set, else the scene object.</summary>
    public object? Receiver => target != null ? target : targetObject;

    /// <summary>The game the receiver belongs to, whose log hears of a failing call.</summary>
    internal Loop.Runtime? RuntimeOfReceiver => target != null ? target.Runtime : targetObject?.Runtime;

    /// <summary>"Type.Method" of the receiver, for log lines.</summary>
    public string Describe() => $"{Receiver?.GetType().Name ?? "(none)"}.{method}";

    /// <summary>
    /// Calls the method. A receiver that is gone (never set or destroyed) is skipped; failures of the
    /// method itself come out to the caller, which guards each listener.
    /// </summary>
    internal void Invoke()
    {
        var receiver = Receiver;
        if (receiver == null || IsGone(receiver)) return;
        if (!ReferenceEquals(receiver, boundTo) || invoker == null) Bind(receiver);
        switch (argumentKind)
        {
            case EventArgumentKind.None: ((Action)invoker!)(); break;
            case EventArgumentKind.Bool: ((Action<bool>)invoker!)(boolArgument); break;
            case EventArgumentKind.Int: ((Action<int>)invoker!)(intArgument); break;
            case EventArgumentKind.Float: ((Action<float>)invoker!)(floatArgument); break;
            case EventArgumentKind.String: ((Action<string?>)invoker!)(stringArgument); break;
        }
    }

    void Bind(object receiver)
    {
        var m = EventMethods.Find(receiver.GetType(), method, argumentKind, out var problem)
            ?? throw new InvalidOperationException(problem);
        invoker = m.CreateDelegate(EventMethods.DelegateType(argumentKind), receiver);
        boundTo = receiver;
    }

    static bool IsGone(object receiver) => receiver switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
