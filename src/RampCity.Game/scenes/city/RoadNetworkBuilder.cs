/*
 * Converts drawn strokes into a RoadNetwork in three stages. Sample turns each stroke into a
 * polyline with running distance, shape and banking. Build then gathers splits, the places where a
 * stroke must be cut: its ends, its structure changes, and the joins and crossings that PieceIndex
 * helps to find. Assemble merges nearby splits into nodes, sorts them along each stroke and has
 * AddSegment create the segments between them. Both sides of a junction are linked only through
 * splits whose positions merge, so all splits must be collected before Assemble runs.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Turns the drawn road strokes into a network: samples every stroke, finds where strokes cross at the
/// same height or end on one another, merges those places into nodes and cuts the strokes into segments
/// between them (also where a stroke changes structure, so a bridge or a tunnel is a segment of its own).
/// Roads that cross at different heights (a bridge over a street) stay unconnected.
/// </summary>
internal static class RoadNetworkBuilder
{
    const float LineStep = 10f;
    /// <summary>
    /// An arc takes the finer of the two steps. With radius 10 and a quarter turn, 15.7 m asks for
    /// 4 pieces but 90 degrees asks for 23, so 23 are used.
    /// </summary>
    const float ArcStep = 4f;
    const float ArcAngleStep = 4f * MathF.PI / 180f;
    const float CurveStep = 3f;
    /// <summary>
    /// Greatest ground distance between a stroke's end and another stroke for the two to join.
    /// </summary>
    const float JoinTolerance = 1.0f;
    /// <summary>
    /// Height difference from which two strokes count as passing over each other rather than
    /// meeting.
    /// </summary>
    const float SameLevel = 0.75f;
    const float NodeMerge = 1.5f;
    /// <summary>
    /// Reach of the banking average to each side of a point, in metres along the stroke.
    /// </summary>
    const float BankSmoothing = 20f;

    /// <summary>
    /// P, D and Bank hold one entry per point and Shape one per piece, so Shape is one shorter. D
    /// is the ground distance from the start and never decreases, which PieceAt needs for its
    /// search.
    /// </summary>
    internal sealed class SampledStroke
    {
        public required RoadStroke Stroke;
        public required Vector3[] P;
        public required float[] D;
        public required RoadShape[] Shape;
        public required float[] Bank;
        public float Length => D[^1];

        /// <summary>
        /// Binary search for the last piece that starts at or before d; values outside the stroke
        /// give the first or last piece. Rounding mid up is needed: with hi = lo + 1, rounding down
        /// would give mid = lo and the loop would not end.
        /// </summary>
        public int PieceAt(float d)
        {
            int lo = 0, hi = D.Length - 2;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (D[mid] <= d) lo = mid; else hi = mid - 1;
            }
            return lo;
        }

        public Vector3 PointAt(float d, out float bank)
        {
            int i = PieceAt(d);
            float span = D[i + 1] - D[i];
            // Clamping makes a distance beyond either end return the end point, and the span test
            // covers pieces of no length.
            float t = span > 1e-6f ? Math.Clamp((d - D[i]) / span, 0f, 1f) : 0f;
            bank = Bank[i] + (Bank[i + 1] - Bank[i]) * t;
            return Vector3.Lerp(P[i], P[i + 1], t);
        }
    }

    /// <summary>
    /// A place where a stroke is to be cut: D says where along it, Position decides which node the
    /// cut belongs to.
    /// </summary>
    readonly record struct Split(int Stroke, float D, Vector3 Position);

    public static RoadNetwork Build(IReadOnlyList<RoadStroke> strokes)
    {
        var sampled = new SampledStroke[strokes.Count];
        for (int i = 0; i < strokes.Count; i++) sampled[i] = Sample(strokes[i]);

        var splits = new List<Split>();
        for (int i = 0; i < sampled.Length; i++)
        {
            var s = sampled[i];
            splits.Add(new Split(i, 0f, s.P[0]));
            splits.Add(new Split(i, s.Length, s.P[^1]));
            foreach (var st in s.Stroke.Structures)
            {
                // A structure change within half a metre of an end is left to the split already
                // made there, since the stub would be too short for a segment.
                if (st.From > 0.5f && st.From < s.Length - 0.5f) splits.Add(new Split(i, st.From, s.PointAt(st.From, out _)));
                if (st.To > 0.5f && st.To < s.Length - 0.5f) splits.Add(new Split(i, st.To, s.PointAt(st.To, out _)));
            }
        }

        var grid = new PieceIndex(sampled);
        AddEndJoins(sampled, grid, splits);
        AddCrossings(sampled, grid, splits);
        return Assemble(sampled, splits);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static SampledStroke Sample(RoadStroke stroke)
    {
        var pts = new List<Vector3>();
        var shapes = new List<RoadShape>();
        var rawBank = new List<float>();
        float bankMag = stroke.BankingDegrees;
        foreach (var part in stroke.Parts)
        {
            // Parts must follow on from each other on the ground; height is not compared, because
            // it is set from the stroke's height profile further down.
            if (pts.Count > 0 && Geo.DistanceXZ(pts[^1], part.A) > 0.5f)
                throw new InvalidOperationException($"road '{stroke.Name}' has a gap at {part.A}");
            int n;
            switch (part.Kind)
            {
                case RoadStroke.PartKind.Line:
                    n = Math.Max(1, (int)MathF.Ceiling(Geo.DistanceXZ(part.A, part.B) / LineStep));
                    // The first point of a later part repeats the last point of the one before, so
                    // it is skipped. Each loop below adds a shape only for k above 0, which keeps
                    // shapes one shorter than the points.
                    for (int k = pts.Count == 0 ? 0 : 1; k <= n; k++)
                    {
                        pts.Add(Vector3.Lerp(part.A, part.B, k / (float)n));
                        if (k > 0) shapes.Add(RoadShape.Line);
                        rawBank.Add(0f);
                    }
                    break;
                case RoadStroke.PartKind.Arc:
                    float len = MathF.Abs(part.Sweep) * part.Radius;
                    n = Math.Max(2, (int)MathF.Ceiling(MathF.Max(len / ArcStep, MathF.Abs(part.Sweep) / ArcAngleStep)));
                    // Matches the sign of CurveBank, where turning from +X towards +Z is negative,
                    // so arcs and splines bank alike.
                    float sign = part.Sweep > 0f ? -1f : 1f;
                    for (int k = pts.Count == 0 ? 0 : 1; k <= n; k++)
                    {
                        float a = part.Angle0 + part.Sweep * k / n;
                        var p = new Vector3(part.Centre.X + part.Radius * MathF.Cos(a), 0f, part.Centre.Z + part.Radius * MathF.Sin(a));
                        // Rounding would leave a full circle slightly open, so its last point is
                        // set to the start exactly.
                        if (k == n && MathF.Abs(MathF.Abs(part.Sweep) - MathF.Tau) < 1e-4f) p = part.A;
                        pts.Add(p);
                        if (k > 0) shapes.Add(RoadShape.Arc);
                        rawBank.Add(sign * bankMag);
                    }
                    break;
                default:
                    float approx = 0f;
                    var prev = part.A;
                    // Measures the curve roughly with 32 chords to choose the number of pieces: 20
                    // m gives 7. They are equal steps of t, not of length.
                    for (int k = 1; k <= 32; k++) { var q = Bezier(part, k / 32f); approx += Geo.DistanceXZ(prev, q); prev = q; }
                    n = Math.Max(4, (int)MathF.Ceiling(approx / CurveStep));
                    for (int k = pts.Count == 0 ? 0 : 1; k <= n; k++)
                    {
                        float t = k / (float)n;
                        pts.Add(Bezier(part, t));
                        if (k > 0) shapes.Add(RoadShape.Spline);
                        rawBank.Add(CurveBank(part, t, bankMag));
                    }
                    break;
            }
        }
        // A closed stroke must end exactly where it began. A gap over half a metre gets a closing
        // straight piece; a smaller one is removed by moving the last point.
        if (stroke.IsClosed && Geo.DistanceXZ(pts[0], pts[^1]) > 1e-3f)
        {
            if (Geo.DistanceXZ(pts[0], pts[^1]) > 0.5f)
            {
                pts.Add(pts[0]);
                shapes.Add(RoadShape.Line);
                rawBank.Add(0f);
            }
            else pts[^1] = pts[0];
        }

        var d = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) d[i] = d[i - 1] + Geo.DistanceXZ(pts[i - 1], pts[i]);
        // Heights can be set only now, because HeightAt takes the distance along the stroke, which
        // is measured on the ground.
        for (int i = 0; i < pts.Count; i++) pts[i] = new Vector3(pts[i].X, stroke.HeightAt(d[i]), pts[i].Z);
        var bank = SmoothBank(rawBank, d);
        return Simplify(stroke, pts, d, shapes, bank);
    }

    static Vector3 Bezier(in RoadStroke.Part p, float t) => Geo.Bezier(p.A, p.C1, p.C2, p.B, t);

    static float CurveBank(in RoadStroke.Part p, float t, float mag)
    {
        if (mag == 0f) return 0f;
        float u = 1f - t;
        // First and second derivatives of the cubic curve, from which the curvature is formed.
        var d1 = 3f * u * u * (p.C1 - p.A) + 6f * u * t * (p.C2 - p.C1) + 3f * t * t * (p.B - p.C2);
        var d2 = 6f * u * (p.C2 - 2f * p.C1 + p.A) + 6f * t * (p.B - 2f * p.C2 + p.C1);
        float speed = MathF.Sqrt(d1.X * d1.X + d1.Z * d1.Z);
        if (speed < 1e-4f) return 0f;
        // Signed curvature; a right-hand turn (clockwise from above) is positive.
        float k = (d1.Z * d2.X - d1.X * d2.Z) / (speed * speed * speed);
        // Banking grows with curvature and is full at a radius of 150 m or less; at 300 m it is
        // half of mag.
        return Math.Clamp(k * 150f, -1f, 1f) * mag;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SmoothBank(List<float> raw, float[] d)
    {
        var result = new float[raw.Count];
        bool any = false;
        foreach (var b in raw) if (b != 0f) { any = true; break; }
        if (!any) return result;
        // lo and hi bound the samples within BankSmoothing of point i. They only move forward,
        // which works because d never decreases, so the window is not searched afresh for each
        // point.
        int lo = 0, hi = 0;
        for (int i = 0; i < raw.Count; i++)
        {
            while (d[lo] < d[i] - BankSmoothing) lo++;
            while (hi + 1 < raw.Count && d[hi + 1] <= d[i] + BankSmoothing) hi++;
            float sum = 0f, w = 0f;
            // A plain mean over samples, so densely sampled stretches weigh more than their
            // length.
            for (int k = lo; k <= hi; k++) { sum += raw[k]; w += 1f; }
            result[i] = w > 0f ? sum / w : raw[i];
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static SampledStroke Simplify(RoadStroke stroke, List<Vector3> pts, float[] d, List<RoadShape> shapes, float[] bank)
    {
        var keep = new List<int> { 0 };
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var a = pts[keep[^1]]; var b = pts[i]; var c = pts[i + 1];
            var ab = b - a; var bc = c - b;
            // Compares directions in three dimensions, so a change of slope keeps its point as
            // well as a bend does. The dot product rejects a reversal, and a piece of no length
            // normalises to NaN, fails the test and keeps its point.
            bool straight = Vector3.Cross(Vector3.Normalize(ab), Vector3.Normalize(bc)).LengthSquared() < 1e-10f &&
                            Vector3.Dot(ab, bc) > 0f;
            // A point may go only if shape and banking are the same on both sides, since
            // interpolating across the gap would otherwise change them.
            bool same = shapes[i - 1] == shapes[i] && MathF.Abs(bank[keep[^1]] - bank[i]) < 1e-4f && MathF.Abs(bank[i] - bank[i + 1]) < 1e-4f;
            if (!(straight && same)) keep.Add(i);
        }
        keep.Add(pts.Count - 1);
        var p = new Vector3[keep.Count];
        var dd = new float[keep.Count];
        var bb = new float[keep.Count];
        var sh = new RoadShape[keep.Count - 1];
        for (int k = 0; k < keep.Count; k++)
        {
            p[k] = pts[keep[k]];
            dd[k] = d[keep[k]];
            bb[k] = bank[keep[k]];
            // The piece just before a kept point speaks for the whole merged stretch, as points
            // are dropped only between pieces of equal shape.
            if (k > 0) sh[k - 1] = shapes[keep[k] - 1];
        }
        return new SampledStroke { Stroke = stroke, P = p, D = dd, Shape = sh, Bank = bb };
    }

    /// <summary>A stroke that ends on another stroke joins it there (a T-junction).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddEndJoins(SampledStroke[] strokes, PieceIndex grid, List<Split> splits)
    {
        var candidates = new List<(int Stroke, int Piece)>();
        for (int i = 0; i < strokes.Length; i++)
        {
            var s = strokes[i];
            // A closed stroke has no free end to join.
            if (s.Stroke.IsClosed) continue;
            for (int end = 0; end < 2; end++)
            {
                var p = end == 0 ? s.P[0] : s.P[^1];
                candidates.Clear();
                grid.Query(p, JoinTolerance, candidates);
                int bestStroke = -1;
                float bestDist = JoinTolerance, bestD = 0f;
                foreach (var (si, pi) in candidates)
                {
                    if (si == i) continue;
                    var o = strokes[si];
                    float dist = Geo.DistanceToSegmentXZ(p, o.P[pi], o.P[pi + 1], out float t);
                    float y = o.P[pi].Y + (o.P[pi + 1].Y - o.P[pi].Y) * t;
                    if (dist <= bestDist && MathF.Abs(y - p.Y) < SameLevel)
                    {
                        bestDist = dist;
                        bestStroke = si;
                        bestD = o.D[pi] + (o.D[pi + 1] - o.D[pi]) * t;
                    }
                }
                // Cuts only the other stroke. This stroke's own end split was added in Build, and
                // giving the same position p here lets Assemble bring the two together in one
                // node.
                if (bestStroke >= 0) splits.Add(new Split(bestStroke, bestD, p));
            }
        }
    }

    /// <summary>Strokes crossing at the same height meet in a junction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddCrossings(SampledStroke[] strokes, PieceIndex grid, List<Split> splits)
    {
        // A piece lies in several cells, so the same pair can come up more than once; the set
        // stops it from being split again.
        var seen = new HashSet<(int, int, int, int)>();
        foreach (var cell in grid.Cells())
        {
            for (int a = 0; a < cell.Count; a++)
            for (int b = a + 1; b < cell.Count; b++)
            {
                var (sa, pa) = cell[a];
                var (sb, pb) = cell[b];
                if (sa == sb) continue;
                if (sa > sb) { (sa, sb) = (sb, sa); (pa, pb) = (pb, pa); }
                if (!seen.Add((sa, pa, sb, pb))) continue;
                var A = strokes[sa]; var B = strokes[sb];
                if (!Geo.SegmentsCrossXZ(A.P[pa], A.P[pa + 1], B.P[pb], B.P[pb + 1], out float ta, out float tb)) continue;
                var qa = Vector3.Lerp(A.P[pa], A.P[pa + 1], ta);
                var qb = Vector3.Lerp(B.P[pb], B.P[pb + 1], tb);
                if (MathF.Abs(qa.Y - qb.Y) >= SameLevel) continue;
                // Both strokes get the midpoint as position, so their splits merge even when the
                // heights differ slightly.
                var q = (qa + qb) * 0.5f;
                splits.Add(new Split(sa, A.D[pa] + (A.D[pa + 1] - A.D[pa]) * ta, q));
                splits.Add(new Split(sb, B.D[pb] + (B.D[pb + 1] - B.D[pb]) * tb, q));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static RoadNetwork Assemble(SampledStroke[] strokes, List<Split> splits)
    {
        var nodes = new List<RoadNode>();
        var nodeCells = new Dictionary<(int, int), List<int>>();
        var sums = new List<(Vector3 Sum, int Count)>();
        var splitNode = new int[splits.Count];
        for (int i = 0; i < splits.Count; i++)
        {
            var p = splits[i].Position;
            int cx = (int)MathF.Floor(p.X / 4f), cz = (int)MathF.Floor(p.Z / 4f);
            int found = -1;
            // Cells are 4 m wide and NodeMerge is less, so the surrounding three by three cells
            // hold every node that could match.
            for (int dx = -1; dx <= 1 && found < 0; dx++)
            for (int dz = -1; dz <= 1 && found < 0; dz++)
            {
                if (!nodeCells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int n in list)
                {
                    var q = nodes[n].Position;
                    if (Geo.DistanceXZ(p, q) <= NodeMerge && MathF.Abs(p.Y - q.Y) < 1f) { found = n; break; }
                }
            }
            if (found < 0)
            {
                found = nodes.Count;
                nodes.Add(new RoadNode(found, p));
                sums.Add((Vector3.Zero, 0));
                if (!nodeCells.TryGetValue((cx, cz), out var list)) nodeCells[(cx, cz)] = list = new List<int>();
                list.Add(found);
            }
            sums[found] = (sums[found].Sum + p, sums[found].Count + 1);
            splitNode[i] = found;
        }
        // Positions are averaged only after all splits are placed. Moving nodes earlier would
        // shift them away from the cell they are filed under and let a chain of splits drag a node
        // along.
        for (int n = 0; n < nodes.Count; n++) nodes[n].Position = sums[n].Sum / sums[n].Count;

        var perStroke = new List<(float D, int Node)>[strokes.Length];
        for (int i = 0; i < strokes.Length; i++) perStroke[i] = new List<(float, int)>();
        for (int i = 0; i < splits.Count; i++) perStroke[splits[i].Stroke].Add((splits[i].D, splitNode[i]));

        var segments = new List<RoadSegment>();
        for (int si = 0; si < strokes.Length; si++)
        {
            var s = strokes[si];
            var list = perStroke[si];
            list.Sort((a, b) => a.D.CompareTo(b.D));
            var cuts = new List<(float D, int Node)>();
            foreach (var c in list)
            {
                // Drops a cut at the same node as the last kept one, or less than 0.3 m after it.
                // A crossing and an end join at one junction thus give one cut.
                if (cuts.Count > 0 && (cuts[^1].Node == c.Node || c.D - cuts[^1].D < 0.3f)) continue;
                cuts.Add(c);
            }
            if (s.Stroke.IsClosed)
            {
                // The seam at the stroke's end is the same place as its start.
                if (cuts.Count > 1 && cuts[^1].Node == cuts[0].Node) cuts.RemoveAt(cuts.Count - 1);
                for (int k = 0; k < cuts.Count; k++)
                {
                    var a = cuts[k];
                    // The last stretch of a loop runs on past the end to the first cut. For a 400
                    // m loop cut at 0 and 150, the segments are 0 to 150 and 150 to 400.
                    var b = k + 1 < cuts.Count ? cuts[k + 1] : (D: cuts[0].D + s.Length, Node: cuts[0].Node);
                    AddSegment(s, a.D, b.D, a.Node, b.Node, nodes, segments);
                }
            }
            else
            {
                for (int k = 0; k + 1 < cuts.Count; k++)
                    AddSegment(s, cuts[k].D, cuts[k + 1].D, cuts[k].Node, cuts[k + 1].Node, nodes, segments);
            }
        }
        return new RoadNetwork(nodes, segments);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddSegment(SampledStroke s, float da, float db, int na, int nb, List<RoadNode> nodes, List<RoadSegment> segments)
    {
        // Stretches under half a metre and those returning to their own node are dropped, so each
        // segment has two distinct ends; the nav mesh and the route search rely on that. A loop
        // therefore needs cuts at two nodes to produce segments.
        if (db - da < 0.5f || na == nb) return;
        float L = s.Length;
        // The ends take the node positions rather than the stroke's own points, so segments
        // meeting at a node share the exact same point there.
        var pts = new List<Vector3> { nodes[na].Position };
        var ds = new List<float> { da };
        var banks = new List<float>();
        s.PointAt(Wrap(da, L), out float b0);
        banks.Add(b0);
        // The stroke's own points strictly between the two cuts; on a loop the walk may pass its seam.
        bool finished = false;
        for (float offset = 0f; !finished; offset += L)
        {
            // On a second round the offset adds one loop length, and point 0 is skipped because it
            // repeats the last point.
            for (int i = offset > 0f ? 1 : 0; i < s.P.Length; i++)
            {
                float d = s.D[i] + offset;
                if (d <= da + 1e-3f) continue;
                if (d >= db - 1e-3f) { finished = true; break; }
                pts.Add(s.P[i]);
                ds.Add(d);
                banks.Add(s.Bank[i]);
            }
            if (!s.Stroke.IsClosed || offset >= L) break;
        }
        pts.Add(nodes[nb].Position);
        ds.Add(db);
        s.PointAt(Wrap(db, L), out float b1);
        banks.Add(b1);
        // One slot per RoadShape value, indexed by the enum; a new shape needs a larger span and a
        // comparison below.
        Span<float> shapeLen = stackalloc float[3];
        for (int k = 0; k + 1 < ds.Count; k++)
        {
            int piece = s.PieceAt(Wrap((ds[k] + ds[k + 1]) * 0.5f, L));
            shapeLen[(int)s.Shape[piece]] += ds[k + 1] - ds[k];
        }
        var shape = RoadShape.Line;
        // The shape covering the greatest length names the segment: 30 m of line and 45 m of arc
        // give Arc. On a tie the earlier enum value stays.
        if (shapeLen[1] > shapeLen[(int)shape]) shape = RoadShape.Arc;
        if (shapeLen[2] > shapeLen[(int)shape]) shape = RoadShape.Spline;
        // The midpoint can speak for the whole segment because Build cuts strokes where the
        // structure changes.
        var structure = s.Stroke.StructureAt(Wrap((da + db) * 0.5f, L));
        // The Id is the segment's index in the list, and the network and nav mesh look segments up
        // by it.
        var seg = new RoadSegment(segments.Count, s.Stroke.Name, s.Stroke.Class, structure, shape, na, nb, pts.ToArray(), banks.ToArray());
        segments.Add(seg);
        nodes[na].segments.Add(seg.Id);
        nodes[nb].segments.Add(seg.Id);
    }

    /// <summary>
    /// Takes off one loop length at most; d equal to L stays at the end instead of becoming 0.
    /// </summary>
    static float Wrap(float d, float L) => d > L ? d - L : d;

    /// <summary>Stroke pieces bucketed on a coarse grid for the crossing and join searches.</summary>
    sealed class PieceIndex
    {
        const float Cell = 40f;
        readonly Dictionary<(int, int), List<(int, int)>> cells = new();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public PieceIndex(SampledStroke[] strokes)
        {
            for (int s = 0; s < strokes.Length; s++)
            {
                var p = strokes[s].P;
                for (int i = 0; i + 1 < p.Length; i++)
                {
                    // Each piece's box is widened by 1 m, so a piece just across a cell border is
                    // still listed with its neighbours.
                    int x0 = (int)MathF.Floor((MathF.Min(p[i].X, p[i + 1].X) - 1f) / Cell);
                    int x1 = (int)MathF.Floor((MathF.Max(p[i].X, p[i + 1].X) + 1f) / Cell);
                    int z0 = (int)MathF.Floor((MathF.Min(p[i].Z, p[i + 1].Z) - 1f) / Cell);
                    int z1 = (int)MathF.Floor((MathF.Max(p[i].Z, p[i + 1].Z) + 1f) / Cell);
                    for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<(int, int)>();
                        list.Add((s, i));
                    }
                }
            }
        }

        public IEnumerable<List<(int, int)>> Cells() => cells.Values;

        /// <summary>
        /// Appends without clearing, and a piece filed in several cells can appear more than once;
        /// callers must clear the list and tolerate repeats.
        /// </summary>
        public void Query(Vector3 p, float radius, List<(int, int)> result)
        {
            int x0 = (int)MathF.Floor((p.X - radius) / Cell), x1 = (int)MathF.Floor((p.X + radius) / Cell);
            int z0 = (int)MathF.Floor((p.Z - radius) / Cell), z1 = (int)MathF.Floor((p.Z + radius) / Cell);
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue((x, z), out var list)) result.AddRange(list);
        }
    }
}
