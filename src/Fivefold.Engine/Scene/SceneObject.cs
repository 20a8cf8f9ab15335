using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an activation switch, a transform and the
/// components attached to it. Created through a <see cref="Runtime"/>; lives until destroyed or
/// until a scene load replaces it (unless marked persistent).
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    /// <summary>Raised whenever a component comes or goes: a count alone misses one swapped for another.</summary>
    internal long ComponentVersion;
    bool activeSelf = true;
    bool activeInHierarchy;
    bool persistent;

    public SceneObject(Runtime runtime, string name = "Object", Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        InstanceId = Runtime.NextInstanceId();
        Transform = new Transform(this);
        runtime.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public Runtime Runtime { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The object's layer; a change is counted on the runtime, so systems caching which layers are in use can tell.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Runtime.LayerChanges++;
        }
    }

    int layer;
    public int InstanceId { get; }
    // Kept on the transform, which the systems walking transforms read anyway.
    public bool IsDestroyed { get => Transform.destroyed; private set => Transform.destroyed = value; }

    /// <summary>Set once <see cref="Runtime.Destroy(SceneObject)"/> has been called; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True for an object whose root survives scene loads.</summary>
    public bool IsPersistent => Transform.Root.SceneObject.persistent;

    public int ComponentCount => components.Count;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Marks this object's root to survive scene loads.</summary>
    public void DontDestroyOnLoad() => Transform.Root.SceneObject.persistent = true;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        components.Add(component);
        ComponentVersion++;
        Runtime.ComponentChanges++;
        if (Runtime.IsBuilding) Runtime.DeferCreation(component);
        else if (activeInHierarchy) component.Activate();
        return component;
    }

    public Component GetComponentAt(int index) => components[index];

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>This object's component of type T, or the first one found depth first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object's component of type T, or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActiveState();

    bool ComputeActiveInHierarchy()
    {
        var p = Transform.Parent;
        return activeSelf && !IsDestroyed && (p == null || p.SceneObject.activeInHierarchy);
    }

    void RefreshActiveState()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Callbacks may destroy components or children, so walk copies of both lists; the copies are
        // the game's reused arrays, so switching an object on and off makes no garbage.
        int count = components.Count;
        if (count > 0)
        {
            var scratch = Runtime.activationScratch;
            var list = scratch.RentComponents(count);
            components.CopyTo(list);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = list[i];
                    if (c.IsDestroyed) continue;
                    if (!now) c.Deactivate();
                    else if (!Runtime.IsDeferred(c)) c.Activate();
                    if (activeInHierarchy != now) return;
                }
            }
            finally { scratch.ReturnComponents(list, count); }
        }
        count = Transform.ChildCount;
        if (count == 0) return;
        var transforms = Runtime.activationScratch;
        var copy = transforms.RentTransforms(count);
        Transform.CopyChildren(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = copy[i];
                if (!child.SceneObject.IsDestroyed && child.Parent == Transform) child.SceneObject.RefreshActiveState();
            }
        }
        finally { transforms.ReturnTransforms(copy, count); }
    }

    /// <summary>Runs the destruction of this object and its subtree now.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SceneObject.DestroyNow();
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        IsDestroyed = true;
        activeInHierarchy = false;
        var parent = Transform.Parent;
        if (parent != null) parent.RemoveChild(Transform);
        else Runtime.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        ComponentVersion++;
        Runtime.ComponentChanges++;
    }
}
