using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// The named places of the city, hand placed: the stunt arena and its props, the elevator tower, the dance
/// floor, the teleport gates, the airport, the military base, the strike zone, the destructible props,
/// the walls and the kill floor. Positions are box centres in metres (+X east, +Z north, +Y up).
/// </summary>
public static class CityAnchors
{
    const string W = AnchorGroups.World;
    const string S = AnchorGroups.StuntArena;
    const string R = AnchorGroups.OffDuringRaces;

    /// <summary>
    /// Where the tanks' shells land around the player's car: offsets from the car (the explosion circle is
    /// moved onto the car before each impact and these points ride along as its children).
    /// </summary>
    public static readonly Vector3[] ShellImpactOffsets =
    {
        new(0, 0, 0), new(6, 0, 0), new(-6, 0, 0), new(0, 0, 6), new(0, 0, -6),
        new(5, 0, 5), new(-5, 0, -5), new(9, 0, -4), new(-8, 0, 5),
    };

    /// <summary>
    /// The dirt tracks of the military base: a loop inside the fence and a spur from every tank's bay to it
    /// (tanks crawl toward the car and back home over this ground; the tracks are what the ground shows).
    /// </summary>
    public static List<Vector3[]> TankPaths(IReadOnlyList<CityAnchor> anchors)
    {
        var loop = new[] { new Vector3(-1195, 0, 560), new Vector3(-995, 0, 560), new Vector3(-995, 0, 1190), new Vector3(-1195, 0, 1190) };
        var paths = new List<Vector3[]> { new[] { loop[0], loop[1], loop[2], loop[3], loop[0] } };
        foreach (var t in anchors)
        {
            if (t.Kind != AnchorKind.Tank) continue;
            var home = new Vector3(t.Position.X, 0f, t.Position.Z);
            float toLoop = home.X < -1095f ? -1195f : -995f;
            paths.Add(new[] { home, new Vector3(toLoop, 0f, home.Z) });
        }
        return paths;
    }

    /// <summary>The letters that blow up one after another when a barrel goes off in free drive.</summary>
    public const string LetterWord = "RAMPCITY";

    public static List<CityAnchor> All()
    {
        var a = new List<CityAnchor>();
        StuntArena(a);
        Elevator(a);
        DanceFloorAndGates(a);
        Airport(a);
        Military(a);
        Destructibles(a);
        StreetProps(a);
        RaceBlockers(a);
        Bounds(a);
        return a;
    }

    static CityAnchor On(string name, AnchorKind kind, string group, float x, float z, float yaw, float sx, float sy, float sz,
        string? tag = null, float value = 0f, int index = 0, float ground = 0f) =>
        new(name, kind, group, new Vector3(x, ground + sy * 0.5f, z), yaw, new Vector3(sx, sy, sz), tag, value, index);

    static CityAnchor At(string name, AnchorKind kind, string group, float x, float y, float z, float yaw, float sx, float sy, float sz,
        string? tag = null, float value = 0f, int index = 0) =>
        new(name, kind, group, new Vector3(x, y, z), yaw, new Vector3(sx, sy, sz), tag, value, index);

    // The free-drive stunt arena east of the highway: two mega ramps launching outward from a central
    // run-up lane, quarter pipes at the ends, a loop, four kicker ramps with orange ring sets, golden
    // rings along the mega-ramp flights, coin lines and a coin-group offer.
    static void StuntArena(List<CityAnchor> a)
    {
        a.Add(On("StuntArena", AnchorKind.Area, W, 1085, 0, 0, 320, 0.2f, 1180));
        a.Add(On("MegaRampNorth", AnchorKind.MegaRamp, S, 1085, 150, 0, 26, 24, 80));
        a.Add(On("MegaRampSouth", AnchorKind.MegaRamp, S, 1085, -150, 180, 26, 24, 80));
        a.Add(On("DownForceNorth", AnchorKind.DownForceZone, S, 1085, 400, 0, 70, 20, 220, "increaseDownForce", 150));
        a.Add(On("DownForceSouth", AnchorKind.DownForceZone, S, 1085, -400, 180, 70, 20, 220, "increaseDownForce", 150));
        a.Add(On("QuarterPipeNorth", AnchorKind.QuarterPipe, S, 1085, 572, 0, 150, 12, 30));
        a.Add(On("QuarterPipeSouth", AnchorKind.QuarterPipe, S, 1030, -572, 180, 150, 12, 30));
        a.Add(On("QuarterPipeEast", AnchorKind.QuarterPipe, S, 1228, 250, 90, 150, 12, 30));
        a.Add(On("StuntLoop", AnchorKind.Loop, S, 985, 300, 0, 12, 28, 30, value: 12));
        a.Add(On("DownForceLoop", AnchorKind.DownForceZone, S, 985, 345, 0, 20, 20, 40, "increaseDownForce", 120));
        a.Add(On("SpeedUpStrip", AnchorKind.SpeedUpStrip, S, 1085, 60, 0, 14, 1, 24));
        a.Add(On("SpeedUpStrip", AnchorKind.SpeedUpStrip, S, 1085, -60, 180, 14, 1, 24));
        a.Add(On("StuntArenaArrow", AnchorKind.StuntArenaArrow, S, 975, 0, 90, 18, 6, 6));
        a.Add(On("Dragon", AnchorKind.Dragon, S, 1226, -120, 270, 12, 16, 20));

        // Kicker ramps, each with a set of five orange rings along its flight.
        (float X, float Z, float Yaw)[] kickers = { (985, -300, 0), (1180, 120, 180), (1180, -250, 0), (1180, 440, 180) };
        for (int k = 0; k < kickers.Length; k++)
        {
            var (x, z, yaw) = kickers[k];
            const float length = 16f, height = 4f;
            a.Add(On($"JumpRamp{k + 1}", AnchorKind.JumpRamp, S, x, z, yaw, 12, height, length));
            var fwd = Geo.Forward(yaw);
            var lip = new Vector3(x, height, z) + fwd * (length * 0.5f);
            Flight(lip, fwd, 28f, MathF.Atan2(height, length), 0.25f, 5, (p, i) =>
                a.Add(At($"RingSet{k + 1}", AnchorKind.OrangeRing, S, p.X, p.Y, p.Z, yaw, 8, 8, 1, index: i)));
        }

        // Golden rings along both mega-ramp flights.
        foreach (var (z, yaw) in new[] { (150f, 0f), (-150f, 180f) })
        {
            var fwd = Geo.Forward(yaw);
            var lip = new Vector3(1085, 24, z) + fwd * 40f;
            Flight(lip, fwd, 45f, MathF.Atan2(24f, 80f), 0.5f, 5, (p, i) =>
                a.Add(At("GoldenRing", AnchorKind.GoldenRing, S, p.X, p.Y, p.Z, yaw, 10, 10, 1, index: i)));
        }
        a.Add(At("GoldenRing", AnchorKind.GoldenRing, S, 985, 22, 150, 0, 10, 10, 1));
        a.Add(At("GoldenRing", AnchorKind.GoldenRing, S, 1180, 14, -60, 0, 10, 10, 1));

        // Coin lines down the lanes and coin arcs over two kickers.
        CoinLine(a, S, new Vector3(950, 0, -200), new Vector3(950, 0, 200), 12);
        CoinLine(a, S, new Vector3(1230, 0, -450), new Vector3(1230, 0, 50), 12);
        CoinLine(a, S, new Vector3(1085, 0, 15), new Vector3(1085, 0, 45), 5);
        CoinLine(a, S, new Vector3(1085, 0, -15), new Vector3(1085, 0, -45), 5);
        CoinLine(a, S, new Vector3(1000, 0, 460), new Vector3(1150, 0, 460), 10);
        foreach (int k in new[] { 0, 2 })
        {
            var (x, z, yaw) = kickers[k];
            var fwd = Geo.Forward(yaw);
            Flight(new Vector3(x, 5.5f, z) + fwd * 8f, fwd, 26f, MathF.Atan2(4f, 16f), 0.2f, 8, (p, i) =>
                a.Add(At("Coin", AnchorKind.Coin, S, p.X, p.Y, p.Z, yaw, 1.2f, 1.2f, 0.3f, index: i)));
        }

        // The coin group whose trigger offers 4000 for a rewarded video.
        a.Add(On("CoinGroupWatchAds", AnchorKind.CoinGroupOffer, S, 1180, -20, 0, 26, 6, 26, "CoinGroupWatchAds"));
        for (int i = 0; i < 12; i++)
        {
            float ang = i * MathF.Tau / 12f;
            a.Add(At("Coin", AnchorKind.Coin, S, 1180 + 8f * MathF.Cos(ang), 1.2f, -20 + 8f * MathF.Sin(ang), 0, 1.2f, 1.2f, 0.3f, index: i));
        }

        // The letters of the free-drive chain along the west fence, with the barrels that set it off.
        for (int i = 0; i < LetterWord.Length; i++)
            a.Add(On($"Letter_{LetterWord[i]}", AnchorKind.Letter, S, 948, -430 + 13f * i, 90, 8, 7, 2, "Harf", index: i));
        for (int i = 0; i < 5; i++)
            a.Add(On("Barrel", AnchorKind.Barrel, S, 968 + (i % 2) * 2.2f, -470 + 2.4f * i, 0, 1.2f, 1.5f, 1.2f, index: i));
        for (int i = 0; i < 6; i++)
            a.Add(On("Crate", AnchorKind.Crate, S, 1130 + (i % 3) * 2.2f, -380, 0, 2, 2, 2, index: i, ground: i < 3 ? 0f : 2f));
        for (int i = 0; i < 4; i++)
            a.Add(On("Ball", AnchorKind.Ball, S, 1150 + 9f * i, 230, 0, 4, 4, 4, index: i));
    }

    /// <summary>Points along a ballistic flight from a ramp lip, every dt seconds.</summary>
    static void Flight(Vector3 lip, Vector3 fwd, float speed, float angle, float dt, int count, Action<Vector3, int> add)
    {
        float vh = speed * MathF.Cos(angle), vy = speed * MathF.Sin(angle);
        for (int i = 0; i < count; i++)
        {
            float t = dt * (i + 1);
            add(lip + fwd * (vh * t) + new Vector3(0f, vy * t - 4.905f * t * t, 0f), i);
        }
    }

    static void CoinLine(List<CityAnchor> a, string group, Vector3 from, Vector3 to, int count)
    {
        float yaw = Geo.YawOf(to - from);
        for (int i = 0; i < count; i++)
        {
            var p = Vector3.Lerp(from, to, count == 1 ? 0f : i / (float)(count - 1));
            a.Add(At("Coin", AnchorKind.Coin, group, p.X, 1.2f, p.Z, yaw, 1.2f, 1.2f, 0.3f, index: i));
        }
    }

    // The car elevator tower in the arena's south-east corner: the car drives in heading east, rides
    // 52 m up and leaves onto the roof deck, where a ramp launches it north over the arena.
    static void Elevator(List<CityAnchor> a)
    {
        a.Add(On("ElevatorTower", AnchorKind.ElevatorTower, W, 1200, -520, 90, 34, 52, 34));
        a.Add(On("ElevatorCabin", AnchorKind.ElevatorCabin, W, 1192, -520, 90, 10, 6, 14, value: 52));
        a.Add(On("ElevatorEntryPiece", AnchorKind.ElevatorEntryPiece, W, 1192, -520, 90, 6, 4, 8));
        a.Add(On("player1ElevatorPosition", AnchorKind.ElevatorCarSpot, W, 1192, -520, 90, 2, 1, 4));
        a.Add(On("ElevatorZone", AnchorKind.ElevatorZone, W, 1192, -520, 90, 14, 60, 18, "elevatorCollider"));
        a.Add(On("ElevatorExitPiece", AnchorKind.ElevatorExitPiece, W, 1204, -520, 90, 6, 4, 8, ground: 52));
        a.Add(On("ElevatorRoofRamp", AnchorKind.RoofRamp, W, 1200, -506, 0, 12, 5, 10, ground: 52));
    }

    // The dance floor on Central Plaza (the block north-east of the downtown crossing) and the two pairs of
    // teleport gates: plaza <-> arena and harbour promenade <-> Crown Park. A gate sends the car to its own
    // destination, which lies a little in front of the partner gate.
    static void DanceFloorAndGates(List<CityAnchor> a)
    {
        a.Add(On("CentralPlaza", AnchorKind.Area, W, 78, 78, 0, 124, 0.2f, 124));
        a.Add(On("DanceFloor", AnchorKind.DanceFloor, W, 80, 80, 0, 30, 2, 20));
        for (int i = 0; i < 24; i++)
            a.Add(On("DanceFloorTile", AnchorKind.DanceFloorTile, W, 80 - 12.5f + 5f * (i % 6), 80 - 7.5f + 5f * (i / 6), 0, 4.8f, 0.3f, 4.8f, index: i));
        foreach (var (x, z) in new[] { (62f, 67f), (98f, 67f), (62f, 93f), (98f, 93f) })
            a.Add(On("DiscoLight", AnchorKind.DiscoLight, W, x, z, 0, 1, 8, 1));

        a.Add(On("TeleportPoint1", AnchorKind.TeleportGate, W, 40, 122, 90, 10, 8, 3, "Teleport"));
        a.Add(On("TeleportPoint2", AnchorKind.TeleportGate, W, 1000, -520, 90, 10, 8, 3, "Teleport"));
        a.Add(On("TeleportPoint3", AnchorKind.TeleportGate, W, -60, -632, 90, 10, 8, 3, "Teleport"));
        a.Add(On("TeleportPoint4", AnchorKind.TeleportGate, W, -250, 690, 0, 10, 8, 3, "Teleport"));
        a.Add(On("teleportPoint1", AnchorKind.TeleportDestination, W, 1025, -520, 90, 3, 2, 5, index: 1));
        a.Add(On("teleportPoint2", AnchorKind.TeleportDestination, W, 65, 122, 90, 3, 2, 5, index: 2));
        a.Add(On("teleportPoint3", AnchorKind.TeleportDestination, W, -250, 715, 0, 3, 2, 5, index: 3));
        a.Add(On("teleportPoint4", AnchorKind.TeleportDestination, W, -35, -632, 90, 3, 2, 5, index: 4));
    }

    // The airport south-west of the harbour: the runway and taxiway are roads; here are the terminal,
    // control tower, three hangars and the three plane stands of the airport cycle.
    static void Airport(List<CityAnchor> a)
    {
        a.Add(On("Airport", AnchorKind.Area, W, -712, -1086, 0, 1066, 0.2f, 318));
        a.Add(On("AirportRunway", AnchorKind.Runway, W, -765, -1170, 90, 45, 0.2f, 770));
        a.Add(On("AirportTaxiway", AnchorKind.Taxiway, W, -765, -1090, 90, 20, 0.2f, 770));
        a.Add(On("AirportTerminal", AnchorKind.Terminal, W, -560, -985, 180, 120, 16, 56));
        a.Add(On("ControlTower", AnchorKind.ControlTower, W, -650, -962, 0, 10, 38, 10));
        for (int i = 0; i < 3; i++)
            a.Add(On($"Hangar{i + 1}", AnchorKind.Hangar, W, -1045 + 70f * i, -990, 180, 56, 18, 60, index: i));
        for (int i = 0; i < 3; i++)
            a.Add(On($"AirPlane{i + 1}", AnchorKind.PlaneStand, W, -830 + 70f * i, -1042, 180, 18, 4, 14, index: i));
        a.Add(On("AirPortController", AnchorKind.AirportController, W, -760, -1042, 0, 2, 2, 2));
    }

    // The fenced military base north-west beyond the highway: the alarm zone, six tanks (their models face
    // -Z, so yaw 0 points the guns south at the gate), "Obstacle" walls inside the fence that stop them,
    // buildings and mines. The strike zone is a tall volume over the open north half of the arena.
    static void Military(List<CityAnchor> a)
    {
        a.Add(On("MilitaryBase", AnchorKind.MilitaryBase, W, -1095, 870, 0, 280, 0.2f, 730));
        a.Add(On("MilitaryZone", AnchorKind.MilitaryZone, W, -1095, 876, 0, 296, 40, 748));
        (float X, float Z)[] tanks = { (-1160, 700), (-1030, 700), (-1160, 880), (-1030, 880), (-1160, 1060), (-1030, 1060) };
        for (int i = 0; i < tanks.Length; i++)
            a.Add(On($"Tank{i + 1}", AnchorKind.Tank, W, tanks[i].X, tanks[i].Z, 0, 4, 3, 7, index: i));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -1095, 1222, 0, 270, 6, 10, "Obstacle"));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -1095, 518, 0, 270, 6, 10, "Obstacle"));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -1225, 870, 0, 10, 6, 710, "Obstacle"));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -965, 870, 0, 10, 6, 710, "Obstacle"));
        a.Add(On("Barracks1", AnchorKind.MilitaryBuilding, W, -1190, 600, 0, 30, 10, 50));
        a.Add(On("Barracks2", AnchorKind.MilitaryBuilding, W, -1000, 1150, 0, 30, 10, 50));
        a.Add(On("CommandPost", AnchorKind.MilitaryBuilding, W, -1000, 610, 0, 24, 12, 24));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -1190, 600, 0, 36, 6, 56, "Obstacle"));
        a.Add(On("Obstacle", AnchorKind.Obstacle, W, -1000, 1150, 0, 36, 6, 56, "Obstacle"));
        foreach (var (x, z) in new[] { (-1100f, 760f), (-1060f, 800f), (-1140f, 820f), (-1100f, 980f) })
            a.Add(On("Mine", AnchorKind.Mine, W, x, z, 0, 1, 0.4f, 1));

        a.Add(On("StrikeZone", AnchorKind.StrikeZone, W, 1085, 330, 0, 320, 320, 460));
        (float X, float Y, float Z)[] holds = { (1700, 260, 1300), (1750, 260, -600), (400, 300, 1650), (1900, 280, 350) };
        for (int i = 0; i < holds.Length; i++)
            a.Add(At($"JetHoldingPoint{i + 1}", AnchorKind.JetHoldingPoint, W, holds[i].X, holds[i].Y, holds[i].Z, 270, 4, 4, 4, index: i));
    }

    // Props that break, fall or blow up, in clusters off the roads.
    static void Destructibles(List<CityAnchor> a)
    {
        a.Add(On("FoundryYard", AnchorKind.Area, W, -675, 675, 0, 100, 0.2f, 90));
        for (int i = 0; i < 8; i++)
        {
            float ang = i * MathF.Tau / 8f;
            a.Add(On("Barrel", AnchorKind.Barrel, W, -675 + 7f * MathF.Cos(ang), 675 + 7f * MathF.Sin(ang), 0, 1.2f, 1.5f, 1.2f, index: i));
        }
        a.Add(On("DockYard", AnchorKind.Area, W, 527, -676, 0, 110, 0.2f, 100));
        for (int i = 0; i < 12; i++)
            a.Add(On("Crate", AnchorKind.Crate, W, 515 + 3f * (i % 4), -690 + 3f * ((i / 4) % 3), 0, 2, 2, 2, index: i, ground: i >= 8 ? 2f : 0f));
        for (int i = 0; i < 5; i++)
            a.Add(On("Ball", AnchorKind.Ball, W, -150 + 14f * i, 705 + (i % 2) * 10f, 0, 3, 3, 3, index: i));
        foreach (var x in new[] { -110f, -20f, 70f })
            a.Add(On("BreakableKiosk", AnchorKind.Breakable, W, x, -628, 0, 5, 3.5f, 4));
        for (int i = 0; i < 6; i++)
            a.Add(On("Pole", AnchorKind.Pole, W, -140 + 50f * i, -644, 0, 0.4f, 7, 0.4f, index: i));
        for (int i = 0; i < 8; i++)
            a.Add(On("FallingTree", AnchorKind.FallingTree, W, -380 + 30f * i, 640 + (i % 2) * 12f, 0, 4, 10, 4, index: i));
        a.Add(On("CanalYard", AnchorKind.Area, W, -675, -675, 0, 110, 0.2f, 100));
        a.Add(On("WaterTank", AnchorKind.WaterTank, W, -675, -675, 0, 12, 18, 12));
        for (int i = 0; i < 3; i++)
            a.Add(On($"HarbourCrane{i + 1}", AnchorKind.Crane, W, 410, -1000 - 80f * i, 270, 12, 42, 12, index: i));
        for (int i = 0; i < 4; i++)
            a.Add(On($"WindTurbine{i + 1}", AnchorKind.WindTurbine, W, -1150, -400 + 170f * i, 90, 8, 80, 8, index: i));
        a.Add(On("PoliceCar1", AnchorKind.PoliceCar, W, 26, 28, 0, 2, 1.6f, 4.6f));
        a.Add(On("PoliceCar2", AnchorKind.PoliceCar, W, -300, -630, 90, 2, 1.6f, 4.6f));
    }

    // Free-drive props on the streets themselves (off in races and challenges): speed-up strips and coin lines.
    static void StreetProps(List<CityAnchor> a)
    {
        a.Add(On("SpeedUpStrip", AnchorKind.SpeedUpStrip, R, 835, 0, 90, 14, 1, 24));
        a.Add(On("SpeedUpStrip", AnchorKind.SpeedUpStrip, R, -300, -600, 90, 14, 1, 24));
        a.Add(On("SpeedUpStrip", AnchorKind.SpeedUpStrip, R, -900, -200, 0, 18, 1, 24));
        CoinLine(a, R, new Vector3(-150, 0, -280), new Vector3(-150, 0, -170), 10);
        CoinLine(a, R, new Vector3(170, 0, 300), new Vector3(280, 0, 300), 10);
        CoinLine(a, R, new Vector3(600, 0, -430), new Vector3(600, 0, -320), 10);
        CoinLine(a, R, new Vector3(-880, 0, 0), new Vector3(-800, 0, 0), 8);
    }

    // Street ramps that stand on one race's route and nowhere on any other track's: the one on West 4th
    // Street is hidden while race 10 runs, the three down Harbour Road South while race 13 runs.
    static void RaceBlockers(List<CityAnchor> a)
    {
        a.Add(On("StreetRampWest4th", AnchorKind.StreetRamp, AnchorGroups.HiddenOnRace11, -525, 150, 90, 9, 2.5f, 14));
        a.Add(On("StreetRampHarbour1", AnchorKind.StreetRamp, AnchorGroups.HiddenOnRace13, 750, -370, 180, 9, 2.5f, 14, index: 0));
        a.Add(On("StreetRampHarbour2", AnchorKind.StreetRamp, AnchorGroups.HiddenOnRace13, 750, -450, 180, 9, 2.5f, 14, index: 1));
        a.Add(On("StreetRampHarbour3", AnchorKind.StreetRamp, AnchorGroups.HiddenOnRace13, 750, -530, 180, 9, 2.5f, 14, index: 2));
    }

    // Walls at the city edge and under the water surface (touching one respawns the car) and the kill floor.
    static void Bounds(List<CityAnchor> a)
    {
        const float edge = 1290f;
        a.Add(At("Wall", AnchorKind.Wall, W, 0, 30, edge, 0, 2600, 100, 20, "Wall"));
        a.Add(At("Wall", AnchorKind.Wall, W, 0, 30, -edge, 0, 2600, 100, 20, "Wall"));
        a.Add(At("Wall", AnchorKind.Wall, W, edge, 30, 0, 0, 20, 100, 2600, "Wall"));
        a.Add(At("Wall", AnchorKind.Wall, W, -edge, 30, 0, 0, 20, 100, 2600, "Wall"));
        float under = CityDistricts.WaterLevel - 2.5f;
        a.Add(At("Wall", AnchorKind.Wall, W, 115, under, -956, 0, 530, 4, 612, "Wall"));
        a.Add(At("Wall", AnchorKind.Wall, W, 205, under, -597, 0, 110, 4, 106, "Wall"));
        a.Add(At("Wall", AnchorKind.Wall, W, 0, under, -1580, 0, 3800, 4, 640, "Wall"));
        a.Add(At("KillFloor", AnchorKind.KillFloor, W, 0, -40, 0, 0, 4000, 10, 4000));
    }
}
