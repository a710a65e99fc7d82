/*
 * Keeps a list of named method calls with due times and fires the ones that have come due each
 * time Run is called. Add resolves the name through Messages up front, so Run only has to invoke
 * the stored method. Cancel merely flags entries, and Run removes flagged ones after its loop.
 * Entries added by an invoked method wait in a second list, so they fire in a later Run at the
 * earliest.
 */
using System.Reflection;

namespace RampCity.Engine;

/// <summary>Delayed and repeating calls of a method by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    readonly List<Entry> added = new();
    bool iterating;

    public void Add(Behaviour target, string name, float delay, float rate)
    {
        var m = Messages.FindParameterless(target.GetType(), name);
        if (m == null)
        {
            Log.Error($"[engine] {target}: no method {name} to invoke");
            return;
        }
        var e = new Entry { Target = target, Name = name, Method = m, Due = Time.TimeSinceStart + Math.Max(0f, delay), Rate = rate };
        if (iterating) added.Add(e); else entries.Add(e);
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in entries) if (e.Target == target && (name == null || e.Name == name)) e.Cancelled = true;
        foreach (var e in added) if (e.Target == target && (name == null || e.Name == name)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Target == target && (name == null || e.Name == name)) return true;
        foreach (var e in added) if (!e.Cancelled && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    public void Clear() { entries.Clear(); added.Clear(); }

    public void Run()
    {
        if (entries.Count == 0 && added.Count == 0) return;
        iterating = true;
        try
        {
            double now = Time.TimeSinceStart;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Cancelled) continue;
                if (!e.Target.IsAlive) { e.Cancelled = true; continue; }
                if (now < e.Due) continue;
                // Settled before the call, so a one-shot no longer counts as invoking inside its
                // own method. A repeat advances from its old due time, not from now, which avoids
                // drift. It fires at most once per Run: with Due 1.0, Rate 0.1 and now 1.35, Due
                // becomes 1.1 and later runs catch up.
                if (e.Rate > 0f) e.Due += e.Rate; else e.Cancelled = true;
                Messages.Call(e.Target, e.Method, null, "invoke " + e.Name);
            }
        }
        finally { iterating = false; }
        if (added.Count > 0) { entries.AddRange(added); added.Clear(); }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
