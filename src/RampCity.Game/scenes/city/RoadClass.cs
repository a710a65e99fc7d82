namespace RampCity.Game.CityData;

/// <summary>The kinds of road the city is built from.</summary>
public enum RoadClass
{
    /// <summary>Two-lane city street with sidewalks.</summary>
    Street,
    /// <summary>Four-lane avenue with wide sidewalks.</summary>
    Avenue,
    /// <summary>The four-lane ring road around downtown.</summary>
    Ring,
    /// <summary>The four-lane highway loop (no sidewalks, shoulders).</summary>
    Highway,
    /// <summary>A one-lane roundabout ring.</summary>
    Roundabout,
    /// <summary>Two-lane service road (docks, base, airport access).</summary>
    Service,
    /// <summary>The airport runway.</summary>
    Runway,
    /// <summary>Airport taxiway and runway links.</summary>
    Taxiway,
}

/// <summary>What the road is built on.</summary>
public enum RoadStructure
{
    Ground,
    /// <summary>A deck on piers (over water or another road).</summary>
    Bridge,
    /// <summary>A raised earth bank, including the approach ramps of bridges.</summary>
    Embankment,
    /// <summary>Under a hill; terrain covers it.</summary>
    Tunnel,
}

/// <summary>The curve a road segment was drawn with.</summary>
public enum RoadShape
{
    Line,
    Arc,
    Spline,
}

/// <summary>Width, lanes and sidewalks of a road class.</summary>
public readonly record struct RoadClassInfo(float Width, int Lanes, float Sidewalk, float LampSpacing, bool Benches)
{
    public float HalfWidth => Width * 0.5f;

    public static RoadClassInfo Of(RoadClass c) => c switch
    {
        RoadClass.Street => new(12f, 2, 4f, 40f, true),
        RoadClass.Avenue => new(20f, 4, 5f, 35f, true),
        RoadClass.Ring => new(22f, 4, 4f, 35f, false),
        RoadClass.Highway => new(26f, 4, 0f, 60f, false),
        RoadClass.Roundabout => new(14f, 1, 3f, 0f, false),
        RoadClass.Service => new(12f, 2, 2f, 50f, false),
        RoadClass.Runway => new(45f, 0, 0f, 0f, false),
        RoadClass.Taxiway => new(20f, 0, 0f, 0f, false),
        _ => new(12f, 2, 3f, 40f, false),
    };
}
