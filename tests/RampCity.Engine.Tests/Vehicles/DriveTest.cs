/*
 * Drives a TestCar over a course of collider meshes and checks that it arrives upright. The test
 * builds the course and the car, attaches a WaypointDriver, then advances the host one physics
 * step at a time while it tracks the worst roll and pitch and the longest flight. The script
 * writes throttle, brake and steer into the car's TestDriver, which puts them on the wheels in its
 * own physics step. The assertions run after the loop, on those recorded extremes and on the final
 * state.
 */
using System.Numerics;
using System.Text;
using RampCity.Engine;
using RampCity.Engine.Tests.Physics;
using Xunit.Abstractions;

namespace RampCity.Engine.Tests.Vehicles;

/// <summary>
/// The test car on a small course: a 200 m straight, a 90° right-hand corner, then a ramp that throws it
/// over 10 m and more. A plain waypoint script holds the wheel; the car must finish on its wheels.
/// </summary>
public class DriveTest(ITestOutputHelper output)
{
    /// <summary>A one-sided quad whose front face points up.</summary>
    static void AddUpQuad(List<Vector3> v, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Indices count from the start of the shared list, so the vertex count before adding is
        // this quad's base and many quads can go into one mesh.
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(c); v.Add(d);
        // The Y of the edge cross product tells whether a, b, c faces up; if not, both triangles
        // are wound the other way. A ground tile has edges (0, 0, 20) and (20, 0, 20), giving Y =
        // 20 × 20 = 400, so its order is kept.
        bool up = Vector3.Cross(b - a, c - a).Y > 0f;
        if (up) idx.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        else idx.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
    }

    static void Course()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        // Ground in 20 m tiles, as a city road mesh would come.
        for (int x = -40; x < 320; x += 20)
            for (int z = -40; z < 260; z += 20)
                AddUpQuad(v, idx, new(x, 0, z), new(x, 0, z + 20), new(x + 20, 0, z + 20), new(x + 20, 0, z));
        // ToArray copies the lists, so clearing them for the ramp below leaves the ground mesh
        // intact.
        var ground = new Mesh("course") { Vertices = v.ToArray(), Indices = idx.ToArray() };
        ground.MarkChanged();
        new GameObject("Course").AddComponent<MeshCollider>(c => c.SharedMesh = ground);

        // Ramp across the east straight: rises 1.8 m over 9 m, then drops away.
        v.Clear(); idx.Clear();
        // The ramp spans z 200 to 220, centred on the z = 210 line that the last waypoints follow,
        // so the car meets it squarely.
        AddUpQuad(v, idx, new(100, 0, 200), new(100, 0, 220), new(109, 1.8f, 220), new(109, 1.8f, 200));
        var ramp = new Mesh("ramp") { Vertices = v.ToArray(), Indices = idx.ToArray() };
        ramp.MarkChanged();
        var rampObject = new GameObject("Ramp");
        rampObject.AddComponent<MeshCollider>(c => c.SharedMesh = ramp);
        // The ramp's solid back, so it is a wedge and not a paper sheet.
        var back = new GameObject("RampBack");
        // Centred at x 109.3 with a width of 0.6, the box starts at the ramp's lip (x = 109) and
        // its top is level with it at 1.8 m.
        back.Transform.Position = new Vector3(109.3f, 0.9f, 210);
        back.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.8f, 20));
    }

    /// <summary>
    /// Points and Speeds share one index, so they need equal lengths and at least one entry, and
    /// Car must be set before the first physics step.
    /// </summary>
    sealed class WaypointDriver : Script
    {
        public TestCar Car = null!;
        public Vector3[] Points = Array.Empty<Vector3>();
        public float[] Speeds = Array.Empty<float>();
        /// <summary>
        /// Only ever grows: a waypoint is passed once the car is within 8 m on the flat, and the
        /// last one stays the target however close the car gets.
        /// </summary>
        public int Next;

        protected override void OnPhysicsStep()
        {
            var t = Car.Root.Transform;
            var pos = t.Position;
            while (Next < Points.Length - 1 && FlatDistance(pos, Points[Next]) < 8f) Next++;
            // Height is removed from both directions, so the ramp and the jump don't disturb the
            // steering angle.
            var to = Points[Next] - pos;
            to.Y = 0f;
            var fwd = t.Forward; fwd.Y = 0f;
            float angle = Vec3.SignedAngle(fwd, to, Vector3.UnitY);
            var d = Car.Driver;
            // An error of 10° gives 0.4 of full steer; from 25° on it is held at full.
            d.Steer = Mathx.Clamp(angle / 25f, -1f, 1f);
            float target = Speeds[Next];
            float speed = Car.ForwardSpeed;
            // Throttle is 0.3 plus half the shortfall: 1 m/s too slow gives 0.8, and 1.4 m/s or
            // more gives full throttle.
            d.Throttle = speed < target ? Mathx.Clamp01((target - speed) * 0.5f + 0.3f) : 0f;
            // Plain traction control: ease off while a driven wheel spins.
            if (Car.Wheels[2].GetGroundHit(out var rl) && rl.ForwardSlip > 0.3f || Car.Wheels[3].GetGroundHit(out var rr) && rr.ForwardSlip > 0.3f) d.Throttle *= 0.3f;
            // Up to 3 m/s too fast the car just coasts, which keeps throttle and brake from
            // alternating; beyond that braking starts at about 0.9.
            d.Brake = speed > target + 3f ? Mathx.Clamp01((speed - target) * 0.3f) : 0f;
            var w = Car.Wheels;
            VehicleHelpers.AntiRoll(Car.Body, w[0], w[1], 8000f);
            VehicleHelpers.AntiRoll(Car.Body, w[2], w[3], 8000f);
        }

        static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
    }

    [Fact]
    public void DrivesTheStraightTheCornerAndTheJumpWithoutFlipping()
    {
        using var host = new HeadlessHost();
        Course();
        var car = TestCar.Build(new Vector3(0, 0.7f, 0));
        car.Driver.MotorTorque = 900f;
        car.Driver.BrakeTorque = 1200f;
        car.Body.Interpolation = RigidbodyInterpolation.Interpolate;
        var driver = car.Root.AddComponent<WaypointDriver>(d =>
        {
            d.Car = car;
            // The last point lies past the x = 250 finish, so the car is still being steered and
            // driven when the loop ends.
            d.Points = new Vector3[] { new(0, 0, 120), new(0, 0, 188), new(8, 0, 204), new(24, 0, 210), new(60, 0, 210), new(300, 0, 210) };
            d.Speeds = new float[] { 26f, 13f, 12f, 14f, 22f, 22f };
        });
        var trace = new StringBuilder("  t s    x m     z m    km/h  wheels down\n");
        float worstRoll = 0f, worstPitch = 0f, flightStart = float.NaN, longestFlight = 0f;
        bool airborne = false;
        // At 50 steps a second this allows 40 s, so a stuck car ends the loop and fails the finish
        // assertion.
        for (int step = 0; step < 50 * 40 && car.Root.Transform.Position.X < 250f; step++)
        {
            host.Steps(1);
            worstRoll = MathF.Max(worstRoll, MathF.Abs(car.Roll));
            worstPitch = MathF.Max(worstPitch, MathF.Abs(car.Pitch));
            int down = car.Wheels.Count(w => w.IsGrounded);
            var p = car.Root.Transform.Position;
            // A flight runs from the first step with no wheel down to the first with any wheel
            // down, measured along x only; one still open when the loop ends is not counted.
            if (down == 0 && !airborne) { airborne = true; flightStart = p.X; }
            if (down > 0 && airborne) { airborne = false; longestFlight = MathF.Max(longestFlight, p.X - flightStart); }
            if (step % 25 == 0) trace.Append($"{step * PhysicsScene.H,5:0.0} {p.X,7:0.0} {p.Z,7:0.0} {car.Speed * 3.6f,7:0.0}  {down}\n");
        }
        output.WriteLine(trace.ToString());
        output.WriteLine($"worst roll {worstRoll:0.0}°, worst pitch {worstPitch:0.0}°, longest flight {longestFlight:0.0} m");
        var end = car.Root.Transform.Position;
        Assert.True(end.X >= 250f, $"did not finish the course: stopped at {end}");
        // Allows 8 m either side of the z = 210 line.
        Assert.InRange(end.Z, 202f, 218f);
        Assert.True(longestFlight >= 10f, $"the jump only flew {longestFlight} m");
        Assert.True(worstRoll < 45f && worstPitch < 45f, $"roll {worstRoll}, pitch {worstPitch}");
        Assert.True(car.Wheels.All(w => w.IsGrounded), "back on four wheels");
        Assert.True(driver.Next == driver.Points.Length - 1);
    }
}
