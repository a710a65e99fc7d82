/*
 * Tests the layer above the wheel physics: spawning and registering vehicles, customization,
 * driving helpers, chassis lean, the steering wheel control and mesh damage. Spawning and
 * customization work on templates carrying a TestVehicle, which stores what it is given so that
 * assertions can read it back, while the handling tests use a TestCar on a mesh floor. HelperStep
 * and AntiRollStep exist to call helpers from inside a physics step. Each scene lives in its own
 * HeadlessHost, created before any object and disposed at the end.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Tests.Physics;

namespace RampCity.Engine.Tests.Vehicles;

/// <summary>A plain controller for the layer's tests.</summary>
internal sealed class TestVehicle : VehicleController
{
    /// <summary>
    /// Marks a car driven by something other than the player; the spawn test relies on such cars
    /// not being announced and not staying the active player vehicle.
    /// </summary>
    public bool External;
    public bool canControl = true, engineRunning;
    public float maxSpeed = 220f, torque = 2000f, brake = 2000f, helper;
    public bool steeringHelper, turbo, nos;

    public override bool CanControl { get => canControl; set => canControl = value; }
    public override bool EngineRunning => engineRunning;
    public override bool ExternallyControlled => External;
    public override void StartEngine(bool instant) => engineRunning = true;
    public override void KillEngine() => engineRunning = false;
    /// <summary>
    /// Setters store the value without limits, so any clamping a test sees was done by the code
    /// that called them.
    /// </summary>
    public override float MaximumSpeed { get => maxSpeed; set => maxSpeed = value; }
    public override float MaximumEngineTorque { get => torque; set => torque = value; }
    public override float MaximumBrakeTorque { get => brake; set => brake = value; }
    public override void SetSteeringHelper(float strength) { steeringHelper = true; helper = strength; }
    public override bool TurboEnabled { get => turbo; set => turbo = value; }
    public override bool NosEnabled { get => nos; set => nos = value; }
}

internal sealed class TestCamera : Script, IVehicleCamera
{
    /// <summary>
    /// Kept in call order, so the last entry tells what the camera was most recently told to
    /// follow.
    /// </summary>
    public readonly List<string> Calls = new();
    public void SetTarget(GameObject vehicle) => Calls.Add("set " + vehicle.Name);
    public void RemoveTarget() => Calls.Add("remove");
}

public class VehicleLayerTests
{
    /// <summary>
    /// Makes the smallest car the registry accepts here: a controller, a body and four wheels, each
    /// with a stock rim child that the wheel swap can replace. Spawned copies carry the template's
    /// name plus "(Clone)".
    /// </summary>
    static GameObject Template(string name, bool external = false)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1, 4));
        t.AddComponent<Rigidbody>(r => r.Mass = 1500);
        t.AddComponent<TestVehicle>(v => v.External = external);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, t.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, i < 2 ? 1.3f : -1.3f);
            w.AddComponent<WheelCollider>();
            var model = new GameObject("StockRim", w.Transform);
            w.AddComponent<VehicleWheel>(vw => vw.WheelModel = model.Transform);
        }
        return t;
    }

    /// <summary>
    /// Spawns the player first and two CPU cars after it in the same frame, so the last car to ask
    /// for registration is not the player's.
    /// </summary>
    sealed class RaceSpawner : Script
    {
        public GameObject Player = null!, Cpu = null!;
        public VehicleController? SpawnedPlayer;
        public string? ActiveAfterSpawn;
        protected override void OnFirstFrame()
        {
            // The flags ask for registration, no control and a running engine; the test checks the
            // last two on the car.
            SpawnedPlayer = VehicleRegistry.Spawn(Player, Vector3.Zero, Quaternion.Identity, true, false, true);
            for (int i = 1; i <= 2; i++)
            {
                var cpu = VehicleRegistry.Spawn(Cpu, new Vector3(5 * i, 0, 0), Quaternion.Identity, true, false, true);
                // Renamed after the spawn, yet the name read below includes the suffix because the
                // registry holds the same object.
                cpu!.Name += "_Num" + i;
            }
            // Read while the frame is still running, to catch the state before the registry
            // settles on the player's car.
            ActiveAfterSpawn = VehicleRegistry.ActivePlayerVehicle?.Name;
        }
    }

    [Fact]
    public void SpawnedPlayerCarIsTheRegisteredVehicleFromTheEndOfTheSpawnFrame()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("PlayerCamera").AddComponent<TestCamera>();
        VehicleRegistry.RegisterPlayerCamera(camera);
        var spawned = new List<string>();
        VehicleRegistry.Spawned += v => spawned.Add(v.Name);
        // The callback fills in both templates before the spawner's first frame uses them.
        var spawner = new GameObject("Spawner").AddComponent<RaceSpawner>(s => { s.Player = Template("Car1_LamboHyper"); s.Cpu = Template("Car3_Cpu", external: true); });
        host.Step();
        Assert.Equal("Car3_Cpu(Clone)_Num2", spawner.ActiveAfterSpawn); // the last spawn asked to be registered
        Assert.Equal(new[] { "Car1_LamboHyper(Clone)" }, spawned);  // only the car without an external driver announced
        // By the end of the step the player's car has replaced the CPU car that held the place
        // during the frame.
        Assert.Same(spawner.SpawnedPlayer, VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal("set Car1_LamboHyper(Clone)", camera.Calls[^1]);
        var car = (TestVehicle)spawner.SpawnedPlayer!;
        Assert.False(car.CanControl);
        Assert.True(car.EngineRunning);

        // After one more frame the registry must have dropped the destroyed car and released the
        // camera.
        Objects.Destroy(car.GameObject);
        host.Step();
        Assert.Null(VehicleRegistry.ActivePlayerVehicle);
        Assert.Equal("remove", camera.Calls[^1]);
    }

    [Fact]
    public void SpawnWithoutAControllerIsRefusedWithALogLine()
    {
        using var host = new HeadlessHost();
        var bare = GameObject.CreateTemplate("Crate");
        // A template without a controller and a null template both give null, and neither touches
        // the active vehicle.
        Assert.Null(VehicleRegistry.Spawn(bare, Vector3.Zero, Quaternion.Identity, true, true, true));
        Assert.Null(VehicleRegistry.Spawn(null, Vector3.Zero, Quaternion.Identity, true, true, true));
        Assert.True(Log.Contains("[vehicles] Crate has no vehicle controller"));
        Assert.Null(VehicleRegistry.ActivePlayerVehicle);
    }

    [Fact]
    public void WheelSwapReplacesModelsAndKeepsColliders()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 3; i++)
        {
            var rim = GameObject.CreateTemplate("Rim" + i);
            // An uneven scale, so the check below shows that the rim keeps its template's own
            // scale.
            rim.Transform.LocalScale = new Vector3(1.1f, 1.2f, 1.2f);
            ChangeableWheels.Rims.Add(rim);
        }
        var car = VehicleRegistry.Spawn(Template("Car8_Mcleran"), Vector3.Zero, Quaternion.Identity, true, true, true)!;
        host.Step();
        // Taken before the swap, so the later comparison proves that the same collider instances
        // are still there, in the same order.
        var colliders = car.GameObject.GetComponentsInChildren<WheelCollider>();
        Assert.True(VehicleCustomization.SwapWheels(car, 2, 0.36f));
        // The frame between swap and checks matters for the child count, which expects the new rim
        // alone under each wheel.
        host.Step();
        Assert.Equal(colliders, car.GameObject.GetComponentsInChildren<WheelCollider>());
        Assert.All(car.Wheels, w =>
        {
            Assert.Equal("Rim2", w.WheelModel!.GameObject.Name);
            Assert.Equal(new Vector3(1.1f, 1.2f, 1.2f), w.WheelModel.LocalScale);
            Assert.Equal(0.36f, w.Collider!.Radius);
            Assert.Single(w.Transform.Children);
        });
        // Only indices 0 to 2 exist, so 7 must return false and log a line instead of throwing.
        Assert.False(ChangeableWheels.Swap(car, 7));
        Assert.True(Log.ContainsFragment("no rim template 7"));
    }

    /// <summary>
    /// The rows cover both ends and the middle of the 10 to 650 range: 5 is raised, 300 passes
    /// through, 900 is cut.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(300f, 300f)]
    [InlineData(900f, 650f)]
    public void MaximumSpeedIsClamped(float asked, float expected)
    {
        using var host = new HeadlessHost();
        var car = VehicleRegistry.Spawn(Template("Car"), Vector3.Zero, Quaternion.Identity, true, true, true)!;
        VehicleCustomization.SetMaximumSpeed(car, asked);
        Assert.Equal(expected, car.MaximumSpeed);
    }

    [Fact]
    public void TorqueBrakeHelperTurboAndNosSetters()
    {
        using var host = new HeadlessHost();
        var car = (TestVehicle)VehicleRegistry.Spawn(Template("Car"), Vector3.Zero, Quaternion.Identity, true, true, true)!;
        // The engine torque range is 500 to 50000, so 100 is raised and 90000 is cut.
        VehicleCustomization.SetMaximumTorque(car, 100f);
        Assert.Equal(500f, car.MaximumEngineTorque);
        VehicleCustomization.SetMaximumTorque(car, 90000f);
        Assert.Equal(50000f, car.MaximumEngineTorque);
        VehicleCustomization.SetMaximumBrake(car, -5f);
        Assert.Equal(0f, car.MaximumBrakeTorque);
        // The call before left 0, and NaN must not replace it.
        VehicleCustomization.SetMaximumBrake(car, float.NaN);
        Assert.Equal(0f, car.MaximumBrakeTorque);
        VehicleCustomization.SetSteeringHelper(car, 0.4f);
        Assert.True(car.steeringHelper);
        Assert.Equal(0.4f, car.helper);
        VehicleCustomization.SetTurbo(car, true);
        VehicleCustomization.SetNos(car, true);
        Assert.True(car.TurboEnabled && car.NosEnabled);
    }

    [Fact]
    public void ChassisLeanHangsTheChassisFromAJointAndKeepsCollidersOnTheCar()
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor(400f);
        var car = TestCar.Build(new Vector3(0, 0.7f, 0));
        var chassis = car.Root.Transform.Find("Body")!.GameObject;
        chassis.AddComponent<ChassisLean>(l => l.VerticalLean = 6f);
        // Gives the car 1.2 s to settle on its springs and the joint time to appear.
        host.Steps(60);
        var joint = car.Root.Transform.Find(ChassisLean.JointName);
        Assert.NotNull(joint);
        Assert.Same(joint, chassis.Transform.Parent);
        Assert.NotNull(joint!.GameObject.GetComponent<Rigidbody>());
        // The joint between chassis and car has a rigidbody of its own, yet the box must still
        // count as part of the car's body, or the car would lose its collision shape to the joint.
        Assert.Same(car.Body, chassis.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.All(car.Wheels, w => Assert.True(w.IsActiveAndEnabled && w.IsGrounded));
        car.Driver.MotorTorque = 600f;
        car.Driver.Throttle = 1f;
        host.Steps(30);
        // The joint's local angle is the lean relative to the car, so the car's own pitch on its
        // springs is left out; negative means nose up.
        float pitch = Mathx.DeltaAngle(0f, joint.LocalEulerAngles.X);
        Assert.True(pitch < -0.5f, $"the nose lifts under acceleration ({pitch})");
    }

    [Fact]
    public void SteeringHelperTurnsTheVelocityTowardsTheHeadingAndDampsYaw()
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor(400f);
        var car = TestCar.Build(new Vector3(0, 0.7f, 0));
        host.Steps(50);
        // Heading +z while moving along (3, 0, 15) puts the velocity about 11° off the nose, well
        // over the 5° the test demands.
        car.Body.Velocity = new Vector3(3f, 0f, 15f);
        car.Body.AngularVelocity = new Vector3(0, 1f, 0);
        host.Steps(1);
        float before = VehicleHelpers.VelocityAngle(car.Body);
        Assert.True(before > 5f);
        var wheels = car.Wheels;
        float found = 0f;
        car.Root.AddComponent<HelperStep>(s => s.Run = () => found = VehicleHelpers.SteeringHelper(car.Body, wheels, 1f, 1f, Time.DeltaTime));
        host.Steps(1);
        // Compared to whole degrees, because the helper measures the angle one step later than the
        // test did.
        Assert.Equal(before, found, 0);
        Assert.True(VehicleHelpers.VelocityAngle(car.Body) < before * 0.97f);
        // The yaw rate was set to 1 rad/s, so it must have lost more than 3%.
        Assert.True(car.Body.AngularVelocity.Y < 0.97f);
    }

    [Fact]
    public void TractionHelperLowersFrontGripWhenSteeringAgainstTheSlide()
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor(400f);
        var car = TestCar.Build(new Vector3(0, 0.7f, 0));
        host.Steps(50);
        car.Body.Velocity = new Vector3(-4f, 0f, 12f); // sliding to the left of the nose
        car.Body.AngularVelocity = new Vector3(0, 2f, 0);
        var front = new[] { car.Wheels[0], car.Wheels[1] };
        // The angles go straight onto the wheels and no step follows, since TestDriver would
        // overwrite them in its next physics step. Opposite angles let one call show both cases.
        front[0].SteerAngle = 10f;  // steering right: against the slide
        front[1].SteerAngle = -10f; // with the slide
        VehicleHelpers.TractionHelper(car.Body, front, 0.1f);
        // The loss of 0.2 equals the strength 0.1 times the yaw rate of 2 rad/s.
        Assert.Equal(0.8f, front[0].SidewaysStiffnessFactor, 2);
        Assert.Equal(1f, front[1].SidewaysStiffnessFactor);
    }

    /// <summary>
    /// Runs its action in the first physics step only, so one call's effect can be measured; with
    /// no action it does nothing.
    /// </summary>
    sealed class HelperStep : Script
    {
        public Action? Run;
        bool done;
        protected override void OnPhysicsStep() { if (!done) { done = true; Run?.Invoke(); } }
    }

    [Fact]
    public void AntiRollBarsReduceBodyRollInATurn()
    {
        // Each call builds its own world and repeats the same drive, so stiffness is the only
        // difference between the two results.
        float RollIn(float stiffness)
        {
            using var host = new HeadlessHost();
            PhysicsScene.MeshFloor(400f);
            var car = TestCar.Build(new Vector3(0, 0.7f, 0));
            car.Root.AddComponent<HelperStep>(s => { });
            car.Root.AddComponent<AntiRollStep>(a => { a.Car = car; a.Stiffness = stiffness; });
            car.Driver.MotorTorque = 500f;
            car.Driver.Throttle = 1f;
            // Three seconds of straight acceleration come first, so that the two-second turn
            // starts at speed and has something to roll the body with.
            host.Steps(150);
            car.Driver.Throttle = 0.4f;
            car.Driver.Steer = 0.6f;
            float worst = 0f;
            for (int i = 0; i < 100; i++) { host.Steps(1); worst = MathF.Max(worst, MathF.Abs(car.Roll)); }
            return worst;
        }
        float soft = RollIn(0f), stiff = RollIn(20000f);
        // Guards the comparison below, which would say little if the car hardly rolled even
        // without bars.
        Assert.True(soft > 0.5f, $"the test turn should roll the body ({soft})");
        Assert.True(stiff < soft * 0.8f, $"roll {stiff} with bars vs {soft} without");
    }

    sealed class AntiRollStep : Script
    {
        public TestCar Car = null!;
        public float Stiffness;
        protected override void OnPhysicsStep()
        {
            VehicleHelpers.AntiRoll(Car.Body, Car.Wheels[0], Car.Wheels[1], Stiffness);
            VehicleHelpers.AntiRoll(Car.Body, Car.Wheels[2], Car.Wheels[3], Stiffness);
        }
    }

    [Fact]
    public void SteeringWheelTurnsWithTheDragAndReturnsWhenReleased()
    {
        using var host = new HeadlessHost();
        var wheel = new GameObject("SteeringWheel").AddComponent<SteeringWheelControl>(s => s.Center = new Vector2(100, 100));
        // Y grows downwards in these coordinates, so (100, 50) is above the centre.
        wheel.PointerDown(new Vector2(100, 50));   // top of the wheel
        wheel.PointerDrag(new Vector2(150, 100));  // a quarter turn clockwise
        // Full lock is 270°, so a quarter turn gives a third.
        Assert.Equal(90f / 270f, wheel.Input, 3);
        // Turns add up across drags: from 90° these four go to 180, 270, 360 and 450°, and the
        // input is held at 1.
        wheel.PointerDrag(new Vector2(100, 150));
        wheel.PointerDrag(new Vector2(50, 100));
        wheel.PointerDrag(new Vector2(100, 50));
        wheel.PointerDrag(new Vector2(150, 100)); // one and a quarter turns: clamped at the stop
        Assert.Equal(1f, wheel.Input);
        wheel.PointerUp();
        host.StepSeconds(1f);
        Assert.Equal(0f, wheel.Input);
    }

    [Fact]
    public void MeshDamageDentsNearTheContactWithinTheLimitAndRepairs()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Body");
        // The hit at z = 1.1 is 0.1, 0.3 and 2.1 m from the three vertices: one past the damage
        // limit, one within it and one out of reach.
        var mesh = new Mesh("panel") { Vertices = new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 0.8f), new Vector3(0, 0, -1) }, Indices = new[] { 0, 1, 2 } };
        var filter = go.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        // No random scatter, so the dents can be checked to four decimals.
        var damage = new MeshDamage { DamageRadius = 0.5f, MaximumDamage = 0.5f, RandomizeVertices = 0f };
        damage.Capture(new[] { filter });
        Assert.NotSame(mesh, filter.SharedMesh); // the car dents its own copy
        damage.Deform(new[] { new Vector3(0, 0, 1.1f) }, new Vector3(0, 0, -1f), 1f, Quaternion.Identity);
        var v = filter.SharedMesh!.Vertices;
        Assert.Equal(0.5f, v[0].Z, 4); // 0.1 m from the hit: pushed 0.8 m, held at the 0.5 m limit
        Assert.Equal(0.4f, v[1].Z, 4); // 0.3 m from the hit: pushed (0.5 − 0.3) / 0.5 = 0.4 m
        Assert.Equal(-1f, v[2].Z);                     // out of reach
        bool repaired = false;
        // Repair works a little per call and returns true when finished; the cap of 300 calls, 5 s
        // at 60 a second, keeps a stalled repair from looping forever.
        for (int i = 0; i < 300 && !repaired; i++) repaired = damage.Repair(1f / 60f);
        Assert.True(repaired);
        Assert.Equal(1f, filter.SharedMesh.Vertices[0].Z, 2);
    }
}
