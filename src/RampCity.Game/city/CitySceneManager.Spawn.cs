using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// Spawning the cars of the chosen mode and handing them to the race system.
public partial class CitySceneManager
{
    /// <summary>
    /// Template indices (into <see cref="selectableVehicles_aiRacer"/>) of computer cars 1 to 4, by race
    /// number. A template may run twice in a race; the two cars differ by their name mark and their looks.
    /// </summary>
    public static readonly int[,] RaceTemplates =
    {
        { 0, 1, 0, 2 }, // race 0
        { 0, 1, 2, 1 },
        { 0, 1, 3, 2 },
        { 1, 2, 3, 4 },
        { 1, 2, 3, 4 },
        { 2, 3, 4, 3 }, // race 5
        { 2, 3, 4, 5 },
        { 3, 4, 5, 4 },
        { 3, 4, 5, 6 },
        { 4, 5, 6, 5 },
        { 4, 5, 6, 7 }, // race 10
        { 5, 6, 7, 6 },
        { 5, 6, 7, 8 },
        { 6, 7, 8, 9 },
        { 7, 8, 9, 8 },
        { 8, 9, 8, 9 }, // race 15
    };

    public const int ComputerCarsPerRace = 4;

    /// <summary>The name marks of computer cars 1 to 4 (the race registry files each car by them).</summary>
    public static readonly string[] ComputerNameMarks = { "_Num1", "_Num2", "_Num3", "_Num4" };

    /// <summary>The props of race <paramref name="race"/> (0..15), or null outside that range.</summary>
    public GameObject?[]? RaceThings(int race) => race switch
    {
        0 => race1Things, 1 => race2Things, 2 => race3Things, 3 => race4Things,
        4 => race5Things, 5 => race6Things, 6 => race7Things, 7 => race8Things,
        8 => race9Things, 9 => race10Things, 10 => race11Things, 11 => race12Things,
        12 => race13Things, 13 => race14Things, 14 => race15Things, 15 => race16Things,
        _ => null,
    };

    /// <summary>The props of challenge <paramref name="challenge"/>: 1..4 their own map, 0 (the plane) the fifth.</summary>
    public GameObject?[]? ChallengeThings(int challenge) => challenge switch
    {
        0 => challengeRaceMap5, 1 => challengeRaceMap1, 2 => challengeRaceMap2, 3 => challengeRaceMap3, 4 => challengeRaceMap4,
        _ => null,
    };

    /// <summary>Spawns the cars of the chosen mode (one independent test per mode flag). Called once, from the start-up.</summary>
    public void spawnCars()
    {
        if (MainMenuController.isFreeDriveSelected) SpawnFreeDrive();
        if (MainMenuController.isRacingSelected) SpawnRace();
        if (MainMenuController.isChallengeRaceSelected) SpawnChallenge();
    }

    void SpawnFreeDrive()
    {
        stuntArenaMalzemeleri?.SetActive(true);
        racersVP_Controller = new VP_CarController?[1];
        if (lastKnownPos.Length == 0) { Log.Error("[city] no free-drive spawn points: the car cannot be placed"); return; }
        var spot = lastKnownPos[Rand.Range(0, lastKnownPos.Length)];
        if (spot == null || !spot.Alive()) { Log.Error("[city] a free-drive spawn point is missing"); return; }
        racersVP_Controller[0] = SpawnCar(PlayerTemplate(), spot.Position, spot.Rotation, controllable: true);
    }

    void SpawnRace()
    {
        // 1. and 2.
        racersVP_Controller = new VP_CarController?[1 + ComputerCarsPerRace];
        int race = MainMenuController.raceNumber;
        var things = RaceThings(race);
        if (things != null)
        {
            SetAll(things, true);
            cpu1ArrayNum = RaceTemplates[race, 0];
            cpu2ArrayNum = RaceTemplates[race, 1];
            cpu3ArrayNum = RaceTemplates[race, 2];
            cpu4ArrayNum = RaceTemplates[race, 3];
        }

        // 3. The grid of the active track.
        raceStartingPosScript = Objects.FindFirst<RaceStartingPositions>();
        var grid = raceStartingPosScript?.raceStartingPos ?? Array.Empty<Transform?>();
        if (grid.Length >= 1 + ComputerCarsPerRace)
        {
            cpu1StartingPosition = grid[0];
            cpu2StartingPosition = grid[1];
            cpu3StartingPosition = grid[2];
            cpu4StartingPosition = grid[3];
            playerStartingPosition = grid[4];

            // 4. The player's car first, then computer cars 1 to 4, none of them controllable before the green light.
            racersVP_Controller[0] = SpawnCar(PlayerTemplate(), playerStartingPosition, controllable: false);
            int[] templates = { cpu1ArrayNum, cpu2ArrayNum, cpu3ArrayNum, cpu4ArrayNum };
            Transform?[] slots = { cpu1StartingPosition, cpu2StartingPosition, cpu3StartingPosition, cpu4StartingPosition };
            for (int i = 0; i < ComputerCarsPerRace; i++)
                racersVP_Controller[1 + i] = SpawnCar(ComputerTemplate(templates[i]), slots[i], controllable: false);
        }
        else Log.Error($"[city] race {race} has no starting grid of five places (found {grid.Length}); no race cars are spawned");

        // 5. The two sprints run one lap.
        if ((race == 2 || race == 5) && scpsCont_Race_P1 != null) scpsCont_Race_P1.MaxLaps = 1;

        // 6. The name marks, after the engine's "(Clone)".
        for (int i = 0; i < ComputerCarsPerRace; i++)
        {
            var cpu = racersVP_Controller[1 + i];
            if (cpu != null) cpu.GameObject.Name += ComputerNameMarks[i];
        }

        // 7. to 9. The race registry, the computer cars' set-up from the player's car, the start sequence.
        foreach (var car in racersVP_Controller) if (car != null) LateStartRacer(car);
        var player = racersVP_Controller[0];
        for (int i = 1; i < racersVP_Controller.Length; i++) racersVP_Controller[i]?.LaterStartThis_CPU(player);
        StartCircuitRacingCounter();
        if (player != null) StartRoutine(KeepPlayerCarRegistered(player));
    }

    /// <summary>
    /// Every spawn registered its car, so the last computer car is the registry's player vehicle when the spawn
    /// returns, and each car announces itself again at the end of the frame. This runs after those
    /// announcements: from the end of the spawn frame on the registry names the player's car.
    /// </summary>
    static System.Collections.IEnumerator KeepPlayerCarRegistered(VP_CarController player)
    {
        yield return Wait.EndOfFrame;
        if (player.Alive() && !ReferenceEquals(VehicleRegistry.ActivePlayerVehicle, player)) VehicleRegistry.RegisterPlayerVehicle(player);
    }

    void SpawnChallenge()
    {
        // 1. and 2.
        if (stuntArenaMalzemeleri != null) stuntArenaMalzemeleri.SetActive(false);
        int challenge = MainMenuController.challengeRaceNumber;
        if (challenge == 0) isItPlaneRace = true;
        SetAll(ChallengeThings(challenge), true);

        // 3. and 4.
        racersVP_Controller = new VP_CarController?[1];
        raceStartingPosScript = Objects.FindFirst<RaceStartingPositions>();
        var grid = raceStartingPosScript?.raceStartingPos ?? Array.Empty<Transform?>();
        if (grid.Length >= 1 && grid[0] != null)
        {
            playerStartingPosition = grid[0];
            racersVP_Controller[0] = SpawnCar(PlayerTemplate(), playerStartingPosition, controllable: false);
        }
        else Log.Error($"[city] challenge {challenge} has no starting place; no car is spawned");

        // 5. and 6.
        if (racersVP_Controller[0] != null) LateStartRacer(racersVP_Controller[0]!);
        if (isItPlaneRace) LateStartPlane();
        StartCircuitRacingCounter();
    }

    /// <summary>The chosen car's template; a choice outside the list (a damaged store) drives car 0.</summary>
    VP_CarController? PlayerTemplate()
    {
        int car = MainMenuController.carCounter;
        if ((uint)car >= (uint)selectableVehicles.Length)
        {
            Log.Warning($"[city] car {car} is not one of the {selectableVehicles.Length} cars; car 0 is spawned");
            car = 0;
        }
        return selectableVehicles.Length > car ? selectableVehicles[car] : null;
    }

    VP_CarController? ComputerTemplate(int index) =>
        (uint)index < (uint)selectableVehicles_aiRacer.Length ? selectableVehicles_aiRacer[index] : null;

    VP_CarController? SpawnCar(VP_CarController? template, Transform? place, bool controllable)
    {
        if (place == null || !place.Alive()) { Log.Error("[city] a starting place is missing"); return null; }
        return SpawnCar(template, place.Position, place.Rotation, controllable);
    }

    /// <summary>Spawns a car registered as the player vehicle, with its engine running.</summary>
    static VP_CarController? SpawnCar(VP_CarController? template, Vector3 position, Quaternion rotation, bool controllable)
    {
        if (template == null) { Log.Error("[city] a car template is missing"); return null; }
        var car = VehicleRegistry.Spawn(template.GameObject, position, rotation, registerAsPlayerVehicle: true,
            controllable: controllable, engineRunning: true);
        return car as VP_CarController;
    }
}
