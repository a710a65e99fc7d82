namespace RampCity.Bench;

/// <summary>A benchmark or tool run from the command line.</summary>
public sealed record BenchCommand(string Name, string Description, Func<string[], int> Run);

public static class BenchRegistry
{
    public static readonly List<BenchCommand> All = new()
    {
        new("image-check", "PATH: fail (exit 1) when a PNG is blank or a single colour", ImageCheck.Run),
        new("engine-loop", "[components]: ms and bytes allocated per frame for trivial per-frame hooks", EngineLoopBench.Run),
        new("render-axes", ": exit 1 unless a box at +X shows right of a camera looking down +Z (and +Y up, mirrored boxes solid); needs a display", RenderAxesCheck.Run),
        new("render-city", "[frames] [quality 0-2] [screenshot.png | profile]: fps, draw calls and triangles of a 5,000-prop city with 5 cars at 1280x720 (needs a display: xvfb-run)", RenderCityBench.Run),
    };
}
