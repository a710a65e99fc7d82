namespace RampCity.Engine;

/// <summary>
/// Components whose hook of one kind runs every frame (or step), kept in creation order. Removal leaves a
/// tombstone that is swept after the pass; components added during a pass join after it, so a pass never
/// skips or repeats anyone.
/// </summary>
internal sealed class HookList
{
    readonly HookMask bit;
    readonly List<Component> items = new();
    readonly List<Component> pending = new();
    int tombstones;
    internal bool iterating;

    public HookList(HookMask bit) => this.bit = bit;

    public int Count => items.Count;
    public Component this[int i] => items[i];

    public bool IsCalled(Component c) => (c.activeHooks & bit) != 0;

    public void Add(Component c)
    {
        c.activeHooks |= bit;
        if ((c.listedHooks & bit) != 0) return; // its tombstone is still in the list: revived in place
        c.listedHooks |= bit;
        if (iterating) pending.Add(c);
        else InsertSorted(c);
    }

    public void Remove(Component c)
    {
        if ((c.activeHooks & bit) == 0) return;
        c.activeHooks &= ~bit;
        tombstones++;
    }

    void InsertSorted(Component c)
    {
        int n = items.Count;
        if (n == 0 || items[n - 1].creationId < c.creationId) { items.Add(c); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].creationId < c.creationId) lo = mid + 1; else hi = mid;
        }
        items.Insert(lo, c);
    }

    /// <summary>Sweeps tombstones and merges components added during the pass.</summary>
    public void EndPass()
    {
        if (tombstones > 0)
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if ((c.activeHooks & bit) != 0) items[w++] = c;
                else c.listedHooks &= ~bit;
            }
            items.RemoveRange(w, items.Count - w);
            tombstones = 0;
        }
        if (pending.Count > 0)
        {
            foreach (var c in pending)
            {
                if ((c.activeHooks & bit) != 0) InsertSorted(c);
                else c.listedHooks &= ~bit;
            }
            pending.Clear();
        }
    }

    public void Clear()
    {
        foreach (var c in items) { c.listedHooks &= ~bit; c.activeHooks &= ~bit; }
        foreach (var c in pending) { c.listedHooks &= ~bit; c.activeHooks &= ~bit; }
        items.Clear();
        pending.Clear();
        tombstones = 0;
    }
}
