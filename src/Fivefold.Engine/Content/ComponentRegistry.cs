using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Content;

/// <summary>
/// The component types a scene file may name. Types are registered by code; a file can only pick
/// among them, never load a type by an arbitrary name.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public int Count => byName.Count;
    public IEnumerable<string> Names => byName.Keys;

    /// <summary>Registers <typeparamref name="T"/> under its class name.</summary>
    public void Register<T>() where T : Component, new() => Register(typeof(T).Name, typeof(T));

    public void Register<T>(string name) where T : Component, new() => Register(name, typeof(T));

    public void Register(Type type) => Register(type.Name, type);

    public void Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"'{type.Name}' has no public parameterless constructor.", nameof(type));
        if (byName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Component name '{name}' is already taken by {existing.FullName}.");
        byName[name] = type;
    }

    /// <summary>
    /// Registers every public concrete component type of <paramref name="assembly"/> that has a public
    /// parameterless constructor, under its class name. Returns how many were registered.
    /// </summary>
    public int RegisterAssembly(Assembly assembly)
    {
        int n = 0;
        foreach (var t in assembly.GetExportedTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            Register(t.Name, t);
            n++;
        }
        return n;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => byName.TryGetValue(name, out type);

    public bool Contains(string name) => byName.ContainsKey(name);
}
