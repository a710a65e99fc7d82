using RampCity.Engine;

namespace RampCity.Game.CityWorld;

/// <summary>The pictures of the road atlas, each a column of it.</summary>
public enum RoadPaint { Street, Avenue, Roundabout, Crossing, Runway, RunwayEnd, Taxiway, Asphalt }

/// <summary>
/// The road atlas: every road picture side by side in one texture, so all roads share one material. A road
/// maps across its width onto its picture's column (u) and repeats along its length (v), which the atlas
/// allows because the pictures only repeat vertically.
/// </summary>
public static class RoadPaints
{
    public const int Height = 256;
    public static int Count => widths.Length;

    static readonly int[] widths = { 128, 256, 128, 128, 256, 256, 128, 256 };
    /// <summary>Metres of road one repeat of each picture covers along it.</summary>
    static readonly float[] repeats = { 12f, 16f, 12f, 3.5f, 60f, 40f, 20f, 14f };
    static readonly int[] starts;
    static readonly int total;

    static RoadPaints()
    {
        starts = new int[widths.Length];
        for (int i = 0; i < widths.Length; i++) { starts[i] = total; total += widths[i]; }
    }

    public static int Width(RoadPaint p) => widths[(int)p];
    public static float RepeatMetres(RoadPaint p) => repeats[(int)p];

    /// <summary>The atlas u range of a picture, kept a texel inside its column so neighbours never bleed in.</summary>
    public static (float U0, float U1) Column(RoadPaint p)
    {
        int i = (int)p;
        return ((starts[i] + 1f) / total, (starts[i] + widths[i] - 1f) / total);
    }

    /// <summary>Copies the pictures (in <see cref="RoadPaint"/> order, each its own width and the atlas height) side by side.</summary>
    internal static RgbaImage Join(RgbaImage[] pictures)
    {
        var atlas = new RgbaImage(total, Height);
        for (int i = 0; i < pictures.Length; i++)
        {
            var src = pictures[i];
            int w = Math.Min(src.Width, widths[i]), h = Math.Min(src.Height, Height);
            for (int y = 0; y < h; y++)
                Array.Copy(src.Pixels, y * src.Width * 4, atlas.Pixels, (y * total + starts[i]) * 4, w * 4);
        }
        return atlas;
    }
}
