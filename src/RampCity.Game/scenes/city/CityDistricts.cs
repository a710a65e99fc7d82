using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>What a part of the city is.</summary>
public enum DistrictKind
{
    Downtown,
    Residential,
    Industrial,
    Harbour,
    Park,
    Forest,
    Airport,
    Military,
    StuntArena,
}

/// <summary>A named district: an axis-aligned rectangle on the ground (metres).</summary>
public sealed record District(string Name, DistrictKind Kind, float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
}

/// <summary>Open water: a polygon on the ground and its surface height.</summary>
public sealed record WaterBody(string Name, Vector3[] Outline, float Level);

/// <summary>
/// The district table, the water and the areas kept free of buildings. Earlier districts win where
/// rectangles overlap (the park and the arena are listed before the grids around them).
/// </summary>
public static class CityDistricts
{
    /// <summary>Height of the sea and the harbour water.</summary>
    public const float WaterLevel = -1.5f;

    public static readonly District[] All =
    {
        new("Stunt Arena", DistrictKind.StuntArena, 925, -590, 1245, 590),
        new("Airport", DistrictKind.Airport, -1245, -1245, -180, -928),
        new("Military Base", DistrictKind.Military, -1235, 505, -955, 1235),
        new("Crown Park", DistrictKind.Park, -445, 465, 445, 1245),
        new("Downtown", DistrictKind.Downtown, -450, -450, 450, 450),
        new("Eastside", DistrictKind.Residential, 450, -450, 900, 450),
        new("Westside", DistrictKind.Residential, -900, -450, -450, 450),
        new("North Heights", DistrictKind.Residential, 450, 450, 900, 900),
        new("Foundry District", DistrictKind.Industrial, -900, 450, -450, 900),
        new("Canal Works", DistrictKind.Industrial, -900, -900, -450, -450),
        new("Harbour Front", DistrictKind.Harbour, -450, -900, 450, -450),
        new("Dockyards", DistrictKind.Harbour, 450, -900, 900, -450),
        new("Container Terminal", DistrictKind.Harbour, 380, -1250, 1250, -900),
        new("Terminal East", DistrictKind.Harbour, 900, -900, 1250, -590),
        new("North Woods", DistrictKind.Forest, -1250, 900, 1250, 1250),
        new("East Woods", DistrictKind.Forest, 900, 590, 1250, 900),
        new("West Fields", DistrictKind.Forest, -1250, -928, -900, 505),
    };

    public static readonly WaterBody[] Water =
    {
        new("Harbour Basin", new Vector3[]
        {
            new(-150, 0, -1262), new(380, 0, -1262), new(380, 0, -680), new(350, 0, -650),
            new(260, 0, -650), new(260, 0, -545), new(150, 0, -545), new(150, 0, -650),
            new(-120, 0, -650), new(-150, 0, -680),
        }, WaterLevel),
        new("Open Sea", new Vector3[] { new(-1900, 0, -1900), new(1900, 0, -1900), new(1900, 0, -1262), new(-1900, 0, -1262) }, WaterLevel),
    };

    /// <summary>The district a ground point lies in (the first listed that holds it), or null outside them all.</summary>
    public static District? At(float x, float z)
    {
        foreach (var d in All) if (d.Contains(x, z)) return d;
        return null;
    }

    public static bool IsWater(float x, float z)
    {
        foreach (var w in Water) if (Geo.InsidePolygon(w.Outline, x, z)) return true;
        return false;
    }
}
