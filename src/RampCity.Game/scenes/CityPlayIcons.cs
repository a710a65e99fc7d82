using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// White, anti-aliased pictures for the city's buttons and effects (an image's colour tints them): the play
/// triangle of a video offer, the burst behind the combo badge, and the speed lines of the speed-up overlay.
/// Made once and shared.
/// </summary>
public static class CityPlayIcons
{
    static Sprite? play, burst, speedLines;
    static readonly object gate = new();

    /// <summary>A rounded play triangle pointing right.</summary>
    public static Sprite Play { get { lock (gate) return play ??= MakePlay(); } }

    /// <summary>A sixteen-pointed burst.</summary>
    public static Sprite Burst { get { lock (gate) return burst ??= MakeBurst(); } }

    /// <summary>Streaks rushing out from the middle of the screen, clear in the middle, strongest at the edges.</summary>
    public static Sprite SpeedLines { get { lock (gate) return speedLines ??= MakeSpeedLines(); } }

    static Sprite MakePlay()
    {
        const int size = 64;
        var img = new RgbaImage(size, size);
        var a = new Vector2(size * 0.30f, size * 0.2f);
        var b = new Vector2(size * 0.30f, size * 0.8f);
        var c = new Vector2(size * 0.82f, size * 0.5f);
        Paint(img, p => CityHudIcons.TriangleDistance(p, a, b, c) - 2f);
        return Finish(img, "play icon");
    }

    static Sprite MakeBurst()
    {
        const int size = 160;
        var img = new RgbaImage(size, size);
        var centre = new Vector2(size * 0.5f);
        Paint(img, p =>
        {
            var d = p - centre;
            float angle = MathF.Atan2(d.Y, d.X);
            float spikes = 0.5f + 0.5f * MathF.Cos(angle * 16f);
            float radius = size * (0.36f + 0.12f * spikes);
            return d.Length() - radius;
        });
        return Finish(img, "burst");
    }

    static Sprite MakeSpeedLines()
    {
        const int w = 480, h = 270, bins = 2048;
        // The streaks as a profile round the circle: each a thin wedge of its own strength.
        var profile = new float[bins];
        var rng = new Random(41);
        for (int i = 0; i < 90; i++)
        {
            int at = rng.Next(bins);
            int half = 2 + rng.Next(8);
            float strength = 0.4f + (float)rng.NextDouble() * 0.6f;
            for (int k = -half; k <= half; k++)
            {
                int b = (at + k + bins) % bins;
                profile[b] = MathF.Max(profile[b], strength * (1f - MathF.Abs(k) / (half + 1f)));
            }
        }
        var img = new RgbaImage(w, h);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                d.Y *= w / (float)h;
                float r = d.Length() / (w * 0.5f);
                int bin = (int)((MathF.Atan2(d.Y, d.X) / MathF.Tau + 0.5f) * (bins - 1));
                float fade = Mathx.Clamp01((r - 0.45f) / 0.5f);
                img.Set(x, y, 255, 255, 255, (byte)(profile[bin] * fade * 235f));
            }
        return Finish(img, "speed lines");
    }

    static void Paint(RgbaImage img, Func<Vector2, float> distance)
    {
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float a = Mathx.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
                img.Set(x, y, 255, 255, 255, (byte)(a * 255f + 0.5f));
            }
    }

    static Sprite Finish(RgbaImage img, string name) =>
        new(new Texture2D(img, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp }, name: name) { PixelsPerUnit = UiSprites.Density };
}
