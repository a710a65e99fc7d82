/*
 * Verifies when consent lets the advertising service start, what the consent flow reports and
 * where a privacy request ends. Some tests run the whole start-up in an AdsWorld with a scripted
 * consent service and read the fake service's counters. Others put a FakeConsentService into the
 * static AdsServices.Consent and call AdsConsentController directly under a GameHost, so that
 * assignment has to come before the call. The fakes call back synchronously, so unless a form is
 * left open the results can be read straight after the call.
 */
using RampCity.Engine;
using RampCity.Game.Services;

namespace RampCity.Game.Tests.Ads;

public class ConsentTests
{
    [Fact]
    public void Nothing_is_started_or_loaded_while_consent_does_not_allow_adverts()
    {
        using var w = new AdsWorld();
        // The consent script must be complete before Boot, because the flow runs during start-up.
        w.Consent.CanRequestAds = false;
        w.Consent.Status = ConsentStatus.Required;
        w.Consent.FormRequired = true; // the form stays open
        w.Boot();
        w.Game.StepSeconds(3f);

        Assert.Equal(0, w.Sdk.InitializeCalls);
        Assert.Equal(0, w.Sdk.RewardedLoads + w.Sdk.AppOpenLoads);
        // Null means "not started", a third state beside true and false.
        Assert.Null(MobileAdsManager._isInitialized);

        // A tap on a video button now takes the skip route and asks for nothing either.
        w.Hub.CallRewardedAds();
        // The player's tap is still answered: the menu hears a skip, so a button can't wait for an
        // advert that was not requested.
        Assert.Equal(new[] { "menu skipped" }, AdsWorld.Calls);
        Assert.Equal(0, w.Sdk.RewardedLoads);
        Assert.True(Log.Contains("AppOpen: Init henüz bitmedi, gösterilmeyecek."));

        // Consent given in the form: the service starts once, the first adverts are requested.
        w.Consent.AnswerForm(consent: true);
        // No frame is stepped first: answering the form runs the stored callback, which starts the
        // service and its first loads in the same call.
        Assert.Equal(1, w.Sdk.InitializeCalls);
        Assert.Equal(1, w.Sdk.AppOpenLoads);
        Assert.Equal(1, w.Sdk.RewardedLoads);
        Assert.True(MobileAdsManager._isInitialized);
    }

    [Fact]
    public void Refused_consent_means_no_advert_requests_in_the_whole_run()
    {
        using var w = new AdsWorld();
        w.Consent.CanRequestAds = false;
        w.Consent.FormRequired = true;
        // With an answer preset, the fake closes the form inside the call that shows it, so the
        // refusal is in place when Boot returns.
        w.Consent.FormAnswer = false;
        w.Boot();
        for (int i = 0; i < 3; i++) w.Hub.CallRewardedAds();
        w.Layer.ShowRewardedAd();
        w.Game.StepSeconds(2f);

        Assert.Equal(0, w.Sdk.InitializeCalls);
        Assert.Equal(0, w.Sdk.RewardedLoads + w.Sdk.AppOpenLoads);
        // Three requests through the hub and one made directly on the layer give four skips.
        Assert.Equal(4, AdsWorld.Calls.Count);
        Assert.All(AdsWorld.Calls, c => Assert.Equal("menu skipped", c));
        // The fake reports Obtained after a refusal as well, so this status doesn't mean adverts
        // are allowed; CanRequestAds decides that.
        Assert.True(Log.Contains("Ads consent updated: Obtained"));
    }

    [Fact]
    public void Consent_from_an_earlier_run_starts_the_service_once_although_the_flow_calls_back_twice()
    {
        using var w = new AdsWorld(); // allowed before the flow, no form
        w.Boot();
        Assert.Equal(1, w.Sdk.InitializeCalls);
        // Both callbacks are logged, yet the counter above stays at 1: a start that returned a
        // status is not repeated.
        Assert.Equal(2, Log.Count(LogLevel.Info, "Ads consent updated: NotRequired"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "@@@ Ads Are Loaded @@@"));
    }

    [Fact]
    public void An_initialisation_without_status_is_tried_again_by_a_later_consent_callback()
    {
        using var w = new AdsWorld();
        w.Sdk.InitStatus = null;
        w.Boot(); // the early start and both callbacks find it "not started" again
        Assert.Equal(3, w.Sdk.InitializeCalls);
        Assert.Null(MobileAdsManager._isInitialized);
        Assert.Equal(0, w.Sdk.RewardedLoads);
    }

    [Fact]
    public void A_consent_error_is_logged_and_earlier_consent_still_starts_adverts()
    {
        using var w = new AdsWorld();
        w.Consent.UpdateError = new ConsentError(7, "offline");
        w.Boot();
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == "Failed to gather data: offline");
        Assert.Equal(1, w.Sdk.InitializeCalls);
        // An update error ends the flow before the form step, while permission from earlier still
        // lets the service start.
        Assert.Equal(0, w.Consent.FormsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Test_mode_sends_the_debug_region_and_the_test_devices(bool testMode)
    {
        using var w = new AdsWorld();
        w.Game.Host.LoadScene(GameScenes.Init);
        // Set between loading the scene and the first step, since the consent request that carries
        // the test settings goes out in that step.
        MobileAdsManager.Instance!.isInTestMode = testMode;
        w.Game.Step();

        var p = Assert.Single(w.Consent.Updates);
        Assert.False(p.TagForUnderAgeOfConsent);
        if (!testMode)
        {
            Assert.Null(p.DebugSettings);
            Assert.Null(w.Sdk.TestDevices);
            return;
        }
        Assert.Equal(ConsentDebugGeography.EEA, p.DebugSettings!.Geography);
        Assert.Equal(new[] { "SIMULATOR", MobileAdsManager.DeveloperTestDevice }, p.DebugSettings.TestDeviceHashedIds);
        // The same ids must reach both services: the consent request and the advertising request
        // configuration.
        Assert.Equal(p.DebugSettings.TestDeviceHashedIds, w.Sdk.TestDevices);
    }

    /// <summary>
    /// Runs the flow against the given fake and returns the messages in callback order, null
    /// standing for a callback without an error.
    /// </summary>
    static List<string?> RunFlow(FakeConsentService consent)
    {
        var calls = new List<string?>();
        AdsServices.Consent = consent;
        AdsConsentController.ConsentData(calls.Add);
        return calls;
    }

    [Fact]
    public void The_consent_flow_calls_back_once_on_an_update_error_and_twice_otherwise()
    {
        using var host = new GameHost();
        var failing = new FakeConsentService { UpdateError = new ConsentError(2, "no network"), FormRequired = true };
        // The form is marked as required here, so the zero below shows that the error stopped the
        // flow and not that no form was needed.
        Assert.Equal(new string?[] { "no network" }, RunFlow(failing));
        Assert.Equal(0, failing.FormsShown);

        // Two nulls: permission that already exists is reported, and so is the end of the form
        // step, although no form opens.
        Assert.Equal(new string?[] { null, null }, RunFlow(new FakeConsentService { CanRequestAds = true }));

        var form = new FakeConsentService { FormRequired = true, FormAnswer = true, FormError = new ConsentError(3, "form closed oddly") };
        // Permission is missing at first, so a single callback comes after the form. It carries
        // the form's error even though consent was given.
        Assert.Equal(new string?[] { "form closed oddly" }, RunFlow(form));
        Assert.Equal(1, form.FormsShown);
    }

    /// <summary>
    /// Rows for the privacy test. A null warning means that no warning at all may be logged, so
    /// falling back to the policy page because no form is required counts as normal.
    /// </summary>
    public static TheoryData<string, PrivacyOptionsRequirement, bool, bool, bool, string?> PrivacyCases => new()
    {
        // case, requirement, update fails, form fails, policy page opened, warning
        { "update fails", PrivacyOptionsRequirement.Required, true, false, true, "[Consent] Update failed: Code: 9, Message: down. Opening policy fallback." },
        { "form shown", PrivacyOptionsRequirement.Required, false, false, false, null },
        { "form fails", PrivacyOptionsRequirement.Required, false, true, true, "[Consent] Privacy options form not available: Code: 4, Message: gone. Fallback to policy." },
        { "not required", PrivacyOptionsRequirement.NotRequired, false, false, true, null },
        { "unknown", PrivacyOptionsRequirement.Unknown, false, false, true, null },
    };

    [Theory]
    [MemberData(nameof(PrivacyCases))]
    public void Privacy_options_always_end_on_an_answer(string name, PrivacyOptionsRequirement requirement, bool updateFails, bool formFails,
        bool policyOpened, string? warning)
    {
        using var host = new GameHost();
        var opener = RecordingUrlOpener.Install();
        var consent = new FakeConsentService
        {
            PrivacyOptionsRequirementStatus = requirement,
            UpdateError = updateFails ? new ConsentError(9, "down") : null,
            PrivacyFormError = formFails ? new ConsentError(4, "gone") : null,
        };
        AdsServices.Consent = consent;
        var controller = new GameObject("AdsConsentController").AddComponent<AdsConsentController>();

        controller.OpenPrivacyOptions();

        // The row's name is the assertion message, which tells which case failed.
        Assert.True(policyOpened == (opener.Opened.Count == 1), name);
        if (policyOpened) Assert.Equal(GameLinks.PrivacyPolicyUrl, opener.Opened[0].AbsoluteUri);
        // The "form fails" row also counts 1, because the fake counts the request before handing
        // back its error; a failed update never gets as far as the form.
        Assert.Equal(requirement == PrivacyOptionsRequirement.Required && !updateFails ? 1 : 0, consent.PrivacyFormsShown);
        var update = Assert.Single(consent.Updates);
        Assert.Null(update.DebugSettings);
        if (warning != null) Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text == warning);
        else Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Warning);
    }
}
