using System.Numerics;
using System.Text;
using RampCity.Engine;
using Xunit.Abstractions;

namespace RampCity.Game.Tests.Car;

/// <summary>
/// Each of the ten player cars on the flat test track, driven by the test pilot: a standing start down the
/// long straight, a stop from 100 km/h, a lap of the 50 m skid pad at 80 km/h and the 20 m jump.
/// </summary>
public class CarDriveTests(ITestOutputHelper output)
{
    const float H = 0.02f;

    sealed record Run(GameHost Game, VP_CarController Car, DriveTestPilot Pilot) : IDisposable
    {
        public void Dispose() => Game.Dispose();
        public float Roll => Mathx.DeltaAngle(0f, Car.Transform.EulerAngles.Z);
        public float Pitch => Mathx.DeltaAngle(0f, Car.Transform.EulerAngles.X);
        public int WheelsDown
        {
            get
            {
                int n = 0;
                foreach (var w in Car.allWheelColliders) if (w.Collider!.IsGrounded) n++;
                return n;
            }
        }
        public float SlideAngle => MathF.Abs(VehicleHelpers.VelocityAngle(Car.rigid!));
        public void Step() => Game.Step(1);
    }

    static Run Start(int index, Vector3 at, float yaw)
    {
        var game = new GameHost();
        DriveTestTrack.BuildColliders();
        game.Step(1);
        var car = (VP_CarController)VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(index), at, Quat.Euler(0f, yaw, 0f), true, true, true)!;
        var pilot = new GameObject("Pilot").AddComponent<DriveTestPilot>(p =>
        {
            p.car = car;
            p.point = at;
            p.lineDirection = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        });
        game.Step(20); // settle on the springs
        return new Run(game, car, pilot);
    }

    /// <summary>Full gas down the straight: the time to 100 km/h and the highest speed.</summary>
    static (float ZeroTo100, float Top) Straight(int index)
    {
        using var r = Start(index, DriveTestTrack.Start, 0f);
        float t = 0f, to100 = float.NaN, top = 0f;
        while (t < 150f && r.Car.Transform.Position.Z < DriveTestTrack.StraightLength - 100f)
        {
            r.Step();
            t += r.Game.Host.FrameDelta;
            if (float.IsNaN(to100) && r.Car.speed >= 100f) to100 = t;
            top = MathF.Max(top, r.Car.speed);
        }
        return (to100, top);
    }

    /// <summary>Full brake the moment the car reaches 100 km/h: the distance to a standstill and how far it turned.</summary>
    static (float Distance, float Turn) Stop(int index)
    {
        using var r = Start(index, DriveTestTrack.Start, 0f);
        r.Pilot.targetKmh = 110f;
        while (r.Car.speed < 100f) r.Step();
        var from = r.Car.Transform.Position;
        float yaw0 = r.Car.Transform.EulerAngles.Y;
        r.Pilot.brake = true;
        for (int i = 0; i < 60 * 15 && r.Car.rigid!.Speed > 0.3f; i++) r.Step();
        var d = r.Car.Transform.Position - from;
        d.Y = 0f;
        return (d.Length(), MathF.Abs(Mathx.DeltaAngle(yaw0, r.Car.Transform.EulerAngles.Y)));
    }

    /// <summary>Laps of the 50 m skid pad at 80 km/h: the worst slide angle, the radius band and the lowest speed once on pace.</summary>
    static (float Slide, float MinRadius, float MaxRadius, float MinKmh) Corner(int index)
    {
        var centre = DriveTestTrack.SkidPadCentre;
        float radius = DriveTestTrack.SkidPadRadius;
        using var r = Start(index, centre + new Vector3(-radius, 0.05f, 0f), 0f);
        r.Pilot.course = DriveTestPilot.Course.Circle;
        r.Pilot.point = centre;
        r.Pilot.radius = radius;
        r.Pilot.clockwise = true;
        r.Pilot.targetKmh = 82f;
        for (int i = 0; i < 60 * 25 && r.Car.speed < 78f; i++) r.Step();
        float slide = 0f, minR = float.MaxValue, maxR = 0f, minKmh = float.MaxValue;
        // A full lap and a quarter at 80 km/h (2π·50 m at 22 m/s is 14 s).
        for (int i = 0; i < 60 * 18; i++)
        {
            r.Step();
            var rel = r.Car.Transform.Position - centre;
            rel.Y = 0f;
            slide = MathF.Max(slide, r.SlideAngle);
            minR = MathF.Min(minR, rel.Length());
            maxR = MathF.Max(maxR, rel.Length());
            minKmh = MathF.Min(minKmh, r.Car.speed);
        }
        return (slide, minR, maxR, minKmh);
    }

    /// <summary>Over the jump ramp at 80 km/h: the flight distance, the worst roll and pitch after landing, and whether it ends on four wheels.</summary>
    static (float Flight, float Roll, float Pitch, bool FourDown) Jump(int index)
    {
        var ramp = DriveTestTrack.Jump;
        using var r = Start(index, new Vector3(ramp.Foot.X, 0.05f, ramp.Foot.Z - 300f), 0f);
        r.Pilot.targetKmh = 80f;
        // The longest stretch with every wheel off the ground after the ramp's foot is the flight.
        float takeoff = float.NaN, flight = 0f, roll = 0f, pitch = 0f, landedAt = float.NaN;
        for (int i = 0; i < 60 * 40; i++)
        {
            r.Step();
            float z = r.Car.Transform.Position.Z;
            if (z < ramp.Foot.Z) continue;
            bool air = r.WheelsDown == 0;
            if (air && float.IsNaN(takeoff)) takeoff = z;
            if (!air && !float.IsNaN(takeoff))
            {
                if (z - takeoff > flight) { flight = z - takeoff; landedAt = z; roll = pitch = 0f; }
                takeoff = float.NaN;
            }
            if (!float.IsNaN(landedAt))
            {
                roll = MathF.Max(roll, MathF.Abs(r.Roll));
                pitch = MathF.Max(pitch, MathF.Abs(r.Pitch));
                if (z > landedAt + 60f) break;
            }
        }
        return (flight, roll, pitch, r.WheelsDown == 4);
    }

    /// <summary>
    /// A handbrake turn at 75 km/h: full steer with the handbrake for 0.6 s, then straight ahead. The worst
    /// slide, the turn the car made, and the slide 2 s after letting go.
    /// </summary>
    static (float Slide, float Turn, float SlideAfter) HandbrakeTurn(int index)
    {
        using var r = Start(index, DriveTestTrack.Start, 0f);
        r.Pilot.targetKmh = 76f;
        while (r.Car.speed < 75f) r.Step();
        r.Pilot.Enabled = false;
        float yaw0 = r.Car.Transform.EulerAngles.Y, slide = 0f;
        r.Car.steerInput = 1f;
        r.Car.handbrakeInput = 1f;
        r.Car.gasInput = 0.3f;
        for (int i = 0; i < 60; i++)
        {
            if (i == 36) r.Car.handbrakeInput = 0f;
            r.Step();
            slide = MathF.Max(slide, r.SlideAngle);
        }
        r.Car.steerInput = 0f;
        r.Car.gasInput = 0.5f;
        for (int i = 0; i < 120; i++) r.Step();
        return (slide, MathF.Abs(Mathx.DeltaAngle(yaw0, r.Car.Transform.EulerAngles.Y)), r.SlideAngle);
    }

    public static readonly TheoryData<int> Cars = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void HandbrakeTurnSlidesTheTailOutAndRecovers(int index)
    {
        var (slide, turn, after) = HandbrakeTurn(index);
        output.WriteLine($"{CarDrivingTable.Get(index).Name,-24} handbrake turn: slide {slide:0.0}°, turned {turn:0}°, {after:0.0}° after 2 s");
        Assert.True(slide > 8f, $"the tail only slid {slide:0.0}°");
        Assert.True(turn > 25f, $"the car only turned {turn:0}°");
        Assert.True(after < 3f, $"still sliding {after:0.0}° two seconds later");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EachCarReachesItsTopSpeedStopsCornersAndLandsTheJump(int index)
    {
        var d = CarDrivingTable.Get(index);
        var (to100, top) = Straight(index);
        var (stop, turn) = Stop(index);
        var (slide, minR, maxR, minKmh) = Corner(index);
        var (flight, roll, pitch, fourDown) = Jump(index);
        output.WriteLine($"{d.Name,-24} 0-100 {to100,5:0.0} s  top {top,5:0} km/h (of {d.TopSpeed:0})  100-0 {stop,5:0.0} m (turned {turn:0.0}°)"
            + $"  pad: slide {slide,4:0.0}° r {minR:0.0}..{maxR:0.0} m, {minKmh:0} km/h  jump {flight,4:0.0} m, roll {roll:0.0}° pitch {pitch:0.0}°");

        Assert.True(top >= 0.9f * d.TopSpeed, $"top speed {top:0} of {d.TopSpeed:0}");
        Assert.InRange(to100, 2.5f, 12f);
        Assert.InRange(stop, 30f, 60f);
        Assert.True(turn < 5f, $"turned {turn:0.0}° while braking");
        Assert.True(slide < 20f, $"slid {slide:0.0}° on the skid pad");
        Assert.InRange(minR, 42f, 58f);
        Assert.InRange(maxR, 42f, 58f);
        Assert.True(minKmh > 65f, $"dropped to {minKmh:0} km/h on the skid pad");
        Assert.True(flight >= 20f, $"flew {flight:0.0} m");
        Assert.True(roll < 15f && pitch < 20f, $"landing roll {roll:0.0}°, pitch {pitch:0.0}°");
        Assert.True(fourDown, "back on four wheels after the landing");
    }
}
