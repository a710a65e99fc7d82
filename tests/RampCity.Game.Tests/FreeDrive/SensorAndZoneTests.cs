/*
 * Puts small hand-built shapes into the physics world and checks how sensors, zones and other
 * components react to a car or a body. The wheel sensor and gravity tests need only a GameHost;
 * the others use a PlayWorld without the boot through Init, whose content callback adds waypoints,
 * zones or blocks while the scene is built. Place or Drop then moves the car, frames or physics
 * steps run so that contacts are noticed, and flags, counters and windows are read. Shapes stand
 * far apart so that one contact can be tested at a time.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityWorld;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>The wheel sensors, the small zones and components of the city, and the waypoint tracker.</summary>
public class SensorAndZoneTests
{
    /// <summary>
    /// The first three rows each give one reason to count as ground: the root's tag, the collider's
    /// own tag, or a layer in the mask. The last row has none of them.
    /// </summary>
    [Theory]
    [InlineData("Ground", GameObject.Untagged, CityLayers.Water, true)]
    [InlineData(GameObject.Untagged, WheelSensor.TerrainGroundTag, CityLayers.Water, true)]
    [InlineData(GameObject.Untagged, GameObject.Untagged, CityLayers.Ground, true)]
    [InlineData(GameObject.Untagged, GameObject.Untagged, CityLayers.Water, false)]
    public void A_wheel_sensor_counts_tagged_or_masked_colliders_as_ground(string rootTag, string ownTag, int layer, bool ground)
    {
        using var g = new GameHost();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        car.AddComponent<airControl>(a => { a.layerMask = PlayerCarExtras.GroundMask; });
        var sensor = new GameObject("FrontCencor", car.Transform);
        sensor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f, 0.3f, 1f); });
        var front = sensor.AddComponent<cencorScriptFront>();
        var root = new GameObject("Slab Root") { Tag = rootTag };
        // The slab starts 500 m from the car, so the frames that start the components up pass
        // without a contact.
        root.Transform.Position = new Vector3(0f, 0f, 500f);
        var slab = new GameObject("Slab", root.Transform) { Tag = ownTag, Layer = layer };
        slab.Transform.LocalPosition = Vector3.Zero;
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.5f, 4f));
        g.Step(2);
        var air = car.GetComponent<airControl>()!;
        air.useAirControl = false;
        // The test gives the mask to the car's air control only, so this shows that the sensor
        // takes it over at start-up.
        Assert.Equal(PlayerCarExtras.GroundMask, front.layerMask);

        // The sensor box spans heights 0.15 to 0.45 and the slab's top is at 0.25, so they overlap
        // by 0.1 m.
        car.Transform.Position = new Vector3(0f, 0.3f, 500f);
        g.Step(3);
        Assert.Equal(ground, air.isFrontCencorTouching);
        // Leaving ground clears the flag; leaving anything else leaves it as it is.
        air.isFrontCencorTouching = true;
        car.Transform.Position = new Vector3(0f, 50f, 500f);
        g.Step(3);
        // The flag was set to true by hand before the car rose. Leaving ground turns it false;
        // after the untagged slab it must still be true.
        Assert.Equal(!ground, air.isFrontCencorTouching);
    }

    /// <summary>
    /// The first two rows differ only in mass and expect the same fall; the third doubles the scale
    /// and expects twice the speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1500f, 1f)]
    [InlineData(1500f, 2f)]
    public void Custom_gravity_pulls_at_its_scale_whatever_the_mass(float mass, float scale)
    {
        using var g = new GameHost();
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0f, 500f, 0f);
        go.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        // Built-in gravity and drag are off, so CustomGravity is the only thing that changes the
        // speed.
        go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; r.Drag = 0f; });
        go.AddComponent<CustomGravity>(c => c.gravityScale = scale);
        // One step runs before the starting speed is read, which keeps start-up out of the ten
        // measured steps.
        g.Host.Step(1, Time.FixedDeltaTime);
        var body = go.GetComponent<Rigidbody>()!;
        float before = body.Velocity.Y;
        g.Host.Step(10, Time.FixedDeltaTime);
        // At 50 steps a second, scale 1 gives -10.81 × 10 × 0.02, about -2.16 m/s, and scale 2
        // about -4.32, compared to two decimals.
        Assert.Equal(-10.81f * scale * 10 * Time.FixedDeltaTime, body.Velocity.Y - before, 2);
    }

    [Fact]
    public void The_waypoint_tracker_passes_within_forty_metres_at_the_cars_height_and_wraps_with_a_lap()
    {
        using var w = new PlayWorld(DevMode.Race, ads: false, content: _ =>
        {
            var path = new GameObject("Waypoints").AddComponent<VP_AIWaypointsContainer>();
            // In a straight line the first point is about 87 m from a car 35 m before it and 80 m
            // below, far beyond forty, so it passes only if height is ignored.
            foreach (var p in new[] { new Vector3(0f, 80f, 45f), new Vector3(900f, 0f, 900f), new Vector3(-900f, 0f, 900f) })
            {
                var wp = new GameObject("wp" + path.waypoints.Count);
                wp.Transform.Position = p;
                path.waypoints.Add(wp.Transform);
            }
        });
        var tracker = w.Car!.GetComponent<playerWayPointController>()!;
        var wps = Objects.FindFirst<VP_AIWaypointsContainer>()!.waypoints;
        w.Step(2);
        // The first waypoint is 35 m ahead (80 m up, but it is taken at the car's height): passed.
        Assert.Equal(1, tracker.currentWaypointRace1);
        Assert.Equal(wps[0].GameObject, w.Air.lastKnownPos);

        // The second waypoint is at z 900: 41 m away it is not passed, and 39 m away, just below,
        // it is.
        Place(w, new Vector3(900f, 0.6f, 941f));
        Assert.Equal(1, tracker.currentWaypointRace1);
        Place(w, new Vector3(900f, 0.6f, 939f));
        Assert.Equal(2, tracker.currentWaypointRace1);
        // The air control's last known point is read one frame after the counter has moved on.
        w.Step(1);
        Assert.Equal(wps[1].GameObject, w.Air.lastKnownPos);
        Place(w, new Vector3(-900f, 0.6f, 900f));
        // With three waypoints, passing index 2 wraps the index to 0 and adds a lap, while the
        // total keeps counting to 3.
        Assert.Equal(0, tracker.currentWaypointRace1);
        Assert.Equal(1, tracker.lapGorev);
        Assert.Equal(3, tracker.totalWaypointPassedGorev);
    }

    /// <summary>
    /// Sets both the body and the transform, so physics and the tracker see the same place, and
    /// stops the car first so that it cannot drift across the forty metre limit. One frame then
    /// lets the tracker react.
    /// </summary>
    static void Place(PlayWorld w, Vector3 at)
    {
        w.Body.Velocity = Vector3.Zero;
        w.Body.Position = at;
        w.Car!.Transform.Position = at;
        w.Step(1);
    }

    /// <summary>
    /// The respawn sound plays once in both modes, but at the start of a race the car is not moved.
    /// </summary>
    [Theory]
    [InlineData(DevMode.Free, 1, true)]
    [InlineData(DevMode.Race, 1, false)]
    public void The_kill_floor_asks_for_a_respawn_which_a_race_grants_only_after_its_first_seconds(DevMode mode, int sounds, bool moved)
    {
        using var w = new PlayWorld(mode, ads: false, content: _ =>
        {
            var floor = new GameObject("KillFloor") { Layer = CityLayers.Triggers };
            // The floor is 10 m thick and spans heights -45 to -35, so a body placed at -38 is
            // inside it.
            floor.Transform.Position = new Vector3(500f, -40f, 500f);
            floor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(200f, 10f, 200f); });
            floor.AddComponent<challengeGroundDetector>();
        });
        w.Air.currentPos = AirControlTests.Volume("cp", null, new Vector3(0f, 0f, 50f)).Transform;
        w.Air.nextPos = AirControlTests.Volume("cp2", null, new Vector3(0f, 0f, 150f)).Transform;
        // Must come before the car is moved: it silences the interface sounds and stops the
        // source, so the count starts from nothing.
        w.CountRespawnSounds();
        w.Body.Velocity = Vector3.Zero;
        w.Body.Position = new Vector3(500f, -38f, 500f);
        w.PhysicsSteps(2);
        Assert.Equal(sounds, w.RespawnSounds);
        Assert.Equal(moved, w.Body.Position.Y > -10f);
    }

    [Fact]
    public void Zones_set_the_down_force_open_the_coin_offer_and_glitch_at_a_gate()
    {
        using var w = new PlayWorld(ads: false, content: _ =>
        {
            AirControlTests.Volume("DownForce", airControl.DownForceTag, new Vector3(150f, 2f, 300f)).AddComponent<DownForceArea>(d => d.targetDownForce = 150f);
            AirControlTests.Volume(airControl.CoinGroupTag, airControl.CoinGroupTag, new Vector3(-150f, 2f, 300f));
            AirControlTests.Volume("Gate", airControl.TeleportTag, new Vector3(150f, 2f, 600f));
        });
        var air = w.Air;
        var city = w.City;
        Drop(w, new Vector3(150f, 0.6f, 300f));
        // The comparison has no tolerance, so the second of play must bring the car's down force
        // to exactly the zone's 150.
        w.StepSeconds(1f);
        Assert.True(air.increaseDownForceArea);
        Assert.Equal(150f, w.Car!.downForce);
        // This spot lies outside the three zones; moving here is what makes the car leave the one
        // it was in.
        Drop(w, new Vector3(0f, 0.6f, 150f));
        w.PhysicsSteps(2);
        Assert.False(air.increaseDownForceArea);

        Drop(w, new Vector3(-150f, 0.6f, 300f));
        w.PhysicsSteps(2);
        Assert.True(city.watchAdsRequestPermissionWindow!.ActiveSelf);
        Assert.Equal("Watch Ads and Earn 4000 Gold Coins now!", city.watchAdsEarnAmountOfGoldText!.Text);
        Assert.Equal(airControl.CoinGroupTag, city.watchAdsCoinGroupObject!.Name);
        Drop(w, new Vector3(0f, 0.6f, 150f));
        w.PhysicsSteps(2);
        // Driving out of the group closes the offer without an answer.
        Assert.False(city.watchAdsRequestPermissionWindow.ActiveSelf);

        Drop(w, new Vector3(150f, 0.6f, 600f));
        w.PhysicsSteps(2);
        Assert.True(city.glitch21_P1!.Active);
        // The glitch ends by itself, within 0.6 s and while the car is still at the gate.
        w.StepSeconds(0.6f);
        Assert.False(city.glitch21_P1.Active);
    }

    /// <summary>
    /// Moves only the body and steps nothing, so the caller chooses how many frames or physics
    /// steps follow.
    /// </summary>
    static void Drop(PlayWorld w, Vector3 at)
    {
        w.Body.Velocity = Vector3.Zero;
        w.Body.Position = at;
    }

    [Fact]
    public void Touching_cars_are_switched_off_and_the_arena_arrow_reacts_once()
    {
        using var w = new PlayWorld(ads: false, content: _ =>
        {
            var block = new GameObject("Switch-off block");
            block.Transform.Position = new Vector3(200f, 0.5f, 0f);
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 1f, 4f));
            block.AddComponent<DeactivateIfTouched>();
            // The tagged box falls from 3 m onto the block, whose top is at 1 m, well within the
            // two seconds run below. The untagged one comes down 60 m to the side and stays
            // active.
            foreach (var (name, tag, x) in new[] { ("Tagged", DeactivateIfTouched.CarTag, 200f), ("Untagged", GameObject.Untagged, 260f) })
            {
                var box = new GameObject(name) { Tag = tag };
                box.Transform.Position = new Vector3(x, 3f, 0f);
                box.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                box.AddComponent<Rigidbody>(r => r.Mass = 50f);
            }
            var arrow = new GameObject("StuntArenaArrow") { Layer = CityLayers.Triggers };
            arrow.Transform.Position = new Vector3(-200f, 2f, 0f);
            arrow.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(18f, 6f, 6f); });
            arrow.AddComponent<deactivateStuntArenaArrow>();
        });
        w.StepSeconds(2f);
        Assert.False(PlayWorld.Named("Tagged").ActiveSelf);
        Assert.True(PlayWorld.Named("Untagged").ActiveSelf);

        var arrowBox = PlayWorld.Named("StuntArenaArrow").GetComponent<BoxCollider>()!;
        Assert.True(arrowBox.Enabled);
        Drop(w, new Vector3(-200f, 0.6f, 0f));
        w.PhysicsSteps(2);
        // The reaction switches the trigger's own collider off, so later passes cannot set it off
        // again.
        Assert.False(arrowBox.Enabled);
    }
}
