using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampCity.Engine;

/// <summary>
/// Puts an object (and the colliders on it and below it) under physics. Drag is per second:
/// each step multiplies the velocity by 1 − clamp01(drag × step). Forces added from per-frame code act in the
/// next physics step; forces added from physics-step code act in that same step.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float maxAngularVelocity = 7f;
    bool useGravity = true;
    bool isKinematic;
    bool canSleep = true;
    RigidbodyConstraints constraints;
    RigidbodyInterpolation interpolation;
    CollisionDetectionMode collisionDetection;
    internal Vector3 centerOfMass;
    internal bool comExplicit;
    Vector3 velocity, angularVelocity; // kept while there is no simulated body

    internal PhysicsBody? body;
    // Forces added outside a physics step, applied at the start of the next one (world space).
    internal Vector3 pendingImpulse, pendingAngularImpulse, pendingVelocity, pendingAngularVelocity;
    internal bool hasPending;
    internal int wheelCount;
    /// <summary>A body that only carries visuals (a chassis lean joint): colliders below it belong to the body above.</summary>
    internal bool visualOnly;

    static PhysicsModule? Module => PhysicsModule.Current;

    // ---- settings ----

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Reject(nameof(Mass), value); return; }
            mass = MathF.Max(value, 1e-4f);
            body?.RecomputeMass();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Drag), value); return; } drag = value; ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(AngularDrag), value); return; } angularDrag = value; ApplyDamping(); }
    }

    /// <summary>Largest angular speed in rad/s; faster spins are clamped after each step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(MaxAngularVelocity), value); return; } maxAngularVelocity = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.J.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform (also when a parent moves it) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Module?.KinematicChanged(this);
        }
    }

    /// <summary>False keeps the body awake however still it is (a driven car).</summary>
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; ApplySleep(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; ApplyConstraints(); }
    }

    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            interpolation = value;
            if (body != null) { body.PrevPosition = body.CurPosition; body.PrevRotation = body.CurRotation; }
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (body != null) body.J.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>
    /// Centre of mass in the object's local frame. By default it is the centre of the solid colliders; setting
    /// it keeps the object where it is. Setting the same value again costs nothing.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get { Module?.Flush(); return body?.ComLocal ?? centerOfMass; }
        set
        {
            if (!Vec3.IsFinite(value)) { Reject(nameof(CenterOfMass), float.NaN); return; }
            if (comExplicit && value == centerOfMass && (body == null || body.ComLocal == value)) return;
            centerOfMass = value;
            comExplicit = true;
            if (body == null) return;
            Module?.Flush();
            body.ShiftOrigin(value - body.ComLocal);
            body.RecomputeMass();
        }
    }

    /// <summary>Goes back to the centre of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        comExplicit = false;
        centerOfMass = Vector3.Zero;
        if (body != null) body.MassDirty = true;
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            Module?.Flush();
            return body != null ? JX.V(body.J.Position) : Transform.TransformPoint(centerOfMass);
        }
    }

    // ---- state ----

    /// <summary>Linear velocity in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => body != null ? JX.V(body.J.Velocity) : velocity;
        set
        {
            if (!Vec3.IsFinite(value)) { Reject(nameof(Velocity), float.NaN); return; }
            velocity = value;
            if (body != null && !isKinematic) body.J.Velocity = JX.J(value);
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? JX.V(body.J.AngularVelocity) : angularVelocity;
        set
        {
            if (!Vec3.IsFinite(value)) { Reject(nameof(AngularVelocity), float.NaN); return; }
            angularVelocity = value;
            if (body != null && !isKinematic) body.J.AngularVelocity = JX.J(value);
        }
    }

    /// <summary>Speed in m/s.</summary>
    public float Speed => Velocity.Length();

    /// <summary>The object's position as simulated (teleports when set).</summary>
    public Vector3 Position
    {
        get => body != null ? body.ObjectPosition : Transform.Position;
        set
        {
            if (!Vec3.IsFinite(value)) { Reject(nameof(Position), float.NaN); return; }
            Transform.Position = value;
            body?.PullPose();
        }
    }

    /// <summary>The object's rotation as simulated (teleports when set).</summary>
    public Quaternion Rotation
    {
        get => body != null ? body.ObjectRotation : Transform.Rotation;
        set
        {
            if (!Quat.IsFinite(value)) { Reject(nameof(Rotation), float.NaN); return; }
            Transform.Rotation = value;
            body?.PullPose();
        }
    }

    /// <summary>Moves a kinematic body smoothly to the position over the next step (teleports a dynamic one).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Vec3.IsFinite(position)) { Reject(nameof(MovePosition), float.NaN); return; }
        if (isKinematic) Transform.Position = position; else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Quat.IsFinite(rotation)) { Reject(nameof(MoveRotation), float.NaN); return; }
        if (isKinematic) Transform.Rotation = rotation; else Rotation = rotation;
    }

    public bool IsSleeping => body != null && !body.J.IsActive;

    public void Sleep()
    {
        if (body == null || isKinematic) return;
        body.J.Velocity = JVector.Zero;
        body.J.AngularVelocity = JVector.Zero;
        body.J.SetActivationState(false);
    }

    public void WakeUp()
    {
        body?.J.SetActivationState(true);
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>Velocity of a world point moving with the body: v + ω × (p − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return velocity + Vector3.Cross(angularVelocity, worldPoint - Transform.TransformPoint(centerOfMass));
        return JX.V(body.J.Velocity) + Vector3.Cross(JX.V(body.J.AngularVelocity), worldPoint - JX.V(body.J.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyLinear(force, null, mode);

    /// <summary>A force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyLinear(Vector3.Transform(force, Rotation), null, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Vec3.IsFinite(worldPosition)) { Reject(nameof(AddForceAtPosition), float.NaN); return; }
        ApplyLinear(force, worldPosition, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => ApplyAngular(torque, mode);

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => ApplyAngular(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// A push away from an explosion: full strength at its centre falling linearly to none at the radius (no
    /// fall-off with a radius of 0). The push comes from a point <paramref name="upwardsModifier"/> metres below the
    /// explosion, so bodies are thrown upwards too.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !Vec3.IsFinite(position))
        {
            Reject(nameof(AddExplosionForce), float.NaN);
            return;
        }
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, position);
        if (radius > 0f && distance > radius) return;
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        var from = position - Vec3.Up * upwardsModifier;
        var dir = Vec3.SafeNormalize(com - from);
        if (dir == Vector3.Zero) dir = Vec3.Up;
        ApplyLinear(dir * (force * falloff), null, mode);
    }

    void ApplyLinear(Vector3 force, Vector3? point, ForceMode mode)
    {
        if (!Vec3.IsFinite(force)) { Reject("force", float.NaN); return; }
        if (isKinematic || force == Vector3.Zero) return;
        float h = Time.FixedDeltaTime;
        if (Time.InPhysicsStep) Module?.Flush();
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * h,
            ForceMode.Acceleration => force * (h * mass),
            ForceMode.Impulse => force,
            _ => force * mass,
        };
        if (Time.InPhysicsStep && body != null)
        {
            if (mode is ForceMode.Force or ForceMode.Acceleration)
            {
                // Continuous: spread over this step's sub-steps, so it balances gravity exactly.
                var f = impulse / h;
                body.StepForce += f;
                if (point.HasValue) body.StepTorque += Vector3.Cross(point.Value - JX.V(body.J.Position), f);
                Module?.MarkForced(body);
                return;
            }
            var j = JX.J(impulse);
            if (point.HasValue) { var p = JX.J(point.Value); body.J.ApplyImpulse(in j, in p, true); }
            else body.J.ApplyImpulse(in j, true);
            return;
        }
        pendingImpulse += impulse;
        if (point.HasValue)
        {
            var com = body != null ? JX.V(body.J.Position) : Transform.TransformPoint(centerOfMass);
            pendingAngularImpulse += Vector3.Cross(point.Value - com, impulse);
        }
        hasPending = true;
    }

    void ApplyAngular(Vector3 torque, ForceMode mode)
    {
        if (!Vec3.IsFinite(torque)) { Reject("torque", float.NaN); return; }
        if (isKinematic || torque == Vector3.Zero) return;
        float h = Time.FixedDeltaTime;
        if (Time.InPhysicsStep) Module?.Flush();
        bool inStep = Time.InPhysicsStep && body != null;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                var l = mode == ForceMode.Force ? torque * h : torque;
                if (inStep && mode == ForceMode.Force) { body!.StepTorque += torque; Module?.MarkForced(body); }
                else if (inStep) AddAngularImpulseNow(l);
                else { pendingAngularImpulse += l; hasPending = true; }
                break;
            default:
                var dw = mode == ForceMode.Acceleration ? torque * h : torque;
                if (inStep && mode == ForceMode.Acceleration) { body!.StepAngularAcceleration += torque; Module?.MarkForced(body); }
                else if (inStep) AddAngularVelocityNow(dw);
                else { pendingAngularVelocity += dw; hasPending = true; }
                break;
        }
    }

    internal void AddAngularImpulseNow(Vector3 l)
    {
        if (body == null) return;
        ref var d = ref body.J.Data;
        var lj = JX.J(l);
        var dw = JVector.Transform(in lj, in d.InverseInertiaWorld);
        AddAngularVelocityNow(JX.V(dw));
    }

    internal void AddAngularVelocityNow(Vector3 dw)
    {
        if (body == null || !Vec3.IsFinite(dw)) return;
        body.J.AngularVelocity += JX.J(dw);
        if (!body.J.IsActive) body.J.SetActivationState(true);
    }

    /// <summary>Applies what frame code added since the last step (called at the start of a step).</summary>
    internal void ApplyPending()
    {
        if (!hasPending || body == null) return;
        hasPending = false;
        if (isKinematic) { ClearPending(); return; }
        var j = JX.J(pendingImpulse + pendingVelocity * mass);
        if (j.LengthSquared() > 0f) body.J.ApplyImpulse(in j, true);
        if (pendingAngularImpulse != Vector3.Zero) AddAngularImpulseNow(pendingAngularImpulse);
        if (pendingAngularVelocity != Vector3.Zero) AddAngularVelocityNow(pendingAngularVelocity);
        ClearPending();
    }

    void ClearPending()
    {
        pendingImpulse = pendingAngularImpulse = pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        hasPending = false;
    }

    // ---- wiring to the simulated body ----

    protected override void OnEnabled() => Module?.RigidbodyEnabled(this);
    protected override void OnDisabled() => Module?.RigidbodyDisabled(this);

    internal override void AfterClone(Component source)
    {
        body = null;
        ClearPending();
    }

    /// <summary>Copies every setting onto a freshly made simulated body.</summary>
    internal void ConfigureBody()
    {
        var j = body!.J;
        j.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = useGravity;
        j.EnableCcd = collisionDetection != CollisionDetectionMode.Discrete;
        ApplyDamping();
        ApplySleep();
        ApplyConstraints();
        if (!isKinematic)
        {
            j.Velocity = JX.J(velocity);
            j.AngularVelocity = JX.J(angularVelocity);
        }
    }

    /// <summary>Keeps the velocities when the simulated body goes away (disabled, re-homed).</summary>
    internal void SaveState()
    {
        if (body == null) return;
        velocity = JX.V(body.J.Velocity);
        angularVelocity = JX.V(body.J.AngularVelocity);
    }

    internal void ApplyMotionType()
    {
        if (body == null) return;
        var j = body.J;
        if (isKinematic)
        {
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            j.AffectedByGravity = useGravity;
            j.SetActivationState(true);
        }
        ApplyDamping();
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float h = Time.FixedDeltaTime;
        body.J.Damping = isKinematic ? (0f, 0f) : (Mathx.Clamp01(drag * h), Mathx.Clamp01(angularDrag * h));
        body.dampingStep = h;
    }

    void ApplySleep()
    {
        if (body == null) return;
        body.J.DeactivationTime = canSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(3650);
        if (!canSleep && !body.J.IsActive) body.J.SetActivationState(true);
    }

    void ApplyConstraints()
    {
        if (body == null) return;
        var m = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        body.J.AllowedMotion = m;
    }

    void Reject(string what, float value) =>
        Log.Warning($"[physics] {(owner != null ? owner.Name : "rigid body")}: non-finite or invalid {what} ({value}) refused");
}
