using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsAndRestsOnStaticMesh()
    {
        using var host = new HeadlessHost();
        PhysicsScene.MeshFloor();
        var box = PhysicsScene.Box("Crate", new Vector3(1, 3, 2));
        host.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(box.Transform.Position.X, 0.99f, 1.01f);
        Assert.True(box.Speed < 0.05f, $"still moving at {box.Speed}");
        Assert.True(Quat.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void DragPerSecondMatchesClosedForm(float drag)
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        ball.Drag = drag;
        ball.Velocity = new Vector3(10, 0, 0);
        host.Steps(50);
        float expected = 10f * MathF.Pow(1f - drag * PhysicsScene.H, 50);
        Assert.Equal(expected, ball.Velocity.X, 2);
    }

    sealed class PushOnce : Script
    {
        public Vector3 Force;
        public ForceMode Mode;
        public bool InFrame;
        bool done;
        protected override void OnPhysicsStep() { if (!InFrame && !done) { done = true; GetComponent<Rigidbody>()!.AddForce(Force, Mode); } }
        protected override void OnFrame() { if (InFrame && !done) { done = true; GetComponent<Rigidbody>()!.AddForce(Force, Mode); } }
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f, 0.2f)]          // F h / m
    [InlineData(ForceMode.Force, 4f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 1f, 0.2f)]   // F h
    [InlineData(ForceMode.Acceleration, 4f, 0.2f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]         // F / m
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]  // F
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void ForceModesChangeVelocityInTheSameStep(ForceMode mode, float mass, float expected)
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, mass: mass, gravity: false);
        ball.GameObject.AddComponent<PushOnce>(p => { p.Force = new Vector3(10, 0, 0); p.Mode = mode; });
        host.Steps(1);
        Assert.Equal(expected, ball.Velocity.X, 3);
        host.Steps(3);
        Assert.Equal(expected, ball.Velocity.X, 3);
    }

    [Fact]
    public void ForcesFromFrameCodeActInTheNextStep()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        ball.GameObject.AddComponent<PushOnce>(p => { p.Force = new Vector3(0, 0, 50); p.Mode = ForceMode.Force; p.InFrame = true; });
        host.Steps(1); // the frame hook runs after this frame's step
        Assert.Equal(0f, ball.Velocity.Z, 5);
        host.Steps(1);
        Assert.Equal(50f * PhysicsScene.H, ball.Velocity.Z, 4);
    }

    [Fact]
    public void CentreOfMassOffsetKeepsTheObjectPose()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Car", new Vector3(3, 2, 1), size: new Vector3(2, 1, 4), gravity: false);
        box.Transform.Rotation = Quat.Euler(0, 30, 0);
        host.Steps(1);
        var before = box.Transform.Position;
        for (int i = 0; i < 5; i++)
        {
            box.CenterOfMass = new Vector3(0, -0.4f, 0.3f); // every step, as a car's marker does
            host.Steps(1);
        }
        Assert.True(Vector3.Distance(before, box.Transform.Position) < 1e-4f);
        var expected = box.Transform.Position + Vector3.Transform(new Vector3(0, -0.4f, 0.3f), box.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, box.WorldCenterOfMass) < 1e-4f);
        // A spin now turns about the new centre: that point stays put.
        box.AngularVelocity = new Vector3(0, 2, 0);
        host.Steps(10);
        Assert.True(Vector3.Distance(expected, box.WorldCenterOfMass) < 1e-3f);
    }

    [Fact]
    public void ExplosionPushesAwayAndUpwardsWithFalloff()
    {
        using var host = new HeadlessHost();
        var near = PhysicsScene.Ball("Near", new Vector3(2, 0, 0), gravity: false);
        var far = PhysicsScene.Ball("Far", new Vector3(6, 0, 0), gravity: false);
        var outside = PhysicsScene.Ball("Outside", new Vector3(20, 0, 0), gravity: false);
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(100f, Vector3.Zero, 10f, 3f, ForceMode.Impulse);
        host.Steps(1);
        Assert.True(near.Velocity.X > far.Velocity.X && far.Velocity.X > 0f);
        Assert.True(near.Velocity.Y > 0f, "the upwards modifier lifts");
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // Full impulse would be 100; at 2 m of 10 the fall-off leaves 80 % along the direction from (0,-3,0).
        Assert.Equal(80f, near.Velocity.Length(), 2);
    }

    [Fact]
    public void NonFiniteInputsAreRefusedAndLogged()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        ball.AddForce(new Vector3(float.NaN, 0, 0));
        ball.AddTorque(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        ball.Velocity = new Vector3(float.NaN, 1, 1);
        ball.Mass = -3f;
        host.Steps(3);
        Assert.True(Vec3.IsFinite(ball.Transform.Position) && Vec3.IsFinite(ball.Velocity) && Vec3.IsFinite(ball.AngularVelocity));
        Assert.Equal(1f, ball.Mass);
        Assert.True(Log.ContainsFragment("non-finite or invalid force"));
        Assert.True(Log.ContainsFragment("non-finite or invalid Mass"));
    }

    [Fact]
    public void TimeScaleZeroStopsStepsAndPointThreeSlowsThem()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 100, 0));
        Time.TimeScale = 0f;
        int steps = 0;
        for (int i = 0; i < 60; i++) { host.Step(); steps += EngineLoop.StepsLastFrame; }
        Assert.Equal(0, steps);
        Assert.Equal(100f, ball.Transform.Position.Y);
        Time.TimeScale = 0.3f;
        for (int i = 0; i < 60; i++) { host.Step(); steps += EngineLoop.StepsLastFrame; }
        Assert.InRange(steps, 14, 16); // 0.3 s of simulated time in one real second
        Assert.True(ball.Transform.Position.Y < 100f);
    }

    [Fact]
    public void KinematicBodyFollowsAMovingParentAndCarriesWhatRestsOnIt()
    {
        using var host = new HeadlessHost();
        var cabin = new GameObject("Cabin");
        var floor = new GameObject("CabinFloor", cabin.Transform);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 0.2f, 6));
        var rbFloor = floor.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.65f, 0));
        host.Steps(30);
        for (int i = 0; i < 100; i++)
        {
            cabin.Transform.Position += new Vector3(0, 0.02f, 0); // a lift rising 1 m/s
            host.Steps(1);
        }
        Assert.Equal(2f, rbFloor.Position.Y, 2);
        Assert.InRange(crate.Transform.Position.Y, 2.55f, 2.7f);
        Assert.True(crate.Velocity.Y > 0.8f, $"the crate rides along ({crate.Velocity.Y})");
    }

    [Fact]
    public void KinematicToggleAroundAMoveTeleportsAndThenFallsAgain()
    {
        using var host = new HeadlessHost();
        PhysicsScene.BoxFloor();
        var car = PhysicsScene.Box("Car", new Vector3(0, 0.5f, 0));
        host.Steps(20);
        // A teleport gate: kinematic, moved, dynamic again within one frame.
        car.IsKinematic = true;
        car.Transform.Position = new Vector3(30, 5, 10);
        car.IsKinematic = false;
        host.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(30, 5, 10), car.Transform.Position) < 0.05f);
        host.Steps(100);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(30f, car.Transform.Position.X, 1);
    }

    [Fact]
    public void FrozenKinematicBodyStillFollowsItsTransform()
    {
        using var host = new HeadlessHost();
        var car = PhysicsScene.Box("Car", Vector3.Zero, gravity: false);
        car.IsKinematic = true;
        car.Constraints = RigidbodyConstraints.FreezeAll;
        host.Steps(2);
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        host.Steps(1);
        Assert.Equal(0.5f, car.Position.Y, 3);
        Assert.Equal(0.5f, car.WorldCenterOfMass.Y, 3);
    }

    [Fact]
    public void InterpolationBlendsBetweenSteps()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.Velocity = new Vector3(1, 0, 0);
        host.Step(1, 0.02f);
        host.Step(1, 0.01f); // half way to the next step: no step runs
        Assert.Equal(0, EngineLoop.StepsLastFrame);
        float shown = ball.Transform.Position.X;
        Assert.InRange(shown, 0.005f, 0.0155f);
        Assert.Equal(0.02f, ball.Position.X, 4); // the simulated pose is the step's
    }
}
