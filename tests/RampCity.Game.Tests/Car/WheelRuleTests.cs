/*
 * Checks how the controller turns its inputs into torque, brake, steering and sound on the single
 * wheels. Some tests call a formula such as WheelTorqueShare directly, without stepping; the
 * others step a CarRig and read the values that arrived on each wheel's Collider. Where a result
 * could be zero for the wrong reason, a test first proves that the effect occurs, then checks its
 * limit. Comparisons between two setups build a new rig for each, so that no state carries over.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>The game's rules on the wheels: who drives, torque shares, traction control, brakes, steering and the wheel models.</summary>
public class WheelRuleTests
{
    /// <summary>
    /// A driven axle splits its part over two wheels. For BIASED at 70 % the rear gets 1400 of
    /// 2000, so 700 a wheel, and the front keeps 600, so 300 a wheel.
    /// </summary>
    public static readonly TheoryData<WheelType, float, float, float> ShareCases = new()
    {
        // drive, bias % -> front wheel share, rear wheel share (engine torque 2000)
        { WheelType.FWD, 100f, 1000f, 0f },
        { WheelType.RWD, 100f, 0f, 1000f },
        { WheelType.AWD, 100f, 500f, 500f },
        { WheelType.BIASED, 70f, 300f, 700f },
        { WheelType.BIASED, 150f, 0f, 1000f }, // more than all of it on the rear is all of it
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void EngineTorqueIsSharedByTheDrivenWheels(WheelType drive, float bias, float front, float rear)
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.engineTorque = 2000f;
        car._wheelTypeChoise = drive;
        car.biasedWheelTorque = bias;
        Assert.Equal(front, car.WheelTorqueShare(car.FrontLeftWheelCollider!), 3);
        Assert.Equal(front, car.WheelTorqueShare(car.FrontRightWheelCollider!), 3);
        Assert.Equal(rear, car.WheelTorqueShare(car.RearLeftWheelCollider!), 3);
        Assert.Equal(rear, car.WheelTorqueShare(car.RearRightWheelCollider!), 3);
    }

    [Fact]
    public void DrivenExtraRearWheelsSplitTheRearShare()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.engineTorque = 3000f;
        car._wheelTypeChoise = WheelType.RWD;
        var extra = car.RearLeftWheelCollider!.GameObject;
        // The clone starts as an exact copy of the rear left wheel, but it counts as an extra rear
        // wheel only once it is in ExtraRearWheelsCollider.
        var copy = Objects.Instantiate(extra, extra.Transform.Parent).GetComponent<VP_WheelCollider>()!;
        car.ExtraRearWheelsCollider = new[] { copy };
        // Three rear wheels share 3000, so each gets 1000. With the switch off, the two normal
        // wheels go back to 1500 each and the extra one gets nothing.
        Assert.Equal(1000f, car.WheelTorqueShare(car.RearLeftWheelCollider!), 3);
        Assert.Equal(1000f, car.WheelTorqueShare(copy), 3);
        car.applyEngineTorqueToExtraRearWheelColliders = false;
        Assert.Equal(1500f, car.WheelTorqueShare(car.RearLeftWheelCollider!), 3);
        Assert.Equal(0f, car.WheelTorqueShare(copy));
    }

    /// <summary>Reads a wheel's motor torque in the physics step, after the wheel rules and before the wheel's own step.</summary>
    sealed class TorqueProbe : Script
    {
        public VP_CarController Car = null!;
        public float Torque, Want;
        protected override void OnPhysicsStep()
        {
            var w = Car.RearLeftWheelCollider!;
            Torque = w.Collider!.MotorTorque;
            // Want is worked out in the same step as the torque is read, because clutch, speed and
            // gas change from step to step; computed after the step, it could belong to different
            // values. A fully open clutch (1) makes the product 0.
            Want = Car.EffectiveBoost * Car.WheelTorqueShare(w) * (1f - Car.clutchInput) * Car.EffectiveGas
                * Car.TorqueFactor(w.Collider.Kmh) * Car.direction;
        }
    }

    [Fact]
    public void MotorTorqueFollowsTheFormulaAndStopsAboveTopSpeedOrWithTheEngineOff()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        var probe = car.GameObject.AddComponent<TorqueProbe>(p => p.Car = car);
        // The probe's formula has no term for traction control, so it must be off for the two
        // torques to match.
        car.TCS = false;
        car.gasInput = 1f;
        rig.Steps(40);
        // Without this lower bound, two zeros would pass the comparison below.
        Assert.True(probe.Torque > 100f);
        Assert.Equal(probe.Want, probe.Torque, 2);

        // Putting the limit just under the present speed tests the cut-off without having to drive
        // up to it.
        car.maxspeed = car.speed - 1f;
        rig.Steps(1);
        Assert.Equal(0f, probe.Torque);
        // Raising the limit again leaves the stopped engine as the only cause of the second zero.
        car.maxspeed = 400f;
        car.KillEngine();
        rig.Steps(1);
        Assert.Equal(0f, probe.Torque);
    }

    [Fact]
    public void TractionControlKeepsALaunchWithinTheTyresGrip()
    {
        // Both runs build their own rig and follow the same steps, so traction control is the only
        // difference between them.
        float WorstSlip(bool tcs)
        {
            using var rig = new CarRig(car: 4); // the rear-driven muscle car
            var car = rig.Car;
            rig.Steps(30); // settle on the springs
            car.TCS = tcs;
            car.gasInput = 1f;
            float worst = 0f;
            for (int i = 0; i < 100; i++)
            {
                rig.Steps(1);
                car.RearLeftWheelCollider!.Collider!.GetGroundHit(out var hit);
                // Slip below 10 km/h is left out, so the very start of the launch does not decide
                // the result. Taking the maximum keeps only forward spin, as worst begins at 0.
                if (car.speed > 10f) worst = MathF.Max(worst, hit.ForwardSlip);
            }
            return worst;
        }
        float with = WorstSlip(true), without = WorstSlip(false);
        // The uncontrolled run has to spin its wheels; otherwise the low slip with traction
        // control would prove nothing.
        Assert.True(without > 1f, $"without traction control the rear wheels should spin up ({without:0.00})");
        Assert.True(with < 0.6f, $"traction control let the slip reach {with:0.00}");
    }

    [Fact]
    public void BrakesActOnEveryWheelAndTheHandbrakeOnTheRear()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        // Anti-lock may set a wheel's brake torque to 0, which would break the exact comparison
        // below.
        car.ABS = false;
        car.brakeInput = 0.5f;
        rig.Steps(2);
        foreach (var w in car.allWheelColliders) Assert.Equal(car.brakeTorque * 0.5f, w.Collider!.BrakeTorque, 2);
        car.brakeInput = 0f;
        car.handbrakeInput = 1f;
        rig.Steps(1);
        // Keyboard input would overwrite the handbrake: the controller type is the touch one here, so it holds.
        Assert.Equal(0f, car.FrontLeftWheelCollider!.Collider!.BrakeTorque);
        Assert.Equal(car.brakeTorque, car.RearRightWheelCollider!.Collider!.BrakeTorque);
        Assert.Equal(1f, car.clutchInput); // the handbrake opens the clutch
    }

    [Fact]
    public void AntiLockLetsALockedWheelRollForAStep()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.gasInput = 1f;
        rig.Game.StepUntil(() => car.speed > 70f, 60 * 20);
        car.gasInput = 0f;
        car.brakeInput = 1f;
        bool released = false;
        for (int i = 0; i < 60 && !released; i++)
        {
            rig.Steps(1);
            // The pedal is held at 1, so a wheel with no brake torque while ABSAct is set has been
            // released by the anti-lock. The check runs after every single step because a release
            // can be over by the next one.
            released = car.ABSAct && car.allWheelColliders.Any(w => w.Collider!.BrakeTorque == 0f);
        }
        Assert.True(released, "a locking wheel should get its brake released");
    }

    [Fact]
    public void FrontWheelsSteerWithinTheSteerAngle()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.steerInput = 3f; // the touch controls' sum may exceed 1
        rig.Steps(2);
        // An input of 3 must give the same angle as 1; unclamped, the wheels would turn to three
        // times steerAngle.
        Assert.Equal(car.steerAngle, car.FrontLeftWheelCollider!.Collider!.SteerAngle, 3);
        Assert.Equal(car.steerAngle, car.FrontRightWheelCollider!.Collider!.SteerAngle, 3);
        Assert.Equal(0f, car.RearLeftWheelCollider!.Collider!.SteerAngle);
        Assert.InRange(car.steerAngle, car.orgSteerAngle - 1f, car.orgSteerAngle); // standing: nearly the full angle
    }

    [Fact]
    public void SteerAngleNarrowsWithSpeed()
    {
        using var rig = new CarRig();
        var car = rig.Car;
        car.gasInput = 1f;
        rig.Game.StepUntil(() => car.speed > 50f, 60 * 20);
        rig.Steps(1);
        // The angle runs in a straight line from orgSteerAngle to highspeedsteerAngle and stays
        // there beyond the given speed. With 40 and 10 degrees and a limit of 200 km/h, for
        // instance, 50 km/h gives 40 - 30 * 0.25 = 32.5.
        float expected = car.orgSteerAngle + (car.highspeedsteerAngle - car.orgSteerAngle) * Mathx.Clamp01(car.speed / car.highspeedsteerAngleAtspeed);
        Assert.Equal(expected, car.steerAngle, 0);
        Assert.True(car.steerAngle < car.orgSteerAngle);
    }

    [Fact]
    public void ACarWithoutTheDrivingTagsDoesNotMoveUnderItsOwnPower()
    {
        using var rig = new CarRig(tag: "Untagged");
        var car = rig.Car;
        var model = car.FrontLeftWheelTransform!;
        var before = model.LocalPosition;
        car.gasInput = 1f;
        car.steerInput = 1f;
        rig.Steps(60);
        foreach (var w in car.allWheelColliders)
            Assert.Equal((0f, 0f, 0f), (w.Collider!.MotorTorque, w.Collider.BrakeTorque, w.Collider.SteerAngle));
        // The small allowance covers movement from settling on the springs.
        Assert.True(car.rigid!.Speed < 0.2f);
        Assert.Equal(before, model.LocalPosition); // and its wheel models stay where the template put them
    }

    [Fact]
    public void WheelModelsStandStillInTheGarageAndStayPutInTheElevator()
    {
        using (var rig = new CarRig(scene: GameScenes.Garage))
        {
            var car = rig.Car;
            car.gasInput = 1f;
            rig.Steps(60);
            // A rear wheel is used because a steered front wheel would differ from the body's
            // rotation even without spin.
            var model = car.RearLeftWheelTransform!;
            var bodyRot = car.Transform.Rotation;
            // No spin: only the body's rotation (and no steer on a rear wheel).
            Assert.True(Quat.Angle(model.Rotation, bodyRot) < 0.5f);
        }
        using (var rig = new CarRig())
        {
            var car = rig.Car;
            rig.Steps(10);
            var model = car.FrontLeftWheelTransform!;
            VP_CarController.isInsideOftheElevatorP1 = true;
            // The position is kept in the car's own space, so lifting the body cannot count as
            // movement of the model; only the suspension could shift it there.
            var local = car.Transform.InverseTransformPoint(model.Position);
            car.rigid!.Position += new Vector3(0f, 0.15f, 0f); // the suspension drops
            rig.Steps(3);
            Assert.True(Vector3.Distance(local, car.Transform.InverseTransformPoint(model.Position)) < 0.01f);
        }
    }

    [Fact]
    public void SkidVolumeFollowsTheSlipAndTheSoundSwitch()
    {
        using var rig = new CarRig(car: 2);
        var car = rig.Car;
        car.gasInput = 1f;
        rig.Game.StepUntil(() => car.speed > 60f, 60 * 20);
        car.gasInput = 0f;
        car.handbrakeInput = 1f;
        car.steerInput = 1f;
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Steps(1);
            foreach (var w in car.allWheelColliders)
            {
                loudest = MathF.Max(loudest, w.skidVolume);
                float slip = w.TotalSlip;
                // Expected volume is the slip, capped at 1, times 0.15: a slip of 0.6 gives 0.09
                // and the loudest possible is 0.15. At or below skidStartSlip, or with the body at
                // 1 m/s or slower, it is silent.
                float want = slip > w.skidStartSlip && car.rigid!.Speed > 1f ? Mathx.Clamp01(slip) * 0.15f : 0f;
                Assert.Equal(want, w.skidVolume, 3);
            }
        }
        // If no wheel ever slid, the comparisons above would all match at 0, so the test needs
        // proof of an audible skid.
        Assert.True(loudest > 0.05f, "a handbrake slide should skid audibly");
        // A stored 1 means sound off, despite the key's name.
        SettingsStore.SetInt(SettingsKeys.soundOnOFF, 1);
        rig.Steps(2);
        Assert.All(car.allWheelColliders, w => Assert.Equal(0f, w.skidVolume));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WheelsStandOnTheGroundNotOnCameraBlockers(bool computerCar)
    {
        float RestHeight(bool blocker)
        {
            using var rig = new CarRig(spawn: false);
            RampCity.Game.CityWorld.CityLayers.ApplyCollisionRules();
            if (blocker)
            {
                // A camera blocker the car sits inside, as round the stunt arena's ramps: it answers the camera's rays only.
                var box = new GameObject("CameraBlocker") { Layer = RampCity.Game.CityWorld.CityLayers.CameraBlockers };
                // The box is 1.2 m high and centred 0.6 m up, so it reaches from the start height
                // to 1.2 m above it. Wheels that rested on it would lift the car far beyond the
                // 0.05 m allowed below.
                box.Transform.Position = DriveTestTrack.Start + new Vector3(0f, 0.6f, 0f);
                box.AddComponent<BoxCollider>(b => b.Size = new Vector3(30f, 1.2f, 30f));
            }
            var car = rig.Spawn(0, DriveTestTrack.Start + new Vector3(0f, 0.3f, 0f), computerCar ? VP_CarController.ComputerTag : VP_CarController.PlayerTag);
            // The car is spawned 0.3 m up, so it needs these steps to drop and settle before its
            // height is read.
            rig.Steps(150);
            return car.Transform.Position.Y;
        }
        float plain = RestHeight(false), inside = RestHeight(true);
        Assert.True(MathF.Abs(inside - plain) < 0.05f, $"the car stands at {inside:0.00} m inside a blocker, {plain:0.00} m without");
    }
}
