using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// White, anti-aliased pictures for the city's interface (an image's colour tints them): the respawn arrow.
/// Made once and shared.
/// </summary>
public static class CityHudIcons
{
    const float Density = UiSprites.Density;
    static Sprite? respawn;
    static readonly object gate = new();

    /// <summary>A circular arrow, three quarters round, its head pointing on clockwise.</summary>
    public static Sprite Respawn
    {
        get
        {
            lock (gate) return respawn ??= MakeRespawn();
        }
    }

    static Sprite MakeRespawn()
    {
        const int size = 96;
        var img = new RgbaImage(size, size);
        var c = new Vector2(size * 0.5f);
        float r = size * 0.30f, w = size * 0.055f;
        // The arc leaves a gap at the top right, where the head sits; screen y grows downwards.
        const float gapFrom = -100f * Mathx.Deg2Rad, gapTo = -30f * Mathx.Deg2Rad;
        float headAngle = gapTo;
        var tip = c + new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle)) * r;
        var along = new Vector2(-MathF.Sin(headAngle), MathF.Cos(headAngle)); // clockwise tangent
        var across = new Vector2(MathF.Cos(headAngle), MathF.Sin(headAngle));
        var h1 = tip + across * (size * 0.13f) - along * (size * 0.02f);
        var h2 = tip - across * (size * 0.13f) - along * (size * 0.02f);
        var apex = tip + along * (size * 0.08f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = p - c;
                float ang = MathF.Atan2(d.Y, d.X);
                bool inGap = ang > gapFrom && ang < gapTo;
                float ring = MathF.Abs(d.Length() - r) - w;
                float arc = inGap ? float.MaxValue : ring;
                float head = TriangleDistance(p, apex, h1, h2);
                float dist = MathF.Min(arc, head);
                float a = Mathx.Clamp01(0.5f - dist);
                img.Set(x, y, 255, 255, 255, (byte)(a * 255f + 0.5f));
            }
        return new Sprite(new Texture2D(img, "respawn icon") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp }, name: "respawn icon")
        {
            PixelsPerUnit = Density,
        };
    }

    /// <summary>Signed distance to a triangle (negative inside).</summary>
    static float TriangleDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t);
    }
}
