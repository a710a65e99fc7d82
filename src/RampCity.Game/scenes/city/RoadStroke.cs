using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// One road as the layout draws it: a chain of straight lines, circular arcs and cubic curves, with an
/// elevation profile and structure ranges in metres along the stroke. The network builder cuts strokes
/// into segments wherever they cross another stroke at the same height, end on one, or change structure.
/// </summary>
public sealed class RoadStroke
{
    internal readonly List<Part> Parts = new();
    internal readonly List<(float At, float Y)> ElevationKeys = new();
    internal readonly List<(float From, float To, RoadStructure Structure)> Structures = new();
    Vector3 cursor;
    bool started;

    public RoadStroke(string name, RoadClass roadClass)
    {
        Name = name;
        Class = roadClass;
    }

    public string Name { get; }
    public RoadClass Class { get; }
    /// <summary>Banking on arcs and curves in degrees, leaning into the turn.</summary>
    public float BankingDegrees { get; private set; }
    public bool IsRoundabout => Class == RoadClass.Roundabout;
    public bool IsClosed { get; private set; }

    internal enum PartKind { Line, Arc, Curve }

    internal readonly record struct Part(PartKind Kind, Vector3 A, Vector3 B, Vector3 C1, Vector3 C2, Vector3 Centre, float Radius, float Angle0, float Sweep);

    public RoadStroke From(float x, float z)
    {
        cursor = new Vector3(x, 0f, z);
        started = true;
        return this;
    }

    public RoadStroke LineTo(float x, float z)
    {
        Require();
        var b = new Vector3(x, 0f, z);
        Parts.Add(new Part(PartKind.Line, cursor, b, default, default, default, 0f, 0f, 0f));
        cursor = b;
        return this;
    }

    /// <summary>A circular arc about (cx, cz) from the current point to the angle of (x, z); ccw turns left.</summary>
    public RoadStroke ArcTo(float x, float z, float cx, float cz, bool ccw)
    {
        Require();
        var c = new Vector3(cx, 0f, cz);
        float r = Geo.DistanceXZ(cursor, c);
        float a0 = MathF.Atan2(cursor.Z - cz, cursor.X - cx);
        float a1 = MathF.Atan2(z - cz, x - cx);
        float sweep = a1 - a0;
        if (ccw) { while (sweep <= 0f) sweep += MathF.Tau; }
        else { while (sweep >= 0f) sweep -= MathF.Tau; }
        var end = new Vector3(cx + r * MathF.Cos(a1), 0f, cz + r * MathF.Sin(a1));
        Parts.Add(new Part(PartKind.Arc, cursor, end, default, default, c, r, a0, sweep));
        cursor = end;
        return this;
    }

    /// <summary>A full counter-clockwise circle (a roundabout) starting at the given angle.</summary>
    public RoadStroke Circle(float cx, float cz, float radius, float startDeg = 0f)
    {
        float a0 = startDeg * (MathF.PI / 180f);
        var start = new Vector3(cx + radius * MathF.Cos(a0), 0f, cz + radius * MathF.Sin(a0));
        Parts.Add(new Part(PartKind.Arc, start, start, default, default, new Vector3(cx, 0f, cz), radius, a0, MathF.Tau));
        cursor = start;
        started = true;
        IsClosed = true;
        return this;
    }

    /// <summary>A cubic curve through two control points to (x, z).</summary>
    public RoadStroke CurveTo(float c1x, float c1z, float c2x, float c2z, float x, float z)
    {
        Require();
        var b = new Vector3(x, 0f, z);
        Parts.Add(new Part(PartKind.Curve, cursor, b, new Vector3(c1x, 0f, c1z), new Vector3(c2x, 0f, c2z), default, 0f, 0f, 0f));
        cursor = b;
        return this;
    }

    /// <summary>Joins the end back to the start (the stroke becomes a loop).</summary>
    public RoadStroke Close()
    {
        IsClosed = true;
        return this;
    }

    /// <summary>Height keys (metres along the stroke, height); heights ease between keys.</summary>
    public RoadStroke Elevation(params (float At, float Y)[] keys)
    {
        ElevationKeys.AddRange(keys);
        ElevationKeys.Sort((a, b) => a.At.CompareTo(b.At));
        return this;
    }

    /// <summary>Marks metres from..to of the stroke as built on a structure.</summary>
    public RoadStroke Build(float from, float to, RoadStructure structure)
    {
        Structures.Add((from, to, structure));
        return this;
    }

    public RoadStroke Bank(float degrees)
    {
        BankingDegrees = degrees;
        return this;
    }

    void Require()
    {
        if (!started) throw new InvalidOperationException($"road '{Name}' needs a start point");
    }

    /// <summary>Height at a distance along the stroke.</summary>
    public float HeightAt(float d)
    {
        var k = ElevationKeys;
        if (k.Count == 0) return 0f;
        if (d <= k[0].At) return k[0].Y;
        for (int i = 1; i < k.Count; i++)
        {
            if (d <= k[i].At)
            {
                float span = k[i].At - k[i - 1].At;
                float t = span > 1e-4f ? (d - k[i - 1].At) / span : 1f;
                return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * Geo.SmoothStep01(t);
            }
        }
        return k[^1].Y;
    }

    public RoadStructure StructureAt(float d)
    {
        foreach (var s in Structures)
            if (d >= s.From && d < s.To) return s.Structure;
        return RoadStructure.Ground;
    }
}
