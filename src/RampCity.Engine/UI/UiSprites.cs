using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Procedural interface sprites, white with anti-aliased alpha so that an image's colour tints them: rounded
/// boxes (sliced), soft shadows, discs, rings and a check mark. Drawn at twice their size in canvas units for
/// crisp edges on large windows; made once and shared.
/// </summary>
public static class UiSprites
{
    /// <summary>Texture pixels per canvas unit of the sprites made here.</summary>
    public const float Density = 2f;

    static readonly Dictionary<(string, int, int), Sprite> cache = new();
    static readonly object gate = new();

    /// <summary>A box with corners of <paramref name="radius"/> canvas units; slice it to any size.</summary>
    public static Sprite RoundedBox(int radius) => Get("box", Math.Clamp(radius, 1, 128), 0, static (r, _) =>
    {
        int pr = (int)(r * Density);
        int size = 2 * pr + 2;
        var img = new RgbaImage(size, size);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = BoxDistance(new Vector2(x + 0.5f - half, y + 0.5f - half), new Vector2(half, half), pr);
                Set(img, x, y, Mathx.Clamp01(0.5f - d));
            }
        float b = pr + 1;
        return new Sprite(Make(img, $"rounded box {r}"), border: new Vector4(b, b, b, b), name: $"rounded box {r}") { PixelsPerUnit = Density };
    });

    /// <summary>
    /// The edge of a box with corners of <paramref name="radius"/> units, <paramref name="thickness"/> units wide;
    /// slice it to any size. Laid over a picture in the frame's colour it rounds the picture's corners.
    /// </summary>
    public static Sprite RoundedFrame(int radius, int thickness) => Get("frame", Math.Clamp(radius, 2, 128), Math.Clamp(thickness, 1, 128), static (r, t) =>
    {
        int pr = (int)(r * Density);
        float pt = MathF.Min(t, r) * Density;
        int size = 2 * pr + 2;
        var img = new RgbaImage(size, size);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                float outer = BoxDistance(p, new Vector2(half, half), pr);
                float inner = BoxDistance(p, new Vector2(half - pt, half - pt), MathF.Max(0f, pr - pt));
                Set(img, x, y, MathF.Min(Mathx.Clamp01(0.5f - outer), Mathx.Clamp01(0.5f + inner)));
            }
        float b = pr + 1;
        return new Sprite(Make(img, $"rounded frame {r}/{t}"), border: new Vector4(b, b, b, b), name: $"rounded frame {r}/{t}") { PixelsPerUnit = Density };
    });

    /// <summary>A soft shadow for a box of corner <paramref name="radius"/>, fading out over <paramref name="blur"/> units beyond its edge (draw it that much larger).</summary>
    public static Sprite Shadow(int radius, int blur) => Get("shadow", Math.Clamp(radius, 0, 128), Math.Clamp(blur, 1, 64), static (r, bl) =>
    {
        int pr = (int)(r * Density), pb = (int)(bl * Density);
        int size = 2 * (pr + pb) + 2;
        var img = new RgbaImage(size, size);
        float half = size * 0.5f;
        float sigma = pb * 0.45f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = BoxDistance(new Vector2(x + 0.5f - half, y + 0.5f - half), new Vector2(half - pb, half - pb), pr);
                float a = d <= 0f ? 1f : MathF.Exp(-(d * d) / (2f * sigma * sigma));
                Set(img, x, y, a);
            }
        float b = pr + pb + 1;
        return new Sprite(Make(img, $"shadow {r}/{bl}"), border: new Vector4(b, b, b, b), name: $"shadow {r}/{bl}") { PixelsPerUnit = Density };
    });

    /// <summary>A filled disc (for knobs and dots); as a sliced image it is a pill of any length.</summary>
    public static Sprite Disc(int radius) => RoundedBox(radius);

    /// <summary>A ring of <paramref name="thickness"/> units inside a circle of <paramref name="radius"/> units (radial gauges).</summary>
    public static Sprite Ring(int radius, int thickness) => Get("ring", Math.Clamp(radius, 2, 256), Math.Clamp(thickness, 1, 256), static (r, t) =>
    {
        int pr = (int)(r * Density);
        float pt = t * Density;
        int size = 2 * pr + 2;
        var img = new RgbaImage(size, size);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dist = new Vector2(x + 0.5f - half, y + 0.5f - half).Length();
                float outer = Mathx.Clamp01(pr - dist + 0.5f);
                float inner = Mathx.Clamp01(dist - (pr - pt) + 0.5f);
                Set(img, x, y, MathF.Min(outer, inner));
            }
        return new Sprite(Make(img, $"ring {r}/{t}"), name: $"ring {r}/{t}") { PixelsPerUnit = Density };
    });

    /// <summary>A check mark on a transparent square.</summary>
    public static Sprite Check => Get("check", 0, 0, static (_, _) =>
    {
        const int size = 64;
        var img = new RgbaImage(size, size);
        var a = new Vector2(0.20f, 0.52f) * size;
        var b = new Vector2(0.42f, 0.74f) * size;
        var c = new Vector2(0.80f, 0.28f) * size;
        float w = 0.075f * size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c)) - w;
                Set(img, x, y, Mathx.Clamp01(0.5f - d));
            }
        return new Sprite(Make(img, "check"), name: "check") { PixelsPerUnit = Density };
    });

    static Sprite Get(string kind, int a, int b, Func<int, int, Sprite> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue((kind, a, b), out var s)) cache[(kind, a, b)] = s = make(a, b);
            return s;
        }
    }

    static Texture2D Make(RgbaImage img, string name) => new(img, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };

    static void Set(RgbaImage img, int x, int y, float alpha) => img.Set(x, y, 255, 255, 255, (byte)(Mathx.Clamp01(alpha) * 255f + 0.5f));

    /// <summary>Signed distance from p to a box of half size h with corners of radius r (negative inside).</summary>
    static float BoxDistance(Vector2 p, Vector2 h, float r)
    {
        var q = Vector2.Abs(p) - (h - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return (p - (a + ab * t)).Length();
    }
}
