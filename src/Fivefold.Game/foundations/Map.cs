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
    /// Adds the pair both ways. A repeated first key fails before anything changes; a repeated
    /// second key fails after the forward entry went in.
    /// </summary>
    public void Add(T1 t1, T2 t2)
    {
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
    }
}
