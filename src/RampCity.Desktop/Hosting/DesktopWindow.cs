/*
 * Owns the native window, the renderer and the sound of a windowed run; GameApp creates it, calls
 * Run and disposes it. Each pass of Run lets the script act, polls input, ticks the engine,
 * updates sound, draws, and then waits in Pace for the frame's time to be up. A stop signal, a
 * closed window, the frame limit or a finished script ends the loop, and only the script can make
 * the exit code non-zero.
 */
using System.Diagnostics;
using Raylib_cs;
using RampCity.Desktop.Audio;
using RampCity.Desktop.Automation;
using RampCity.Engine;

namespace RampCity.Desktop;

/// <summary>The Raylib window: reads input, runs the loop on real time, draws, paces frames, takes screenshots.</summary>
sealed class DesktopWindow : IDisposable
{
    readonly LaunchOptions options;
    IFrameRenderer? renderer;
    DesktopAudio? audio;

    public DesktopWindow(LaunchOptions options) => this.options = options;

    public int Run(StopSignal stop, ScriptRunner? script)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the 3D picture is drawn off-screen and would not gain from it, and a software
        // rasteriser pays for every sample of the window's buffer.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "RampCity");
        // Raylib closes the window on Escape by default; without an exit key, Escape is left to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Zero turns off Raylib's own frame limiter, leaving the waiting to Pace.
        Raylib.SetTargetFPS(0);
        // Comes after InitWindow because GPU resources can be created only once the window's
        // graphics context exists.
        renderer = RendererFactory.Create();
        audio = DesktopAudio.Start();
        RampCity.Engine.Platform.UrlOpener = new XdgUrlOpener();
        DesktopInput.Live = script == null;

        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int exitCode = 0;
        bool shotTaken = false;
        while (!stop.Requested && !Raylib.WindowShouldClose())
        {
            if (options.Frames is int max && frames >= max) break;
            if (script != null)
            {
                var state = script.BeforeFrame();
                if (state.Finished) { exitCode = state.ExitCode; break; }
            }
            DesktopInput.Poll();
            AppLifecycle.Report(Raylib.IsWindowMinimized() ? AppState.Background : AppState.Foreground);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();

            double now = clock.Elapsed.TotalSeconds;
            // A script gets the same fixed step as a headless run, whatever the real speed.
            // Otherwise real time is capped, so a 2 second stall moves the game on by only 0.25
            // seconds.
            float dt = script != null ? GameApp.HeadlessFrameDelta : (float)Math.Min(now - last, 0.25);
            last = now;
            EngineLoop.Tick(dt);
            audio?.Update();
            frames++;

            // The counter has already been raised, so with --frames 3 this is true on the third
            // pass, and the check at the top of the loop ends the run on the next one.
            bool lastFrame = options.Frames is int m && frames >= m;
            Raylib.BeginDrawing();
            renderer.Draw();
            // Read back before the buffers swap.
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
                Screenshot(Path.Combine(DesktopPaths.DataDirectory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
            if (script?.PendingScreenshot is string shot) { Screenshot(shot); script.PendingScreenshot = null; }
            if (lastFrame && options.Screenshot != null) { Screenshot(options.Screenshot); shotTaken = true; }
            Raylib.EndDrawing();

            Pace(clock, now);
        }
        // Reached when the loop ended before its last counted frame, for example by a finished
        // script, a closed window or --frames 0. The scene is drawn once more, without a tick, to
        // have a picture to save.
        if (options.Screenshot != null && !shotTaken)
        {
            Raylib.BeginDrawing();
            renderer.Draw();
            Screenshot(options.Screenshot);
            Raylib.EndDrawing();
        }
        return exitCode;
    }

    static void Pace(Stopwatch clock, double frameStart)
    {
        int target = RampCity.Engine.Time.TargetFrameRate;
        if (target <= 0) return;
        double budget = 1.0 / target;
        double end = frameStart + budget;
        double remaining = end - clock.Elapsed.TotalSeconds;
        // Sleep can overshoot, so it stops about 1 ms early and the loop below spins up to the
        // exact end. At 60 frames per second with 5 ms used, it sleeps for about 10.7 of the
        // remaining 11.7 ms.
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds < end) Thread.SpinWait(50);
    }

    /// <summary>Writes what is on screen now (the last drawn frame) as PNG.</summary>
    public static void Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // flush what is batched so far
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            Console.WriteLine($"screenshot {path}");
        }
        catch (Exception e)
        {
            // A failed screenshot is only reported; the run goes on and its exit code does not
            // change.
            Console.Error.WriteLine($"RampCity: screenshot failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        // The renderer and sound go first, while the window's graphics context still exists.
        // Either is null if Run failed before creating it.
        renderer?.Dispose();
        audio?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>Chooses the renderer the window draws with.</summary>
static class RendererFactory
{
    public static IFrameRenderer Create() => new Rendering.WorldRenderer();
}
