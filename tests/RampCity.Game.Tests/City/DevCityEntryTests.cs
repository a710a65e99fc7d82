/*
 * Checks how a development launch fills in the static state that the menu normally leaves for the
 * city. Apply writes the mode, number, car and stored progress at once, while ApplyOnce takes them
 * from DevLaunch and does so a single time. The tests create a host first, set up settings or
 * launch values, make the call and read MainMenuController directly, so no city scene is loaded.
 */
using RampCity.Engine;

namespace RampCity.Game.Tests.City;

/// <summary>The development entry's game state: what the menu would have left for each mode.</summary>
public class DevCityEntryTests
{
    /// <summary>
    /// The last three columns are the expected race, challenge and car. Only the number of the
    /// chosen mode is kept, and a value out of range becomes 0: race 16 with car 10 gives 0, 0, 0.
    /// </summary>
    [Theory]
    [InlineData(DevMode.Free, 7, 4, true, false, false, 0, 0, 4)]
    [InlineData(DevMode.Race, 11, 9, false, true, false, 11, 0, 9)]
    [InlineData(DevMode.Challenge, 3, 0, false, false, true, 0, 3, 0)]
    [InlineData(DevMode.Race, 16, 10, false, true, false, 0, 0, 0)]
    [InlineData(DevMode.Challenge, -1, -2, false, false, true, 0, 0, 0)]
    public void TheModeNumberAndCarBecomeTheMenusState(DevMode mode, int number, int car,
        bool free, bool race, bool challenge, int raceNumber, int challengeNumber, int carCounter)
    {
        using var game = new GameHost();
        // Set beforehand so that the check below proves Apply clears it.
        MainMenuController.isMissionSelected = true;
        DevCityEntry.Apply(mode, number, car);
        Assert.Equal((free, race, challenge), (MainMenuController.isFreeDriveSelected, MainMenuController.isRacingSelected, MainMenuController.isChallengeRaceSelected));
        Assert.False(MainMenuController.isMissionSelected);
        Assert.Equal((raceNumber, challengeNumber, carCounter), (MainMenuController.raceNumber, MainMenuController.challengeRaceNumber, MainMenuController.carCounter));
        // The upper limit depends on the mode: 15 for a race, 4 for a challenge and none in free
        // drive. Free drive with number 7 therefore gives no warning.
        bool outOfRange = number < 0 || car < 0 || car > 9 || (mode == DevMode.Race && number > 15) || (mode == DevMode.Challenge && number > 4);
        Assert.Equal(outOfRange, Log.Captured.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("[dev]", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStoredProgressIsLoadedAsTheMenuWouldWithCarsZeroAndOneUnlocked()
    {
        using var game = new GameHost();
        // Must be stored before Apply, which reads it.
        SettingsStore.SetFloat(SettingsKeys.playerCash, 812f);
        DevCityEntry.Apply(DevMode.Free, 0, 5);
        Assert.Equal(812f, MainMenuController.playerCash);
        Assert.True(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 0));
        Assert.True(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 1));
        Assert.Equal(5, MainMenuController.carCounter);
    }

    [Fact]
    public void OnlyTheFirstCityOfARunLaunchedThereTakesTheLaunchState()
    {
        using var game = new GameHost();
        DevCityEntry.ApplyOnce(); // not launched into the city: nothing happens
        Assert.False(MainMenuController.isFreeDriveSelected);

        // The scene is given here by its index as text, not by its name, and must still be
        // recognised as the city. The idle call above must not have used up the single
        // application.
        DevLaunch.SceneAfterInit = GameScenes.CityIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DevLaunch.Mode = DevMode.Race;
        DevLaunch.TrackNumber = 6;
        DevCityEntry.ApplyOnce();
        Assert.Equal(6, MainMenuController.raceNumber);

        // The game moves on (say the menu chose another race); a reload of the city keeps that choice.
        MainMenuController.raceNumber = 9;
        DevCityEntry.ApplyOnce();
        Assert.Equal(9, MainMenuController.raceNumber);
    }
}
