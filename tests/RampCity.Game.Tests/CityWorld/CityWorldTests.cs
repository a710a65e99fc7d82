/*
 * Builds the city in a GameHost and checks the resulting objects, colliders, nav mesh and
 * materials against CityLayout.Default. All tests but the preview camera one start from LoadCity,
 * which opens the scene and steps the host; they then look objects up by name through Root and
 * Place, or cast rays down through GroundUnder. The city is reached through static state
 * (World.Root, World.NavMesh, Physics, Log), so LoadCity has to run before any of those helpers.
 * Each test disposes its own host at the end. The road and spawn tests gather their misses in a
 * list and assert once, so one run reports many bad points.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;
using RampCity.Game.CityWorld;
using World = RampCity.Game.CityWorld.CityWorld;

namespace RampCity.Game.Tests.CityWorld;

/// <summary>The 3-D city of "demo scene" built from the layout: it builds cleanly, its roads and spawn points are solid
/// ground, its places are where the game looks for them, and its roads can be planned over.</summary>
public class CityWorldTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Physics queries are meaningful only
    /// after the steps taken here, so a test that builds the scene some other way has to step the
    /// host itself before it casts rays.
    /// </summary>
    static GameHost LoadCity()
    {
        var host = new GameHost();
        Scenes.LoadImmediate(GameScenes.City);
        // two physics steps: every collider is in the world
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Read anew on each use, so it follows the city of the host now running. It fails with a null
    /// reference when no city has been built.
    /// </summary>
    static Transform Root => World.Root!.Transform;

    /// <summary>
    /// Searches the whole tree under the root, at any depth and including switched-off objects,
    /// which the track group test depends on. Throwing with the name makes a failed lookup say
    /// which place is missing.
    /// </summary>
    static Transform Place(string name) =>
        Root.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name} in the city");

    /// <summary>The drivable surface straight under a point: what a ray down on the ground layer hits first.</summary>
    static bool GroundUnder(Vector3 p, float above, out RaycastHit hit) =>
        Physics.Raycast(p + new Vector3(0f, above, 0f), -Vector3.UnitY, out hit, above + 4f, CityLayers.GroundMask);

    [Fact]
    public void The_city_builds_without_a_warning_and_offers_its_walkable_roads()
    {
        using var host = LoadCity();
        // Anything above Info counts as a problem. The texts are collected rather than counted so
        // that a failing Assert.Empty prints them.
        var problems = Log.Captured.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        Assert.Empty(problems);
        Assert.NotNull(World.Root);
        Assert.Same(World.NavMesh, NavMesh.Active);
        // The mesh must hold one polygon for each layout polygon: a polygon dropped or split while
        // building would change the count.
        Assert.Equal(CityLayout.Default.Roads.Nav.Polygons.Count, World.NavMesh!.PolygonCount);
        Assert.Contains(Log.Captured, l => l.Text.StartsWith("[city] city built in"));
    }

    /// <summary>
    /// The final comparison is on the exact name, so letter case matters: TeleportPoint3 and
    /// teleportPoint4 really do differ in their first letter. Renaming an object in the builder
    /// breaks its row here.
    /// </summary>
    [Theory]
    [InlineData("stuntArenaMalzemeleri")]
    [InlineData("MegaRampNorth")]
    [InlineData("MegaRampSouth")]
    [InlineData("QuarterPipeEast")]
    [InlineData("StuntLoop")]
    [InlineData("JumpRamp4")]
    [InlineData("SpeedUpStrip_4")]
    [InlineData("TeleportPoint3")]
    [InlineData("teleportPoint4")]
    [InlineData("ElevatorTower")]
    [InlineData("ElevatorCabin")]
    [InlineData("player1ElevatorPosition")]
    [InlineData("DanceFloor")]
    [InlineData("DanceFloorTile_23")]
    [InlineData("AirportTerminal")]
    [InlineData("Hangar3")]
    [InlineData("AirPlane3Spot")]
    [InlineData("AirPortController")]
    [InlineData("MilitaryZone")]
    [InlineData("Tank6Spot")]
    [InlineData("StrikeZone")]
    [InlineData("CoinGroupWatchAds")]
    [InlineData("KillFloor")]
    [InlineData("deactivateTheseObjectsDuringRaces")]
    [InlineData("deactivateThisObjectOnRace11")]
    [InlineData("deactivateThisObjectOnRace13")]
    [InlineData("lastKnownPos")]
    [InlineData("spawnPoints_P1")]
    [InlineData("race1Things")]
    [InlineData("race16Things")]
    [InlineData("challengeRaceMap1")]
    [InlineData("challengeRaceMap5")]
    public void Every_reserved_place_is_an_object_of_its_name(string name)
    {
        using var host = LoadCity();
        Assert.Equal(name, Place(name).GameObject.Name);
    }

    [Fact]
    public void Places_sit_in_the_groups_the_modes_switch_and_track_groups_start_switched_off()
    {
        using var host = LoadCity();
        // Parent identity matters because switching a group on or off takes its direct and
        // indirect children with it; a ramp placed elsewhere would stay visible when its group is
        // hidden.
        Assert.Same(Place("stuntArenaMalzemeleri"), Place("MegaRampNorth").Parent);
        Assert.Same(Place("stuntArenaMalzemeleri"), Place("StuntLoop").Parent);
        Assert.Same(Place("deactivateThisObjectOnRace11"), Place("StreetRampWest4th").Parent);
        Assert.Equal(3, Place("deactivateThisObjectOnRace13").ChildCount);
        foreach (var t in CityLayout.Default.Tracks)
        {
            var group = Place(t.PropGroup);
            // The group itself must be inactive, yet its children are still looked up below,
            // because Find walks the hierarchy whether or not objects are switched on.
            Assert.False(group.GameObject.ActiveSelf);
            Assert.NotNull(group.Find(CityNames.StartFinishGantry));
            // Checks both directions: a sprint track must have the flag and any other track must
            // not. Comparing two booleans covers the two cases in one line.
            Assert.Equal(t.IsSprint, group.Find(CityNames.RaceOverFlag) != null);
        }
        // This lookup needs race3Things to be a sprint group, since only those carry the flag. Tag
        // and trigger are checked together because a solid flag would stop a car instead of
        // reporting it.
        var flag = Place("race3Things").Find(CityNames.RaceOverFlag)!.GameObject;
        Assert.Equal("raceOverFlag", flag.Tag);
        Assert.True(flag.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Walls_the_kill_floor_and_zones_are_tagged_trigger_volumes_on_the_trigger_layer()
    {
        using var host = LoadCity();
        var anchors = CityLayout.Default.Anchors;
        // The wall objects are numbered from 0 in step with the layout's wall anchors, so three
        // anchors would mean Wall_0, Wall_1 and Wall_2.
        int walls = anchors.Count(a => a.Kind == AnchorKind.Wall);
        for (int i = 0; i < walls; i++) AssertTrigger(Place($"Wall_{i}").GameObject, "Wall");
        AssertTrigger(Place("KillFloor").GameObject, "Wall");
        AssertTrigger(Place("DownForceNorth").GameObject, "increaseDownForce");
        AssertTrigger(Place("CoinGroupWatchAds").GameObject, "CoinGroupWatchAds");
        AssertTrigger(Place("ElevatorZone").GameObject, "elevatorCollider");
        AssertTrigger(Place("Obstacle_0").GameObject, "Obstacle");

        static void AssertTrigger(GameObject go, string tag)
        {
            // Tag, layer and trigger flag must all agree: the tag tells the volumes apart, the
            // layer places them in the collision matrix, and the trigger flag lets bodies pass
            // through.
            Assert.Equal(tag, go.Tag);
            Assert.Equal(CityLayers.Triggers, go.Layer);
            Assert.True(go.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    /// <summary>Height of the walkable surface at p: the road polygon's under it (where roads meet, the one a car is on).</summary>
    static float SurfaceHeight(RoadNetwork roads, Vector3 p)
    {
        // A negative index means no polygon was found near the point; the point's own height is
        // then used, so the check still runs against the height the road data gave.
        int poly = roads.Nav.FindPolygon(p, 1.5f);
        return poly >= 0 ? roads.Nav.HeightOn(poly, p) : p.Y;
    }

    [Fact]
    public void Every_road_point_has_a_ground_collider_just_under_it()
    {
        using var host = LoadCity();
        var roads = CityLayout.Default.Roads;
        var misses = new List<string>();
        void Check(string what, Vector3 p)
        {
            float y = SurfaceHeight(roads, p);
            // The ray starts 2 above the point and is 6 long, so it reaches 4 below it. A hit
            // counts only if it is tagged Ground and lies within 0.15 of the road surface; a hit
            // at 10.20 over a road at 10.00 is a miss.
            if (!GroundUnder(p, 2f, out var hit) || hit.GameObject.Tag != "Ground" || MathF.Abs(hit.Point.Y - y) > 0.15f)
                misses.Add($"{what}: {(hit.Collider == null ? "nothing" : $"{hit.GameObject.Name} at {hit.Point.Y:0.00}")} (road {y:0.00})");
        }
        // the street ramps of races 10 and 13 stand on their roads on purpose
        var ramps = CityLayout.Default.AnchorsOfKind(AnchorKind.StreetRamp);
        // The point takes on the ramp's own height before the test, so only its X and Z decide
        // whether it is over the ramp. Without this skip, the ray would hit the ramp's top and
        // report the road as wrong.
        bool OnRamp(Vector3 p) => ramps.Any(r => r.Contains(new Vector3(p.X, r.Position.Y, p.Z), 0.5f));
        // a little off the round numbers, where neighbouring pieces of road meet edge to edge
        foreach (var seg in roads.Segments)
            for (float s = 0.35f; s <= seg.Length; s += 9f)
            {
                // Samples fall at 0.35, 9.35, 18.35 and so on along the segment, up to its length.
                var smp = seg.Sample(s);
                // Each k is a share of the half width: on a road with a half width of 5, the three
                // points lie 4.15 to the left, 0.2 to the right and 4.15 to the right of the
                // centre line.
                foreach (float k in new[] { -0.83f, 0.04f, 0.83f })
                    if (!OnRamp(smp.Position + smp.Right * (smp.HalfWidth * k)))
                        Check($"{seg.Name} #{seg.Id} at {s:0} m, {k:+0.00;-0.00}", smp.Position + smp.Right * (smp.HalfWidth * k));
            }
        // and the middle of every road polygon
        foreach (var poly in roads.Nav.Polygons)
        {
            // The average of the corners lies inside a convex polygon. The small uneven shift then
            // moves the point off the exact middle, where edges of neighbouring colliders may
            // meet.
            var c = Vector3.Zero;
            foreach (var v in poly) c += v;
            c = c / poly.Length + new Vector3(0.31f, 0f, 0.27f);
            if (!OnRamp(c)) Check($"polygon at {c}", c);
        }
        // The message gives the full count but only the first 12 misses, which keeps it readable
        // when a whole road is wrong.
        Assert.True(misses.Count == 0, $"{misses.Count} road points without ground: " + string.Join("; ", misses.Take(12)));
    }

    [Fact]
    public void Spawn_points_and_every_checkpoint_stand_just_above_the_road()
    {
        using var host = LoadCity();
        var off = new List<string>();
        foreach (var parent in new[] { CityNames.LastKnownPos, CityNames.SpawnPointsP1 })
        {
            var points = Place(parent);
            // Without this, an empty parent would pass, as the loop below would check nothing.
            Assert.True(points.ChildCount > 0);
            foreach (var p in points.Children)
            {
                var at = p.Position;
                // Spawn points must float SpawnLift above the ground, give or take 0.15. The ray
                // starts 1 above the point, so an overhead surface higher than that is not
                // mistaken for the road.
                if (!GroundUnder(at, 1f, out var hit) || hit.GameObject.Tag != "Ground" || MathF.Abs(at.Y - hit.Point.Y - CityNames.SpawnLift) > 0.15f)
                    off.Add($"{p.GameObject.Name} at {at}");
            }
        }
        Assert.Equal(CityLayout.Default.LastKnownPos.Count, Place(CityNames.LastKnownPos).ChildCount);
        foreach (var t in CityLayout.Default.Tracks)
            for (int i = 0; i < t.Checkpoints.Length; i++)
            {
                var cp = t.Checkpoints[i].Position;
                // Checkpoints sit 1 above the road, so a gap from 0.8 to 1.2 passes.
                if (!GroundUnder(cp, 1f, out var hit) || hit.GameObject.Tag != "Ground" || MathF.Abs(cp.Y - hit.Point.Y - 1f) > 0.2f)
                    off.Add($"{t.Name} checkpoint {i} at {cp}");
            }
        Assert.True(off.Count == 0, string.Join("; ", off.Take(12)));
    }

    [Fact]
    public void The_nav_mesh_plans_a_path_across_the_city()
    {
        using var host = LoadCity();
        var nav = World.NavMesh!;
        var roads = CityLayout.Default.Roads;
        // from the airport road to North Heights, and from the container terminal to the military base
        (Vector3 From, Vector3 To)[] trips =
        {
            (roads.Sample(roads.Segments.First(s => s.Name == "Airport Road").Id, 30f).Position, roads.Sample(roads.Segments.First(s => s.Name == "Summit Lane").Id, 20f).Position),
            (roads.Sample(roads.Segments.First(s => s.Name == "Container Road").Id, 50f).Position, roads.Sample(roads.Segments.First(s => s.Name == "Base Road").Id, 60f).Position),
        };
        var corners = new List<Vector3>();
        foreach (var (from, to) in trips)
        {
            Assert.True(nav.FindPath(from, to, corners));
            // More than two corners means the path bends along roads; a bare start and end would
            // be a straight line across the city.
            Assert.True(corners.Count > 2);
            float length = 0f;
            for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            // No path can be shorter than the straight line between its ends. The allowance of 1
            // covers ends that are moved slightly onto the mesh.
            Assert.True(length >= Vector3.Distance(from, to) - 1f);
            foreach (var c in corners) Assert.True(nav.IsOnMesh(c), $"corner {c} off the mesh");
        }
    }

    [Fact]
    public void Camera_blockers_answer_rays_but_collide_with_nothing()
    {
        using var host = LoadCity();
        var tower = CityLayout.Default.Buildings.First(b => b.Height > 100f);
        // The ray starts 30 above the roof and is 60 long, so it ends 30 below the roof: it has to
        // meet the top of the tower and cannot reach the street.
        var top = new Vector3(tower.Centre.X, tower.Height + 30f, tower.Centre.Z);
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var hit, 60f, CityLayers.CameraBlockerMask));
        Assert.Equal(CityLayers.CameraBlockers, hit.GameObject.Layer);
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var solid, 60f, 1 << CityLayers.Buildings));
        // The blocker's top and the building's own roof must agree to one decimal, or the camera
        // would stop at a different height than the visible tower.
        Assert.Equal(hit.Point.Y, solid.Point.Y, 1);
        // Layer collisions are ignored against all 32 layers, including its own. Raycasts choose
        // layers by mask instead, which is why the queries above still get an answer.
        for (int l = 0; l < 32; l++) Assert.True(Physics.GetIgnoreLayerCollision(CityLayers.CameraBlockers, l));
    }

    [Fact]
    public void The_static_city_shares_its_materials_by_kind()
    {
        using var host = LoadCity();
        // Inactive objects are included because the track groups start switched off and their
        // materials count too.
        var renderers = Root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Compares by reference, so two equal-looking but separate material instances count as
        // two. That is the duplication this test is meant to catch.
        var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        int statics = 0;
        foreach (var r in renderers)
        {
            if (r.IsStatic) statics++;
            foreach (var m in r.SharedMaterials) if (m != null) materials.Add(m);
        }
        Assert.True(statics > renderers.Length * 0.9);
        // one material per look, plus the dance floor's 24 tiles that light up one by one
        Assert.True(materials.Count <= Enum.GetValues<CitySurface>().Length + 24, $"{materials.Count} materials");
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_preview_camera_only_joins_a_city_without_a_camera(bool sceneHasCamera, bool flag, bool expected)
    {
        using var host = new GameHost();
        // The flag is static and outlives the host, so it is saved here and put back in the
        // finally block even when an assertion fails. Otherwise later tests would inherit it.
        bool saved = CityWorldBuilder.AddPreviewCamera;
        try
        {
            CityWorldBuilder.AddPreviewCamera = flag;
            // The camera has to exist before Build runs, because Build is the step that decides
            // whether to add a preview camera.
            if (sceneHasCamera) new GameObject("Player Camera").AddComponent<Camera>();
            CityWorldBuilder.Build();
            Assert.Equal(expected, Objects.Find(CityPreviewCamera.ObjectName) != null);
        }
        finally { CityWorldBuilder.AddPreviewCamera = saved; }
    }
}
