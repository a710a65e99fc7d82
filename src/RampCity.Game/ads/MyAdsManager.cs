using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The advert hub every screen talks to. It forwards rewarded requests through the facade and routes their
/// outcome back to the scene controller that is alive, the menu's before the city's; every few frames it
/// makes the current scene's rewarded-video buttons follow whether the advert layer holds an advert. Made in
/// "Init" and kept for the run; a newer copy replaces the older.
/// </summary>
public sealed class MyAdsManager : Script
{
    public static MyAdsManager? Instance;

    /// <summary>Screens offer their rewarded videos only while this is set (scene value; nothing writes it).</summary>
    public bool isReadyRewardedAds_Mobile;
    public bool isReadyInterstitialAds_Mobile;
    /// <summary>The current scene's rewarded-video buttons; each scene controller puts its own here.</summary>
    public Button?[] rewardedAdsButtons = Array.Empty<Button?>();
    public MainMenuController? mainMenuCont;
    public CitySceneManager? citySceneMan;
    /// <summary>Frames between two updates of the buttons (values below 1 count as 1).</summary>
    public int updateInterval = 3;

    bool subscribed;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreated()
    {
        if (Instance.Alive() && Instance != this) Objects.Destroy(Instance!.GameObject);
        Instance = this;
        Objects.KeepAcrossLoads(GameObject);
        Log.Enabled = false;
        // The desktop build is the phone build: the on-screen controls drive the car (the keyboard presses them).
        VehicleSettings.Instance.ControllerType = VehicleControllerType.Mobile;
        Scenes.Loaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (subscribed) Scenes.Loaded -= OnSceneLoaded;
        if (Instance == this) Instance = null;
    }

    void OnSceneLoaded(SceneInfo scene)
    {
        if (scene.BuildIndex == GameScenes.GarageIndex) mainMenuCont = Objects.FindFirst<MainMenuController>();
        else if (scene.BuildIndex == GameScenes.CityIndex) citySceneMan = Objects.FindFirst<CitySceneManager>();
    }

    /// <summary>
    /// Asks for a rewarded video. The outcome comes back through the scene controller's
    /// <c>RewardedAdsCompleted</c> or <c>RewardedAdsSkipped</c> (at once, before this returns, when no video
    /// can be shown), or not at all when the player closes the video early.
    /// </summary>
    public void CallRewardedAds()
    {
        var facade = WebsiteAdsManager.Instance;
        if (!facade.Alive())
        {
            Log.Warning("[ads] no advert facade in this run; the rewarded request is skipped");
            RewardedAdSkippedHandler();
            return;
        }
        facade!.OnRewardSuccessfulEvent?.RemoveAllListeners();
        facade.OnRewardFailedEvent?.RemoveAllListeners();
        facade.OnRewardSuccessfulEvent?.AddListener(RewardedAdCompletedHandler);
        facade.OnRewardFailedEvent?.AddListener(RewardedAdSkippedHandler);
        facade.CallRewardedAds();
    }

    /// <summary>Asks for an interstitial. The advert layer never holds one, so nothing happens.</summary>
    public void CallInterstitialAds_Mobile()
    {
        var layer = MobileAdsManager.Instance;
        if (layer.Alive() && layer!.interstitialAd != null && WebsiteAdsManager.Instance.Alive())
            WebsiteAdsManager.Instance!.CallInterstitialAds();
    }

    public void RewardedAdCompletedHandler()
    {
        Log.Info("Rewarded ad has completed. The user should be rewarded now.");
        if (mainMenuCont.Alive()) mainMenuCont!.RewardedAdsCompleted();
        if (citySceneMan.Alive())
        {
            Log.Info("Rewarded Got Here ");
            citySceneMan!.RewardedAdsCompleted();
        }
    }

    public void RewardedAdSkippedHandler()
    {
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");
        if (mainMenuCont.Alive()) mainMenuCont!.RewardedAdsSkipped();
        if (citySceneMan.Alive()) citySceneMan!.RewardedAdsSkipped();
    }

    public void InterstitialAdCompletedHandler()
    {
        Log.Info("Interstitial ad has been closed.");
        if (mainMenuCont.Alive()) mainMenuCont!.InterstitialAdsCompleted_Closed();
        if (citySceneMan.Alive()) citySceneMan!.InterstitialAdsCompleted_Closed();
    }

    protected override void OnFrame()
    {
        int every = updateInterval < 1 ? 1 : updateInterval;
        if (Time.FrameCount % every != 0) return;
        var layer = MobileAdsManager.Instance;
        bool held = layer.Alive() && layer!.rewardedAd != null;
        var buttons = rewardedAdsButtons;
        if (buttons == null) return;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.Alive()) b!.Interactable = held;
        }
    }
}
