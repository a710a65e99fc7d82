using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A list of listeners without arguments (the advert side's outcome events). Listeners run in the order added;
/// one that throws is logged and the rest still run.
/// </summary>
public sealed class AdEvent
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // A listener may rebind the list; this call runs the ones there when it started.
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.EngineError($"advert event listener {l.Method.Name}", e); }
        }
    }
}
