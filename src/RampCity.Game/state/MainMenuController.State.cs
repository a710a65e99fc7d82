using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The game state: everything the menu and the city share across scene loads lives in these statics, in
/// this order. Only the menu's start-up reloads them from the settings store; nothing resets them at the end
/// of a race. The menu screen itself is the rest of this class.
/// </summary>
public partial class MainMenuController : Script
{
    /// <summary>The garage camera may be turned by dragging.</summary>
    public static bool isCamRotatable;
    /// <summary>Car previewed before the current one ("carCounterOld").</summary>
    public static int carCounterOld;
    /// <summary>The chosen car 0..9 ("selectedCar"): previewed in the garage, spawned in the city.</summary>
    public static int carCounter;
    /// <summary>Rim shown on the garage car, copied from the car's customization after each car load.</summary>
    public static int wheelCounter;
    /// <summary>Copy of "firstTimeGamer": 0 until the garage was opened once.</summary>
    public static int firstTimeGamer;
    /// <summary>Race 0..15 chosen on the race map.</summary>
    public static int raceNumber;
    /// <summary>Challenge 0..4 chosen on the challenge map; 0 is the race against the plane.</summary>
    public static int challengeRaceNumber;
    public static int[] unlockedCarsArray_1 = new int[GameState.CarCount];
    public static int[] unlockedWheelsArray = new int[GameState.WheelCount];
    public static int[] unlockedRacingsArray = new int[GameState.RaceCount];
    public static int[] unlockedChallengeRacingsArray = new int[GameState.ChallengeCount];
    /// <summary>Mission mode; only ever set false.</summary>
    public static bool isMissionSelected;
    public static bool isRacingSelected;
    public static bool isChallengeRaceSelected;
    public static bool isFreeDriveSelected;
    public static bool isPlayerSelectingMap;
    public static bool isPlayerSelectingChallengeMap;
    public static bool isDailyGiftLowReady;
    public static bool isDailyGiftHighReady;
    /// <summary>The player's live cash ("playerCash", 25000 when absent).</summary>
    public static float playerCash;
    /// <summary>Loading picture the menu's loading screen chose last.</summary>
    public static int selectedLoadingScene;
    /// <summary>Graphics quality 0..2 ("selectedQualityNumber", 1 when absent).</summary>
    public static int selectedQualityNumber;
    /// <summary>Touch-control scheme 0..5 ("selectedControlNumber").</summary>
    public static int selectedControlNumber;
    /// <summary>The pointer is over an interface element (garage camera drag is ignored).</summary>
    public static bool isCameraOverUI;
    /// <summary>Colours picked when the colour picker keeps them in memory; created empty the first time the menu starts.</summary>
    public static Dictionary<string, Color>? savedColors;
}
