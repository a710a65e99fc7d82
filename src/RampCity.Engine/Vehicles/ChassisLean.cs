using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Visual body lean: the chassis model hangs from a child "ChassisJoint(Clone)" of the car (with a rigid body
/// of its own that never simulates) that tilts with the car's local acceleration, in degrees per g, eased.
/// </summary>
public sealed class ChassisLean : Script
{
    public const string JointName = "ChassisJoint(Clone)";

    /// <summary>Pitch in degrees per g of forward acceleration.</summary>
    public float VerticalLean = 4f;
    /// <summary>Roll in degrees per g of sideways acceleration.</summary>
    public float HorizontalLean = 4f;
    /// <summary>How quickly the lean follows (per second).</summary>
    public float Smoothing = 6f;
    public float MaximumAngle = 8f;

    Transform? joint;
    Rigidbody? car;
    Vector3 lastVelocity;
    float pitch, roll;

    public Transform? Joint => joint;

    // Re-parenting waits for the first frame: during the car's activation its child list must not change.
    protected override void OnFirstFrame()
    {
        if (joint != null && joint.Alive()) return; // a copy of a live car brings its joint along
        car = GetComponentInParent<Rigidbody>();
        var parent = Transform.Parent;
        if (car == null || parent == null) return;
        var go = new GameObject(JointName, parent);
        go.Layer = GameObject.Layer;
        go.Transform.SetLocalPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; r.Mass = 1f; r.visualOnly = true; });
        Transform.SetParent(go.Transform, true);
        joint = go.Transform;
        lastVelocity = car.Velocity;
    }

    protected override void OnFrame()
    {
        if (joint == null || car == null || !joint.Alive() || !car.Alive()) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var v = car.Velocity;
        var a = car.InverseTransformDirection((v - lastVelocity) / dt);
        lastVelocity = v;
        float g = 9.81f;
        float targetPitch = Mathx.Clamp(-a.Z / g * VerticalLean, -MaximumAngle, MaximumAngle);
        float targetRoll = Mathx.Clamp(a.X / g * HorizontalLean, -MaximumAngle, MaximumAngle);
        float k = Mathx.Clamp01(Smoothing * dt);
        pitch += (Mathx.Finite(targetPitch) - pitch) * k;
        roll += (Mathx.Finite(targetRoll) - roll) * k;
        joint.LocalRotation = Quat.Euler(pitch, 0f, roll);
        var rb = joint.GameObject.GetComponent<Rigidbody>();
        if (rb != null && !rb.IsKinematic) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; rb.UseGravity = false; }
    }
}
