/*
 * Checks the small components that run around start-up, each on its own GameHost. Most tests build
 * a tiny scene through Register or load a real game scene, step the host by frames or seconds, and
 * then read the objects the component changed. The stored privacy answer decides whether the init
 * scene passes straight on to the garage or waits at the terms dialog, so tests set it or leave it
 * out on purpose.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Boot;

/// <summary>The small start-up components: the instance check, the splash and the version label.</summary>
public class StartupComponentTests
{
    const int TestScene = 70;

    /// <summary>
    /// The callback builds the scene while it loads, so components placed in it start as they would
    /// in a game scene.
    /// </summary>
    static void Register(Action build) => Scenes.Register(TestScene, "StartupTest", build);

    [Theory]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.City)]
    public void A_run_started_outside_init_covers_the_screen_and_goes_through_init_back(string scene)
    {
        // Without the boot services the check has nothing to find, which is how a run started
        // directly in a later scene looks.
        using var host = new GameHost(bootServices: false);
        // An answer is stored so that init does not stop at the terms dialog and the garage
        // follows by itself.
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        host.Host.LoadScene(scene);
        // Looked at before any step: the cover must be up as soon as the scene has loaded.
        Assert.True(Objects.FindIncludingInactive(StartupCheck.CoverName)!.ActiveSelf);

        // Subscribed after the first load, so the list holds only the detour. A run started in the
        // city also ends in the garage.
        var seen = new List<string>();
        Scenes.Loaded += s => seen.Add(s.Name);
        host.Step(3);
        Assert.Equal(new[] { GameScenes.Init, GameScenes.Garage }, seen);
        Assert.False(Objects.FindIncludingInactive(StartupCheck.CoverName)!.ActiveSelf);
        Assert.True(Objects.Find(GarageScene.CanvasName)!.ActiveSelf);
    }

    [Fact]
    public void With_the_facade_the_check_uncovers_and_switches_its_objects_on()
    {
        using var host = new GameHost();
        // Together with the host's boot services this gives the check what it looks for, so it
        // stays in the scene instead of going to init.
        new GameObject("WebsiteAdsManager").AddComponent<WebsiteAdsManager>();
        GameObject? shown = null;
        Register(() => { shown = new GameObject("Hud"); StartupCheck.Place(shown); });
        host.Host.LoadScene("StartupTest");
        host.Step();
        Assert.True(shown!.ActiveSelf);
        Assert.False(Objects.FindIncludingInactive(StartupCheck.CoverName)!.ActiveSelf);
        Assert.False(Scenes.IsLoading);
        Assert.Equal("StartupTest", Scenes.ActiveName);
    }

    [Fact]
    public void The_splash_fades_in_shrinks_and_then_opens_the_menu()
    {
        using var host = new GameHost();
        UiRect? logo = null;
        Register(() =>
        {
            var canvas = UiBuild.Canvas("SplashCanvas");
            // The logo starts fully transparent, so any alpha seen later comes from the splash.
            var image = UiBuild.Box(canvas.Transform, "Logo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f), new Color(1f, 1f, 1f, 0f));
            logo = image.Rect;
            canvas.GameObject.AddComponent<splashScreenController>(s => s.kqzLogo = logo);
        });
        float? menuAt = null;
        // Keeps the first time only, should the menu scene load more than once.
        Scenes.Loaded += s => { if (s.Name == GameScenes.Garage) menuAt ??= Time.TimeSinceStart; };
        host.Host.LoadScene("StartupTest");
        var image = logo!.GetComponent<Image>()!;

        // Halfway through a fade of about one second.
        host.StepSeconds(0.5f);
        Assert.InRange(image.Alpha, 0.4f, 0.6f);
        // 1.05 s in total: the fade is complete while the logo is still larger than half size.
        host.StepSeconds(0.55f);
        Assert.Equal(1f, image.Alpha);
        Assert.True(logo.Transform.LocalScale.X > 0.5f);
        // 3.05 s in total: the shrink has ended at 0.4, but the menu must still wait.
        host.StepSeconds(2f);
        Assert.Equal(0.4f, logo.Transform.LocalScale.X, 3);
        Assert.Null(menuAt);
        // 4.15 s in total. The recorded time, not this moment, must lie close to four seconds.
        host.StepSeconds(1.1f);
        Assert.NotNull(menuAt);
        Assert.InRange(menuAt!.Value, 3.95f, 4.1f);
    }

    [Fact]
    public void The_version_label_reads_v_and_the_application_version()
    {
        using var host = new GameHost();
        // Installed before the scene loads, because the label takes its text from the platform
        // info; "v" is put in front of 2.4.1.
        Platform.Info = new FixedInfo();
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        host.Host.LoadScene(GameScenes.Init);
        host.Step(3);
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        Assert.Equal("v2.4.1", Objects.Find(GarageScene.VersionLabelName)!.GetComponent<Label>()!.Text);
    }

    sealed class FixedInfo : IAppInfo
    {
        public string VersionText => "2.4.1";
        public bool IsMobilePlatform => true;
    }

    [Fact]
    public void The_splash_pointer_flag_follows_enter_and_exit()
    {
        using var host = new GameHost();
        var splash = new GameObject("Splash").AddComponent<splashCont2>();
        host.Step();
        Assert.False(splash.MouseOnObject);
        // The handlers are given no event data, so they must set the flag without reading it.
        splash.PointerEntered(null!);
        Assert.True(splash.MouseOnObject);
        splash.PointerExited(null!);
        Assert.False(splash.MouseOnObject);
    }

    [Fact]
    public void The_watch_adverts_button_is_hidden_two_seconds_into_init_and_at_once_in_the_menu()
    {
        using var host = new GameHost();
        host.Host.LoadScene(GameScenes.Init); // the terms dialog holds the scene here
        var button = new GameObject("WatchAdsButton");
        var check = new GameObject("CheckIfWatchAdsUsed");
        // The component must survive the change to the garage, where the second half of the test
        // uses it.
        Objects.KeepAcrossLoads(check);
        check.AddComponent<CheckIfWatchAdsUsed>(c => c.WatchAdsButton = button);
        // 1.9 s and then 0.2 s step across the two-second mark from either side.
        host.StepSeconds(1.9f);
        Assert.True(button.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(button.ActiveSelf);

        // The first button is already hidden, so a fresh, active one that survives the load is
        // needed to see the second hiding.
        var menuButton = new GameObject("MenuWatchAdsButton");
        Objects.KeepAcrossLoads(menuButton);
        check.GetComponent<CheckIfWatchAdsUsed>()!.WatchAdsButton = menuButton;
        UiDriver.Click(TermsOfServiceDialog.AcceptButtonName);
        // A single frame after the click is enough; in the menu the two-second wait does not
        // apply.
        host.Step();
        Assert.Equal(GameScenes.Garage, Scenes.ActiveName);
        Assert.False(menuButton.ActiveSelf);
    }

    /// <summary>
    /// Null, empty text and a file address open nothing; only the https address reaches the opener.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("https://rampcity.example/more-games", 1)]
    [InlineData("file:///etc/passwd", 0)]
    public void The_link_opener_opens_only_web_addresses(string? url, int opened)
    {
        using var host = new GameHost();
        var opener = RecordingUrlOpener.Install();
        IOSLinkOpener.Open(url);
        // Also called when nothing was opened, so closing must cope with that case.
        IOSLinkOpener.CloseIfOpen();
        Assert.Equal(opened, opener.Opened.Count);
    }
}
