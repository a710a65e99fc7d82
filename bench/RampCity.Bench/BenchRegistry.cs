namespace RampCity.Bench;

/// <summary>A benchmark or tool run from the command line.</summary>
public sealed record BenchCommand(string Name, string Description, Func<string[], int> Run);

public static class BenchRegistry
{
    public static readonly List<BenchCommand> All = new()
    {
        new("image-check", "PATH: fail (exit 1) when a PNG is blank or a single colour", ImageCheck.Run),
        new("settings-writer", "DIR: rewrite a consistent set of settings until killed (kill test)", SettingsWriter.Run),
        new("city-layout", "[runs]: build time of the city layout and a summary of what it holds", CityLayoutBench.Run),
        new("city-map", "PATH [--nav]: paints the top-down map of the city layout", CityMap.CityMapCommand.Run),
        new("engine-loop", "[components]: ms and bytes allocated per frame for trivial per-frame hooks", EngineLoopBench.Run),
    };
}
