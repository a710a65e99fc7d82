/*
 * Loads the benchmark city, opens a window and measures a run of frames, each made of one engine
 * tick and one draw. The scene is registered and loaded before the window exists, while the
 * renderer is created only after the window is ready. WindowFrames collects the timings and
 * counters, and the report is printed from its result before the renderer and window are closed.
 */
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
        // The first two arguments must be whole numbers when given, so a screenshot path or the
        // word profile can come only from the third position on.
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
        // Zero removes the frame rate cap, which would otherwise hide the real speed.
        Raylib.SetTargetFPS(0);
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render-city: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderer = new WorldRenderer();
        try
        {
            var r = WindowFrames.Measure(frames, 90, profile, f =>
            {
                // A fixed step moves the cars equally far per frame on fast and slow machines, so
                // the views drawn do not depend on speed.
                EngineLoop.Tick(1f / 60f);
                Raylib.BeginDrawing();
                renderer.Draw();
                if (f == frames - 1 && shot != null) RampCity.Desktop.DesktopWindow.Screenshot(shot);
                Raylib.EndDrawing();
            });
            Console.WriteLine($"render-city: {RenderBenchScene.PropCount} static props, {RenderBenchScene.CarCount} moving cars, 1280x720, quality {GraphicsQuality.Level} ({GraphicsQuality.Current.Name}), {frames} frames");
            Console.WriteLine($"  {r.FpsLine()}");
            Console.WriteLine($"  {r.PerFrame(r.Draws):0} draw calls per frame ({r.PerFrame(r.ShadowDraws):0} of them for the shadow map), {r.PerFrame(r.Triangles):0} triangles per frame");
            r.PrintPasses(profile);
            Console.WriteLine($"  {RenderStats.StaticBatches} static batches; {r.PerFrame(r.Allocated):0} bytes allocated per frame (engine loop and renderer)");
            return 0;
        }
        finally
        {
            // Released while the window is still open, because its graphics resources belong to
            // the window's context.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }
}
