namespace RampCity.Engine.Procedural;

/// <summary>
/// Seeded, repeatable noise for procedural pictures (independent of <see cref="Rand"/>, so generating a
/// texture never disturbs the game's random sequence). Periodic variants tile seamlessly.
/// </summary>
public static class Noise
{
    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h *= 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x165667B1u;
            h ^= h >> 13;
            return h;
        }
    }

    /// <summary>A value in 0..1 for a lattice point.</summary>
    public static float Value(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>Smooth value noise in 0..1 at (x, y) lattice units, repeating every <paramref name="period"/> cells (0: no repeat).</summary>
    public static float Smooth(float x, float y, int period, int seed) => Smooth(x, y, period, period, seed);

    /// <summary>Smooth value noise repeating every <paramref name="periodX"/> by <paramref name="periodY"/> cells (0: no repeat on that axis).</summary>
    public static float Smooth(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        if (periodX > 0) { x0 = Wrap(x0, periodX); x1 = Wrap(x1, periodX); }
        if (periodY > 0) { y0 = Wrap(y0, periodY); y1 = Wrap(y1, periodY); }
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float a = Value(x0, y0, seed), b = Value(x1, y0, seed), c = Value(x0, y1, seed), d = Value(x1, y1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Octaves of <see cref="Smooth"/> (each twice as fine and half as strong), normalised to 0..1.</summary>
    public static float Fractal(float x, float y, int period, int octaves, int seed) => Fractal(x, y, period, period, octaves, seed);

    /// <summary>Fractal noise repeating every <paramref name="periodX"/> by <paramref name="periodY"/> coarse cells.</summary>
    public static float Fractal(float x, float y, int periodX, int periodY, int octaves, int seed)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += Smooth(x, y, periodX, periodY, seed + o * 1013) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2f; y *= 2f;
            periodX *= 2; periodY *= 2;
        }
        return sum / norm;
    }

    static int Wrap(int v, int period)
    {
        int m = v % period;
        return m < 0 ? m + period : m;
    }
}
