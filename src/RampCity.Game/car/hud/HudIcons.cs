using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// White, anti-aliased icons of the driving interface (tinted by their images): arrows, pedal ribs, the
/// steering wheel, the camera and the handbrake lever. Drawn once from distance functions and shared.
/// </summary>
public static class HudIcons
{
    const int Size = 128;
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static HudIcons() => EngineLoop.ResetStatics += cache.Clear;

    static Sprite Get(string name, Func<Vector2, float> distance)
    {
        if (cache.TryGetValue(name, out var s)) return s;
        var img = new RgbaImage(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // −1..1 across the icon, y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                float d = distance(p) * Size * 0.5f;
                img.Set(x, y, 255, 255, 255, (byte)(Mathx.Clamp01(0.5f - d) * 255f + 0.5f));
            }
        var tex = new Texture2D(img, "hud " + name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        s = new Sprite(tex, name: "hud " + name) { PixelsPerUnit = 2f };
        cache[name] = s;
        return s;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return (p - (a + ab * t)).Length();
    }

    static float Box(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    static float Ring(Vector2 p, float radius, float width) => MathF.Abs(p.Length() - radius) - width;

    /// <summary>A bold chevron pointing left (mirror the image for right).</summary>
    public static Sprite ArrowLeft => Get("arrow left", ArrowLeftDistance);

    public static Sprite ArrowRight => Get("arrow right", p => ArrowLeftDistance(new Vector2(-p.X, p.Y)));

    static float ArrowLeftDistance(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(0.25f, 0.55f), new Vector2(-0.3f, 0f)), Segment(p, new Vector2(-0.3f, 0f), new Vector2(0.25f, -0.55f))) - 0.13f;

    /// <summary>Horizontal ribs of a pedal's rubber.</summary>
    public static Sprite PedalRibs => Get("pedal ribs", p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            float y = -0.6f + i * 0.3f;
            d = MathF.Min(d, Box(p - new Vector2(0f, y), new Vector2(0.62f, 0.055f), 0.05f));
        }
        return d;
    });

    /// <summary>A racing steering wheel: rim, three spokes and a hub.</summary>
    public static Sprite Wheel => Get("wheel", p =>
    {
        float d = Ring(p, 0.82f, 0.12f);
        d = MathF.Min(d, p.Length() - 0.22f);
        d = MathF.Min(d, Segment(p, Vector2.Zero, new Vector2(-0.78f, 0.05f)) - 0.09f);
        d = MathF.Min(d, Segment(p, Vector2.Zero, new Vector2(0.78f, 0.05f)) - 0.09f);
        d = MathF.Min(d, Segment(p, Vector2.Zero, new Vector2(0f, -0.78f)) - 0.09f);
        // the top marker
        d = MathF.Min(d, Box(p - new Vector2(0f, 0.82f), new Vector2(0.06f, 0.14f), 0.02f));
        return d;
    });

    /// <summary>A camera: body with a bump and a lens ring.</summary>
    public static Sprite CameraIcon => Get("camera", p =>
    {
        float body = Box(p - new Vector2(0f, -0.08f), new Vector2(0.72f, 0.46f), 0.12f);
        float bump = Box(p - new Vector2(-0.2f, 0.42f), new Vector2(0.24f, 0.12f), 0.06f);
        float outer = MathF.Min(body, bump);
        float lens = Ring(p - new Vector2(0f, -0.08f), 0.27f, 0.07f);
        // the lens ring is cut out of the body, then drawn back as a ring
        return MathF.Min(MathF.Max(outer, -(p - new Vector2(0f, -0.08f)).Length() + 0.4f), lens);
    });

    /// <summary>A handbrake lever with its button.</summary>
    public static Sprite Handbrake => Get("handbrake", p =>
    {
        float lever = Segment(p, new Vector2(-0.55f, -0.5f), new Vector2(0.45f, 0.35f)) - 0.14f;
        float grip = Segment(p, new Vector2(0.25f, 0.18f), new Vector2(0.55f, 0.44f)) - 0.2f;
        float pivot = (p - new Vector2(-0.55f, -0.5f)).Length() - 0.2f;
        return MathF.Min(MathF.Min(lever, grip), pivot);
    });

    /// <summary>A headlamp with three beams.</summary>
    public static Sprite Headlight => Get("headlight", p =>
    {
        var q = p - new Vector2(-0.25f, 0f);
        float lamp = MathF.Max(q.Length() - 0.45f, -q.X - 0.05f);
        float d = lamp;
        for (int i = -1; i <= 1; i++)
            d = MathF.Min(d, Segment(p, new Vector2(0.35f, i * 0.3f), new Vector2(0.8f, i * 0.36f)) - 0.07f);
        return d;
    });
}
