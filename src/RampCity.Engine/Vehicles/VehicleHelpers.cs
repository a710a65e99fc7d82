using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Driving aids a car controller calls from its physics step: anti-roll bars, the steering helper and the
/// traction helper. All forces are continuous and act in the current step.
/// </summary>
public static class VehicleHelpers
{
    /// <summary>Linear and angular factors of the steering helper (per unit strength, per second).</summary>
    public const float SteerHelperLinearRate = 5f, SteerHelperAngularRate = 2f;

    /// <summary>
    /// Anti-roll bar across an axle: with travel 0 (in) .. 1 (out) per wheel (1 when airborne), the force
    /// (travelL − travelR) × stiffness pushes the more compressed side's body up and the other down.
    /// </summary>
    public static void AntiRoll(Rigidbody? body, WheelCollider? left, WheelCollider? right, float stiffness)
    {
        if (body == null || left == null || right == null || !float.IsFinite(stiffness) || stiffness == 0f) return;
        float tl = Travel(body, left);
        float tr = Travel(body, right);
        float f = (tl - tr) * stiffness;
        var up = body.Transform.Up;
        if (left.IsGrounded) body.AddForceAtPosition(-up * f, left.Transform.Position);
        if (right.IsGrounded) body.AddForceAtPosition(up * f, right.Transform.Position);
    }

    /// <summary>
    /// A wheel's travel fraction now (1 when airborne). The wheels measured it in the last step, before the
    /// body moved; carried on by the mount's speed along the body's up axis, so a stiff bar does not push a
    /// step late (a late push feeds the body's roll instead of damping it).
    /// </summary>
    static float Travel(Rigidbody body, WheelCollider w)
    {
        if (!w.IsGrounded) return 1f;
        float d = w.SuspensionDistance;
        if (d <= 0f) return w.TravelFraction;
        float rise = Vector3.Dot(body.GetPointVelocity(w.Transform.Position), body.Transform.Up) * Time.FixedDeltaTime;
        return Mathx.Clamp01(w.TravelFraction + Mathx.Finite(rise) / d);
    }

    /// <summary>The same between the front and rear axles (pitch), with the axles' mean travel.</summary>
    public static void AntiRollVertical(Rigidbody? body, WheelCollider? frontLeft, WheelCollider? frontRight,
        WheelCollider? rearLeft, WheelCollider? rearRight, float stiffness)
    {
        if (body == null || frontLeft == null || frontRight == null || rearLeft == null || rearRight == null) return;
        if (!float.IsFinite(stiffness) || stiffness == 0f) return;
        float tf = 0.5f * (Travel(body, frontLeft) + Travel(body, frontRight));
        float tb = 0.5f * (Travel(body, rearLeft) + Travel(body, rearRight));
        float f = (tf - tb) * stiffness;
        var up = body.Transform.Up;
        bool fg = frontLeft.IsGrounded || frontRight.IsGrounded;
        bool rg = rearLeft.IsGrounded || rearRight.IsGrounded;
        if (fg) body.AddForceAtPosition(-up * f, 0.5f * (frontLeft.Transform.Position + frontRight.Transform.Position));
        if (rg) body.AddForceAtPosition(up * f, 0.5f * (rearLeft.Transform.Position + rearRight.Transform.Position));
    }

    /// <summary>
    /// Signed angle in degrees from the car's heading to its horizontal velocity (positive: moving to the right of the nose).
    /// </summary>
    public static float VelocityAngle(Rigidbody body)
    {
        var v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        var fwd = body.Transform.Forward;
        fwd.Y = 0f;
        if (flat.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f) return 0f;
        return Vec3.SignedAngle(fwd, flat, Vector3.UnitY);
    }

    /// <summary>
    /// With every wheel on the ground above 1 m/s: turns the velocity towards the heading while the slide is
    /// under 90°, and damps the yaw rate. Returns the velocity angle it found.
    /// </summary>
    public static float SteeringHelper(Rigidbody? body, IReadOnlyList<WheelCollider> wheels, float linearStrength, float angularStrength, float h)
    {
        if (body == null || wheels.Count == 0 || !float.IsFinite(linearStrength) || !float.IsFinite(angularStrength)) return 0f;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i] == null || !wheels[i].IsGrounded) return 0f;
        var v = body.Velocity;
        if (v.Length() <= 1f) return 0f;
        float angle = VelocityAngle(body);
        if (MathF.Abs(angle) < 90f)
        {
            float turn = -angle * Mathx.Clamp01(linearStrength * SteerHelperLinearRate * h);
            body.Velocity = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad));
        }
        var w = body.AngularVelocity;
        var up = body.Transform.Up;
        float yaw = Vector3.Dot(w, up);
        float keep = 1f - Mathx.Clamp01(angularStrength * SteerHelperAngularRate * h);
        body.AngularVelocity = w + up * (yaw * keep - yaw);
        return angle;
    }

    /// <summary>
    /// Front wheels lose some sideways grip while the car slides one way and they steer the other:
    /// factor 1 − clamp01(strength × |yaw rate|), otherwise 1.
    /// </summary>
    public static void TractionHelper(Rigidbody? body, IReadOnlyList<WheelCollider> frontWheels, float strength)
    {
        if (body == null || !float.IsFinite(strength)) return;
        float angle = VelocityAngle(body);
        float yawRate = MathF.Abs(Vector3.Dot(body.AngularVelocity, body.Transform.Up));
        for (int i = 0; i < frontWheels.Count; i++)
        {
            var w = frontWheels[i];
            if (w == null) continue;
            bool opposite = angle * w.SteerAngle < 0f;
            w.SidewaysStiffnessFactor = opposite ? 1f - Mathx.Clamp01(strength * yawRate) : 1f;
        }
    }
}
