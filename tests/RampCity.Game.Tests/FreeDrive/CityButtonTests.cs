/*
 * Drives the city's menu buttons and checks what they do to time, sound, stored settings, cameras
 * and the active scene. Most clicks go through UiDriver to the button in the scene; others go
 * straight to OnClickButton, which acts on the button's name, so a button from Made works as well.
 * Pause state is spread over several global values, and the Paused and Running properties read
 * them together. Leaving the city takes time, so those tests step on until the fade, the loading
 * picture and the scene change have happened.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>The city's buttons: pause and resume, the music and sound switches, the exits and their loading screen.</summary>
public class CityButtonTests
{
    /// <summary>
    /// Paused and Running are not opposites: if one of the four values is left behind, both are
    /// false and the test fails whichever it expects.
    /// </summary>
    static bool Paused => Time.TimeScale == 0f && AudioListener.Paused && AudioListener.Volume == 0f && CitySceneManager.isGamePaused;
    static bool Running => Time.TimeScale == 1f && !AudioListener.Paused && AudioListener.Volume == 1f && !CitySceneManager.isGamePaused;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_stops_time_and_sound_and_resume_brings_them_back_with_the_touch_controls_on_a_phone(bool phone)
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        // Replaced after the world is built, so the platform has to be asked when the game resumes
        // and not remembered from the start.
        Platform.Info = new AppInfo(phone);
        bool controlsBack = phone;
        UiDriver.Click(CityButtonNames.pauseButton);
        Assert.True(Paused);
        Assert.True(city.pauseMenu!.GameObject.ActiveSelf);
        // The touch controls are hidden during a pause on every platform; only a phone gets them
        // back on resume.
        Assert.False(city.mobileControlScreen!.ActiveSelf);
        var at = w.Body.Position;
        w.StepSeconds(1f);
        // Exact equality is meant: with the time scale at zero no physics may move the body at
        // all.
        Assert.Equal(at, w.Body.Position);

        UiDriver.Click(CityButtonNames.resumeButton);
        Assert.True(Running);
        Assert.False(city.pauseMenu.GameObject.ActiveSelf);
        Assert.Equal(controlsBack, city.mobileControlScreen.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_and_resumes_through_the_buttons()
    {
        using var w = new PlayWorld(ads: false);
        Tap(w, Key.Escape);
        Assert.True(Paused);
        Tap(w, Key.Escape);
        Assert.True(Running);
    }

    /// <summary>
    /// The frame after the release matters: without it a second tap would look like one long press
    /// and not count as a new one.
    /// </summary>
    static void Tap(PlayWorld w, Key key)
    {
        Input.SetKey(key, true);
        w.Step(1);
        Input.SetKey(key, false);
        w.Step(1);
    }

    [Fact]
    public void The_switches_mute_and_store_and_swap_their_buttons()
    {
        using var w = new PlayWorld();
        var city = w.City;
        var music = musicController._instance!;
        UiDriver.Click(CityButtonNames.pauseButton);

        UiDriver.Click(CityButtonNames.musicON);
        // A stored 1 means muted. The fallback passed to GetInt is always the opposite of the
        // expected value, so a setting that was never written cannot pass.
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.MusicOnOFF, 0));
        Assert.True(music.audioOne!.Mute);
        Assert.True(city.musicOFFButton!.GameObject.ActiveSelf && !city.musicONButton!.GameObject.ActiveSelf);
        UiDriver.Click(CityButtonNames.musicOFF);
        Assert.Equal(0, SettingsStore.GetInt(SettingsKeys.MusicOnOFF, 1));
        Assert.False(music.audioOne.Mute);
        Assert.True(city.musicONButton.GameObject.ActiveSelf && !city.musicOFFButton.GameObject.ActiveSelf);

        // Without this the checks over all sources below would pass on an empty list.
        Assert.NotEmpty(city.allOtherAudios);
        // Music has its own switch, so its source must stay out of the group that the sound switch
        // mutes.
        Assert.DoesNotContain(music.audioOne, city.allOtherAudios);
        UiDriver.Click(CityButtonNames.soundON);
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0));
        Assert.All(city.allOtherAudios, s => Assert.True(s.Mute));
        Assert.True(city.soundOFFButton!.GameObject.ActiveSelf && !city.soundONButton!.GameObject.ActiveSelf);
        UiDriver.Click(CityButtonNames.soundOFF);
        Assert.Equal(0, SettingsStore.GetInt(SettingsKeys.soundOnOFF, 1));
        Assert.All(city.allOtherAudios, s => Assert.False(s.Mute));
    }

    [Fact]
    public void The_main_menu_button_restores_time_then_leaves_behind_the_fade_and_a_loading_picture()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        UiDriver.Click(CityButtonNames.pauseButton);
        // Fetched before the click, since the pause menu holding it is closed by then.
        var menuButton = PlayWorld.ButtonNamed(CityButtonNames.mainMenuButton);
        UiDriver.Click(CityButtonNames.mainMenuButton);
        Assert.Equal(1f, Time.TimeScale);
        // Disabled at once so that a second click cannot start another exit.
        Assert.False(menuButton.Interactable);
        Assert.False(city.pauseMenu!.GameObject.ActiveSelf);
        // Time runs again, because the fade needs it, but sound stays paused until the next scene
        // is up.
        Assert.True(AudioListener.Paused);
        Assert.True(city.fadeImage!.GameObject.ActiveSelf);
        Assert.DoesNotContain(city.loadingScreens, p => p!.ActiveSelf);

        w.StepSeconds(1.1f);
        // After the fade one picture is showing while the city is still the active scene; the
        // switch to the garage follows within 120 frames.
        Assert.Single(city.loadingScreens, p => p!.ActiveSelf);
        Assert.Equal(GameScenes.City, Scenes.ActiveName);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.Garage, 120));
        Assert.InRange(Time.UnscaledTime, 2f, 100f);
        w.Step(2);
        Assert.False(AudioListener.Paused, "the menu is heard again");
    }

    [Fact]
    public void Restart_reloads_the_city_and_a_second_leave_while_one_runs_is_ignored()
    {
        using var w = new PlayWorld(ads: false);
        var first = w.City;
        first.OnClickButton(PlayWorld.ButtonNamed(CityButtonNames.restartButton));
        w.Step(2);
        // The second request arrives two frames into the first one, before the scene has changed.
        first.OnClickButton(PlayWorld.ButtonNamed(CityButtonNames.mainMenuButton));
        // The scene name is the same before and after a restart, so a different city object is
        // what proves the reload.
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.City && w.City != first && w.Car != null, 300));
        // Three more seconds show that the menu request was dropped and not merely put off until
        // after the reload.
        w.StepSeconds(3f);
        Assert.Equal(GameScenes.City, Scenes.ActiveName);
        Assert.Contains(Log.Captured, l => l.Text.Contains("ignored: the city is already being left", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_closed_interstitial_keeps_a_pause_and_otherwise_lets_the_game_run(bool paused)
    {
        using var w = new PlayWorld(ads: false);
        if (paused) UiDriver.Click(CityButtonNames.pauseButton);
        // 0.3 and 0.5 fit neither state, so passing requires the callback to write both values
        // itself. The correct target depends on whether the player had paused.
        Time.TimeScale = 0.3f;
        AudioListener.Volume = 0.5f;
        w.City.InterstitialAdsCompleted_Closed();
        Assert.True(paused ? Paused : Running);
    }

    [Fact]
    public void The_controls_screen_the_camera_and_the_reset_buttons()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        var camera = CityCameras.Build(city, CityScene.Layers, CityCameras.Start.Player).PlayerCamera;
        w.Step(2);
        // Imitates the state behind the controls screen by hand, so closing it has real values to
        // restore.
        Time.TimeScale = 0f;
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;
        city.OnClickButton(Made(CityButtonNames.closeControlScreen));
        Assert.True(Running);

        city.OnClickButton(Made(CityButtonNames.switchP1Camera));
        Assert.Equal(CameraMode.INTERIOR, camera.cameraMode);
        // The second route to the camera switch must step the same cycle, from the interior back
        // to the chase view.
        city.OnClickCameraButton();
        Assert.Equal(CameraMode.TPS, camera.cameraMode);

        UiDriver.Click(CityButtonNames.resetP1Car);
        Assert.True(w.Air.isKeyPressed, "the reset button asks the car for a respawn");

        // Leaving the city puts the camera back to the chase view.
        city.OnClickButton(Made(CityButtonNames.switchP1Camera));
        Assert.Equal(CameraMode.INTERIOR, camera.cameraMode);
        city.OnClickButton(PlayWorld.ButtonNamed(CityButtonNames.mainMenuButton));
        // The reset is checked after the fade and not straight after the click.
        w.StepSeconds(1.1f);
        Assert.Equal(CameraMode.TPS, camera.cameraMode);
    }

    [Fact]
    public void City_buttons_play_the_click_and_the_hover_sound()
    {
        using var w = new PlayWorld(ads: false);
        var city = w.City;
        city.audioOne!.Stop();
        // The click sound does not depend on the name: a button that OnClickButton has no action
        // for still plays it.
        city.OnClickButton(Made("someOtherButton"));
        Assert.Equal(1, city.audioOne.ActiveOneShots);
        var pause = PlayWorld.ButtonNamed(CityButtonNames.pauseButton);
        ((IHoverHandler)pause.GetComponent<ButtonSoundHandler>()!).PointerEntered(new PointerInfo(7));
        Assert.Equal(1, city.buttonHoverAudioSource!.ActiveOneShots);
    }

    /// <summary>
    /// Puts the button on a canvas of its own, so its name is the only thing tying it to the city.
    /// </summary>
    static Button Made(string name) => UiBuild.Button(UiBuild.Canvas("Test canvas").Transform, name, name, default, default, new(10f, 10f));

    /// <summary>
    /// Lets a test choose between phone and desktop without running on either.
    /// </summary>
    sealed class AppInfo(bool phone) : IAppInfo
    {
        public string VersionText => "1.0.0";
        public bool IsMobilePlatform => phone;
    }

}
