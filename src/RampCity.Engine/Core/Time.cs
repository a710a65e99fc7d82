namespace RampCity.Engine;

/// <summary>
/// Frame and physics-step time. Inside a physics step <see cref="DeltaTime"/> reads the fixed step,
/// so code that integrates with it behaves the same whichever hook it runs in.
/// </summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    static float timeScale = 1f;
    static float fixedDeltaTime = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;
    /// <summary>Scaled seconds of the current frame, whatever phase reads it.</summary>
    public static float FrameDeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start (at the beginning of this frame).</summary>
    public static float TimeSinceStart { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    /// <summary>Scaled time of the latest physics step.</summary>
    public static float FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Largest scaled time one frame may hand to the physics steps (bounds the catch-up after a long frame).</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : DefaultFixedDeltaTime;
    }

    /// <summary>0 stops physics steps and scaled waits; 1 is real time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? MathF.Min(value, 100f) : 0f;
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        timeScale = 1f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = FixedTime = 0f;
        FrameCount = 0;
        InPhysicsStep = false;
        TargetFrameRate = 60;
        MaximumDeltaTime = 0.1f;
    }
}
