using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>
/// Pictures of the car set, made once per world: the wheel picture (tyre lettering, plain rubber and a white
/// patch the rim parts tint with their vertex colours) and the gauge picture (rev counter, speedometer and the
/// small screen of every dashboard).
/// </summary>
public static class CarTextures
{
    static readonly Dictionary<string, Texture2D> cache = new(StringComparer.Ordinal);

    static CarTextures() => EngineLoop.ResetStatics += cache.Clear;

    static Texture2D Get(string key, Func<Texture2D> make)
    {
        if (!cache.TryGetValue(key, out var t)) cache[key] = t = make();
        return t;
    }

    // where things are in the wheel picture
    public static readonly Vector2 RubberUv = new(0.25f, 0.25f);
    public static readonly Vector2 WhiteUv = new(0.75f, 0.25f);
    /// <summary>The lettering band: v from <see cref="LetteringV0"/> (tread side) to 1 (bead side).</summary>
    public const float LetteringV0 = 0.5f;

    // where things are in the gauge picture (u0, v0, u1, v1)
    public static readonly Vector4 RpmFaceUv = new(0f, 0.5f, 0.5f, 1f);
    public static readonly Vector4 KmhFaceUv = new(0.5f, 0.5f, 1f, 1f);
    public static readonly Vector4 ScreenUv = new(0f, 0.25f, 0.25f, 0.5f);

    static readonly Color RubberInk = new(0.07f, 0.07f, 0.075f);

    public static Texture2D Wheel => Get("wheel", () =>
    {
        const string text = "RAMPCITY  R-SPORT  245/35 ZR19  ";
        var img = new RgbaImage(1024, 64);
        Fill(img, 0, 0, 1024, 64, RubberInk);
        Fill(img, 512, 32, 1024, 64, Color.White);
        // the lettering, twice round the tyre, turned half round in its band: the sidewall runs the picture
        // from the tread to the bead and against the lettering's reading direction
        var band = new RgbaImage(1024, 32);
        Fill(band, 0, 0, 1024, 32, RubberInk);
        for (int copy = 0; copy < 2; copy++)
            PixelFont.Draw(band, 20 + copy * 512, 9, text, 2, new Color(0.62f, 0.62f, 0.6f));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 1024; x++)
                Buffer.BlockCopy(band.Pixels, ((31 - y) * 1024 + 1023 - x) * 4, img.Pixels, (y * 1024 + x) * 4, 4);
        return new Texture2D(img, "car wheel") { Filter = TextureFilter.Bilinear };
    });

    public static Texture2D Gauges => Get("gauges", () =>
    {
        var img = new RgbaImage(512, 512);
        Fill(img, 0, 0, 512, 512, new Color(0.03f, 0.035f, 0.04f));
        GaugeFace(img, 0, 0, DashboardLayout.RpmMax, 1000f, 1000f, 6500f, "x1000 RPM");
        GaugeFace(img, 256, 0, DashboardLayout.KmhMax, 40f, 1f, float.MaxValue, "KM/H");
        Screen(img, 0, 256);
        return new Texture2D(img, "car gauges") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
    });

    /// <summary>
    /// A round gauge face in a 256-pixel square at (x0, y0): ticks and numbers from 0 to <paramref name="maxValue"/>
    /// over <see cref="DashboardLayout.SweepDegrees"/>, clockwise from the needle's rest (lower left), red from
    /// <paramref name="redFrom"/>.
    /// </summary>
    static void GaugeFace(RgbaImage img, int x0, int y0, float maxValue, float labelStep, float labelDivide, float redFrom, string caption)
    {
        const int size = 256;
        var ink = new Color(0.92f, 0.93f, 0.95f);
        var red = new Color(0.95f, 0.15f, 0.1f);
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy) / c;
                if (r > 1f) continue;
                Set(img, x0 + x, y0 + y, r > 0.94f ? new Color(0.55f, 0.56f, 0.58f) : Color.Lerp(new Color(0.1f, 0.11f, 0.13f), new Color(0.05f, 0.055f, 0.065f), r));
            }
        int steps = (int)MathF.Round(maxValue / labelStep);
        for (int i = 0; i <= steps * 2; i++)
        {
            float value = labelStep * i * 0.5f;
            float angle = DashboardLayout.RestAngleDegrees - DashboardLayout.SweepDegrees * value / maxValue;
            bool major = (i & 1) == 0;
            var col = value >= redFrom ? red : ink;
            Tick(img, x0 + c, y0 + c, c, angle, major ? 0.66f : 0.76f, 0.9f, major ? 3 : 2, col);
            if (!major) continue;
            string label = ((int)MathF.Round(value / labelDivide)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (lw, lh) = PixelFont.Measure(label, 2);
            float a = angle * Mathx.Deg2Rad;
            PixelFont.Draw(img, (int)(x0 + c + MathF.Cos(a) * c * 0.5f - lw * 0.5f), (int)(y0 + c - MathF.Sin(a) * c * 0.5f - lh * 0.5f), label, 2, col);
        }
        var (cw, _) = PixelFont.Measure(caption, 2);
        PixelFont.Draw(img, (int)(x0 + c - cw * 0.5f), (int)(y0 + c + c * 0.42f), caption, 2, new Color(0.6f, 0.62f, 0.66f));
    }

    /// <summary>The small screen behind the gear and speed texts, in a 128 x 128 square at (x0, y0).</summary>
    static void Screen(RgbaImage img, int x0, int y0)
    {
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
                Set(img, x0 + x, y0 + y, Color.Lerp(new Color(0.03f, 0.07f, 0.1f), new Color(0.02f, 0.03f, 0.05f), y / 127f));
        var cyan = new Color(0.3f, 0.75f, 0.95f);
        PixelFont.Draw(img, x0 + 49, y0 + 8, "GEAR", 1, cyan);
        PixelFont.Draw(img, x0 + 49, y0 + 76, "KM/H", 1, cyan);
        Fill(img, x0 + 8, y0 + 66, x0 + 120, y0 + 68, new Color(0.15f, 0.35f, 0.45f));
    }

    static void Tick(RgbaImage img, float cx, float cy, float radius, float angleDeg, float from, float to, int thickness, Color col)
    {
        float a = angleDeg * Mathx.Deg2Rad;
        float dx = MathF.Cos(a), dy = -MathF.Sin(a);
        int steps = (int)(radius * (to - from) * 2);
        for (int s = 0; s <= steps; s++)
        {
            float r = radius * Mathx.Lerp(from, to, (float)s / steps);
            int px = (int)MathF.Round(cx + dx * r), py = (int)MathF.Round(cy + dy * r);
            for (int oy = 0; oy < thickness; oy++)
                for (int ox = 0; ox < thickness; ox++) Set(img, px + ox - thickness / 2, py + oy - thickness / 2, col);
        }
    }

    static void Fill(RgbaImage img, int x0, int y0, int x1, int y1, Color c) => ImagePaint.Fill(img, x0, y0, x1, y1, c);

    static void Set(RgbaImage img, int x, int y, Color c) => ImagePaint.Set(img, x, y, c);
}
