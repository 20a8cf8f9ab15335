using System.Diagnostics.CodeAnalysis;

namespace Fivefold.Engine.Content;

/// <summary>
/// Resources by path ("RingColorMap_v2", "Collectable_Ring", "sounds/hit"): any object the content
/// code registered, looked up by the exact path text. Paths that could reach outside the content
/// (rooted, "..", backslashes) are refused.
/// </summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, object> byPath = new(StringComparer.Ordinal);

    public int Count => byPath.Count;
    public IEnumerable<string> Paths => byPath.Keys;

    public void Register(string path, object resource)
    {
        Check(path);
        ArgumentNullException.ThrowIfNull(resource);
        if (!byPath.TryAdd(path, resource)) throw new InvalidOperationException($"A resource is already registered at '{path}'.");
    }

    /// <summary>The resource at <paramref name="path"/>, or null when there is none of type T there.</summary>
    public T? Load<T>(string path) where T : class
    {
        Check(path);
        return byPath.TryGetValue(path, out var r) ? r as T : null;
    }

    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? resource) where T : class
    {
        resource = Load<T>(path);
        return resource != null;
    }

    /// <summary>The resource at <paramref name="path"/> whatever its type, or null.</summary>
    public object? Find(string path)
    {
        Check(path);
        return byPath.GetValueOrDefault(path);
    }

    public bool Contains(string path) => ContentPath.Problem(path) == null && byPath.ContainsKey(path);

    static void Check(string path)
    {
        var problem = ContentPath.Problem(path);
        if (problem != null) throw new ArgumentException($"Resource path refused: {problem}.", nameof(path));
    }
}
