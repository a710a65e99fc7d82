/*
 * Follows the terms dialog through the init scene: whether it appears, what closing it stores and
 * logs, and which scene comes next. Tests seed or omit the stored answer, load init, click through
 * UiDriver and step the host, because the next scene becomes active only in a later frame. The
 * last test inspects what init builds, first before any step and then after the garage has
 * replaced it.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.Boot;

public class TermsStepTests
{
    /// <summary>
    /// Null leaves the key out altogether and 0 stores it explicitly; both count as unanswered.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void A_first_run_shows_the_dialog_and_closing_it_stores_the_answer_before_the_menu_loads(int? stored)
    {
        using var host = new GameHost();
        if (stored is int v) SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, v);
        // Stays at -1 if the menu never loads, and is also -1 if the key is missing at that
        // moment, so reading 1 proves the answer was written before the menu loaded.
        int storedWhenMenuLoaded = -1;
        Scenes.Loaded += s => { if (s.Name == GameScenes.Garage) storedWhenMenuLoaded = SettingsStore.GetInt(SettingsKeys.isPrivacyPolicyAsked, -1); };

        host.Host.LoadScene(GameScenes.Init);
        // A full second of frames shows that the scene really waits for the player and does not
        // move on by itself.
        host.StepSeconds(1f);
        Assert.Equal(GameScenes.Init, Scenes.ActiveName);
        Assert.True(UiDriver.CanClick(TermsOfServiceDialog.AcceptButtonName));
        Assert.True(UiDriver.CanClick(TermsOfServiceDialog.PrivacyPolicyButtonName));

        UiDriver.Click(TermsOfServiceDialog.AcceptButtonName);
        host.Step();

        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        Assert.Equal(1, storedWhenMenuLoaded);
        Assert.Equal(1, Log.Count(LogLevel.Info, "Accepted Terms of Service"));
    }

    /// <summary>
    /// 2 is as good as 1 for skipping the dialog, and the last check shows the stored value is left
    /// as it was, not rewritten to 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_answered_question_loads_the_menu_at_once(int stored)
    {
        using var host = new GameHost();
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, stored);
        host.Host.LoadScene(GameScenes.Init);
        // Checked before the first step, so the dialog is not even created and then removed.
        Assert.Null(Objects.FindFirst<TermsOfServiceDialog>());
        host.Step();
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        Assert.Equal(stored, SettingsStore.GetInt(SettingsKeys.isPrivacyPolicyAsked));
    }

    [Fact]
    public void The_second_run_skips_the_dialog()
    {
        // One backend shared by both hosts plays the part of the saved settings between two runs.
        var settings = new MemorySettingsBackend();
        // The block disposes the first host before the second is made, as the hosts use the same
        // static state.
        using (var first = new GameHost(settings))
        {
            first.Host.LoadScene(GameScenes.Init);
            first.Step();
            UiDriver.Click(TermsOfServiceDialog.AcceptButtonName);
            first.Step();
        }
        using var second = new GameHost(settings);
        second.Host.LoadScene(GameScenes.Init);
        Assert.Null(Objects.FindFirst<TermsOfServiceDialog>());
        second.Step();
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
    }

    [Fact]
    public void The_policy_link_opens_the_privacy_page_and_the_dialog_closes_only_once()
    {
        using var host = new GameHost();
        // Installed before the click so that the request is recorded here.
        var opener = RecordingUrlOpener.Install();
        host.Host.LoadScene(GameScenes.Init);
        host.Step();

        UiDriver.Click(TermsOfServiceDialog.PrivacyPolicyButtonName);
        var url = Assert.Single(opener.Opened);
        Assert.Equal(GameLinks.PrivacyPolicyUrl, url.AbsoluteUri);
        Assert.Equal("https", url.Scheme);
        host.Step();
        Assert.Equal(GameScenes.Init, Scenes.ActiveName); // the link does not close it

        var dialog = Objects.FindFirst<TermsOfServiceDialog>()!;
        // Closing twice within one frame must log a single acceptance and still lead to the
        // garage.
        dialog.Close();
        dialog.Close();
        host.Step();
        Assert.Equal(1, Log.Count(LogLevel.Info, "Accepted Terms of Service"));
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
    }

    /// <summary>
    /// The launch scene can be given by name or by number; a blank one falls back to the garage.
    /// </summary>
    [Theory]
    [InlineData("demo scene", GameScenes.City)]
    [InlineData("2", GameScenes.City)]
    [InlineData("", GameScenes.Garage)]
    public void A_development_launch_opens_its_scene_after_the_terms_step(string scene, string expected)
    {
        using var host = new GameHost();
        // Set before init loads, yet the dialog still has to be accepted first.
        DevLaunch.SceneAfterInit = scene;
        host.Host.LoadScene(GameScenes.Init);
        UiDriver.Click(TermsOfServiceDialog.AcceptButtonName);
        host.Step();
        Assert.Equal(expected, Scenes.ActiveName);
    }

    [Fact]
    public void The_boot_scene_holds_every_loading_picture_and_the_persistent_services()
    {
        using var host = new GameHost();
        // Answered in advance so that the scene goes on without a click; everything up to the
        // first step therefore inspects init itself.
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        host.Host.LoadScene(GameScenes.Init);
        var loader = Objects.FindFirst<SceneLoader>()!;
        Assert.Equal(GameScenes.Garage, loader.sceneToLoadOnAwake);
        Assert.Equal(0.35f, loader.fadeDuration);
        Assert.Equal(0.75f, loader.minShowTime);
        Assert.InRange(loader.loadingScreens.Length, 2, 3);
        // Validation logs a line for an empty list or a null entry, so no line with the loader's
        // prefix means that the list is complete.
        loader.ValidateSettings();
        Assert.DoesNotContain(Log.Captured, l => l.Text.StartsWith("[SceneLoader]", StringComparison.Ordinal));
        // All pictures are off after the load; the step further down must switch on exactly one.
        Assert.All(loader.loadingScreens, s => Assert.False(s!.ActiveSelf));
        // Inactive objects are included, so a switched-off instance would fail this too.
        Assert.Null(Objects.FindFirst<CheckAdsInstance>(includeInactive: true));
        var ids = MobileAdsManager.Instance!.adIDManager[1];
        Assert.Equal(("sim-appopen", "sim-rewarded"), (ids.appOpenAdID, ids.rewardedID));
        Assert.True(MyAdsManager.Instance!.isReadyRewardedAds_Mobile && MyAdsManager.Instance.isReadyInterstitialAds_Mobile);
        Assert.True(MobileAdsManager.Instance.isInTestMode);

        host.Step();
        Assert.Single(loader.loadingScreens, s => s!.ActiveSelf); // one picture, before the first frame
        host.Step();
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        // Looked up after init has been replaced, so whatever is found has survived the scene
        // change.
        var music = Objects.Find(musicController.ObjectName)!;
        Assert.True(music.IsPersistent);
        Assert.NotNull(MyAdsManager.Instance);
        Assert.NotNull(WebsiteAdsManager.Instance);
        Assert.NotNull(MobileAdsManager.Instance);
    }
}
