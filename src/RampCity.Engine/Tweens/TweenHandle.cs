using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A started tween, for setting its options right after creation and for controlling it later. Options are
/// read when the tween first updates, so set them in the same frame. A handle whose tween has finished or
/// been cancelled does nothing (tweens are recycled; the handle knows the id it was given).
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenState? state;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        Id = state.Id;
    }

    /// <summary>The tween's id (never 0 for a started tween; never reused within a run).</summary>
    public int Id { get; }

    /// <summary>True while the tween runs (delayed and paused tweens included).</summary>
    public bool IsActive => Live != null;

    TweenState? Live => state != null && state.Id == Id && state.IsLive ? state : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Eases along a curve of t in 0..1 (values outside are allowed, for overshoot).</summary>
    public TweenHandle SetEase(FloatCurve curve)
    {
        if (Live is { } s) { s.Ease = Ease.Custom; s.Curve = curve; }
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (on the tween's own clock, scaled or not).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = Mathx.Finite(MathF.Max(0f, seconds));
        return this;
    }

    /// <summary>
    /// Number of passes: 1 plays once, n plays n times, -1 repeats for ever. With <see cref="LoopMode.PingPong"/>
    /// one pass is one direction, so 2 goes there and back.
    /// </summary>
    public TweenHandle SetLoops(int passes, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } s) { s.Passes = passes < 0 ? -1 : Math.Max(1, passes); s.Loop = mode; }
        return this;
    }

    /// <summary>Endless ping-pong, the usual pulse.</summary>
    public TweenHandle PingPongForever() => SetLoops(-1, LoopMode.PingPong);

    /// <summary>Runs on real time: keeps going at time scale 0.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Rotation tweens: false turns each Euler component by the plain difference instead of the shortest way.</summary>
    public TweenHandle SetShortestPath(bool shortest)
    {
        if (Live is { } s) s.ShortestPath = shortest;
        return this;
    }

    /// <summary>Start value instead of the one read when the tween starts (positions, scales, alphas, anchored positions).</summary>
    public TweenHandle SetFrom(Vector3 from)
    {
        if (Live is { } s) { s.From = new Vector4(from, 0f); s.FromGiven = true; }
        return this;
    }

    public TweenHandle SetFrom(float from)
    {
        if (Live is { } s) { s.From = new Vector4(from, 0f, 0f, 0f); s.FromGiven = true; }
        return this;
    }

    public TweenHandle OnStart(Action callback)
    {
        if (Live is { } s) s.OnStart += callback;
        return this;
    }

    /// <summary>Called once when the last pass ends (never for endless or cancelled tweens).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } s) s.OnComplete += callback;
        return this;
    }

    /// <summary>Called after each update with the tween's current value (the first component for vector tweens).</summary>
    public TweenHandle OnUpdate(Action<float> callback)
    {
        if (Live is { } s) s.OnUpdateFloat += callback;
        return this;
    }

    public TweenHandle OnUpdate(Action<Vector3> callback)
    {
        if (Live is { } s) s.OnUpdateVector += callback;
        return this;
    }

    public void Cancel() => Tween.Cancel(Id);
    public void Pause() { if (Live is { } s) s.Paused = true; }
    public void Resume() { if (Live is { } s) s.Paused = false; }

    public override string ToString() => $"tween {Id}";
}
