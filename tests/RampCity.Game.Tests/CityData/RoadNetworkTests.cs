/*
 * Holds the city's real road network to the rules that routing, driving and navigation code depend
 * on. Each test reads CityLayout.Default.Roads and checks one aspect: the node graph, named
 * structures, nearest-point queries, sampled frames, the navigation mesh, on-road tests or
 * shortest paths. Segments and nodes refer to each other by index, so the tests follow those
 * indices to prove that separate lists agree. Coordinates and road names are written out as
 * literals, so moving or renaming a road in the layout means updating them here.
 */
using System.Numerics;
using RampCity.Game.CityData;

namespace RampCity.Game.Tests.CityData;

public class RoadNetworkTests
{
    static RoadNetwork Roads => CityLayout.Default.Roads;

    [Fact]
    public void The_network_is_one_piece_and_every_segment_ends_exactly_on_its_nodes()
    {
        Assert.Equal(1, Roads.CountComponents());
        Assert.InRange(Roads.TotalLength, 30000f, 60000f);
        foreach (var s in Roads.Segments)
        {
            Assert.NotEqual(s.From, s.To);
            // Compared with no tolerance: a segment's end must hold the very floats of its node,
            // so an end point recomputed with a rounding error fails.
            Assert.Equal(Roads.Nodes[s.From].Position, s.Points[0]);
            Assert.Equal(Roads.Nodes[s.To].Position, s.Points[^1]);
            Assert.True(s.Length > 1f);
        }
        foreach (var n in Roads.Nodes) Assert.True(n.Degree >= 1);
    }

    [Fact]
    public void The_city_has_its_bridges_embankment_tunnel_roundabouts_and_curves()
    {
        var segs = Roads.Segments;
        Assert.Contains(segs, s => s.Name == "Bay Bridge" && s.Structure == RoadStructure.Bridge && s.Points.All(p => p.Y > 9f));
        Assert.Contains(segs, s => s.Name == "Waterfront Boulevard" && s.Structure == RoadStructure.Bridge);
        Assert.Contains(segs, s => s.Class == RoadClass.Highway && s.Structure == RoadStructure.Embankment && s.Points.Any(p => p.Y > 5f));
        Assert.Contains(segs, s => s.Class == RoadClass.Highway && s.Structure == RoadStructure.Tunnel);
        Assert.Equal(8, segs.Count(s => s.IsRoundabout));
        Assert.Contains(segs, s => s.Shape == RoadShape.Arc && s.Class == RoadClass.Highway);
        Assert.Contains(segs, s => s.Shape == RoadShape.Spline);
        // Max throws on an empty sequence, so a layout with no straight highway fails here too.
        Assert.True(segs.Where(s => s.Class == RoadClass.Highway && s.Shape == RoadShape.Line).Max(s => s.Length) > 500f);
    }

    [Fact]
    public void Roads_that_cross_at_different_heights_do_not_join()
    {
        // Dock Road runs under the Bay Bridge's eastern ramp.
        var dock = Roads.Segments.Where(s => s.Name == "Dock Road").ToList();
        var bridge = Roads.Segments.Where(s => s.Name == "Bay Bridge").ToList();
        // Roads join only by sharing a node index, so all four pairings of ends are tried; one
        // match would let a route turn off the bridge onto the road below.
        Assert.DoesNotContain(dock, d => bridge.Any(b => b.From == d.From || b.From == d.To || b.To == d.From || b.To == d.To));
        // Both queries use the same X and Z and differ only in height, 0.5 against 9.5, so height
        // alone has to pick the road.
        Assert.True(Roads.TryFindNearest(new Vector3(450, 0.5f, -895), out var low, 30f, 3f));
        Assert.Equal("Dock Road", Roads.Segments[low.Segment].Name);
        Assert.True(Roads.TryFindNearest(new Vector3(450, 9.5f, -895), out var high, 30f, 3f));
        Assert.Equal("Bay Bridge", Roads.Segments[high.Segment].Name);
    }

    [Theory]
    [InlineData(0f, 5f, "Central Avenue", 0f)]
    [InlineData(-152f, 60f, "Oak Street", -2f)]
    [InlineData(300f, -380f, "Bay Street", 0f)]
    [InlineData(-900f, -300f, "Bay Highway West", 0f)]
    [InlineData(-700f, -1170f, "Runway", 0f)]
    public void The_nearest_road_point_is_on_the_right_road_with_its_side_offset(float x, float z, string road, float lateral)
    {
        Assert.True(Roads.TryFindNearest(new Vector3(x, 0f, z), out var hit));
        Assert.Equal(road, Roads.Segments[hit.Segment].Name);
        var sample = Roads.Sample(hit.Segment, hit.S);
        // Only magnitudes are compared, so the result does not hang on which side of the road
        // counts as negative.
        Assert.Equal(MathF.Abs(lateral), MathF.Abs(hit.Lateral), 2);
        // Proves that S is the foot of the perpendicular. For Oak Street the offset is 2 m; if S
        // were 1 m too far along, the distance would be about 2.24 m and fail.
        Assert.True(Geo.DistanceXZ(sample.Position, new Vector3(x, 0, z)) <= MathF.Abs(lateral) + 1e-3f);
    }

    [Fact]
    public void Samples_carry_a_unit_frame_and_curves_bank_into_the_turn()
    {
        foreach (var seg in Roads.Segments)
        {
            // Steps by sevenths, so a 70 m segment is sampled at 0, 10, 20 and so on. The length
            // must be positive, or the step would be zero and the loop would not end.
            for (float s = 0f; s <= seg.Length; s += seg.Length / 7f)
            {
                var sm = seg.Sample(s);
                Assert.Equal(1f, sm.Forward.Length(), 3);
                Assert.Equal(1f, sm.Right.Length(), 3);
                Assert.Equal(0f, Vector3.Dot(sm.Forward, sm.Right), 3);
                Assert.True(sm.Up.Y > 0.9f);
                Assert.Equal(seg.HalfWidth, sm.HalfWidth);
            }
            if (seg.Shape != RoadShape.Arc || seg.Length < 60f) continue;
            var mid = seg.Sample(seg.Length * 0.5f);
            // Measured over the middle 40% of the arc: even a 270-degree arc turns only 108
            // degrees here, well short of the 180 where left and right become ambiguous.
            float turn = Geo.SignedTurn(seg.Sample(seg.Length * 0.3f).Forward, seg.Sample(seg.Length * 0.7f).Forward);
            if (MathF.Abs(mid.BankingDegrees) < 0.5f) continue;
            // A right-hand bend lowers its right edge (positive banking), a left-hand bend its left edge.
            Assert.Equal(MathF.Sign(turn), MathF.Sign(mid.BankingDegrees));
            // Right.Y is negative when the right edge is the lower one, hence the minus sign.
            Assert.Equal(MathF.Sign(turn), -MathF.Sign(mid.Right.Y));
        }
    }

    [Fact]
    public void Nav_polygons_are_convex_joined_edge_to_edge_and_cover_every_road_and_junction()
    {
        var nav = Roads.Nav;
        int n = nav.Polygons.Count;
        for (int p = 0; p < n; p++)
        {
            var poly = nav.Polygons[p];
            Assert.True(Geo.IsConvexCcw(poly, 1e-2f), $"polygon {p} is not convex and counter-clockwise");
            Assert.Equal(poly.Length, nav.Neighbours[p].Length);
            for (int e = 0; e < poly.Length; e++)
            {
                // Entry e is the polygon across the edge from corner e to corner e + 1; a negative
                // entry is an open edge.
                int q = nav.Neighbours[p][e];
                if (q < 0) continue;
                var a = poly[e]; var b = poly[(e + 1) % poly.Length];
                var other = nav.Polygons[q];
                int back = Array.IndexOf(nav.Neighbours[q], p);
                Assert.True(back >= 0, $"polygon {q} does not link back to {p}");
                // Both polygons wind counter-clockwise, so they run along their common edge in
                // opposite directions: the neighbour's edge starts at b and ends at a.
                Assert.True(Vector3.Distance(other[back], b) < 1e-3f && Vector3.Distance(other[(back + 1) % other.Length], a) < 1e-3f,
                    $"polygons {p} and {q} do not share the same edge");
            }
        }
        // Every road and every junction is covered, and each junction polygon joins all its roads.
        Assert.All(Roads.Segments, s => Assert.Contains(s.Id, nav.PolygonSegment));
        for (int p = 0; p < n; p++)
        {
            int node = nav.PolygonNode[p];
            if (node < 0) continue;
            // A crossing of four roads must have four linked edges; its remaining edges stay
            // negative.
            Assert.Equal(Roads.Nodes[node].Degree, nav.Neighbours[p].Count(q => q >= 0));
        }
        // Dead ends have degree 1 and add nothing to the expected number of junction polygons.
        Assert.Equal(Roads.Nodes.Count(x => x.Degree >= 2), nav.PolygonNode.Count(x => x >= 0));
        // One walkable piece, about as big as the roads themselves.
        var seen = new bool[n];
        var stack = new Stack<int>();
        stack.Push(0); seen[0] = true;
        int reached = 0;
        while (stack.Count > 0)
        {
            int p = stack.Pop(); reached++;
            // Marking a polygon when it is pushed, not when it is popped, keeps it from being
            // stacked twice and inflating the count.
            foreach (int q in nav.Neighbours[p]) if (q >= 0 && !seen[q]) { seen[q] = true; stack.Push(q); }
        }
        Assert.Equal(n, reached);
        // Segments run right up to their nodes, so this sum counts the overlap at a crossing more
        // than once; the range allows more room below than above.
        float roadArea = Roads.Segments.Sum(s => s.Length * s.Width);
        Assert.InRange(nav.TotalArea, roadArea * 0.85f, roadArea * 1.05f);
    }

    [Fact]
    public void Points_on_a_road_or_junction_are_on_the_road_and_points_beside_it_are_not()
    {
        Assert.True(Roads.IsOnRoad(new Vector3(0, 0, 0)));
        // Steps diagonally away from (-150, 150): 5 m on both axes is still on the road, 9 m is
        // past its edge.
        Assert.True(Roads.IsOnRoad(new Vector3(-150 + 5, 0, 150 + 5)));
        Assert.False(Roads.IsOnRoad(new Vector3(-150 + 9, 0, 150 + 9)));
        Assert.True(Roads.IsOnRoad(new Vector3(100, 10, -900)));
        Assert.False(Roads.IsOnRoad(new Vector3(100, 0, -900)));
        Assert.False(Roads.IsOnRoad(new Vector3(75, 0, 75)));
    }

    [Fact]
    public void Shortest_paths_follow_the_roads_and_avoid_the_nodes_they_are_told_to()
    {
        int a = Roads.FindNode(-150, -150), b = Roads.FindNode(150, -150);
        var path = Roads.ShortestPath(a, b);
        Assert.Equal(300f, path.Sum(p => Roads.Segments[p.Segment].Length), 1);
        int middle = Roads.FindNode(0, -150);
        var detour = Roads.ShortestPath(a, b, new HashSet<int> { middle });
        // The direct way is 300 m through the barred node, so a legal detour has to leave that
        // line and come back.
        Assert.True(detour.Sum(p => Roads.Segments[p.Segment].Length) > 400f);
        int at = a;
        foreach (var (seg, fwd) in detour)
        {
            var s = Roads.Segments[seg];
            // Walks the path from a: a step marked forward must start at the segment's From node,
            // a reversed one at its To node, so a gap or a wrong flag shows up at once.
            Assert.Equal(at, fwd ? s.From : s.To);
            at = fwd ? s.To : s.From;
            Assert.NotEqual(middle, at);
        }
        Assert.Equal(b, at);
    }
}
