namespace RampCity.Bench;

/// <summary>A benchmark or tool run from the command line.</summary>
public sealed record BenchCommand(string Name, string Description, Func<string[], int> Run);

public static class BenchRegistry
{
    public static readonly List<BenchCommand> All = new()
    {
        new("image-check", "PATH: fail (exit 1) when a PNG is blank or a single colour", ImageCheck.Run),
        new("engine-loop", "[components]: ms and bytes allocated per frame for trivial per-frame hooks", EngineLoopBench.Run),
        new("ui-draw", "[frames]: frames per second of the interface test screen in a window (needs a display, e.g. xvfb-run)", UiDrawBench.Run),
        new("ui", "[tweens]: ms and bytes per frame for a 300-element canvas with 500 running tweens and its draw list", UiBench.Run),
    };
}
