using System.Diagnostics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Bench.CityMap;

/// <summary>The "city-map PATH" command: paints the top-down map of the city layout to a PNG.</summary>
static class CityMapCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("city-map PATH [--nav]"); return 2; }
        bool nav = Array.IndexOf(args, "--nav") >= 0;
        // --window minX minZ maxX maxZ paints a close-up of part of the city (for checking details).
        int w = Array.IndexOf(args, "--window");
        float[]? window = null;
        if (w >= 0 && w + 4 < args.Length)
            window = new[] { float.Parse(args[w + 1]), float.Parse(args[w + 2]), float.Parse(args[w + 3]), float.Parse(args[w + 4]) };
        var sw = Stopwatch.StartNew();
        var layout = CityLayout.Default;
        double build = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        var img = CityMapPainter.Paint(layout, nav, window);
        double paint = sw.Elapsed.TotalMilliseconds;
        Png.Write(args[0], img);
        Console.WriteLine($"city-map: {args[0]} {img.Width}x{img.Height} (layout {build:0} ms, painting {paint:0} ms)");
        return 0;
    }
}
