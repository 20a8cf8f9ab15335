/*
 * Works out once per component type its execution order and which update callbacks it overrides,
 * then serves later requests from a shared cache.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>What the scheduler needs to know of a component type, found once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public int Order { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each run Build, but all get the one stored instance.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => cache.GetOrAdd(type, Build);

    static ComponentTypeInfo Build(Type type) => new()
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasUpdate = Overrides(type, "Update"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
    };

    /// <summary>
    /// Finds the parameterless method and counts it only when a class other than Component declares
    /// it.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
