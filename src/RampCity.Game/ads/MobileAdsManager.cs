using System.Collections;
using System.Globalization;
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game;

/// <summary>
/// The advert layer, the only part that talks to the advertising service. It asks for consent first and
/// starts the service only once consent allows adverts; then it keeps an app-open and a rewarded advert
/// loaded. The app-open advert shows 2 s of game time after the menu first loads and at returns to the
/// foreground from the third on; the rewarded advert shows when the hub asks, or the not-ready warning blinks.
/// Outcomes leave through four events that reach the facade. First copy wins; kept for the run.
/// </summary>
public sealed class MobileAdsManager : Script
{
    public const string DeveloperTestDevice = "RAMPCITY-DEV-0001";

    public static MobileAdsManager? Instance;
    /// <summary>Not started (null), starting (false) or initialised with the first loads requested (true).</summary>
    public static bool? _isInitialized;
    public static List<string> TestDeviceIds = new() { "SIMULATOR", DeveloperTestDevice };

    public bool isInTestMode;
    /// <summary>Advert-unit identifiers per platform; element 1 is used.</summary>
    public AdIDManager[] adIDManager = Array.Empty<AdIDManager>();

    public AdEvent OnRewardedCompleted = new();
    public AdEvent OnRewardedFailed = new();
    /// <summary>Never raised: no interstitial is ever shown.</summary>
    public AdEvent OnInterstitialStarted = new();
    public AdEvent OnInterstitialClosed = new();
    /// <summary>Raised just before a rewarded advert shows.</summary>
    public AdEvent OnRewardedStarted = new();

    /// <summary>Stays empty: the layer loads no interstitial.</summary>
    public IFullScreenAd? interstitialAd;
    /// <summary>The last loaded rewarded advert; kept (destroyed, not cleared) until a newer load replaces it.</summary>
    public IRewardedAd? rewardedAd;
    public IAppOpenAd? _appOpenAd;
    public bool isShowingAppOpen;
    public int appOpenSeenCount;
    public int AppOpensToCheckBeforeShowingAppOpenAd = 3;
    /// <summary>Seconds of game time between the first menu load and the app-open advert.</summary>
    public float DelayShowAppOpenAd = 2f;
    public bool isFirstLoad;
    /// <summary>The not-ready warning.</summary>
    public CanvasGroup? rewardedNotReadyCanvas;
    public bool isTweening;

    IAdsSdk? sdk;
    bool bound;

    internal static void ResetStatics()
    {
        Instance = null;
        _isInitialized = null;
        TestDeviceIds = new() { "SIMULATOR", DeveloperTestDevice };
    }

    protected override void OnCreated()
    {
        if (Instance.Alive() && Instance != this)
        {
            Objects.Destroy(GameObject);
            return;
        }
        Instance = this;
        Objects.KeepAcrossLoads(GameObject);
        sdk = AdsServices.Sdk;
        Scenes.Loaded += OnSceneLoaded;
        sdk.AppStateChanged += OnAppStateChanged;
    }

    // The outgoing events reach the facade that is live when they are raised: after a second "Init" the
    // facade is a new one, and this layer (the first copy) must reach it, not the destroyed old one.
    protected override void OnEnabled()
    {
        if (bound) return;
        bound = true;
        OnRewardedCompleted.AddListener(ToFacadeRewardSuccess);
        OnRewardedFailed.AddListener(ToFacadeRewardFailed);
        OnInterstitialStarted.AddListener(ToFacadeInterstitialStarted);
        OnInterstitialClosed.AddListener(ToFacadeInterstitialClosed);
    }

    protected override void OnDisabled()
    {
        if (!bound) return;
        bound = false;
        OnRewardedCompleted.RemoveListener(ToFacadeRewardSuccess);
        OnRewardedFailed.RemoveListener(ToFacadeRewardFailed);
        OnInterstitialStarted.RemoveListener(ToFacadeInterstitialStarted);
        OnInterstitialClosed.RemoveListener(ToFacadeInterstitialClosed);
    }

    static WebsiteAdsManager? Facade => WebsiteAdsManager.Instance.Alive() ? WebsiteAdsManager.Instance : null;

    static void ToFacadeRewardSuccess() => Facade?.RewardedAdsSuccess();
    static void ToFacadeRewardFailed() => Facade?.RewardedAdsFailed();
    static void ToFacadeInterstitialStarted() => Facade?.InterstitialStarted();
    static void ToFacadeInterstitialClosed() => Facade?.InterstitialClosed();
    static void Pause(bool pause) => Facade?.AdsPause(pause);

    protected override void OnFirstFrame()
    {
        if (Instance != this || sdk == null) return;
        if (isInTestMode) sdk.SetRequestConfiguration(TestDeviceIds);
        if (AdsServices.Consent.CanRequestAds) InitializeSdk();
        AdsConsentController.ConsentData(OnConsentGathered);
    }

    void OnConsentGathered(string? error)
    {
        if (!this.Alive()) return;
        if (error != null) Log.Error("Failed to gather data: " + error);
        else Log.Info("Ads consent updated: " + AdsServices.Consent.Status);
        if (AdsServices.Consent.CanRequestAds) InitializeSdk();
    }

    void InitializeSdk()
    {
        if (_isInitialized.HasValue || sdk == null) return;
        _isInitialized = false;
        sdk.Initialize(status =>
        {
            if (!this.Alive()) return;
            if (status == null) { _isInitialized = null; return; }
            LoadAdverts();
        });
    }

    void LoadAdverts()
    {
        _isInitialized = true;
        LoadAppOpenAd();
        // No interstitial is loaded, and nothing is raised for it here: a "closed" at start-up would resume
        // time and audio whenever initialisation happens to finish, under the city's pause menu too.
        LoadRewardedAd();
        Log.Info("@@@ Ads Are Loaded @@@");
    }

    bool TryUnitIds(out AdIDManager ids)
    {
        if (adIDManager != null && adIDManager.Length > 1 && adIDManager[1] != null) { ids = adIDManager[1]; return true; }
        Log.Error("[ads] the advert layer has no advert-unit identifiers in its second record; nothing is loaded");
        ids = null!;
        return false;
    }

    // ---- app-open advert ----

    public void LoadAppOpenAd()
    {
        if (_appOpenAd != null)
        {
            _appOpenAd.Destroy();
            _appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        if (sdk == null || !TryUnitIds(out var ids)) return;
        sdk.LoadAppOpenAd(ids.appOpenAdID, new AdRequest(), (ad, error) =>
        {
            if (!this.Alive()) { ad?.Destroy(); return; }
            if (ad == null || error != null)
            {
                Log.Error("app open ad failed to load an ad with error : " + (error?.ToString() ?? "no advert"));
                return;
            }
            Log.Info("App open ad loaded with response : " + ad.ResponseDescription);
            _appOpenAd = ad;
            ad.Opened += () =>
            {
                isShowingAppOpen = true;
                Pause(true);
            };
            ad.Closed += AppOpenEnded;
            ad.FailedToShow += _ => AppOpenEnded();
        });
    }

    void AppOpenEnded()
    {
        isShowingAppOpen = false;
        Pause(false);
        if (this.Alive()) LoadAppOpenAd();
    }

    public void ShowAppOpenAd()
    {
        if (_appOpenAd == null || !_appOpenAd.CanShowAd())
        {
            Log.Error("App open ad is not ready yet.");
            return;
        }
        Log.Info("Showing app open ad.");
        _appOpenAd.Show();
    }

    void OnSceneLoaded(SceneInfo scene)
    {
        if (scene.BuildIndex != GameScenes.GarageIndex || isFirstLoad) return;
        StartRoutine(ShowAppOpenAfterFirstMenuLoad());
        isFirstLoad = true;
    }

    IEnumerator ShowAppOpenAfterFirstMenuLoad()
    {
        yield return Wait.Seconds(DelayShowAppOpenAd);
        if (_isInitialized == true) ShowAppOpenAd();
        else Log.Info("AppOpen: Init henüz bitmedi, gösterilmeyecek.");
    }

    void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state != AppState.Foreground) return;
        appOpenSeenCount++;
        if (_isInitialized == true && !isShowingAppOpen && appOpenSeenCount >= AppOpensToCheckBeforeShowingAppOpenAd &&
            _appOpenAd != null && _appOpenAd.CanShowAd())
        {
            isShowingAppOpen = true;
            _appOpenAd.Show();
        }
    }

    // ---- rewarded advert ----

    public void LoadRewardedAd()
    {
        rewardedAd?.Destroy();
        if (sdk == null || !TryUnitIds(out var ids)) return;
        sdk.LoadRewardedAd(ids.rewardedID, new AdRequest(), (ad, error) =>
        {
            if (!this.Alive()) { ad?.Destroy(); return; }
            if (error != null || ad == null)
            {
                Log.Error("Rewarded ad failed to load: " + (error?.Message ?? "no advert"));
                return;
            }
            rewardedAd = ad;
            Log.Info("Rewarded ad loaded");
            ad.Opened += () => Pause(true);
            ad.Closed += () =>
            {
                Pause(false);
                if (this.Alive()) LoadRewardedAd();
            };
            ad.FailedToShow += e =>
            {
                Pause(false);
                Log.Error("Rewarded show fail: " + e.Message);
                OnRewardedFailed.Invoke();
                if (this.Alive()) LoadRewardedAd();
            };
        });
    }

    /// <summary>Shows the held rewarded advert, or blinks the not-ready warning and reports failure at once.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            OnRewardedStarted.Invoke();
            rewardedAd.Show(reward =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "User earned reward: {0}", reward.Amount));
                OnRewardedCompleted.Invoke();
            });
            return;
        }
        Log.Info("Rewarded not ready.");
        if (rewardedNotReadyCanvas.Alive() && !isTweening) StartRoutine(BlinkNotReady());
        OnRewardedFailed.Invoke();
        // A new advert is asked for only where the service runs, which is only once consent allowed adverts.
        if (_isInitialized == true) LoadRewardedAd();
    }

    IEnumerator BlinkNotReady()
    {
        isTweening = true;
        var group = rewardedNotReadyCanvas!;
        var warning = group.GameObject;
        group.Alpha = 1f;
        yield return Wait.RealSeconds(0.1f);
        for (int i = 0; i < 5; i++)
        {
            if (!warning.Alive()) { isTweening = false; yield break; }
            warning.SetActive(i % 2 == 1);
            yield return Wait.RealSeconds(0.1f);
        }
        if (!group.Alive()) { isTweening = false; yield break; }
        warning.SetActive(true);
        // The fade runs here rather than as a tween: screens cancel every tween when they leave, and a
        // cancelled fade would leave the warning on screen (this object persists) and block every later blink.
        yield return Wait.Seconds(NotReadyFadeDelay);
        float from = group.Alpha, t = 0f;
        while (t < NotReadyFadeSeconds && group.Alive())
        {
            t += Time.DeltaTime;
            group.Alpha = Mathx.Lerp(from, 0f, t / NotReadyFadeSeconds);
            if (t < NotReadyFadeSeconds) yield return null;
        }
        isTweening = false;
    }

    public const float NotReadyFadeDelay = 1f;
    public const float NotReadyFadeSeconds = 0.3f;

    // ---- interstitials ----

    public void ShowInterstitialAd()
    {
        Log.Info("<color=red><b> Ads Info: </b></color><color=green><b> Interstitial Ads Called</b></color>");
        OnInterstitialClosed.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        Scenes.Loaded -= OnSceneLoaded;
        if (sdk != null) sdk.AppStateChanged -= OnAppStateChanged;
        rewardedAd?.Destroy();
        _appOpenAd?.Destroy();
        _appOpenAd = null;
    }
}
