/*
 * Checks the car templates and the data around them: the tuning numbers, the rim list, the shared
 * settings and the helpers that write to a car. Tests on bare templates open a GameHost and read
 * the template without stepping. Tests on a living car use CarRig, where one frame is one physics
 * step of 0.02 s, so Steps(30) means 0.6 s. The settings, the key states, the registry and the
 * free-drive flag are reached through static members, so each test creates its world before
 * touching them and disposes it at the end.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Car;

/// <summary>The car templates, the rim list, the package settings and the small car helpers.</summary>
public class CarTemplateTests
{
    /// <summary>
    /// The position in this array is the template index: entry i must be the exact name of
    /// PlayerTemplate(i), which is also the name it is registered under. Inserting a car in the
    /// middle shifts the indexes after it, here and in the computer car test.
    /// </summary>
    static readonly string[] PlayerNames =
    {
        "Car1_LamboHyper", "Car3_AudiRS5", "Car5_ToyotaGT86", "Car6_AudiR8", "Car7_FordMustangNew",
        "Car8_Mcleran", "Car_10_Lamborghini", "Car_11_FerrariF40", "Car_12_LamboCentanario", "Car_14_BugattiDivo",
    };

    /// <summary>
    /// One test case per template index, so a broken car is reported by its number. The values must
    /// stay within the bounds of PlayerNames, which is read with the same index.
    /// </summary>
    public static readonly TheoryData<int> Cars = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    /// <summary>
    /// Works on the template itself, never on a spawned copy, so the positions and tuning values
    /// are the ones every later spawn starts from.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void PlayerTemplateCarriesEverythingTheCarNeeds(int index)
    {
        using var g = new GameHost();
        var t = CarTemplates.PlayerTemplate(index);
        Assert.Equal(PlayerNames[index], t.Name);
        Assert.Equal(VP_CarController.PlayerTag, t.Tag);
        Assert.True(Prefabs.IsRegistered(PlayerNames[index]));
        var rb = t.GetComponent<Rigidbody>()!;
        Assert.InRange(rb.Mass, 1100f, 2000f);
        var car = t.GetComponent<VP_CarController>()!;
        Assert.NotNull(car.COM);
        Assert.Equal(CarModels.ComName, car.COM!.Name);

        // Four wheels FL, FR, RL, RR, each with its model; right-hand ones at x > 0, front ones ahead.
        var wheels = new[] { car.FrontLeftWheelCollider, car.FrontRightWheelCollider, car.RearLeftWheelCollider, car.RearRightWheelCollider };
        var models = new[] { car.FrontLeftWheelTransform, car.FrontRightWheelTransform, car.RearLeftWheelTransform, car.RearRightWheelTransform };
        for (int i = 0; i < 4; i++)
        {
            // The name list, the colliders and the models share one order. Swapping two entries in
            // just one of them fails here or at the model check that follows.
            Assert.Equal(CarTemplates.WheelColliderNames[i], wheels[i]!.Name);
            Assert.Same(models[i], wheels[i]!.WheelModel);
            // Odd indexes are the right-hand wheels and the first two are the front ones. For i =
            // 2, the rear left wheel, 2 % 2 is 0, so X must not be above zero, and 2 < 2 is false,
            // so Z must not be either.
            Assert.Equal(i % 2 == 1, models[i]!.LocalPosition.X > 0f);
            Assert.Equal(i < 2, models[i]!.LocalPosition.Z > 0f);
        }

        // The body collider starts above the reach of the wheels' sweeps.
        var body = t.Transform.Find(CarTemplates.BodyColliderName)!.GameObject.GetComponent<BoxCollider>()!;
        var wc = wheels[0]!.Collider!;
        float wheelTop = wc.Transform.LocalPosition.Y + wc.Radius;
        // The lowest point a wheel can touch with its suspension fully extended. With a wheel at
        // height 0.4, a travel of 0.2 and a radius of 0.35 it is -0.15, and the underside of the
        // body would then have to lie above 0.05.
        float lowestReach = wc.Transform.LocalPosition.Y - wc.SuspensionDistance - wc.Radius;
        Assert.True(body.Center.Y - body.Size.Y * 0.5f > lowestReach + 0.2f, "the body collider hangs into the wheels' reach");
        Assert.True(body.Center.Y + body.Size.Y * 0.5f > wheelTop);

        // Interior anchor, lights where a light component looks for them, and the tuning bases.
        var anchor = t.GetComponentInChildren<InteriorCameraAnchor>(includeInactive: true);
        Assert.NotNull(anchor);
        // The path starts at the chassis and not at the car's root, so an anchor hung elsewhere on
        // the car fails even though the component search finds it.
        Assert.True(car.chassis!.Transform.Find("Interior/InteriorCamera") == anchor!.Transform, "the anchor rides with the chassis");
        Assert.NotNull(car.SteeringWheel);
        var lights = t.GetComponentsInChildren<Light>(includeInactive: true);
        // The light's world position is turned back into the car's own frame, so the sign of Z
        // tells front from rear however deep the light is nested.
        Assert.All(lights.Where(l => l.Name.StartsWith("HeadLight", StringComparison.Ordinal)), l => Assert.True(t.Transform.InverseTransformPoint(l.Transform.Position).Z > 0f));
        Assert.All(lights.Where(l => l.Name.StartsWith("BrakeLight", StringComparison.Ordinal) || l.Name.StartsWith("ReverseLight", StringComparison.Ordinal)),
            l => Assert.True(t.Transform.InverseTransformPoint(l.Transform.Position).Z < 0f));
        Assert.Equal(4, lights.Count(l => l.Name.StartsWith("Indicator", StringComparison.Ordinal)));
        var bases = t.GetComponent<CarTuningBases>()!;
        // Keeps the free-drive drain, (base - 35) / 4, above zero: a base of 40 gives 5 / 4.
        Assert.True(bases.nitrousDefault >= 40);
        Assert.Equal(bases.carTopSpeedDefault, car.maxspeed);
        // Turbo is part of the torque the template starts with, so a change to either base value
        // must be carried over to engineTorque as well.
        Assert.Equal(bases.carAccelerationDefault + bases.turboDefault, car.engineTorque);
        Assert.Equal(bases.carBrakeDefault, car.brakeTorque);
    }

    /// <summary>
    /// Compares all six tuning values as one tuple, so two cars may share some numbers but not the
    /// whole set. Top speed may repeat a little, with at least eight different values among ten
    /// cars, while acceleration must be unique.
    /// </summary>
    [Fact]
    public void TheTenCarsDiffer()
    {
        using var g = new GameHost();
        var bases = Enumerable.Range(0, 10).Select(i => CarTemplates.PlayerTemplate(i).GetComponent<CarTuningBases>()!).ToArray();
        Assert.Equal(10, bases.Select(b => (b.carTopSpeedDefault, b.carAccelerationDefault, b.carHandlingDefault, b.carBrakeDefault, b.turboDefault, b.nitrousDefault)).Distinct().Count());
        Assert.True(bases.Select(b => b.carTopSpeedDefault).Distinct().Count() >= 8);
        Assert.True(bases.Select(b => b.carAccelerationDefault).Distinct().Count() == 10);
        // In free drive the nitro level 3 drain is (base - 35) / 4: still positive for every car.
        Assert.All(bases, b => Assert.True((b.nitrousDefault - 35) / 4 > 0));
    }

    /// <summary>
    /// The computer cars must keep the player's order of models, because the index is recovered
    /// from the name and the top speed is compared with the player template of the same index.
    /// </summary>
    [Fact]
    public void ComputerTemplatesAreTheSameCarsForRacing()
    {
        using var g = new GameHost();
        string[] marks = { "Car1", "Car3", "Car5", "Car6", "Car7", "Car8", "Car_10", "Car_11", "Car_12", "Car_14" };
        for (int i = 0; i < 10; i++)
        {
            var t = CarTemplates.ComputerTemplate(i);
            Assert.Equal(VP_CarController.ComputerTag, t.Tag);
            // Filtering all the marks by the name must leave just this car's own, so a name
            // holding two marks fails as well as one holding none. "Car1" does not match inside
            // "Car_10", since the underscore separates them.
            Assert.Equal(new[] { marks[i] }, marks.Where(m => t.Name.Contains(m, StringComparison.Ordinal)));
            Assert.DoesNotMatch("Num[1-4]", t.Name);
            // The -1 handed in lies outside the valid indexes 0 to 9, so it can't pass for a
            // recognised car.
            Assert.Equal(i, VP_CarController.CarNumberFromName(t.Name, -1));
            var car = t.GetComponent<VP_CarController>()!;
            Assert.True(car.useNOS);
            var audio = t.Transform.Find(CarTemplates.AllAudioSourcesName);
            Assert.NotNull(audio);
            // The group of audio sources has to exist but start switched off on a computer car.
            Assert.False(audio!.GameObject.ActiveSelf);
            // Same driving data as the player's car of that model.
            Assert.Equal(CarTemplates.PlayerTemplate(i).GetComponent<VP_CarController>()!.maxspeed, car.maxspeed);
        }
    }

    /// <summary>
    /// Follows a spawn in two stages: what is ready when Spawn returns, and what has happened after
    /// the next frame.
    /// </summary>
    [Fact]
    public void ASpawnedCarGetsItsChassisJointAndAnnouncesItself()
    {
        using var rig = new CarRig(spawn: false);
        VP_CarController? announced = null;
        // Subscribed before the spawn, because the event fires during the first frame afterwards
        // and a later listener could miss it.
        VehicleRegistry.Spawned += c => announced = (VP_CarController)c;
        var car = rig.Spawn(5, DriveTestTrack.Start);
        Assert.All(car.allWheelColliders, w => Assert.True(w.Collider!.IsActiveAndEnabled));
        Assert.NotNull(car.Transform.Find(VP_CarController.ContactParticlesName));
        // Spawn returns before the car is announced, so code that waits for the event must let a
        // frame pass first.
        Assert.Null(announced);
        rig.Steps(1);
        Assert.Same(car, announced);
        var joint = car.Transform.Find(ChassisLean.JointName);
        Assert.NotNull(joint);
        // The joint sits between the car and its chassis: it is a child of the car and has become
        // the chassis's parent. Code that expects the chassis directly under its old parent will
        // not find it there after the first frame.
        Assert.Same(car.chassis!.Transform.Parent, joint);
        Assert.Same(car, VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal(VehicleSettingsAsset.Current.MaxAngularVelocity, car.rigid!.MaxAngularVelocity);
    }

    [Fact]
    public void TheChangeableWheelsListHoldsTheTwentyTwoRims()
    {
        using var g = new GameHost();
        CarTemplates.FillRimList();
        Assert.Equal(22, ChangeableWheels.Rims.Count);
        for (int i = 0; i < 22; i++) Assert.Equal(RimDesigns.TemplateName(i), ChangeableWheels.Rims[i].Name);
        // Filling is repeatable: a second call that appended instead would leave 44 rims.
        CarTemplates.FillRimList();
        Assert.Equal(22, ChangeableWheels.Rims.Count);
    }

    [Fact]
    public void PackageSettingsHoldTheDesktopValues()
    {
        using var g = new GameHost();
        var s = VehicleSettingsAsset.Current;
        Assert.Equal(VehicleBehaviorType.Racing, s.BehaviorType);
        Assert.Equal(VehicleControllerType.Mobile, s.ControllerType);
        // Folds six switches into one assertion, so a failure does not say which one is off. The
        // last of them lives on the registry and not on the settings object.
        Assert.True(s.AutomaticGear && s.AutoReverse && s.AutoReset && s.RunEngineAtCreation && VehicleRegistry.RegisterFirstVehicle);
        Assert.False(s.OverrideFixedTimeStep);
        Assert.Equal(0.02f, s.FixedTimeStep);
        Assert.InRange(s.MaxAngularVelocity, 7.5f, 8.5f);
        Assert.Equal(("Vertical", "Horizontal"), (s.VerticalInput2, s.HorizontalInput2));
        // The expected keys and the settings are matched by position, so a new key has to be added
        // at the same place in both arrays.
        Assert.Equal(new[] { Key.Space, Key.L, Key.K, Key.I, Key.Q, Key.E, Key.Z, Key.N, Key.PageUp, Key.PageDown },
            new[] { s.HandbrakeKey, s.LowBeamHeadlightsKey, s.HighBeamHeadlightsKey, s.StartEngineKey, s.LeftIndicatorKey,
                s.RightIndicatorKey, s.HazardIndicatorKey, s.NeutralGearKey, s.ShiftGearUpKey, s.ShiftGearDownKey });
        Assert.Contains(Key.LeftShift, Input.ButtonKeys(Input.NosButton));
        // The same configured object every time, and a fresh one per world.
        Assert.Same(s, VehicleSettingsAsset.Current);
    }

    /// <summary>
    /// One long scenario on a single car: keys stay down until they are released explicitly, so
    /// each block inherits the state the previous one left.
    /// </summary>
    [Fact]
    public void KeyboardDrivesTheCarOnlyWithTheKeyboardControllerType()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.LeftShift, true);
        rig.Steps(30);
        Assert.Equal(0f, car.gasInput); // Mobile: the on-screen controls write the inputs
        // A boost of 1 is the resting value, so Shift being held has had no effect here either.
        Assert.Equal(1f, car.boostInput);

        // The controller type is changed while the car is running and takes effect without a
        // respawn.
        VehicleSettingsAsset.Current.ControllerType = VehicleControllerType.Keyboard;
        rig.Steps(30);
        // Checked to two decimals after 0.6 s with the key held, so the value only has to have
        // arrived close to 1.
        Assert.Equal(1f, car.gasInput, 2);
        Assert.Equal(VP_CarController.KeyboardBoost, car.boostInput);
        Input.SetKey(Key.W, false);
        Input.SetKey(Key.S, true);
        Input.SetKey(Key.D, true);
        Input.SetKey(Key.Space, true);
        rig.Steps(30);
        Assert.Equal(1f, car.brakeInput, 2);
        Assert.Equal(1f, car.steerInput, 2);
        Assert.Equal(1f, car.handbrakeInput);

        // Lights, indicators, neutral and the start key.
        Input.SetKey(Key.L, true); rig.Steps(1); Input.SetKey(Key.L, false); rig.Steps(1);
        Assert.True(car.lowBeamHeadLightsOn);
        // The high beam follows the key and goes out on release, unlike L above, which is pressed
        // and released and leaves the low beam on.
        Input.SetKey(Key.K, true); rig.Steps(1);
        Assert.True(car.highBeamHeadLightsOn);
        Input.SetKey(Key.K, false); rig.Steps(1);
        Assert.False(car.highBeamHeadLightsOn);
        Input.SetKey(Key.E, true); rig.Steps(1); Input.SetKey(Key.E, false); rig.Steps(1);
        Assert.Equal(IndicatorsOn.Right, car.indicatorsOn);
        // The hazard key overrides the right indicator that is still on. A second press goes to
        // Off and does not bring the earlier side back.
        Input.SetKey(Key.Z, true); rig.Steps(1); Input.SetKey(Key.Z, false); rig.Steps(1);
        Assert.Equal(IndicatorsOn.All, car.indicatorsOn);
        Input.SetKey(Key.Z, true); rig.Steps(1); Input.SetKey(Key.Z, false); rig.Steps(1);
        Assert.Equal(IndicatorsOn.Off, car.indicatorsOn);
        // Neutral lasts as long as the key is held, with the clutch fully pressed meanwhile.
        Input.SetKey(Key.N, true); rig.Steps(1);
        Assert.True(car.NGear);
        Assert.Equal(1f, car.clutchInput);
        Input.SetKey(Key.N, false); rig.Steps(1);
        Assert.False(car.NGear);
        // The rig starts the car with its engine running, so one press of the start key stops it.
        Input.SetKey(Key.I, true); rig.Steps(1); Input.SetKey(Key.I, false); rig.Steps(1);
        Assert.False(car.engineRunning);

        // Permanent gas writes full gas with no gas key down and the engine stopped by the step
        // before.
        car.permanentGas = true;
        Input.SetKey(Key.S, false);
        rig.Steps(2);
        Assert.Equal(1f, car.gasInput);
    }

    /// <summary>
    /// Pushes each setter past its limits. Speed is held between 10 and 650 and torque between 500
    /// and 50000, while a negative brake torque becomes 0.
    /// </summary>
    [Fact]
    public void CustomizationSettersClampTheCarsTuning()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        VehicleCustomization.SetMaximumSpeed(car, 5f);
        VehicleCustomization.SetMaximumTorque(car, 90000f);
        VehicleCustomization.SetMaximumBrake(car, -10f);
        Assert.Equal((10f, 50000f, 0f), (car.maxspeed, car.engineTorque, car.brakeTorque));
        VehicleCustomization.SetMaximumSpeed(car, 900f);
        VehicleCustomization.SetMaximumTorque(car, 100f);
        // NaN leaves the stored value alone, so the 0 expected below is the one left by the -10
        // before it.
        VehicleCustomization.SetMaximumBrake(car, float.NaN); // refused
        Assert.Equal((650f, 500f, 0f), (car.maxspeed, car.engineTorque, car.brakeTorque));
        car.steeringHelper = false;
        // One call does three things: it switches the helper on and writes the same strength to
        // the linear and the angular part.
        VehicleCustomization.SetSteeringHelper(car, 0.7f);
        Assert.True(car.steeringHelper);
        Assert.Equal((0.7f, 0.7f), (car.steerHelperLinearVelStrength, car.steerHelperAngularVelStrength));
        VehicleCustomization.SetTurbo(car, true);
        VehicleCustomization.SetNos(car, true);
        Assert.True(car.useTurbo && car.useNOS);
    }

    [Fact]
    public void RacingPresetRaisesTheAids()
    {
        using var g = new GameHost();
        // The callback's values are in place before the preset runs, and the preset is done when
        // AddComponent returns, so no frame is stepped. Strengths are moved into a range and not
        // just raised: 0.1 becomes 0.25, while 3 comes down to 1.
        var car = new GameObject("Preset") { Tag = VP_CarController.PlayerTag }.AddComponent<VP_CarController>(c =>
        {
            c.antiRollFrontHorizontal = 2000f;
            c.steerHelperLinearVelStrength = 0.1f;
            c.steerHelperAngularVelStrength = 3f;
            c.tractionHelperStrength = 0f;
            c.steeringHelper = false;
        });
        Assert.Equal(10000f, car.antiRollFrontHorizontal);
        Assert.Equal((0.25f, 1f, 0.25f), (car.steerHelperLinearVelStrength, car.steerHelperAngularVelStrength, car.tractionHelperStrength));
        Assert.True(car.steeringHelper && car.tractionHelper);
    }

    [Fact]
    public void ThingsToTryCarSpawnsItsCarInFreeDrive()
    {
        using var rig = new CarRig(spawn: false);
        // Cleared first, so that finding it true later proves the component set it.
        MainMenuController.isFreeDriveSelected = false;
        var spot = new GameObject("Spot");
        spot.Transform.SetPositionAndRotation(new Vector3(30f, 0.1f, 40f), Quat.Euler(0f, 90f, 0f));
        new GameObject("Try").AddComponent<thingsToTryCar>(t => { t.car1 = CarTemplates.PlayerTemplate(2); t.lastKnownPos = spot.Transform; });
        rig.Steps(2);
        Assert.True(MainMenuController.isFreeDriveSelected);
        var car = VehicleRegistry.ActivePlayerVehicle as VP_CarController;
        Assert.NotNull(car);
        // A spawned car carries the template's name with "(Clone)" added, so a lookup by the bare
        // template name will not match it.
        Assert.Equal("Car5_ToyotaGT86(Clone)", car!.Name);
        Assert.True(car.canControl && car.engineRunning);
        // Half a unit of tolerance leaves room for what the physics steps do to the car after it
        // is placed.
        Assert.True(Vector3.Distance(new Vector3(30f, 0.1f, 40f), car.Transform.Position) < 0.5f);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 0);

        // Without a template it says so and spawns nothing.
        new GameObject("Try empty").AddComponent<thingsToTryCar>();
        rig.Steps(1);
        Assert.True(Log.ContainsFragment("nothing spawned"));
        // The count is still one: the car from the first component, with none added by the empty
        // one.
        Assert.Single(Objects.FindAll<VP_CarController>());
    }
}
