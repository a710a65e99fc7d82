/*
 * Checks how progress is kept in the settings store: the byte format of integer arrays, what
 * damaged or missing values read as, and the state the game loads from them. Each test opens its
 * own GameHost, which resets the game's statics, then writes to the store and reads back through
 * StoredIntArray or GameState. Loading fills static arrays on MainMenuController, which the
 * assertions inspect.
 */
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Game.Tests.State;

public class StoredProgressTests
{
    /// <summary>
    /// One type byte comes before four bytes per element: five elements give 21 bytes and 28 base64
    /// characters, while an empty array is still stored as its type byte alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0, 0, 0 }, "AQAAAAABAAAAAAAAAAAAAAAAAAAA")]
    [InlineData(new int[0], "AQ==")]
    [InlineData(new[] { -1, int.MinValue, int.MaxValue }, "Af////8AAACA////fw==")]
    public void Int_arrays_are_stored_as_base64_of_a_type_byte_and_little_endian_ints(int[] values, string expected)
    {
        using var host = new GameHost();
        Assert.True(StoredIntArray.SetIntArray("k", values));
        Assert.Equal(expected, SettingsStore.GetText("k"));
        Assert.Equal(values, StoredIntArray.GetIntArray("k"));
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The first case has a valid type byte but five bytes after it, which is no multiple of four.
    /// The second has a valid length and the wrong type byte. The third lacks even the type byte
    /// and counts as corrupt.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0 }, "Corrupt preference file for unlockedCarsArray_2")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0 }, "unlockedCarsArray_2 is not a Int32 array")]
    [InlineData(new byte[0], "Corrupt preference file for unlockedCarsArray_2")]
    public void Damaged_arrays_read_as_empty_with_their_error_line(byte[] stored, string error)
    {
        using var host = new GameHost();
        SettingsStore.SetText(SettingsKeys.unlockedCarsArray, Convert.ToBase64String(stored));
        Assert.Empty(StoredIntArray.GetIntArray(SettingsKeys.unlockedCarsArray));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text == error);
    }

    [Fact]
    public void A_missing_key_gives_the_callers_default_and_writes_nothing()
    {
        using var host = new GameHost();
        // Both arguments are three, so the fallback has three elements of value three.
        Assert.Equal(new[] { 3, 3, 3 }, StoredIntArray.GetIntArray("none", 3, 3));
        Assert.False(SettingsStore.HasKey("none"));
    }

    [Fact]
    public void An_empty_store_gives_the_starting_state()
    {
        using var host = new GameHost();
        GameState.LoadFromStore();
        Assert.True(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 0));
        Assert.True(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 1));
        Assert.False(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 2));
        // The first wheel, race and challenge race are owned from the start, and the second race
        // marks where the free unlocks end.
        Assert.True(GameState.IsOwned(MainMenuController.unlockedWheelsArray, 0));
        Assert.True(GameState.IsOwned(MainMenuController.unlockedRacingsArray, 0));
        Assert.False(GameState.IsOwned(MainMenuController.unlockedRacingsArray, 1));
        Assert.True(GameState.IsOwned(MainMenuController.unlockedChallengeRacingsArray, 0));
        Assert.Equal(25000f, MainMenuController.playerCash);
        Assert.Equal(1, MainMenuController.selectedQualityNumber);
        Assert.Equal(0, MainMenuController.selectedControlNumber);
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.selectedQualityNumber)); // applied and stored again
        Assert.False(SettingsStore.HasKey(SettingsKeys.unlockedCarsArray));      // forced unlocks stay in memory
    }

    [Theory]
    [InlineData("AQAAAAABAAAA")]            // two elements where ten belong: too short
    [InlineData("AAEAAAA=")]                // wrong type byte
    [InlineData("not base64 at all!")]
    public void A_damaged_or_short_ownership_array_loads_as_the_default_of_its_size(string stored)
    {
        using var host = new GameHost();
        SettingsStore.SetText(SettingsKeys.unlockedCarsArray, stored);
        SettingsStore.SetText(SettingsKeys.unlockedWheelsArray, stored);
        GameState.LoadFromStore();
        Assert.Equal(GameState.CarCount, MainMenuController.unlockedCarsArray_1.Length);
        Assert.Equal(GameState.WheelCount, MainMenuController.unlockedWheelsArray.Length);
        // Reading the array directly shows that the full length comes from LoadOwnership itself,
        // so later index lookups stay in range.
        Assert.Equal(GameState.WheelCount, GameState.LoadOwnership(SettingsKeys.unlockedWheelsArray, GameState.WheelCount).Length);
        // Car 1 is owned here as with an empty store, because the starting unlocks apply after a
        // failed read too.
        Assert.True(GameState.IsOwned(MainMenuController.unlockedCarsArray_1, 1));
    }

    [Fact]
    public void A_longer_ownership_array_keeps_its_first_elements_and_a_grant_stores_the_whole_array()
    {
        using var host = new GameHost();
        StoredIntArray.SetIntArray(SettingsKeys.unlockedRacingsArray, Enumerable.Range(0, 20).ToArray());
        var races = GameState.LoadOwnership(SettingsKeys.unlockedRacingsArray, GameState.RaceCount);
        // RaceCount is 16, so of the twenty stored values 0 to 15 are kept and the last four are
        // dropped.
        Assert.Equal(Enumerable.Range(0, 16), races);

        var cars = new int[GameState.CarCount];
        GameState.Grant(cars, 4, SettingsKeys.unlockedCarsArray);
        // Grant marks an item with its own index, so slot 4 holds 4 and not 1, and it writes all
        // ten slots under the key.
        Assert.Equal(new[] { 0, 0, 0, 0, 4, 0, 0, 0, 0, 0 }, StoredIntArray.GetIntArray(SettingsKeys.unlockedCarsArray));
    }
}
