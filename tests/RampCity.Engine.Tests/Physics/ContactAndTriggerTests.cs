/*
 * Checks the contact and trigger events that the physics module sends to scripts. PhysicsScene
 * builds floors, boxes, balls and zones, and HookRecorder notes each event as its kind and the
 * other object's name, so tests can count them. Host steps advance the simulation; a change to a
 * collider, layer or position shows in the events after the following steps. Event counts are
 * mostly checked for exactly one, since a pair must enter once and exit once however long it
 * touches.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    [Fact]
    public void LandingRaisesEnterOnBothSidesWithRelativeVelocityAndNormalsThenExitWhenLifted()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.BoxFloor();
        var floorHooks = floor.AddComponent<HookRecorder>();
        var box = PhysicsScene.Box("Crate", new Vector3(0, 5.5f, 0));
        var boxHooks = box.GameObject.AddComponent<HookRecorder>();
        // The crate falls 5 m in about 1 s, or some 50 steps, which leaves around 30 for it to
        // rest and raise stay events.
        host.Steps(80);
        Assert.Equal(1, boxHooks.Count("ContactEnter:Floor"));
        Assert.Equal(1, floorHooks.Count("ContactEnter:Crate"));
        Assert.True(boxHooks.Count("ContactStay:Floor") > 10);

        var hit = boxHooks.Collisions[0];
        Assert.True(hit.ContactCount > 0);
        // Seen from the crate the floor comes up at it at about sqrt(2 g 5) = 9.9 m/s, and pushes up.
        Assert.InRange(hit.RelativeVelocity.Y, 8.5f, 10.5f);
        // The normal points towards the object that receives the event: up for the crate and,
        // below, down for the floor.
        Assert.True(hit.GetContact(0).Normal.Y > 0.9f);
        Assert.True(hit.Impulse.Y > 0f);
        Assert.InRange(hit.GetContact(0).Point.Y, -0.1f, 0.1f);
        var seenByFloor = floorHooks.Collisions[0];
        // Same impact with the signs turned round, since velocity is given relative to the
        // receiver.
        Assert.True(seenByFloor.RelativeVelocity.Y < -8.5f);
        Assert.True(seenByFloor.GetContact(0).Normal.Y < -0.9f);
        Assert.Equal("Crate", seenByFloor.GameObject.Name);

        // Moving the crate away by hand must end the contact just as bouncing off would, with one
        // exit on each side.
        box.Position = new Vector3(0, 20, 0);
        host.Steps(2);
        Assert.Equal(1, boxHooks.Count("ContactExit:Floor"));
        Assert.Equal(1, floorHooks.Count("ContactExit:Crate"));
    }

    [Fact]
    public void ChildColliderContactsReachTheBodysObjectToo()
    {
        using var host = new HeadlessHost();
        PhysicsScene.BoxFloor();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 2, 0);
        var rb = car.AddComponent<Rigidbody>(r => r.Mass = 1500);
        var bodyHooks = car.AddComponent<HookRecorder>();
        var part = new GameObject("Bumper", car.Transform);
        part.Transform.LocalPosition = new Vector3(0, -0.5f, 1);
        part.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 0.5f, 0.5f));
        var partHooks = part.AddComponent<HookRecorder>();
        host.Steps(1);
        // The bumper has no body of its own, so its collider belongs to the Rigidbody on the
        // parent.
        Assert.Same(rb, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        host.Steps(60);
        Assert.Equal(1, bodyHooks.Count("ContactEnter:Floor"));
        Assert.Equal(1, partHooks.Count("ContactEnter:Floor"));
        // ThisCollider names the child that was hit, so a script on the car can tell which part
        // touched.
        Assert.Equal("Bumper", bodyHooks.Collisions[0].ThisCollider.Name);
    }

    [Fact]
    public void TriggerReportsEnterStayExitAndPushesNothing()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.StaticTrigger("Zone", new Vector3(0, 0, 5), new Vector3(4, 4, 2));
        var zoneHooks = zone.AddComponent<HookRecorder>();
        // Gravity is off so that the ball flies straight and its speed can be compared exactly at
        // the end.
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        var ballHooks = ball.GameObject.AddComponent<HookRecorder>();
        ball.Velocity = new Vector3(0, 0, 10); // crosses the 2 m deep zone plus its own 1 m in 0.3 s
        host.Steps(100);
        Assert.Equal(10f, ball.Velocity.Z, 3);
        // Folded joins repeated events into one entry with a count. About 0.3 s at 0.02 s a step
        // is 15 steps, and the pattern allows 13 to 16 for the edges. It also fixes the order and
        // rules out a second enter.
        Assert.Matches(@"^TriggerEnter:Ball, TriggerStay:Ball x1[3-6], TriggerExit:Ball$", zoneHooks.Folded());
        Assert.Matches(@"^TriggerEnter:Zone, TriggerStay:Zone x1[3-6], TriggerExit:Zone$", ballHooks.Folded());
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void LeavingTheSimulationMidOverlapRaisesExit(string how)
    {
        // The three cases leave the simulation by different routes, but the zone must hear the
        // same single exit from each.
        using var host = new HeadlessHost();
        var zone = PhysicsScene.StaticTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var zoneHooks = zone.AddComponent<HookRecorder>();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        host.Steps(3);
        Assert.Equal(1, zoneHooks.Count("TriggerEnter:Ball"));
        switch (how)
        {
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            default: Objects.Destroy(ball.GameObject); break;
        }
        host.Steps(3);
        Assert.Equal(1, zoneHooks.Count("TriggerExit:Ball"));
        // The pair itself must be gone too; one left behind would keep referring to a ball that no
        // longer takes part.
        Assert.Equal(0, EngineLoop.GetModule<PhysicsModule>()!.TriggerPairCount);
    }

    [Fact]
    public void TriggerAgainstTriggerAndKinematicAgainstStatic()
    {
        using var host = new HeadlessHost();
        var zone = PhysicsScene.StaticTrigger("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(-10, 0, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2));
        var wallHooks = wall.AddComponent<HookRecorder>();
        var zoneHooks = zone.AddComponent<HookRecorder>();
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        // Kinematic, so gravity does not move it and the test alone decides where it is.
        sensor.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var sensorHooks = sensor.AddComponent<HookRecorder>();
        host.Steps(2);
        sensor.Transform.Position = new Vector3(10, 0, 0);
        host.Steps(2);
        Assert.Equal(1, zoneHooks.Count("TriggerEnter:Sensor"));
        Assert.Equal(1, sensorHooks.Count("TriggerEnter:Zone"));
        // Jumps from the zone straight into the wall, so one move has to produce an exit from one
        // and an enter on the other.
        sensor.Transform.Position = new Vector3(-10, 0, 0);
        host.Steps(2);
        Assert.Equal(1, sensorHooks.Count("TriggerExit:Zone"));
        // The wall is solid and has no body, yet it still gets a trigger event: it is enough that
        // the sensor is a trigger.
        Assert.Equal(1, wallHooks.Count("TriggerEnter:Sensor"));
    }

    [Fact]
    public void SensorChildOfADynamicBodyAddsNoMassAndMovesWithIt()
    {
        using var host = new HeadlessHost();
        var car = PhysicsScene.Box("Car", Vector3.Zero, mass: 2f, gravity: false);
        var sensor = new GameObject("FrontSensor", car.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 3);
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1, 1, 4); c.IsTrigger = true; });
        var hooks = sensor.AddComponent<HookRecorder>();
        var bodyHooks = car.GameObject.AddComponent<HookRecorder>();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(0, 0, 9);
        post.AddComponent<BoxCollider>();
        host.Steps(1);
        // A sensor 3 m ahead would pull the centre of mass forward if its volume counted.
        Assert.Equal(Vector3.Zero, car.CenterOfMass);
        car.AddForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        car.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        host.Steps(1);
        // An impulse of 10 on 2 kg gives 5 m/s.
        Assert.Equal(5f, car.Velocity.Z, 3);
        // A 1 m cube of 2 kg has inertia 2/6 about each axis, with or without the sensor.
        Assert.Equal(3f, car.AngularVelocity.Y, 2);
        // Stops the spin and turns the car back to face +Z, so that the sensor points at the post
        // again during the drive.
        car.AngularVelocity = Vector3.Zero;
        car.Rotation = Quaternion.Identity;
        host.Steps(60);
        // In 60 steps the car moves about 6 m. The sensor's front goes from about 5 to 11 and
        // passes the post at 9, while the car's own front stops near 6.6 and never touches it.
        Assert.Equal(1, hooks.Count("TriggerEnter:Post"));
        Assert.Equal(1, bodyHooks.Count("TriggerEnter:Post"));
        Assert.Equal(0, bodyHooks.Count("ContactEnter:Post"));
    }

    [Fact]
    public void GrowingStaticSphereKeepsItsContactAndPushesTheCar()
    {
        using var host = new HeadlessHost();
        PhysicsScene.BoxFloor();
        var car = PhysicsScene.Box("Car", new Vector3(2.2f, 0.5f, 0), mass: 50f);
        var carHooks = car.GameObject.AddComponent<HookRecorder>();
        var blast = new GameObject("Blast");
        blast.Transform.Position = new Vector3(0, 0.5f, 0);
        var sphere = blast.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        // Lets the car settle on the floor before the sphere starts to grow.
        host.Steps(20);
        // The radius goes from 0.5 to 2.75. The car's near face is at 1.7, so the two meet after
        // about eight of the fifteen steps, and the rest push.
        for (int i = 0; i < 15; i++) { sphere.Radius += 0.15f; host.Steps(1); }
        host.Steps(5);
        Assert.True(car.Transform.Position.X > 2.6f, $"pushed out to {car.Transform.Position.X}");
        // Each change of radius has to keep the existing contact; rebuilding it would raise a new
        // enter event every time.
        Assert.Equal(1, carHooks.Count("ContactEnter:Blast"));
    }

    [Fact]
    public void GrowingTriggerSphereReachesABodyAtRest()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("Alarm");
        var sphere = zone.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        var hooks = zone.AddComponent<HookRecorder>();
        PhysicsScene.Ball("Car", new Vector3(4, 0, 0), gravity: false);
        host.Steps(5);
        // The ball's near side is at 3.5 m, outside the first radius of 1. A radius of 4 takes it
        // in, and 2 leaves it out again.
        Assert.Empty(hooks.Events);
        // Nothing but the radius changes, and the ball is at rest, so the overlap has to be found
        // without either object moving.
        sphere.Radius = 4f;
        host.Steps(2);
        Assert.Equal(1, hooks.Count("TriggerEnter:Car"));
        sphere.Radius = 2f;
        host.Steps(2);
        Assert.Equal(1, hooks.Count("TriggerExit:Car"));
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        using var host = new HeadlessHost();
        // Makes layer 26 ignore itself. The full name is needed because inside this namespace the
        // short name Physics means the test namespace.
        RampCity.Engine.Physics.IgnoreLayerCollision(26, 26);
        PhysicsScene.MeshFloor(layer: 26);
        var same = PhysicsScene.Box("Same", new Vector3(0, 2, 0));
        same.GameObject.Layer = 26;
        var other = PhysicsScene.Box("Other", new Vector3(5, 2, 0));
        other.GameObject.Layer = 25;
        host.Steps(100);
        // With the floor ignored, two seconds of free fall take it far below this limit, while the
        // box on layer 25 lands on the same floor.
        Assert.True(same.Transform.Position.Y < -5f);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(RampCity.Engine.Physics.GetIgnoreLayerCollision(26, 26));
        Assert.False(RampCity.Engine.Physics.GetIgnoreLayerCollision(25, 26));
    }

    [Fact]
    public void TriggerFlagChangedAtRunTime()
    {
        using var host = new HeadlessHost();
        var floor = PhysicsScene.BoxFloor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0));
        host.Steps(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ball is resting on this floor, so the change must also break the contact and let a
        // settled body move again.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.Steps(30);
        // 30 steps are 0.6 s, a fall of about 1.8 m from 0.5 to around -1.3, so the ball must
        // start to drop almost at once to pass.
        Assert.True(ball.Transform.Position.Y < -1f, "a trigger floor holds nothing up");
    }
}
