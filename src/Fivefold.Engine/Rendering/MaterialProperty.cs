using System.Collections.Concurrent;

namespace Fivefold.Engine.Rendering;

/// <summary>Stable integer ids for shader property names ("_Color", "_TintColor", "_Color1_L", …).</summary>
public static class MaterialProperty
{
    static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    static int next;

    public static readonly int Color = PropertyToId("_Color");
    public static readonly int TintColor = PropertyToId("_TintColor");
    public static readonly int SecondaryColor = PropertyToId("_Color1_L");

    /// <summary>The id of a property name; the same name always gives the same id in one process.</summary>
    public static int PropertyToId(string name) => ids.GetOrAdd(name, static _ => Interlocked.Increment(ref next));
}
