using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>Pictures of the car set: tyre lettering, gauge faces and the dashboard's small screen (made once per world).</summary>
public static class CarTextures
{
    static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    static CarTextures() => EngineLoop.ResetStatics += cache.Clear;

    static T Get<T>(string key, Func<T> make) where T : class
    {
        if (cache.TryGetValue(key, out var v)) return (T)v;
        var made = make();
        cache[key] = made;
        return made;
    }

    static readonly Color RubberInk = new(0.07f, 0.07f, 0.075f);

    /// <summary>Tyre sidewall: the lettering twice round the tyre, light grey on rubber.</summary>
    public static Material SidewallMaterial => Get("sidewall material", () =>
    {
        var m = new Material("tyre sidewall") { Color = Color.White, MainTexture = Sidewall };
        m.SetFloat(CarMaterials.SmoothnessProperty, 0.15f);
        return m;
    });

    public static Texture2D Sidewall => Get("sidewall", () =>
    {
        const string text = "RAMPCITY  R-SPORT  245/35 ZR19  ";
        var img = new RgbaImage(1024, 32);
        Fill(img, RubberInk);
        for (int copy = 0; copy < 2; copy++)
            PixelFont.Draw(img, 20 + copy * 512, 9, text, 2, new Color(0.62f, 0.62f, 0.6f));
        // the lathe runs the picture from the tread (v = 0) to the bead (v = 1): turn the letters so their tops face the tread
        FlipVertically(img);
        return new Texture2D(img, "tyre sidewall") { Filter = TextureFilter.Bilinear };
    });

    /// <summary>
    /// A round gauge face: ticks and numbers from 0 to <paramref name="maxValue"/> in steps of
    /// <paramref name="labelStep"/> over <see cref="DashboardLayout.SweepDegrees"/>, clockwise from the rest
    /// position of the needle (lower left). <paramref name="redFrom"/> starts a red zone (or none when ≥ max).
    /// </summary>
    public static Texture2D GaugeFace(string key, float maxValue, float labelStep, float labelDivide, float redFrom, string caption) =>
        Get("gauge " + key, () =>
        {
            const int size = 256;
            var img = new RgbaImage(size, size);
            var face = new Color(0.05f, 0.055f, 0.065f);
            var ink = new Color(0.92f, 0.93f, 0.95f);
            var red = new Color(0.95f, 0.15f, 0.1f);
            float c = (size - 1) * 0.5f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy) / c;
                    Color col = r > 1f ? new Color(0, 0, 0, 0)
                        : r > 0.94f ? new Color(0.55f, 0.56f, 0.58f)
                        : Color.Lerp(new Color(0.1f, 0.11f, 0.13f), face, r);
                    Set(img, x, y, col);
                }
            int steps = (int)MathF.Round(maxValue / labelStep);
            for (int i = 0; i <= steps * 2; i++)
            {
                float value = labelStep * i * 0.5f;
                float angle = DashboardLayout.RestAngleDegrees - DashboardLayout.SweepDegrees * value / maxValue;
                bool major = (i & 1) == 0;
                var col = value >= redFrom ? red : ink;
                Tick(img, c, angle, major ? 0.66f : 0.76f, 0.9f, major ? 3 : 2, col);
                if (!major) continue;
                string label = ((int)MathF.Round(value / labelDivide)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var (lw, lh) = PixelFont.Measure(label, 2);
                float a = angle * Mathx.Deg2Rad;
                int lx = (int)(c + MathF.Cos(a) * c * 0.5f - lw * 0.5f);
                int ly = (int)(c - MathF.Sin(a) * c * 0.5f - lh * 0.5f);
                PixelFont.Draw(img, lx, ly, label, 2, col);
            }
            var (cw, _) = PixelFont.Measure(caption, 2);
            PixelFont.Draw(img, (int)(c - cw * 0.5f), (int)(c + c * 0.42f), caption, 2, new Color(0.6f, 0.62f, 0.66f));
            return new Texture2D(img, "gauge " + key) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        });

    /// <summary>The small screen between the gauges behind the gear and speed texts.</summary>
    public static Texture2D InfoScreen => Get("info screen", () =>
    {
        var img = new RgbaImage(128, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
                Set(img, x, y, Color.Lerp(new Color(0.03f, 0.07f, 0.1f), new Color(0.02f, 0.03f, 0.05f), y / 63f));
        PixelFont.Draw(img, 6, 6, "GEAR", 1, new Color(0.3f, 0.75f, 0.95f));
        PixelFont.Draw(img, 92, 6, "KM/H", 1, new Color(0.3f, 0.75f, 0.95f));
        for (int x = 4; x < 124; x++) Set(img, x, 18, new Color(0.15f, 0.35f, 0.45f));
        return new Texture2D(img, "info screen") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
    });

    static void Tick(RgbaImage img, float c, float angleDeg, float from, float to, int thickness, Color col)
    {
        float a = angleDeg * Mathx.Deg2Rad;
        float dx = MathF.Cos(a), dy = -MathF.Sin(a);
        int steps = (int)(c * (to - from) * 2);
        for (int s = 0; s <= steps; s++)
        {
            float r = c * Mathx.Lerp(from, to, (float)s / steps);
            int px = (int)MathF.Round(c + dx * r), py = (int)MathF.Round(c + dy * r);
            for (int oy = 0; oy < thickness; oy++)
                for (int ox = 0; ox < thickness; ox++) Set(img, px + ox - thickness / 2, py + oy - thickness / 2, col);
        }
    }

    static void Fill(RgbaImage img, Color c)
    {
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) Set(img, x, y, c);
    }

    static void Set(RgbaImage img, int x, int y, Color c) =>
        img.Set(x, y, (byte)(Mathx.Clamp01(c.R) * 255), (byte)(Mathx.Clamp01(c.G) * 255), (byte)(Mathx.Clamp01(c.B) * 255), (byte)(Mathx.Clamp01(c.A) * 255));

    static void FlipVertically(RgbaImage img)
    {
        int row = img.Width * 4;
        var tmp = new byte[row];
        for (int y = 0; y < img.Height / 2; y++)
        {
            Buffer.BlockCopy(img.Pixels, y * row, tmp, 0, row);
            Buffer.BlockCopy(img.Pixels, (img.Height - 1 - y) * row, img.Pixels, y * row, row);
            Buffer.BlockCopy(tmp, 0, img.Pixels, (img.Height - 1 - y) * row, row);
        }
    }
}
