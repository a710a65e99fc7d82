namespace RampCity.Engine;

/// <summary>
/// Listeners of an interface event. Each listener is called in the order added; one that throws is logged
/// and the others still run. Copies of an object made by instantiate get their own list.
/// </summary>
[Serializable]
public sealed class Listeners<T>
{
    readonly List<Action<T>> list = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool changed;

    public int Count => list.Count;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        list.Add(listener);
        changed = true;
    }

    public bool Remove(Action<T> listener)
    {
        bool removed = list.Remove(listener);
        changed |= removed;
        return removed;
    }

    public void Clear()
    {
        list.Clear();
        changed = true;
    }

    /// <summary>Calls every listener; listeners added or removed meanwhile take effect on the next call.</summary>
    public void Invoke(T value)
    {
        if (list.Count == 0) return;
        if (changed || snapshot.Length != list.Count)
        {
            snapshot = list.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.EngineError($"interface listener {l.Method.Name}", e); }
        }
    }
}
