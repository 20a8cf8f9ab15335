namespace Fivefold.Game.Foundations;

/// <summary>
/// A two-way dictionary: <see cref="Forward"/> looks up by the first type, <see cref="Reverse"/>
/// by the second. Only <see cref="Add"/> keeps both directions in step.
/// </summary>
public sealed class Map<T1, T2> where T1 : notnull where T2 : notnull
{
    readonly Dictionary<T1, T2> _forward = new();
    readonly Dictionary<T2, T1> _reverse = new();

    public Map()
    {
        Forward = new Indexer<T1, T2>(_forward);
        Reverse = new Indexer<T2, T1>(_reverse);
    }

    public Indexer<T1, T2> Forward { get; private set; }
    public Indexer<T2, T1> Reverse { get; private set; }

    /// <summary>
    /// Adds the pair both ways. A first or second key already in the map fails with an
    /// <see cref="ArgumentException"/> and changes nothing, so both directions always agree.
    /// </summary>
    public void Add(T1 t1, T2 t2)
    {
        if (_forward.ContainsKey(t1)) throw new ArgumentException($"The first key {t1} is already in the map.", nameof(t1));
        if (_reverse.ContainsKey(t2)) throw new ArgumentException($"The second key {t2} is already in the map.", nameof(t2));
        _forward.Add(t1, t2);
        _reverse.Add(t2, t1);
    }

    /// <summary>A view over one direction's dictionary; it holds no copy.</summary>
    public sealed class Indexer<T3, T4> where T3 : notnull
    {
        readonly Dictionary<T3, T4> _dictionary;

        public Indexer(Dictionary<T3, T4> dictionary) => _dictionary = dictionary;

        public T4 this[T3 index]
        {
            get => _dictionary[index];
            set => _dictionary[index] = value;
        }

        public bool TryGetValue(T3 index, out T4 value) => _dictionary.TryGetValue(index, out value!);
    }
}
