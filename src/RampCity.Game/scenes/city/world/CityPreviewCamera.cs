using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Development camera for a city without a player camera: it glides slowly along a loop of street-level
/// viewpoints through downtown, past the stunt arena and over the Bay Bridge. Only added when the scene has
/// no camera of its own and <see cref="CityWorldBuilder.AddPreviewCamera"/> is set.
/// </summary>
public sealed class CityPreviewCamera : Script
{
    public const string ObjectName = "CityPreviewCamera";

    /// <summary>Metres per second along the tour.</summary>
    public float Speed = 14f;
    float travelled;

    /// <summary>Eye positions of the tour, in order (it loops); the camera looks a little ahead along it.</summary>
    public static readonly Vector3[] Tour =
    {
        new(-4f, 3.2f, -440f), new(-4f, 3.2f, -160f), new(-4f, 3.4f, 140f), new(60f, 6f, 300f),
        new(300f, 4f, 440f), new(440f, 4f, 300f), new(440f, 4f, 6f), new(700f, 5f, -4f),
        new(880f, 7f, 4f), new(1040f, 9f, 40f), new(1085f, 12f, 260f), new(1000f, 9f, 420f),
        new(905f, 11f, 300f), new(905f, 11f, -300f), new(880f, 12f, -700f), new(600f, 16f, -905f),
        new(200f, 16f, -905f), new(-200f, 14f, -905f), new(-450f, 5f, -760f), new(-200f, 4f, -604f),
        new(-100f, 3.5f, -560f),
    };

    public static float TourLength
    {
        get
        {
            float l = 0f;
            for (int i = 0; i < Tour.Length; i++) l += Vector3.Distance(Tour[i], Tour[(i + 1) % Tour.Length]);
            return l;
        }
    }

    /// <summary>The eye and a point to look at, <paramref name="distance"/> metres round the tour.</summary>
    public static (Vector3 Eye, Vector3 Target) PoseAt(float distance)
    {
        var eye = PointAt(distance);
        var ahead = PointAt(distance + 40f);
        return (eye, new Vector3(ahead.X, ahead.Y - 1.5f, ahead.Z));
    }

    static Vector3 PointAt(float d)
    {
        float total = TourLength;
        d %= total;
        if (d < 0f) d += total;
        // a smooth path through the points (Catmull-Rom between the neighbours of each leg)
        for (int i = 0; i < Tour.Length; i++)
        {
            var a = Tour[i];
            var b = Tour[(i + 1) % Tour.Length];
            float len = Vector3.Distance(a, b);
            if (d <= len || i == Tour.Length - 1)
            {
                float t = len > 1e-3f ? Math.Clamp(d / len, 0f, 1f) : 0f;
                var p0 = Tour[(i + Tour.Length - 1) % Tour.Length];
                var p3 = Tour[(i + 2) % Tour.Length];
                return CatmullRom(p0, a, b, p3, t);
            }
            d -= len;
        }
        return Tour[0];
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    protected override void OnFirstFrame() => Place();

    protected override void OnLateFrame()
    {
        travelled += Speed * Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        var (eye, target) = PoseAt(travelled);
        Transform.Position = eye;
        Transform.LookAt(target);
    }
}
