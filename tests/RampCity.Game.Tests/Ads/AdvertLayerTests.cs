/*
 * Checks how the advertising layer presents app open adverts and its not-ready warning, and how
 * layer, hub and facade pause and resume the game between them. Each test builds an AdsWorld, sets
 * the fake service's switches before Boot when start-up has to see them, then steps frames and
 * reads show counts, log lines and recorded calls. Time scale, log, scenes, tweens and
 * AdsWorld.Calls are static, so later steps of a test see what earlier ones left there. Stepping
 * moves real time on even while a time scale of 0 holds game time still, and several tests depend
 * on that difference.
 */
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

public class AdvertLayerTests
{
    [Fact]
    public void The_app_open_advert_shows_two_seconds_of_game_time_after_the_first_menu_load_only()
    {
        using var w = new AdsWorld();
        w.Boot();
        // The advert is picked up now because closing it loads another with the same unit id,
        // after which LastAd returns the newer one.
        var ad = w.Sdk.LastAd("sim-appopen")!;
        // The delay is approached from both sides: 1.8 s is too early, the second at scale 0 adds
        // nothing, and 0.3 s more makes 2.1 s of game time.
        w.Game.StepSeconds(1.8f);
        Assert.Equal(0, ad.ShowCount);
        Time.TimeScale = 0f; // game time: a pause holds it
        w.Game.StepSeconds(1f);
        Assert.Equal(0, ad.ShowCount);
        Time.TimeScale = 1f;
        w.Game.StepSeconds(0.3f);
        Assert.Equal(1, ad.ShowCount);
        Assert.True(w.Layer.isShowingAppOpen);
        Assert.Equal(0f, Time.TimeScale); // paused by the open
        Assert.True(Log.Contains("Showing app open ad."));

        ad.Close();
        Assert.False(w.Layer.isShowingAppOpen);
        Assert.Equal(1f, Time.TimeScale);
        var next = w.Sdk.LastAd("sim-appopen")!;
        Assert.NotSame(ad, next); // the next one is loaded

        // Going to the city and back loads the menu a second time; 3 s is longer than the delay,
        // so a repeated show would be seen in the count.
        w.Enter(GameScenes.City);
        w.Enter(GameScenes.Garage);
        w.Game.StepSeconds(3f);
        Assert.Equal(0, next.ShowCount);
    }

    [Fact]
    public void A_menu_that_loads_before_initialisation_finished_gets_no_app_open_advert()
    {
        using var w = new AdsWorld();
        // Has to be set before Boot, which is when the service is asked to initialise.
        w.Sdk.HoldInit = true;
        w.Boot();
        // 2.2 s passes the two-second mark while initialisation is still held, so the delayed show
        // runs and gives up with the log line below.
        w.Game.StepSeconds(2.2f);
        Assert.True(Log.Contains("AppOpen: Init henüz bitmedi, gösterilmeyecek."));

        // Finishing now loads an app open advert, so the zero show count at the end concerns an
        // advert that exists, not a missing one.
        w.Sdk.FinishInit(new AdsInitStatus("late"));
        w.Enter(GameScenes.City);
        w.Enter(GameScenes.Garage);
        w.Game.StepSeconds(3f);
        Assert.Equal(0, w.Sdk.LastAd("sim-appopen")!.ShowCount);
    }

    [Fact]
    public void Without_an_app_open_advert_the_delayed_show_reports_it_is_not_ready()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        w.Game.StepSeconds(2.2f);
        // Two separate errors are expected: this one from the delayed show, the next from the
        // failed load, carrying the fake's LoadError text.
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == "App open ad is not ready yet.");
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == "app open ad failed to load an ad with error : Code: 3, Message: No fill.");
    }

    [Fact]
    public void Returns_to_the_foreground_show_the_app_open_advert_from_the_third_on_one_at_a_time()
    {
        using var w = new AdsWorld();
        w.Boot();
        var first = w.Sdk.LastAd("sim-appopen")!;
        first.Destroy(); // keep the menu-load show out of the way
        // Clearing the reference and loading again gives the layer a fresh advert with a show
        // count of 0, which the counts below rely on.
        w.Layer._appOpenAd = null;
        w.Layer.LoadAppOpenAd();
        var ad = w.Sdk.LastAd("sim-appopen")!;
        w.Layer.isFirstLoad = true;

        // One trip to the background and back. Both events are delivered synchronously, so no
        // frame has to be stepped before the counts are read.
        void Return()
        {
            w.Sdk.RaiseAppState(AppState.Background);
            w.Sdk.RaiseAppState(AppState.Foreground);
        }

        Return();
        Return();
        Assert.Equal(0, ad.ShowCount);
        // The counter goes up on each return, shown or not: 2 here without a show, 3 brings the
        // first show, and 4 is reached while that advert is still open.
        Assert.Equal(2, w.Layer.appOpenSeenCount);

        Return();
        Assert.Equal(1, ad.ShowCount);
        Assert.True(w.Layer.isShowingAppOpen);

        Return(); // one is on screen: nothing more
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(4, w.Layer.appOpenSeenCount);

        ad.Close();
        // Closing has already loaded a successor, and the fifth return shows it at once: the count
        // of three is a threshold, not a cycle that starts again.
        var next = w.Sdk.LastAd("sim-appopen")!;
        Return();
        Assert.Equal(1, next.ShowCount);
        Assert.True(Log.Contains("App State changed to : Background"));
        Assert.True(Log.Contains("App State changed to : Foreground"));
    }

    /// <summary>
    /// Reads the active switch, which the blink toggles. The fade works on Alpha instead, so a
    /// faded warning still counts as shown here.
    /// </summary>
    static bool WarningShown(MobileAdsManager layer) => layer.rewardedNotReadyCanvas!.GameObject.ActiveSelf;

    [Fact]
    public void The_not_ready_warning_blinks_on_real_time_at_time_scale_0_and_fades_on_game_time()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        var layer = w.Layer;
        var warning = layer.rewardedNotReadyCanvas!;
        Assert.Equal(0f, warning.Alpha);

        w.Hub.CallRewardedAds();
        // Set after the request, because the skip route of a failed request puts the time scale
        // back to 1.
        Time.TimeScale = 0f; // the game is paused by another screen
        int failures = AdsWorld.Calls.Count;

        // Real-time samples in the middle of each 0.1 s step: on, off, on, off, on, off, then on.
        var seen = new List<bool>();
        for (int step = 0; step < 7; step++)
        {
            w.Game.Step(step == 0 ? 3 : 6); // 60 frames a second: 0.05 s, then every 0.1 s
            seen.Add(WarningShown(layer));
        }
        Assert.Equal(new[] { true, false, true, false, true, false, true }, seen);
        Assert.True(layer.isTweening);

        // A second request during the blink fails again and loads again, but starts no second blink.
        w.Hub.CallRewardedAds();
        // One more recorded call shows that the second request got its own skip outcome although
        // the blink was already running.
        Assert.Equal(failures + 1, AdsWorld.Calls.Count);
        Time.TimeScale = 0f;

        // The fade waits for game time.
        w.Game.StepSeconds(3f);
        // Three real seconds at time scale 0 leave the alpha untouched, whereas the blink above
        // ran through under the same pause.
        Assert.Equal(1f, warning.Alpha);
        Time.TimeScale = 1f;
        w.Game.StepSeconds(0.95f);
        Assert.Equal(1f, warning.Alpha);
        Tween.CancelAll(); // a screen leaving cancels every tween: the fade still ends
        // 0.95 s plus 0.45 s makes 1.4 s of game time: the alpha is still full at the first mark
        // and has to be 0 by the second.
        w.Game.StepSeconds(0.45f);
        Assert.Equal(0f, warning.Alpha);
        Assert.True(WarningShown(layer)); // it stays switched on, at alpha 0
        Assert.False(layer.isTweening);
        Assert.Equal(0, Tween.Count);
    }

    [Fact]
    public void Each_not_ready_request_also_asks_for_a_new_advert_once_the_service_runs()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        // Start-up has made requests of its own, so the count is taken after Boot and only the
        // difference of two is checked.
        int loads = w.Sdk.RewardedLoads;
        w.Hub.CallRewardedAds();
        w.Hub.CallRewardedAds();
        Assert.Equal(loads + 2, w.Sdk.RewardedLoads);
    }

    [Fact]
    public void A_missing_warning_skips_the_blink()
    {
        using var w = new AdsWorld();
        w.Sdk.Fill = false;
        w.Boot();
        // With its object destroyed the warning can't blink, but the skip must still reach the
        // menu and no error may escape.
        Objects.DestroyImmediate(w.Layer.rewardedNotReadyCanvas!.GameObject);
        w.Hub.CallRewardedAds();
        w.Game.Step(10);
        Assert.Equal(new[] { "menu skipped" }, AdsWorld.Calls);
        Assert.False(w.Layer.isTweening);
        Assert.Equal(0, Log.UnhandledErrors);
    }

    [Fact]
    public void A_second_init_replaces_hub_and_facade_and_outcomes_still_reach_the_screen()
    {
        using var w = new AdsWorld();
        w.Boot();
        var oldHub = w.Hub;
        var oldFacade = w.Facade;
        var layer = w.Layer;

        int inits = 0;
        // Counting Init loads keeps the wait below from ending at once on the Garage scene that
        // was active before the reload.
        Scenes.Loaded += s => { if (s.Name == GameScenes.Init) inits++; };
        Scenes.Load(GameScenes.Init);
        Assert.True(w.Game.StepUntil(() => inits == 1 && Scenes.ActiveName == GameScenes.Garage, 30));
        w.Game.Step();

        Assert.False(oldHub.Alive());
        Assert.False(oldFacade.Alive());
        Assert.Single(Objects.FindAll<MyAdsManager>());
        Assert.Single(Objects.FindAll<WebsiteAdsManager>());
        // The layer is the one that survives the second Init, while hub and facade are new
        // objects; outcomes must therefore travel from the old layer to the new pair.
        Assert.Same(layer, Assert.Single(Objects.FindAll<MobileAdsManager>()));
        Assert.Single(Objects.FindAll<musicController>());

        w.Hub.CallRewardedAds();
        Assert.Equal(0f, Time.TimeScale); // paused through the live facade
        // Switched off before the advert completes, so the load that follows fails and the two
        // requests further down find just the used advert.
        w.Sdk.Fill = false;
        w.Sdk.LastAd("sim-rewarded")!.Complete();
        Assert.Equal(new[] { "menu completed" }, AdsWorld.Calls);
        Assert.Equal(1f, Time.TimeScale);

        AdsWorld.Calls.Clear();
        w.Hub.CallRewardedAds();
        w.Hub.CallRewardedAds();
        Assert.Equal(new[] { "menu skipped", "menu skipped" }, AdsWorld.Calls);
    }

    [Fact]
    public void The_facade_sets_the_frame_rate_and_the_log_and_resumes_on_every_outcome()
    {
        using var w = new AdsWorld();
        Platform.TargetFrameRate = 30;
        w.Game.Host.LoadScene(GameScenes.Init);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(Log.Enabled); // the hub switched it off, the facade's setting put it back on

        var facade = w.Facade;
        int paid = 0, failed = 0;
        facade.OnRewardSuccessfulEvent!.AddListener(() => paid++);
        facade.OnRewardFailedEvent!.AddListener(() => failed++);
        facade.AdsPause(true);
        Assert.Equal(0f, Time.TimeScale);
        facade.RewardedAdsSuccess();
        // The pair shows that each outcome raises its own list and leaves the other alone.
        Assert.Equal((1, 0), (paid, failed));
        Assert.Equal(1f, Time.TimeScale);
        facade.InterstitialStarted();
        facade.RewardedAdsFailed();
        Assert.Equal((1, 1), (paid, failed));
        Assert.False(AudioListener.Paused);
        Assert.Equal(1f, AudioListener.Volume);

        facade.OnRewardFailedEvent = null; // a missing list is skipped
        facade.RewardedAdsFailed();
        Assert.Equal(0, Log.UnhandledErrors);
    }

    [Fact]
    public void The_reward_text_blinks_green_five_times_on_real_time_and_ends_as_it_was()
    {
        using var w = new AdsWorld();
        w.Boot();
        var canvas = UiBuild.Canvas("RewardCanvas");
        var label = UiBuild.Text(canvas.Transform, "Reward", "+500", 30f, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(200f, 50f));
        var white = label.Color;
        Time.TimeScale = 0f;
        w.Facade.RewardTextAnimation(label);

        int greens = 0;
        bool wasGreen = false;
        // 90 frames at 60 a second are 1.5 s of real time; the time scale of 0 proves the
        // animation doesn't wait for game time.
        for (int i = 0; i < 90; i++)
        {
            w.Game.Step();
            bool green = label.Color == new Color(0f, 1f, 0f, 1f);
            // Counts changes into green, so a phase that lasts several frames adds one.
            if (green && !wasGreen) greens++;
            wasGreen = green;
        }
        Assert.Equal(5, greens);
        Assert.Equal(white, label.Color);
        // Compared to three decimals, since a tweened scale need not land on exactly 1.
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
    }
}
