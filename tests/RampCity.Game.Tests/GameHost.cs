using RampCity.Engine;

namespace RampCity.Game.Tests;

/// <summary>
/// A headless host with the game's statics reset and its scenes registered. By default it also stands in for
/// what the boot scene leaves behind in a real run — the persistent advert facade — so that a test can load
/// the menu or the city directly without the instance check sending it back through "Init". Tests of that
/// check pass <c>bootServices: false</c>.
/// </summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }

    public GameHost(ISettingsBackend? settings = null, int seed = 12345, bool bootServices = true)
    {
        Host = new HeadlessHost(settings, seed);
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        if (bootServices)
            new GameObject("WebsiteAdsManager").AddComponent<WebsiteAdsManager>(f => f.enableLogOnBuild = true);
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000) => Host.StepUntil(condition, maxFrames);

    public void Dispose() => Host.Dispose();
}
