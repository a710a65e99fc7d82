using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// The city's roads: nodes, segments between them and the walkable polygons for the navigation agent,
/// with the look-ups the rest of the layout needs (nearest road point, is a point on the road, routes).
/// </summary>
public sealed class RoadNetwork
{
    const float Cell = 32f;
    readonly List<RoadNode> nodes;
    readonly List<RoadSegment> segments;
    // Pieces of every segment bucketed on a grid (compressed rows: cellStart[c]..cellStart[c+1]).
    readonly int[] cellStart;
    readonly int[] cellSegment;
    readonly int[] cellPiece;
    readonly float originX, originZ;
    readonly int cellsX, cellsZ;

    internal RoadNetwork(List<RoadNode> nodes, List<RoadSegment> segments)
    {
        this.nodes = nodes;
        this.segments = segments;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in segments)
            foreach (var p in s.Points)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
        if (segments.Count == 0) { minX = minZ = 0f; maxX = maxZ = 1f; }
        originX = MathF.Floor(minX / Cell) * Cell - Cell;
        originZ = MathF.Floor(minZ / Cell) * Cell - Cell;
        cellsX = (int)((maxX - originX) / Cell) + 2;
        cellsZ = (int)((maxZ - originZ) / Cell) + 2;
        var counts = new int[cellsX * cellsZ + 1];
        ForEachPieceCell((c, _, _) => counts[c]++);
        cellStart = new int[counts.Length];
        for (int c = 1; c < counts.Length; c++) cellStart[c] = cellStart[c - 1] + counts[c - 1];
        cellSegment = new int[cellStart[^1]];
        cellPiece = new int[cellStart[^1]];
        var fill = new int[counts.Length];
        ForEachPieceCell((c, s, i) =>
        {
            int at = cellStart[c] + fill[c]++;
            cellSegment[at] = s;
            cellPiece[at] = i;
        });
        Nav = RoadNavMeshBuilder.Build(this);
    }

    public IReadOnlyList<RoadNode> Nodes => nodes;
    public IReadOnlyList<RoadSegment> Segments => segments;
    /// <summary>Walkable polygons over every road and junction, for the navigation agent.</summary>
    public RoadNavMesh Nav { get; }

    public float TotalLength
    {
        get
        {
            float sum = 0f;
            foreach (var s in segments) sum += s.Length;
            return sum;
        }
    }

    public RoadSample Sample(int segment, float s) => segments[segment].Sample(s);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ForEachPieceCell(Action<int, int, int> visit)
    {
        foreach (var seg in segments)
        {
            var p = seg.Points;
            for (int i = 0; i + 1 < p.Length; i++)
            {
                int x0 = CellX(MathF.Min(p[i].X, p[i + 1].X)), x1 = CellX(MathF.Max(p[i].X, p[i + 1].X));
                int z0 = CellZ(MathF.Min(p[i].Z, p[i + 1].Z)), z1 = CellZ(MathF.Max(p[i].Z, p[i + 1].Z));
                for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    visit(z * cellsX + x, seg.Id, i);
            }
        }
    }

    int CellX(float x) => Math.Clamp((int)((x - originX) / Cell), 0, cellsX - 1);
    int CellZ(float z) => Math.Clamp((int)((z - originZ) / Cell), 0, cellsZ - 1);

    /// <summary>
    /// The nearest road centre point to p on the ground within maxDistance, among roads whose height there is
    /// within maxRise of p (so a point on a bridge finds the bridge, a point under it the road below).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryFindNearest(Vector3 p, out RoadPoint hit, float maxDistance = 80f, float maxRise = float.PositiveInfinity, Func<RoadSegment, bool>? accept = null)
    {
        hit = default;
        float best = maxDistance;
        int bestSeg = -1, bestPiece = 0;
        float bestT = 0f;
        int cx = (int)((p.X - originX) / Cell), cz = (int)((p.Z - originZ) / Cell);
        int maxRing = (int)(maxDistance / Cell) + 1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (bestSeg >= 0 && (ring - 1) * Cell > best) break;
            for (int x = cx - ring; x <= cx + ring; x++)
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring) continue;
                if ((uint)x >= (uint)cellsX || (uint)z >= (uint)cellsZ) continue;
                int c = z * cellsX + x;
                for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
                {
                    var seg = segments[cellSegment[k]];
                    int i = cellPiece[k];
                    float d = Geo.DistanceToSegmentXZ(p, seg.Points[i], seg.Points[i + 1], out float t);
                    if (d >= best) continue;
                    float y = seg.Points[i].Y + (seg.Points[i + 1].Y - seg.Points[i].Y) * t;
                    if (MathF.Abs(y - p.Y) > maxRise) continue;
                    if (accept != null && !accept(seg)) continue;
                    best = d; bestSeg = seg.Id; bestPiece = i; bestT = t;
                }
            }
        }
        if (bestSeg < 0) return false;
        var sg = segments[bestSeg];
        float s = sg.Distances[bestPiece] + (sg.Distances[bestPiece + 1] - sg.Distances[bestPiece]) * bestT;
        var sample = sg.Sample(s);
        var off = p - sample.Position;
        var flatRight = Geo.RightOf(sample.Forward);
        float lateral = off.X * flatRight.X + off.Z * flatRight.Z;
        hit = new RoadPoint(bestSeg, s, sample.Position, lateral, best, sg.HalfWidth);
        return true;
    }

    /// <summary>True when p stands on a road or junction surface (within maxRise of it).</summary>
    public bool IsOnRoad(Vector3 p, float maxRise = 3f) => Nav.FindPolygon(p, maxRise) >= 0;

    /// <summary>The node at (x, z), within tolerance metres, or -1.</summary>
    public int FindNode(float x, float z, float tolerance = 3f)
    {
        int best = -1;
        float bestD = tolerance;
        var p = new Vector3(x, 0f, z);
        foreach (var n in nodes)
        {
            float d = Geo.DistanceXZ(n.Position, p);
            if (d <= bestD) { bestD = d; best = n.Id; }
        }
        return best;
    }

    /// <summary>
    /// Shortest route from one node to another as segment steps (segment, driven from its From end), never
    /// through a node in <paramref name="avoid"/>. Empty when there is none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<(int Segment, bool Forward)> ShortestPath(int from, int to, ISet<int>? avoid = null)
    {
        var dist = new float[nodes.Count];
        var via = new int[nodes.Count];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(via, -1);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            if (n == to) break;
            foreach (int si in nodes[n].segments)
            {
                var seg = segments[si];
                int m = seg.OtherEnd(n);
                if (avoid != null && m != to && avoid.Contains(m)) continue;
                float nd = d + seg.Length;
                if (nd < dist[m] - 1e-4f)
                {
                    dist[m] = nd;
                    via[m] = si;
                    queue.Enqueue(m, nd);
                }
            }
        }
        var path = new List<(int, bool)>();
        if (from == to || via[to] < 0) return path;
        for (int n = to; n != from;)
        {
            var seg = segments[via[n]];
            int prev = seg.OtherEnd(n);
            path.Add((seg.Id, seg.From == prev));
            n = prev;
        }
        path.Reverse();
        return path;
    }

    /// <summary>Number of separate pieces the network falls into (1 when every road is reachable).</summary>
    public int CountComponents()
    {
        var mark = new int[nodes.Count];
        int comps = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < nodes.Count; i++)
        {
            if (mark[i] != 0) continue;
            comps++;
            stack.Push(i);
            mark[i] = comps;
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                foreach (int si in nodes[n].segments)
                {
                    int m = segments[si].OtherEnd(n);
                    if (mark[m] == 0) { mark[m] = comps; stack.Push(m); }
                }
            }
        }
        return comps;
    }
}
