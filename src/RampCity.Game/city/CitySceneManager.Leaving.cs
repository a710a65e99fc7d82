using System.Collections;
using RampCity.Engine;

namespace RampCity.Game;

// Leaving the city: the loading screen, the continue flow of the win and lose screens and the paying of a
// race or challenge prize.
public partial class CitySceneManager
{
    /// <summary>The fade picture the loading screen shows first, and the loading pictures (one shown at random).</summary>
    public Image? fadeImage;
    public GameObject?[] loadingScreens = Array.Empty<GameObject?>();
    /// <summary>The win and lose screens (shown by the race results) and the more-games screen.</summary>
    public GameObject? circuitRaceWin_1PScreen, circuitRaceLose_1PScreen, moreGamesScreen;
    /// <summary>Prize of each race (by race number) and of each challenge (by challenge number).</summary>
    public float[] normalRaceRewards = new float[GameState.RaceCount];
    public float[] challengeRaceRewards = new float[GameState.ChallengeCount];
    /// <summary>The next prize payment is doubled; cleared by that payment.</summary>
    public bool earnDouble;
    /// <summary>The cash after the prize, computed at payment.</summary>
    public float totalAmountToCount;

    /// <summary>Scaled seconds between paying a prize and leaving for the menu.</summary>
    public const float LeaveAfterPrizeSeconds = 0.6f;
    public const int LastRace = 15;
    public const int LastChallenge = 4;

    /// <summary>A loading screen is running: the city is being left.</summary>
    public bool IsLeaving { get; private set; }
    /// <summary>This result's prize has been paid (it is paid once, whatever is tapped and whatever the adverts report).</summary>
    public bool IsPrizePaid { get; private set; }

    /// <summary>Leaves the city for the scene of that build index behind the loading screen.</summary>
    void LeaveFor(int buildIndex) => StartRoutine(loadingScreen(buildIndex));

    /// <summary>
    /// Leaves the city for scene <paramref name="whichScreenToLoad"/> (1 "Garage", 2 "demo scene"): time runs,
    /// audio pauses, tweens stop, the fade picture and then a random loading picture show for 1 s of real time
    /// each, then the scene loads. A second request while the city is already being left is ignored.
    /// </summary>
    public IEnumerator loadingScreen(int whichScreenToLoad)
    {
        if (IsLeaving)
        {
            Log.Info($"[city] leaving for scene {whichScreenToLoad} ignored: the city is already being left");
            yield break;
        }
        IsLeaving = true;
        Time.TimeScale = 1f;
        AudioListener.Paused = true;
        Tween.CancelAll();
        if (fadeImage.Alive()) fadeImage!.GameObject.SetActive(true);
        yield return Wait.RealSeconds(1f);

        PlayerCameraToThirdPerson();
        ShowRandomLoadingPicture();
        yield return Wait.RealSeconds(1f);

        var load = Scenes.LoadAsync(whichScreenToLoad);
        if (load == null)
        {
            // The engine refused (an unknown scene or another load under way): give the screen back.
            Log.Warning($"[city] scene {whichScreenToLoad} could not be loaded; staying in the city");
            AudioListener.Paused = isGamePaused;
            if (fadeImage.Alive()) fadeImage!.GameObject.SetActive(false);
            foreach (var picture in loadingScreens) if (picture.Alive()) picture!.SetActive(false);
            IsLeaving = false;
            yield break;
        }
        while (!load.IsDone) yield return null;
    }

    void ShowRandomLoadingPicture()
    {
        int count = 0;
        foreach (var picture in loadingScreens) if (picture.Alive()) count++;
        if (count == 0) return;
        int pick = Rand.Range(0, count);
        foreach (var picture in loadingScreens)
        {
            if (!picture.Alive()) continue;
            if (pick-- == 0) { picture!.SetActive(true); return; }
        }
    }

    /// <summary>The win screen's continue (and a settled doubled-prize request): pay, then leave or show the more-games screen.</summary>
    void ContinueFlow()
    {
        if (MainMenuController.isRacingSelected)
        {
            if (MainMenuController.raceNumber >= LastRace)
            {
                Hide(circuitRaceWin_1PScreen);
                Hide(circuitRaceLose_1PScreen);
                countEarnedAmount_PLast_Race();
                Show(moreGamesScreen);
            }
            else
            {
                isRaceContinueButtonClicked = true;
                countEarnedAmount();
            }
        }
        if (MainMenuController.isChallengeRaceSelected)
        {
            if (MainMenuController.challengeRaceNumber >= LastChallenge)
            {
                countEarnedAmount_PLast_Race();
                Hide(circuitRaceWin_1PScreen);
                Hide(circuitRaceLose_1PScreen);
                Show(moreGamesScreen);
            }
            else
            {
                isChallengeContinueButtonClicked = true;
                countEarnedAmount();
            }
        }
    }

    /// <summary>Pays the prize, then leaves for the menu 0.6 s later.</summary>
    public void countEarnedAmount()
    {
        if (!PayPrize()) return;
        StartRoutine(LeaveAfterPrize());
    }

    /// <summary>Pays the prize and stays (after the last race or challenge).</summary>
    public void countEarnedAmount_PLast_Race() => PayPrize();

    IEnumerator LeaveAfterPrize()
    {
        yield return Wait.Seconds(LeaveAfterPrizeSeconds);
        Tween.CancelAll();
        yield return loadingScreen(GameScenes.GarageIndex);
    }

    /// <summary>Pays the current race's or challenge's prize (doubled when asked) once; false when it was paid already.</summary>
    bool PayPrize()
    {
        if (IsPrizePaid)
        {
            Log.Info("[city] the prize of this result was paid already");
            return false;
        }
        IsPrizePaid = true;
        float prize = CurrentPrize();
        if (earnDouble)
        {
            earnDouble = false;
            prize *= 2f;
        }
        totalAmountToCount = MainMenuController.playerCash + prize;
        PlayOneShot(paraKazanmaSesi);
        MainMenuController.playerCash = totalAmountToCount;
        ShowCash(MainMenuController.playerCash);
        SettingsStore.SetFloat(SettingsKeys.playerCash, MainMenuController.playerCash);
        StartCashPulse();
        return true;
    }

    /// <summary>The prize of the race or challenge being played (0, logged, when the number has no prize).</summary>
    float CurrentPrize()
    {
        float[]? table = null;
        int n = 0;
        if (MainMenuController.isRacingSelected) { table = normalRaceRewards; n = MainMenuController.raceNumber; }
        else if (MainMenuController.isChallengeRaceSelected) { table = challengeRaceRewards; n = MainMenuController.challengeRaceNumber; }
        if (table == null || n < 0 || n >= table.Length || !float.IsFinite(table[n]) || table[n] < 0f)
        {
            Log.Warning($"[city] no prize for number {n} of this mode; paying 0");
            return 0f;
        }
        return table[n];
    }

    static void Show(GameObject? go)
    {
        if (go.Alive()) go!.SetActive(true);
    }

    /// <summary>The registry's player camera goes to its chase view while the city is left.</summary>
    static void PlayerCameraToThirdPerson()
    {
        if (VehicleRegistry.ActivePlayerCamera is VP_Camera camera && camera.Alive()) camera.ChangeCamera(CameraMode.TPS);
    }
}
