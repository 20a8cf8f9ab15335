using System.Numerics;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>
/// A named template that builds a scene object tree: either code that builds it, or an existing
/// object that is copied. Every instance is an independent tree; its components are created when
/// <see cref="Instantiate(Runtime, Transform?)"/> returns, or when the enclosing build scope ends.
/// </summary>
public sealed class Prefab
{
    readonly Func<Runtime, Transform?, SceneObject>? builder;
    readonly SceneObject? template;

    public Prefab(string name, Func<Runtime, Transform?, SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.builder = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    /// <summary>
    /// A prefab copied from <paramref name="template"/>. The template is best kept inactive so it never
    /// runs; its copies start active all the same.
    /// </summary>
    public Prefab(string name, SceneObject template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.template = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>
    /// A prefab read from a file: the file names the prefab it builds on (one made by code, or
    /// another file) and sets the components' fields over it. Its required references are checked
    /// when it is placed from code; a scene placing it checks them after its own overrides.
    /// </summary>
    internal Prefab(string name, ContentRegistry content, string file, string json)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        File = file;
        builder = (runtime, parent) => SceneFile.BuildPrefab(runtime, content, file, json, parent, checkRequired: true);
        SceneBuild = (runtime, parent) => SceneFile.BuildPrefab(runtime, content, file, json, parent, checkRequired: false);
    }

    public string Name { get; }

    /// <summary>The prefab file, for a prefab read from one; null for one built by code or copied.</summary>
    public string? File { get; }

    /// <summary>How a scene file builds an instance it will check itself; null when that is <see cref="Instantiate(Runtime, Transform?)"/>.</summary>
    internal Func<Runtime, Transform?, SceneObject>? SceneBuild { get; }

    /// <summary>Builds an instance under <paramref name="parent"/> (the scene root when null).</summary>
    public SceneObject Instantiate(Runtime runtime, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using (runtime.BeginBuild())
        {
            if (template != null)
            {
                if (template.IsDestroyed) throw new InvalidOperationException($"The template of prefab '{Name}' has been destroyed.");
                var copy = runtime.Instantiate(template, parent, false);
                copy.SetActive(true);
                return copy;
            }
            var root = builder!(runtime, parent);
            if (root == null || root.IsDestroyed) throw new InvalidOperationException($"The builder of prefab '{Name}' returned no object.");
            if (root.Runtime != runtime) throw new InvalidOperationException($"The builder of prefab '{Name}' built its object in another runtime.");
            if (root.Transform.Parent != parent) root.Transform.SetParent(parent, false);
            return root;
        }
    }

    /// <summary>Builds an instance placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Runtime runtime, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (runtime.BeginBuild())
        {
            var root = Instantiate(runtime, parent);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
    }

    public override string ToString() => $"Prefab {Name}";
}
