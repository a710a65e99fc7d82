namespace RampCity.Game.CityWorld;

/// <summary>
/// The names of the city's objects that other parts of the game look up, in one place.
/// <para>
/// Under "CityWorld" (the root): "Roads", "Terrain", "Water", "Buildings", "CameraBlockers", "Trees",
/// "StreetFurniture" (each with one child per 128 m square, "Roads_3_-2" ...), "DistantSkyline", "Sun",
/// "CityPostVolume" (colour grade, vignette and an inactive glitch), "TunnelLights", "CityPlaces" and "Tracks".
/// </para>
/// <para>
/// Under "CityPlaces", one object per anchor of the layout (<c>CityAnchors</c>), named as the anchor is;
/// a name the table repeats gets "_0", "_1" ... in table order ("SpeedUpStrip_0", "Wall_3", "Obstacle_5").
/// Things a later step brings get an empty marker named after the anchor with "Spot" appended
/// ("CoinSpot_12", "GoldenRingSpot_0", "RingSet1Spot_4", "BarrelSpot_7", "CrateSpot_0", "BallSpot_2",
/// "BreakableKioskSpot_1", "FallingTreeSpot_3", "PoleSpot_5", "WaterTankSpot", "Letter_RSpot",
/// "Tank1Spot" .. "Tank6Spot", "MineSpot_0", "PoliceCar1Spot", "AirPlane1Spot" .. "AirPlane3Spot").
/// Markers stand at the middle of the space their thing takes; models stand at the middle of their foot,
/// turned to the anchor's yaw.
/// </para>
/// <para>
/// The mode groups are children of "CityPlaces": "stuntArenaMalzemeleri" (the stunt arena's props),
/// "deactivateTheseObjectsDuringRaces" (free-drive props on the streets), "deactivateThisObjectOnRace11"
/// (the West 4th Street ramp) and "deactivateThisObjectOnRace13" (the three Harbour Road ramps, its array).
/// Trigger volumes are on <see cref="CityLayers.Triggers"/>: the walls and the kill floor are tagged "Wall",
/// the down-force zones "increaseDownForce", the coin-group offer "CoinGroupWatchAds", the elevator zone
/// "elevatorCollider", the gates "TeleportPoint1" .. "TeleportPoint4" "Teleport" and the base's walls "Obstacle".
/// Parts that move later are children of their place: "craneBottom" (a harbour crane's turning top),
/// "Rotor" (a wind turbine's blades), "Head" (a disco light's lamp), "DragonFireSpot" (the dragon's mouth);
/// "ElevatorCabin" is drawn on its own so it can ride. The dance floor's tiles are "DanceFloorTile_0" ..
/// "DanceFloorTile_23", each with its own material.
/// </para>
/// <para>
/// Spawn points: "lastKnownPos" (free-drive starts "lastKnownPos_0" ..) and "spawnPoints_P1"
/// (respawn points "spawnPoints_P1_0" ..), each <see cref="SpawnLift"/> above the road, facing along it.
/// </para>
/// <para>
/// Under "Tracks", one inactive group per track named as the city controller's arrays are ("race1Things" ..
/// "race16Things", "challengeRaceMap1" .. "challengeRaceMap5"), each holding "StartFinishGantry" over its lap
/// line, its "TrackDressing" (cones, barriers, banners), "RaceOverFlag" on the two sprints (a trigger tagged
/// "raceOverFlag") and the markers of its props.
/// </para>
/// </summary>
public static class CityNames
{
    public const string Places = "CityPlaces";
    public const string Tracks = "Tracks";
    public const string SpotSuffix = "Spot";
    public const string CameraBlocker = "CameraBlocker";
    public const string LastKnownPos = "lastKnownPos";
    public const string SpawnPointsP1 = "spawnPoints_P1";
    /// <summary>Metres above the road surface the spawn and respawn points stand.</summary>
    public const float SpawnLift = 0.5f;
    public const string DanceFloorTile = "DanceFloorTile";
    public const string DiscoHead = "Head";
    public const string CraneTop = "craneBottom";
    public const string TurbineRotor = "Rotor";
    public const string DragonFireSpot = "DragonFireSpot";
    public const string PlaneStand = "PlaneStand";
    public const string StartFinishGantry = "StartFinishGantry";
    public const string TrackDressing = "TrackDressing";
    public const string RaceOverFlag = "RaceOverFlag";
    public const string TunnelLights = "TunnelLights";
}
