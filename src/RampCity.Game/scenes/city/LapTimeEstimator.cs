using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Estimates how long a car takes round a track at race pace: a speed profile limited by the top speed,
/// the grip in each bend (from the line's curvature), acceleration and braking, solved forwards and
/// backwards over the loop. Figures are for a well-driven car of the middle of the field.
/// </summary>
public static class LapTimeEstimator
{
    public const float TopSpeed = 200f / 3.6f;
    public const float LateralGrip = 11f;
    public const float Acceleration = 5.5f;
    public const float Braking = 9f;
    public const float Step = 4f;

    /// <summary>Speed (m/s) at every sample of the loop, Step metres apart, for a flying lap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SpeedProfile(TrackPath path, out float step)
    {
        var pts = path.Resample(Step);
        int n = pts.Length;
        step = path.Length / n;
        var limit = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = Geo.Flat(pts[(i - 1 + n) % n]);
            var b = Geo.Flat(pts[i]);
            var c = Geo.Flat(pts[(i + 1) % n]);
            float turn = MathF.Abs(Geo.SignedTurn(b - a, c - b)) * (MathF.PI / 180f);
            float curvature = turn / step;
            limit[i] = curvature > 1e-5f ? MathF.Min(TopSpeed, MathF.Sqrt(LateralGrip / curvature)) : TopSpeed;
        }
        // The tightest bend over three samples sets the limit (smooths sampling noise).
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = MathF.Min(limit[i], MathF.Min(limit[(i + 1) % n], limit[(i - 1 + n) % n]) * 1.05f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 1; i <= n; i++)
            {
                int k = i % n, j = i - 1;
                v[k] = MathF.Min(v[k], MathF.Sqrt(v[j] * v[j] + 2f * Acceleration * step));
            }
            for (int i = n - 1; i >= 0; i--)
            {
                int k = i, j = (i + 1) % n;
                v[k] = MathF.Min(v[k], MathF.Sqrt(v[j] * v[j] + 2f * Braking * step));
            }
        }
        return v;
    }

    /// <summary>Seconds for one flying lap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float LapSeconds(TrackPath path)
    {
        var v = SpeedProfile(path, out float step);
        float t = 0f;
        for (int i = 0; i < v.Length; i++) t += 2f * step / MathF.Max(1f, v[i] + v[(i + 1) % v.Length]);
        return t;
    }

    /// <summary>Seconds for a race of the given laps from a standing start at distance startS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RaceSeconds(TrackPath path, int laps, float startS)
    {
        var v = SpeedProfile(path, out float step);
        int n = v.Length;
        int start = (int)(path.Wrap(startS) / step) % n;
        int total = n * Math.Max(1, laps);
        float t = 0f, speed = 0f;
        for (int k = 0; k < total; k++)
        {
            int j = (start + k + 1) % n;
            float next = MathF.Min(v[j], MathF.Sqrt(speed * speed + 2f * Acceleration * step));
            t += 2f * step / MathF.Max(1f, speed + next);
            speed = next;
        }
        return t;
    }
}
