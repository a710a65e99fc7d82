/*
 * Puts a car through its airborne, landing, respawn, drag and gear rules in a real simulated world
 * rather than against mocks. Each test builds its own PlayWorld, places the car with Hold,
 * advances it by physics steps, frames or seconds, and then reads the fields of the air control,
 * the body and the car. Order matters: the car is placed and fields are preset before stepping,
 * because the rules react only as the world advances. Volume supplies the tagged trigger boxes and
 * the bare checkpoint markers that the respawn tests need.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.FreeDrive;

/// <summary>The player car's in-air control, respawn rules, drag brake and gear delay.</summary>
public class AirControlTests
{
    /// <summary>
    /// High enough that the ground rays find nothing below, so a car held here counts as airborne
    /// from the first step.
    /// </summary>
    static readonly Vector3 High = new(0f, 200f, 10f);

    /// <summary>
    /// Clears both velocities and the tilt as well as moving the body, so nothing left from an
    /// earlier placement carries into the next steps. It does not pin the car: gravity acts again
    /// from the next physics step.
    /// </summary>
    static void Hold(PlayWorld w, Vector3 at)
    {
        w.Body.Velocity = Vector3.Zero;
        w.Body.AngularVelocity = Vector3.Zero;
        w.Body.Rotation = Quaternion.Identity;
        w.Body.Position = at;
    }

    /// <summary>
    /// 15 and 16 sit on either side of the threshold. 40 shows that the counter stops at 16 instead
    /// of counting on.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(40, true)]
    public void Air_control_takes_over_from_the_sixteenth_airborne_step(int steps, bool inAirControl)
    {
        using var w = new PlayWorld(ads: false);
        var air = w.Air;
        // The two down-forces are set to different values, 25 for the car and 7 for the air, so
        // the final assertion can tell which of them is in force.
        w.Car!.downForce = 25f;
        air.downForceDecreaseValue_ = 7f;
        air.timer = 0f;
        Hold(w, High);
        // Zeroed after the placement so that the count below is exactly the number of steps this
        // test runs.
        air.counterOld = 0f;

        w.PhysicsSteps(steps);

        Assert.True(air.parachuteCanBeOpenedNow);
        Assert.Equal(Math.Min(steps, 16), air.counterOld);
        // Before the sixteenth step nothing else happens: no landing phase, the car's own down-force.
        Assert.Equal(inAirControl ? airControl.LandingSeconds : 0f, air.timer);
        Assert.Equal(inAirControl ? 7f : 25f, w.Car.downForce);
    }

    [Fact]
    public void A_landing_damps_the_drop_for_half_a_second_then_gives_the_car_its_own_down_force()
    {
        using var w = new PlayWorld(ads: false);
        var air = w.Air;
        // Read before the flight, because the landing phase overwrites the car's down-force and
        // the last assertion needs the value it should return to.
        float own = air.downForceDefaultValue_;
        Hold(w, High);
        // Twenty steps are past the sixteenth, so air control has taken over and the landing timer
        // is loaded before the car is put down.
        w.PhysicsSteps(20);
        Hold(w, DriveTestTrack.Start + new Vector3(0f, 0.4f, 0f));
        w.PhysicsSteps(1);
        Assert.False(air.parachuteCanBeOpenedNow);
        // One grounded step is enough to clear the airborne count, so a later jump has to earn its
        // sixteen steps again.
        Assert.Equal(0f, air.counterOld);
        Assert.Equal(air.downForceHighestValueOnGroundHit_, w.Car!.downForce);
        // The timer has run out after these 25 steps, and only then does the down-force fall from
        // its landing peak back to the car's own.
        w.PhysicsSteps(25);
        Assert.Equal(0f, air.timer);
        Assert.Equal(own, w.Car.downForce);
    }

    [Fact]
    public void Rays_ignore_triggers_and_the_cars_own_colliders()
    {
        using var w = new PlayWorld(ads: false, content: _ =>
        {
            // The box spans heights 194 to 198, so its top is 2 m below the held car. That is
            // nearer than the solid deck's top at 197.5, which is 2.5 m below, so only the trigger
            // flag can explain the different results.
            var zone = new GameObject("Zone") { Tag = airControl.DownForceTag };
            zone.Transform.Position = new Vector3(0f, 196f, 10f);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20f, 4f, 20f); });
            var deck = new GameObject("Deck");
            // Set 300 m to the side, so the deck cannot be what the rays meet in the first half of
            // the test.
            deck.Transform.Position = new Vector3(300f, 197f, 10f);
            deck.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
        });
        Hold(w, High);
        w.PhysicsSteps(1);
        Assert.True(w.Air.parachuteCanBeOpenedNow, "a trigger under the car is no ground");
        Hold(w, new Vector3(300f, 200f, 10f));
        w.PhysicsSteps(1);
        Assert.False(w.Air.parachuteCanBeOpenedNow, "a solid deck within reach is");
    }

    [Fact]
    public void The_stabiliser_with_no_spin_pushes_no_nan_into_the_body()
    {
        using var w = new PlayWorld(ads: false);
        Hold(w, High);
        // A roll of 40 degrees with zero angular velocity: there is a tilt to correct but no spin
        // axis to normalise, the case where a division by zero length would give NaN.
        w.Body.Rotation = Quat.Euler(0f, 0f, 40f);
        // Both methods are called directly first, so the zero-spin case is reached before a
        // physics step can give the body any rotation.
        w.Air.Stabilizer();
        w.Air.airCont_();
        w.PhysicsSteps(3);
        Assert.True(Vec3.IsFinite(w.Body.AngularVelocity) && Vec3.IsFinite(w.Body.Velocity) && Quat.IsFinite(w.Body.Rotation));
        Assert.True(w.Body.AngularVelocity.Length() > 0.01f, "a tilted car is pushed back upright");
    }

    // ---- respawn ----

    public enum Request { Key, Button, Wall }

    /// <summary>
    /// Where the car stands and what has happened to it before the request arrives. The test body
    /// turns each value into world state.
    /// </summary>
    public enum Situation
    {
        /// <summary>Free drive, nothing special.</summary>
        Free,
        /// <summary>Free drive, within 2 s of a respawn.</summary>
        Locked,
        /// <summary>Free drive, parked inside the elevator's zone.</summary>
        InElevator,
        /// <summary>A race with less than 5 s of control.</summary>
        RaceEarly,
        /// <summary>A race with more than 5 s of control.</summary>
        RaceLater,
    }

    /// <summary>
    /// The sound and the move are separate outcomes. The lock silences key and button completely,
    /// while the elevator and an early race still play the sound but leave the car in place. The
    /// wall overrides both the lock and the early-race rule.
    /// </summary>
    [Theory]
    [InlineData(Request.Key, Situation.Free, 1, true)]
    [InlineData(Request.Button, Situation.Free, 1, true)]
    [InlineData(Request.Wall, Situation.Free, 1, true)]
    [InlineData(Request.Key, Situation.Locked, 0, false)]
    [InlineData(Request.Button, Situation.Locked, 0, false)]
    [InlineData(Request.Wall, Situation.Locked, 1, true)]
    [InlineData(Request.Key, Situation.InElevator, 1, false)]
    [InlineData(Request.Button, Situation.InElevator, 1, false)]
    [InlineData(Request.Key, Situation.RaceEarly, 1, false)]
    [InlineData(Request.Button, Situation.RaceEarly, 1, false)]
    [InlineData(Request.Wall, Situation.RaceEarly, 1, true)]
    [InlineData(Request.Key, Situation.RaceLater, 1, true)]
    [InlineData(Request.Button, Situation.RaceLater, 1, true)]
    public void Respawn_requests_by_mode_and_state(Request request, Situation situation, int sounds, bool moved)
    {
        bool race = situation is Situation.RaceEarly or Situation.RaceLater;
        using var w = new PlayWorld(race ? DevMode.Race : DevMode.Free, ads: false, content: _ =>
        {
            // The walls and the elevator are 400 m out, so the ordinary starting place at (8, 0.6,
            // 140) touches neither.
            Volume("Wall", airControl.WallTag, new Vector3(400f, 2f, 400f));
            Volume("Elevator", airControl.ElevatorTag, new Vector3(-400f, 2f, 400f));
        });
        var air = w.Air;
        var car = w.Car!;
        if (race)
        {
            // Null tag: checkpoints are used only for their position, so they get no collider that
            // the car could hit.
            air.currentPos = Volume("Checkpoint 3", null, new Vector3(20f, 0f, 100f)).Transform;
            air.nextPos = Volume("Checkpoint 4", null, new Vector3(20f, 0f, 300f)).Transform;
            car.canControl = true;
            // 4 s and 5.3 s fall on either side of the 5 s of control a race asks for before key
            // or button may move the car.
            w.StepSeconds(situation == Situation.RaceEarly ? 4f : 5.3f);
        }
        if (situation == Situation.Locked)
        {
            // A real respawn sets the lock, and one second later about half of its 2 s remains
            // when the request comes.
            air.fixPlayerPos();
            w.StepSeconds(1f);
        }
        var at = situation == Situation.InElevator ? new Vector3(-400f, 1f, 400f) : new Vector3(8f, 0.6f, 140f);
        Hold(w, at);
        w.Step(2);
        // Read again after two frames, so the check for an unmoved car measures from where it
        // settled and not from where it was dropped.
        at = w.Body.Position;
        // Counting starts here, after the setup, so the respawn that armed the lock does not add
        // to the expected number of sounds.
        w.CountRespawnSounds();

        switch (request)
        {
            case Request.Key:
                Input.SetKey(Key.R, true);
                w.Step(1);
                Input.SetKey(Key.R, false);
                break;
            case Request.Button:
                air.fixPlayerPos();
                break;
            case Request.Wall:
                // The wall request is made by contact: the car is put inside the trigger and
                // physics steps report the overlap.
                Hold(w, new Vector3(400f, 1f, 400f));
                w.PhysicsSteps(2);
                break;
        }
        w.Step(1);

        Assert.Equal(sounds, w.RespawnSounds);
        if (!moved)
        {
            Assert.True(Vector3.Distance(at, w.Body.Position) < 1f, $"the car stays where it was ({w.Body.Position})");
            return;
        }
        Assert.True(air.isKeyPressed, "a respawn locks the next one for 2 s");
        if (race)
        {
            // Over the current checkpoint, facing the next one as seen from where the car was.
            Assert.True(Vector3.Distance(w.Body.Position, new Vector3(20f, 3f, 100f)) < 0.5f, $"at {w.Body.Position}");
        }
        else
        {
            // Free drive: one above the nearest respawn point, with its yaw; of the two twins the earlier.
            Assert.True(Vector3.Distance(w.Body.Position, PlayWorld.Respawns[1].Position + Vector3.UnitY) < 0.5f, $"at {w.Body.Position}");
            Assert.InRange(Mathx.DeltaAngle(0f, w.Car!.Transform.EulerAngles.Y), -1f, 1f);
        }
        Assert.True(w.Body.Velocity.Length() < 1.5f, "the car starts from rest");
    }

    /// <summary>
    /// Covers the heading of a race respawn, including the case where no heading can be worked out
    /// from the two checkpoints.
    /// </summary>
    [Fact]
    public void A_race_respawn_faces_the_next_checkpoint_from_the_current_one_and_keeps_its_yaw_when_they_share_a_spot()
    {
        using var w = new PlayWorld(DevMode.Race, ads: false);
        var air = w.Air;
        // Set by hand because this race has not yet had its 5 s of control, and a request would
        // otherwise be refused.
        air.canUseRestartNow = true;
        air.currentPos = Volume("Checkpoint", null, new Vector3(30f, 0f, 100f)).Transform;
        air.nextPos = Volume("Next", null, new Vector3(130f, 0f, 200f)).Transform;
        // Placed so that the two possible headings differ. From the checkpoint the next one lies
        // 100 across and 100 ahead, which is 45 degrees; from the car it lies 180 across and 200
        // ahead, about 42. The half-degree tolerance accepts only the first.
        Hold(w, new Vector3(-50f, 0.6f, 0f));
        air.fixPlayerPos();
        Assert.InRange(Mathx.DeltaAngle(45f, w.Car!.Transform.EulerAngles.Y), -0.5f, 0.5f);
        Assert.True(Vector3.Distance(w.Body.Position, new Vector3(30f, 3f, 100f)) < 0.01f);

        // Lifts the 2 s lock so that the second request is not swallowed.
        air.isKeyPressed = false;
        // Straight above the current checkpoint: the horizontal distance is zero, so there is no
        // direction to face and the car's yaw of 33 degrees must survive.
        air.nextPos.Position = new Vector3(30f, 5f, 100f);
        w.Body.Rotation = Quat.Euler(0f, 33f, 0f);
        air.fixPlayerPos();
        Assert.InRange(Mathx.DeltaAngle(33f, w.Car.Transform.EulerAngles.Y), -0.5f, 0.5f);
        Assert.True(Vec3.IsFinite(w.Body.Position));
    }

    [Fact]
    public void Without_checkpoints_or_spawn_points_a_respawn_is_skipped()
    {
        using var w = new PlayWorld(DevMode.Race, ads: false);
        var air = w.Air;
        air.canUseRestartNow = true;
        var before = w.Body.Position;
        air.fixPlayerPos();
        // A skipped respawn must not arm the lock, or the player would wait 2 s for a request that
        // did nothing.
        Assert.False(air.isKeyPressed);
        Assert.True(Vector3.Distance(before, w.Body.Position) < 0.01f);

        air.spawnPoints_P1 = Array.Empty<Transform?>();
        // An empty list and a list holding only null both give null, so callers have to be ready
        // for no nearest point.
        Assert.Null(air.GetClosestEnemy(air.spawnPoints_P1));
        Assert.Null(air.GetClosestEnemy(new Transform?[] { null }));
    }

    /// <summary>
    /// Entering the zone clears canUseRestartNow and leaving it sets the flag again, each within
    /// two physics steps. The request afterwards shows that the flag really reopens the respawn.
    /// </summary>
    [Fact]
    public void The_elevator_withdraws_the_respawn_until_the_car_leaves_it()
    {
        using var w = new PlayWorld(ads: false, content: _ => Volume("Elevator", airControl.ElevatorTag, new Vector3(-400f, 2f, 400f)));
        var air = w.Air;
        Hold(w, new Vector3(-400f, 1f, 400f));
        w.PhysicsSteps(2);
        Assert.False(air.canUseRestartNow);
        Hold(w, new Vector3(10f, 0.6f, 150f));
        w.PhysicsSteps(2);
        Assert.True(air.canUseRestartNow);
        air.fixPlayerPos();
        Assert.True(air.isKeyPressed);
        w.StepSeconds(2.1f);
        Assert.False(air.isKeyPressed, "the lock lets go after 2 s");
    }

    // ---- drag brake and gear delay ----

    [Theory]
    [InlineData(true, 1f, 0.19f, 0.2f)]
    [InlineData(true, 0.5f, 0.13f, 0.195f)]
    [InlineData(false, 0.05f, 0.05f, 0.051f)]
    public void The_brake_raises_the_drag_and_letting_go_drops_it_at_once(bool held, float seconds, float min, float max)
    {
        using var w = new PlayWorld(ads: false);
        // Rolling, so the brake key brakes (at a standstill it would engage reverse).
        w.Body.Velocity = new Vector3(0f, 0f, 12f);
        w.Step(1);
        // Starts from the opposite end of the range, so the drag has to move to pass: up from 0.05
        // while the brake is held, down from 0.2 once it is released. The rise is gradual, the
        // drop takes no more than 0.05 s.
        w.Body.Drag = held ? 0.05f : 0.2f;
        Input.SetKey(Key.S, held);
        w.StepSeconds(seconds);
        Input.SetKey(Key.S, false);
        Assert.InRange(w.Body.Drag, min, max);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.2f)]
    public void Gear_changes_have_no_delay_while_a_boost_burns(bool nos, float delay)
    {
        using var w = new PlayWorld(ads: false);
        // The boost flag is static, so it is set on the class and not on this car. One frame is
        // enough for the delay to follow it.
        VP_CarController.isNosUsing_P1 = nos;
        w.Step(1);
        Assert.Equal(delay, w.Car!.gearShiftingDelay);
    }

    /// <summary>A trigger box of 20 m on the city's trigger layer (or an empty marker with no tag) at a place.</summary>
    internal static GameObject Volume(string name, string? tag, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // The marker returns before any collider is added, so it can neither block the car nor
        // raise a trigger event.
        if (tag == null) return go;
        go.Tag = tag;
        go.Layer = RampCity.Game.CityWorld.CityLayers.Triggers;
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(20f, 8f, 20f); });
        return go;
    }
}
