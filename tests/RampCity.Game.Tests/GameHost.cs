using RampCity.Engine;

namespace RampCity.Game.Tests;

/// <summary>A headless host with the game's statics reset and its scenes registered.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }

    public GameHost(ISettingsBackend? settings = null, int seed = 12345)
    {
        Host = new HeadlessHost(settings, seed);
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000) => Host.StepUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
