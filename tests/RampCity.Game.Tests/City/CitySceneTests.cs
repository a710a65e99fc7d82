/*
 * Runs the whole city scene and checks what a player would find there. LoadCity makes a host, has
 * DevCityEntry write the menu's static choices, loads the scene and steps once, after which the
 * City property finds the controller whose public fields the tests read. The choices have to be
 * written before the load, because the scene picks its mode and cars from them. The last test
 * takes the longer way, through DevLaunch and the Init scene, and ends with the same kind of
 * checks.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.City;

/// <summary>
/// The whole city scene: the cars each mode spawns, the intro camera's hand-over in free drive, and the
/// development entry through "Init".
/// </summary>
public class CitySceneTests
{
    /// <summary>
    /// The caller owns the returned host and disposes of it. The single step at the end lets the
    /// scene's start-up run, so cars and cameras exist when the tests look at them.
    /// </summary>
    static GameHost LoadCity(DevMode mode, int number = 0, int car = 0, int seed = 12345)
    {
        var game = new GameHost(seed: seed);
        DevCityEntry.Apply(mode, number, car);
        game.Host.LoadScene(GameScenes.City);
        game.Step(1);
        return game;
    }

    /// <summary>
    /// Searches again on each read, so tests keep the result in a local. Despite the "!", it can be
    /// null while another scene is active, and the Init test relies on that when it waits.
    /// </summary>
    static CitySceneManager City => Objects.FindFirst<CitySceneManager>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FreeDriveStartsOnOneOfTheSpawnPointsWithTheControlsHeldByTheIntro(int seed)
    {
        using var game = LoadCity(DevMode.Free, seed: seed);
        var city = City;
        var car = Assert.Single(city.racersVP_Controller);
        Assert.NotNull(car);
        Assert.True(car!.GameObject.CompareTag(VP_CarController.PlayerTag));
        // The seed decides which point is used, so any of them will do. The 1.5 margin allows for
        // a car that is not exactly on its point after the first step.
        Assert.Contains(city.lastKnownPos, p => p != null && Vector3.Distance(p.Position, car.Transform.Position) < 1.5f);
        Assert.Same(car, VehicleRegistry.ActivePlayerVehicle);
        Assert.True(car.canControl);
        Assert.True(car.engineRunning);
        // The car itself is ready here, with canControl and engineRunning both true. What holds it
        // during the intro is this flag.
        Assert.False(city.activateExternalKeys);
        Assert.True(city.player1AnimationCamera!.GameObject.ActiveInHierarchy);
        Assert.False(city.player1Camera!.Enabled);
        Assert.True(city.stuntArenaMalzemeleri == null || city.stuntArenaMalzemeleri.ActiveSelf);
    }

    [Fact]
    public void TheCarDrivesOnlyAfterTheIntroClipsEndEvent()
    {
        using var game = LoadCity(DevMode.Free);
        var city = City;
        var car = city.racersVP_Controller[0]!;
        var intro = city.player1AnimationCamera!.GetComponent<Animator>()!;
        var clip = intro.GetState(intro.CurrentStateName())!.Clip!;
        // The waits below are derived from the clip, so a new length needs no change here. The
        // minimum ensures that W is held for at least 4.5 seconds before the first check.
        Assert.True(clip.Length >= 5f);

        Input.SetKey(Key.W, true);
        game.StepSeconds(clip.Length - 0.5f);
        Assert.False(city.activateExternalKeys);
        Assert.True(car.speed < 2f, $"the car held still during the intro (it went {car.speed:0.0} km/h)");

        // Moves from half a second before the clip's end to about half a second after it, so the
        // end event must fall inside this step.
        game.StepSeconds(1f);
        Assert.True(city.activateExternalKeys);
        Assert.False(city.player1AnimationCamera.GameObject.ActiveSelf);
        Assert.True(city.player1Camera!.Enabled);
        game.StepSeconds(2f);
        Input.SetKey(Key.W, false);
        Assert.True(car.speed > 15f, $"once released the car drives from the keyboard (it reached {car.speed:0.0} km/h)");
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 2)]
    [InlineData(15, 8, 9, 8, 9)]
    public void ARaceSpawnsThePlayerAndFourMarkedComputerCarsOnTheGrid(int race, int t1, int t2, int t3, int t4)
    {
        using var game = LoadCity(DevMode.Race, race, car: 3);
        var city = City;
        Assert.Equal(5, city.racersVP_Controller.Length);
        var player = city.racersVP_Controller[0]!;
        Assert.StartsWith(CarTemplates.PlayerTemplateName(3), player.Name);
        Assert.Same(player, VehicleRegistry.ActivePlayerVehicle);
        int[] templates = { t1, t2, t3, t4 };
        var grid = city.raceStartingPosScript!.raceStartingPos;
        // Racer 0 is the player and racers 1 to 4 are the computers, while on the grid the
        // computers take places 0 to 3 and the player the last, 4. For i = 0, racer 1 stands on
        // grid[0] and its name ends in "_Num1".
        for (int i = 0; i < 4; i++)
        {
            var cpu = city.racersVP_Controller[1 + i]!;
            Assert.Equal(CarTemplates.ComputerTemplateName(templates[i]) + "(Clone)_Num" + (i + 1), cpu.Name);
            Assert.True(Vector3.Distance(grid[i]!.Position, cpu.Transform.Position) < 1.5f);
        }
        Assert.True(Vector3.Distance(grid[4]!.Position, player.Transform.Position) < 1.5f);
        Assert.All(city.racersVP_Controller, c => { Assert.False(c!.canControl); Assert.True(c.engineRunning); });
        Assert.Equal(race == 2 || race == 5 ? 1 : 2, city.scpsCont_Race_P1!.MaxLaps);
        Assert.False(city.player1AnimationCamera!.GameObject.ActiveSelf);
        Assert.True(city.player1Camera!.Enabled);
        Assert.True(city.CircuitRaceDashboardContaier_P1!.ActiveSelf);
    }

    [Fact]
    public void AChallengeSpawnsOnlyThePlayerOnItsStartingPlace()
    {
        // With no computer cars the player takes place 0, not place 4 as in a race.
        using var game = LoadCity(DevMode.Challenge, 2, car: 1);
        var city = City;
        var car = Assert.Single(city.racersVP_Controller)!;
        Assert.True(Vector3.Distance(city.raceStartingPosScript!.raceStartingPos[0]!.Position, car.Transform.Position) < 1.5f);
        Assert.False(car.canControl);
        Assert.Equal(0, city.scpsCont_Challenge_P1!.MaxLaps);
        Assert.True(city.scpsCont_Challenge_P1.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDevelopmentEntryGoesThroughInitAndStartsTheChosenRace()
    {
        using var game = new GameHost(bootServices: false);
        SettingsStore.SetInt(SettingsKeys.isPrivacyPolicyAsked, 1);
        DevLaunch.SceneAfterInit = GameScenes.City;
        DevLaunch.Mode = DevMode.Race;
        DevLaunch.TrackNumber = 4;
        DevLaunch.Car = 2;
        game.Host.LoadScene(GameScenes.Init);
        // The scene name is tested first, then the controller, since the search is only of use
        // once the city is active. The extra step afterwards lets the start-up finish before its
        // results are read.
        Assert.True(game.StepUntil(() => Scenes.ActiveName == GameScenes.City && City != null, 600));
        game.Step(1);
        Assert.True(MainMenuController.isRacingSelected);
        Assert.False(MainMenuController.isFreeDriveSelected || MainMenuController.isChallengeRaceSelected);
        Assert.Equal(4, MainMenuController.raceNumber);
        Assert.Equal(2, MainMenuController.carCounter);
        Assert.Equal(GameState.StartingCash, MainMenuController.playerCash);
        Assert.Equal(5, City.racersVP_Controller.Length);
    }
}
