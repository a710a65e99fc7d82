using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The walkable area of a scene: convex polygons (road pieces) joined where their edges meet. Polygons that
/// share an edge, or whose edges lie on one line and overlap (a junction meeting several lanes), are
/// neighbours; the overlap is the portal between them. Plans paths with A* over the polygons and straightens
/// them by pulling the string through the portals. Built once per scene; the active one is <see cref="Active"/>.
/// </summary>
public sealed class NavMesh
{
    const float EdgeTolerance = 0.05f;
    const float CellSize = 16f;

    static NavMesh? active;
    static NavMesh() => EngineLoop.ResetStatics += () => active = null;

    /// <summary>The scene's walkable area (null when the scene has none).</summary>
    public static NavMesh? Active { get => active; set => active = value; }

    /// <summary>How far above or below a polygon a point may be and still stand on it.</summary>
    public float VerticalTolerance = 2f;

    readonly Vector3[][] polygons;
    readonly Vector3[] centres;
    readonly Vector4[] planes; // normal (x, y, z) and d with n·p + d = 0
    readonly List<Link>[] links;
    readonly Dictionary<long, List<int>> grid = new();

    // Search scratch, sized once.
    readonly float[] gScore;
    readonly float[] fScore;
    readonly int[] parent;
    readonly int[] parentLink;
    readonly int[] visitStamp;
    readonly int[] closedStamp;
    readonly int[] heap;
    int heapCount;
    int stamp;
    readonly List<(Vector3 Left, Vector3 Right)> portals = new();
    readonly List<int> corridor = new();

    readonly struct Link
    {
        public readonly int To;
        public readonly Vector3 A, B; // portal end points
        public Link(int to, Vector3 a, Vector3 b) { To = to; A = a; B = b; }
    }

    public int PolygonCount => polygons.Length;

    public NavMesh(IEnumerable<Vector3[]> walkable)
    {
        var list = new List<Vector3[]>();
        foreach (var p in walkable)
        {
            if (p == null || p.Length < 3) { Log.Warning("[navigation] a walkable polygon needs 3 or more corners; skipped"); continue; }
            bool finite = true;
            foreach (var v in p) finite &= Vec3.IsFinite(v);
            if (!finite) { Log.Warning("[navigation] a walkable polygon has a non-finite corner; skipped"); continue; }
            list.Add((Vector3[])p.Clone());
        }
        polygons = list.ToArray();
        int n = polygons.Length;
        centres = new Vector3[n];
        planes = new Vector4[n];
        links = new List<Link>[n];
        for (int i = 0; i < n; i++)
        {
            var poly = polygons[i];
            var c = Vector3.Zero;
            foreach (var v in poly) c += v;
            c /= poly.Length;
            centres[i] = c;
            var normal = Vector3.Zero;
            for (int k = 0; k < poly.Length; k++)
            {
                var a = poly[k] - c;
                var b = poly[(k + 1) % poly.Length] - c;
                normal += Vector3.Cross(a, b);
            }
            normal = Vec3.SafeNormalize(normal);
            if (normal.Y < 0f) normal = -normal;
            if (normal.Y < 1e-3f) normal = Vector3.UnitY;
            planes[i] = new Vector4(normal, -Vector3.Dot(normal, c));
            links[i] = new List<Link>(4);
            AddToGrid(i);
        }
        Connect();
        gScore = new float[n];
        fScore = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        visitStamp = new int[n];
        closedStamp = new int[n];
        heap = new int[Math.Max(1, n * 4)];
    }

    static long Cell(int x, int z) => ((long)x << 32) ^ (uint)z;

    void PolyBounds(int i, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.MaxValue;
        maxX = maxZ = float.MinValue;
        foreach (var v in polygons[i])
        {
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
        }
    }

    void AddToGrid(int i)
    {
        PolyBounds(i, out var minX, out var minZ, out var maxX, out var maxZ);
        for (int x = (int)MathF.Floor((minX - EdgeTolerance) / CellSize); x <= (int)MathF.Floor((maxX + EdgeTolerance) / CellSize); x++)
            for (int z = (int)MathF.Floor((minZ - EdgeTolerance) / CellSize); z <= (int)MathF.Floor((maxZ + EdgeTolerance) / CellSize); z++)
            {
                long key = Cell(x, z);
                if (!grid.TryGetValue(key, out var l)) grid[key] = l = new List<int>(4);
                l.Add(i);
            }
    }

    /// <summary>Joins polygons whose edges overlap along one line.</summary>
    void Connect()
    {
        var seen = new HashSet<long>();
        foreach (var cell in grid.Values)
        {
            for (int ai = 0; ai < cell.Count; ai++)
                for (int bi = ai + 1; bi < cell.Count; bi++)
                {
                    int a = cell[ai], b = cell[bi];
                    long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                    if (!seen.Add(key)) continue;
                    if (SharedEdge(a, b, out var p, out var q))
                    {
                        links[a].Add(new Link(b, p, q));
                        links[b].Add(new Link(a, p, q));
                    }
                }
        }
    }

    bool SharedEdge(int a, int b, out Vector3 p, out Vector3 q)
    {
        var pa = polygons[a];
        var pb = polygons[b];
        float best = 0f;
        p = q = default;
        for (int i = 0; i < pa.Length; i++)
        {
            var a0 = pa[i];
            var a1 = pa[(i + 1) % pa.Length];
            var dir = a1 - a0;
            float len = dir.Length();
            if (len < 1e-4f) continue;
            dir /= len;
            for (int j = 0; j < pb.Length; j++)
            {
                var b0 = pb[j];
                var b1 = pb[(j + 1) % pb.Length];
                if (DistanceToLine(b0, a0, dir) > EdgeTolerance || DistanceToLine(b1, a0, dir) > EdgeTolerance) continue;
                float t0 = Vector3.Dot(b0 - a0, dir), t1 = Vector3.Dot(b1 - a0, dir);
                float lo = MathF.Max(0f, MathF.Min(t0, t1)), hi = MathF.Min(len, MathF.Max(t0, t1));
                if (hi - lo > best + 1e-4f)
                {
                    best = hi - lo;
                    p = a0 + dir * lo;
                    q = a0 + dir * hi;
                }
            }
        }
        return best > EdgeTolerance;
    }

    static float DistanceToLine(Vector3 p, Vector3 origin, Vector3 dir)
    {
        var d = p - origin;
        return (d - dir * Vector3.Dot(d, dir)).Length();
    }

    // ---------- point queries ----------

    /// <summary>The polygon under or over the point within the vertical tolerance (−1 when none) and the point on it.</summary>
    public int FindPolygon(Vector3 point, out Vector3 onMesh)
    {
        onMesh = point;
        if (!Vec3.IsFinite(point)) return -1;
        long key = Cell((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
        if (!grid.TryGetValue(key, out var cell)) return -1;
        int found = -1;
        float bestDy = float.MaxValue;
        for (int k = 0; k < cell.Count; k++)
        {
            int i = cell[k];
            if (!ContainsXZ(polygons[i], point)) continue;
            var pl = planes[i];
            float y = -(pl.X * point.X + pl.Z * point.Z + pl.W) / pl.Y;
            float dy = MathF.Abs(point.Y - y);
            if (dy > VerticalTolerance || dy >= bestDy) continue;
            bestDy = dy;
            found = i;
            onMesh = new Vector3(point.X, y, point.Z);
        }
        return found;
    }

    public bool IsOnMesh(Vector3 point) => FindPolygon(point, out _) >= 0;

    static bool ContainsXZ(Vector3[] poly, Vector3 p)
    {
        // Convex polygon in either winding: the point is on one side of every edge.
        int sign = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float c = Cross(b - a, p - a);
            if (MathF.Abs(c) < 1e-6f) continue;
            int s = c > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>2-D cross product on the ground plane: positive when v lies to the left of u (seen from above).</summary>
    static float Cross(Vector3 u, Vector3 v) => u.X * v.Z - u.Z * v.X;

    // ---------- paths ----------

    /// <summary>
    /// Plans a path between two points on the mesh into <paramref name="corners"/> (start first, end last).
    /// False when either point is off the mesh or no route joins them.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        int a = FindPolygon(start, out var s);
        int b = FindPolygon(end, out var e);
        if (a < 0 || b < 0) return false;
        if (a == b) { corners.Add(s); corners.Add(e); return true; }
        if (!Search(a, b, e)) return false;
        BuildPortals(s, e);
        Funnel(corners);
        return true;
    }

    bool Search(int start, int goal, Vector3 goalPoint)
    {
        stamp++;
        heapCount = 0;
        gScore[start] = 0f;
        fScore[start] = Vector3.Distance(centres[start], goalPoint);
        parent[start] = -1;
        visitStamp[start] = stamp;
        Push(start);
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == goal)
            {
                corridor.Clear();
                for (int n = goal; n >= 0; n = parent[n]) corridor.Add(n);
                corridor.Reverse();
                return true;
            }
            var ls = links[cur];
            for (int k = 0; k < ls.Count; k++)
            {
                var l = ls[k];
                if (closedStamp[l.To] == stamp) continue;
                var mid = 0.5f * (l.A + l.B);
                var from = parent[cur] < 0 ? centres[cur] : PortalMid(cur);
                float g = gScore[cur] + Vector3.Distance(from, mid) + (l.To == goal ? Vector3.Distance(mid, goalPoint) : 0f);
                if (visitStamp[l.To] == stamp && g >= gScore[l.To]) continue;
                visitStamp[l.To] = stamp;
                gScore[l.To] = g;
                parent[l.To] = cur;
                parentLink[l.To] = k;
                fScore[l.To] = g + Vector3.Distance(mid, goalPoint);
                Push(l.To);
            }
        }
        return false;
    }

    Vector3 PortalMid(int node)
    {
        var l = links[parent[node]][parentLink[node]];
        return 0.5f * (l.A + l.B);
    }

    void Push(int node)
    {
        if (heapCount == heap.Length) return; // bounded: a node seen this often has its best entries queued already
        int i = heapCount++;
        heap[i] = node;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (fScore[heap[p]] <= fScore[heap[i]]) break;
            (heap[p], heap[i]) = (heap[i], heap[p]);
            i = p;
        }
    }

    int Pop()
    {
        int top = heap[0];
        heap[0] = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && fScore[heap[l]] < fScore[heap[m]]) m = l;
            if (r < heapCount && fScore[heap[r]] < fScore[heap[m]]) m = r;
            if (m == i) break;
            (heap[m], heap[i]) = (heap[i], heap[m]);
            i = m;
        }
        return top;
    }

    /// <summary>Portals along the corridor, each as (left, right) seen in the direction of travel.</summary>
    void BuildPortals(Vector3 start, Vector3 end)
    {
        portals.Clear();
        portals.Add((start, start));
        for (int i = 1; i < corridor.Count; i++)
        {
            int node = corridor[i];
            var l = links[parent[node]][parentLink[node]];
            var from = centres[corridor[i - 1]];
            var to = centres[node];
            var dir = to - from;
            // Left is where the 2-D cross product of the travel direction is positive.
            if (Cross(dir, l.A - from) >= Cross(dir, l.B - from)) portals.Add((l.A, l.B));
            else portals.Add((l.B, l.A));
        }
        portals.Add((end, end));
    }

    /// <summary>The simple funnel: the shortest path through the portals.</summary>
    void Funnel(List<Vector3> corners)
    {
        var apex = portals[0].Left;
        var left = apex;
        var right = apex;
        int leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            // Tighten the right side.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (Near(apex, right) || Cross(left - apex, r - apex) < 0f) { right = r; rightIndex = i; }
                else
                {
                    apex = left;
                    AddCorner(corners, apex);
                    int ai = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = ai;
                    i = ai;
                    continue;
                }
            }
            // Tighten the left side.
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Near(apex, left) || Cross(right - apex, l - apex) > 0f) { left = l; leftIndex = i; }
                else
                {
                    apex = right;
                    AddCorner(corners, apex);
                    int ai = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = ai;
                    i = ai;
                    continue;
                }
            }
        }
        AddCorner(corners, portals[^1].Left);
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || !Near(corners[^1], p)) corners.Add(p);
    }
}
