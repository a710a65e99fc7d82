/*
 * Builds a drivable car in code for the vehicle tests. Build makes a root object with the
 * rigidbody, a child with the box collider and four wheel children, then adds TestDriver and
 * TestCarCentre to the root. A test sets the inputs on Driver, and in each physics step that
 * script turns them into torque, braking and steering on the same wheel array the car exposes.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Vehicles;

/// <summary>A 1,500 kg four-wheel test car: a box body, four wheel colliders, and a plain driver script.</summary>
internal sealed class TestCar
{
    public GameObject Root = null!;
    public Rigidbody Body = null!;
    /// <summary>
    /// The order is a contract: TestDriver steers indices 0 and 1 and drives 2 and 3.
    /// </summary>
    public WheelCollider[] Wheels = null!; // FL, FR, RL, RR
    public TestDriver Driver = null!;

    public WheelCollider FrontLeft => Wheels[0];
    public WheelCollider RearRight => Wheels[3];

    public static TestCar Build(Vector3 position, float yaw = 0f, string name = "TestCar")
    {
        var car = new TestCar();
        var root = new GameObject(name) { Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, Quat.Euler(0, yaw, 0));
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.7f, 4.2f));
        // With sleeping off, a car at rest goes on being simulated and answers later input.
        car.Body = root.AddComponent<Rigidbody>(r => { r.Mass = 1500f; r.CanSleep = false; });
        car.Wheels = new WheelCollider[4];
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i] + "Wheel", root.Transform);
            // Even indices go left and the first two go in front, so i = 2 lands at (-0.8, -0.1,
            // -1.35), the rear left.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, i < 2 ? 1.35f : -1.35f);
            car.Wheels[i] = w.AddComponent<WheelCollider>(c => c.Radius = 0.35f);
        }
        car.Root = root;
        car.Driver = root.AddComponent<TestDriver>(d => d.Wheels = car.Wheels);
        root.AddComponent<TestCarCentre>();
        return car;
    }

    public float Speed => Body.Speed;
    /// <summary>
    /// Signed: negative when rolling backwards, and sideways sliding adds nothing.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
    /// <summary>
    /// Euler angles wrap at 360, so the difference from 0 turns 358° into -2° and callers can take
    /// its absolute value.
    /// </summary>
    public float Roll => Mathx.DeltaAngle(0f, Root.Transform.EulerAngles.Z);
    public float Pitch => Mathx.DeltaAngle(0f, Root.Transform.EulerAngles.X);
}

/// <summary>Keeps the test car's centre of mass low, as a car template's marker would, every step.</summary>
internal sealed class TestCarCentre : Script
{
    protected override void OnPhysicsStep() => GetComponent<Rigidbody>()!.CenterOfMass = new Vector3(0, -0.15f, 0);
}

/// <summary>Throttle, brake, handbrake and steering straight onto the wheels (rear-wheel drive).</summary>
internal sealed class TestDriver : Script
{
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    /// <summary>
    /// Multiplied as given, with no clamp: keeping to 0..1, or -1..1 for Steer, is up to the
    /// caller.
    /// </summary>
    public float Throttle, Brake, Handbrake, Steer;
    public float MotorTorque = 1200f, BrakeTorque = 1500f, MaxSteer = 30f;

    protected override void OnPhysicsStep()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            bool front = i < 2;
            w.MotorTorque = front ? 0f : Throttle * MotorTorque;
            // The handbrake adds to the rear only, at double strength: both inputs at 1 with 1500
            // give 1500 in front and 4500 behind.
            w.BrakeTorque = Brake * BrakeTorque + (front ? 0f : Handbrake * BrakeTorque * 2f);
            w.SteerAngle = front ? Steer * MaxSteer : 0f;
        }
    }
}
