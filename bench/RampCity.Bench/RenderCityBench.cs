using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RampCity.Desktop.Rendering;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>
/// Renders the benchmark city (5,000 static props, five moving cars) in a real 1280x720 window and prints
/// frames per second, draw calls and triangles per frame. Run under Xvfb on a machine without a display.
/// </summary>
static class RenderCityBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        int quality = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : GraphicsQuality.DefaultLevel;
        string? shot = args.Length > 2 && args[2] != "profile" ? args[2] : null;
        bool profile = Array.IndexOf(args, "profile") >= 0;

        using var host = new HeadlessHost();
        Log.Enabled = false;
        GraphicsQuality.SetLevel(quality);
        Scenes.Register(91, "RenderBench", RenderBenchScene.Build);
        Scenes.LoadImmediate("RenderBench");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampCity render benchmark");
        Raylib.SetTargetFPS(0);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render-city: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = new WorldRenderer();
        try
        {
            const int warmUp = 90;
            var times = new double[frames];
            long draws = 0, tris = 0, shadowDraws = 0;
            var sw = new Stopwatch();
            var total = Stopwatch.StartNew();
            long allocatedBefore = 0;
            for (int f = -warmUp; f < frames; f++)
            {
                if (f == 0)
                {
                    total.Restart();
                    allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    RenderStats.Profiling = profile;
                }
                sw.Restart();
                EngineLoop.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw();
                if (f == frames - 1 && shot != null) RampCity.Desktop.DesktopWindow.Screenshot(shot);
                Raylib.EndDrawing();
                if (f < 0) continue;
                times[f] = sw.Elapsed.TotalMilliseconds;
                draws += RenderStats.DrawCalls;
                tris += RenderStats.Triangles;
                shadowDraws += RenderStats.ShadowDrawCalls;
            }
            double seconds = total.Elapsed.TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Array.Sort(times);
            Console.WriteLine($"render-city: {RenderBenchScene.PropCount} static props, {RenderBenchScene.CarCount} moving cars, 1280x720, quality {GraphicsQuality.Level} ({GraphicsQuality.Current.Name}), {frames} frames");
            Console.WriteLine($"  {frames / seconds:0.0} fps average; frame time median {times[frames / 2]:0.00} ms, 95th percentile {times[frames * 95 / 100]:0.00} ms");
            Console.WriteLine($"  {draws / (double)frames:0} draw calls per frame ({shadowDraws / (double)frames:0} of them for the shadow map), {tris / (double)frames:0} triangles per frame");
            if (profile)
                for (int i = 0; i < RenderStats.PassNames.Length; i++)
                    Console.WriteLine($"  {RenderStats.PassNames[i],-18} {RenderStats.PassMilliseconds[i] / frames:0.00} ms per frame");
            Console.WriteLine($"  {RenderStats.StaticBatches} static batches; {allocated / (double)frames:0} bytes allocated per frame (engine loop and renderer)");
            return 0;
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
