using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>A rounded corner of a track path: where it starts and ends, its apex and how far it turns.</summary>
public readonly record struct TrackCorner(float Start, float End, float Apex, float TurnDegrees, Vector3 ApexPoint);

/// <summary>
/// A closed driving line over the road network: node-to-node road centre lines with every turn at a node
/// rounded off inside the junction. Distances run from the route's first node around the loop.
/// </summary>
public sealed class TrackPath
{
    internal TrackPath(Vector3[] points, int[] routeNodes, List<TrackCorner> corners, List<(float S, float Radius)> junctions, List<int> segments)
    {
        Points = points;
        RouteNodes = routeNodes;
        Corners = corners;
        Junctions = junctions;
        Segments = segments;
        Distances = new float[points.Length + 1];
        for (int i = 1; i <= points.Length; i++) Distances[i] = Distances[i - 1] + Vector3.Distance(points[i - 1], points[i % points.Length]);
        Length = Distances[^1];
    }

    /// <summary>The line's points; the last joins back to the first.</summary>
    public Vector3[] Points { get; }
    /// <summary>Distance of point i from the start (entry Points.Length is the whole loop).</summary>
    public float[] Distances { get; }
    public float Length { get; }
    /// <summary>The road nodes the route passes, in order, starting with its first via node.</summary>
    public int[] RouteNodes { get; }
    /// <summary>The road segments the route drives, in order.</summary>
    public List<int> Segments { get; }
    public List<TrackCorner> Corners { get; }
    /// <summary>Where the route crosses a junction and how far the junction reaches along it.</summary>
    public List<(float S, float Radius)> Junctions { get; }

    public float Wrap(float s)
    {
        s %= Length;
        return s < 0f ? s + Length : s;
    }

    /// <summary>Shortest distance between two places on the loop, either way round.</summary>
    public float LoopDistance(float a, float b)
    {
        float d = MathF.Abs(Wrap(a) - Wrap(b));
        return MathF.Min(d, Length - d);
    }

    /// <summary>How far ahead b lies from a going round the loop (0..Length).</summary>
    public float Ahead(float from, float to) => Wrap(to - from);

    int IndexAt(float s)
    {
        int lo = 0, hi = Points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Distances[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    public Vector3 PointAt(float s)
    {
        s = Wrap(s);
        int i = IndexAt(s);
        float span = Distances[i + 1] - Distances[i];
        float t = span > 1e-6f ? (s - Distances[i]) / span : 0f;
        return Vector3.Lerp(Points[i], Points[(i + 1) % Points.Length], t);
    }

    /// <summary>Driving direction at s (unit, with the grade).</summary>
    public Vector3 TangentAt(float s)
    {
        s = Wrap(s);
        int i = IndexAt(s);
        var d = Points[(i + 1) % Points.Length] - Points[i];
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Sum of the absolute heading changes between s0 and s1 (going forward), degrees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float TurnBetween(float s0, float s1)
    {
        float span = Ahead(s0, s1);
        float total = 0f;
        var prev = Geo.Flat(TangentAt(s0));
        const float step = 2f;
        for (float d = step; d <= span + 1e-3f; d += step)
        {
            var t = Geo.Flat(TangentAt(s0 + MathF.Min(d, span)));
            total += MathF.Abs(Geo.SignedTurn(prev, t));
            prev = t;
        }
        return total;
    }

    /// <summary>Points every step metres around the loop (the last one before the start).</summary>
    public Vector3[] Resample(float step)
    {
        int n = Math.Max(3, (int)MathF.Round(Length / step));
        var r = new Vector3[n];
        for (int i = 0; i < n; i++) r[i] = PointAt(Length * i / n);
        return r;
    }

    /// <summary>True when s is clear of every rounded corner and junction by at least margin metres.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsClear(float s, float margin)
    {
        foreach (var c in Corners)
        {
            if (Ahead(c.Start - margin, s) <= Ahead(c.Start - margin, c.End + margin)) return false;
        }
        foreach (var (js, r) in Junctions)
            if (LoopDistance(js, s) < r + margin) return false;
        return true;
    }
}
