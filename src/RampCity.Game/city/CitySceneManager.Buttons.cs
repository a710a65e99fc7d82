using RampCity.Engine;
using static RampCity.Game.CityButtonNames;

namespace RampCity.Game;

// The city's buttons: one click handler for every button, the pause menu, the music and sound switches, the
// respawn buttons and the hover sound.
public partial class CitySceneManager
{
    /// <summary>Played at every click.</summary>
    public AudioClip? buttonClickSound;
    /// <summary>The hover sound and the source it plays on.</summary>
    public AudioSource? buttonHoverAudioSource;
    public AudioClip? menuDitSound;
    public UiRect? pauseMenu;
    /// <summary>The touch controls.</summary>
    public GameObject? mobileControlScreen;
    /// <summary>The buttons of the win and lose screens ("continueButton", "continueButtonWatchEarnDouble", "continueButtonLose_2P").</summary>
    public Button?[] resultScreenButtons = Array.Empty<Button?>();
    /// <summary>The persistent music player on "MainMenuMusic" (found at start-up).</summary>
    public musicController? musicCont;

    /// <summary>Bound to every city button: dispatches on the button's object name.</summary>
    public void OnClickButton(Button button)
    {
        PlayClick();
        if (button == null || !button.Alive()) return;
        switch (button.Name)
        {
            case pauseButton: Pause(); break;
            case resumeButton: Resume(); break;
            case mainMenuButton:
                RequestInterstitial();
                button.Interactable = false;
                Time.TimeScale = 1f;
                PlayClick();
                if (pauseMenu.Alive() && pauseMenu!.GameObject.ActiveSelf) pauseMenu.GameObject.SetActive(false);
                LeaveFor(GameScenes.GarageIndex);
                break;
            case restartButton:
                RequestInterstitial();
                button.Interactable = false;
                LeaveFor(GameScenes.CityIndex);
                break;
            case continueButton:
                LockResultScreenButtons();
                RequestInterstitial();
                // The plain continue settles a doubled-prize request whose video was closed early.
                watchAdsAndDoubleFromRace = false;
                ContinueFlow();
                break;
            case continueButtonWatchEarnDouble:
                LockResultScreenButtons();
                watchAdsAndDoubleFromRace = true;
                RequestRewarded();
                if (watchAdsAndDoubleFromRace) StartRoutine(ReopenContinueAfterUnpaidVideo());
                break;
            case continueButtonLose_2P:
                LockResultScreenButtons();
                RequestInterstitial();
                if (MainMenuController.isRacingSelected)
                {
                    isRaceContinueButtonClicked = true;
                    LeaveFor(GameScenes.GarageIndex);
                }
                else if (MainMenuController.isChallengeRaceSelected)
                {
                    isChallengeContinueButtonClicked = true;
                    LeaveFor(GameScenes.GarageIndex);
                }
                break;
            case yesWatchAdsGainExtraTime:
                Hide(watchAdsGainExtraTimeGO);
                isExtraTimeRewardedAdsCalled = true;
                RequestRewarded();
                break;
            case noJustBringFailedScreen:
                Hide(watchAdsGainExtraTimeGO);
                break;
            case yesWatchAdsEarnGroupCoin:
                Hide(watchAdsRequestPermissionWindow);
                watchAdsAndEarnCoinGroup = true;
                RequestRewarded();
                break;
            case noCloseCoinGroupPermissionWindow:
                Hide(watchAdsRequestPermissionWindow);
                break;
            case closeControlScreen:
                Time.TimeScale = 1f;
                AudioListener.Volume = 1f;
                AudioListener.Paused = false;
                break;
            case switchP1Camera: ChangePlayerCamera(); break;
            case resetP1Car: PlayerAirControl()?.fixPlayerPos(); break;
            case musicON: SetMusicMuted(true); break;
            case musicOFF: SetMusicMuted(false); break;
            case soundON: SetSoundMuted(true); break;
            case soundOFF: SetSoundMuted(false); break;
        }
    }

    /// <summary>The pause menu's audio buttons: only the click sound.</summary>
    public void OnClickAudioButtonInPauseMenu() => PlayClick();

    /// <summary>The camera button: click sound and the next camera view.</summary>
    public void OnClickCameraButton()
    {
        PlayClick();
        ChangePlayerCamera();
    }

    /// <summary>The hover sound of the city's buttons.</summary>
    public void playButtonOverDitSound()
    {
        if (menuDitSound != null && buttonHoverAudioSource.Alive()) buttonHoverAudioSource!.PlayOneShot(menuDitSound);
    }

    // ---- pause ----

    void Pause()
    {
        if (mobileControlScreen.Alive()) mobileControlScreen!.SetActive(false);
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;
        PlayClick();
        Time.TimeScale = 0f;
        isGamePaused = true;
        if (pauseMenu.Alive()) pauseMenu!.GameObject.SetActive(true);
    }

    void Resume()
    {
        // The desktop build counts as the phone build here: its on-screen controls come back too.
        if (mobileControlScreen.Alive() && Platform.IsMobilePlatform) mobileControlScreen!.SetActive(true);
        PlayClick();
        isGamePaused = false;
        Time.TimeScale = 1f;
        AudioListener.Paused = false;
        AudioListener.Volume = 1f;
        if (pauseMenu.Alive()) pauseMenu!.GameObject.SetActive(false);
    }

    // ---- music and sound switches ----

    void SetMusicMuted(bool muted)
    {
        musicOnOFF = muted ? 1 : 0;
        SettingsStore.SetInt(SettingsKeys.MusicOnOFF, musicOnOFF);
        ShowPair(musicOFFButton, musicONButton, muted);
        var music = MusicPlayer;
        if (music == null) return;
        if (music.audioOne.Alive()) music.audioOne!.Mute = muted;
        music.changeMusicVolume();
    }

    void SetSoundMuted(bool muted)
    {
        foreach (var source in allOtherAudios)
            if (source.Alive()) source.Mute = muted;
        ShowPair(soundOFFButton, soundONButton, muted);
        soundOnOFF = muted ? 1 : 0;
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, soundOnOFF);
    }

    /// <summary>Shows the "off" button of a switch and hides the "on" one when muted, the other way round when not.</summary>
    static void ShowPair(UiRect? offButton, UiRect? onButton, bool muted)
    {
        if (offButton.Alive()) offButton!.GameObject.SetActive(muted);
        if (onButton.Alive()) onButton!.GameObject.SetActive(!muted);
    }

    /// <summary>Start-up step 15: the music player of the persistent music object.</summary>
    partial void FindMusicController(GameObject musicObject) => musicCont = musicObject.GetComponent<musicController>();

    musicController? MusicPlayer => musicCont.Alive() ? musicCont : musicController._instance.Alive() ? musicController._instance : null;

    // ---- helpers ----

    void PlayClick()
    {
        if (buttonClickSound != null && audioOne.Alive()) audioOne!.PlayOneShot(buttonClickSound);
    }

    static void Hide(GameObject? go)
    {
        if (go.Alive()) go!.SetActive(false);
    }

    /// <summary>The player's car's air control (element 0 of the scene's cars).</summary>
    airControl? PlayerAirControl()
    {
        var car = racersVP_Controller.Length > 0 ? racersVP_Controller[0] : null;
        return car.Alive() ? car!.GetComponent<airControl>() : null;
    }

    /// <summary>The registry's player camera takes its next view.</summary>
    static void ChangePlayerCamera()
    {
        if (VehicleRegistry.ActivePlayerCamera is VP_Camera camera && camera.Alive()) camera.ChangeCamera();
    }
}
