/*
 * Turns a road network into convex walkable polygons, then answers which polygon lies under a
 * point and how high its surface is. RoadNavMeshBuilder.Build decides how far each road is held
 * back from its junctions, cuts the rest into quads, then closes each junction with a convex hull
 * and links the matching edges. RoadNavMesh takes over the resulting lists, which run parallel by
 * polygon index, and buckets the polygons on a ground grid for FindPolygon. RoadNetwork calls
 * Build as the last step of its constructor, once its nodes and segments are set.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// The walkable area of the roads as convex polygons: a strip of quads along every segment and one polygon
/// per junction, joined edge to edge. Vertices wind counter-clockwise seen from above; Neighbours[p][e] is
/// the polygon across edge e (from vertex e to vertex e+1) of polygon p, or -1 at a kerb.
/// </summary>
public sealed class RoadNavMesh
{
    const float Cell = 32f;
    /// <summary>
    /// The four lists share one index: entry p of each describes polygon p. They are held by
    /// reference, so a change made to them after construction would leave the grid out of date.
    /// </summary>
    readonly List<Vector3[]> polygons;
    readonly List<int[]> neighbours;
    readonly List<int> polygonSegment;
    readonly List<int> polygonNode;
    readonly Dictionary<long, List<int>> grid = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal RoadNavMesh(List<Vector3[]> polygons, List<int[]> neighbours, List<int> polygonSegment, List<int> polygonNode)
    {
        this.polygons = polygons;
        this.neighbours = neighbours;
        this.polygonSegment = polygonSegment;
        this.polygonNode = polygonNode;
        for (int p = 0; p < polygons.Count; p++)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var v in polygons[p])
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
            }
            // A polygon is listed in every cell its bounding box touches, so FindPolygon need look
            // in one cell only. Floor keeps negative coordinates apart: x = -5 gives cell -1,
            // where a plain cast would give 0, the cell of x = 5.
            for (int x = (int)MathF.Floor(minX / Cell); x <= (int)MathF.Floor(maxX / Cell); x++)
            for (int z = (int)MathF.Floor(minZ / Cell); z <= (int)MathF.Floor(maxZ / Cell); z++)
            {
                long key = Key(x, z);
                if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
                list.Add(p);
            }
        }
    }

    public IReadOnlyList<Vector3[]> Polygons => polygons;
    public IReadOnlyList<int[]> Neighbours => neighbours;
    /// <summary>The road segment a polygon lies on, or -1 for a junction polygon.</summary>
    public IReadOnlyList<int> PolygonSegment => polygonSegment;
    /// <summary>The node a junction polygon covers, or -1 for a road polygon.</summary>
    public IReadOnlyList<int> PolygonNode => polygonNode;

    /// <summary>
    /// The uint cast stops a negative z from spreading its sign over the x half: x = 2, z = -1
    /// gives 0x2FFFFFFFF.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The polygon under p (within maxRise of its surface), or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindPolygon(Vector3 p, float maxRise = 3f)
    {
        if (!grid.TryGetValue(Key((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell)), out var list)) return -1;
        int best = -1;
        // Starting at maxRise makes one test serve as limit and as search for the closest surface.
        // With a deck at 6 m over a street at 0 m, a point at 5.5 m has rises of 0.5 and 5.5, so
        // the deck wins.
        float bestRise = maxRise;
        foreach (int i in list)
        {
            var poly = polygons[i];
            if (!Geo.InsideConvex(poly, p, 0.01f)) continue;
            float rise = MathF.Abs(HeightOn(i, p) - p.Y);
            // On equal rise the later polygon wins; Build appends junctions after the strips, so a
            // junction beats a strip it overlaps.
            if (rise <= bestRise) { bestRise = rise; best = i; }
        }
        return best;
    }

    /// <summary>Surface height of polygon i at the ground position of p.</summary>
    public float HeightOn(int i, Vector3 p)
    {
        var poly = polygons[i];
        // Splits the polygon into a fan of triangles around vertex 0 and interpolates in the first
        // one that holds p.
        for (int k = 1; k + 1 < poly.Length; k++)
        {
            if (Barycentric(poly[0], poly[k], poly[k + 1], p, out float u, out float v, out float w))
                return poly[0].Y * u + poly[k].Y * v + poly[k + 1].Y * w;
        }
        // Reached when p lies outside the whole fan or its triangles are degenerate; the mean
        // vertex height stands in.
        float sum = 0f;
        foreach (var v in poly) sum += v.Y;
        return sum / poly.Length;
    }

    static bool Barycentric(Vector3 a, Vector3 b, Vector3 c, Vector3 p, out float u, out float v, out float w)
    {
        // Twice the signed area of the triangle on the ground; heights play no part, so a
        // near-zero value means no usable ground area and would make the divisions below blow up.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        u = v = w = 0f;
        if (MathF.Abs(d) < 1e-8f) return false;
        u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
        v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
        w = 1f - u - v;
        return u >= -1e-4f && v >= -1e-4f && w >= -1e-4f;
    }

    /// <summary>Ground area of all polygons (square metres).</summary>
    public float TotalArea
    {
        get
        {
            float a = 0f;
            foreach (var p in polygons) a += Geo.SignedArea2(p) * 0.5f;
            return a;
        }
    }
}

/// <summary>Cuts the network into the nav polygons: segment strips trimmed back from each junction and a convex junction polygon joining them.</summary>
internal static class RoadNavMeshBuilder
{
    const float MinTrim = 2f;
    const float TrimMargin = 2f;
    const float ChordTolerance = 0.15f;

    /// <summary>
    /// One road's mouth at a node: Angle is the ground direction in which the road leaves the node,
    /// in radians.
    /// </summary>
    readonly record struct End(int Segment, bool AtStart, float Angle, float HalfWidth);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RoadNavMesh Build(RoadNetwork net)
    {
        var segs = net.Segments;
        var trimStart = new float[segs.Count];
        var trimEnd = new float[segs.Count];
        var ends = new List<End>();
        foreach (var node in net.Nodes)
        {
            ends.Clear();
            foreach (int si in node.Segments)
            {
                var seg = segs[si];
                // Tells the two ends apart only because a segment never starts and finishes at the
                // same node; RoadNetworkBuilder.AddSegment drops those.
                bool atStart = seg.From == node.Id;
                var u = atStart ? seg.Sample(0f).Forward : -seg.Sample(seg.Length).Forward;
                ends.Add(new End(si, atStart, MathF.Atan2(u.Z, u.X), seg.HalfWidth));
            }
            // A dead end keeps a trim of 0, so its strip runs right up to the node.
            if (ends.Count < 2) continue;
            // Sorting by angle puts the roads in order round the node, so only the two beside each
            // road can set its trim.
            ends.Sort((a, b) => a.Angle.CompareTo(b.Angle));
            for (int k = 0; k < ends.Count; k++)
            {
                var e = ends[k];
                var next = ends[(k + 1) % ends.Count];
                var prev = ends[(k + ends.Count - 1) % ends.Count];
                float trim = MinTrim;
                trim = MathF.Max(trim, Needed(e.HalfWidth, next.HalfWidth, Wrap(next.Angle - e.Angle)));
                trim = MathF.Max(trim, Needed(e.HalfWidth, prev.HalfWidth, Wrap(e.Angle - prev.Angle)));
                if (e.AtStart) trimStart[e.Segment] = trim; else trimEnd[e.Segment] = trim;
            }
        }
        for (int i = 0; i < segs.Count; i++)
        {
            float L = segs[i].Length;
            float sum = trimStart[i] + trimEnd[i];
            float max = L * 0.9f;
            // On a short segment both trims shrink in proportion so that a tenth of the length is
            // left for the strip. For 20 m with trims of 12 and 12, the limit is 18, the factor
            // 0.75 and the trims become 9 and 9.
            if (sum > max && sum > 0f)
            {
                trimStart[i] *= max / sum;
                trimEnd[i] *= max / sum;
            }
        }

        var polys = new List<Vector3[]>();
        var neigh = new List<int[]>();
        var polySeg = new List<int>();
        var polyNode = new List<int>();
        var firstQuad = new int[segs.Count];
        var lastQuad = new int[segs.Count];
        var cut = new List<float>();
        foreach (var seg in segs)
        {
            float a = trimStart[seg.Id], b = seg.Length - trimEnd[seg.Id];
            cut.Clear();
            cut.Add(a);
            // Road points within half a metre of a trimmed end are left out, which avoids sliver
            // quads.
            for (int i = 1; i < seg.Points.Length - 1; i++)
                if (seg.Distances[i] > a + 0.5f && seg.Distances[i] < b - 0.5f) cut.Add(seg.Distances[i]);
            cut.Add(b);
            Reduce(seg, cut);
            firstQuad[seg.Id] = polys.Count;
            for (int k = 0; k + 1 < cut.Count; k++)
            {
                var s0 = seg.Sample(cut[k]);
                var s1 = seg.Sample(cut[k + 1]);
                float hw = seg.HalfWidth;
                // Corners run A, B, C, D: right side at the start and the end, then left side at
                // the end and the start. Edge 1 therefore crosses the road at its far end and edge
                // 3 at its near end; edges 0 and 2 are kerbs.
                polys.Add(new[]
                {
                    s0.Position + s0.Right * hw, s1.Position + s1.Right * hw,
                    s1.Position - s1.Right * hw, s0.Position - s0.Right * hw,
                });
                int id = polys.Count - 1;
                // Links the quads of one strip to each other. The outer edges of the first and
                // last quad stay -1 until the junction pass fills them in.
                neigh.Add(new[] { -1, k + 2 < cut.Count ? id + 1 : -1, -1, k > 0 ? id - 1 : -1 });
                polySeg.Add(seg.Id);
                polyNode.Add(-1);
            }
            lastQuad[seg.Id] = polys.Count - 1;
        }

        var pts = new List<Vector3>();
        var owner = new List<(int Quad, int Edge)>();
        foreach (var node in net.Nodes)
        {
            if (node.Degree < 2) continue;
            pts.Clear();
            owner.Clear();
            foreach (int si in node.Segments)
            {
                bool atStart = segs[si].From == node.Id;
                int q = atStart ? firstQuad[si] : lastQuad[si];
                var quad = polys[q];
                // The quad edge that faces the junction: D→A at a segment's start, B→C at its end.
                if (atStart) { pts.Add(quad[3]); pts.Add(quad[0]); owner.Add((q, 3)); owner.Add((q, 3)); }
                else { pts.Add(quad[1]); pts.Add(quad[2]); owner.Add((q, 1)); owner.Add((q, 1)); }
            }
            // Points go in as pairs per road mouth, so indices 2m and 2m + 1 belong to one quad
            // edge. The check below relies on that: 4 ^ 1 is 5, a mouth, while hull vertices 5 and
            // 6 come from two roads and the edge between them stays a kerb.
            var hull = Geo.ConvexHull(pts);
            var poly = new Vector3[hull.Length];
            for (int k = 0; k < hull.Length; k++) poly[k] = pts[hull[k]];
            int id = polys.Count;
            var edges = new int[hull.Length];
            for (int k = 0; k < hull.Length; k++)
            {
                edges[k] = -1;
                int a = hull[k], b = hull[(k + 1) % hull.Length];
                // Both hull vertices come from the same quad edge: that edge is shared with the junction.
                if ((a ^ 1) == b && owner[a] == owner[b])
                {
                    edges[k] = owner[a].Quad;
                    neigh[owner[a].Quad][owner[a].Edge] = id;
                }
            }
            polys.Add(poly);
            neigh.Add(edges);
            polySeg.Add(-1);
            polyNode.Add(node.Id);
        }
        return new RoadNavMesh(polys, neigh, polySeg, polyNode);
    }

    /// <summary>Trim that keeps a road's kerb clear of its neighbour's at a junction, for an angle between them.</summary>
    static float Needed(float hwE, float hwF, float theta)
    {
        // Roads that run nearly straight on, or lie beyond that angle, need no extra trim; a
        // near-zero angle would divide by almost zero.
        if (theta >= 170f * MathF.PI / 180f || theta <= 1e-3f) return 0f;
        // Distance along the road at which its kerb line meets the neighbour's. At 90 degrees with
        // half widths 6 and 10 this is 10, so the trim becomes 12; at 60 degrees with 6 and 6 it
        // is about 10.4.
        float need = (hwF + hwE * MathF.Cos(theta)) / MathF.Sin(theta);
        return need + TrimMargin;
    }

    /// <summary>
    /// Brings an angle into 0 up to a full turn, which also closes the gap from the last road to
    /// the first: -150 minus 150 degrees becomes 60.
    /// </summary>
    static float Wrap(float a)
    {
        while (a < 0f) a += MathF.Tau;
        while (a >= MathF.Tau) a -= MathF.Tau;
        return a;
    }

    /// <summary>Drops cut points whose removal keeps the strip within a few centimetres of the road.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Reduce(RoadSegment seg, List<float> cut)
    {
        if (cut.Count <= 2) return;
        var kept = new List<float> { cut[0] };
        int anchor = 0;
        // Stretches a chord from the last kept cut as far as it will go. When a skipped point lies
        // over ChordTolerance from it, in height as well as sideways, or its banking differs by
        // over half a degree from the anchor's, the cut before k is kept and becomes the new
        // anchor.
        for (int k = 2; k < cut.Count; k++)
        {
            var a = seg.Sample(cut[anchor]).Position;
            var b = seg.Sample(cut[k]).Position;
            bool ok = true;
            for (int m = anchor + 1; m < k && ok; m++)
            {
                var p = seg.Sample(cut[m]).Position;
                var ab = b - a;
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                if (Vector3.Distance(a + ab * t, p) > ChordTolerance) ok = false;
                float bankA = seg.Sample(cut[anchor]).BankingDegrees, bankP = seg.Sample(cut[m]).BankingDegrees;
                if (MathF.Abs(bankA - bankP) > 0.5f) ok = false;
            }
            if (!ok)
            {
                kept.Add(cut[k - 1]);
                anchor = k - 1;
            }
        }
        kept.Add(cut[^1]);
        cut.Clear();
        cut.AddRange(kept);
    }
}
