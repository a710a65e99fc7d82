/*
 * Build is the way in: it makes one instance and runs the steps in a fixed order. FindJoins marks
 * the nodes where two strips meet directly, FindTrims uses those marks to set where each strip
 * starts and stops, Segment sweeps cross-sections along the trimmed length, and Junction covers
 * polygons at nodes that are not joined. Strips and junctions read the same trims, which lets
 * their edges meet. Meshes and collision go into the ChunkSet, while lamp, traffic light and
 * island positions gather in public lists that are complete only once Build returns.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The road surfaces of the network as meshes and collision triangles: lane-marked strips per segment,
/// junctions from the walkable polygons, zebra crossings at city junctions, kerbs and sidewalks with their
/// corners, embankment slopes, bridge decks with parapets and piers, the tunnel and its portals, and the
/// roundabout islands. Everything drivable goes into the collision mesh too.
/// </summary>
internal sealed class RoadGeometry
{
    public const float KerbHeight = 0.15f;
    /// <summary>
    /// Longest piece of strip handed to one batch; Segment divides longer stretches evenly.
    /// </summary>
    const float MaxPiece = 32f;
    /// <summary>
    /// A crossing begins 1 m in from the trimmed end of the strip and is 3.5 m deep, so it covers 1
    /// to 4.5 m from the junction's edge.
    /// </summary>
    const float CrossingStart = 1f, CrossingLength = 3.5f;
    const float DeckDepth = 1.5f;
    const float ParapetHeight = 0.95f, ParapetWidth = 0.35f;
    const float PierSpacing = 45f;
    const float TunnelHeight = 7f, TunnelWalkway = 1.2f;
    /// <summary>
    /// Horizontal run of a bank for each metre of drop. KindOf uses it as well, to judge how far a
    /// bank would reach, so both uses must keep the same value.
    /// </summary>
    const float SlopeRun = 1.6f;
    const float RunwayThreshold = 40f;

    static readonly Color Kerb = new(0.8f, 0.79f, 0.76f);
    static readonly Color SlopeGrass = new(0.9f, 0.95f, 0.85f);
    static readonly Color PierConcrete = new(0.88f, 0.87f, 0.84f);
    static readonly Color TunnelTile = new(0.86f, 0.84f, 0.78f);
    static readonly Color LampLight = new(1f, 0.86f, 0.58f);

    readonly RoadNetwork net;
    readonly CityTerrain terrain;
    readonly ChunkSet set;
    /// <summary>
    /// Arc lengths between which a segment's strip is built, indexed by segment Id. This relies on
    /// an Id being the segment's position in net.Segments.
    /// </summary>
    readonly float[] trimStart, trimEnd;
    // A node joining two segments of one class: both strips run to it and share one mitred cross-section.
    readonly Vector3?[] joinedRight;
    /// <summary>
    /// Indexed by node Id. Where this is true, joinedRight holds a value; Section depends on that
    /// pairing when it reads the direction without a null check.
    /// </summary>
    readonly bool[] joined;

    /// <summary>Where the tunnel's lamps hang (lights are added by the world builder).</summary>
    public readonly List<Vector3> TunnelLamps = new();
    /// <summary>Corners of city junctions where a traffic light stands: position and the yaw it faces.</summary>
    public readonly List<(Vector3 Position, float Yaw)> TrafficLights = new();
    /// <summary>The roundabout islands: centre and radius.</summary>
    public readonly List<(Vector3 Centre, float Radius)> Islands = new();

    RoadGeometry(RoadNetwork net, CityTerrain terrain, ChunkSet set)
    {
        this.net = net;
        this.terrain = terrain;
        this.set = set;
        int n = net.Segments.Count;
        trimStart = new float[n];
        trimEnd = new float[n];
        joined = new bool[net.Nodes.Count];
        joinedRight = new Vector3?[net.Nodes.Count];
    }

    /// <summary>
    /// The order matters: FindTrims reads the joins, and both Segment and Junction read the trims.
    /// A joined node gets no junction surface, because its two strips already run right up to it.
    /// Polygons with a negative node belong to no junction and are passed over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RoadGeometry Build(RoadNetwork net, CityTerrain terrain, ChunkSet set)
    {
        var g = new RoadGeometry(net, terrain, set);
        g.FindJoins();
        g.FindTrims();
        foreach (var seg in net.Segments) g.Segment(seg);
        for (int p = 0; p < net.Nav.Polygons.Count; p++)
        {
            int node = net.Nav.PolygonNode[p];
            if (node >= 0 && !g.joined[node]) g.Junction(p, node);
        }
        g.RoundaboutIslands();
        return g;
    }

    // ------------------------------------------------------------------ set-up

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindJoins()
    {
        // Only a node with exactly two different segments of the same class is joined. Anything
        // else, such as a street turning into an avenue, keeps its junction polygon.
        foreach (var node in net.Nodes)
        {
            if (node.Degree != 2) continue;
            var a = net.Segments[node.Segments[0]];
            var b = net.Segments[node.Segments[1]];
            if (a.Id == b.Id || a.Class != b.Class) continue;
            var ra = FrameAt(a, a.From == node.Id ? 0f : a.Length).Right;
            var rb = FrameAt(b, b.From == node.Id ? 0f : b.Length).Right;
            // The two segments may run in opposite directions through the node, which makes their
            // right vectors point to opposite sides. Turning one round first lets the sum bisect
            // the bend instead of cancelling out.
            if (Vector3.Dot(ra, rb) < 0f) rb = -rb;
            var r = ra + rb;
            if (r.LengthSquared() < 1e-6f) continue;
            joined[node.Id] = true;
            joinedRight[node.Id] = Vector3.Normalize(r);
        }
    }

    /// <summary>The strips stop where the walkable polygons say, so they meet the junction polygons edge to edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindTrims()
    {
        var nav = net.Nav;
        var min = new float[net.Segments.Count];
        var max = new float[net.Segments.Count];
        // The extreme start values double as a mark for "no polygon seen", which the last loop
        // tests for.
        Array.Fill(min, float.MaxValue);
        Array.Fill(max, float.MinValue);
        for (int p = 0; p < nav.Polygons.Count; p++)
        {
            int si = nav.PolygonSegment[p];
            if (si < 0) continue;
            var q = nav.Polygons[p];
            var seg = net.Segments[si];
            // Corners 0 and 3 span one end of a polygon and corners 1 and 2 the other, so each
            // midpoint lies near the centre line. Taking the minimum and maximum of both makes the
            // polygon's direction irrelevant.
            float s0 = ArcLengthAt(seg, (q[0] + q[3]) * 0.5f), s1 = ArcLengthAt(seg, (q[1] + q[2]) * 0.5f);
            min[si] = MathF.Min(min[si], MathF.Min(s0, s1));
            max[si] = MathF.Max(max[si], MathF.Max(s0, s1));
        }
        foreach (var seg in net.Segments)
        {
            int i = seg.Id;
            // A joined end runs all the way to its node, and so does a segment without polygons.
            // Otherwise the strip covers the full extent of its polygons: with pieces at 8 to 50
            // and 50 to 91 on a 100 m segment, the trims are 8 and 91.
            trimStart[i] = joined[seg.From] || min[i] == float.MaxValue ? 0f : min[i];
            trimEnd[i] = joined[seg.To] || max[i] == float.MinValue ? seg.Length : max[i];
        }
    }

    /// <summary>
    /// Projects p onto each leg of the polyline and keeps the closest hit, the earlier leg winning
    /// a tie. The result is interpolated between the stored distances: 0.4 along a leg that runs
    /// from 20 to 30 gives 24. A leg of no length is treated as its first point, which avoids
    /// dividing by zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float ArcLengthAt(RoadSegment seg, Vector3 p)
    {
        float best = float.MaxValue, bestS = 0f;
        var pts = seg.Points;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var ab = pts[i + 1] - pts[i];
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(p - pts[i], ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(pts[i] + ab * t, p);
            if (d < best) { best = d; bestS = seg.Distances[i] + (seg.Distances[i + 1] - seg.Distances[i]) * t; }
        }
        return bestS;
    }

    /// <summary>A cross-section: centre, banked right, flat right, half width.</summary>
    readonly record struct Frame(Vector3 Centre, Vector3 Right, Vector3 FlatRight, Vector3 Forward, float HalfWidth)
    {
        /// <summary>
        /// The edges follow the banked right, so they rise and fall with the road's tilt.
        /// Sidewalks, slopes and walls go outward along FlatRight instead and stay level across.
        /// </summary>
        public Vector3 Left => Centre - Right * HalfWidth;
        public Vector3 RightEdge => Centre + Right * HalfWidth;
    }

    /// <summary>
    /// The plain cross-section, without any mitre. Code that works at trimmed ends or along the
    /// middle of a segment uses this one directly.
    /// </summary>
    Frame FrameAt(RoadSegment seg, float s)
    {
        var smp = seg.Sample(s);
        return new Frame(smp.Position, smp.Right, Geo.RightOf(smp.Forward), smp.Forward, smp.HalfWidth);
    }

    /// <summary>The cross-section at s, mitred where the segment meets its twin at a joined node.</summary>
    Frame Section(RoadSegment seg, float s)
    {
        var f = FrameAt(seg, s);
        // Only the two ends of a segment can be mitred. FindTrims sets a joined end to exactly 0
        // or the full length, so the small tolerance is enough to catch it.
        int node = s <= 1e-3f ? seg.From : s >= seg.Length - 1e-3f ? seg.To : -1;
        if (node < 0 || !joined[node]) return f;
        var r = joinedRight[node]!.Value;
        // The shared direction may be opposite to this segment's own right; without the turn, left
        // and right edges would swap and the strip would cross over itself.
        if (Vector3.Dot(r, f.Right) < 0f) r = -r;
        // A cut at an angle has to be wider to keep the road's width. In a 60 degree bend each
        // side is 30 degrees off, the dot product is 0.866 and the half width grows by about
        // 1.155. The floor of 0.7 limits the growth to about 1.43.
        float mitre = 1f / MathF.Max(0.7f, Vector3.Dot(r, f.Right));
        var flat = Vector3.Normalize(new Vector3(r.X, 0f, r.Z));
        // The centre comes from the node rather than the sample, so both strips start from the
        // same point.
        return new Frame(net.Nodes[node].Position, r, flat, f.Forward, f.HalfWidth * mitre);
    }

    static RoadPaint LanePaint(RoadClass c) => c switch
    {
        RoadClass.Street or RoadClass.Service => RoadPaint.Street,
        RoadClass.Roundabout => RoadPaint.Roundabout,
        RoadClass.Runway => RoadPaint.Runway,
        RoadClass.Taxiway => RoadPaint.Taxiway,
        _ => RoadPaint.Avenue,
    };

    /// <summary>
    /// Decides two things: which strips get zebra crossings, and whether a junction counts as a
    /// city one with traffic lights, for which all its roads must pass.
    /// </summary>
    static bool HasCrossings(RoadClass c) => c is RoadClass.Street or RoadClass.Avenue or RoadClass.Ring;

    // ------------------------------------------------------------------ segments

    enum Kind { Ground, Embankment, Bridge, Tunnel }

    /// <summary>
    /// Cuts the trimmed strip into short pieces, finds a cross-section at each cut and a kind for
    /// each piece, then builds the surface and both sides piece by piece. A strip shorter than 0.05
    /// is left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Segment(RoadSegment seg)
    {
        float a = trimStart[seg.Id], b = trimEnd[seg.Id];
        if (b - a < 0.05f) return;
        var cuts = new List<float> { a };
        // Cutting at the polyline's own points keeps the strip on the curve. Points very near the
        // ends are dropped, since a and b are cut there anyway.
        foreach (var d in seg.Distances) if (d > a + 0.05f && d < b - 0.05f) cuts.Add(d);
        cuts.Add(b);
        bool crossings = HasCrossings(seg.Class);
        bool startJunction = net.Nodes[seg.From].IsJunction, endJunction = net.Nodes[seg.To].IsJunction;
        // Cuts at the edges of the painted zones, so that no piece is partly crossing and partly
        // lane. On a short segment they can fall beyond the strip, which the clamp further down
        // takes care of.
        if (crossings && startJunction) { cuts.Add(a + CrossingStart); cuts.Add(a + CrossingStart + CrossingLength); }
        if (crossings && endJunction) { cuts.Add(b - CrossingStart); cuts.Add(b - CrossingStart - CrossingLength); }
        if (seg.Class == RoadClass.Runway) { cuts.Add(a + RunwayThreshold); cuts.Add(b - RunwayThreshold); }
        cuts.Sort();
        // split long stretches so every piece sits in one batching square
        var fine = new List<float>();
        foreach (float raw in cuts)
        {
            float c = Math.Clamp(raw, a, b);
            if (fine.Count > 0)
            {
                float prev = fine[^1], span = c - prev;
                if (span < 0.05f) continue;
                // Divides evenly rather than leaving a short rest: a span of 70 m gives 3 parts of
                // about 23.3 m. The loop adds only the inner cuts, and the end of the span follows
                // after it.
                int parts = (int)MathF.Ceiling(span / MaxPiece);
                for (int k = 1; k < parts; k++) fine.Add(prev + span * k / parts);
            }
            fine.Add(c);
        }
        if (fine.Count < 2) return;

        var frames = new Frame[fine.Count];
        for (int i = 0; i < fine.Count; i++) frames[i] = Section(seg, fine[i]);
        // There is one kind fewer than there are cuts: kinds[i] describes the piece from fine[i]
        // to fine[i + 1].
        var kinds = new Kind[fine.Count - 1];
        for (int i = 0; i + 1 < fine.Count; i++) kinds[i] = KindOf(seg, frames[i], frames[i + 1]);

        var lanes = LanePaint(seg.Class);
        float sw = seg.Info.Sidewalk;
        for (int i = 0; i + 1 < fine.Count; i++)
        {
            float s0 = fine[i], s1 = fine[i + 1];
            var f0 = frames[i];
            var f1 = frames[i + 1];
            var mid = (f0.Centre + f1.Centre) * 0.5f;
            float midS = (s0 + s1) * 0.5f;
            var paint = lanes;
            // Measured from the segment's start rather than the piece's, so the lane marks run on
            // without a jump from one piece to the next.
            float v0 = s0 / RoadPaints.RepeatMetres(lanes), v1 = s1 / RoadPaints.RepeatMetres(lanes);
            if (crossings && ((startJunction && midS > a + CrossingStart && midS < a + CrossingStart + CrossingLength) ||
                              (endJunction && midS < b - CrossingStart && midS > b - CrossingStart - CrossingLength)))
            {
                paint = RoadPaint.Crossing;
                float from = midS < seg.Length * 0.5f ? a + CrossingStart : b - CrossingStart - CrossingLength;
                // The paint is stretched once over the crossing's depth, however it is cut. With a
                // = 6 the crossing spans 7 to 10.5, and a cut at 9 gives one piece v from 0 to
                // 0.57 and the next 0.57 to 1.
                v0 = (s0 - from) / CrossingLength; v1 = (s1 - from) / CrossingLength;
            }
            else if (seg.Class == RoadClass.Runway && (midS < a + RunwayThreshold || midS > b - RunwayThreshold))
            {
                paint = RoadPaint.RunwayEnd;
                float from = midS < seg.Length * 0.5f ? a : b - RunwayThreshold;
                v0 = (s0 - from) / RunwayThreshold; v1 = (s1 - from) / RunwayThreshold;
                // Turns the paint round at the far end, so that v is 0 at the outer edge of both
                // thresholds and each reads from its own end inward.
                if (midS > seg.Length * 0.5f) { v0 = 1f - v0; v1 = 1f - v1; }
            }
            var (u0, u1) = RoadPaints.Column(paint);
            var d = set.Draw(mid, CitySurface.Roads);
            d.Floor(f0.Left, f0.RightEdge, f1.Left, f1.RightEdge, u0, u1, v0, v1);
            set.Collide(mid).Floor(f0.Left, f0.RightEdge, f1.Left, f1.RightEdge, 0f, 1f, 0f, 0f);

            var kind = kinds[i];
            // Tells Slope where a bank stops. The first and last pieces have no neighbour here, so
            // a bank is closed at the ends of its segment too.
            bool prevSame = i > 0 && kinds[i - 1] == kind, nextSame = i + 2 < fine.Count && kinds[i + 1] == kind;
            for (int side = -1; side <= 1; side += 2)
            {
                // the outer edge of what stands beside the carriageway on this side
                Vector3 e0 = side < 0 ? f0.Left : f0.RightEdge, e1 = side < 0 ? f1.Left : f1.RightEdge;
                var out0 = f0.FlatRight * side;
                var out1 = f1.FlatRight * side;
                if (kind == Kind.Tunnel) { TunnelSide(mid, e0, e1, out0, out1); continue; }
                Vector3 o0 = e0, o1 = e1;
                if (sw > 0f)
                {
                    var k0 = e0 + new Vector3(0f, KerbHeight, 0f);
                    var k1 = e1 + new Vector3(0f, KerbHeight, 0f);
                    // Goes out level from the raised kerb, even where the carriageway is banked.
                    o0 = k0 + out0 * sw; o1 = k1 + out1 * sw;
                    d = set.Draw(mid, CitySurface.Concrete, Kerb);
                    d.Wall(e0, e1, k0, k1, -out0);
                    set.Collide(mid).Wall(e0, e1, k0, k1, -out0);
                    set.Draw(mid, CitySurface.Sidewalk).FloorWorld(o0, k0, o1, k1);
                    set.Collide(mid).FloorWorld(o0, k0, o1, k1);
                }
                bool barrier = kind == Kind.Bridge || (kind == Kind.Embankment && seg.Class == RoadClass.Highway);
                // Without a sidewalk the outer edge moves out by the parapet's width, which puts
                // the parapet's inner face exactly on the carriageway's edge. With a sidewalk the
                // parapet stands on its outermost strip instead.
                if (barrier && sw <= 0f) { o0 = e0 + out0 * ParapetWidth; o1 = e1 + out1 * ParapetWidth; }
                switch (kind)
                {
                    case Kind.Ground:
                    {
                        // a skirt down into the ground, so no light shows under the edge
                        var g0 = new Vector3(o0.X, MathF.Min(o0.Y, e0.Y) - 0.5f, o0.Z);
                        var g1 = new Vector3(o1.X, MathF.Min(o1.Y, e1.Y) - 0.5f, o1.Z);
                        set.Draw(mid, CitySurface.Concrete, Kerb).Wall(g0, g1, o0, o1, out0);
                        break;
                    }
                    case Kind.Embankment:
                        if (barrier) Parapet(mid, o0, o1, out0, out1);
                        Slope(mid, o0, o1, out0, out1, !prevSame, !nextSame);
                        break;
                    case Kind.Bridge:
                        Deck(mid, o0, o1, out0, e0, e1);
                        Parapet(mid, o0, o1, out0, out1);
                        break;
                }
            }
            if (kind == Kind.Bridge) Underside(mid, f0, f1, sw > 0f ? sw : ParapetWidth);
            if (kind == Kind.Tunnel) TunnelRoof(mid, f0, f1);
        }
        // Piers needs the final cuts and kinds together, as it looks up the kind of the piece
        // under each pier.
        Piers(seg, a, b, kinds, fine);
        if (seg.Structure == RoadStructure.Tunnel) { Portal(seg, a, true); Portal(seg, b, false); }
    }

    /// <summary>
    /// What a stretch is built as. An embankment over a lower road becomes a bridge there (an underpass), and
    /// the ground-level stretches of a bridge's approach carry no slopes.
    /// </summary>
    Kind KindOf(RoadSegment seg, Frame f0, Frame f1)
    {
        switch (seg.Structure)
        {
            case RoadStructure.Tunnel: return Kind.Tunnel;
            case RoadStructure.Bridge: return Kind.Bridge;
            case RoadStructure.Embankment:
            {
                // Works on one piece at a time, so a single embankment can turn into a bridge over
                // a road and back again. Below a height of 0.6 it counts as plain ground and gets
                // a skirt instead of banks.
                var mid = (f0.Centre + f1.Centre) * 0.5f;
                if (mid.Y < 0.6f) return Kind.Ground;
                // Search radius: half the piece's length, half the road's width, the run of a bank
                // from this height down to zero, and 2 m to spare.
                float reach = Vector3.Distance(f0.Centre, f1.Centre) * 0.5f + seg.HalfWidth + mid.Y * SlopeRun + 2f;
                if (net.TryFindNearest(mid, out var below, reach, float.PositiveInfinity,
                        s => s.Id != seg.Id && s.Structure != RoadStructure.Tunnel) &&
                    below.Position.Y < mid.Y - 3f)
                {
                    var other = net.Segments[below.Segment];
                    // Bridges the piece only if the bank would come down on the lower road. At a
                    // height of 6 over a road with half width 4 and a 2 m sidewalk, the limit is 4
                    // + 2 + 9.6 + 2 = 17.6 m. Only the nearest road found is tested, and it must
                    // lie more than 3 m below.
                    if (below.DistanceXZ < other.HalfWidth + other.Info.Sidewalk + mid.Y * SlopeRun + 2f) return Kind.Bridge;
                }
                return Kind.Embankment;
            }
            default: return Kind.Ground;
        }
    }

    /// <summary>
    /// Lays one bank face from the road's outer edge to its foot, the same for drawing and
    /// collision. The two ends must not coincide, since the direction between them is normalised
    /// for the caps.
    /// </summary>
    void Slope(Vector3 mid, Vector3 o0, Vector3 o1, Vector3 out0, Vector3 out1, bool capStart, bool capEnd)
    {
        var f0 = Foot(o0, out0);
        var f1 = Foot(o1, out1);
        set.Draw(mid, CitySurface.Grass, SlopeGrass).FloorWorld(o0, f0, o1, f1);
        set.Collide(mid).FloorWorld(o0, f0, o1, f1);
        // retaining walls where the bank stops (at a bridge or an underpass)
        var along = Vector3.Normalize(o1 - o0);
        if (capStart) Cap(mid, o0, f0, -along);
        if (capEnd) Cap(mid, o1, f1, along);
    }

    /// <summary>
    /// Finds where a bank meets the terrain. The drop is measured straight below the edge, so 5 m
    /// gives a run of 8.5 m, and the ground height is then read again at the point reached. Ending
    /// 0.3 below the terrain hides the lower seam. An edge at or under the ground still gets a 0.5
    /// m strip.
    /// </summary>
    Vector3 Foot(Vector3 top, Vector3 outward)
    {
        float ground = terrain.HeightAt(top.X, top.Z);
        float drop = MathF.Max(0f, top.Y - ground);
        var f = top + outward * (drop * SlopeRun + 0.5f);
        return new Vector3(f.X, terrain.HeightAt(f.X, f.Z) - 0.3f, f.Z);
    }

    void Cap(Vector3 mid, Vector3 top, Vector3 foot, Vector3 facing)
    {
        // The corner straight under the road's edge, level with the foot, makes the wall an
        // upright triangle that fills the bank's open end. Ends lower than 0.2 are left open.
        var bottom = new Vector3(top.X, foot.Y, top.Z);
        if (top.Y - bottom.Y < 0.2f) return;
        var d = set.Draw(mid, CitySurface.Concrete, PierConcrete);
        d.AddTriangleFacing(top, bottom, foot, facing);
        set.Collide(mid).AddTriangleFacing(top, bottom, foot, facing);
    }

    /// <summary>A concrete parapet whose outer face stands on o0→o1, with a steel rail along its top.</summary>
    void Parapet(Vector3 mid, Vector3 o0, Vector3 o1, Vector3 out0, Vector3 out1)
    {
        var i0 = o0 - out0 * ParapetWidth;
        var i1 = o1 - out1 * ParapetWidth;
        var up = new Vector3(0f, ParapetHeight, 0f);
        var d = set.Draw(mid, CitySurface.Concrete, PierConcrete);
        var c = set.Collide(mid);
        d.Wall(i0, i1, i0 + up, i1 + up, -out0);
        // Only the inner face and the top collide; the outer face and the rail are drawn but have
        // no collision.
        c.Wall(i0, i1, i0 + up, i1 + up, -out0);
        d.Wall(o0, o1, o0 + up, o1 + up, out0);
        d.FloorWorld(i0 + up, o0 + up, i1 + up, o1 + up);
        c.FloorWorld(i0 + up, o0 + up, i1 + up, o1 + up);
        var rail = new Vector3(0f, 0.22f, 0f);
        var r0 = (i0 + o0) * 0.5f + up + rail * 0.5f;
        var r1 = (i1 + o1) * 0.5f + up + rail * 0.5f;
        var steel = set.Draw(mid, CitySurface.Metal, new Color(0.55f, 0.58f, 0.6f));
        // Drawn once for each facing, so the rail, which has no thickness, shows from both the
        // road and the outside. It spans 0.11 to 0.33 above the parapet's top.
        steel.Wall(r0, r1, r0 + rail, r1 + rail, -out0);
        steel.Wall(r0, r1, r0 + rail, r1 + rail, out0);
    }

    void Deck(Vector3 mid, Vector3 o0, Vector3 o1, Vector3 out0, Vector3 e0, Vector3 e1)
    {
        // the fascia: from the outer edge down to the deck's underside
        var b0 = new Vector3(o0.X, e0.Y - DeckDepth, o0.Z);
        var b1 = new Vector3(o1.X, e1.Y - DeckDepth, o1.Z);
        set.Draw(mid, CitySurface.Concrete, PierConcrete).Wall(b0, b1, o0, o1, out0);
    }

    /// <summary>
    /// Closes the deck from below at the same width as the road with its sidewalks or parapets. The
    /// corners go round the quad, left side first, in the same order as for the tunnel's roof.
    /// </summary>
    void Underside(Vector3 mid, Frame f0, Frame f1, float sw)
    {
        float w0 = f0.HalfWidth + sw, w1 = f1.HalfWidth + sw;
        var down = new Vector3(0f, -DeckDepth, 0f);
        var l0 = f0.Centre - f0.FlatRight * w0 + down; var r0 = f0.Centre + f0.FlatRight * w0 + down;
        var l1 = f1.Centre - f1.FlatRight * w1 + down; var r1 = f1.Centre + f1.FlatRight * w1 + down;
        set.Draw(mid, CitySurface.Concrete, PierConcrete).Ceiling(l0, l1, r1, r0);
    }

    /// <summary>Piers under every bridge stretch: two round columns on a footing and a cap beam under the deck.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Piers(RoadSegment seg, float a, float b, Kind[] kinds, List<float> cuts)
    {
        // The first pier stands half a spacing in, and none comes within 5 m of the end: a 100 m
        // strip gets piers at 22.5 and 67.5. A strip of 27.5 m or less gets none.
        for (float s = a + PierSpacing * 0.5f; s < b - 5f; s += PierSpacing)
        {
            int piece = 0;
            while (piece + 1 < cuts.Count - 1 && cuts[piece + 1] <= s) piece++;
            // The piece found is the last one starting at or before s. Checking its kind keeps
            // piers off the parts of an embankment that are not bridged.
            if (kinds[piece] != Kind.Bridge) continue;
            var f = FrameAt(seg, s);
            float top = f.Centre.Y - DeckDepth;
            float span = f.HalfWidth + seg.Info.Sidewalk;
            var d = set.Draw(f.Centre, CitySurface.Concrete, PierConcrete);
            // cap beam across the deck
            var capCentre = f.Centre + new Vector3(0f, -DeckDepth - 0.6f, 0f);
            float yaw = Geo.YawOf(f.Forward);
            // The beam is 1.2 tall and its top touches the deck's underside, which is why the
            // columns stop 1.2 lower.
            d.YawedBox(capCentre, new Vector3(span * 1.4f, 1.2f, 2.2f), yaw, 2f);
            foreach (float side in new[] { -0.55f, 0.55f })
            {
                var c = f.Centre + f.FlatRight * (span * side);
                float ground = terrain.HeightAt(c.X, c.Z);
                float bottom = ground - 0.5f;
                // With the road at 8 and the ground at 0, the underside is at 6.5, the bottom at
                // -0.5 and the column 5.8 tall. Where the deck is too low for a column only that
                // column is skipped; the beam and the lamps remain.
                float height = top - 1.2f - bottom;
                if (height <= 0.5f) continue;
                d.AddCylinder(new Vector3(c.X, bottom, c.Z), new Vector3(c.X, top - 1.2f, c.Z), 1.1f, 10, caps: false);
                set.AddSolid(new Vector3(c.X, bottom + height * 0.5f, c.Z), new Vector3(2.2f, height, 2.2f));
            }
            // lamps on the parapets over each pier
            foreach (float side in new[] { -1f, 1f })
            {
                // Distance from the centre line to the middle of the parapet, whether it stands on
                // a sidewalk or beside the carriageway.
                float outer = f.HalfWidth + (seg.Info.Sidewalk > 0f ? seg.Info.Sidewalk : ParapetWidth) - ParapetWidth * 0.5f;
                var foot = f.Centre + f.FlatRight * (side * outer) + new Vector3(0f, ParapetHeight, 0f);
                var topLamp = foot + new Vector3(0f, 8f, 0f);
                set.Draw(foot, CitySurface.Metal, new Color(0.34f, 0.36f, 0.38f)).AddCylinder(foot, topLamp, 0.12f, 6, caps: false, smooth: false);
                var head = topLamp - f.FlatRight * (side * 1.6f);
                set.Draw(foot, CitySurface.Metal, new Color(0.34f, 0.36f, 0.38f)).AddCylinder(topLamp, head, 0.07f, 4, caps: false, smooth: false);
                set.Draw(foot, CitySurface.Glow, LampLight).AddBox(head - new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.2f, 0.5f));
            }
        }
    }

    // ------------------------------------------------------------------ tunnel

    void TunnelSide(Vector3 mid, Vector3 e0, Vector3 e1, Vector3 out0, Vector3 out1)
    {
        // Builds one side of the bore: a 0.3 kerb, the walkway at that height, and a wall from
        // there up to the roof. All faces look inward, and the kerb, walkway and wall collide as
        // well as being drawn.
        var up = new Vector3(0f, 0.3f, 0f);
        var w0 = e0 + out0 * TunnelWalkway;
        var w1 = e1 + out1 * TunnelWalkway;
        var d = set.Draw(mid, CitySurface.Concrete, Kerb);
        var c = set.Collide(mid);
        d.Wall(e0, e1, e0 + up, e1 + up, -out0);
        c.Wall(e0, e1, e0 + up, e1 + up, -out0);
        d.FloorWorld(e0 + up, w0 + up, e1 + up, w1 + up);
        c.FloorWorld(e0 + up, w0 + up, e1 + up, w1 + up);
        var h = new Vector3(0f, TunnelHeight, 0f);
        d = set.Draw(mid, CitySurface.Concrete, TunnelTile);
        d.Wall(w0 + up, w1 + up, w0 + h, w1 + h, -out0);
        c.Wall(w0 + up, w1 + up, w0 + h, w1 + h, -out0);
        // a band of lamps along the top of the wall
        var lamp0 = w0 + new Vector3(0f, TunnelHeight - 0.9f, 0f) - out0 * 0.02f;
        var lamp1 = w1 + new Vector3(0f, TunnelHeight - 0.9f, 0f) - out1 * 0.02f;
        set.Draw(mid, CitySurface.Glow, LampLight).Wall(lamp0, lamp1, lamp0 + new Vector3(0f, 0.3f, 0f), lamp1 + new Vector3(0f, 0.3f, 0f), -out0);
    }

    void TunnelRoof(Vector3 mid, Frame f0, Frame f1)
    {
        float w0 = f0.HalfWidth + TunnelWalkway, w1 = f1.HalfWidth + TunnelWalkway;
        var h = new Vector3(0f, TunnelHeight, 0f);
        var l0 = f0.Centre - f0.FlatRight * w0 + h; var r0 = f0.Centre + f0.FlatRight * w0 + h;
        var l1 = f1.Centre - f1.FlatRight * w1 + h; var r1 = f1.Centre + f1.FlatRight * w1 + h;
        set.Draw(mid, CitySurface.Concrete, new Color(0.5f, 0.5f, 0.5f)).Ceiling(l0, l1, r1, r0);
        // Compares only with the last lamp added, so spacing depends on the order in which the
        // pieces are built. The distance includes the 6 m the lamp hangs above its piece: on a
        // level, straight tunnel, midpoints 60 m apart measure about 60.3 and do get a new lamp.
        if (TunnelLamps.Count == 0 || Vector3.Distance(TunnelLamps[^1], mid) > 60f) TunnelLamps.Add(mid + new Vector3(0f, TunnelHeight - 1f, 0f));
    }

    /// <summary>The concrete face a tunnel mouth is set in, with the hill behind it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Portal(RoadSegment seg, float s, bool atStart)
    {
        var f = FrameAt(seg, s);
        // Points out of the tunnel at either end and is then levelled, so the face stands upright
        // even if the road slopes.
        var outward = atStart ? -f.Forward : f.Forward;
        outward = Vector3.Normalize(new Vector3(outward.X, 0f, outward.Z));
        var right = Vector3.Cross(Vector3.UnitY, outward);
        var c = f.Centre + outward * 0.05f;
        float open = f.HalfWidth + TunnelWalkway;
        const float wing = 34f;
        // the face reaches the hill's surface just behind the mouth
        var behind = f.Centre - outward * 4f;
        // This is a world height, so c.Y is taken off wherever it is used as an offset from c. It
        // is at least 9.5, or 1.5 above the hill 4 m behind the mouth if that is higher.
        float top = MathF.Max(TunnelHeight + 2.5f, terrain.HeightAt(behind.X, behind.Z) + 1.5f);
        var d = set.Draw(c, CitySurface.Concrete, PierConcrete);
        var col = set.Collide(c);
        var ground = new Vector3(0f, -0.5f, 0f);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each wing runs from the edge of the opening to 34 m from the centre line, leaving
            // the mouth free; the lintel below closes the gap above it.
            var inner = c + right * (open * side);
            var outer = c + right * (wing * side);
            var topV = new Vector3(0f, top - c.Y, 0f);
            d.Wall(inner + ground, outer + ground, inner + topV, outer + topV, outward);
            col.Wall(inner + ground, outer + ground, inner + topV, outer + topV, outward);
        }
        var lintelBottom = new Vector3(0f, TunnelHeight, 0f);
        var lintelTop = new Vector3(0f, top - c.Y, 0f);
        var li = c - right * open; var ri = c + right * open;
        d.Wall(li + lintelBottom, ri + lintelBottom, li + lintelTop, ri + lintelTop, outward);
        // the name band over the mouth
        var band0 = new Vector3(0f, TunnelHeight + 0.4f, 0f);
        set.Draw(c, CitySurface.Hazard).Wall(li + band0 + outward * 0.03f, ri + band0 + outward * 0.03f,
            li + band0 + outward * 0.03f + new Vector3(0f, 0.8f, 0f), ri + band0 + outward * 0.03f + new Vector3(0f, 0.8f, 0f), outward);
    }

    // ------------------------------------------------------------------ junctions

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Junction(int polygon, int node)
    {
        // Covers the node with a fan of triangles from the polygon's first corner, which needs a
        // shape that is open to view from that corner. Fewer than three corners make no surface,
        // and then no sidewalk corners either.
        var poly = net.Nav.Polygons[polygon];
        if (poly.Length < 3) return;
        var centre = net.Nodes[node].Position;
        var d = set.Draw(centre, CitySurface.Roads);
        var c = set.Collide(centre);
        // Where a wide road ends at a corner or the side of a junction (the runway's corners, the taxiway links),
        // each road's last metres before it (under the polygon, a hair lower) fill what the polygon leaves open.
        // Only on flat junctions: on a banked one the pieces would stand proud of the polygon's slope.
        var stubs = new List<(Frame Near, Frame Far)>();
        bool flat = true;
        foreach (var p in poly) flat &= MathF.Abs(p.Y - centre.Y) < 0.02f;
        foreach (int si in net.Nodes[node].Segments)
        {
            if (!flat) break;
            var seg = net.Segments[si];
            bool atStart = seg.From == node;
            // Length of road between the node and the place where its strip stops. Under 0.05 the
            // strip already reaches the node and there is nothing to fill.
            float trim = atStart ? trimStart[si] : seg.Length - trimEnd[si];
            if (trim < 0.05f) continue;
            var near = FrameAt(seg, atStart ? 0f : seg.Length);
            var far = FrameAt(seg, atStart ? trimStart[si] : trimEnd[si]);
            if (MathF.Abs(near.Right.Y) > 0.01f || MathF.Abs(far.Right.Y) > 0.01f || MathF.Abs(near.Centre.Y - centre.Y) > 0.02f) continue;
            stubs.Add((near, far));
        }
        // The width takes in the stubs as well as the polygon, because u is spread over it: a stub
        // left out could run past its paint column into the neighbouring one.
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in poly) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        foreach (var (near, far) in stubs)
            foreach (var p in new[] { near.Left, near.RightEdge, far.Left, far.RightEdge }) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
        var (u0, u1) = RoadPaints.Column(RoadPaint.Asphalt);
        float rep = RoadPaints.RepeatMetres(RoadPaint.Asphalt);
        float width = MathF.Max(1f, maxX - minX);
        // Maps by world position, so fan triangles and stubs share one continuous texture. With X
        // from 100 to 120, a point at 105 lies a quarter of the way from u0 to u1. The minimum
        // width of 1 prevents a division by zero.
        Vector2 Uv(Vector3 p) => new(u0 + (u1 - u0) * (p.X - minX) / width, p.Z / rep);
        for (int k = 1; k + 1 < poly.Length; k++)
        {
            AsphaltTriangle(d, poly[0], poly[k], poly[k + 1], Uv);
            c.TriangleWorld(poly[0], poly[k], poly[k + 1]);
        }
        var below = new Vector3(0f, -0.02f, 0f);
        foreach (var (near, far) in stubs)
        {
            var a = near.Left + below; var b = near.RightEdge + below; var e = far.Left + below; var f = far.RightEdge + below;
            AsphaltTriangle(d, a, e, f, Uv);
            AsphaltTriangle(d, a, f, b, Uv);
            c.TriangleWorld(a, e, f);
            c.TriangleWorld(a, f, b);
        }
        SidewalkCorners(node);
    }

    static void AsphaltTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Func<Vector3, Vector2> uv)
    {
        // Makes the triangle face up whatever order its corners come in, by swapping two of them
        // when the normal points down. A triangle without area gets a straight-up normal, as
        // normalising a zero vector would give NaN.
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.Y < 0f) { (p1, p2) = (p2, p1); n = -n; }
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        b.AddTriangle(b.AddVertex(p0, n, uv(p0)), b.AddVertex(p1, n, uv(p1)), b.AddVertex(p2, n, uv(p2)));
    }

    /// <summary>
    /// A road's mouth at a junction as seen from the node: Out points away from it, OutRight is to
    /// the right when looking that way, and Angle sorts the roads around the node.
    /// </summary>
    readonly record struct End(RoadSegment Seg, Frame Frame, Vector3 Out, Vector3 OutRight, float Angle);

    /// <summary>Fills the sidewalk between each pair of neighbouring roads at a junction and kerbs its corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SidewalkCorners(int nodeId)
    {
        var node = net.Nodes[nodeId];
        var ends = new List<End>();
        foreach (int si in node.Segments)
        {
            var seg = net.Segments[si];
            bool atStart = seg.From == nodeId;
            float s = atStart ? trimStart[si] : trimEnd[si];
            var f = FrameAt(seg, s);
            var outDir = atStart ? f.Forward : -f.Forward;
            // A segment that ends here is viewed against its own direction, so both its forward
            // and its right are reversed.
            var outRight = atStart ? f.FlatRight : -f.FlatRight;
            ends.Add(new End(seg, f, Vector3.Normalize(new Vector3(outDir.X, 0f, outDir.Z)), outRight, MathF.Atan2(outDir.Z, outDir.X)));
        }
        if (ends.Count < 3) return;
        // Sorting by angle puts neighbouring roads next to each other; the loop then pairs the
        // last road with the first to close the circle.
        ends.Sort((x, y) => x.Angle.CompareTo(y.Angle));
        bool city = true;
        foreach (var e in ends) city &= HasCrossings(e.Seg.Class);
        for (int k = 0; k < ends.Count; k++)
        {
            var e1 = ends[k];
            var e2 = ends[(k + 1) % ends.Count];
            float sw1 = e1.Seg.Info.Sidewalk, sw2 = e2.Seg.Info.Sidewalk;
            // A corner is built only between two roads on the ground that both have sidewalks.
            // Skipping a pair also skips its kerb and its traffic light.
            if (sw1 <= 0f || sw2 <= 0f || e1.Seg.Structure != RoadStructure.Ground || e2.Seg.Structure != RoadStructure.Ground) continue;
            // e1's left kerb (counter-clockwise side) and e2's right kerb face each other across the corner
            var lift = new Vector3(0f, KerbHeight, 0f);
            var k1 = e1.Frame.Centre - e1.OutRight * e1.Frame.HalfWidth;
            var k2 = e2.Frame.Centre + e2.OutRight * e2.Frame.HalfWidth;
            k1 = new Vector3(k1.X, e1.Frame.Centre.Y, k1.Z);
            k2 = new Vector3(k2.X, e2.Frame.Centre.Y, k2.Z);
            var dir1 = -e1.OutRight;
            var dir2 = e2.OutRight;
            Vector3 mid = (k1 + k2) * 0.5f;
            var draw = set.Draw(mid, CitySurface.Sidewalk);
            var col = set.Collide(mid);
            // Continues the ends of both sidewalks outward until they cross. Two 2 m sidewalks at
            // a right angle, with kerb ends 2 m from the crossing point, give t1 = t2 = 2, under
            // the limit of 3.2, and one triangle fills the corner. Parallel ends, or a crossing
            // behind the kerbs or too far out, use the four-sided patch below.
            if (LineMeet(k1, dir1, k2, dir2, out float t1, out float t2) && t1 >= -0.01f && t2 >= -0.01f && t1 <= sw1 * 1.6f && t2 <= sw2 * 1.6f)
            {
                var m = k1 + dir1 * t1;
                draw.TriangleWorld(k1 + lift, m + lift, k2 + lift);
                col.TriangleWorld(k1 + lift, m + lift, k2 + lift);
            }
            else
            {
                var o1 = k1 + dir1 * sw1;
                var o2 = k2 + dir2 * sw2;
                draw.TriangleWorld(k1 + lift, o1 + lift, o2 + lift);
                draw.TriangleWorld(k1 + lift, o2 + lift, k2 + lift);
                col.TriangleWorld(k1 + lift, o1 + lift, o2 + lift);
                col.TriangleWorld(k1 + lift, o2 + lift, k2 + lift);
            }
            // the kerb along the corner, facing the junction
            var facing = Vector3.Normalize(node.Position - mid);
            facing = new Vector3(facing.X, 0f, facing.Z);
            set.Draw(mid, CitySurface.Concrete, Kerb).Wall(k1, k2, k1 + lift, k2 + lift, facing);
            col.Wall(k1, k2, k1 + lift, k2 + lift, facing);
            // a traffic light on the corner, for the traffic coming in on e1 (it keeps right)
            if (city && node.Degree >= 3)
            {
                // Stands 1.1 m in from the kerb and 1.2 m back along the road, on the sidewalk.
                // Its yaw follows Out, so it looks towards the traffic driving to the junction.
                var p = k1 + dir1 * 1.1f + e1.Out * 1.2f;
                TrafficLights.Add((new Vector3(p.X, k1.Y + KerbHeight, p.Z), Geo.YawOf(e1.Out)));
            }
        }
    }

    /// <summary>Where the lines a + t·da and b + u·db meet on the ground.</summary>
    static bool LineMeet(Vector3 a, Vector3 da, Vector3 b, Vector3 db, out float t, out float u)
    {
        // Solves the two line equations in X and Z, leaving height out. From (0, 0) along +Z and
        // from (-2, 2) along +X, den is -1 and both t and u come to 2, meeting at (0, 2). A den
        // near zero means parallel lines, reported as false with both results 0.
        float den = da.X * db.Z - da.Z * db.X;
        t = u = 0f;
        if (MathF.Abs(den) < 1e-5f) return false;
        float qx = b.X - a.X, qz = b.Z - a.Z;
        t = (qx * db.Z - qz * db.X) / den;
        u = (qx * da.Z - qz * da.X) / den;
        return true;
    }

    // ------------------------------------------------------------------ roundabouts

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RoundaboutIslands()
    {
        // Segments are gathered by name, so the pieces of one ring must share a name that no other
        // roundabout has.
        var groups = new Dictionary<string, List<RoadSegment>>();
        foreach (var seg in net.Segments)
            if (seg.IsRoundabout)
            {
                if (!groups.TryGetValue(seg.Name, out var list)) groups[seg.Name] = list = new List<RoadSegment>();
                list.Add(seg);
            }
        foreach (var list in groups.Values)
        {
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var seg in list) foreach (var p in seg.Points) { sum += p; n++; }
            // The mean of the ring's points serves as the centre, and their mean distance from it
            // as the ring's radius; both are best when the points are spread evenly round the
            // ring.
            var centre = sum / n;
            float r = 0f;
            foreach (var seg in list) foreach (var p in seg.Points) r += Geo.DistanceXZ(p, centre);
            r /= n;
            // From the centre line in to the carriageway's inner edge, less a gap of 0.1: a mean
            // radius of 20 and a half width of 4 give 15.9. The first segment's width stands for
            // the whole ring.
            float island = r - list[0].HalfWidth - 0.1f;
            Island(centre, island);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Island(Vector3 centre, float radius)
    {
        const int sides = 32;
        const float h = 0.25f;
        Islands.Add((centre, radius));
        var d = set.Draw(centre, CitySurface.Grass, new Color(0.85f, 1f, 0.8f));
        var c = set.Collide(centre);
        var top = centre + new Vector3(0f, h, 0f);
        for (int i = 0; i < sides; i++)
        {
            // Both angles are computed from the index and not added up, so neighbouring sides
            // share their corner and no rounding error builds up round the ring.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = centre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = centre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            var up = new Vector3(0f, h, 0f);
            d = set.Draw(centre, CitySurface.Grass, new Color(0.85f, 1f, 0.8f));
            // Each step adds one slice of the raised top and the kerb below it, both also in the
            // collision mesh, so a car meets a 0.25 step and can stand on the island.
            d.TriangleWorld(top, p0 + up, p1 + up);
            c.TriangleWorld(top, p0 + up, p1 + up);
            var outward = Vector3.Normalize((p0 + p1) * 0.5f - centre);
            set.Draw(centre, CitySurface.Concrete, Kerb).Wall(p0, p1, p0 + up, p1 + up, outward);
            c.Wall(p0, p1, p0 + up, p1 + up, outward);
        }
    }
}
