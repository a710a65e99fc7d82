namespace RampCity.Engine;

/// <summary>
/// A reusable copy of a registry list, so a pass can call out (and the callee can add or remove entries)
/// without the pass allocating or skipping anything. Take a span, walk it, then <see cref="Release"/> it.
/// </summary>
internal sealed class Snapshot<T> where T : class
{
    T[] items = new T[32];

    public ReadOnlySpan<T> Take(List<T> list)
    {
        if (items.Length < list.Count) items = new T[Math.Max(list.Count, items.Length * 2)];
        list.CopyTo(items);
        return items.AsSpan(0, list.Count);
    }

    /// <summary>Drops the references the last <see cref="Take"/> copied.</summary>
    public void Release(int count) => Array.Clear(items, 0, Math.Min(count, items.Length));
}
