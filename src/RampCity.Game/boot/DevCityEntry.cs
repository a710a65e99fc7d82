using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Development entry to the city (<c>--scene "demo scene"</c> with <c>--mode</c> and <c>--car</c>): until the
/// menu leads there, the city's first start in such a run takes the game state the menu would have left —
/// the stored progress, the mode flags, the race or challenge number and the car. Later loads of the city in
/// the same run (a restart, a way back from the menu) keep whatever the game set since.
/// </summary>
public static class DevCityEntry
{
    static bool applied;

    /// <summary>Whether this run was launched straight into the city.</summary>
    public static bool LaunchedIntoCity
    {
        get
        {
            var target = DevLaunch.SceneAfterInit;
            return target == GameScenes.City || target == GameScenes.CityIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public static void ResetStatics() => applied = false;

    /// <summary>Called by the city's builder: the first time in a run launched into the city, sets up the game state.</summary>
    public static void ApplyOnce()
    {
        if (applied || !LaunchedIntoCity) return;
        applied = true;
        Apply(DevLaunch.Mode, DevLaunch.TrackNumber, DevLaunch.Car);
    }

    /// <summary>What the menu leaves behind when it loads the city in <paramref name="mode"/>.</summary>
    public static void Apply(DevMode mode, int number, int car)
    {
        GameState.LoadFromStore();
        MainMenuController.isFreeDriveSelected = mode == DevMode.Free;
        MainMenuController.isRacingSelected = mode == DevMode.Race;
        MainMenuController.isChallengeRaceSelected = mode == DevMode.Challenge;
        MainMenuController.isMissionSelected = false;
        MainMenuController.isPlayerSelectingMap = false;
        MainMenuController.isPlayerSelectingChallengeMap = false;
        MainMenuController.raceNumber = 0;
        MainMenuController.challengeRaceNumber = 0;
        if (mode == DevMode.Race) MainMenuController.raceNumber = InRange(number, GameState.RaceCount, "race");
        if (mode == DevMode.Challenge) MainMenuController.challengeRaceNumber = InRange(number, GameState.ChallengeCount, "challenge");
        MainMenuController.carCounter = InRange(car, GameState.CarCount, "car");
        CitySceneManager.isGamePaused = false;
        Log.Info($"[dev] city in {Describe(mode)} with car {MainMenuController.carCounter}");
    }

    static string Describe(DevMode mode) => mode switch
    {
        DevMode.Race => "race " + MainMenuController.raceNumber,
        DevMode.Challenge => "challenge " + MainMenuController.challengeRaceNumber,
        _ => "free drive",
    };

    static int InRange(int value, int count, string what)
    {
        if (value >= 0 && value < count) return value;
        Log.Warning($"[dev] {what} {value} does not exist (0..{count - 1}); using 0");
        return 0;
    }
}
