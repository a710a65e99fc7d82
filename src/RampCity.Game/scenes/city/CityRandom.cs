namespace RampCity.Game.CityData;

/// <summary>
/// The layout's own random source (SplitMix64), so the city comes out the same for a seed whatever the
/// game's random stream has done before. Int ranges exclude the upper bound; float ranges include it.
/// </summary>
public struct CityRandom
{
    ulong state;

    public CityRandom(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>A generator for one named part of the layout, independent of how much the others drew.</summary>
    public static CityRandom For(int seed, int stream) => new(seed ^ (stream * 0x2545F491));

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value() => (NextULong() >> 40) / (float)((1UL << 24) - 1);

    public float Range(float min, float max) => min + (max - min) * Value();

    public int Range(int min, int max) => max <= min ? min : min + (int)((NextULong() >> 33) % (ulong)(max - min));

    public bool Chance(float p) => Value() < p;
}
