using Fivefold.Engine.Scene;

namespace Fivefold.Engine.Loop;

/// <summary>
/// The components that take part in one per-frame phase, kept sorted by execution order.
/// Additions wait until the next pass and removals only clear a flag, so a pass never sees the
/// list change under it.
/// </summary>
internal sealed class PhaseList(int bit)
{
    readonly List<Component> items = new();
    readonly List<Component> pending = new();
    bool needsCompact;

    public int Count => items.Count;
    public Component this[int index] => items[index];

    public bool IsListed(Component c) => (c.phaseListed & bit) != 0;

    public void Add(Component c)
    {
        c.phaseListed |= bit;
        if ((c.phasePresent & bit) != 0) return;
        c.phasePresent |= bit;
        pending.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.phaseListed & bit) == 0) return;
        c.phaseListed &= ~bit;
        needsCompact = true;
    }

    /// <summary>Brings the list up to date; call before each pass, never during one.</summary>
    public void Prepare()
    {
        if (needsCompact)
        {
            needsCompact = false;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if ((c.phaseListed & bit) != 0) items[w++] = c;
                else c.phasePresent &= ~bit;
            }
            items.RemoveRange(w, items.Count - w);
        }
        if (pending.Count == 0) return;
        foreach (var c in pending)
        {
            if ((c.phaseListed & bit) == 0) { c.phasePresent &= ~bit; continue; }
            int order = ComponentTypeInfo.Of(c.GetType()).Order;
            int lo = 0, hi = items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (ComponentTypeInfo.Of(items[mid].GetType()).Order <= order) lo = mid + 1;
                else hi = mid;
            }
            items.Insert(lo, c);
        }
        pending.Clear();
    }
}
