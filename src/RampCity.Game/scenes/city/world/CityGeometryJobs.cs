using System.Diagnostics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The city's geometry as independent jobs, each filling sets of its own (so no two threads touch one set):
/// roads with the traffic lights, street furniture, trees, buildings, the terrain in bands, the shore, the
/// skyline and the tracks' dressing. <see cref="Run"/> runs them side by side and finishes every set's meshes.
/// </summary>
internal sealed class CityGeometryJobs
{
    const int TreeJobs = 3, BuildingJobs = 4, TerrainBand = 5;

    readonly List<(string Name, Action Run)> jobs = new();
    readonly List<ChunkSet> sets = new();

    public RoadGeometry? Roads { get; private set; }
    public Mesh? Skyline { get; private set; }
    public List<TrackDressing.Part>[]? TrackPlans { get; private set; }
    public List<ChunkSet> Sets => sets;
    public List<ChunkSet.Piece>[] Pieces { get; private set; } = Array.Empty<List<ChunkSet.Piece>>();
    /// <summary>Milliseconds each job took.</summary>
    public List<(string Job, double Ms)> Times { get; } = new();

    ChunkSet Set(ChunkSet s)
    {
        sets.Add(s);
        return s;
    }

    public CityGeometryJobs(CityLayout layout)
    {
        var roads = Set(new ChunkSet("Roads", CityLayers.Ground, "Ground") { Friction = 1f });
        var signals = Set(new ChunkSet("StreetFurniture", CityLayers.Props) { Friction = 0.5f });
        jobs.Add(("roads", () =>
        {
            Roads = RoadGeometry.Build(layout.Roads, layout.Terrain, roads);
            PropGeometry.TrafficLights(Roads.TrafficLights, signals);
        }));
        var furniture = Set(new ChunkSet("StreetFurniture", CityLayers.Props) { Friction = 0.5f });
        jobs.Add(("furniture", () => PropGeometry.Furniture(layout.Furniture, layout.Roads, furniture)));
        for (int j = 0; j < TreeJobs; j++)
        {
            var trees = Set(new ChunkSet("Trees", CityLayers.Trees) { Friction = 0.5f });
            int from = j;
            jobs.Add(("trees", () => PropGeometry.Trees(layout.Trees, trees, from, TreeJobs)));
        }
        for (int j = 0; j < BuildingJobs; j++)
        {
            var houses = Set(new ChunkSet("Buildings", CityLayers.Buildings) { Friction = 0.6f });
            var blockers = Set(new ChunkSet("CameraBlockers", CityLayers.CameraBlockers));
            int from = j;
            jobs.Add(("buildings", () => BuildingGeometry.Build(layout.Buildings, layout.Seed, houses, blockers, from, BuildingJobs)));
        }
        int first = TerrainGeometry.FirstChunk, last = TerrainGeometry.LastChunk;
        for (int x = first; x <= last; x += TerrainBand)
        {
            var (ground, sea) = TerrainSets();
            int from = x, to = Math.Min(last + 1, x + TerrainBand);
            jobs.Add(("terrain", () => TerrainGeometry.Build(layout, ground, sea, from, to)));
        }
        {
            var (ground, sea) = TerrainSets();
            jobs.Add(("shore", () => TerrainGeometry.BuildShoreAndFarSea(layout, ground, sea)));
        }
        jobs.Add(("skyline", () => Skyline = SkylineRing.Build(layout.Skyline)));
        jobs.Add(("tracks", () => TrackPlans = TrackDressing.Plan(layout)));
    }

    (ChunkSet Ground, ChunkSet Sea) TerrainSets() =>
        (Set(new ChunkSet("Terrain", CityLayers.Ground, "TerrainGround") { CastShadows = false, Friction = 0.9f }),
         Set(new ChunkSet("Water", CityLayers.Water) { CastShadows = false }));

    /// <summary>Runs every job, then turns every set into meshes. A job that fails fails the whole run.</summary>
    public void Run()
    {
        var times = new (string, double)[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var w = Stopwatch.StartNew();
            jobs[i].Run();
            times[i] = (jobs[i].Name, w.Elapsed.TotalMilliseconds);
        });
        Times.AddRange(times);
        var pieces = new List<ChunkSet.Piece>[sets.Count];
        Parallel.For(0, sets.Count, i => pieces[i] = sets[i].Finish());
        Pieces = pieces;
    }
}
