using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>A point on a road's centre line with its frame: where a mesh, a car or a lamp goes.</summary>
public readonly record struct RoadSample(
    int Segment, float S, Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float HalfWidth, float BankingDegrees);

/// <summary>The nearest road centre point found for a query point.</summary>
public readonly record struct RoadPoint(int Segment, float S, Vector3 Position, float Lateral, float DistanceXZ, float HalfWidth)
{
    /// <summary>How far inside the road edge the query point lies (negative when off the road).</summary>
    public float EdgeMargin => HalfWidth - MathF.Abs(Lateral);
}

/// <summary>A junction or an end of the road network.</summary>
public sealed class RoadNode
{
    internal readonly List<int> segments = new();

    internal RoadNode(int id, Vector3 position) { Id = id; Position = position; }

    public int Id { get; }
    public Vector3 Position { get; internal set; }
    /// <summary>Segments that start or end here.</summary>
    public IReadOnlyList<int> Segments => segments;
    public int Degree => segments.Count;
    /// <summary>Three or more roads meet here.</summary>
    public bool IsJunction => segments.Count >= 3;
}

/// <summary>
/// A piece of road between two nodes, as a dense centre-line polyline with cumulative distances and the
/// banking at every point. Sampling between points interpolates position and the point tangents.
/// </summary>
public sealed class RoadSegment
{
    internal RoadSegment(int id, string name, RoadClass roadClass, RoadStructure structure, RoadShape shape,
        int from, int to, Vector3[] points, float[] banking)
    {
        Id = id;
        Name = name;
        Class = roadClass;
        Info = RoadClassInfo.Of(roadClass);
        Structure = structure;
        Shape = shape;
        From = from;
        To = to;
        Points = points;
        Banking = banking;
        Distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = Distances[^1];
        tangents = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var prev = i > 0 ? Norm(points[i] - points[i - 1]) : Vector3.Zero;
            var next = i < points.Length - 1 ? Norm(points[i + 1] - points[i]) : Vector3.Zero;
            var t = prev + next;
            tangents[i] = t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : (next != Vector3.Zero ? next : prev);
        }
    }

    readonly Vector3[] tangents;

    public int Id { get; }
    /// <summary>The name of the road this segment belongs to.</summary>
    public string Name { get; }
    public RoadClass Class { get; }
    public RoadClassInfo Info { get; }
    public float Width => Info.Width;
    public float HalfWidth => Info.HalfWidth;
    public int Lanes => Info.Lanes;
    public RoadStructure Structure { get; }
    public RoadShape Shape { get; }
    public bool IsRoundabout => Class == RoadClass.Roundabout;
    public int From { get; }
    public int To { get; }
    public Vector3[] Points { get; }
    public float[] Distances { get; }
    /// <summary>Banking in degrees at each point; positive lowers the right-hand edge.</summary>
    public float[] Banking { get; }
    public float Length { get; }

    public int OtherEnd(int node) => node == From ? To : From;

    /// <summary>Index of the polyline piece that holds distance s.</summary>
    public int PieceAt(float s)
    {
        int lo = 0, hi = Distances.Length - 2;
        if (hi <= 0) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Distances[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Point, frame, width and banking at distance s along the segment (clamped to its length).</summary>
    public RoadSample Sample(float s)
    {
        s = s < 0f ? 0f : s > Length ? Length : s;
        int i = PieceAt(s);
        float span = Distances[i + 1] - Distances[i];
        float t = span > 1e-6f ? (s - Distances[i]) / span : 0f;
        var pos = Vector3.Lerp(Points[i], Points[i + 1], t);
        var fwd = Norm(Vector3.Lerp(tangents[i], tangents[i + 1], t));
        float bank = Banking[i] + (Banking[i + 1] - Banking[i]) * t;
        var right0 = Geo.RightOf(fwd);
        var up0 = Vector3.Cross(fwd, right0);
        float b = bank * (MathF.PI / 180f);
        var right = right0 * MathF.Cos(b) - up0 * MathF.Sin(b);
        var up = Vector3.Cross(fwd, right);
        return new RoadSample(Id, s, pos, fwd, right, up, HalfWidth, bank);
    }

    static Vector3 Norm(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector3.UnitZ;
    }
}
