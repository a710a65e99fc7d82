/*
 * Checks every race and challenge of the default city against the road network it is laid on. Most
 * tests are theories fed by Tracks, which yields indices into City.Tracks, so a failure names one
 * track. They look at the start grid, checkpoints, waypoints, brake and boost zones, finish flags,
 * route shape and props, while separate facts cover the track table, the plane's flight, the
 * lap-time estimate and free-drive props. Positions along a route are distances on a closed loop,
 * so comparisons go through Ahead, LoopDistance or Project rather than plain subtraction.
 */
using System.Numerics;
using RampCity.Game.CityData;

namespace RampCity.Game.Tests.CityData;

public class TrackDataTests
{
    static CityLayout City => CityLayout.Default;

    public static IEnumerable<object[]> Tracks()
    {
        // Races come first and challenges follow, so ids 0 to 15 are races and 16 to 20 are
        // challenges; other tests rely on the same order through Take(16) and Skip(16).
        for (int i = 0; i < TrackTable.RaceCount + TrackTable.ChallengeCount; i++) yield return new object[] { i };
    }

    /// <summary>
    /// Signed distance from the pose to a point along the pose's heading, with sideways offset
    /// ignored: for a car facing +Z, a point 3 m to the side and 8 m behind gives -8.
    /// </summary>
    static float Along(Pose from, Vector3 to) => Vector3.Dot(Geo.Flat(to - from.Position), from.Forward);

    [Fact]
    public void The_table_holds_16_races_then_5_challenges_with_their_laps_and_prop_groups()
    {
        var t = City.Tracks;
        Assert.Equal(21, t.Count);
        for (int i = 0; i < 16; i++)
        {
            Assert.Equal(TrackKind.Race, t[i].Kind);
            Assert.Equal(i, t[i].Number);
            // The pattern reads as "i is 2 or i is 5", so those two races have one lap and the
            // others two.
            Assert.Equal(i is 2 or 5 ? 1 : 2, t[i].MaxLaps);
            Assert.Equal($"race{i + 1}Things", t[i].PropGroup);
        }
        // The numbers in these names do not follow the challenge numbers: challenge 0 uses map 5,
        // and challenges 1 to 4 use maps 1 to 4.
        string[] challengeGroups = { "challengeRaceMap5", "challengeRaceMap1", "challengeRaceMap2", "challengeRaceMap3", "challengeRaceMap4" };
        for (int c = 0; c < 5; c++)
        {
            Assert.Equal(TrackKind.Challenge, t[16 + c].Kind);
            Assert.Equal(c, t[16 + c].Number);
            Assert.Equal(0, t[16 + c].MaxLaps);
            Assert.Equal(challengeGroups[c], t[16 + c].PropGroup);
        }
        Assert.Equal(21, t.Select(x => x.Colour).Distinct().Count());
        Assert.Same(t[7], City.Race(7));
        Assert.Same(t[16], City.Challenge(0));
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_lap_line_is_just_behind_the_grid_the_first_checkpoint_at_it_and_the_second_ahead(int id)
    {
        var t = City.Tracks[id];
        Assert.True(t.Checkpoints.Length >= 2);
        var front = t.Grid[0];
        var back = t.Grid[^1];
        float lapBehindBack = -Along(back, t.Checkpoints[^1].Position);
        Assert.InRange(lapBehindBack, 3f, 15f);
        Assert.InRange(Along(front, t.Checkpoints[0].Position), 0f, 15f);
        Assert.True(Along(front, t.Checkpoints[1].Position) > 40f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Grid_poses_stand_on_the_road_apart_and_face_the_second_checkpoint(int id)
    {
        var t = City.Tracks[id];
        Assert.Equal(t.Kind == TrackKind.Race ? 5 : 1, t.Grid.Length);
        var target = t.Checkpoints[1].Position;
        foreach (var g in t.Grid)
        {
            Assert.True(City.Roads.IsOnRoad(g.Position), $"{t.Name}: grid pose {g.Position} is off the road");
            Assert.True(City.Roads.TryFindNearest(g.Position, out var hit, 30f, 3f));
            Assert.True(hit.EdgeMargin >= 1.2f, $"{t.Name}: grid pose {g.Position} is {hit.EdgeMargin:0.0} m from the kerb");
            Assert.True(Geo.YawDifference(g.Yaw, Geo.YawOf(target - g.Position)) < 0.5f);
            float roadYaw = Geo.YawOf(City.Roads.Sample(hit.Segment, hit.S).Forward);
            // A track may run against its segment's direction, so both headings count: with the
            // road at 90 degrees and the car at 270, the differences are 180 and 0, and the
            // smaller one passes.
            Assert.True(MathF.Min(Geo.YawDifference(g.Yaw, roadYaw), Geo.YawDifference(g.Yaw, roadYaw + 180f)) < 3f, $"{t.Name}: grid pose is not along the road");
        }
        // Starting b at a + 1 takes each pair once and never compares a pose with itself; a
        // challenge has one pose and so no pairs.
        for (int a = 0; a < t.Grid.Length; a++)
        for (int b = a + 1; b < t.Grid.Length; b++)
            Assert.True(Vector3.Distance(t.Grid[a].Position, t.Grid[b].Position) >= 5f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Checkpoints_sit_on_the_road_centre_a_metre_up_and_cover_the_whole_width(int id)
    {
        var t = City.Tracks[id];
        foreach (var cp in t.Checkpoints)
        {
            // Checkpoints hang about a metre above the road, so the road queries use the point
            // below.
            var ground = cp.Position - Vector3.UnitY;
            Assert.True(City.Roads.IsOnRoad(ground), $"{t.Name}: checkpoint {cp.Position} is off the road");
            Assert.True(City.Roads.TryFindNearest(ground, out var hit, 30f, 2f));
            Assert.True(hit.DistanceXZ < 0.5f, $"{t.Name}: checkpoint {cp.Position} is {hit.DistanceXZ:0.0} m off the centre line");
            Assert.InRange(cp.Position.Y - hit.Position.Y, 0.8f, 1.2f);
            // With a half width of 6 m the radius must be 8 m. A checkpoint half a metre off
            // centre and 1.2 m up is then about 6.6 m from the far kerb, which is still within
            // reach.
            Assert.True(cp.Radius >= hit.HalfWidth + 2f, $"{t.Name}: a car at the kerb would miss checkpoint {cp.Position}");
            Assert.True(t.ContainerRadius >= cp.Radius);
        }
        Assert.InRange(t.ContainerRadius, 15f, t.IsPlaneChallenge ? 35f : 27f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_checkpoint_can_be_reached_only_where_the_route_passes_it(int id)
    {
        var t = City.Tracks[id];
        var path = t.Path;
        foreach (var cp in t.Checkpoints)
        {
            for (float s = 0f; s < path.Length; s += 2f)
            {
                // Skips the stretch where the route is meant to pass. With a radius of 15 m that
                // is 45 m of route either side; beyond it the route must stay more than 15.5 m
                // away in a straight line, or a car could trigger the checkpoint from another part
                // of the track.
                if (path.LoopDistance(s, cp.S) <= cp.Radius + 30f) continue;
                float d = Vector3.Distance(path.PointAt(s) + Vector3.UnitY, cp.Position);
                Assert.True(d > cp.Radius + 0.5f, $"{t.Name}: checkpoint at {cp.Position} is touched {path.LoopDistance(s, cp.S):0} m away along the route");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Waypoints_make_a_closed_loop_on_the_road_from_just_ahead_of_the_grid(int id)
    {
        var t = City.Tracks[id];
        var w = t.Waypoints;
        Assert.True(w.Length >= 3);
        float firstAhead = Along(t.Grid[0], w[0]);
        Assert.InRange(firstAhead, 40f, 100f);
        float prevS = TrackPathBuilder.Project(t.Path, w[0]);
        float travelled = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            // The remainder pairs the last waypoint with the first, so the closing gap is held to
            // the same limits.
            int j = (i + 1) % w.Length;
            float gap = Vector3.Distance(w[i], w[j]);
            Assert.True(gap <= 80f, $"{t.Name}: waypoints {i}-{j} are {gap:0} m apart");
            if (gap < 50f) Assert.True(t.CornerWaypoint[i] || t.CornerWaypoint[j], $"{t.Name}: waypoints {i}-{j} are {gap:0} m apart on a straight");
            Assert.True(City.Roads.IsOnRoad(w[i]), $"{t.Name}: waypoint {i} is off the road");
            float s = TrackPathBuilder.Project(t.Path, w[j]);
            // Ahead measures forwards round the loop, so a waypoint out of order costs extra laps.
            // On a 1000 m loop, stops at 50, 400 and 700 add up to 350 + 300 + 350 = 1000, while
            // the order 50, 700, 400 gives 650 + 700 + 650 = 2000.
            travelled += t.Path.Ahead(prevS, s);
            prevS = s;
        }
        // Following the waypoints in order goes round the loop exactly once.
        Assert.InRange(travelled, t.Length - 1f, t.Length + 1f);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Brake_zones_come_before_every_sharp_bend_and_no_zone_touches_the_grid_or_another(int id)
    {
        var t = City.Tracks[id];
        var corners = t.Path.Corners;
        for (int i = 0; i < corners.Count; i++)
        {
            var c = corners[i];
            // A car arrives fast at a sharp bend after a long straight: the drivers must be told to brake.
            if (c.TurnDegrees < 60f || StraightBefore(t.Path, c.Start) < 100f) continue;
            // The zone has to end before the bend starts: one ending just past the start would be
            // almost a whole lap away by Ahead and would not count.
            Assert.Contains(t.BrakeZones, z => t.Path.Ahead(z.End, c.Start) <= 30f && z.TargetSpeedKmh <= 80f);
        }
        // Both kinds share one array so that the checks below also compare brake zones with boost
        // zones.
        var zones = t.BrakeZones.Concat(t.BoostZones).ToArray();
        foreach (var z in t.BrakeZones) Assert.InRange(z.TargetSpeedKmh, 30f, 200f);
        foreach (var z in t.BoostZones) Assert.True(z.Size.Z >= 100f);
        foreach (var z in zones)
        {
            // The box covers the route all the way from its start to its end.
            float len = t.Path.Ahead(z.Start, z.End);
            for (float d = 0f; d <= len; d += 2f)
                Assert.True(z.Contains(t.Path.PointAt(z.Start + d) + Vector3.UnitY, 0.3f), $"{t.Name}: the route leaves the zone at {t.Path.PointAt(z.Start + d)}");
        }
        foreach (var z in zones)
        {
            Assert.True(z.Size.Z >= 15f);
            Assert.True(City.Roads.Nav.FindPolygon(z.Centre, z.Size.Y * 0.5f + 1f) >= 0, $"{t.Name}: a zone is off the road");
            foreach (var g in t.Grid) Assert.False(z.Contains(g.Position + Vector3.UnitY, 2f), $"{t.Name}: a car starts inside a zone");
        }
        for (int a = 0; a < zones.Length; a++)
        for (int b = a + 1; b < zones.Length; b++)
        {
            var za = zones[a]; var zb = zones[b];
            // Zones clash only if they overlap both in plan and in height. Boxes 4 m and 6 m high
            // overlap vertically when their centres are less than 5 m apart, so a zone on a bridge
            // may lie above another on the road below.
            bool overlap = Geo.RectsOverlap(za.Centre, za.Yaw, za.Size.X * 0.5f, za.Size.Z * 0.5f, zb.Centre, zb.Yaw, zb.Size.X * 0.5f, zb.Size.Z * 0.5f)
                && MathF.Abs(za.Centre.Y - zb.Centre.Y) < (za.Size.Y + zb.Size.Y) * 0.5f;
            Assert.False(overlap, $"{t.Name}: zones at {za.Centre} and {zb.Centre} overlap (leaving one would clear the other)");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Only_the_two_sprints_have_a_finish_flag_and_it_spans_their_lap_line(int id)
    {
        var t = City.Tracks[id];
        // Numbers restart at 0 for challenges, so the kind is needed to keep challenge 2 from
        // being taken for a sprint.
        bool sprint = t.Kind == TrackKind.Race && t.Number is 2 or 5;
        Assert.Equal(sprint, t.FinishFlag.HasValue);
        if (!sprint) return;
        var flag = t.FinishFlag!.Value;
        var lap = t.Checkpoints[^1].Position;
        Assert.True(Geo.DistanceXZ(flag.Centre, lap) < 3f);
        Assert.True(City.Roads.TryFindNearest(lap, out var hit, 30f, 3f));
        Assert.True(flag.Size.X >= hit.HalfWidth * 2f);
        foreach (var g in t.Grid) Assert.False(flag.Contains(g.Position + Vector3.UnitY, 1f));
    }

    [Fact]
    public void The_race_plane_flies_past_every_checkpoint_in_order_within_its_radius()
    {
        var t = City.Challenge(0);
        Assert.True(t.IsPlaneChallenge);
        var path = t.PlanePath!;
        var stand = t.PlaneStart!.Value;
        Assert.True(City.Roads.IsOnRoad(stand.Position));
        Assert.True(Vector3.Distance(stand.Position, t.Grid[0].Position) >= 10f);
        Assert.True(Vector3.Distance(path[0], stand.Position) < 3f);
        // Index of the path piece nearest the previous checkpoint. It may stay the same but not
        // fall, so one long piece can serve two checkpoints in a row.
        int last = 0;
        for (int k = 1; k < t.Checkpoints.Length; k++)
        {
            var cp = t.Checkpoints[k];
            float best = float.MaxValue;
            int at = -1;
            for (int i = 0; i + 1 < path.Length; i++)
            {
                var a = path[i]; var ab = path[i + 1] - a;
                // Fraction along this piece at which it comes closest to the checkpoint, clamped
                // to its ends: a checkpoint level with 130 m on a 100 m piece gives 1.3, held at
                // 1. Two equal points in a row would give NaN, which the d < best test passes
                // over.
                float u = Math.Clamp(Vector3.Dot(cp.Position - a, ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector3.Distance(a + ab * u, cp.Position);
                if (d < best) { best = d; at = i; }
            }
            Assert.True(best <= cp.Radius, $"the plane misses checkpoint {k} by {best - cp.Radius:0.0} m");
            Assert.True(at >= last, $"the plane reaches checkpoint {k} out of order");
            last = at;
        }
        foreach (var p in path)
        {
            Assert.True(p.Y >= City.Terrain.HeightAt(p.X, p.Z) + 1f);
            // A point fails only if it is inside the footprint and below the roof: a building 20 m
            // wide centred on X = 100 covers 90 to 110, and flying over it is allowed.
            foreach (var b in City.Buildings)
                Assert.False(MathF.Abs(p.X - b.Centre.X) < b.Width * 0.5f && MathF.Abs(p.Z - b.Centre.Z) < b.Depth * 0.5f && p.Y < b.Height,
                    $"the plane flies through a building at {p}");
        }
        Assert.True(t.PlaneFlightSeconds > 0f);
        Assert.All(City.Tracks.Where(x => x != t), x => Assert.Null(x.PlanePath));
    }

    [Fact]
    public void Race_and_challenge_lengths_grow_with_the_number_from_one_or_two_minutes_to_three_or_four()
    {
        var races = City.Tracks.Take(16).ToArray();
        for (int i = 1; i < races.Length; i++) Assert.True(races[i].RaceDistance > races[i - 1].RaceDistance, $"race {i} is not longer than race {i - 1}");
        var challenges = City.Tracks.Skip(16).ToArray();
        // Challenges have MaxLaps 0, so they are compared by the length of their loop, whereas
        // races are compared by RaceDistance.
        for (int i = 1; i < challenges.Length; i++) Assert.True(challenges[i].Length > challenges[i - 1].Length, $"challenge {i} is not longer than challenge {i - 1}");
        foreach (var r in races.Take(4)) Assert.InRange(r.RaceSeconds, 60f, 135f);
        foreach (var r in races.Skip(12)) Assert.InRange(r.RaceSeconds, 160f, 265f);
        Assert.InRange(challenges[0].RaceSeconds, 50f, 130f);
    }

    [Fact]
    public void The_lap_estimate_follows_the_bends_and_a_standing_start_costs_time()
    {
        // A circle of radius 100 m: the grip limits the speed to sqrt(a * R) all the way round.
        var pts = new Vector3[360];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            pts[i] = new Vector3(100f * MathF.Cos(a), 0f, 100f * MathF.Sin(a));
        }
        // The corner list is left empty on purpose of the check: any slowing for the bend has to
        // come from the shape of the points, which lie one degree or about 1.75 m apart.
        var circle = new TrackPath(pts, Array.Empty<int>(), new List<TrackCorner>(), new List<(float, float)>(), new List<int>());
        // Time is distance over the grip-limited speed. If the grip were 9 m/s², the speed would
        // be sqrt(9 * 100) = 30 m/s and the 628 m lap would take about 21 s.
        float expected = circle.Length / MathF.Sqrt(LapTimeEstimator.LateralGrip * 100f);
        Assert.InRange(LapTimeEstimator.LapSeconds(circle), expected * 0.97f, expected * 1.03f);
        Assert.True(LapTimeEstimator.RaceSeconds(circle, 1, 0f) > LapTimeEstimator.LapSeconds(circle));

        var t = City.Race(0);
        float square = LapTimeEstimator.LapSeconds(t.Path);
        Assert.True(square > t.Length / LapTimeEstimator.TopSpeed * 1.3f, "a lap of right-angle bends must be far slower than flat out");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Routes_are_simple_loops_that_go_round_roundabouts_anticlockwise(int id)
    {
        var t = City.Tracks[id];
        // No node comes up twice, so the route never crosses or retraces itself at a junction.
        Assert.Equal(t.Path.RouteNodes.Length, t.Path.RouteNodes.Distinct().Count());
        foreach (int si in t.Path.Segments.Distinct())
        {
            var seg = City.Roads.Segments[si];
            if (!seg.IsRoundabout) continue;
            var centre = Centre(seg);
            var p = seg.Sample(seg.Length * 0.5f).Position;
            float s = TrackPathBuilder.Project(t.Path, p);
            var r = t.Path.PointAt(s) - centre;
            var dir = t.Path.TangentAt(s);
            // Cross product of the arm from the centre and the direction of travel. Plotted with X
            // to the right and Z upwards, positive means anticlockwise: an arm of (10, 0) with
            // travel towards (0, 1) gives 10.
            Assert.True(r.X * dir.Z - r.Z * dir.X > 0f, $"{t.Name} drives round a roundabout clockwise");
        }
    }

    /// <summary>The centre of the circle through a curved segment's first, middle and last points.</summary>
    static Vector3 Centre(RoadSegment arc)
    {
        var a = arc.Points[0]; var b = arc.Sample(arc.Length * 0.5f).Position; var c = arc.Points[^1];
        // Four times the signed area of the triangle, so the points must be distinct and not in
        // line, or the division below fails. For (2, 0), (1, 1) and (0, 0) it is 4, and the result
        // is X = 4 / 4 = 1 and Z = (-4 + 4) / 4 = 0. Height is returned as 0, since the caller
        // uses only X and Z.
        float d = 2f * (a.X * (b.Z - c.Z) + b.X * (c.Z - a.Z) + c.X * (a.Z - b.Z));
        float a2 = a.X * a.X + a.Z * a.Z, b2 = b.X * b.X + b.Z * b.Z, c2 = c.X * c.X + c.Z * c.Z;
        return new Vector3((a2 * (b.Z - c.Z) + b2 * (c.Z - a.Z) + c2 * (a.Z - b.Z)) / d, 0f, (a2 * (c.X - b.X) + b2 * (a.X - c.X) + c2 * (b.X - a.X)) / d);
    }

    [Theory]
    [InlineData(10, AnchorGroups.HiddenOnRace11, 1)]
    [InlineData(13, AnchorGroups.HiddenOnRace13, 3)]
    public void The_objects_hidden_for_one_race_stand_on_its_route_and_on_no_other_track(int race, string group, int count)
    {
        // The race argument is the number City.Race takes, not the one in the group's name: race
        // 10 goes with HiddenOnRace11.
        var objects = City.Anchors.Where(a => a.Group == group).ToList();
        Assert.Equal(count, objects.Count);
        foreach (var a in objects)
        {
            Assert.True(MinDistance(City.Race(race).Path, a.Position) < 2f, $"{a.Name} is not on race {race}'s route");
            // Compares kind as well as number, because a challenge can share its number with a
            // race and must still be kept clear.
            foreach (var other in City.Tracks.Where(x => !(x.Kind == TrackKind.Race && x.Number == race)))
                Assert.True(MinDistance(other.Path, a.Position) > 20f, $"{a.Name} blocks {other.Name}");
        }
    }

    [Fact]
    public void Free_drive_props_stand_off_every_track()
    {
        // The brackets after "is not" matter: without them only Area would be negated and the
        // other kinds would pass the filter. A kind missing from this list is checked as a solid
        // object. The limit on Bottom leaves out things that hang 3 m or more up.
        var physical = City.Anchors.Where(a => a.Group is AnchorGroups.World or AnchorGroups.StuntArena && a.Bottom < 3f &&
            a.Kind is not (AnchorKind.Area or AnchorKind.Runway or AnchorKind.Taxiway or AnchorKind.Wall or AnchorKind.KillFloor or AnchorKind.MilitaryZone or AnchorKind.StrikeZone));
        foreach (var a in physical)
        foreach (var t in City.Tracks)
            foreach (var p in t.Path.Points)
                Assert.False(a.Contains(p + Vector3.UnitY, 2f), $"{a.Name} stands on {t.Name}");
    }

    [Fact]
    public void Challenge_props_line_the_kerbs_of_their_own_track()
    {
        foreach (var t in City.Tracks)
        {
            // Races and the plane challenge must carry no props of their own, so the kerb checks
            // below apply only to the other challenges.
            if (t.Kind == TrackKind.Race || t.IsPlaneChallenge) { Assert.Empty(t.Props); continue; }
            Assert.NotEmpty(t.Props);
            foreach (var p in t.Props)
            {
                Assert.Equal(t.PropGroup, p.Group);
                Assert.True(p.Name is "Barrel" or "Crate");
                // A prop's position is the centre of its box, so half its height is taken off to
                // test the point it stands on: a box 1.2 m high centred at 0.6 m is tested at 0.
                Assert.True(City.Roads.IsOnRoad(p.Position - new Vector3(0, p.Size.Y * 0.5f, 0)));
                foreach (var g in t.Grid) Assert.True(Vector3.Distance(g.Position, p.Position) > 50f);
            }
        }
    }

    /// <summary>
    /// Walks back from s in 4 m steps, comparing the directions 6 m and 2 m behind the current
    /// point, until they differ by 0.2 degrees or a whole lap is covered. If s is 300 and the last
    /// bend ended at 180, the pair at 178 and 182 is the first that can differ, giving 116. Near
    /// the start of the loop the distances passed to TangentAt go negative, so it has to accept
    /// them.
    /// </summary>
    static float StraightBefore(TrackPath path, float s)
    {
        float d = 0f;
        while (d < path.Length && MathF.Abs(Geo.SignedTurn(Geo.Flat(path.TangentAt(s - d - 6f)), Geo.Flat(path.TangentAt(s - d - 2f)))) < 0.2f) d += 4f;
        return d;
    }

    /// <summary>
    /// Smallest distance in plan from p to the route, measured to the pieces between points and not
    /// just to the points. The remainder adds the piece that closes the loop, and height plays no
    /// part, so an object above or below the route counts as on it.
    /// </summary>
    static float MinDistance(TrackPath path, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < path.Points.Length; i++)
            best = MathF.Min(best, Geo.DistanceToSegmentXZ(p, path.Points[i], path.Points[(i + 1) % path.Points.Length], out _));
        return best;
    }
}
