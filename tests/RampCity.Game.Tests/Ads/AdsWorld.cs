using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

/// <summary>
/// A headless run with the fake advertising and consent services in place and stand-in scene controllers
/// in "Garage" and "demo scene" that record what the hub calls on them, in order, in <see cref="Calls"/>.
/// The terms question counts as answered, so "Init" goes straight on to "Garage".
/// </summary>
sealed class AdsWorld : IDisposable
{
    public const string WatchButton = "watchVideoButton";

    public static readonly List<string> Calls = new();

    public GameHost Game { get; }
    public FakeAdsSdk Sdk { get; } = new();
    public FakeConsentService Consent { get; } = new() { CanRequestAds = true, Status = ConsentStatus.NotRequired };

    public AdsWorld()
    {
        Game = new GameHost();
        Calls.Clear();
        AdsServices.Sdk = Sdk;
        AdsServices.Consent = Consent;
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        Scenes.Register(GameScenes.GarageIndex, GameScenes.Garage, BuildMenu);
        Scenes.Register(GameScenes.CityIndex, GameScenes.City, BuildCity);
    }

    public MyAdsManager Hub => MyAdsManager.Instance!;
    public WebsiteAdsManager Facade => WebsiteAdsManager.Instance!;
    public MobileAdsManager Layer => MobileAdsManager.Instance!;

    /// <summary>Starts in "Init" and steps until the menu has run its first frame.</summary>
    public AdsWorld Boot()
    {
        Game.Host.LoadScene(GameScenes.Init);
        Assert.True(Game.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 30), "the boot scene did not go on to the menu");
        Game.Step();
        return this;
    }

    /// <summary>Loads a scene and steps until it is active and has run a frame.</summary>
    public void Enter(string scene)
    {
        Scenes.Load(scene);
        Assert.True(Game.StepUntil(() => Scenes.ActiveName == scene && !Scenes.IsLoading, 60), $"'{scene}' did not load");
        Game.Step();
    }

    public Button WatchVideoButton => Objects.Find(WatchButton)!.GetComponent<Button>()!;

    static void BuildMenu()
    {
        new GameObject("Main Camera") { Tag = "MainCamera" };
        new GameObject("MainMenuController").AddComponent<RecordingMenu>();
        var canvas = UiBuild.Canvas("MenuCanvas");
        UiBuild.Button(canvas.Transform, WatchButton, "Watch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
    }

    static void BuildCity()
    {
        new GameObject("Main Camera") { Tag = "MainCamera" };
        new GameObject("CitySceneManager").AddComponent<RecordingCity>();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>The menu controller as the hub sees it: it registers its rewarded button when it starts and records the hub's calls.</summary>
class RecordingMenu : MainMenuController
{
    protected override void OnFirstFrame()
    {
        var button = Objects.Find(AdsWorld.WatchButton)?.GetComponent<Button>();
        if (MyAdsManager.Instance.Alive() && button != null) MyAdsManager.Instance!.rewardedAdsButtons = new Button?[] { button };
    }

    public override void RewardedAdsCompleted() => AdsWorld.Calls.Add("menu completed");
    public override void RewardedAdsSkipped() => AdsWorld.Calls.Add("menu skipped");
    public override void InterstitialAdsCompleted_Closed() => AdsWorld.Calls.Add("menu interstitial closed");
}

class RecordingCity : CitySceneManager
{
    public override void RewardedAdsCompleted() => AdsWorld.Calls.Add("city completed");
    public override void RewardedAdsSkipped() => AdsWorld.Calls.Add("city skipped");
    public override void InterstitialAdsCompleted_Closed() => AdsWorld.Calls.Add("city interstitial closed");
}
