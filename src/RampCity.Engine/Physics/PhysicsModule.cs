/*
 * Couples the engine's objects to a Jitter world. Collider and rigidbody changes only queue work
 * through MarkPending; Flush then finds each collider's body and attaches it, making a static body
 * where no rigidbody is found. In a step, PhysicsPreStep must run before PhysicsStep: it moves
 * changed transforms into the simulation, applies pending input and steps the wheels, and
 * PhysicsStep then simulates, writes poses back and raises the hooks. AfterInput and
 * AfterPhysicsSteps switch interpolated objects between simulated and drawn poses. Throughout, a
 * transform's worldVersion differing from the body's SyncedVersion means that code moved the
 * object.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace RampCity.Engine;

/// <summary>
/// The physics world of the engine: keeps the simulated bodies in step with the objects, runs the fixed
/// step, and raises contact and trigger hooks on the main thread in the physics phase of the frame.
/// Changes to colliders and bodies are gathered and applied in one pass before each step and each query.
/// </summary>
internal sealed partial class PhysicsModule : EngineModule
{
    public const float MinimumExtent = 1e-3f;

    /// <summary>The module of the current world (null between worlds).</summary>
    public static PhysicsModule? Current { get; private set; }

    internal readonly JWorld world;
    /// <summary>
    /// Filled only by RigidbodyEnabled, so each entry was built with a Rigidbody; the loops below
    /// rely on that when they write b.Rigidbody!.
    /// </summary>
    readonly List<PhysicsBody> bodies = new();
    /// <summary>
    /// Bodies without a Rigidbody, made by Attach for a collider that has no home and removed by
    /// Detach with their last collider.
    /// </summary>
    readonly List<PhysicsBody> statics = new();
    readonly List<Collider> pending = new();
    readonly List<Collider> triggers = new();
    /// <summary>
    /// Kinematic bodies with colliders on other objects than their own; SyncIn checks those
    /// colliders for movement relative to the body. UpdateKinematicChildren keeps the membership
    /// right.
    /// </summary>
    readonly List<PhysicsBody> kinematicChildren = new();
    internal readonly List<WheelCollider> wheels = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Shared working copy for the methods that detach colliders in a loop. Each fills it anew, so
    /// none of them may be called while another is still walking it.
    /// </summary>
    readonly List<Collider> scratchColliders = new();
    int nextColliderId = 1;
    bool flushing;
    bool needsFlush;
    /// <summary>
    /// Starts at a value no real step has, so the first PhysicsPreStep applies damping to the
    /// bodies.
    /// </summary>
    float lastStep = -1f;
    /// <summary>
    /// Frame time not yet covered by fixed steps; AfterPhysicsSteps turns it into the interpolation
    /// factor.
    /// </summary>
    float leftover;
    internal int stepIndex;

    public override int Order => -100;

    public PhysicsModule()
    {
        world = new JWorld
        {
            SubstepCount = Physics.SubstepCount,
            Gravity = JX.J(Physics.Gravity),
            BroadPhaseFilter = new PairFilter(),
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
        };
        // Runs once per substep inside world.Step, which is why continuous forces are kept until
        // the whole step is over.
        world.PreSubStep += ApplyStepForces;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        rayPre = RayPre;
        rayAllPost = RayAllPost;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        Current = this;
        // Speed times 3.6 turns metres per second into kilometres per hour, so 10 gives 36. The
        // result is null when neither the object nor its children have a Rigidbody.
        Automation.SpeedKmh = static go =>
        {
            var rb = go.GetComponent<Rigidbody>() ?? go.GetComponentInChildren<Rigidbody>();
            return rb == null ? null : rb.Speed * 3.6f;
        };
    }

    public int BodyCount => bodies.Count;
    public int StaticCount => statics.Count;

    public override void Shutdown()
    {
        // A newer module may already have taken over Current; only the module's own entry is
        // cleared.
        if (Current == this) Current = null;
        try { world.Dispose(); } catch (Exception e) { Log.EngineError("physics shutdown", e); }
    }

    // ---------- registration ----------

    public void ColliderEnabled(Collider c)
    {
        // The id is given once and kept when the collider is disabled and enabled again; zero
        // means none yet. Trigger pairs use it to choose their A and B sides.
        if (c.id == 0) c.id = nextColliderId++;
        MarkPending(c);
    }

    public void ColliderDisabled(Collider c)
    {
        if (c.pending) { c.pending = false; pending.Remove(c); }
        Detach(c);
    }

    public void RebuildCollider(Collider c)
    {
        if (!c.enabledState || c.owner == null || !c.owner.activeInHierarchy) return;
        // Detaching first is what forces the rebuild: Flush leaves a collider alone when it is
        // still attached to the right body.
        Detach(c);
        MarkPending(c);
    }

    public void RebuildBody(PhysicsBody b)
    {
        scratchColliders.Clear();
        // Detach removes from b.Colliders, so the loop has to walk a copy.
        scratchColliders.AddRange(b.Colliders);
        foreach (var c in scratchColliders) { Detach(c); MarkPending(c); }
    }

    void MarkPending(Collider c)
    {
        if (c.pending) return;
        c.pending = true;
        pending.Add(c);
        needsFlush = true;
    }

    /// <summary>
    /// With nothing pending, the next Flush still recomputes the mass of bodies marked MassDirty.
    /// </summary>
    public void RequestFlush() => needsFlush = true;

    /// <summary>Shapes changed size in place: refresh their boxes and the body's mass.</summary>
    public void ShapesResized(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        foreach (var s in c.shapes)
        {
            s.UpdateWorldBoundingBox();
            if (s.RigidBody != null) world.DynamicTree.Update(s);
        }
        if (b.Rigidbody != null) b.MassDirty = true;
        b.J.SetActivationState(true);
        // Connected bodies are woken too; one asleep on a shape that has just shrunk would
        // otherwise stay where it was.
        foreach (var other in b.J.Connections) other.SetActivationState(true);
    }

    public void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.body != null) return;
        var j = world.CreateRigidBody();
        var pb = new PhysicsBody(j, rb, rb.Transform) { ComLocal = rb.comExplicit ? rb.centerOfMass : Vector3.Zero };
        rb.body = pb;
        pb.ListIndex = bodies.Count;
        bodies.Add(pb);
        rb.ConfigureBody();
        pb.PullPose();
        j.BeginCollide += onBegin;
        j.EndCollide += onEnd;
        pb.MassDirty = true;
        // Colliders on this object and below may now belong to this body.
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: false);
        // Marking is enough: Flush looks up the home again, and a collider that was static or on a
        // body further up moves to this one if it is now the nearest.
        foreach (var c in scratchColliders)
            if (c.body != null || c.pending) MarkPending(c);
    }

    public void RigidbodyDisabled(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        rb.SaveState();
        scratchColliders.Clear();
        scratchColliders.AddRange(pb.Colliders);
        // Colliders that are still enabled are queued again and, once rb.body is null, find the
        // next body above or become static.
        foreach (var c in scratchColliders) { Detach(c); if (c.enabledState) MarkPending(c); }
        RemoveFrom(bodies, pb);
        kinematicChildren.Remove(pb);
        if (pb.HasStepForce) { forced.Remove(pb); pb.HasStepForce = false; }
        world.Remove(pb.J);
        rb.body = null;
    }

    public void KinematicChanged(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        rb.ApplyMotionType();
        pb.MassDirty = true;
        // A negative version makes SyncIn treat the body as changed and place it directly instead
        // of giving it a velocity towards its target.
        pb.SyncedVersion = -1;
        pb.KinematicMoving = false;
        // Mesh colliders switch between triangles (kinematic) and hulls (dynamic).
        foreach (var c in pb.Colliders)
            if (c is MeshCollider) { RebuildBody(pb); break; }
        UpdateKinematicChildren(pb);
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap: taking index 1 out of 5 puts
    /// entry 4 at index 1 and updates its ListIndex. The order of the list is not kept. A stale
    /// index falls back to a search.
    /// </summary>
    static void RemoveFrom(List<PhysicsBody> list, PhysicsBody b)
    {
        int i = b.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != b) { i = list.IndexOf(b); if (i < 0) return; }
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].ListIndex = i;
        list.RemoveAt(last);
        b.ListIndex = -1;
    }

    /// <summary>Applies gathered collider and body changes.</summary>
    public void Flush()
    {
        // The flushing flag stops a Flush called from within this one from walking the same
        // pending list.
        if (flushing || !needsFlush) return;
        flushing = true;
        needsFlush = false;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                c.pending = false;
                // State may have changed since the collider was queued, so it is checked here and
                // not when marking.
                if (c.destroyed || c.owner == null || c.owner.destroyed || !c.enabledState || !c.owner.activeInHierarchy) continue;
                var home = FindHome(c);
                if (c.body != null && c.body == home) continue;
                // Without a rigidbody above, a collider that already has a static body on its own
                // transform can stay on it.
                if (c.body != null && home == null && c.body.IsStatic && c.body.Transform == c.Transform) continue;
                Detach(c);
                Attach(c, home);
            }
            pending.Clear();
            // Mass comes after all attaching, so a body that gained several colliders is computed
            // once.
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].MassDirty) bodies[i].RecomputeMass();
        }
        finally { flushing = false; }
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and returns the first usable
    /// rigidbody's body. Destroyed, bodiless and visualOnly ones are passed over and the search
    /// goes on upwards; null means the collider is static.
    /// </summary>
    static PhysicsBody? FindHome(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed && rb.body != null && !rb.visualOnly) return rb.body;
        }
        return null;
    }

    void Attach(Collider c, PhysicsBody? home)
    {
        if (home == null)
        {
            var j = world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            home = new PhysicsBody(j, null, c.Transform);
            home.PullPose();
            home.ListIndex = statics.Count;
            statics.Add(home);
        }
        c.body = home;
        home.Colliders.Add(c);
        if (c.Transform != home.Transform) home.Children.Add(c);
        c.shapes.Clear();
        // Shapes are built relative to the body's centre of mass, hence ComLocal. If building
        // fails, the collider stays attached with no shapes, so Flush does not try it again each
        // time.
        try { c.BuildShapes(c.shapes, home.ComLocal); }
        catch (Exception e)
        {
            Log.Warning($"[physics] collider on {c.Name} could not be built ({e.Message}); it collides with nothing");
            c.shapes.Clear();
        }
        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        // Preserve leaves Jitter's mass values untouched; MassDirty has RecomputeMass set them
        // later in Flush.
        if (c.shapes.Count > 0) home.J.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        if (c.IsTrigger) triggers.Add(c);
        home.MaterialChanged();
        if (home.Rigidbody != null)
        {
            home.MassDirty = true;
            home.J.SetActivationState(true);
            UpdateKinematicChildren(home);
        }
    }

    void Detach(Collider c)
    {
        var b = c.body;
        // Pairs are broken while c.body is still set, and also for a collider that has no body.
        BreakPairs(c);
        if (b == null) return;
        // IsTrigger may have been switched off since Attach, so the list itself is searched as
        // well.
        if (c.IsTrigger || triggers.Contains(c)) triggers.Remove(c);
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        b.Colliders.Remove(c);
        b.Children.Remove(c);
        if (b.IsStatic && b.Colliders.Count == 0)
        {
            RemoveFrom(statics, b);
            world.Remove(b.J);
        }
        else
        {
            if (c.shapes.Count > 0 && b.J.IsValid) b.J.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            if (b.Rigidbody != null) { b.MassDirty = true; UpdateKinematicChildren(b); }
            b.MaterialChanged();
        }
        c.shapes.Clear();
        c.body = null;
    }

    void UpdateKinematicChildren(PhysicsBody b)
    {
        bool want = b.Rigidbody != null && b.Rigidbody.IsKinematic && b.Children.Count > 0;
        bool has = kinematicChildren.Contains(b);
        if (want && !has) kinematicChildren.Add(b);
        else if (!want && has) kinematicChildren.Remove(b);
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy? p) => p switch
    {
        ColliderShape cs => cs.Owner,
        MeshTriangleShape ms => ms.Owner,
        _ => null,
    };

    // ---------- stepping ----------

    public override void PhysicsPreStep(float h)
    {
        Flush();
        // Damping is set for a particular step length and has to be applied again when that length
        // changes.
        if (h != lastStep)
        {
            lastStep = h;
            foreach (var b in bodies) b.Rigidbody!.ApplyDamping();
        }
        if (world.SubstepCount != Physics.SubstepCount) world.SubstepCount = Physics.SubstepCount;
        // Poses set by code go in first, so that pending input and wheels work on the bodies' new
        // places.
        SyncIn(h);
        for (int i = 0; i < bodies.Count; i++) bodies[i].Rigidbody!.ApplyPending();
        StepWheels(h);
    }

    public override void PhysicsStep(float h)
    {
        // Code that ran after PhysicsPreStep may have queued more changes.
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            // The step overwrites the velocities, so the values from before any collision are kept
            // here.
            var b = bodies[i];
            b.PreVelocity = JX.V(b.J.Velocity);
            b.PreAngular = JX.V(b.J.AngularVelocity);
        }
        world.Gravity = JX.J(Physics.Gravity);
        world.Step(h, Physics.MultiThreaded);
        ClearStepForces();
        // Must come before StepTriggers, which would otherwise take pairs seen in the last step as
        // already seen in this one.
        stepIndex++;
        SyncOut(h);
        RaiseContacts();
        StepTriggers();
    }

    /// <summary>Objects moved by code since the last step move their bodies: teleports, kinematic motion, moved scenery.</summary>
    void SyncIn(float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            var rb = b.Rigidbody!;
            if (t.worldVersion == b.SyncedVersion)
            {
                // A body keeps the velocity it was given to reach its last target; it is cleared
                // once the transform stands still, or the body would drift on.
                if (b.KinematicMoving)
                {
                    b.KinematicMoving = false;
                    b.J.Velocity = JVector.Zero;
                    b.J.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            if (!rb.IsKinematic) { b.PullPose(); continue; }
            // Kinematic: reach the transform's pose over this step, so that touching bodies are carried and pushed.
            var rot = t.Rotation;
            var target = t.Position + Vector3.Transform(b.ComLocal, rot);
            var now = JX.V(b.J.Position);
            // The velocity that covers the distance in one step: 0.1 units at h = 0.02 gives 5
            // units per second. Above 200 units per second, 4 units at that h, or without an
            // earlier sync, the move counts as a teleport and pushes nothing.
            var v = (target - now) / h;
            if (v.Length() > 200f || b.SyncedVersion < 0) { b.PullPose(); b.J.Velocity = JVector.Zero; b.J.AngularVelocity = JVector.Zero; continue; }
            var dq = rot * Quaternion.Inverse(JX.Q(b.J.Orientation));
            // q and -q are the same rotation; a positive W picks the shorter way. A turn of 270
            // degrees has W of about -0.707, and after the flip it becomes 90 degrees the other
            // way.
            if (dq.W < 0f) dq = -dq;
            float angle = 2f * MathF.Acos(Mathx.Clamp(dq.W, -1f, 1f));
            var axis = new Vector3(dq.X, dq.Y, dq.Z);
            // With almost no rotation the axis is close to zero and cannot be normalized, so the
            // angular velocity is zero.
            var w = angle > 1e-6f && axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / h) : Vector3.Zero;
            b.J.Velocity = JX.J(v);
            b.J.AngularVelocity = JX.J(w);
            b.KinematicMoving = true;
            b.kinematicTarget = target;
            b.kinematicTargetRotation = rot;
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var b = statics[i];
            if (b.Transform.worldVersion != b.SyncedVersion) b.PullPose();
        }
        // Colliders on child objects of a kinematic body that moved relative to it.
        for (int i = 0; i < kinematicChildren.Count; i++)
        {
            var b = kinematicChildren[i];
            foreach (var c in b.Children)
            {
                if (c.Transform.worldVersion == c.syncedVersion) continue;
                c.syncedVersion = c.Transform.worldVersion;
                if (!c.UpdateInPlace()) { RebuildCollider(c); continue; }
                ShapesResized(c);
            }
        }
        if (pending.Count > 0) Flush();
    }

    /// <summary>Writes the simulated poses back to the objects and applies the angular speed limits.</summary>
    void SyncOut(float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Rigidbody!;
            var j = b.J;
            if (rb.IsKinematic)
            {
                if (b.KinematicMoving)
                {
                    // Integration may miss the target slightly. Beyond 0.001 units (1e-6 squared),
                    // or too large an angle, the body is set exactly on it so that errors do not
                    // add up.
                    var err = JX.V(j.Position) - b.kinematicTarget;
                    if (err.LengthSquared() > 1e-6f || Quat.Angle(JX.Q(j.Orientation), b.kinematicTargetRotation) > 0.05f)
                    {
                        j.Position = JX.J(b.kinematicTarget);
                        j.Orientation = JX.J(b.kinematicTargetRotation);
                    }
                    b.SyncedVersion = b.Transform.worldVersion;
                }
                continue;
            }
            // A sleeping body has not moved, so its object needs no new pose.
            if (!j.IsActive) continue;
            var w = j.AngularVelocity;
            float wl = w.Length();
            float max = rb.MaxAngularVelocity;
            // Scaling the whole vector keeps the axis: a speed of 20 with a limit of 10 is halved.
            if (wl > max && wl > 0f) j.AngularVelocity = w * (max / wl);
            var vel = j.Velocity;
            if (!JX.IsFinite(vel) || !JX.IsFinite(j.Position) || !JX.IsFinite(w))
            {
                Log.Error($"[physics] {rb.Name}: the simulation produced a non-finite state; body reset to rest");
                // The object's transform has not received the bad state yet, so it still holds a
                // pose to restart from.
                b.PullPose();
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                continue;
            }
            b.PrevPosition = b.CurPosition;
            b.PrevRotation = b.CurRotation;
            b.CurPosition = b.ObjectPosition;
            b.CurRotation = b.ObjectRotation;
            b.PushPose(b.CurPosition, b.CurRotation);
        }
    }

    /// <summary>
    /// At the start of a frame the interpolated bodies go back to their simulated poses, so that the coming
    /// physics steps (components' hooks, wheels, helpers) work from where the bodies are, not from where they
    /// were drawn; after the steps they are drawn between their last two poses again.
    /// </summary>
    public override void AfterInput()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Rigidbody!;
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic) continue;
            if (b.Transform.worldVersion != b.SyncedVersion) continue; // moved by code: that wins
            b.PushPose(b.CurPosition, b.CurRotation);
        }
    }

    public override void AfterPhysicsSteps()
    {
        float h = Time.FixedDeltaTime;
        // Adds this frame's time and takes off what the steps used. With h = 0.02, 0.005 left
        // over, a frame of 0.03 and one step, 0.015 remains and alpha is 0.75. The clamp keeps
        // leftover within one step when the loop ran more or fewer steps than the time called for.
        leftover += Time.FrameDeltaTime - EngineLoop.StepsLastFrame * h;
        if (leftover < 0f || leftover >= h) leftover = Mathx.Clamp(leftover, 0f, h);
        float alpha = h > 0f ? Mathx.Clamp01(leftover / h) : 1f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.Rigidbody!;
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.IsKinematic) continue;
            if (b.Transform.worldVersion != b.SyncedVersion) continue; // moved by code: that wins
            var p = Vector3.Lerp(b.PrevPosition, b.CurPosition, alpha);
            var q = Quaternion.Slerp(b.PrevRotation, b.CurRotation, alpha);
            b.PushPose(p, q);
        }
    }

    // ---------- continuous forces ----------

    readonly List<PhysicsBody> forced = new();

    public void MarkForced(PhysicsBody b)
    {
        // The flag keeps a body in the list once, however many forces it gets; a second entry
        // would apply its forces twice.
        if (b.HasStepForce) return;
        b.HasStepForce = true;
        forced.Add(b);
    }

    void ApplyStepForces(Jitter2.TimeStep ts)
    {
        // Each substep applies its share: a force of 100 over 0.02 seconds in 4 substeps gives 4
        // impulses of 0.5, together 2.
        float dt = ts.SubstepDt;
        for (int i = 0; i < forced.Count; i++)
        {
            var b = forced[i];
            // A body may have turned kinematic or become invalid after it was marked.
            if (!b.J.IsValid || b.Rigidbody == null || b.Rigidbody.IsKinematic) continue;
            var j = JX.J(b.StepForce * dt);
            if (j.LengthSquared() > 0f) b.J.ApplyImpulse(in j, true);
            if (b.StepTorque != Vector3.Zero) b.Rigidbody.AddAngularImpulseNow(b.StepTorque * dt);
            if (b.StepAngularAcceleration != Vector3.Zero) b.Rigidbody.AddAngularVelocityNow(b.StepAngularAcceleration * dt);
        }
    }

    void ClearStepForces()
    {
        for (int i = 0; i < forced.Count; i++)
        {
            var b = forced[i];
            b.StepForce = b.StepTorque = b.StepAngularAcceleration = Vector3.Zero;
            b.HasStepForce = false;
        }
        forced.Clear();
    }

    // ---------- wheels ----------

    void StepWheels(float h)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            // Looks the rigidbody up again when it is missing, destroyed or has no simulated body,
            // for example after it was disabled.
            if (w.body == null || w.body.body == null || w.body.destroyed) w.body = w.GetComponentInParent<Rigidbody>();
            if (w.body != null) w.body.wheelCount = 0;
        }
        // Counting needs its own pass after all counters are reset, because wheels of one body
        // share a counter; four wheels on a car must each see 4 in Step. A wheel without a body
        // passes 1.
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].body != null) wheels[i].body!.wheelCount++;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            try { w.Step(this, h, w.body?.wheelCount ?? 1); }
            catch (Exception e) { Log.EngineError($"{w} wheel step", e); }
        }
        // Standing braked cars: hold all their patches together.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.holding || w.body == null) continue;
            holdGroup.Clear();
            // Gathers the holding wheels of this body and clears their flags, so the outer loop
            // solves each group once. Starting at i is enough, as an earlier holding wheel of the
            // same body would have taken this one along.
            for (int k = i; k < wheels.Count; k++)
                if (wheels[k].holding && wheels[k].body == w.body) { holdGroup.Add(wheels[k]); wheels[k].holding = false; }
            try { WheelCollider.SolveHolds(holdGroup, w.body, h); }
            catch (Exception e) { Log.EngineError($"{w} wheel hold", e); }
        }
    }

    readonly List<WheelCollider> holdGroup = new(4);

    // ---------- broad phase ----------

    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a == null || b == null) return true;
            // Triggers get no contacts here; StepTriggers finds their overlaps with its own tree
            // queries.
            if (a.IsTrigger || b.IsTrigger) return false;
            var ga = a.owner;
            var gb = b.owner;
            if (ga == null || gb == null) return false;
            return !Physics.LayersIgnored(ga.Layer, gb.Layer);
        }
    }
}
