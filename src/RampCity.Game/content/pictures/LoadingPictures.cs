using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>
/// The loading pictures, painted at start-up: the city skyline at dusk, a sports car against the sunset, and
/// a car jumping a ramp over the night city. Each is 960×540 (shown stretched over the screen); the title is
/// set over them by the scene. Every picture is the same on every run.
/// </summary>
public static class LoadingPictures
{
    public const int Width = 960, Height = 540;

    public static Texture2D Skyline()
    {
        var p = new PictureCanvas(Width, Height);
        p.VerticalGradient((0f, Hex(0x1B1F4B)), (0.42f, Hex(0x5E3A78)), (0.66f, Hex(0xFF8A4C)), (0.8f, Hex(0xFFC870)));
        p.Disc(640f, 250f, 150f, Hex(0xFFD48A).WithAlpha(0.3f), soft: 170f);
        p.Disc(640f, 250f, 58f, Hex(0xFFE2A8));
        var rng = new Random(11);
        Buildings(p, rng, baseY: 470f, minH: 120f, maxH: 250f, Hex(0x503A6E), windows: 0f);
        Buildings(p, rng, baseY: 470f, minH: 50f, maxH: 200f, Hex(0x1C1733), windows: 0.35f);
        Road(p, 470f);
        return p.ToTexture("loading skyline");
    }

    public static Texture2D SportsCar()
    {
        var p = new PictureCanvas(Width, Height);
        p.VerticalGradient((0f, Hex(0x0E2A47)), (0.45f, Hex(0x1F6F8B)), (0.71f, Hex(0x9AD9C8)), (0.715f, Hex(0x0D1A29)), (1f, Hex(0x070D16)));
        p.Disc(480f, 300f, 210f, Hex(0xFFE6B0).WithAlpha(0.18f), soft: 140f);
        p.Disc(480f, 300f, 120f, Hex(0xFFC46B));
        var rng = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            float y = 250f + rng.Next(0, 150);
            float x = rng.Next(-100, 700);
            float len = 120f + rng.Next(0, 260);
            p.Rect(x, y, x + len, y + 2f + rng.Next(0, 3), UiTheme.Accent.WithAlpha(0.35f + rng.Next(0, 30) / 100f));
        }
        float ground = 388f;
        // Its reflection on the wet road, then the car.
        var car = Car(480f, ground, 640f, 0f);
        var mirrored = new Vector2[car.Length];
        for (int i = 0; i < car.Length; i++) mirrored[i] = new Vector2(car[i].X, 2f * ground - car[i].Y);
        p.Polygon(Hex(0x000000).WithAlpha(0.35f), mirrored);
        p.Polygon(Hex(0x05070D), car);
        Wheels(p, 480f, ground, 640f, 0f);
        p.Rect(0f, ground - 1f, Width, ground + 1f, Hex(0x9AD9C8).WithAlpha(0.5f));
        return p.ToTexture("loading sports car");
    }

    public static Texture2D RampJump()
    {
        var p = new PictureCanvas(Width, Height);
        p.VerticalGradient((0f, Hex(0x080C26)), (0.5f, Hex(0x262E69)), (0.82f, Hex(0xD9566B)), (1f, Hex(0xF28A5A)));
        var rng = new Random(3);
        for (int i = 0; i < 120; i++)
            p.Disc(rng.Next(0, Width), rng.Next(0, 300), 0.6f + rng.Next(0, 10) / 10f, Hex(0xFFFFFF).WithAlpha(0.4f + rng.Next(0, 60) / 100f));
        p.Disc(800f, 90f, 36f, Hex(0xF4F1E0));
        Buildings(p, rng, baseY: 540f, minH: 90f, maxH: 250f, Hex(0x141433), windows: 0.3f);
        // The ramp, and the car leaving it nose up.
        p.Polygon(Hex(0x0A0A18), new Vector2(0f, 540f), new Vector2(0f, 470f), new Vector2(260f, 370f), new Vector2(300f, 380f), new Vector2(300f, 540f));
        for (int i = 0; i < 6; i++)
            p.Rect(120f + i * 14f, 262f + i * 11f, 300f + i * 6f, 265f + i * 11f, UiTheme.Accent.WithAlpha(0.55f - i * 0.07f));
        Polygon(p, Car(560f, 330f, 440f, -10f), Hex(0x05060E));
        Wheels(p, 560f, 330f, 440f, -10f);
        return p.ToTexture("loading ramp jump");
    }

    static void Polygon(PictureCanvas p, Vector2[] points, Color c) => p.Polygon(c, points);

    static void Buildings(PictureCanvas p, Random rng, float baseY, float minH, float maxH, Color c, float windows)
    {
        float x = -20f;
        while (x < Width + 20f)
        {
            float w = 34f + rng.Next(0, 60);
            float h = minH + (float)rng.NextDouble() * (maxH - minH);
            p.Rect(x, baseY - h, x + w, baseY, c);
            if (rng.Next(0, 4) == 0) p.Rect(x + w * 0.4f, baseY - h - 26f, x + w * 0.46f, baseY - h, c); // an antenna
            if (windows > 0f)
                for (float wy = baseY - h + 10f; wy < baseY - 14f; wy += 14f)
                    for (float wx = x + 6f; wx < x + w - 8f; wx += 10f)
                        if (rng.NextDouble() < windows) p.Rect(wx, wy, wx + 4f, wy + 6f, Hex(0xFFD27A).WithAlpha(0.55f + (float)rng.NextDouble() * 0.4f));
            x += w + rng.Next(2, 12);
        }
    }

    static void Road(PictureCanvas p, float top)
    {
        p.Rect(0f, top, Width, Height, Hex(0x141220));
        p.Rect(0f, top, Width, top + 3f, Hex(0xFF8A4C).WithAlpha(0.6f));
        for (float x = 10f; x < Width; x += 90f) p.Rect(x, 505f, x + 46f, 511f, UiTheme.Accent.WithAlpha(0.9f));
    }

    // A sports car seen from its side, nose to the right: x along the car (0 rear, 1 nose), y up, both in car lengths.
    const float RearWheel = 0.19f, FrontWheel = 0.80f, WheelRadius = 0.075f, ArchRadius = 0.088f, Sill = 0.04f;

    static readonly Vector2[] UpperProfile =
    {
        new(0.98f, Sill), new(1.00f, 0.09f), new(0.975f, 0.135f), new(0.86f, 0.172f), new(0.66f, 0.19f),
        new(0.52f, 0.25f), new(0.42f, 0.257f), new(0.30f, 0.235f), new(0.12f, 0.167f), new(0.03f, 0.178f),
        new(0.01f, 0.16f), new(0.00f, 0.09f), new(0.01f, Sill),
    };

    /// <summary>The car's outline, <paramref name="length"/> pixels long, its wheels on <paramref name="groundY"/>, tilted by degrees (negative: nose up).</summary>
    static Vector2[] Car(float cx, float groundY, float length, float tiltDegrees)
    {
        var points = new List<Vector2>(48);
        foreach (var p in UpperProfile) points.Add(p);
        // Along the sill from the rear to the nose, over each wheel in an arch.
        foreach (float wheel in new[] { RearWheel, FrontWheel })
        {
            points.Add(new Vector2(wheel - ArchRadius, Sill));
            for (int i = 0; i <= 10; i++)
            {
                float a = MathF.PI * (1f - i / 10f);
                points.Add(new Vector2(wheel + MathF.Cos(a) * ArchRadius, WheelRadius + MathF.Sin(a) * ArchRadius));
            }
            points.Add(new Vector2(wheel + ArchRadius, Sill));
        }
        var placed = new Vector2[points.Count];
        for (int i = 0; i < placed.Length; i++) placed[i] = Place(cx, groundY, length, tiltDegrees, points[i].X, points[i].Y);
        return placed;
    }

    /// <summary>A profile point in picture pixels, turned about the car's ground centre.</summary>
    static Vector2 Place(float cx, float groundY, float length, float tiltDegrees, float x, float y)
    {
        float a = tiltDegrees * MathF.PI / 180f;
        var local = new Vector2((x - 0.5f) * length, -y * length);
        var turned = new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
        return new Vector2(cx, groundY) + turned;
    }

    static void Wheels(PictureCanvas p, float cx, float groundY, float length, float tiltDegrees)
    {
        foreach (float x in new[] { RearWheel, FrontWheel })
        {
            var c = Place(cx, groundY, length, tiltDegrees, x, WheelRadius);
            p.Disc(c.X, c.Y, WheelRadius * length, Hex(0x05070D));
            p.Disc(c.X, c.Y, WheelRadius * length * 0.64f, Hex(0x2C3550));
            p.Disc(c.X, c.Y, WheelRadius * length * 0.2f, UiTheme.Accent);
        }
    }

    static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
