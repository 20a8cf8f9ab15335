using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>
/// The components a system visits once per frame, in the order they joined. A component that
/// leaves during a pass is blanked rather than removed, so the pass keeps its place; the blanks
/// go at the next <see cref="Compact"/>.
/// </summary>
public sealed class ComponentRoster<T> where T : Component
{
    readonly List<T?> items = new();
    int blanks;

    /// <summary>Slots, blanks included; use with the indexer for an allocation-free pass.</summary>
    public int SlotCount => items.Count;

    /// <summary>Members, blanks excluded.</summary>
    public int Count => items.Count - blanks;

    /// <summary>The member in a slot, or null for a blank.</summary>
    public T? this[int slot] => items[slot];

    public void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        blanks++;
    }

    /// <summary>Drops the blanks; call between passes.</summary>
    public void Compact()
    {
        if (blanks == 0) return;
        items.RemoveAll(static x => x == null);
        blanks = 0;
    }
}
