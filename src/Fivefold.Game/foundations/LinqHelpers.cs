namespace Fivefold.Game.Foundations;

public static class LinqHelpers
{
    /// <summary>
    /// Up to <paramref name="elementsCount"/> elements of <paramref name="list"/> in a random order,
    /// each order equally likely; the source is left as it was.
    /// </summary>
    public static List<T> GetRandomElements<T>(IEnumerable<T> list, int elementsCount)
    {
        var keyed = new List<(Guid key, T item)>();
        foreach (var item in list) keyed.Add((Guid.NewGuid(), item));
        keyed.Sort(static (a, b) => a.key.CompareTo(b.key));
        int n = Math.Clamp(elementsCount, 0, keyed.Count);
        var result = new List<T>(n);
        for (int i = 0; i < n; i++) result.Add(keyed[i].item);
        return result;
    }
}
