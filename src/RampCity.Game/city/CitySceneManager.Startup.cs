using System.Globalization;
using RampCity.Engine;

namespace RampCity.Game;

// The city's start-up: the static city flags, the scene references the start-up and the spawn use, and what
// happens before the scene's first frame (pause and audio state, the mode layout, the sound switches, the
// cars). The spawn itself is in CitySceneManager.Spawn.cs.
public partial class CitySceneManager
{
    // ---- the city scene flags (they outlive scene loads) ----

    /// <summary>The pause menu is open; cleared when the city and the menu start.</summary>
    public static bool isGamePaused;
    /// <summary>The player left a race result with continue: the menu reopens the race map.</summary>
    public static bool isRaceContinueButtonClicked;
    public static bool isChallengeContinueButtonClicked;
    /// <summary>Blast-collider hits of the player's car since its last launch (0..9).</summary>
    public static int isPlayer1CarHit;
    /// <summary>Rings passed in the current ring combo (0..5); the start-up leaves it alone.</summary>
    public static int jumpRampOrangeRingCounter;
    /// <summary>The player's finishing position, written by the race system; the start-up leaves it alone.</summary>
    public static float currentPos_p1;

    static CitySceneManager() => EngineLoop.ResetStatics += ResetStatics;

    /// <summary>The statics at program start.</summary>
    public static void ResetStatics()
    {
        isGamePaused = false;
        isRaceContinueButtonClicked = false;
        isChallengeContinueButtonClicked = false;
        isPlayer1CarHit = 0;
        jumpRampOrangeRingCounter = 0;
        currentPos_p1 = 0f;
    }

    // ---- cars and places ----

    /// <summary>The player's car templates, by garage index.</summary>
    public VP_CarController?[] selectableVehicles = Array.Empty<VP_CarController?>();
    /// <summary>The computer racers' car templates (the race table uses 0..9).</summary>
    public VP_CarController?[] selectableVehicles_aiRacer = Array.Empty<VP_CarController?>();
    /// <summary>Free-drive spawn points.</summary>
    public Transform?[] lastKnownPos = Array.Empty<Transform?>();
    /// <summary>Free-drive respawn points (the player car's in-air control copies them).</summary>
    public Transform?[] spawnPoints_P1 = Array.Empty<Transform?>();
    /// <summary>The cars spawned for this scene: the player's first, then the computer cars of a race.</summary>
    public VP_CarController?[] racersVP_Controller = Array.Empty<VP_CarController?>();
    public RaceStartingPositions? raceStartingPosScript;
    public Transform? cpu1StartingPosition, cpu2StartingPosition, cpu3StartingPosition, cpu4StartingPosition, playerStartingPosition;
    public int cpu1ArrayNum, cpu2ArrayNum, cpu3ArrayNum, cpu4ArrayNum;
    /// <summary>The race plane of challenge 0.</summary>
    public GameObject? planeObject;
    public bool isItPlaneRace;

    // ---- the mode layout ----

    /// <summary>The stunt arena's props: on in free drive only.</summary>
    public GameObject? stuntArenaMalzemeleri;
    /// <summary>The race dashboard (positions, laps, timer): on in races and challenges.</summary>
    public GameObject? CircuitRaceDashboardContaier_P1;
    public GameObject?[] deactivateTheseObjectsDuringRaces = Array.Empty<GameObject?>();
    public GameObject?[] activateTheseObjectsDuringRaces = Array.Empty<GameObject?>();
    /// <summary>Hidden whenever race 10 is the chosen race.</summary>
    public GameObject? deactivateThisObjectOnRace11;
    /// <summary>Hidden whenever race 13 is the chosen race.</summary>
    public GameObject?[] deactivateThisObjectOnRace13 = Array.Empty<GameObject?>();
    // The props of race 0 .. race 15 (race r shows the array numbered r + 1).
    public GameObject?[] race1Things = Array.Empty<GameObject?>(), race2Things = Array.Empty<GameObject?>(),
        race3Things = Array.Empty<GameObject?>(), race4Things = Array.Empty<GameObject?>(),
        race5Things = Array.Empty<GameObject?>(), race6Things = Array.Empty<GameObject?>(),
        race7Things = Array.Empty<GameObject?>(), race8Things = Array.Empty<GameObject?>(),
        race9Things = Array.Empty<GameObject?>(), race10Things = Array.Empty<GameObject?>(),
        race11Things = Array.Empty<GameObject?>(), race12Things = Array.Empty<GameObject?>(),
        race13Things = Array.Empty<GameObject?>(), race14Things = Array.Empty<GameObject?>(),
        race15Things = Array.Empty<GameObject?>(), race16Things = Array.Empty<GameObject?>();
    // The props of challenges 1 to 4, and (challengeRaceMap5) of the plane challenge 0.
    public GameObject?[] challengeRaceMap1 = Array.Empty<GameObject?>(), challengeRaceMap2 = Array.Empty<GameObject?>(),
        challengeRaceMap3 = Array.Empty<GameObject?>(), challengeRaceMap4 = Array.Empty<GameObject?>(),
        challengeRaceMap5 = Array.Empty<GameObject?>();
    /// <summary>The on-screen respawn buttons: off at a race start until the car's in-air control frees them.</summary>
    public Button?[] restartCarButtons = Array.Empty<Button?>();
    /// <summary>The position managers of the races, of challenges 1 to 4 and of the plane challenge.</summary>
    public SCPSManager? scpsCont_Race_P1, scpsCont_Challenge_P1, scpsCont_Challenge_Plane_P1;

    // ---- cameras, interface, effects, sound ----

    public Camera? player1Camera;
    /// <summary>The race-start intro camera (also the plane challenge's fly-in camera).</summary>
    public Camera? player1AnimationCamera;
    /// <summary>The one-player interface canvas.</summary>
    public GameObject? P1_ModeCanvas;
    /// <summary>Every label that shows the cash.</summary>
    public Label?[] playerCashText = Array.Empty<Label?>();
    public PostVolume? postVolumeP1;
    public Glitch? glitch21_P1;
    public ColorAdjustments? colorAdjustment;
    /// <summary>Copies of the stored music and sound switches (1 = muted).</summary>
    public int musicOnOFF, soundOnOFF;
    public UiRect? musicONButton, musicOFFButton, soundONButton, soundOFFButton;
    /// <summary>Every audio source of the scene except the music.</summary>
    public List<AudioSource> allOtherAudios = new();
    /// <summary>The city's rewarded-advert buttons, handed to the advert hub.</summary>
    public Button?[] rewardedAdsButtons = Array.Empty<Button?>();
    /// <summary>The pending ring-combo prize.</summary>
    public float earnedMoneyFromCirclesFloat;

    // Defaults of the cash, ring and glitch effects.
    public float countTime = 10f;
    public float watchEarnFromCoinGroupAmount = 4000f;
    public float explosionForce = 100f;
    public float glitchTime = 0.5f;
    public float animationTime = 0.15f;

    public const string MusicObjectName = "MainMenuMusic";

    // ---- start-up ----

    protected override void OnFirstFrame() => StartUp();

    /// <summary>The city's start-up, in order; runs once per load of the scene.</summary>
    void StartUp()
    {
        // 1. Not paused; the listener plays at full volume.
        isGamePaused = false;
        AudioListener.Paused = false;
        AudioListener.Volume = 1f;

        // 2. Whatever the mode.
        int race = MainMenuController.raceNumber;
        if (race == 10) deactivateThisObjectOnRace11?.SetActive(false);
        if (race == 13) SetAll(deactivateThisObjectOnRace13, false);

        // 3. to 5.
        activateExternalKeys = false;
        isPlayer1CarHit = 0;
        if (postVolumeP1 != null)
        {
            glitch21_P1 = postVolumeP1.Profile.Get<Glitch>();
            colorAdjustment = postVolumeP1.Profile.Get<ColorAdjustments>();
        }
        isRaceContinueButtonClicked = false;
        isChallengeContinueButtonClicked = false;

        // 6. and 7.
        ShowCash(MainMenuController.playerCash);
        if (player1Camera != null) player1Camera.Viewport = Rect.Unit;
        P1_ModeCanvas?.SetActive(true);

        // 8. to 10. Three independent mode tests.
        if (MainMenuController.isChallengeRaceSelected)
        {
            if (MainMenuController.challengeRaceNumber == 0) isItPlaneRace = true;
            var manager = isItPlaneRace ? scpsCont_Challenge_Plane_P1 : scpsCont_Challenge_P1;
            SwitchOnPositionManager(manager, 0);
            RaceLayout();
        }
        if (MainMenuController.isRacingSelected)
        {
            SwitchOnPositionManager(scpsCont_Race_P1, 2);
            RaceLayout();
        }
        if (MainMenuController.isFreeDriveSelected && stuntArenaMalzemeleri != null && !stuntArenaMalzemeleri.ActiveSelf)
            stuntArenaMalzemeleri.SetActive(true);

        // 11.
        spawnCars();

        // 12. Music switch.
        var music = Objects.Find(MusicObjectName);
        musicOnOFF = SettingsStore.GetInt(SettingsKeys.MusicOnOFF, 0);
        if (musicOnOFF == 1 || musicOnOFF == 0)
        {
            bool muted = musicOnOFF == 1;
            musicOFFButton?.GameObject.SetActive(muted);
            musicONButton?.GameObject.SetActive(!muted);
            var source = music != null ? music.GetComponent<AudioSource>() : null;
            if (source != null) source.Mute = muted;
        }

        // 13. Every other audio source present now, each once.
        foreach (var source in Objects.FindAll<AudioSource>())
            if (source.GameObject.Name != MusicObjectName && !allOtherAudios.Contains(source)) allOtherAudios.Add(source);

        // 14. Sound switch.
        soundOnOFF = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0);
        if (soundOnOFF == 1 || soundOnOFF == 0)
        {
            bool muted = soundOnOFF == 1;
            soundOFFButton?.GameObject.SetActive(muted);
            soundONButton?.GameObject.SetActive(!muted);
            foreach (var source in allOtherAudios) if (source.Alive()) source.Mute = muted;
        }

        // 15. The music player picks the race or challenge music, or none in free drive. It is found by its
        // object's name and told by message, so the city runs the same whether the player is there or not.
        if (music.Alive())
        {
            FindMusicController(music!);
            music!.SendMessage(ChangeMusicVolumeMessage);
        }

        // 16. and 17.
        earnedMoneyFromCirclesFloat = 0f;
        HandRewardedAdsButtonsToHub();
    }

    public const string ChangeMusicVolumeMessage = "changeMusicVolume";

    /// <summary>Stunt arena off, race dashboard and race objects on, the others off, respawn buttons locked.</summary>
    void RaceLayout()
    {
        if (stuntArenaMalzemeleri != null && stuntArenaMalzemeleri.ActiveSelf) stuntArenaMalzemeleri.SetActive(false);
        CircuitRaceDashboardContaier_P1?.SetActive(true);
        SetAll(deactivateTheseObjectsDuringRaces, false);
        SetAll(activateTheseObjectsDuringRaces, true);
        deactivateRestartCarButtons();
    }

    static void SwitchOnPositionManager(SCPSManager? manager, int maxLaps)
    {
        if (manager == null) { Log.Error("[city] the mode's position manager is missing from the scene"); return; }
        manager.GameObject.SetActive(true);
        manager.MaxLaps = maxLaps;
    }

    /// <summary>Every respawn button locked (the race start) ...</summary>
    public void deactivateRestartCarButtons() => SetInteractable(restartCarButtons, false);

    /// <summary>... and free again (the in-air control, a few seconds into the race).</summary>
    public void activateRestartCarButtons() => SetInteractable(restartCarButtons, true);

    static void SetInteractable(Button?[] buttons, bool on)
    {
        foreach (var b in buttons) if (b != null && b.Alive()) b.Interactable = on;
    }

    /// <summary>Every cash label shows the cash as a whole number without grouping.</summary>
    public void ShowCash(float cash)
    {
        string text = Mathx.Finite(cash).ToString("0", CultureInfo.InvariantCulture);
        foreach (var label in playerCashText) if (label != null && label.Alive()) label.Text = text;
    }

    static void SetAll(GameObject?[]? objects, bool active)
    {
        if (objects == null) return;
        foreach (var o in objects) if (o != null && o.Alive()) o.SetActive(active);
    }
}
