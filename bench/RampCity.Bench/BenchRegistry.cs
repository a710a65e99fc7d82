/*
 * Holds the table of commands that the bench program can run, each pairing a typed name with its
 * help text and the method that does the work. The entries are method groups, so building the list
 * runs no benchmark; work starts when a caller invokes Run with the command's arguments. The
 * returned int reports the outcome, with 0 for success.
 */
namespace RampCity.Bench;

/// <summary>A benchmark or tool run from the command line.</summary>
public sealed record BenchCommand(string Name, string Description, Func<string[], int> Run);

/// <summary>
/// To add a command, write a static method that takes string[] and returns int, then give it a row
/// here. One class may serve several rows, as CityWorldBench does with four and PhysicsBench with
/// two.
/// </summary>
public static class BenchRegistry
{
    /// <summary>
    /// Names are distinct, but "ui" is also the start of "ui-draw", so a lookup has to compare
    /// whole names. Run expects the arguments without the command name: for "city-map out.png
    /// --nav" the method reads "out.png" as args[0]. Most descriptions open with the argument
    /// pattern, brackets marking what may be left out, then a colon; a description that starts with
    /// the colon belongs to a command without arguments. The field is readonly, yet the list itself
    /// can still be changed by any code that reaches it.
    /// </summary>
    public static readonly List<BenchCommand> All = new()
    {
        new("image-check", "PATH: fail (exit 1) when a PNG is blank or a single colour", ImageCheck.Run),
        new("settings-writer", "DIR: rewrite a consistent set of settings until killed (kill test)", SettingsWriter.Run),
        new("sound-render", "DIR [--excerpts DIR]: synthesise every sound and both music loops, time it, write WAVs", SoundRenderBench.Run),
        new("car-hud", "[frames]: ms and bytes per frame of the player's car with its sounds, lights, dashboards and on-screen controls", CarHudBench.Run),
        new("engine-run", "[PATH] [seconds] [car]: records a car idling, hitting the rev limiter and accelerating through the gears to a mono WAV", EngineRunBench.Run),
        new("audio-mix", "[voices] [--wav PATH]: desktop mixer cost per block and allocations per frame with many looping 3D voices", AudioMixBench.Run),
        new("city-layout", "[runs]: build time of the city layout and a summary of what it holds", CityLayoutBench.Run),
        new("city-build", "[runs]: build time of the city scene \"demo scene\" (first and warm) and what it holds", CityWorldBench.Build),
        new("city-frame", "[frames]: headless ms and bytes allocated per frame with the city loaded", CityWorldBench.Frame),
        new("city-fly", "[frames] [quality 0-2] [profile]: fps, draw calls and triangles along the city's street-level tour at 1280x720 (needs a display: xvfb-run)", CityWorldBench.Fly),
        new("city-shots", "DIR [quality 0-2]: the city views of docs/ as PNGs (needs a display: xvfb-run)", CityWorldBench.Shots),
        new("city-drive", "[frames] [quality 0-2] [headless] [profile]: free drive as a player starts it: scene build, then the car driven from the keyboard behind the chase camera; fps, draw calls and triangles at 1280x720 (xvfb-run), or headless ms and bytes per frame", CityDriveBench.Run),
        new("city-map", "PATH [--nav]: paints the top-down map of the city layout", CityMap.CityMapCommand.Run),
        new("engine-loop", "[components]: ms and bytes allocated per frame for trivial per-frame hooks", EngineLoopBench.Run),
        new("physics-step", "[steps]: city mesh, props and cars: engine layer vs bare library, single and multi-threaded", PhysicsBench.Run),
        new("physics-queries", "ray, sweep and overlap casts: the game's per-step load and a 1,000-cast stress", PhysicsBench.RunQueries),
        new("ui-draw", "[frames]: frames per second of the interface test screen in a window (needs a display, e.g. xvfb-run)", UiDrawBench.Run),
        new("ui", "[tweens]: ms and bytes per frame for a 300-element canvas with 500 running tweens and its draw list", UiBench.Run),
        new("car-models", ": build time, triangles and draw calls of each of the ten car models", CarModelBench.Run),
        new("procedural", "[DIR]: time the texture generators and mesh shapes; with DIR also write the pictures there", ProceduralBench.Run),
        new("adverts", "ms and bytes per frame of the advert hub in a booted run and of the simulated rewarded advert on screen", AdvertsBench.Run),
        new("car-drive", "[steps]: five cars driving on the test track headless: ms per physics step (median, p99, max) and bytes allocated per step", CarDriveBench.Run),
        new("render-axes", ": exit 1 unless a box at +X shows right of a camera looking down +Z (and +Y up, mirrored boxes solid); needs a display", RenderAxesCheck.Run),
        new("render-city", "[frames] [quality 0-2] [screenshot.png | profile]: fps, draw calls and triangles of a 5,000-prop city with 5 cars at 1280x720 (needs a display: xvfb-run)", RenderCityBench.Run),
    };
}
