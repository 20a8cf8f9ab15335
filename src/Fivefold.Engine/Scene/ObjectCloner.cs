using System.Collections;
using Fivefold.Engine.Loop;

namespace Fivefold.Engine.Scene;

/// <summary>
/// Deep copy of a scene object tree: names, tags, layers, activation switches, local poses and
/// components with their serialized fields. References to objects, transforms and components
/// inside the copied tree point at the copies; references outside it stay as they were.
/// Plain [Serializable] classes are copied deeply; any other class (a resource) is shared.
/// </summary>
internal sealed class ObjectCloner
{
    readonly Runtime runtime;
    // Original object, transform or component → its copy.
    readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);
    // Composite class instances already copied, so shared and cyclic data stay shared and cyclic.
    readonly Dictionary<object, object> composites = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<SceneObject> made = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> originals = new();
    readonly List<Component> clones = new();

    public ObjectCloner(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Copies <paramref name="original"/> under <paramref name="parent"/>. Call inside a build scope:
    /// the components are created (Awake, OnEnable) when the caller's scope ends.
    /// </summary>
    public SceneObject Clone(SceneObject original, Transform? parent)
    {
        var root = CopyTree(original, parent);
        try
        {
            for (int i = 0; i < originals.Count; i++) CopyFields(originals[i], clones[i]);
        }
        catch
        {
            runtime.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    /// <summary>The copy of an object, transform or component of the copied tree.</summary>
    public T CopyOf<T>(T original) where T : class => (T)copies[original];

    SceneObject CopyTree(SceneObject original, Transform? parent)
    {
        var from = original.Transform;
        var children = new Transform[from.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = from.GetChild(i);
        var copy = new SceneObject(runtime, original.Name, parent);
        try
        {
            copy.Tag = original.Tag;
            copy.Layer = original.Layer;
            copy.SetActive(original.ActiveSelf);
            copy.Transform.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
            copy.Transform.LocalScale = from.LocalScale;
            copies[original] = copy;
            made.Add(copy);
            copies[from] = copy.Transform;

            for (int i = 0; i < original.ComponentCount; i++)
            {
                var c = original.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                var cc = copy.AddComponent(c.GetType());
                cc.Enabled = c.Enabled;
                copies[c] = cc;
                originals.Add(c);
                clones.Add(cc);
            }
            foreach (var child in children)
            {
                // A copy placed inside its own original must not copy itself.
                if (!made.Contains(child.SceneObject)) CopyTree(child.SceneObject, copy.Transform);
            }
        }
        catch
        {
            runtime.DestroyImmediate(copy);
            throw;
        }
        return copy;
    }

    void CopyFields(object from, object to)
    {
        var fields = SerializedType.Of(from.GetType()).Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            f.SetValue(to, Copy(f.GetValue(from), f.Type));
        }
    }

    object? Copy(object? value, SerializedType type)
    {
        if (value == null) return null;
        switch (type.Kind)
        {
            case SerializedKind.Nullable:
                return Copy(value, type.Element!);
            case SerializedKind.SceneObject:
            case SerializedKind.Transform:
            case SerializedKind.Component:
                return copies.TryGetValue(value, out var mapped) ? mapped : value;
            case SerializedKind.Struct:
                if (!type.HasReferences) return value;
                // The boxed value read from the field is already a copy of its own; fix its fields in place.
                CopyFields(value, value);
                return value;
            case SerializedKind.Array:
            {
                var source = (Array)value;
                var element = type.Element!;
                var result = Array.CreateInstance(element.Type, source.Length);
                for (int i = 0; i < source.Length; i++) result.SetValue(Copy(source.GetValue(i), element), i);
                return result;
            }
            case SerializedKind.List:
            {
                var source = (IList)value;
                var element = type.Element!;
                var result = (IList)Activator.CreateInstance(type.Type, source.Count)!;
                for (int i = 0; i < source.Count; i++) result.Add(Copy(source[i], element));
                return result;
            }
            case SerializedKind.Composite:
            {
                if (composites.TryGetValue(value, out var done)) return done;
                var actual = value.GetType() == type.Type ? type : SerializedType.Of(value.GetType());
                if (actual.Kind != SerializedKind.Composite) return value;
                var result = actual.CreateInstance();
                composites[value] = result;
                CopyFields(value, result);
                return result;
            }
            default:
                return value;
        }
    }
}
