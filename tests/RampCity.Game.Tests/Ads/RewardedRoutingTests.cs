/*
 * Follows a rewarded request from the hub through the layer to its outcome, and checks which
 * screen controller hears it and whether the game runs again afterwards. AdsWorld supplies
 * recording controllers that write to the static AdsWorld.Calls, whose order shows who was told
 * first. Because that list keeps growing, tests clear it between phases. The later tests cover
 * interstitials, a late start-up and the buttons that follow the held advert.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.Ads;

public class RewardedRoutingTests
{
    /// <summary>
    /// Paused and Running each demand time scale, audio pause and volume together, so a state
    /// changed halfway satisfies neither.
    /// </summary>
    static bool Paused => Time.TimeScale == 0f && AudioListener.Paused && AudioListener.Volume == 0f;
    static bool Running => Time.TimeScale == 1f && !AudioListener.Paused && AudioListener.Volume == 1f;

    [Fact]
    public void No_advert_skips_before_the_request_returns_and_leaves_the_game_running()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        Time.TimeScale = 0f; // e.g. requested from a paused screen
        AudioListener.Paused = true;

        w.Hub.CallRewardedAds();

        // No frame has been stepped: the skip must arrive before CallRewardedAds returns.
        Assert.Equal(new[] { "menu skipped" }, AdsWorld.Calls);
        // The outcome resumes the game even though it was already paused before the request.
        Assert.True(Running);
        Assert.Equal(1, Log.Count(LogLevel.Info, "Rewarded not ready."));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Rewarded ad was skipped. The user should NOT be rewarded."));
    }

    [Fact]
    public void A_paid_video_pauses_while_it_shows_then_pays_once_and_loads_the_next()
    {
        using var w = new AdsWorld();
        w.Boot();
        var ad = w.Sdk.LastAd("sim-rewarded")!;
        int loads = w.Sdk.RewardedLoads;

        w.Hub.CallRewardedAds();
        Assert.True(Paused);
        w.Hub.CallRewardedAds(); // a second request while it shows: that advert is used, so this one is skipped
        Assert.Equal(new[] { "menu skipped" }, AdsWorld.Calls);
        // The overlapping request must not have added listeners; a second entry would handle one
        // outcome twice.
        Assert.Equal(1, w.Facade.OnRewardSuccessfulEvent!.Count);
        Assert.Equal(1, w.Facade.OnRewardFailedEvent!.Count);
        AdsWorld.Calls.Clear();
        Time.TimeScale = 0f; // the skip resumed; the advert is still on screen
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;

        ad.Complete();

        Assert.Equal(new[] { "menu completed" }, AdsWorld.Calls);
        Assert.True(Running);
        Assert.True(ad.Destroyed);
        // The used advert is destroyed and a new one requested, so the next tap can find one
        // ready.
        Assert.True(w.Sdk.RewardedLoads > loads);
        Assert.Contains(Log.Captured, l => l.Text == "User earned reward: 10");
    }

    [Fact]
    public void A_video_closed_before_its_reward_reaches_no_screen()
    {
        using var w = new AdsWorld();
        w.Boot();
        var ad = w.Sdk.LastAd("sim-rewarded")!;
        w.Hub.CallRewardedAds();
        Assert.True(Paused);

        // Close without Complete raises no reward, so the menu hears neither success nor skip, but
        // the pause still has to end.
        ad.Close();

        Assert.Empty(AdsWorld.Calls);
        Assert.True(Running);
    }

    [Fact]
    public void A_video_that_fails_to_show_takes_the_skip_route_and_loads_again()
    {
        using var w = new AdsWorld();
        w.Boot();
        // The advert counts as available until Show is called, so the failure arrives through its
        // event and not through the "not ready" check.
        w.Sdk.LastAd("sim-rewarded")!.FailOnShow = true;
        int loads = w.Sdk.RewardedLoads;

        w.Hub.CallRewardedAds();

        Assert.Equal(new[] { "menu skipped" }, AdsWorld.Calls);
        Assert.True(Running);
        Assert.Equal(loads + 1, w.Sdk.RewardedLoads);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == "Rewarded show fail: fake show failure");
    }

    [Fact]
    public void Outcomes_reach_the_menu_before_the_city_and_skip_a_controller_that_is_gone()
    {
        using var w = new AdsWorld();
        w.Boot();
        w.Enter(GameScenes.City);
        w.Hub.CallRewardedAds();
        w.Sdk.LastAd("sim-rewarded")!.Complete();
        // After the change of scene the menu controller is gone, and the city alone gets the
        // outcome.
        Assert.Equal(new[] { "city completed" }, AdsWorld.Calls);
        Assert.True(Log.Contains("Rewarded Got Here "));

        // Back in the menu the hub still refers to the unloaded city controller; only the menu hears.
        AdsWorld.Calls.Clear();
        w.Enter(GameScenes.Garage);
        // The reference itself is still set, so the hub has to test whether the controller is
        // alive; a null check would not be enough.
        Assert.NotNull(w.Hub.citySceneMan);
        w.Hub.CallRewardedAds();
        w.Sdk.LastAd("sim-rewarded")!.Complete();
        Assert.Equal(new[] { "menu completed" }, AdsWorld.Calls);

        // Were both alive, the menu is asked first.
        AdsWorld.Calls.Clear();
        // A second city controller is put beside the living menu to make the order of delivery
        // visible.
        w.Hub.citySceneMan = new GameObject("Second Controller").AddComponent<RecordingCity>();
        w.Hub.RewardedAdSkippedHandler();
        w.Hub.InterstitialAdCompletedHandler();
        Assert.Equal(new[] { "menu skipped", "city skipped", "menu interstitial closed", "city interstitial closed" }, AdsWorld.Calls);
        Assert.True(Log.Contains("Interstitial ad has been closed."));
    }

    [Fact]
    public void From_the_boot_scene_the_outcome_only_reaches_the_log()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        // The city was not entered in this test, so without the menu the hub has no controller to
        // tell.
        w.Hub.mainMenuCont = null;
        w.Hub.CallRewardedAds();
        Assert.Empty(AdsWorld.Calls);
        Assert.True(Log.Contains("Rewarded ad was skipped. The user should NOT be rewarded."));
    }

    [Fact]
    public void An_interstitial_request_changes_nothing_and_the_layer_never_holds_one()
    {
        using var w = new AdsWorld();
        w.Boot();
        int closedBefore = 0;
        w.Layer.OnInterstitialClosed.AddListener(() => closedBefore++);
        // 0.5 is neither the paused 0 nor the running 1, so a pause or a resume caused by the
        // request would show.
        Time.TimeScale = 0.5f;

        w.Hub.CallInterstitialAds_Mobile();

        Assert.Null(w.Layer.interstitialAd);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0, closedBefore);
        Assert.Empty(AdsWorld.Calls);

        // Asked directly, the layer only logs and raises its closed event (the facade resumes).
        w.Layer.ShowInterstitialAd();
        Assert.Equal(1, closedBefore);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Log.Contains("<color=red><b> Ads Info: </b></color><color=green><b> Interstitial Ads Called</b></color>"));
    }

    [Fact]
    public void Start_up_raises_no_interstitial_closed_so_a_pause_made_meanwhile_holds()
    {
        using var w = new AdsWorld();
        // Holding initialisation lets the pause be set between Boot and the moment the service
        // reports ready.
        w.Sdk.HoldInit = true;
        w.Boot();
        Time.TimeScale = 0f; // the city's pause menu, say
        AudioListener.Paused = true;

        w.Sdk.FinishInit(new Services.AdsInitStatus("late"));

        Assert.True(Log.Contains("@@@ Ads Are Loaded @@@"));
        // An interstitial closed event during the start would make the facade resume, setting this
        // back to 1.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Paused);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void Rewarded_buttons_follow_the_held_advert_every_interval(int interval, int every)
    {
        using var w = new AdsWorld();
        // Held loads give the buttons a phase without an advert; otherwise Boot would deliver one
        // at once.
        w.Sdk.HoldLoads = true;
        w.Boot();
        w.Hub.updateInterval = interval;
        var button = w.WatchVideoButton;
        w.Game.Step(4);
        Assert.False(button.Interactable); // nothing loaded yet

        w.Sdk.ReleaseLoads();
        Assert.NotNull(w.Layer.rewardedAd);
        var changedAt = -1;
        // Six frames contain a multiple of the largest interval tested, 3, so a button that works
        // has changed by then.
        for (int i = 0; i < 6 && changedAt < 0; i++)
        {
            // Read before the step, so the number belongs to the frame about to run; with interval
            // 3 the change must fall on a frame such as 6 or 9.
            int frame = Time.FrameCount;
            w.Game.Step();
            if (button.Interactable) changedAt = frame;
        }
        Assert.True(changedAt >= 0);
        Assert.Equal(0, changedAt % every);

        // The last loaded advert is kept after it was used, so the button stays interactable.
        w.Sdk.HoldLoads = false;
        w.Sdk.Fill = false;
        w.Hub.CallRewardedAds();
        w.Sdk.LastAd("sim-rewarded")!.Complete();
        // Any run of this many frames includes an update, so the value read next is a fresh one
        // and not left over.
        w.Game.Step(every + 1);
        Assert.True(button.Interactable);

        // A button that was destroyed is skipped.
        Objects.DestroyImmediate(button.GameObject);
        w.Game.Step(every + 1);
        Assert.Equal(0, Log.UnhandledErrors);
    }
}
