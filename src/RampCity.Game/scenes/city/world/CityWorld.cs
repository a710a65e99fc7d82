using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// What the built city offers the rest of the game: the layout it was built from, the walkable area of its
/// roads for the navigation agent, and its root object. Cleared when the engine world resets.
/// </summary>
public static class CityWorld
{
    static CityWorld() => EngineLoop.ResetStatics += Clear;

    /// <summary>The walkable road polygons of the city (also <see cref="NavMesh.Active"/> once built).</summary>
    public static NavMesh? NavMesh { get; internal set; }

    /// <summary>The layout the current city was built from (null before a build).</summary>
    public static CityLayout? Layout { get; internal set; }

    /// <summary>The object everything of the city hangs under ("CityWorld").</summary>
    public static GameObject? Root { get; internal set; }

    /// <summary>What the last build made and how long it took (for logs and benchmarks).</summary>
    public static CityBuildReport? LastBuild { get; internal set; }

    static void Clear()
    {
        NavMesh = null;
        Layout = null;
        Root = null;
    }
}

/// <summary>Counts and timings of one build of the city.</summary>
public sealed class CityBuildReport
{
    public double TotalMs { get; internal set; }
    public List<(string Stage, double Ms)> Stages { get; } = new();
    /// <summary>The geometry jobs (run side by side) and how long each took.</summary>
    public List<(string Job, double Ms)> Jobs { get; } = new();
    public int Objects { get; internal set; }
    public int DrawnTriangles { get; internal set; }
    public int CollisionTriangles { get; internal set; }
    public int SolidBoxes { get; internal set; }

    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append($"city built in {TotalMs:0} ms: {Objects} objects, {DrawnTriangles} triangles drawn, {CollisionTriangles} collision triangles, {SolidBoxes} solid boxes (");
        for (int i = 0; i < Stages.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append($"{Stages[i].Stage} {Stages[i].Ms:0}");
        }
        sb.Append(" ms)");
        return sb.ToString();
    }
}
