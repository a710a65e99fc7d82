using RampCity.Engine;

namespace RampCity.Game;

/// <summary>Sizes of the ownership arrays and the loading rules of the stored game state.</summary>
public static class GameState
{
    public const int CarCount = 10;
    public const int WheelCount = 23;
    public const int RaceCount = 16;
    public const int ChallengeCount = 5;
    public const float StartingCash = 25000f;

    /// <summary>True when item i of an ownership array is owned or unlocked (element i equals i).</summary>
    public static bool IsOwned(int[] array, int i) => i >= 0 && i < array.Length && array[i] == i;

    /// <summary>Grants item i and stores the whole array at once.</summary>
    public static void Grant(int[] array, int i, string key)
    {
        if (i < 0 || i >= array.Length) return;
        array[i] = i;
        StoredIntArray.SetIntArray(key, array);
    }

    /// <summary>
    /// Reads an ownership array that always has exactly <paramref name="size"/> elements: a missing, damaged or
    /// short value gives the default array (all 0); a longer one is cut to its first <paramref name="size"/>.
    /// Every reader of an ownership array goes through here, so a damaged value can never reach a look-up.
    /// </summary>
    public static int[] LoadOwnership(string key, int size)
    {
        var a = StoredIntArray.GetIntArray(key, 0, size);
        if (a.Length == size) return a;
        if (a.Length > size) return a[..size];
        return new int[size];
    }

    /// <summary>The game-state part of the menu's start-up: every value the store keeps, with its default.</summary>
    public static void LoadFromStore()
    {
        MainMenuController.firstTimeGamer = SettingsStore.GetInt(SettingsKeys.firstTimeGamer, 0);
        MainMenuController.unlockedCarsArray_1 = LoadOwnership(SettingsKeys.unlockedCarsArray, CarCount);
        MainMenuController.unlockedWheelsArray = LoadOwnership(SettingsKeys.unlockedWheelsArray, WheelCount);
        MainMenuController.unlockedRacingsArray = LoadOwnership(SettingsKeys.unlockedRacingsArray, RaceCount);
        MainMenuController.unlockedChallengeRacingsArray = LoadOwnership(SettingsKeys.unlockedChallengeRacingsArray, ChallengeCount);
        MainMenuController.selectedQualityNumber = SettingsStore.GetInt(SettingsKeys.selectedQualityNumber, 1);
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, MainMenuController.selectedQualityNumber);
        MainMenuController.selectedControlNumber = SettingsStore.GetInt(SettingsKeys.selectedControlNumber, 0);
        SettingsStore.SetInt(SettingsKeys.selectedControlNumber, MainMenuController.selectedControlNumber);
        MainMenuController.carCounterOld = SettingsStore.GetInt(SettingsKeys.carCounterOld, 0);
        MainMenuController.carCounter = SettingsStore.GetInt(SettingsKeys.selectedCar, 0);
        ApplyForcedUnlocks();
        MainMenuController.playerCash = SettingsStore.GetFloat(SettingsKeys.playerCash, StartingCash);
    }

    /// <summary>Cars 0 and 1, race 0 and challenge 0 are always available (in memory; stored with the next grant).</summary>
    public static void ApplyForcedUnlocks()
    {
        MainMenuController.unlockedCarsArray_1[0] = 0;
        MainMenuController.unlockedCarsArray_1[1] = 1;
        MainMenuController.unlockedRacingsArray[0] = 0;
        MainMenuController.unlockedChallengeRacingsArray[0] = 0;
    }

    /// <summary>Puts every static back to its initial value (tests and a fresh run).</summary>
    public static void ResetStatics()
    {
        MainMenuController.isCamRotatable = false;
        MainMenuController.carCounterOld = 0;
        MainMenuController.carCounter = 0;
        MainMenuController.wheelCounter = 0;
        MainMenuController.firstTimeGamer = 0;
        MainMenuController.raceNumber = 0;
        MainMenuController.challengeRaceNumber = 0;
        MainMenuController.unlockedCarsArray_1 = new int[CarCount];
        MainMenuController.unlockedWheelsArray = new int[WheelCount];
        MainMenuController.unlockedRacingsArray = new int[RaceCount];
        MainMenuController.unlockedChallengeRacingsArray = new int[ChallengeCount];
        MainMenuController.isMissionSelected = false;
        MainMenuController.isRacingSelected = false;
        MainMenuController.isChallengeRaceSelected = false;
        MainMenuController.isFreeDriveSelected = false;
        MainMenuController.isPlayerSelectingMap = false;
        MainMenuController.isPlayerSelectingChallengeMap = false;
        MainMenuController.isDailyGiftLowReady = false;
        MainMenuController.isDailyGiftHighReady = false;
        MainMenuController.playerCash = 0f;
        MainMenuController.selectedLoadingScene = 0;
        MainMenuController.selectedQualityNumber = 0;
        MainMenuController.selectedControlNumber = 0;
        MainMenuController.isCameraOverUI = false;
        MainMenuController.savedColors = null;
    }
}
