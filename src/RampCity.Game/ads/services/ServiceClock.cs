using RampCity.Engine;

namespace RampCity.Game.Services;

/// <summary>
/// The main-thread clock of the simulated device services: callbacks scheduled after some real time and at
/// least one frame, run from a persistent object's per-frame hook (so also while the game is paused), and
/// the parent of the services' full-screen overlays. Made on first use, again after the world was reset.
/// </summary>
public sealed class ServiceClock : Script
{
    public const string ObjectName = "[DeviceServices]";

    struct Pending
    {
        public Action Callback;
        public int Frame;
        public float RealTime;
    }

    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();

    static ServiceClock? current;

    static ServiceClock() => EngineLoop.ResetStatics += static () => current = null;

    public static ServiceClock Current
    {
        get
        {
            if (current.Alive()) return current!;
            var go = new GameObject(ObjectName);
            Objects.KeepAcrossLoads(go);
            current = go.AddComponent<ServiceClock>();
            return current;
        }
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="realSeconds"/> of real time and at least <paramref name="frames"/> frames.</summary>
    public static void After(float realSeconds, Action callback, int frames = 1) =>
        Current.pending.Add(new Pending { Callback = callback, Frame = Time.FrameCount + Math.Max(1, frames), RealTime = Time.UnscaledTime + MathF.Max(0f, realSeconds) });

    /// <summary>Runs <paramref name="callback"/> in the next frame.</summary>
    public static void NextFrame(Action callback) => After(0f, callback);

    public int PendingCount => pending.Count;

    protected override void OnFrame()
    {
        if (pending.Count == 0) return;
        due.Clear();
        int frame = Time.FrameCount;
        float now = Time.UnscaledTime;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (frame < p.Frame || now + 1e-4f < p.RealTime) continue;
            due.Add(p);
            pending.RemoveAt(i);
        }
        // Oldest first, as they were asked for.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].Callback(); }
            catch (Exception e) { Log.EngineError("device service callback", e); }
        }
    }
}
