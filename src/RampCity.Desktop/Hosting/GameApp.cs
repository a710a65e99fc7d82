/*
 * Prepares the engine, log, settings, random numbers, script and scenes in a fixed order, then
 * hands over to a headless loop or a DesktopWindow. Both loops watch the same StopSignal, so
 * Ctrl+C makes them return normally and the settings are flushed afterwards. The result of Run is
 * the process exit code.
 */
using RampCity.Desktop.Automation;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Desktop;

/// <summary>Boots the game from the command line and runs it headless or in a window.</summary>
sealed class GameApp
{
    readonly LaunchOptions options;
    readonly StopSignal stop;

    /// <summary>
    /// Also used by the window when a script runs, so that a script sees equal time steps in both
    /// modes.
    /// </summary>
    public const float HeadlessFrameDelta = 1f / 60f;

    public GameApp(LaunchOptions options, StopSignal stop)
    {
        this.options = options;
        this.stop = stop;
    }

    public int Run()
    {
        EngineLoop.Reset();
        Log.ClearCapture();
        Log.Sink = WriteLine;
        string dataDir = DataDirectory.Resolve(options.DataDir);
        SettingsStore.Use(FileSettingsBackend.InDirectory(dataDir));
        // The same --seed repeats the same random sequence; without one, the system's tick count
        // varies it between runs.
        Rand.Seed(options.Seed ?? Environment.TickCount);
        DesktopPaths.DataDirectory = dataDir;

        ScriptRunner? script = null;
        if (options.Script != null)
        {
            try { script = ScriptRunner.FromFile(options.Script, Console.Out, windowed: !options.Headless); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("RampCity: " + e.Message);
                return 2;
            }
        }

        // Configure clears DevLaunch and registers the scenes, so it has to precede both the
        // script's setup and the loading of a scene by index.
        GameBootstrap.Configure(options);
        script?.ApplySetup();
        Scenes.LoadImmediate(GameScenes.InitIndex);

        int code = options.Headless ? RunHeadless(script) : RunWindow(script);
        SettingsStore.Flush();
        // Errors caught in game hooks turn a success into 4, while a non-zero code from the script
        // is kept.
        if (code == 0 && Log.UnhandledErrors > 0)
        {
            Console.Error.WriteLine($"RampCity: {Log.UnhandledErrors} error(s) were caught in game hooks during the run");
            code = 4;
        }
        return code;
    }

    int RunHeadless(ScriptRunner? script)
    {
        int frames = 0;
        while (!stop.Requested)
        {
            if (options.Frames is int max && frames >= max) break;
            if (script != null)
            {
                var state = script.BeforeFrame();
                if (state.Finished) return state.ExitCode;
            }
            EngineLoop.Tick(HeadlessFrameDelta);
            frames++;
            // Without a script or a frame limit, one tick is enough; otherwise only a stop signal
            // would end the loop.
            if (script == null && options.Frames == null) break;
        }
        return 0;
    }

    int RunWindow(ScriptRunner? script)
    {
        using var window = new DesktopWindow(options);
        return window.Run(stop, script);
    }

    static void WriteLine(LogLine line)
    {
        var prefix = line.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        // A failed console write, such as to a closed pipe, drops the line instead of ending the
        // game.
        try { Console.WriteLine(prefix + line.Text); } catch (IOException) { }
    }
}

/// <summary>Folders the desktop build writes to.</summary>
public static class DesktopPaths
{
    public static string DataDirectory { get; set; } = "";
}
