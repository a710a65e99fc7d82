/*
 * Drives a whole car through its controller and checks what the physics steps do to engine,
 * gearbox, brakes and body. A test builds a CarRig, writes inputs such as gasInput straight onto
 * the car, advances it with rig.Steps or StepUntil, then reads back the controller's fields and
 * the rigid body. The order is set, step, assert, because most results appear only after a step
 * has run. Some flags are static on VP_CarController and so outlive a single car. Tests that
 * depend on what exists at creation pass spawn: false and call rig.Spawn themselves.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>A car on the test track, stepped one physics step per frame: engine, gearbox, brakes and the frame rules.</summary>
public class ControllerStepTests
{
    [Fact]
    public void EngineRevsUpFromRestByTheFollowRate()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.maxEngineRPM = 7000f;
        car.engineRPM = car.rawEngineRPM = 0f;
        car.idleInput = 0f;
        rig.Steps(1);
        // Nothing wanted yet: the idle share comes from this step's clutch (engine running at 0 rpm).
        Assert.Equal(0f, car.engineRPM);
        Assert.Equal(1f, car.idleInput);
        // The first step only raised idleInput to 1, so this second one is the first with a
        // target. The raw value moves by 100 rpm and the smoothed engineRPM trails it at 11.286.
        rig.Steps(1);
        Assert.Equal(100f, car.rawEngineRPM, 3);
        Assert.Equal(11.286f, car.engineRPM, 3);
    }

    [Fact]
    public void PlayerEngineStaysFrozenInTheCityUntilTheControlsAreReleased()
    {
        // The car picks up citySceneMan while it is being created, so the manager has to exist
        // before Spawn runs.
        using var rig = new CarRig(scene: GameScenes.City, spawn: false);
        var city = new GameObject("City").AddComponent<CitySceneManager>();
        var car = rig.Spawn(0, DriveTestTrack.Start);
        Assert.True(car.isItDemoScene);
        Assert.Same(city, car.citySceneMan);
        car.gasInput = 1f;
        rig.Steps(30);
        Assert.True(car.engineRunning);
        // A running engine at 0 rpm under full gas is the frozen state: the engine flag alone does
        // not show that the revs may rise.
        Assert.Equal(0f, car.engineRPM);
        Assert.True(car.clutchInput > 0f); // the clutch and gearbox still run

        city.activateExternalKeys = true;
        rig.Steps(2);
        Assert.True(car.engineRPM > 0f);
    }

    [Fact]
    public void ComputerCarsRevInTheCityWhateverTheControls()
    {
        using var rig = new CarRig(scene: GameScenes.City, spawn: false);
        new GameObject("City").AddComponent<CitySceneManager>();
        var car = rig.Spawn(0, DriveTestTrack.Start, VP_CarController.ComputerTag);
        // No gas is given and activateExternalKeys is not touched, so the revs come from idling
        // alone.
        rig.Steps(5);
        Assert.True(car.engineRPM > 0f);
    }

    [Fact]
    public void AutomaticGearboxShiftsUpAndDownAndIntoReverseAfterTheDelay()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.gasInput = 1f;
        // StepUntil returns false when the frame limit runs out, so a gearbox that never shifts
        // fails here with its message instead of looping for ever.
        Assert.True(rig.Game.StepUntil(() => car.changingGear, 60 * 10), "never began an up-shift");
        Assert.Equal(0, car.currentGear);
        Assert.True(car.speed >= 0.9f * car.targetSpeedForGear[0]);
        float delay = car.gearShiftingDelay;
        int frames = 0;
        // Stepping singly counts the frames from the start of the shift to its end. The gear
        // number changes only with the delay over, which is why it still read 0 above.
        while (car.changingGear) { rig.Steps(1); frames++; }
        Assert.Equal(1, car.currentGear);
        // The window is uneven, about 0.02 s below the delay and 0.04 s above, because a shift can
        // only end on a whole step.
        Assert.InRange(frames * CarRig.H, delay - 0.021f, delay + 0.041f);

        // Coasting back below 70 % of first gear's up-shift speed changes down.
        car.gasInput = 0f;
        car.brakeInput = 0.5f;
        Assert.True(rig.Game.StepUntil(() => car.currentGear == 0 && !car.changingGear, 60 * 10), "no down-shift");

        // Standing on the brake at a standstill engages reverse, and the brake pedal then drives backwards.
        car.brakeInput = 1f;
        Assert.True(rig.Game.StepUntil(() => car.direction == -1, 60 * 10), "no reverse");
        Assert.Equal(0, car.currentGear);
        rig.Steps(60);
        Assert.True(Vector3.Dot(car.rigid!.Velocity, car.Transform.Forward) < -1f, "reverse drives backwards");

        // In reverse the gas pedal brakes; once the car is nearly stopped it goes back into first gear.
        car.brakeInput = 0f;
        car.gasInput = 1f;
        Assert.True(rig.Game.StepUntil(() => car.direction == 1 && !car.changingGear, 60 * 5), "did not leave reverse");
        Assert.Equal(0, car.currentGear);
    }

    [Fact]
    public void ManualShiftsFollowTheGearRules()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        VehicleSettingsAsset.Current.AutomaticGear = false;
        car.GearShiftUp();
        Assert.True(car.changingGear);
        // If this call were queued rather than refused, the gear after the wait would be 2, not 1.
        car.GearShiftUp(); // refused while a change runs
        // Twenty steps must outlast gearShiftingDelay; with fewer, the next shift call would be
        // refused as well.
        rig.Steps(20);
        Assert.Equal(1, car.currentGear);
        car.GearShiftDown();
        rig.Steps(20);
        car.GearShiftDown(); // from first gear: reverse
        rig.Steps(20);
        // Reverse is not a gear number of its own: currentGear stays 0 and only direction turns to
        // -1.
        Assert.Equal((0, -1), (car.currentGear, car.direction));
        car.GearShiftUp(); // from reverse: first gear
        rig.Steps(20);
        Assert.Equal((0, 1), (car.currentGear, car.direction));
        // Gears count from zero, so with six gears the top one is 5.
        car.currentGear = car.totalGears - 1;
        car.GearShiftUp(); // top gear: nothing
        Assert.False(car.changingGear);
    }

    [Fact]
    public void RaceFinishBrakeKeeps97Point6PercentPerStep()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        rig.Steps(10);
        car.applyBrakeRaceFinished();
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        Assert.True(car.shouldApplyBrakeToP1);
        // Lift the car off the ground so the tyres take no part, then give it 100 km/h.
        car.rigid!.UseGravity = false;
        car.rigid.Drag = 0f;
        car.rigid.Position += new Vector3(0f, 3f, 0f);
        // One step at the new height comes before the speed is set, so the measured step starts
        // with the wheels already clear of the ground.
        rig.Steps(1);
        car.rigid.Velocity = new Vector3(0f, 0f, 100f / 3.6f);
        float before = car.rigid.Velocity.Z;
        rig.Steps(1);
        float ratio = car.rigid.Velocity.Z / before;
        // With drag at 0 and no tyre contact, the finish brake alone changes the speed: 27.78 m/s
        // becomes about 27.11 after one step.
        Assert.Equal(1f - 0.024f, ratio, 3);
        // The loss compounds: 0.976 to the power of 400 is about 0.00006, which leaves roughly
        // 0.002 m/s of the 27.78 and passes the limit below.
        rig.Steps(400);
        Assert.True(car.rigid.Speed < 0.01f);
    }

    [Fact]
    public void ComputerDriverBrakesThroughTheBodysDrag()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.externalController = true;
        car.brakeInput = 1f;
        car.rigid!.Drag = 0f;
        // The frame time is passed explicitly because the share of the gap closed in a step
        // depends on it; from 0 towards 0.6 the drag reaches 0.1.
        rig.Game.Host.Step(1, 1f / 60f);
        // One sixth of the gap to 0.6 at 60 frames per second.
        Assert.Equal(0.6f / 6f, car.rigid.Drag, 3);
        Assert.Equal(0f, car.handbrakeInput);
        car.brakeInput = 0f;
        // With the brake released, this value is the one the drag returns to. It differs from the
        // 0.1 reached above, so the next assertion proves a real change.
        car.defaultBrakeValue_Drag = 0.01f;
        rig.Game.Host.Step(1, 1f / 50f);
        // At 50 frames per second the whole gap closes at once.
        Assert.Equal(0.01f, car.rigid.Drag, 4);
    }

    [Fact]
    public void NobodyAtTheWheelHoldsTheCarOnItsHandbrake()
    {
        using var rig = new CarRig(controllable: false);
        var car = rig.Car;
        car.gasInput = 1f;
        car.boostInput = 2.5f;
        rig.Steps(2);
        // Without control the controller overwrites the inputs written above. Boost rests at 1
        // rather than 0 because it multiplies the motor torque.
        Assert.Equal((0f, 0f, 1f, 1f), (car.gasInput, car.brakeInput, car.handbrakeInput, car.boostInput));
        Assert.True(car.RearLeftWheelCollider!.Collider!.BrakeTorque >= car.brakeTorque);
    }

    [Fact]
    public void FlippedCarStandsUpAfterThreeSeconds()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.canControl = false;
        rig.Steps(10);
        car.rigid!.Rotation = Quat.Euler(0f, 30f, 180f);
        car.rigid.Position = car.rigid.Position + new Vector3(0f, 1.2f, 0f);
        rig.Steps(60); // landed on its roof
        float roll = car.Transform.EulerAngles.Z;
        // Euler angles run from 0 to 360, so a car on its roof reads near 180 and an upright one
        // near either end. This proves the car is still flipped before the wait begins.
        Assert.InRange(roll, 60f, 300f);
        float y = car.Transform.Position.Y;
        // DeltaAngle handles the wrap, so a roll of 359.5 counts as half a degree off. Stopping in
        // the first upright frame matters, since the height check below expects the car still
        // lifted about 3 m. A timeout is caught by the assertions that follow.
        rig.Game.StepUntil(() => MathF.Abs(Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Z)) < 1f, 60 * 5);
        Assert.InRange(car.resetTime, 0f, 0.1f);
        Assert.InRange(car.Transform.Position.Y, y + 2.5f, y + 3.5f);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 0);
        Assert.True(Log.Captured.Count(l => l.Level == LogLevel.Error) == 0);
    }

    [Fact]
    public void EngineStartTakesOneSecondAndTheKeyKillsIt()
    {
        using var rig = new CarRig(engine: false);
        var car = rig.Car;
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        car.KillOrStartEngine();
        Assert.False(car.engineRunning);
        var start = car.Transform.Find(VP_CarController.EngineStartSourceName);
        Assert.NotNull(start);
        Assert.Equal(1f, start!.GameObject.GetComponent<AudioSource>()!.Volume);
        // The start completes between 45 and 55 steps, so the two checks bracket the one-second
        // wait without depending on the exact step.
        rig.Steps(45);
        Assert.False(car.engineRunning);
        rig.Steps(10);
        Assert.True(car.engineRunning);
        Assert.Equal(1f, car.fuelInput);
        // The same call works as a toggle: on a running engine it acts at once, with no wait, and
        // takes fuelInput to 0. That zero then holds the effective gas at 0 even with the pedal
        // down.
        car.KillOrStartEngine();
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.fuelInput);
        car.gasInput = 1f;
        Assert.Equal(0f, car.EffectiveGas);
    }

    [Fact]
    public void ANewPlayerCarClearsTheElevatorBoostAndSpeedStripStatics()
    {
        using var rig = new CarRig(spawn: false);
        // The flags are static, so values set before any car exists survive until a spawn clears
        // them. Starting with all three true shows which ones each kind of car resets.
        VP_CarController.isInsideOftheElevatorP1 = VP_CarController.isNosUsing_P1 = VP_CarController.isOnSpeedUpBump_P1 = true;
        rig.Spawn(0, DriveTestTrack.Start, VP_CarController.ComputerTag);
        // A computer car clears only the elevator.
        Assert.Equal((false, true, true), (VP_CarController.isInsideOftheElevatorP1, VP_CarController.isNosUsing_P1, VP_CarController.isOnSpeedUpBump_P1));
        rig.Spawn(1, DriveTestTrack.Start + new Vector3(10f, 0f, 0f));
        Assert.Equal((false, false, false), (VP_CarController.isInsideOftheElevatorP1, VP_CarController.isNosUsing_P1, VP_CarController.isOnSpeedUpBump_P1));
    }

    [Fact]
    public void NonsenseTuningNeverPutsNaNIntoTheBody()
    {
        using var rig = new CarRig(spawn: false);
        var template = CarTemplates.PlayerTemplate(3);
        var controller = template.GetComponent<VP_CarController>()!;
        float rpm = controller.maxEngineRPM;
        controller.maxEngineRPM = 0f;
        VP_CarController car;
        // The zero has to be in the template only while the car is created. The finally block puts
        // the old value back even if Spawn throws, so the template does not keep the bad figure.
        try { car = rig.Spawn(3, DriveTestTrack.Start); }
        finally { controller.maxEngineRPM = rpm; }
        Assert.Equal(7000f, car.maxEngineRPM);
        car.minEngineRPM = float.NaN; // written later, past the creation check
        // Steering divides the speed by this value, so a car at rest would compute 0 / 0.
        car.highspeedsteerAngleAtspeed = 0f;
        car.gasInput = 1f;
        car.steerInput = float.PositiveInfinity;
        car.boostInput = float.NaN;
        rig.Steps(120);
        var rb = car.rigid!;
        Assert.True(Vec3.IsFinite(rb.Velocity) && Vec3.IsFinite(rb.Position) && Vec3.IsFinite(rb.AngularVelocity));
        Assert.True(float.IsFinite(car.engineRPM) && float.IsFinite(car.clutchInput) && float.IsFinite(car.steerAngle));
        // Finite end values are not enough: a logged "non-finite" message would also fail the
        // test, even if the body had recovered by now.
        Assert.DoesNotContain(Log.Captured, l => l.Text.Contains("non-finite", StringComparison.Ordinal));
    }

    [Fact]
    public void ComputerRacerSetUpTakesItsNumberBrakeAndNosFromThePlayer()
    {
        using var rig = new CarRig();
        var player = rig.Car;
        VP_CarController.NoSConsumption_P1 = 30f;
        var racer = rig.Spawn(8, DriveTestTrack.Start + new Vector3(10f, 0f, 0f), VP_CarController.ComputerTag);
        // Name, top speed and flags must be in place before LaterStartThis_CPU, which reads or
        // resets them in that one call.
        racer.Name += "_Num2";
        racer.maxspeed = 280f;
        racer.shouldApplyBrakeToP1 = true;
        VP_CarController.isInsideOftheElevatorP1 = true;
        racer.LaterStartThis_CPU(player);
        Assert.Equal(8, racer.carNumber);
        Assert.Same(player, racer.playerCar);
        Assert.Equal(player.brakeTorque + 3000f, racer.brakeTorque);
        // The racer uses twice the player's rate: 30 gives 60.
        Assert.Equal(60f, racer.NoSConsumption_CPU);
        Assert.False(racer.shouldApplyBrakeToP1);
        Assert.False(VP_CarController.isInsideOftheElevatorP1);
        Assert.Equal(280f, racer.orgMaxSpeed); // the curves follow the new top speed
        // Each gear's limit is an equal slice of the top speed plus 10 %; with six gears the first
        // would end at about 51.3 km/h.
        Assert.Equal(1.1f * 280f / racer.totalGears, racer.maxSpeedForGear[0], 3);
    }
}
