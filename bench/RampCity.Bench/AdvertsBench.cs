using RampCity.Engine;
using RampCity.Game;
using RampCity.Game.Services;

namespace RampCity.Bench;

/// <summary>
/// The advert side's per-frame cost in a booted run: the menu with the hub refreshing rewarded buttons, then
/// the simulated rewarded advert on screen (countdown and animated trailer), each measured over 1000 frames.
/// </summary>
static class AdvertsBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        SettingsStore.SetText(SimulatedConsentService.StatusKey, nameof(ConsentStatus.Obtained));
        SettingsStore.SetText(SimulatedConsentService.ChoiceKey, SimulatedConsentService.Granted);
        DevLaunch.SceneAfterInit = AdsTestScene.Name;
        Scenes.LoadImmediate(GameScenes.Init);
        host.StepSeconds(1.5f);
        if (MobileAdsManager.Instance?.rewardedAd == null) { Console.Error.WriteLine("adverts: no rewarded advert loaded"); return 1; }

        Measure("menu, hub refreshing its button", host);
        MyAdsManager.Instance!.CallRewardedAds();
        host.Step(2);
        if (((SimulatedAdsSdk)AdsServices.Sdk).Showing == null) { Console.Error.WriteLine("adverts: the rewarded advert did not show"); return 1; }
        Measure("rewarded advert on screen", host, frames: 240);
        return 0;
    }

    static void Measure(string what, HeadlessHost host, int frames = 1000)
    {
        host.Step(30); // warm up
        Console.WriteLine($"adverts: {what}, {frames} frames");
        Console.WriteLine("  " + FrameTiming.Tick(frames));
    }
}
