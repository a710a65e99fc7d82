using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>A flat-topped hill: full height inside the plateau radius, easing to the ground over the falloff.</summary>
public readonly record struct Hill(string Name, float X, float Z, float Plateau, float Falloff, float Height)
{
    public float Footprint => Plateau + Falloff;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float HeightAt(float x, float z)
    {
        float dx = x - X, dz = z - Z;
        float r = MathF.Sqrt(dx * dx + dz * dz);
        if (r >= Plateau + Falloff) return 0f;
        if (r <= Plateau) return Height;
        return Height * Geo.SmoothStep01(1f - (r - Plateau) / Falloff);
    }
}

/// <summary>
/// The ground: flat at height 0 in the city, Crown Hill over the highway tunnel, a ring of hills beyond the
/// city edge and the sea bed under the water. Roads cut through hills (except in the tunnel), so the ground
/// never rises over a road that is not under one.
/// </summary>
public sealed class CityTerrain
{
    /// <summary>Half the side of the square the terrain covers.</summary>
    public const float HalfExtent = 1800f;
    public const float SeaBed = -6f;
    /// <summary>Height of the ground over the tunnel roof at least, where the tunnel is.</summary>
    public const float TunnelCover = 7f;

    public static readonly Hill[] Hills =
    {
        new("Crown Hill", 0, 950, 150, 110, 48),
        new("North Ridge West", -1750, 1750, 200, 300, 140),
        new("Pine Hill", -700, 1720, 180, 260, 90),
        new("High Crest", 300, 1740, 220, 280, 150),
        new("North Ridge East", 1300, 1720, 160, 260, 100),
        new("East Bluff", 1760, 1000, 200, 260, 120),
        new("Arena Hill", 1740, 150, 180, 260, 80),
        new("Harbour Head", 1740, -700, 160, 260, 60),
        new("West Ridge", -1740, 800, 200, 260, 110),
        new("Fields Hill", -1720, -200, 180, 260, 75),
        new("Airport Knoll", -1740, -1000, 150, 250, 50),
    };

    readonly RoadNetwork roads;

    internal CityTerrain(RoadNetwork roads) => this.roads = roads;

    /// <summary>Ground height at (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        if (CityDistricts.IsWater(x, z)) return SeaBed;
        float h = 0f;
        foreach (var hill in Hills) h = MathF.Max(h, hill.HeightAt(x, z));
        if (h <= 0f) return 0f;
        // Over the tunnel the hill stays whole; elsewhere the ground slopes down 1:1 to a road (a cutting).
        var p = new Vector3(x, 0f, z);
        if (!roads.TryFindNearest(p, out var any, h + 40f)) return h;
        var seg = roads.Segments[any.Segment];
        if (seg.Structure == RoadStructure.Tunnel && any.S > 0.01f && any.S < seg.Length - 0.01f) return h;
        if (roads.TryFindNearest(p, out var hit, h + 40f, float.PositiveInfinity, s => s.Structure != RoadStructure.Tunnel))
        {
            float beside = MathF.Max(0f, hit.DistanceXZ - hit.HalfWidth - 2f);
            h = MathF.Min(h, hit.Position.Y - 0.3f + beside);
        }
        return h;
    }
}
