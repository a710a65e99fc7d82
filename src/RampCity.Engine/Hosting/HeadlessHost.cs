namespace RampCity.Engine;

/// <summary>
/// Runs the frame loop with no window: tests, benchmarks and soak runs. Each frame advances a fake real-time
/// clock by <see cref="FrameDelta"/>. Creating a host resets the whole engine world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float FrameDelta { get; set; } = 1f / 60f;

    public HeadlessHost(ISettingsBackend? settings = null, int seed = 12345)
    {
        EngineLoop.Reset();
        Log.ClearCapture();
        Log.Enabled = true;
        Log.Sink = null;
        SettingsStore.Use(settings ?? new MemorySettingsBackend());
        Rand.Seed(seed);
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Tick(FrameDelta);
    }

    public void Step(int frames, float delta)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Tick(delta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameDelta));
        Step(frames);
    }

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Tick(FrameDelta);
        }
        return condition();
    }

    public void LoadScene(string name) => Scenes.LoadImmediate(name);

    public void Dispose()
    {
        SettingsStore.Flush();
    }
}
