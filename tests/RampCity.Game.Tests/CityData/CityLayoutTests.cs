/*
 * Checks the generated city as plain data, without a host or a scene. The tests read
 * CityLayout.Default and compare its parts with one another: buildings, trees, furniture, spawn
 * points and anchors against roads, water, districts and terrain. Most rules are geometric and are
 * tested in the ground plane, X and Z, with the help of Geo and the small RectToSegment helper.
 * One test builds further layouts to show what depends on the seed.
 */
using System.Numerics;
using RampCity.Game.CityData;

namespace RampCity.Game.Tests.CityData;

public class CityLayoutTests
{
    static CityLayout City => CityLayout.Default;

    /// <summary>Ground distance from an axis-aligned rectangle to a segment (0 when they touch).</summary>
    static float RectToSegment(Vector3 c, float hw, float hd, Vector3 a, Vector3 b)
    {
        // The corners go round the rectangle in order, because the loop takes each corner and the
        // next as an edge and wraps from the last to the first. Heights are set to 0, as only X
        // and Z count.
        Span<Vector3> r = stackalloc Vector3[] { new(c.X - hw, 0, c.Z - hd), new(c.X + hw, 0, c.Z - hd), new(c.X + hw, 0, c.Z + hd), new(c.X - hw, 0, c.Z + hd) };
        // Catches a segment that starts or ends inside the rectangle and may cross no edge at all.
        // One that passes right through is found by the crossing test below.
        if (Geo.InsidePolygon(r, a.X, a.Z) || Geo.InsidePolygon(r, b.X, b.Z)) return 0f;
        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            var p = r[i]; var q = r[(i + 1) % 4];
            if (Geo.SegmentsCrossXZ(p, q, a, b, out _, out _)) return 0f;
            // When two segments do not cross, their shortest distance is always reached at an end
            // of one of them, so these three measures over the four edges are enough. For a 10 by
            // 10 rectangle at the origin and a long segment along X = 8, the corners at X = 5 give
            // 3.
            best = MathF.Min(best, Geo.DistanceToSegmentXZ(p, a, b, out _));
            best = MathF.Min(best, Geo.DistanceToSegmentXZ(a, p, q, out _));
            best = MathF.Min(best, Geo.DistanceToSegmentXZ(b, p, q, out _));
        }
        return best;
    }

    [Fact]
    public void Building_plots_keep_clear_of_roads_with_their_sidewalks_of_water_and_of_each_other()
    {
        var plots = City.Buildings;
        Assert.True(plots.Count > 600);
        foreach (var b in plots)
        {
            float hw = b.Width * 0.5f, hd = b.Depth * 0.5f;
            foreach (var seg in City.Roads.Segments)
            {
                // Roads are stored as centre lines, so a plot must keep half the road's width plus
                // the sidewalk away from them.
                float need = seg.HalfWidth + seg.Info.Sidewalk;
                for (int i = 0; i + 1 < seg.Points.Length; i++)
                {
                    var a = seg.Points[i]; var c = seg.Points[i + 1];
                    // Cheap rejection before the exact distance: a piece of road more than 40
                    // beyond the plot on one axis cannot be too close. This holds only while the
                    // needed clearance stays below 40, so a much wider road type would need a
                    // larger margin.
                    if (MathF.Min(a.X, c.X) > b.Centre.X + hw + 40f || MathF.Max(a.X, c.X) < b.Centre.X - hw - 40f) continue;
                    if (MathF.Min(a.Z, c.Z) > b.Centre.Z + hd + 40f || MathF.Max(a.Z, c.Z) < b.Centre.Z - hd - 40f) continue;
                    Assert.True(RectToSegment(b.Centre, hw, hd, a, c) >= need, $"a building at {b.Centre} stands on {seg.Name}");
                }
            }
            // Samples the centre and the four corners of the plot.
            foreach (var (dx, dz) in new[] { (0f, 0f), (-hw, -hd), (hw, -hd), (hw, hd), (-hw, hd) })
                Assert.False(CityDistricts.IsWater(b.Centre.X + dx, b.Centre.Z + dz), $"a building at {b.Centre} stands in the water");
            // Single also fails if a plot names a district that does not exist or whose name is
            // used twice. The next line then requires the whole plot, not only its centre, to lie
            // within that district.
            var d = City.Districts.Single(x => x.Name == b.District);
            Assert.True(b.Centre.X - hw >= d.MinX && b.Centre.X + hw <= d.MaxX && b.Centre.Z - hd >= d.MinZ && b.Centre.Z + hd <= d.MaxZ);
            Assert.InRange(b.Style, 0, BuildingStyles.Count - 1);
            Assert.True(b.Height > 2f && b.Width >= 6f && b.Depth >= 6f);
        }
        // Sorting by left edge lets the inner loop stop at the first plot that begins at or beyond
        // the right edge of plot i, since all later ones begin no further left. Pairs that reach
        // the assertion already overlap in X, so only Z is compared: depths of 10 and 20 need
        // centres at least 15 apart. Plots that merely touch pass.
        var sorted = plots.OrderBy(p => p.Centre.X - p.Width * 0.5f).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        for (int j = i + 1; j < sorted.Length && sorted[j].Centre.X - sorted[j].Width * 0.5f < sorted[i].Centre.X + sorted[i].Width * 0.5f; j++)
            Assert.False(MathF.Abs(sorted[i].Centre.Z - sorted[j].Centre.Z) < (sorted[i].Depth + sorted[j].Depth) * 0.5f,
                $"buildings at {sorted[i].Centre} and {sorted[j].Centre} overlap");
    }

    [Fact]
    public void Downtown_rises_into_towers_while_the_suburbs_stay_low()
    {
        var downtown = City.Buildings.Where(b => b.District == "Downtown").ToList();
        var houses = City.Buildings.Where(b => b.District is "Eastside" or "Westside").ToList();
        Assert.True(downtown.Max(b => b.Height) > 150f);
        Assert.True(houses.Max(b => b.Height) < 30f);
        // Length is the distance from the origin, which serves as the middle of downtown. The band
        // between 250 and 450 is left out to make the contrast clear, and Average throws if either
        // group is empty.
        float inner = downtown.Where(b => b.Centre.Length() < 250f).Average(b => b.Height);
        float outer = downtown.Where(b => b.Centre.Length() > 450f).Average(b => b.Height);
        Assert.True(inner > outer * 1.5f);
        Assert.Contains(City.Buildings, b => b.Style == BuildingStyles.ContainerStack);
    }

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_other_buildings()
    {
        // Builds a second layout from the default seed, so the comparisons are between the
        // contents of two separate builds.
        var again = CityLayout.Build(CityLayout.DefaultSeed);
        Assert.Equal(City.Buildings, again.Buildings);
        Assert.Equal(City.Trees, again.Trees);
        Assert.Equal(City.Skyline, again.Skyline);
        Assert.Equal(City.SpawnPoints_P1, again.SpawnPoints_P1);
        for (int i = 0; i < City.Tracks.Count; i++)
        {
            Assert.Equal(City.Tracks[i].Checkpoints, again.Tracks[i].Checkpoints);
            Assert.Equal(City.Tracks[i].Waypoints, again.Tracks[i].Waypoints);
        }
        // Only the buildings are required to differ under the next seed. Nothing is claimed about
        // the trees or the skyline.
        var other = CityLayout.Build(CityLayout.DefaultSeed + 1);
        Assert.NotEqual(City.Buildings, other.Buildings);
        // The roads and tracks come from the tables alone.
        Assert.Equal(City.Tracks[7].Grid, other.Tracks[7].Grid);
    }

    [Fact]
    public void The_tunnel_runs_under_crown_hill_and_no_other_road_is_buried()
    {
        var terrain = City.Terrain;
        var tunnel = City.Roads.Segments.Where(s => s.Structure == RoadStructure.Tunnel).ToList();
        Assert.NotEmpty(tunnel);
        foreach (var seg in City.Roads.Segments)
        {
            // Samples each road every 10 along its length and compares the ground height with the
            // road surface at the same spot.
            for (float s = 0f; s <= seg.Length; s += 10f)
            {
                var p = seg.Sample(s).Position;
                float ground = terrain.HeightAt(p.X, p.Z);
                if (seg.Structure == RoadStructure.Tunnel)
                {
                    // The first and last 5 of a tunnel are exempt, because the ground has to open
                    // at its mouths. Everywhere between, the cover above the road must be at least
                    // TunnelCover.
                    if (s > 5f && s < seg.Length - 5f)
                        Assert.True(ground >= p.Y + CityTerrain.TunnelCover, $"the tunnel roof at {p} is only {ground - p.Y:0.0} m deep");
                }
                else Assert.True(ground <= p.Y + 0.05f, $"{seg.Name} is buried at {p}");
            }
        }
        // Three fixed points pin the terrain down: one in the sea, one on flat land and one on the
        // hill.
        Assert.Equal(CityTerrain.SeaBed, terrain.HeightAt(100, -900));
        Assert.Equal(0f, terrain.HeightAt(600, 200));
        Assert.True(terrain.HeightAt(0, 1000) > 40f);
    }

    [Fact]
    public void Spawn_points_stand_on_roads_facing_along_them_spread_over_the_city()
    {
        // Two lists are checked: the few places where free drive may start, and the many where a
        // car is put back. Both must meet the same rules for position and heading.
        var starts = City.LastKnownPos;
        Assert.True(starts.Count >= 6);
        Assert.True(starts.Select(p => CityDistricts.At(p.Position.X, p.Position.Z)?.Name).Distinct().Count() >= 5);
        var respawns = City.SpawnPoints_P1;
        Assert.True(respawns.Count > 150);
        foreach (var p in starts.Concat(respawns))
        {
            Assert.True(City.Roads.IsOnRoad(p.Position), $"spawn point {p.Position} is off the road");
            Assert.True(City.Roads.TryFindNearest(p.Position, out var hit, 20f, 2f));
            float roadYaw = Geo.YawOf(City.Roads.Sample(hit.Segment, hit.S).Forward);
            // A road can be driven both ways, so the heading may agree with its direction or with
            // the opposite one. On a road with yaw 90, a point with yaw 268 passes, being 2 away
            // from 270.
            Assert.True(MathF.Min(Geo.YawDifference(p.Yaw, roadYaw), Geo.YawDifference(p.Yaw, roadYaw + 180f)) < 3f);
            // The point is raised by one to test roughly where the car's body would be, with a
            // margin of 2 around ramps and speed strips so that a car does not appear inside one.
            foreach (var a in City.Anchors.Where(a => a.Kind is AnchorKind.StreetRamp or AnchorKind.SpeedUpStrip))
                Assert.False(a.Contains(p.Position + Vector3.UnitY, 2f), $"spawn point {p.Position} is inside {a.Name}");
        }
        // Wherever a car comes off a road, a respawn point is near.
        foreach (var seg in City.Roads.Segments)
            for (float s = 0f; s <= seg.Length; s += 50f)
            {
                var q = seg.Sample(s).Position;
                Assert.True(respawns.Min(p => Vector3.Distance(p.Position, q)) < 250f, $"no respawn point near {q}");
            }
    }

    /// <summary>
    /// These names, tags and indexes are a contract with game code that looks objects up by them,
    /// so renaming an anchor means changing its users as well.
    /// </summary>
    [Fact]
    public void The_objects_the_game_finds_by_name_are_there_with_their_tags()
    {
        Assert.NotEmpty(City.AnchorsNamed("Crate"));
        Assert.NotEmpty(City.AnchorsNamed("Barrel"));
        Assert.NotEmpty(City.AnchorsNamed("Ball"));
        for (int i = 1; i <= 3; i++) Assert.Single(City.AnchorsNamed($"AirPlane{i}"));
        Assert.True(City.AnchorsOfKind(AnchorKind.Tank).Count >= 4);
        Assert.True(City.AnchorsNamed("Obstacle").Count >= 4);
        Assert.All(City.AnchorsNamed("Obstacle"), a => Assert.Equal("Obstacle", a.Tag));
        Assert.All(City.AnchorsOfKind(AnchorKind.Wall), a => { Assert.Equal("Wall", a.Name); Assert.Equal("Wall", a.Tag); });
        Assert.All(City.AnchorsOfKind(AnchorKind.DownForceZone), a => { Assert.Equal("increaseDownForce", a.Tag); Assert.True(a.Value > 0f); });
        Assert.Equal("CoinGroupWatchAds", Assert.Single(City.AnchorsOfKind(AnchorKind.CoinGroupOffer)).Tag);
        Assert.Equal("elevatorCollider", Assert.Single(City.AnchorsOfKind(AnchorKind.ElevatorZone)).Tag);
        // Each letter anchor carries its letter as the last character of its name. Put in order of
        // Index, they must spell the word exactly, which also catches a missing or repeated
        // letter.
        Assert.Equal(CityAnchors.LetterWord, string.Concat(City.AnchorsOfKind(AnchorKind.Letter).OrderBy(a => a.Index).Select(a => a.Name[^1])));
        Assert.All(City.AnchorsOfKind(AnchorKind.Letter), a => Assert.Equal("Harf", a.Tag));
        // The sorted indexes must equal 0 to 23, so no tile may be missing or doubled.
        Assert.Equal(Enumerable.Range(0, 24), City.AnchorsOfKind(AnchorKind.DanceFloorTile).Select(a => a.Index).OrderBy(i => i));
        // Rings with the same name form one set, and each set needs exactly five, numbered 0 to 4.
        foreach (var set in City.AnchorsOfKind(AnchorKind.OrangeRing).GroupBy(a => a.Name))
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, set.Select(a => a.Index).OrderBy(i => i));
        Assert.True(City.AnchorsOfKind(AnchorKind.GoldenRing).Count >= 10);
        Assert.True(City.AnchorsOfKind(AnchorKind.Coin).Count >= 40);
        // The pattern yields the district only if it is of the StuntArena kind, and null
        // otherwise, so an anchor of this group placed elsewhere fails.
        Assert.All(City.Anchors.Where(a => a.Group == AnchorGroups.StuntArena),
            a => Assert.NotNull(CityDistricts.At(a.Position.X, a.Position.Z) is { Kind: DistrictKind.StuntArena } d ? d : null));
    }

    [Fact]
    public void The_military_base_holds_its_tanks_tracks_and_obstacle_walls_inside_the_alarm_zone()
    {
        var zone = Assert.Single(City.AnchorsOfKind(AnchorKind.MilitaryZone));
        var tanks = City.AnchorsOfKind(AnchorKind.Tank);
        Assert.All(tanks, t => Assert.True(zone.Contains(t.Position)));
        Assert.All(City.AnchorsNamed("Obstacle"), o => Assert.True(zone.Contains(o.Position)));
        // There is one path for each tank and one more besides.
        Assert.Equal(tanks.Count + 1, City.TankPaths.Count);
        // Path points lie on the ground, so they are raised by one to fall clearly within the
        // height of the zone's box.
        foreach (var path in City.TankPaths)
            Assert.All(path, p => Assert.True(zone.Contains(p + Vector3.UnitY)));
        // Links a tank to its path by position: some path must begin where the tank stands.
        foreach (var t in tanks) Assert.Contains(City.TankPaths, p => Geo.DistanceXZ(p[0], t.Position) < 0.01f);
        // The base road reaches into the zone, so a car can drive in.
        Assert.Contains(City.Roads.Segments, s => s.Name == "Base Road" && zone.Contains(s.Points[^1] + Vector3.UnitY));
        Assert.True(CityAnchors.ShellImpactOffsets.Length >= 4);
    }

    [Fact]
    public void Teleport_gates_send_the_car_clear_of_every_gate()
    {
        var gates = City.AnchorsOfKind(AnchorKind.TeleportGate);
        Assert.Equal(new[] { "TeleportPoint1", "TeleportPoint2", "TeleportPoint3", "TeleportPoint4" }, gates.Select(g => g.Name).OrderBy(n => n));
        foreach (var g in gates)
        {
            Assert.Equal("Teleport", g.Tag);
            // Gate and destination are paired by the last character of the name, so
            // "TeleportPoint3" leads to "teleportPoint3". The two differ only in the case of the
            // first letter.
            var dest = Assert.Single(City.AnchorsNamed("teleportPoint" + g.Name[^1]));
            // Arriving inside a gate would send the car straight back: every destination is well clear of all of them.
            foreach (var other in gates) Assert.True(Geo.DistanceToRect(dest.Position, other.Position, other.Yaw, other.Size.X * 0.5f, other.Size.Z * 0.5f) > 8f);
            // Keeps a jump worthwhile: the destination may not lie close to its own gate.
            Assert.True(Vector3.Distance(dest.Position, g.Position) > 100f);
        }
    }

    [Fact]
    public void The_kill_floor_lies_below_everything_and_the_strike_zone_rises_over_open_ground()
    {
        var floor = Assert.Single(City.AnchorsOfKind(AnchorKind.KillFloor));
        float lowestRoad = City.Roads.Segments.Min(s => s.Points.Min(p => p.Y));
        // The floor must lie more than 10 below the lowest road point and the sea bed, so that a
        // car still in the city cannot touch it.
        Assert.True(floor.Top < MathF.Min(lowestRoad, CityTerrain.SeaBed) - 10f);
        // HalfExtent is measured from the middle, so twice that is the full width of the terrain.
        // The floor must be larger in both directions to catch a car that leaves over the edge.
        Assert.True(floor.Size.X > 2f * CityTerrain.HalfExtent && floor.Size.Z > 2f * CityTerrain.HalfExtent);

        var zone = Assert.Single(City.AnchorsOfKind(AnchorKind.StrikeZone));
        Assert.True(zone.Size.Y >= 200f && zone.Bottom <= 0f);
        // Building and zone are compared as rotated rectangles on the ground, and height plays no
        // part.
        foreach (var b in City.Buildings)
            Assert.False(Geo.RectsOverlap(b.Centre, b.Yaw, b.Width * 0.5f, b.Depth * 0.5f, zone.Position, zone.Yaw, zone.Size.X * 0.5f, zone.Size.Z * 0.5f));
        // At least one mega ramp must point into the zone, tested at 40 above the ramp and 120
        // ahead of it.
        Assert.Contains(City.AnchorsOfKind(AnchorKind.MegaRamp), r => zone.Contains(r.Position + new Vector3(0, 40, 0) + r.Forward * 120f));
    }

    [Fact]
    public void Anchors_lie_inside_the_city()
    {
        foreach (var a in City.Anchors)
        {
            // Walls, the kill floor and the jets' holding points may lie outside the city. For the
            // last of these, the check after the loop asks for a height above 200 instead.
            if (a.Kind is AnchorKind.Wall or AnchorKind.KillFloor or AnchorKind.JetHoldingPoint) continue;
            var corners = new Vector3[4];
            // The corners take the anchor's yaw into account, so a turned object must fit inside
            // the boundary with its whole footprint.
            Geo.RectCorners(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, corners);
            Assert.All(corners, c => Assert.True(MathF.Abs(c.X) <= CityRoads.CityHalfSize + 0.01f && MathF.Abs(c.Z) <= CityRoads.CityHalfSize + 0.01f,
                $"{a.Name} at {a.Position} reaches outside the city"));
            Assert.False(CityDistricts.IsWater(a.Position.X, a.Position.Z), $"{a.Name} stands in the water");
        }
        Assert.All(City.AnchorsOfKind(AnchorKind.JetHoldingPoint), a => Assert.True(a.Position.Y > 200f));
    }

    [Fact]
    public void Street_furniture_stands_beside_the_roads_never_on_them_or_in_a_building()
    {
        var items = City.Furniture;
        Assert.True(items.Count(f => f.Kind == FurnitureKind.Lamp) > 500);
        Assert.True(items.Count(f => f.Kind == FurnitureKind.Bench) > 20);
        Assert.True(items.Count(f => f.Kind == FurnitureKind.Sign) > 100);
        foreach (var f in items)
        {
            // A negative result means that no road polygon contains the point.
            Assert.True(City.Roads.Nav.FindPolygon(f.Position, 100f) < 0, $"a {f.Kind} stands on the road at {f.Position}");
            var seg = City.Roads.Segments[f.Segment];
            Assert.True(City.Roads.TryFindNearest(f.Position, out var hit, 30f, 1f));
            // Not being on the road is not enough: the item must also be within the road's half
            // width and sidewalk plus 1.6, so that it stands at the kerb and not somewhere in the
            // open.
            Assert.True(hit.DistanceXZ <= seg.HalfWidth + seg.Info.Sidewalk + 1.6f, $"a {f.Kind} at {f.Position} is not beside its road");
            Assert.DoesNotContain(City.Buildings, b => MathF.Abs(b.Centre.X - f.Position.X) < b.Width * 0.5f && MathF.Abs(b.Centre.Z - f.Position.Z) < b.Depth * 0.5f);
            Assert.False(CityDistricts.IsWater(f.Position.X, f.Position.Z));
        }
        // An item knows its road by index, which makes it possible to rule out furniture in the
        // tunnel.
        Assert.DoesNotContain(items, f => City.Roads.Segments[f.Segment].Structure == RoadStructure.Tunnel);
    }

    [Fact]
    public void Trees_grow_in_parks_and_woods_on_the_ground()
    {
        Assert.True(City.Trees.Count > 1000);
        foreach (var t in City.Trees)
        {
            var d = CityDistricts.At(t.Position.X, t.Position.Z);
            Assert.True(d is { Kind: DistrictKind.Park or DistrictKind.Forest });
            // The comparison is exact, so a tree's height has to come from this same terrain
            // function and not from a rounded or separate value.
            Assert.Equal(City.Terrain.HeightAt(t.Position.X, t.Position.Z), t.Position.Y);
            Assert.False(City.Roads.IsOnRoad(t.Position, 100f));
        }
        // At least one tree must stand high up, which shows that the woods follow the hill.
        Assert.Contains(City.Trees, t => t.Position.Y > 30f);
    }
}
