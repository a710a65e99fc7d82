/*
 * Opens a real window, loads the interface test scene through the headless host, and ticks and
 * draws it in a loop, reporting overall frame rate and drawing time separately. The window must
 * exist before anything is drawn.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RampCity.Desktop;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>Frames per second of the interface test screen drawn in a real window, unpaced (run under Xvfb on CI).</summary>
static class UiDrawBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        using var host = new HeadlessHost();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(1280, 720, "RampCity ui-draw");
        // Zero lifts the frame cap, so the loop runs as fast as it can.
        Raylib.SetTargetFPS(0);
        try
        {
            Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
            UiTestScene.Register();
            host.LoadScene(UiTestScene.Name);
            var sw = new Stopwatch();
            double drawMs = 0;
            for (int f = -60; f < frames; f++)
            {
                // The 60 negative frames are warm-up; both clocks start over at frame 0.
                if (f == 0) { sw.Restart(); drawMs = 0; }
                EngineLoop.Tick(1f / 60f);
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(20, 27, 45, 255));
                UiRenderer.Draw(1280, 720);
                // Taken before EndDrawing, which swaps the buffers, so waiting there counts only
                // toward the frame rate.
                drawMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib.EndDrawing();
            }
            double total = sw.Elapsed.TotalSeconds;
            // Built once more after timing, just to read its counts.
            var list = UiDrawList.Build(1280, 720);
            Console.WriteLine($"ui-draw: {frames} frames of the interface test screen, {list.CommandCount} commands, {list.VertexCount} vertices, {list.GlyphCount} glyphs");
            Console.WriteLine($"  {frames / total:0.0} frames per second; interface drawing {drawMs / frames:0.000} ms per frame before the buffer swap");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
