using System.Globalization;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>The seeded free-drive soak: random keys and clicks on visible buttons for many frames, headless.</summary>
static class MonkeyBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var result = new FreeDriveMonkey(seed).Run(frames);
        Console.WriteLine(result);
        foreach (var fault in result.Faults) Console.WriteLine("  fault: " + fault);
        return result.Passed ? 0 : 1;
    }
}
