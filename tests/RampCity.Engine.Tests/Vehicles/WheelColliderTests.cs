/*
 * Tests the wheel colliders through a whole car: suspension, drive and brake force, slip, steering
 * and a radius change. All but the slope test start from OnFloor, which drops a TestCar onto a
 * flat floor and lets it settle. A test then sets inputs on the car's driver or a velocity on its
 * body, steps the host and reads ground hits, wheel poses and the car's motion. Steps last 0.02 s,
 * so 50 of them make a second.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Tests.Physics;

namespace RampCity.Engine.Tests.Vehicles;

public class WheelColliderTests
{
    /// <summary>
    /// The car starts above its rest height, so the settling time lets the drop die out before
    /// anything is measured. The caller owns the host and must have created it already.
    /// </summary>
    static TestCar OnFloor(HeadlessHost host, float settle = 2f)
    {
        PhysicsScene.MeshFloor(400f);
        var car = TestCar.Build(new Vector3(0, 0.7f, 0));
        host.Steps((int)(settle / PhysicsScene.H));
        return car;
    }

    [Fact]
    public void RestsLevelOnItsSprings()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host, 3f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(MathF.Abs(car.Roll) < 0.5f && MathF.Abs(car.Pitch) < 0.5f, $"roll {car.Roll} pitch {car.Pitch}");
        Assert.True(car.Speed < 0.02f, $"creeping at {car.Speed}");
        // Each spring carries a quarter of the weight: 1500 × 9.81 / 4 ≈ 3680 N.
        car.FrontLeft.GetGroundHit(out var hit);
        Assert.InRange(hit.Force, 3300f, 4100f);
        Assert.InRange(car.FrontLeft.TravelFraction, 0.4f, 0.75f);
        car.FrontLeft.GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.33f, 0.37f); // the wheel centre sits a radius above the road
    }

    [Fact]
    public void AcceleratesUnderMotorTorqueThenStopsUnderBrakes()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host);
        car.Driver.MotorTorque = 600f; // within the rear tyres' grip: 2 × 600 / 0.35 m ≈ 3.4 kN
        car.Driver.Throttle = 1f;
        // About 3430 N on 1500 kg is 2.3 m/s², so 3 s give at most 6.9 m/s, just under the top of
        // the range.
        host.Steps(150);
        float speed = car.ForwardSpeed;
        Assert.InRange(speed, 5.5f, 7f); // about 2.2 m/s² for 3 s
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 0.5f, "drives straight");
        Assert.True(car.Wheels[2].Rpm > 0f && car.Wheels[2].GetGroundHit(out var hit) && hit.ForwardSlip >= 0f);
        car.Driver.Throttle = 0f;
        car.Driver.Brake = 1f;
        float z0 = car.Root.Transform.Position.Z;
        // Slip is read after 0.4 s, while the car is still rolling; at a standstill there would be
        // none to see.
        host.Steps(20);
        car.FrontLeft.GetGroundHit(out hit);
        Assert.True(hit.ForwardSlip < 0f, "a braked wheel is held back");
        host.Steps(230);
        Assert.True(car.Speed < 0.05f, $"still at {car.Speed}");
        // The stopping distance is v² / 2a: from 6 m/s at 5 m/s² that is 3.6 m, and the car must
        // need less.
        Assert.True(car.Root.Transform.Position.Z - z0 < speed * speed / (2f * 5f), "stops harder than 5 m/s²");
        Assert.True(MathF.Abs(car.Roll) < 2f && MathF.Abs(car.Pitch) < 2f);
    }

    [Fact]
    public void HoldsOnATenDegreeSlopeWithTheBrakesOn()
    {
        using var host = new HeadlessHost();
        var slope = PhysicsScene.MeshFloor(100f);
        slope.Transform.Rotation = Quat.Euler(-10f, 0, 0); // rises towards +z
        var car = TestCar.Build(new Vector3(0, 0.75f, 0));
        // The car gets the same tilt as the floor, so all four wheels meet the slope together.
        car.Root.Transform.Rotation = Quat.Euler(-10f, 0, 0);
        car.Driver.Brake = 1f;
        car.Driver.Handbrake = 1f;
        host.Steps(100);
        // The reference position is taken after 2 s, so settling on the springs does not count as
        // sliding.
        var start = car.Root.Transform.Position;
        host.Steps(250);
        float moved = Vector3.Distance(start, car.Root.Transform.Position);
        Assert.True(moved < 0.05f, $"slid {moved} m in 5 s");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void SidewaysSlipIsPositiveWhileThePatchSlidesRight()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host);
        // The velocity points about 27° (0.46 rad) to the right of the nose, which leaves room
        // above the 0.2 limit after one step of grip.
        car.Body.Velocity = new Vector3(3f, 0, 6f); // heading +z, sliding to the right
        host.Steps(1);
        car.FrontLeft.GetGroundHit(out var hit);
        Assert.True(hit.SidewaysSlip > 0.2f, $"slip {hit.SidewaysSlip}");
        Assert.True(hit.SidewaysDir.X > 0.99f);
        host.Steps(100);
        Assert.True(MathF.Abs(Vector3.Dot(car.Body.Velocity, car.Root.Transform.Right)) < 0.3f, "grip stops the slide");
    }

    [Fact]
    public void SteeringTurnsTheCarRightForPositiveAngles()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host);
        car.Driver.Throttle = 0.5f;
        car.Driver.Steer = 0.5f;
        host.Steps(200);
        float yaw = car.Root.Transform.EulerAngles.Y;
        // Yaw wraps at 360, so a slight left turn reads as, say, 355. This range rejects a car
        // that barely turned either way, and the next check rejects a left turn.
        Assert.InRange(yaw, 20f, 340f);
        Assert.True(yaw < 180f, $"turned left to {yaw}");
        Assert.True(car.Root.Transform.Position.X > 1f);
    }

    [Fact]
    public void HandbrakeTurnAtSpeedDriftsTheRearAndStaysUpright()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host);
        car.Driver.MotorTorque = 700f;
        car.Driver.Throttle = 1f;
        // Six seconds of full throttle build up the speed that the slide needs.
        host.Steps(300);
        Assert.True(car.ForwardSpeed > 12f, $"only {car.ForwardSpeed} m/s");
        car.Driver.Throttle = 0f;
        car.Driver.Steer = 1f;
        car.Driver.Handbrake = 1f;
        float maxRearSlip = 0f, worstRoll = 0f;
        // Sampled every step because the peaks may be brief; a rear wheel off the ground adds no
        // slip reading.
        for (int i = 0; i < 60; i++)
        {
            host.Steps(1);
            if (car.RearRight.GetGroundHit(out var hit)) maxRearSlip = MathF.Max(maxRearSlip, MathF.Abs(hit.SidewaysSlip));
            worstRoll = MathF.Max(worstRoll, MathF.Abs(car.Roll));
        }
        Assert.True(maxRearSlip > 0.25f, $"the rear only slipped {maxRearSlip} rad");
        Assert.True(worstRoll < 30f, $"rolled {worstRoll}°");
        host.Steps(200);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void RadiusChangeAtRunTimeLiftsTheCar()
    {
        using var host = new HeadlessHost();
        var car = OnFloor(host);
        float before = car.Root.Transform.Position.Y;
        foreach (var w in car.Wheels) w.Radius = 0.45f;
        host.Steps(100);
        // The radius grows from 0.35 to 0.45, so the body must rise by the same 0.1 m, compared to
        // one decimal.
        Assert.Equal(before + 0.1f, car.Root.Transform.Position.Y, 1);
        car.FrontLeft.GetWorldPose(out var pos, out _);
        Assert.InRange(pos.Y, 0.43f, 0.47f);
        // NaN must be ignored and the last valid radius kept.
        car.FrontLeft.Radius = float.NaN;
        Assert.Equal(0.45f, car.FrontLeft.Radius);
    }
}
