/*
 * Turns a list of map positions into a closed, rounded TrackPath, and throws when the roads give
 * no usable loop. Build works in passes that feed each other: it finds the via nodes, joins them
 * leg by leg, lays the segment centre lines end to end, sizes each corner on that raw line, then
 * emits a second line with curves in place of the corners. Curves cut corners, so distances on the
 * two lines differ: Dist measures corner limits on the new line and Project carries junctions over
 * to it.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Builds a track's driving line from its via nodes: the shortest road route between consecutive vias
/// (never through a node the route already used, so the loop is simple), joined into one closed line,
/// with every turn at a node rounded by a curve that stays inside the junction and the roads.
/// </summary>
internal static class TrackPathBuilder
{
    /// <summary>
    /// Degrees; a gentler bend at a node stays a plain kink and gets no TrackCorner.
    /// </summary>
    const float MinTurn = 8f;
    const float EdgeMargin = 1.6f;

    /// <summary>
    /// The order of vias sets the driving direction and the first one becomes distance 0. At least
    /// one via is needed, since viaNodes[0] is read unconditionally.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TrackPath Build(RoadNetwork net, IReadOnlyList<(float X, float Z)> vias, string trackName)
    {
        var viaNodes = new int[vias.Count];
        for (int i = 0; i < vias.Count; i++)
        {
            viaNodes[i] = net.FindNode(vias[i].X, vias[i].Z);
            if (viaNodes[i] < 0) throw new InvalidOperationException($"{trackName}: no road node at ({vias[i].X}, {vias[i].Z})");
        }
        var used = new HashSet<int>();
        var steps = new List<(int Segment, bool Forward)>();
        var nodesInOrder = new List<int> { viaNodes[0] };
        used.Add(viaNodes[0]);
        for (int i = 0; i < viaNodes.Length; i++)
        {
            int from = viaNodes[i], to = viaNodes[(i + 1) % viaNodes.Length];
            var avoid = new HashSet<int>(used);
            // The closing leg heads for the first via, which is already used, so the target has to
            // leave the set or the loop could not close.
            avoid.Remove(to);
            var leg = net.ShortestPath(from, to, avoid);
            if (leg.Count == 0) throw new InvalidOperationException($"{trackName}: no route from via {i} to via {(i + 1) % viaNodes.Length}");
            foreach (var st in leg)
            {
                steps.Add(st);
                var seg = net.Segments[st.Segment];
                int end = st.Forward ? seg.To : seg.From;
                // Only the last leg may arrive at the first via again, and that arrival is not
                // recorded, so the node is listed once. A leg that runs through a later via makes
                // the leg to that via throw here.
                if (end != viaNodes[0] || i + 1 < viaNodes.Length)
                {
                    if (!used.Add(end)) throw new InvalidOperationException($"{trackName}: the route passes node {end} twice");
                    nodesInOrder.Add(end);
                }
            }
        }

        // The raw line: segment centre lines end to end; remember where each node lies on it.
        var pts = new List<Vector3>();
        var nodeAt = new List<(int Index, int Node, float HalfWidthIn, float HalfWidthOut)>();
        for (int k = 0; k < steps.Count; k++)
        {
            var seg = net.Segments[steps[k].Segment];
            var p = seg.Points;
            int n = p.Length;
            // Each step leaves out its end point because the next step starts with it; a repeated
            // point would give a zero-length piece and no heading there.
            for (int j = 0; j < n - 1; j++) pts.Add(steps[k].Forward ? p[j] : p[n - 1 - j]);
            var next = net.Segments[steps[(k + 1) % steps.Count].Segment];
            nodeAt.Add((pts.Count, steps[k].Forward ? seg.To : seg.From, seg.HalfWidth, next.HalfWidth));
        }
        // nodeAt[k].Index is the index of the node that ends step k; the last wraps to 0 (the start).
        var raw = pts.ToArray();
        var rawPath = new TrackPath(raw, Array.Empty<int>(), new List<TrackCorner>(), new List<(float, float)>(), new List<int>());
        var dist = rawPath.Distances;
        float L = rawPath.Length;

        // Round the corners.
        var corners = new List<(float S, float T, float Turn)>();
        var junctions = new List<(float S, float Radius)>();
        for (int k = 0; k < nodeAt.Count; k++)
        {
            int idx = nodeAt[k].Index % raw.Length;
            float s = dist[idx];
            var node = net.Nodes[nodeAt[k].Node];
            float reach = 0f;
            foreach (int si in node.Segments) reach = MathF.Max(reach, net.Segments[si].HalfWidth);
            if (node.IsJunction) junctions.Add((s, reach + 4f));
            var din = Geo.Flat(raw[idx] - raw[(idx - 1 + raw.Length) % raw.Length]);
            var dout = Geo.Flat(raw[(idx + 1) % raw.Length] - raw[idx]);
            float turn = MathF.Abs(Geo.SignedTurn(din, dout));
            if (turn < MinTurn) continue;
            if (k == nodeAt.Count - 1) throw new InvalidOperationException($"{trackName}: the route must pass its first via straight on");
            float prevS = k > 0 ? dist[nodeAt[k - 1].Index % raw.Length] : 0f;
            // The last node wraps to index 0, whose distance reads 0, so the loop length stands in
            // for it.
            float nextS = k + 1 < nodeAt.Count - 1 ? dist[nodeAt[k + 1].Index % raw.Length] : L;
            float hw = MathF.Min(nodeAt[k].HalfWidthIn, nodeAt[k].HalfWidthOut);
            float sin = MathF.Sin(MathF.Min(turn, 90f) * MathF.PI / 180f);
            // The curve's midpoint lies 0.25 * t * sin(turn) off either straight leg, so this t
            // brings it to EdgeMargin from the road's edge. With a half width of 6 and a 90 degree
            // turn, t = 4.4 / 0.25 = 17.6 m.
            float t = MathF.Min((hw - EdgeMargin) / (0.25f * sin), 45f);
            // Neighbouring curves take at most 84% of the road between their nodes, so they cannot
            // overlap: nodes 50 m apart allow 21 m each.
            t = MathF.Min(t, MathF.Min(s - prevS, nextS - s) * 0.42f);
            corners.Add((s, t, turn));
        }

        var outPts = new List<Vector3>();
        var outCorners = new List<TrackCorner>();
        int ci = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            float s = dist[i];
            // The corner's own node is a raw point, so this fires there at the latest. Corners are
            // in driving order, which lets one index follow them.
            if (ci < corners.Count && s > corners[ci].S - corners[ci].T)
            {
                var (cs, t, turn) = corners[ci];
                var p0 = rawPath.PointAt(cs - t);
                var p3 = rawPath.PointAt(cs + t);
                var d0 = Vector3.Normalize(Geo.Flat(rawPath.TangentAt(cs - t)));
                var d3 = Vector3.Normalize(Geo.Flat(rawPath.TangentAt(cs + t)));
                var c1 = p0 + d0 * (2f * t / 3f);
                var c2 = p3 - d3 * (2f * t / 3f);
                int n = Math.Max(6, (int)MathF.Ceiling(2f * t / 2.5f));
                // Must be measured before the curve's points are added; cs - t would be a raw
                // distance, too long once earlier corners are cut.
                float start = Dist(outPts, p0);
                for (int j = 0; j <= n; j++)
                {
                    float u = j / (float)n;
                    var q = Geo.Bezier(p0, c1, c2, p3, u);
                    // Height runs evenly from one end to the other, whatever the control points
                    // hold.
                    q.Y = p0.Y + (p3.Y - p0.Y) * u;
                    outPts.Add(q);
                }
                float end = Dist(outPts, outPts[^1]);
                var apex = Geo.Bezier(p0, c1, c2, p3, 0.5f);
                apex.Y = (p0.Y + p3.Y) * 0.5f;
                outCorners.Add(new TrackCorner(start, end, (start + end) * 0.5f, turn, apex));
                while (i + 1 < raw.Length && dist[i + 1] <= cs + t) i++;
                ci++;
                continue;
            }
            outPts.Add(raw[i]);
        }

        // Junction positions moved with the rounding: find them again on the new line by nearest point.
        var path0 = new TrackPath(outPts.ToArray(), nodesInOrder.ToArray(), outCorners, new List<(float, float)>(), StepSegments(steps));
        var outJunctions = new List<(float S, float Radius)>();
        foreach (var (s, r) in junctions)
        {
            outJunctions.Add((Project(path0, rawPath.PointAt(s)), r));
        }
        // Same points as path0, so the corner and junction distances found on it still hold.
        return new TrackPath(path0.Points, path0.RouteNodes, outCorners, outJunctions, path0.Segments);
    }

    static List<int> StepSegments(List<(int Segment, bool Forward)> steps)
    {
        var list = new List<int>(steps.Count);
        foreach (var s in steps) list.Add(s.Segment);
        return list;
    }

    /// <summary>
    /// Length of the open line so far, plus the gap to last unless the line already ends there.
    /// </summary>
    static float Dist(List<Vector3> pts, Vector3 last)
    {
        float d = 0f;
        for (int i = 1; i < pts.Count; i++) d += Vector3.Distance(pts[i - 1], pts[i]);
        if (pts.Count > 0 && pts[^1] != last) d += Vector3.Distance(pts[^1], last);
        return d;
    }

    /// <summary>Distance along the path of the point nearest p.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Project(TrackPath path, Vector3 p)
    {
        float best = float.MaxValue, bestS = 0f;
        var pts = path.Points;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            // The height gap counts too, so a road 6 m overhead scores 6 rather than 0 and the
            // right level wins.
            float d = Geo.DistanceToSegmentXZ(p, a, b, out float t) + MathF.Abs(Vector3.Lerp(a, b, t).Y - p.Y);
            if (d < best) { best = d; bestS = path.Distances[i] + (path.Distances[i + 1] - path.Distances[i]) * t; }
        }
        return bestS;
    }
}
