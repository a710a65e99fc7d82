/*
 * Stands in for the advertising service and its adverts, so that tests decide when and how each
 * request is answered. A load passes through Answer, which creates a FakeAd, records it in Ads and
 * hands it to the caller, or keeps the whole delivery for ReleaseLoads. Tests then fetch the
 * advert with LastAd and drive it to an outcome, which raises the events the game code listens to.
 * Everything runs synchronously on the caller's stack.
 */
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

/// <summary>
/// An advertising service the test drives: initialisation answers at once with <see cref="InitStatus"/> (or is
/// held until <see cref="FinishInit"/>), loads answer at once with a fresh advert unless <see cref="Fill"/> is
/// off or loads are held; the adverts can be completed, closed early or made to fail.
/// </summary>
sealed class FakeAdsSdk : IAdsSdk
{
    /// <summary>
    /// Null makes initialisation answer without a status.
    /// </summary>
    public AdsInitStatus? InitStatus = new("fake ready");
    public bool HoldInit;
    public bool Fill = true;
    public bool HoldLoads;
    public AdError LoadError = new(3, "No fill.");

    public int InitializeCalls;
    public int AppOpenLoads;
    public int RewardedLoads;
    public IReadOnlyList<string>? TestDevices;
    public readonly List<FakeAd> Ads = new();
    readonly List<Action> heldLoads = new();
    Action<AdsInitStatus?>? heldInit;

    public event Action<AppState>? AppStateChanged;

    public void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);
    public int AppStateListeners => AppStateChanged?.GetInvocationList().Length ?? 0;

    public void Initialize(Action<AdsInitStatus?> completed)
    {
        InitializeCalls++;
        // The call is counted before it is held. One callback is kept, so a second held call
        // replaces the first.
        if (HoldInit) { heldInit = completed; return; }
        completed(InitStatus);
    }

    public void FinishInit(AdsInitStatus? status)
    {
        var c = heldInit;
        // Cleared before the callback runs, so an Initialize made from inside it can be held anew
        // and a second FinishInit does nothing.
        heldInit = null;
        c?.Invoke(status);
    }

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDevices = testDeviceIds;

    public void LoadAppOpenAd(string unitId, AdRequest request, Action<IAppOpenAd?, AdError?> loaded)
    {
        AppOpenLoads++;
        // The caller gets either an advert or an error, never both.
        Answer(unitId, ad => loaded(ad, ad == null ? LoadError : null));
    }

    public void LoadRewardedAd(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> loaded)
    {
        RewardedLoads++;
        Answer(unitId, ad => loaded(ad, ad == null ? LoadError : null));
    }

    void Answer(string unitId, Action<FakeAd?> loaded)
    {
        void Deliver()
        {
            // Fill is read at delivery, not at the request: a held load released after Fill was
            // switched off fails.
            if (!Fill) { loaded(null); return; }
            var ad = new FakeAd(unitId);
            // Recorded before the callback, so LastAd already finds the advert while the callback
            // runs.
            Ads.Add(ad);
            loaded(ad);
        }
        if (HoldLoads) heldLoads.Add(Deliver); else Deliver();
    }

    public void ReleaseLoads()
    {
        // Works on a copy, because a callback may request another load; with HoldLoads still on,
        // that one joins the emptied list and waits for the next release.
        var all = heldLoads.ToArray();
        heldLoads.Clear();
        foreach (var a in all) a();
    }

    public FakeAd? LastAd(string unitId)
    {
        // Searches from the end, so the newest advert of that unit wins; null when none was
        // delivered.
        for (int i = Ads.Count - 1; i >= 0; i--) if (Ads[i].UnitId == unitId) return Ads[i];
        return null;
    }
}

sealed class FakeAd : IAppOpenAd, IRewardedAd
{
    public FakeAd(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public bool FailOnShow;
    public int ShowCount;
    public bool Destroyed;
    public bool IsOnScreen { get; private set; }
    Action<AdReward>? earned;

    public string ResponseDescription => "fake response " + UnitId;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    /// <summary>
    /// An advert is good for one show; a used one stays unavailable even if its owner keeps the
    /// reference.
    /// </summary>
    public bool CanShowAd() => ShowCount == 0 && !Destroyed;

    public void Show() => Show(null);

    public void Show(Action<AdReward>? earnedReward)
    {
        // Counted before the failure check, so an advert that failed to show is used up as well.
        ShowCount++;
        if (FailOnShow) { FailedToShow?.Invoke(new AdError(5, "fake show failure")); return; }
        earned = earnedReward;
        IsOnScreen = true;
        Opened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(1, "EUR"));
    }

    /// <summary>The player watched to the end: the reward, then the close.</summary>
    public void Complete()
    {
        // An app open advert has no reward callback, so completing it amounts to closing it.
        earned?.Invoke(new AdReward("coins", 10));
        Close();
    }

    /// <summary>The player closed it (before the reward when <see cref="Complete"/> was not called).</summary>
    public void Close()
    {
        IsOnScreen = false;
        Closed?.Invoke();
    }

    public void Destroy() => Destroyed = true;
}
