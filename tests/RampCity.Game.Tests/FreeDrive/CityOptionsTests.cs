/*
 * Drives the options panel through clicks and key presses in a PlayWorld and reads the result from
 * the live game, the settings store and the marks on the buttons. The panel is reached by way of
 * the pause menu, so the pause button is clicked before the options button. One test restarts the
 * city to see the choices return, the other follows the pause key back out of the menus.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>The options panel behind the pause menu: quality, control scheme and boost, kept across a restart.</summary>
public class CityOptionsTests
{
    /// <summary>
    /// Looked up afresh at each use, because a restart builds a new panel; a missing one throws.
    /// </summary>
    static GameObject Panel => PlayWorld.Named(CityOptions.PanelName);

    /// <summary>
    /// Reads the mark's own active flag, not its parents', so it also answers while the panel is
    /// closed, as it is after the restart.
    /// </summary>
    static bool Marked(string button) => PlayWorld.Named(button).Transform.Find(CityOptions.MarkName)!.GameObject.ActiveSelf;

    [Fact]
    public void Choices_apply_store_and_come_back_marked_after_a_restart()
    {
        using var w = new PlayWorld();
        Assert.Equal(0, Objects.FindFirst<VP_MobileButtons>()!.controllerNumber);
        UiDriver.Click(CityButtonNames.pauseButton);
        UiDriver.Click(CityOptions.OpenButtonName);
        Assert.True(Panel.ActiveInHierarchy);
        Assert.True(Marked("midQualityButton") && Marked("arrowsPedals") && Marked("nosButtonOptions"), "the stored defaults are marked");

        UiDriver.Click("highQualityButton");
        UiDriver.Click("tiltPedals");
        UiDriver.Click("drsButtonOptions");
        Assert.Equal(2, GraphicsQuality.Level);
        Assert.Equal(2, SettingsStore.GetInt(SettingsKeys.selectedQualityNumber, -1));
        // The fallback of -1 tells a stored 0 from a value that was not written.
        Assert.Equal(0, SettingsStore.GetInt(SettingsKeys.blurAmount, -1));
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.selectedControlNumber, -1));
        Assert.True(MobileOptions.isDRSSelected);
        Assert.True(Marked("highQualityButton") && !Marked("midQualityButton") && Marked("tiltPedals") && !Marked("arrowsPedals"));

        UiDriver.Click(CityOptions.CloseButtonName);
        Assert.False(Panel.ActiveInHierarchy);
        // The scene has the same name before and after a restart, so the old controller is kept to
        // recognise the new one by.
        var first = w.City;
        UiDriver.Click(CityButtonNames.restartButton);
        Assert.True(w.StepUntil(() => Scenes.ActiveName == GameScenes.City && w.City != first && w.Car != null, 300), "the city restarted");
        w.Step(3);

        Assert.Equal(1, Objects.FindFirst<VP_MobileButtons>()!.controllerNumber);
        Assert.Equal(2, GraphicsQuality.Level);
        Assert.True(Marked("highQualityButton") && Marked("tiltPedals") && Marked("drsButtonOptions"));
    }

    [Fact]
    public void The_pause_key_steps_back_from_the_options_to_the_pause_menu_then_resumes()
    {
        using var w = new PlayWorld(ads: false);
        UiDriver.Click(CityButtonNames.pauseButton);
        UiDriver.Click(CityOptions.OpenButtonName);
        void Tap()
        {
            // The key is held for two frames and then released for two, so that the next tap
            // counts as a fresh press.
            Input.SetKey(Key.Escape, true);
            w.Step(2);
            Input.SetKey(Key.Escape, false);
            w.Step(2);
        }
        Tap();
        Assert.False(Panel.ActiveInHierarchy);
        Assert.True(CitySceneManager.isGamePaused, "still paused, back on the pause menu");
        Tap();
        Assert.False(CitySceneManager.isGamePaused);
    }
}
