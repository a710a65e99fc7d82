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

    /// <summary>Builds the city of the default layout (made on first use, which this build's time includes).</summary>
    public static void Build()
    {
        var clock = Stopwatch.StartNew();
        var pictures = CityTextures.Warm();
        Build(CityLayout.Default, clock, pictures);
    }

    public static void Build(CityLayout layout) => Build(layout, Stopwatch.StartNew(), CityTextures.Warm());

    static void Build(CityLayout layout, Stopwatch clock, Task pictures)
    {
        var report = new CityBuildReport();
        report.Stages.Add(("layout", clock.Elapsed.TotalMilliseconds));
        var stage = Stopwatch.StartNew();
        void Lap(string name) { report.Stages.Add((name, stage.Elapsed.TotalMilliseconds)); stage.Restart(); }

        var geometry = new CityGeometryJobs(layout);
        // The geometry is a few hundred megabytes of short-lived lists made on many threads at once; letting the
        // collector stop every thread again and again costs more than the memory, so it waits until the end.
        bool quiet = TryPauseCollections(GeometryBudget);
        try { geometry.Run(); }
        finally { if (quiet) ResumeCollections(); }
        report.Jobs.AddRange(geometry.Times);
        CityLayers.ApplyCollisionRules();
        Lap("geometry");
        pictures.Wait();
        var materials = new CityMaterials(CityTextures.Shared);
        Lap("pictures");

        var root = new GameObject(RootName);
        for (int i = 0; i < geometry.Sets.Count; i++)
        {
            var set = geometry.Sets[i];
            set.CreateObjects(geometry.Pieces[i], root.Transform, materials);
            report.DrawnTriangles += set.TriangleCount;
            report.CollisionTriangles += set.CollisionTriangleCount;
            report.SolidBoxes += set.SolidCount;
        }
        Lap("objects");

        CityPlaces.Build(layout, materials, root.Transform);
        TrackDressing.Create(layout, geometry.TrackPlans!, materials, root.Transform);
        TunnelLights(geometry.Roads!.TunnelLamps, root.Transform);
        Lap("places");

        var ring = new GameObject(SkylineRing.ObjectName, root.Transform) { Layer = CityLayers.FarScenery };
        ring.AddComponent<MeshFilter>().SharedMesh = geometry.Skyline;
        ring.AddComponent<MeshRenderer>(r => { r.SharedMaterial = materials[CitySurface.Glow]; r.CastShadows = false; r.ReceiveShadows = false; });
        var view = new GameObject(SkylineView.ObjectName, root.Transform) { Layer = CityLayers.FarScenery };
        view.AddComponent<Camera>(c => { c.ClearFlags = CameraClear.Nothing; c.CullingMask = 1 << CityLayers.FarScenery; c.Depth = 50f; });
        view.AddComponent<SkylineView>(v => v.Ring = ring.Transform);

        CityLighting.Apply(root.Transform);
        var nav = new NavMesh(layout.Roads.Nav.Polygons);
        NavMesh.Active = nav;
        CityWorld.NavMesh = nav;
        CityWorld.Layout = layout;
        CityWorld.Root = root;
        Lap("navigation");

        if (AddPreviewCamera && !HasCamera(root.Transform))
        {
            var cam = new GameObject(CityPreviewCamera.ObjectName) { Tag = "MainCamera" };
            cam.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.3f; c.FarClip = 1500f; c.LayerCullDistances = CityLayers.CullDistances(); });
            cam.AddComponent<CityPreviewCamera>();
        }
        report.TotalMs = clock.Elapsed.TotalMilliseconds;
        report.Objects = CountObjects(root.Transform);
        CityWorld.LastBuild = report;
        Log.Info("[city] " + report);
    }

    /// <summary>Bytes the geometry jobs may allocate before the collector runs (about twice what they need).</summary>
    const long GeometryBudget = 320L * 1024 * 1024;

    static bool TryPauseCollections(long bytes)
    {
        try { return GC.TryStartNoGCRegion(bytes); }
        catch (InvalidOperationException) { return false; } // already in such a region
        catch (ArgumentOutOfRangeException) { return false; } // more than this runtime allows
    }

    static void ResumeCollections()
    {
        // the region ends by itself when the budget ran out; only a region still open is ended here
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // it ended on its own after all
    }

    /// <summary>Warm lights along the tunnel (the renderer uses the nearest few).</summary>
    static void TunnelLights(List<System.Numerics.Vector3> lamps, Transform root)
    {
        var parent = new GameObject(CityNames.TunnelLights, root);
        for (int i = 0; i < lamps.Count; i++)
        {
            var go = new GameObject($"TunnelLight_{i}", parent.Transform);
            go.Transform.Position = lamps[i];
            go.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.72f, 0.4f); l.Intensity = 1.8f; l.Range = 34f; l.CastShadows = false; });
        }
    }

    /// <summary>True when the scene has a camera of its own (the city's skyline view does not count).</summary>
    static bool HasCamera(Transform city)
    {
        foreach (var c in Objects.FindAll<Camera>(includeInactive: true))
            if (!c.Transform.IsChildOf(city)) return true;
        return false;
    }

    static int CountObjects(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children) n += CountObjects(c);
        return n;
    }
}
