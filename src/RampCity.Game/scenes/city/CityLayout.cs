using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Everything that places things in the city, built once from the layout tables and a seed: roads and
/// their nav polygons, districts and building plots, water, terrain, named anchors, spawn points, street
/// furniture and the 21 race and challenge tracks. Pure data: no scene objects.
/// </summary>
public sealed class CityLayout
{
    public const int DefaultSeed = 7311;

    static CityLayout? defaultLayout;
    static readonly object gate = new();

    CityLayout(int seed)
    {
        Seed = seed;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var times = new List<(string, double)>();
        void Lap(string stage) { times.Add((stage, clock.Elapsed.TotalMilliseconds)); clock.Restart(); }
        Roads = RoadNetworkBuilder.Build(CityRoads.Strokes());
        Terrain = new CityTerrain(Roads);
        Anchors = CityAnchors.All();
        TankPaths = CityAnchors.TankPaths(Anchors);
        Lap("roads");
        // The tracks need only the roads and terrain: build them while the districts fill up.
        var tracks = Task.Run(() => TrackTable.BuildAll(Roads, Terrain));
        var mask = CityPlots.BaseMask(Roads, Anchors);
        Lap("mask");
        Buildings = CityPlots.Buildings(mask, seed);
        Lap("buildings");
        Trees = CityPlots.Trees(mask, Terrain, seed);
        Skyline = CityPlots.Skyline(seed);
        Lap("trees");
        LastKnownPos = CitySpawns.StartPoints(Roads);
        SpawnPoints_P1 = CitySpawns.RespawnPoints(Roads, Anchors);
        Lap("spawns");
        Furniture = StreetFurniture.Place(Roads, Buildings, Anchors);
        Lap("furniture");
        Tracks = tracks.GetAwaiter().GetResult();
        Lap("tracks (waited)");
        BuildTimes = times;
    }

    /// <summary>Milliseconds each stage of the build took (for the layout benchmark).</summary>
    internal IReadOnlyList<(string Stage, double Ms)> BuildTimes { get; }

    /// <summary>The city every mode plays in (built on first use).</summary>
    public static CityLayout Default
    {
        get
        {
            if (defaultLayout != null) return defaultLayout;
            lock (gate) return defaultLayout ??= Build(DefaultSeed);
        }
    }

    public static CityLayout Build(int seed = DefaultSeed) => new(seed);

    public int Seed { get; }
    public RoadNetwork Roads { get; }
    public CityTerrain Terrain { get; }
    public IReadOnlyList<District> Districts => CityDistricts.All;
    public IReadOnlyList<WaterBody> Water => CityDistricts.Water;
    public IReadOnlyList<CityAnchor> Anchors { get; }
    /// <summary>The military base's dirt tracks (polylines on the ground).</summary>
    public IReadOnlyList<Vector3[]> TankPaths { get; }
    public IReadOnlyList<BuildingPlot> Buildings { get; }
    public IReadOnlyList<TreeSpot> Trees { get; }
    public IReadOnlyList<SkylineBlock> Skyline { get; }
    /// <summary>Races 0..15 then challenges 0..4.</summary>
    public IReadOnlyList<TrackDef> Tracks { get; }

    /// <summary>Free-drive spawn points (the city controller's `lastKnownPos`).</summary>
    public IReadOnlyList<Pose> LastKnownPos { get; }
    /// <summary>Free-drive respawn points (the city controller's `spawnPoints_P1`).</summary>
    public IReadOnlyList<Pose> SpawnPoints_P1 { get; }
    public IReadOnlyList<FurnitureSpot> Furniture { get; }

    public TrackDef Race(int number) => Tracks[number];
    public TrackDef Challenge(int number) => Tracks[TrackTable.RaceCount + number];

    /// <summary>Every anchor with the given name, in table order.</summary>
    public List<CityAnchor> AnchorsNamed(string name)
    {
        var list = new List<CityAnchor>();
        foreach (var a in Anchors) if (a.Name == name) list.Add(a);
        return list;
    }

    public List<CityAnchor> AnchorsOfKind(AnchorKind kind)
    {
        var list = new List<CityAnchor>();
        foreach (var a in Anchors) if (a.Kind == kind) list.Add(a);
        return list;
    }
}
