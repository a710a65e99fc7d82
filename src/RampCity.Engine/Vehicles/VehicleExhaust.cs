namespace RampCity.Engine;

/// <summary>
/// An exhaust outlet on a car: the car writes how hard the engine works and whether a flame shoots out;
/// the particle and sound layers read <see cref="SmokeRate"/> and <see cref="FlameVisible"/>. The game adds
/// its own rules (which cars have flames, when the flame sound is silent).
/// </summary>
public sealed class VehicleExhaust : Script
{
    public float MinimumSmokeRate = 5f;
    public float MaximumSmokeRate = 40f;
    /// <summary>How long one flame burst shows, seconds.</summary>
    public float FlameDuration = 0.12f;

    float load;
    float flameLeft;

    /// <summary>0 (idle) .. 1 (full throttle at high revs).</summary>
    public float EngineLoad
    {
        get => load;
        set => load = Mathx.Clamp01(Mathx.Finite(value));
    }

    public bool EngineRunning { get; set; } = true;

    /// <summary>Smoke particles per second now.</summary>
    public float SmokeRate => EngineRunning ? Mathx.Lerp(MinimumSmokeRate, MaximumSmokeRate, load) : 0f;

    public bool FlameVisible => flameLeft > 0f;

    /// <summary>Raised on each flame burst (the game plays its pop there).</summary>
    public event Action<VehicleExhaust>? Flamed;

    /// <summary>Shoots one flame burst (a gear change under load, the rev limiter).</summary>
    public void Flame()
    {
        if (!EngineRunning) return;
        flameLeft = FlameDuration;
        Flamed?.Invoke(this);
    }

    protected override void OnFrame()
    {
        if (flameLeft > 0f) flameLeft -= Time.DeltaTime;
    }
}
