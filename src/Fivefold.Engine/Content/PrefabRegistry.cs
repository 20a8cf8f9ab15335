/*
 * Keeps prefabs under their own names, matched with case, and both register methods wrap their
 * input in a Prefab and pass it to Add, the one place that writes the dictionary.
 */
using System.Diagnostics.CodeAnalysis;
using Fivefold.Engine.Loop;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>Prefabs by name, for scene files ({"prefab": "Ring"}) and for code that spawns them.</summary>
public sealed class PrefabRegistry
{
    readonly Dictionary<string, Prefab> byName = new(StringComparer.Ordinal);

    public int Count => byName.Count;
    /// <summary>
    /// A live view of the keys: registering a prefab while looping over it makes the loop throw.
    /// </summary>
    public IEnumerable<string> Names => byName.Keys;

    public Prefab Register(string name, Func<Runtime, Transform?, SceneObject> builder) => Add(new Prefab(name, builder));

    /// <summary>Registers a prefab whose instances are copies of <paramref name="template"/>.</summary>
    public Prefab RegisterTemplate(string name, SceneObject template) => Add(new Prefab(name, template));

    public Prefab Add(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        // A taken name throws even for the same prefab object, and the first entry stays.
        if (!byName.TryAdd(prefab.Name, prefab)) throw new InvalidOperationException($"A prefab named '{prefab.Name}' is already registered.");
        return prefab;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Prefab? prefab) => byName.TryGetValue(name, out prefab);

    public Prefab Get(string name) =>
        byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No prefab named '{name}' is registered.");

    public bool Contains(string name) => byName.ContainsKey(name);
}
