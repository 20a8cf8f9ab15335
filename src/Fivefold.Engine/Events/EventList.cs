using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Events;

/// <summary>
/// Listeners bound in scene data, called in order by <see cref="Invoke"/>. Each listener is guarded:
/// one that throws is logged and the rest still run. A field holding no list (null) is skipped by
/// its owner; an empty list does nothing. Copied with its prefab like any serialized data, so the
/// copy's listeners point at the copy's own objects.
/// </summary>
[Serializable]
public sealed class EventList
{
    public List<EventListener> listeners = new();

    public int Count => listeners.Count;

    /// <summary>Calls every listener in order. Allocates nothing once each listener has been called once.</summary>
    public void Invoke()
    {
        var list = listeners;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            try { l.Invoke(); }
            catch (Exception e) { l.RuntimeOfReceiver?.Log.Error($"Listener {i} ({l.Describe()}) of an event list failed: {e}"); }
        }
    }

    /// <summary>Adds a call of <paramref name="method"/> on <paramref name="target"/> with no argument.</summary>
    public EventListener AddListener(Component target, string method) => Add(target, method, new EventListener());

    public EventListener AddListener(Component target, string method, bool argument) =>
        Add(target, method, new EventListener { argumentKind = EventArgumentKind.Bool, boolArgument = argument });

    public EventListener AddListener(Component target, string method, int argument) =>
        Add(target, method, new EventListener { argumentKind = EventArgumentKind.Int, intArgument = argument });

    public EventListener AddListener(Component target, string method, float argument) =>
        Add(target, method, new EventListener { argumentKind = EventArgumentKind.Float, floatArgument = argument });

    public EventListener AddListener(Component target, string method, string? argument) =>
        Add(target, method, new EventListener { argumentKind = EventArgumentKind.String, stringArgument = argument });

    /// <summary>Adds a call of <c>SetActive(<paramref name="active"/>)</c> on a scene object.</summary>
    public EventListener AddSetActive(SceneObject target, bool active)
    {
        ArgumentNullException.ThrowIfNull(target);
        var l = new EventListener { targetObject = target, method = nameof(SceneObject.SetActive), argumentKind = EventArgumentKind.Bool, boolArgument = active };
        listeners.Add(l);
        return l;
    }

    EventListener Add(Component target, string method, EventListener l)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (EventMethods.Find(target.GetType(), method, l.argumentKind, out var problem) == null) throw new ArgumentException(problem, nameof(method));
        l.target = target;
        l.method = method;
        listeners.Add(l);
        return l;
    }
}
