/*
 * Drives the simulated advert and consent services through a GameHost and checks when their
 * callbacks arrive, what their overlays allow and which answers are remembered. Advert tests start
 * the service with StartedSdk, load with a callback, then step the host, because a load is
 * answered in a later frame and not inside the call. Consent tests call Update first, since its
 * result decides whether a form is needed, and then press the form's buttons through UiDriver.
 * Time, settings, logging and the current advert service are reached through statics, so a test
 * creates its GameHost before it touches them.
 */
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

/// <summary>The desktop's simulated advertising and consent services, and the whole first run through them.</summary>
public class SimulatedServicesTests
{
    /// <summary>
    /// Steps to the frame after this one. Asked for between two frames (as a test does), the service's
    /// "next frame" is the second frame from here; asked for inside a frame, as the game does, the next one.
    /// </summary>
    static void NextFrame(GameHost host) => host.Step(2);

    /// <summary>
    /// Returns an initialised service. The status is still null straight after Initialize, which
    /// shows that the callback is deferred, and must have arrived two steps later. The failing
    /// modes initialise just as Fill does; they only differ in later loads and shows.
    /// </summary>
    static SimulatedAdsSdk StartedSdk(GameHost host, AdsSimulationMode mode = AdsSimulationMode.Fill)
    {
        var sdk = new SimulatedAdsSdk(mode);
        AdsInitStatus? status = null;
        sdk.Initialize(s => status = s);
        Assert.Null(status);
        NextFrame(host);
        Assert.NotNull(status);
        return sdk;
    }

    /// <summary>
    /// Loads a rewarded advert and pins the simulated delay: no answer after 0.45 s, an answer by
    /// 0.55 s. It needs an initialised service in a mode whose loads succeed (Fill or ShowError),
    /// because an error fails the helper.
    /// </summary>
    static IRewardedAd LoadRewarded(GameHost host, SimulatedAdsSdk sdk)
    {
        IRewardedAd? ad = null;
        AdError? error = null;
        sdk.LoadRewardedAd("sim-rewarded", new AdRequest(), (a, e) => { ad = a; error = e; });
        host.StepSeconds(0.45f);
        Assert.Null(ad);
        host.StepSeconds(0.1f);
        Assert.Null(error);
        return ad!;
    }

    /// <summary>
    /// Follows one advert from Show to removal. Handlers append to a single list, so the assertions
    /// check the order of the events as well as their presence; the frame number in the last two
    /// entries shows that they share a frame.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_counts_down_five_real_seconds_then_pays_and_closes_in_one_frame()
    {
        using var host = new GameHost();
        var sdk = StartedSdk(host);
        var ad = LoadRewarded(host, sdk);
        var events = new List<string>();
        ad.Opened += () => events.Add("opened");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += _ => events.Add("paid");
        ad.Closed += () => events.Add("closed@" + Time.FrameCount);

        Assert.True(ad.CanShowAd());
        ad.Show(r => events.Add($"earned {r.Amount}@{Time.FrameCount}"));
        var overlay = sdk.Showing!;
        // Show raises nothing before it returns; the opening events follow in a later frame.
        Assert.Empty(events);
        NextFrame(host);
        Assert.Equal(new[] { "opened", "impression", "paid" }, events);

        Time.TimeScale = 0f; // paused game: the countdown runs on real time
        Assert.Equal(5, overlay.SecondsLeft);
        // Roughly half of the five seconds is left after this, and the overlay reads 3, so a part
        // of a second counts as a whole one.
        host.StepSeconds(2.5f);
        Assert.Equal(3, overlay.SecondsLeft);
        // Both ways out are barred while the countdown runs: the direct call returns false and the
        // button takes no click.
        Assert.False(overlay.Close());
        Assert.False(UiDriver.CanClick(SimulatedAdOverlay.CloseButtonName));
        // 2.5 s and 2.6 s add up to 5.1 s, a little past the end, so frame rounding cannot leave
        // the countdown at 1.
        host.StepSeconds(2.6f);
        Assert.Equal(0, overlay.SecondsLeft);

        UiDriver.Click(SimulatedAdOverlay.CloseButtonName);
        // No step separates the click from this read, so f is the frame of the click. Matching
        // numbers prove that the reward and the close are both raised inside the click, the reward
        // first.
        int f = Time.FrameCount;
        Assert.Equal(new[] { "opened", "impression", "paid", $"earned {SimulatedAdsSdk.RewardAmount}@{f}", $"closed@{f}" }, events);
        Assert.False(ad.CanShowAd());
        // The overlay and the Showing reference are checked only after one more step, while
        // CanShowAd already turns false at the close.
        host.Step();
        Assert.False(overlay.Alive());
        Assert.Null(sdk.Showing);
    }

    /// <summary>
    /// Unlike the rewarded advert, this one has no countdown to wait for. A game button under the
    /// overlay serves as the probe for whether pointers get through.
    /// </summary>
    [Fact]
    public void An_app_open_advert_can_be_closed_at_once_and_covers_every_pointer_meanwhile()
    {
        using var host = new GameHost();
        var sdk = StartedSdk(host);
        IAppOpenAd? ad = null;
        sdk.LoadAppOpenAd("sim-appopen", new AdRequest(), (a, _) => ad = a);
        host.StepSeconds(0.6f);
        int closed = 0;
        ad!.Closed += () => closed++;
        var canvas = UiBuild.Canvas("Game");
        UiBuild.Button(canvas.Transform, "gameButton", "Play", new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(300f, 80f));

        ad.Show();
        host.Step();
        // TryClick gives the reason when a click is refused and null when it went through, hence
        // the Null check at the end.
        Assert.Contains("covered", UiDriver.TryClick("gameButton"));
        UiDriver.Click(SimulatedAdOverlay.CloseButtonName);
        Assert.Equal(1, closed);
        host.Step();
        Assert.Null(UiDriver.TryClick("gameButton"));
    }

    /// <summary>
    /// Both failing modes still call back, with a null advert and a message of their own. The 0.6 s
    /// wait exceeds the 0.55 s by which LoadRewarded expects an answer.
    /// </summary>
    [Theory]
    [InlineData(AdsSimulationMode.NoFill, "No fill: there is no advert to show right now.")]
    [InlineData(AdsSimulationMode.LoadError, "Network error: the advert server could not be reached.")]
    public void Failing_modes_answer_loads_with_an_error(AdsSimulationMode mode, string message)
    {
        using var host = new GameHost();
        var sdk = StartedSdk(host, mode);
        IRewardedAd? ad = null;
        AdError? error = null;
        sdk.LoadRewardedAd("sim-rewarded", new AdRequest(), (a, e) => { ad = a; error = e; });
        host.StepSeconds(0.6f);
        Assert.Null(ad);
        Assert.Equal(message, error!.Message);
    }

    /// <summary>
    /// Covers a show that fails by mode, a show of a destroyed advert and a load on a service that
    /// was never initialised. Each one must report through its callback and leave no overlay
    /// behind.
    /// </summary>
    [Fact]
    public void Show_errors_destroyed_and_used_adverts_fail_in_the_next_frame_without_an_overlay()
    {
        using var host = new GameHost();
        var sdk = StartedSdk(host, AdsSimulationMode.ShowError);
        // ShowError lets the load succeed, so the failure can only come from Show.
        var ad = LoadRewarded(host, sdk);
        var failures = new List<string>();
        ad.FailedToShow += e => failures.Add(e.Message);
        ad.Show(_ => { });
        Assert.Empty(failures);
        NextFrame(host);
        Assert.Single(failures);
        Assert.Null(sdk.Showing);

        // The mode is read anew by later calls, so the same service can go on without another
        // Initialize.
        sdk.Mode = AdsSimulationMode.Fill;
        var fresh = LoadRewarded(host, sdk);
        fresh.Destroy();
        Assert.False(fresh.CanShowAd());
        int freshFailures = 0;
        // Subscribing after Destroy still works: the destroyed advert reports its failed show to
        // this handler.
        fresh.FailedToShow += _ => freshFailures++;
        fresh.Show(_ => { });
        NextFrame(host);
        Assert.Null(sdk.Showing);
        Assert.Equal(1, freshFailures);

        // Before initialisation the service delivers nothing.
        var cold = new SimulatedAdsSdk();
        // Without Initialize the load is still answered, by an error in place of an advert.
        AdError? error = null;
        cold.LoadAppOpenAd("sim-appopen", new AdRequest(), (_, e) => error = e);
        host.StepSeconds(0.6f);
        Assert.NotNull(error);
    }

    /// <summary>
    /// The option wins over the environment, and a null or empty option falls through to it: ""
    /// with "showerror" gives ShowError. Letter case does not matter, and an unknown word such as
    /// "sometimes" gives Fill plus a logged warning.
    /// </summary>
    [Theory]
    [InlineData("fill", null, AdsSimulationMode.Fill, false)]
    [InlineData("NoFill", "showerror", AdsSimulationMode.NoFill, false)]
    [InlineData(null, "loaderror", AdsSimulationMode.LoadError, false)]
    [InlineData("", "showerror", AdsSimulationMode.ShowError, false)]
    [InlineData("sometimes", null, AdsSimulationMode.Fill, true)]
    public void The_mode_comes_from_the_command_line_then_the_environment(string? option, string? env, AdsSimulationMode expected, bool warned)
    {
        using var host = new GameHost();
        AdsServices.UseSimulation(option, env);
        Assert.Equal(expected, Assert.IsType<SimulatedAdsSdk>(AdsServices.Sdk).Mode);
        Assert.Equal(warned, Log.ContainsFragment("unknown advert simulation mode"));
    }

    /// <summary>
    /// Four reports with the listener attached yield two events. The first Foreground is no change
    /// from the starting state, the second Background repeats the one before, and the last report
    /// comes after the listener was removed.
    /// </summary>
    [Fact]
    public void The_app_state_reaches_listeners_through_the_simulated_service_once_per_change()
    {
        using var host = new GameHost();
        var sdk = new SimulatedAdsSdk();
        var seen = new List<AppState>();
        void Listener(AppState s) => seen.Add(s);
        sdk.AppStateChanged += Listener;
        AppLifecycle.Report(AppState.Foreground);
        AppLifecycle.Report(AppState.Background);
        AppLifecycle.Report(AppState.Background);
        AppLifecycle.Report(AppState.Foreground);
        sdk.AppStateChanged -= Listener;
        AppLifecycle.Report(AppState.Background);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, seen);
    }

    /// <summary>
    /// Debug settings place the device in the EEA for the request alone, so the stored region
    /// setting can stay unset.
    /// </summary>
    static ConsentRequestParameters Eea => new(false, new ConsentDebugSettings(ConsentDebugGeography.EEA, new[] { "SIMULATOR" }));

    /// <summary>
    /// Runs a consent update to its end and requires success. done is set after the null check, so
    /// an error cannot pass for completion, and the limit stops a missing callback from hanging the
    /// test.
    /// </summary>
    static void Update(GameHost host, IConsentService consent, ConsentRequestParameters p)
    {
        bool done = false;
        consent.Update(p, e => { Assert.Null(e); done = true; });
        Assert.True(host.StepUntil(() => done, 60));
    }

    /// <summary>
    /// Before the first update the status is Unknown and adverts are refused; afterwards
    /// NotRequired allows them without a form.
    /// </summary>
    [Fact]
    public void Outside_the_eea_consent_is_not_required_and_adverts_are_allowed()
    {
        using var host = new GameHost();
        var consent = new SimulatedConsentService();
        Assert.Equal(ConsentStatus.Unknown, consent.Status);
        Assert.False(consent.CanRequestAds);
        Update(host, consent, new ConsentRequestParameters(false));
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
        Assert.True(consent.CanRequestAds);
        Assert.Equal(PrivacyOptionsRequirement.NotRequired, consent.PrivacyOptionsRequirementStatus);
        // Starts as a non-null error, so the null found later proves that the callback ran and
        // reported success.
        ConsentError? formError = new(0, "not called");
        consent.LoadAndShowConsentFormIfRequired(e => formError = e);
        NextFrame(host);
        Assert.Null(formError);
        Assert.Null(consent.ShowingForm);

        // The region setting puts the device in the EEA.
        SettingsStore.SetText(SimulatedConsentService.RegionKey, "EEA");
        Update(host, consent, new ConsentRequestParameters(false));
        Assert.Equal(ConsentStatus.Required, consent.Status);
    }

    /// <summary>
    /// Two hosts share one settings backend to stand for two runs. Obtained only means that the
    /// question was answered; CanRequestAds carries the answer, so refusing gives Obtained with
    /// false.
    /// </summary>
    [Theory]
    [InlineData(ConsentFormOverlay.ConsentButtonName, true)]
    [InlineData(ConsentFormOverlay.DoNotConsentButtonName, false)]
    public void In_the_eea_the_form_asks_once_and_the_answer_is_kept_for_the_next_run(string button, bool allowed)
    {
        // Lives outside both using blocks, because the second host must read what the first one
        // stored.
        var settings = new MemorySettingsBackend();
        using (var host = new GameHost(settings))
        {
            var consent = new SimulatedConsentService();
            Update(host, consent, Eea);
            Assert.Equal(ConsentStatus.Required, consent.Status);
            int dismissed = 0;
            consent.LoadAndShowConsentFormIfRequired(e => { Assert.Null(e); dismissed++; });
            host.Step();
            Assert.True(UiDriver.CanClick(ConsentFormOverlay.ConsentButtonName));
            UiDriver.Click(button);
            Assert.Equal(1, dismissed);
            Assert.Equal(ConsentStatus.Obtained, consent.Status);
            Assert.Equal(allowed, consent.CanRequestAds);
        }
        using (var host = new GameHost(settings))
        {
            var consent = new SimulatedConsentService();
            Assert.Equal(allowed, consent.CanRequestAds); // known before any update: an earlier run's answer
            Update(host, consent, Eea);
            Assert.Equal(ConsentStatus.Obtained, consent.Status);
            consent.LoadAndShowConsentFormIfRequired(_ => { });
            host.Step();
            // The answer from the earlier run counts as Obtained, so no form opens this time.
            Assert.Null(consent.ShowingForm);

            // Privacy options let the player change the answer.
            consent.ShowPrivacyOptionsForm(e => Assert.Null(e));
            host.Step();
            // Presses the opposite of the first run's button: allowed = true leads to the refusal
            // and CanRequestAds must become false.
            UiDriver.Click(allowed ? ConsentFormOverlay.DoNotConsentButtonName : ConsentFormOverlay.ConsentButtonName);
            Assert.Equal(!allowed, consent.CanRequestAds);

            consent.Reset();
            Assert.Equal(ConsentStatus.Unknown, consent.Status);
            Assert.False(consent.CanRequestAds);
        }
    }

    /// <summary>
    /// With consent not required there are no privacy options to show, and the callback receives an
    /// error instead of a form.
    /// </summary>
    [Fact]
    public void Privacy_options_outside_the_eea_answer_with_an_error()
    {
        using var host = new GameHost();
        var consent = new SimulatedConsentService();
        Update(host, consent, new ConsentRequestParameters(false));
        ConsentError? error = null;
        consent.ShowPrivacyOptionsForm(e => error = e);
        NextFrame(host);
        Assert.NotNull(error);
    }

    /// <summary>
    /// A first run through the real simulations: the terms dialog over the consent form; consent; the menu;
    /// the app-open advert 2 s later pauses the game until it is closed.
    /// </summary>
    [Fact]
    public void A_first_run_answers_terms_and_consent_then_the_app_open_advert_comes_and_goes()
    {
        using var host = new GameHost();
        host.Host.LoadScene(GameScenes.Init);
        host.StepSeconds(0.5f);
        Assert.Contains("covered", UiDriver.TryClick(ConsentFormOverlay.ConsentButtonName)); // the terms dialog is on top
        UiDriver.Click(TermsOfServiceDialog.AcceptButtonName);
        host.Step();
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        // Accepting the terms already leads to the garage, but the advert service must stay
        // uninitialised until the consent form is answered.
        Assert.Equal(0, ((SimulatedAdsSdk)AdsServices.Sdk).IsInitialized ? 1 : 0);

        UiDriver.Click(ConsentFormOverlay.ConsentButtonName);
        // A loaded rewarded advert shows that the consent click led on to initialisation and
        // loading. Only then does the test wait for the pause that the app-open advert brings.
        Assert.True(host.StepUntil(() => MobileAdsManager.Instance!.rewardedAd != null, 120));
        Assert.True(host.StepUntil(() => Time.TimeScale == 0f, 240), "the app-open advert did not show");
        Assert.True(AudioListener.Paused);
        Assert.NotNull(((SimulatedAdsSdk)AdsServices.Sdk).Showing);

        UiDriver.Click(SimulatedAdOverlay.CloseButtonName);
        // Time scale and sound are checked one step after the close, and the error count covers
        // the whole run.
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Paused);
        Assert.Equal(0, Log.UnhandledErrors);
    }
}
