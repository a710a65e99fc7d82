using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RampCity.Desktop.Rendering;
using RampCity.Engine;
using RampCity.Game;
using RampCity.Game.CityWorld;

namespace RampCity.Bench;

/// <summary>
/// The 3-D city of "demo scene": how long the scene takes to build, what a frame costs headless with it
/// loaded, and (in a window) frames per second along a street-level flight, plus the documentation views.
/// </summary>
static class CityWorldBench
{
    /// <summary>The views committed under docs/: name, eye, point looked at.</summary>
    public static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
    {
        ("city-downtown", new(-6f, 2.2f, -330f), new(4f, 30f, -60f)),
        ("city-stunt-arena", new(1068f, 2.5f, 55f), new(1085f, 14f, 160f)),
        ("city-harbour", new(392f, 3f, -790f), new(120f, 9f, -905f)),
        ("city-aerial", new(250f, 120f, -380f), new(0f, 20f, 60f)),
    };

    /// <summary>city-build [runs]: build time of the scene (first and warm) with what it holds.</summary>
    public static int Build(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var times = new List<double>();
        var firstFrames = new List<double>();
        string? summary = null;
        for (int r = 0; r < runs; r++)
        {
            using var host = new HeadlessHost();
            BootServices.StandIn();
            Log.Enabled = false;
            GameScenes.RegisterAll();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            Scenes.LoadImmediate(GameScenes.City);
            double built = sw.Elapsed.TotalMilliseconds;
            // the first frames register every collider with the physics world (at the first physics step)
            host.Step(3);
            times.Add(sw.Elapsed.TotalMilliseconds);
            firstFrames.Add(sw.Elapsed.TotalMilliseconds - built);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            summary = CityWorld.LastBuild + $"; {bytes / 1048576.0:0} MB allocated on the main thread";
            if (r == 0) Console.WriteLine($"city-build: first build and first frame {times[0]:0} ms (cold: layout, pictures and code paths made for the first time; first three frames {firstFrames[0]:0} ms)");
        }
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        if (warm.Count > 0) Console.WriteLine($"  then median {warm[warm.Count / 2]:0} ms, best {warm[0]:0} ms over {warm.Count} builds (first three frames median {firstFrames.Skip(1).OrderBy(t => t).ElementAt(warm.Count / 2):0} ms)");
        Console.WriteLine("  " + summary);
        var jobs = CityWorld.LastBuild!.Jobs.OrderByDescending(j => j.Ms).Take(4).Select(j => $"{j.Job} {j.Ms:0} ms");
        Console.WriteLine($"  {CityWorld.LastBuild.Jobs.Count} geometry jobs side by side; the longest: {string.Join(", ", jobs)}");
        return 0;
    }

    /// <summary>city-frame [frames]: headless ms and bytes allocated per frame with the city loaded.</summary>
    public static int Frame(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        using var host = new HeadlessHost();
        BootServices.StandIn();
        Log.Enabled = false;
        GameScenes.RegisterAll();
        Scenes.LoadImmediate(GameScenes.City);
        // long enough for the code to settle (the runtime's second compilation of hot methods allocates too)
        host.Step(900);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"city-frame: {frames} headless frames with the city loaded: {ms:0.000} ms per frame, {bytes / (double)frames:0} bytes allocated per frame");
        return 0;
    }

    /// <summary>city-fly [frames] [quality]: fps, draw calls and triangles flying the preview camera's street-level tour in a window.</summary>
    public static int Fly(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        int quality = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : GraphicsQuality.DefaultLevel;
        bool profile = Array.IndexOf(args, "profile") >= 0;
        using var host = new HeadlessHost();
        BootServices.StandIn();
        var preview = LoadCity("city-fly", quality);
        if (preview == null) return 1;
        // one lap of the tour over the frames measured, whatever their number
        preview.Speed = CityPreviewCamera.TourLength / (frames / 60f);
        return InWindow("city-fly", renderer =>
        {
            var where = new Vector3[frames];
            var r = WindowFrames.Measure(frames, 240, profile, f =>
            {
                EngineLoop.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw();
                Raylib.EndDrawing();
                if (f >= 0) where[f] = preview.Transform.Position;
            });
            var times = r.Times;
            var order = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(5).ToList();
            string slowest = string.Join(", ", order.Select(i => $"{times[i]:0} ms at ({where[i].X:0}, {where[i].Y:0}, {where[i].Z:0})"));
            Console.WriteLine($"city-fly: street-level tour of the city, 1280x720, quality {GraphicsQuality.Level} ({GraphicsQuality.Current.Name}), {frames} frames");
            Console.WriteLine($"  {r.FpsLine()}");
            Console.WriteLine($"  {r.PerFrame(r.Draws):0} draw calls per frame (most {r.MaxDraws}; {r.PerFrame(r.ShadowDraws):0} for the shadow map), {r.PerFrame(r.Triangles):0} triangles per frame (most {r.MaxTriangles})");
            r.PrintPasses(profile);
            Console.WriteLine($"  {RenderStats.StaticBatches} static batches; {r.PerFrame(r.Allocated):0} bytes allocated per frame");
            Console.WriteLine($"  slowest frames: {slowest}");
        });
    }

    /// <summary>
    /// city-shots DIR [quality] [name:x,y,z:tx,ty,tz ...]: the documentation views (or the views given: an eye and
    /// a point looked at) as PNGs (needs a display).
    /// </summary>
    public static int Shots(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("city-shots DIR [quality] [name:x,y,z:tx,ty,tz ...]"); return 2; }
        string dir = args[0];
        int quality = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        var views = new List<(string Name, Vector3 Eye, Vector3 Target)>();
        for (int i = 2; i < args.Length; i++)
        {
            var parts = args[i].Split(':');
            if (parts.Length != 3) { Console.Error.WriteLine($"city-shots: bad view {args[i]}"); return 2; }
            views.Add((parts[0], ParseVector(parts[1]), ParseVector(parts[2])));
        }
        if (views.Count == 0) views.AddRange(Views);
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost();
        BootServices.StandIn();
        var preview = LoadCity("city-shots", quality);
        if (preview == null) return 1;
        preview.Enabled = false;
        var cam = preview.Transform;
        return InWindow("city-shots", renderer =>
        {
            foreach (var (name, eye, target) in views)
            {
                cam.Position = eye;
                cam.LookAt(target);
                for (int f = 0; f < 8; f++)
                {
                    EngineLoop.Tick(1f / 60f);
                    Raylib.BeginDrawing();
                    renderer.Draw();
                    if (f == 7) RampCity.Desktop.DesktopWindow.Screenshot(Path.Combine(dir, name + ".png"));
                    Raylib.EndDrawing();
                }
                Console.WriteLine($"city-shots: {name}.png ({RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles)");
            }
        });
    }

    /// <summary>Loads the city at a quality level; its preview camera (null, with a message, when it has none).</summary>
    static CityPreviewCamera? LoadCity(string command, int quality)
    {
        Log.Enabled = false;
        GraphicsQuality.SetLevel(quality);
        // The city's options panel applies the stored quality when the city starts.
        SettingsStore.SetInt(SettingsKeys.selectedQualityNumber, quality);
        GameScenes.RegisterAll();
        Scenes.LoadImmediate(GameScenes.City);
        var preview = Objects.FindFirst<CityPreviewCamera>();
        if (preview == null) Console.Error.WriteLine($"{command}: the city has no preview camera");
        return preview;
    }

    static Vector3 ParseVector(string text)
    {
        var c = text.Split(',');
        return new Vector3(float.Parse(c[0], CultureInfo.InvariantCulture), float.Parse(c[1], CultureInfo.InvariantCulture), float.Parse(c[2], CultureInfo.InvariantCulture));
    }

    static int InWindow(string name, Action<WorldRenderer> run)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampCity " + name);
        Raylib.SetTargetFPS(0);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine($"{name}: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = new WorldRenderer();
        try { run(renderer); return 0; }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
