using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// A building's footprint: centre at ground level, Width along its own X, Depth along its own Z, turned
/// by Yaw, with its roof Height above the ground and a facade style (see <see cref="BuildingStyles"/>).
/// </summary>
public readonly record struct BuildingPlot(Vector3 Centre, float Width, float Depth, float Yaw, float Height, int Style, string District);

/// <summary>The facade styles plots carry; the building builder gives each its look.</summary>
public static class BuildingStyles
{
    public const int GlassTower = 0, OfficeTower = 1, SteppedTower = 2, StoneOffice = 3;
    public const int House = 4, Townhouse = 5, Apartment = 6;
    public const int Warehouse = 7, Factory = 8;
    public const int HarbourShed = 9, HarbourOffice = 10, ContainerStack = 11;
    public const int Count = 12;
}

/// <summary>A tree: trunk foot on the ground, overall height and crown radius; Conifer or broadleaf.</summary>
public readonly record struct TreeSpot(Vector3 Position, float Height, float Radius, bool Conifer);

/// <summary>A distant building of the skyline beyond the terrain (only its silhouette is seen).</summary>
public readonly record struct SkylineBlock(Vector3 Centre, float Width, float Depth, float Yaw, float Height);

/// <summary>How a district fills its blocks with buildings: a lot grid pitch, lot sizes, heights and styles.</summary>
public readonly record struct PlotRule(float Pitch, float MinSize, float MaxSize, float MinHeight, float MaxHeight,
    int FirstStyle, int StyleCount, float SkipChance = 0f, bool TallerToCentre = false);
