using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Ties a <see cref="WheelCollider"/> to the wheel's model: every frame the model takes the wheel's pose
/// (suspension travel, steer and spin). The game adds its own rules (which cars drive, skid sounds) on top by
/// writing the collider's torques and the switches here.
/// </summary>
public class VehicleWheel : Script
{
    public WheelCollider? Collider;
    public Transform? WheelModel;
    /// <summary>Move the model to the suspension position (off while a lift carries the car).</summary>
    public bool MoveModel = true;
    /// <summary>Spin the model (off in a showroom).</summary>
    public bool SpinModel = true;
    /// <summary>Turn the model half round so a rim made for the left side faces out on the right.</summary>
    public bool MirrorModel;

    /// <summary>Forward plus sideways slip, 0 when off the ground (skid sounds and marks).</summary>
    public float TotalSlip
    {
        get
        {
            if (Collider == null || !Collider.GetGroundHit(out var hit)) return 0f;
            return MathF.Abs(hit.ForwardSlip) + MathF.Abs(hit.SidewaysSlip);
        }
    }

    public float Kmh => Collider?.Kmh ?? 0f;

    protected override void OnCreated() => Collider ??= GetComponent<WheelCollider>();

    protected override void OnFrame() => UpdateModel();

    /// <summary>Puts the model where the wheel is now.</summary>
    public void UpdateModel()
    {
        var c = Collider;
        var model = WheelModel;
        if (c == null || model == null || !model.Alive()) return;
        c.GetWorldPose(out var pos, out var rot);
        if (!SpinModel)
        {
            var baseRot = c.AttachedRigidbody != null ? c.AttachedRigidbody.Transform.Rotation : c.Transform.Rotation;
            rot = baseRot * Quat.Euler(0f, c.SteerAngle, 0f);
        }
        if (MirrorModel) rot *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (MoveModel) model.SetPositionAndRotation(pos, rot);
        else model.Rotation = rot;
    }
}
