using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A suspension wheel on the nearest rigid body above it. Each physics step, after every component's
/// physics hook, it sweeps a sphere of the wheel's radius down the suspension, pushes the body up with a
/// spring and damper, and passes tyre forces from the slip of the contact patch. The mount point is the
/// object's position plus <see cref="Center"/>; the suspension hangs down from it along the body's up axis.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    const float MinSlipSpeed = 1f;
    const int SpinSubsteps = 8;
    const float RollingResistance = 0.015f;
    const float BumpStopRecovery = 0.2f;

    float radius = 0.35f;
    float mass = 20f;
    float suspensionDistance = 0.25f;
    float wheelDampingRate = 0.25f;
    float sidewaysStiffnessFactor = 1f;
    float motorTorque, brakeTorque, steerAngle;
    Vector3 center;

    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask = LayerMask.Everything;
    public SuspensionSpring SuspensionSpring = SuspensionSpring.Default;
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    // State.
    internal Rigidbody? body;
    float omega;      // spin, rad/s
    float spinAngle;  // degrees
    float compression, lastCompression;
    float travel;     // metres from the mount point down to the wheel centre
    bool grounded;
    WheelHit hit;
    // Brake hold of a standing car.
    internal bool holding;
    Vector3 holdPoint, holdNormal, holdImpulse;
    float holdLimit;

    public float Radius
    {
        get => radius;
        set { if (!float.IsFinite(value) || value <= 0.01f) { Reject(nameof(Radius), value); return; } radius = value; }
    }

    public float Mass
    {
        get => mass;
        set { if (!float.IsFinite(value) || value <= 0f) { Reject(nameof(Mass), value); return; } mass = value; }
    }

    public float SuspensionDistance
    {
        get => suspensionDistance;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(SuspensionDistance), value); return; } suspensionDistance = value; }
    }

    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(WheelDampingRate), value); return; } wheelDampingRate = value; }
    }

    /// <summary>Scales the sideways grip (the traction helper lowers it on the front wheels).</summary>
    public float SidewaysStiffnessFactor
    {
        get => sidewaysStiffnessFactor;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(SidewaysStiffnessFactor), value); return; } sidewaysStiffnessFactor = value; }
    }

    /// <summary>Mount point offset in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (!Vec3.IsFinite(value)) { Reject(nameof(Center), float.NaN); return; } center = value; }
    }

    /// <summary>Drive torque in N·m (negative drives backwards). Written every step.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set { if (!float.IsFinite(value)) { Reject(nameof(MotorTorque), value); return; } motorTorque = value; }
    }

    /// <summary>Brake torque in N·m (not below 0). Written every step.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set { if (!float.IsFinite(value)) { Reject(nameof(BrakeTorque), value); return; } brakeTorque = MathF.Max(0f, value); }
    }

    /// <summary>Steer angle in degrees about the body's up axis (positive turns right). Written every step.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set { if (!float.IsFinite(value)) { Reject(nameof(SteerAngle), value); return; } steerAngle = value; }
    }

    public bool IsGrounded => grounded;
    public float Rpm => omega * 60f / (2f * MathF.PI);
    /// <summary>Speed of the tyre's rim in km/h (from the wheel's spin).</summary>
    public float Kmh => omega * radius * 3.6f;
    /// <summary>Spin in rad/s.</summary>
    public float AngularVelocity => omega;
    /// <summary>Suspension travel 0 (fully in) .. 1 (fully out) from the last step.</summary>
    public float TravelFraction => suspensionDistance > 0f ? Mathx.Clamp01(travel / suspensionDistance) : 1f;
    public Rigidbody? AttachedRigidbody => body;

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>World pose of the wheel model: the wheel centre, turned by the steer angle and the spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = Up();
        position = MountPoint() - up * travel;
        var baseRot = body != null ? body.Transform.Rotation : Transform.Rotation;
        rotation = Quaternion.Normalize(baseRot * Quat.Euler(spinAngle, steerAngle, 0f));
    }

    /// <summary>Clears the wheel's spin (for example after a respawn).</summary>
    public void ResetSpin()
    {
        omega = 0f;
        lastCompression = compression = 0f;
    }

    Vector3 MountPoint() => Transform.TransformPoint(center);
    Vector3 Up() => body != null ? body.Transform.Up : Transform.Up;

    protected override void OnEnabled()
    {
        PhysicsModule.Current?.wheels.Add(this);
        travel = suspensionDistance;
    }

    protected override void OnDisabled()
    {
        PhysicsModule.Current?.wheels.Remove(this);
        grounded = false;
    }

    internal override void AfterClone(Component source)
    {
        body = null;
        omega = spinAngle = compression = lastCompression = 0f;
        grounded = false;
        hit = default;
    }

    /// <summary>One physics step of the wheel: suspension, tyre forces, spin.</summary>
    internal void Step(PhysicsModule physics, float h, int wheelsOnBody)
    {
        var rb = body;
        if (rb == null || rb.body == null || rb.IsKinematic)
        {
            grounded = false;
            travel = suspensionDistance;
            SpinFree(h);
            return;
        }
        var up = Up();
        var mount = MountPoint();
        float d = suspensionDistance;
        grounded = FindGround(physics, rb, mount, up, d, out var groundPoint, out var normal, out var groundCollider, out float t);
        holding = false;
        if (!grounded)
        {
            travel = d;
            compression = lastCompression = 0f;
            hit = default;
            SpinFree(h);
            return;
        }
        travel = MathF.Max(t, 0f);
        compression = d - travel;
        float compressionRate = (compression - lastCompression) / h;
        lastCompression = compression;
        var spring = SuspensionSpring;
        float fn = MathF.Max(0f, spring.Spring * compression + spring.Damper * compressionRate);
        // Past full compression the wheel hits its bump stop: a hard, dead stop that takes out the closing
        // speed at the wheel and pushes back out, without storing energy that would throw the car.
        if (t < 0f) BumpStop(rb, groundPoint, up, -t, h);
        if (!float.IsFinite(fn)) fn = 0f;

        // Contact frame: forward turned by the steer angle, both axes in the ground plane.
        var bodyRot = rb.Transform.Rotation;
        var fwd0 = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathx.Deg2Rad)), bodyRot);
        var f = Vec3.SafeNormalize(fwd0 - normal * Vector3.Dot(fwd0, normal));
        if (f == Vector3.Zero) f = Vec3.SafeNormalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, bodyRot), normal));
        var s = Vec3.SafeNormalize(Vector3.Cross(normal, f));

        var vp = rb.GetPointVelocity(groundPoint);
        var otherRb = groundCollider.body?.Rigidbody;
        bool otherDynamic = otherRb != null && !otherRb.IsKinematic && otherRb != rb;
        if (otherRb != null && otherRb != rb) vp -= otherRb.GetPointVelocity(groundPoint);
        float vx = Vector3.Dot(vp, f);
        float vy = Vector3.Dot(vp, s);
        float vref = MathF.Max(MathF.Abs(vx), MinSlipSpeed);

        float sideSlip = MathF.Atan2(vy, vref);
        float sprung = rb.Mass / Math.Max(1, wheelsOnBody);
        // Combined slip: both slips in units of their curves' extremum; the grip at the combined slip is shared
        // between the two directions, so a locked or spinning wheel loses its sideways hold.
        float ny = sideSlip / MathF.Max(SidewaysFriction.ExtremumSlip, 1e-3f);
        float fx = SpinGrounded(h, vx, vref, fn, ny, out float forwardSlip);
        float nx = forwardSlip / MathF.Max(ForwardFriction.ExtremumSlip, 1e-3f);
        float nc = MathF.Sqrt(nx * nx + ny * ny);
        float fy = nc > 1e-6f
            ? -MathF.Sign(sideSlip) * SidewaysFriction.Evaluate(nc * SidewaysFriction.ExtremumSlip) * sidewaysStiffnessFactor * fn * (MathF.Abs(ny) / nc)
            : 0f;
        // Never let one step reverse the sideways sliding: at most the force that stops this patch (with the
        // body's turning taken into account), shared by the wheels that push at once.
        float kSide = InverseEffectiveMass(rb, groundPoint, s) * Math.Max(1, wheelsOnBody);
        float fyMax = kSide > 0f ? MathF.Abs(vy) / (kSide * h) : 0f;
        if (MathF.Abs(fy) > fyMax) fy = MathF.Sign(fy) * fyMax;

        // Friction circle.
        float peak = MathF.Max(ForwardFriction.Peak, SidewaysFriction.Peak * sidewaysStiffnessFactor) * fn;
        float mag = MathF.Sqrt(fx * fx + fy * fy);
        if (mag > peak && mag > 0f) { float k = peak / mag; fx *= k; fy *= k; }

        var force = up * fn + f * fx + s * fy;
        // Standing still on the brakes: the patch is held in place within static grip (solved per body after all wheels).
        holding = brakeTorque > 0f && motorTorque == 0f && vp.Length() < 0.1f;
        if (holding)
        {
            force = up * fn;
            holdPoint = groundPoint;
            holdNormal = normal;
            holdLimit = ForwardFriction.Peak * fn * h;
            holdImpulse = Vector3.Zero;
            omega = 0f;
            forwardSlip = 0f;
            sideSlip = 0f;
        }

        if (Vec3.IsFinite(force))
        {
            rb.AddForceAtPosition(force, groundPoint, ForceMode.Force);
            if (otherDynamic) otherRb!.AddForceAtPosition(-force, groundPoint, ForceMode.Force);
        }

        spinAngle = Mathx.WrapAngle360(spinAngle + omega * h * Mathx.Rad2Deg);
        hit = new WheelHit
        {
            Point = groundPoint,
            Normal = normal,
            Force = fn,
            ForwardDir = f,
            SidewaysDir = s,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sideSlip,
            Collider = groundCollider,
        };
    }

    /// <summary>
    /// Holds the contact patches of a standing, braked car: a few rounds of impulses at each holding wheel
    /// (each within its static grip) that stop the patches and the slope's pull over the coming step.
    /// </summary>
    internal static void SolveHolds(List<WheelCollider> group, Rigidbody rb, float h)
    {
        // The slope's pull, held over the whole step at the centre of mass while the grip allows.
        var nrm0 = Vector3.Zero;
        float limit = 0f;
        foreach (var w in group) { nrm0 += w.holdNormal; limit += w.holdLimit; }
        nrm0 = Vec3.SafeNormalize(nrm0);
        var g = RampCity.Engine.Physics.Gravity;
        var pull = (g - nrm0 * Vector3.Dot(g, nrm0)) * rb.Mass;
        if (pull.Length() * h <= limit)
        {
            rb.AddForce(-pull, ForceMode.Force);
            float share = pull.Length() * h / group.Count;
            foreach (var w in group) w.holdLimit = MathF.Max(0f, w.holdLimit - share);
        }
        // Then stop every patch, a few rounds so the wheels agree.
        for (int iter = 0; iter < 6; iter++)
        {
            foreach (var w in group)
            {
                var nrm = w.holdNormal;
                var vp = rb.GetPointVelocity(w.holdPoint);
                var vt = vp - nrm * Vector3.Dot(vp, nrm);
                float speed = vt.Length();
                if (speed < 1e-6f) continue;
                var dir = vt / speed;
                float k = InverseEffectiveMass(rb, w.holdPoint, dir);
                if (k <= 0f) continue;
                var want = w.holdImpulse - dir * (speed / k);
                if (want.Length() > w.holdLimit) want = Vec3.SafeNormalize(want) * w.holdLimit;
                var delta = want - w.holdImpulse;
                w.holdImpulse = want;
                if (Vec3.IsFinite(delta)) rb.AddForceAtPosition(delta, w.holdPoint, ForceMode.Impulse);
            }
        }
    }

    /// <summary>1 / the body's effective mass for a push at the point along the direction.</summary>
    internal static float InverseEffectiveMass(Rigidbody rb, Vector3 point, Vector3 dir)
    {
        var j = rb.body!.J;
        var r = point - JX.V(j.Position);
        var rd = JX.J(Vector3.Cross(r, dir));
        ref var data = ref j.Data;
        var iw = JX.V(Jitter2.LinearMath.JVector.Transform(in rd, in data.InverseInertiaWorld));
        float k = 1f / rb.Mass + Vector3.Dot(Vector3.Cross(iw, r), dir);
        return float.IsFinite(k) ? k : 0f;
    }

    void BumpStop(Rigidbody rb, Vector3 point, Vector3 up, float depth, float h)
    {
        float k = InverseEffectiveMass(rb, point, up);
        if (k <= 0f) return;
        float vn = Vector3.Dot(rb.GetPointVelocity(point), up);
        float target = MathF.Min(depth * BumpStopRecovery / h, 2f);
        if (vn >= target) return;
        float impulse = (target - vn) / k;
        if (float.IsFinite(impulse)) rb.AddForceAtPosition(up * impulse, point, ForceMode.Impulse);
    }

    /// <summary>
    /// Finds the ground under the wheel. The sweep starts one radius above the mount point, so a wheel pushed
    /// past full compression still measures how far (a negative travel, caught by the bump stop).
    /// </summary>
    bool FindGround(PhysicsModule physics, Rigidbody rb, Vector3 mount, Vector3 up, float d, out Vector3 point, out Vector3 normal, out Collider collider, out float t)
    {
        point = default; normal = up; collider = null!; t = d;
        var start = mount + up * radius;
        if (physics.SphereCast(start, radius, -up, d + radius, GroundMask, QueryTriggers.Ignore, rb, true, out var sh) && Vector3.Dot(sh.Normal, up) > 0.5f)
        {
            t = MathF.Min(sh.Distance - radius, d);
            point = sh.Point;
            normal = sh.Normal;
            collider = sh.Collider;
            return true;
        }
        // Walls and steep edges: a ray down the suspension decides.
        if (physics.Raycast(start, -up, d + 2f * radius, GroundMask, QueryTriggers.Ignore, rb, out var rh) && Vector3.Dot(rh.Normal, up) > 0.2f)
        {
            t = MathF.Min(rh.Distance - 2f * radius, d);
            point = rh.Point;
            normal = rh.Normal;
            collider = rh.Collider;
            return true;
        }
        return false;
    }

    float Inertia => 0.5f * mass * radius * radius;

    /// <summary>Spin in the air: motor, brake and bearing damping only.</summary>
    void SpinFree(float h)
    {
        float inertia = Inertia;
        omega += h * (motorTorque - wheelDampingRate * omega) / inertia;
        ApplyBrake(h * brakeTorque / inertia);
        if (!float.IsFinite(omega)) omega = 0f;
        omega = Mathx.Clamp(omega, -1000f, 1000f);
        spinAngle = Mathx.WrapAngle360(spinAngle + omega * h * Mathx.Rad2Deg);
    }

    void ApplyBrake(float decrease)
    {
        if (decrease <= 0f) return;
        if (MathF.Abs(omega) <= decrease) omega = 0f;
        else omega -= MathF.Sign(omega) * decrease;
    }

    /// <summary>
    /// Spin on the ground in small sub-steps: motor, bearing and rolling resistance, the brake (a torque up to
    /// the brake torque that never reverses the wheel, and holds a locked wheel while the tyre torque is
    /// smaller) and the tyre force from the slip. When the rim would pass the ground speed within a sub-step
    /// and the grip allows, the wheel rolls and passes the force that keeps it rolling. Returns the mean
    /// forward force on the body.
    /// </summary>
    float SpinGrounded(float h, float vx, float vref, float fn, float sideways, out float slip)
    {
        float inertia = Inertia;
        float dt = h / SpinSubsteps;
        float r = radius;
        float total = 0f;
        float rollOmega = vx / r;
        float grip = ForwardFriction.Peak * fn;
        float exSlip = MathF.Max(ForwardFriction.ExtremumSlip, 1e-3f);
        for (int i = 0; i < SpinSubsteps; i++)
        {
            float w = omega;
            float ds0 = w * r - vx;
            float s = ds0 / vref;
            float nx = s / exSlip;
            float nc = MathF.Sqrt(nx * nx + sideways * sideways);
            float fx = nc > 1e-6f ? MathF.Sign(s) * ForwardFriction.Evaluate(nc * exSlip) * fn * (MathF.Abs(nx) / nc) : 0f;
            float drive = motorTorque - wheelDampingRate * w - MathF.Sign(w) * RollingResistance * fn * r;
            float t0 = drive - fx * r;
            float nw;
            if (w == 0f && MathF.Abs(t0) <= brakeTorque) nw = 0f; // held by the brake
            else
            {
                float free = w + dt * t0 / inertia;
                float dir = w != 0f ? MathF.Sign(w) : MathF.Sign(t0);
                nw = free - dir * dt * brakeTorque / inertia;
                if (MathF.Sign(nw) != MathF.Sign(free)) nw = 0f;
            }
            float ds1 = nw * r - vx;
            if (MathF.Sign(ds1) != MathF.Sign(ds0))
            {
                // The rim reaches the ground speed: roll, if the grip can pass the force that takes.
                float change = inertia * (rollOmega - w) / dt;
                float brake = rollOmega != 0f ? -MathF.Sign(rollOmega) * brakeTorque : Mathx.Clamp(change - drive, -brakeTorque, brakeTorque);
                float fRoll = (drive + brake - change) / r;
                if (MathF.Abs(fRoll) <= grip)
                {
                    fx = fRoll;
                    nw = rollOmega;
                }
            }
            omega = nw;
            total += fx;
        }
        if (!float.IsFinite(omega)) omega = rollOmega;
        slip = (omega * r - vx) / vref;
        return total / SpinSubsteps;
    }

    void Reject(string what, float value) =>
        Log.Warning($"[physics] wheel {(owner != null ? owner.Name : "")}: non-finite or invalid {what} ({value}) refused");
}
