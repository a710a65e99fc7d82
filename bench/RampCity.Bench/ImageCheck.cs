/*
 * Reads a PNG and turns its luminance variance and colour count into an exit code: 0 when it
 * passes, 1 when it looks blank, 2 without a path.
 */
using RampCity.Engine;

namespace RampCity.Bench;

static class ImageCheck
{
    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("image-check PATH [min-variance]"); return 2; }
        double min = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20.0;
        var img = Png.Read(args[0]);
        double variance = img.LuminanceVariance();
        int colours = img.DistinctColours();
        Console.WriteLine($"image-check {args[0]}: {img.Width}x{img.Height}, luminance variance {variance:0.0}, {colours} colours");
        // The colour count still rejects a flat picture when the minimum variance given is 0.
        if (variance < min || colours < 2)
        {
            Console.Error.WriteLine("image-check: the picture is blank or a single colour");
            return 1;
        }
        return 0;
    }
}
