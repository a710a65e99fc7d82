using System.Collections;
using RampCity.Engine;

namespace RampCity.Game;

// The city's advert requests and the three callbacks through which the advert hub reports back, with the
// guard that pays a result's prize once whatever is tapped.
public partial class CitySceneManager
{
    /// <summary>Pending rewarded-video purposes: doubled prize, coin group, challenge extra time.</summary>
    public bool watchAdsAndDoubleFromRace, watchAdsAndEarnCoinGroup, isExtraTimeRewardedAdsCalled;
    /// <summary>The challenge extra-time offer (shown by the race results) and its draining bar.</summary>
    public GameObject? watchAdsGainExtraTimeGO;
    public Image? watchAdsTimerSlider;

    public const string CoinGroupRewardLog = "Rewarded Got Here Too";

    /// <summary>A rewarded video paid: every pending purpose is granted (doubled prize, coin group, extra time).</summary>
    public virtual void RewardedAdsCompleted()
    {
        if (watchAdsAndDoubleFromRace)
        {
            watchAdsAndDoubleFromRace = false;
            earnDouble = true;
            ContinueFlow();
        }
        if (watchAdsAndEarnCoinGroup)
        {
            watchAdsAndEarnCoinGroup = false;
            Log.Info(CoinGroupRewardLog);
            addCash(watchEarnFromCoinGroupAmount);
            Hide(watchAdsCoinGroupObject);
        }
        if (isExtraTimeRewardedAdsCalled)
        {
            isExtraTimeRewardedAdsCalled = false;
            StartChallengeExtraTime();
        }
    }

    /// <summary>No video could be shown or it failed: the prize is paid single, the coin group pays nothing, the challenge is lost.</summary>
    public virtual void RewardedAdsSkipped()
    {
        if (watchAdsAndDoubleFromRace)
        {
            watchAdsAndDoubleFromRace = false;
            earnDouble = false;
            ContinueFlow();
        }
        if (watchAdsAndEarnCoinGroup) watchAdsAndEarnCoinGroup = false;
        if (isExtraTimeRewardedAdsCalled)
        {
            isExtraTimeRewardedAdsCalled = false;
            BringChallengeFailedScreen();
        }
    }

    /// <summary>An interstitial closed (none is ever shown): time and audio as the pause menu wants them.</summary>
    public virtual void InterstitialAdsCompleted_Closed()
    {
        if (!isGamePaused)
        {
            Time.TimeScale = 1f;
            AudioListener.Paused = false;
            AudioListener.Volume = 1f;
        }
        else
        {
            AudioListener.Paused = true;
            AudioListener.Volume = 0f;
            Time.TimeScale = 0f;
        }
    }

    /// <summary>The race results' extra 20 s of a challenge (their routine, started on this object).</summary>
    partial void StartChallengeExtraTime();

    /// <summary>The race results' lose screen after a skipped extra-time video.</summary>
    partial void BringChallengeFailedScreen();

    /// <summary>Start-up step 17: the hub keeps the city's video buttons interactable only while it holds a video.</summary>
    partial void HandRewardedAdsButtonsToHub()
    {
        var hub = MyAdsManager.Instance;
        if (hub.Alive()) hub!.rewardedAdsButtons = rewardedAdsButtons;
    }

    // ---- requests ----

    /// <summary>Asks the hub for a rewarded video; without a hub the request counts as skipped.</summary>
    void RequestRewarded()
    {
        var hub = MyAdsManager.Instance;
        if (hub.Alive()) { hub!.CallRewardedAds(); return; }
        Log.Warning("[city] no advert hub in this run; the rewarded request is skipped");
        RewardedAdsSkipped();
    }

    static void RequestInterstitial()
    {
        var hub = MyAdsManager.Instance;
        if (hub.Alive()) hub!.CallInterstitialAds_Mobile();
    }

    // ---- the result screens: one payment ----

    /// <summary>
    /// The first tap on a result-screen button locks all of them and takes them off the hub's rewarded list
    /// (the hub would make the video button interactable again), so a prize cannot be asked for twice.
    /// </summary>
    void LockResultScreenButtons()
    {
        foreach (var b in resultScreenButtons)
            if (b.Alive()) b!.Interactable = false;
        rewardedAdsButtons = WithoutResultButtons(rewardedAdsButtons);
        var hub = MyAdsManager.Instance;
        if (hub.Alive()) hub!.rewardedAdsButtons = WithoutResultButtons(hub!.rewardedAdsButtons);
    }

    Button?[] WithoutResultButtons(Button?[]? list)
    {
        if (list == null) return Array.Empty<Button?>();
        var kept = new List<Button?>(list.Length);
        foreach (var b in list)
            if (Array.IndexOf(resultScreenButtons, b) < 0) kept.Add(b);
        return kept.Count == list.Length ? list : kept.ToArray();
    }

    /// <summary>
    /// A doubled-prize video that closes before its reward reports nothing. Once it is off the screen with the
    /// request still pending and nothing paid, the plain continue button comes back so the single prize can
    /// still be taken.
    /// </summary>
    IEnumerator ReopenContinueAfterUnpaidVideo()
    {
        // The advert opens within a frame or two: wait for its pause (or for the request to settle).
        for (int i = 0; i < 10 && watchAdsAndDoubleFromRace && !AdvertOnScreen; i++) yield return null;
        while (watchAdsAndDoubleFromRace && AdvertOnScreen) yield return null;
        if (!watchAdsAndDoubleFromRace || IsPrizePaid || IsLeaving) yield break;
        foreach (var b in resultScreenButtons)
            if (b.Alive() && b!.Name == CityButtonNames.continueButton) b.Interactable = true;
    }

    /// <summary>A full-screen advert holds the game: time stopped without the pause menu.</summary>
    static bool AdvertOnScreen => Time.TimeScale == 0f && !isGamePaused;
}
