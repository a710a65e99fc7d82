using System.Diagnostics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Builds the whole static city of "demo scene" from the layout data: roads, terrain and water, buildings,
/// trees, street furniture, the reserved places with their geometry and named anchors, every track's prop
/// group, the lighting, and the walkable area for the navigation agent. The heavy geometry is generated on
/// worker threads; objects are made on the calling thread.
/// </summary>
public static class CityWorldBuilder
{
    public const string RootName = "CityWorld";

    /// <summary>
    /// Adds "CityPreviewCamera" when the scene has no camera of its own (a development aid until the player
    /// camera exists; switch it off here to drop it).
    /// </summary>
    public static bool AddPreviewCamera { get; set; } = true;

    public static void Build() => Build(CityLayout.Default);

    public static void Build(CityLayout layout)
    {
        var clock = Stopwatch.StartNew();
        var report = new CityBuildReport();
        var stage = Stopwatch.StartNew();
        void Lap(string name) { report.Stages.Add((name, stage.Elapsed.TotalMilliseconds)); stage.Restart(); }

        var pictures = CityTextures.Warm();
        var sets = new List<ChunkSet>();
        var roads = new ChunkSet("Roads", CityLayers.Ground, "Ground") { Friction = 1f };
        sets.Add(roads);
        RoadGeometry? roadInfo = null;
        var jobs = new List<Task>
        {
            Task.Run(() => roadInfo = RoadGeometry.Build(layout.Roads, layout.Terrain, roads)),
        };
        // the terrain in bands of squares, each band a job with its own sets
        int first = TerrainGeometry.FirstChunk, last = TerrainGeometry.LastChunk;
        const int bandWidth = 5;
        for (int x = first; x <= last; x += bandWidth)
        {
            var ground = new ChunkSet("Terrain", CityLayers.Ground, "TerrainGround") { CastShadows = false, Friction = 0.9f };
            var sea = new ChunkSet("Water", CityLayers.Water) { CastShadows = false };
            sets.Add(ground);
            sets.Add(sea);
            int from = x, to = Math.Min(last + 1, x + bandWidth);
            jobs.Add(Task.Run(() => TerrainGeometry.Build(layout, ground, sea, from, to)));
        }
        {
            var shore = new ChunkSet("Terrain", CityLayers.Ground, "TerrainGround") { CastShadows = false, Friction = 0.9f };
            var sea = new ChunkSet("Water", CityLayers.Water) { CastShadows = false };
            sets.Add(shore);
            sets.Add(sea);
            jobs.Add(Task.Run(() => TerrainGeometry.BuildShoreAndFarSea(layout, shore, sea)));
        }
        Task.WaitAll(jobs.ToArray());
        Lap("geometry");
        var finished = new List<ChunkSet.Piece>[sets.Count];
        Parallel.For(0, sets.Count, i => finished[i] = sets[i].Finish());
        Lap("meshes");
        pictures.Wait();
        var materials = new CityMaterials(CityTextures.Shared);
        Lap("pictures");

        var root = new GameObject(RootName);
        for (int i = 0; i < sets.Count; i++)
        {
            sets[i].CreateObjects(finished[i], root.Transform, materials);
            report.DrawnTriangles += sets[i].TriangleCount;
            report.CollisionTriangles += sets[i].CollisionTriangleCount;
            report.SolidBoxes += sets[i].SolidCount;
        }
        Lap("objects");

        CityLighting.Apply(root.Transform);
        var nav = new NavMesh(layout.Roads.Nav.Polygons);
        NavMesh.Active = nav;
        CityWorld.NavMesh = nav;
        CityWorld.Layout = layout;
        CityWorld.Root = root;
        Lap("navigation");

        if (AddPreviewCamera && Objects.FindFirst<Camera>(includeInactive: true) == null)
        {
            var cam = new GameObject(CityPreviewCamera.ObjectName);
            cam.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.3f; c.FarClip = 1500f; c.LayerCullDistances = CityLayers.CullDistances(); });
            cam.AddComponent<CityPreviewCamera>();
        }
        report.TotalMs = clock.Elapsed.TotalMilliseconds;
        report.Objects = CountObjects(root.Transform);
        CityWorld.LastBuild = report;
        Log.Info("[city] " + report);
    }

    static int CountObjects(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children) n += CountObjects(c);
        return n;
    }
}
