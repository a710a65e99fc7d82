using System.Numerics;

namespace RampCity.Engine;

/// <summary>Per-car chase camera distance and height, read by the player camera.</summary>
public sealed class VehicleCameraConfig : Component
{
    public float Distance = 6f;
    public float Height = 2f;
}

/// <summary>Marks the interior camera's anchor on a car.</summary>
public sealed class InteriorCameraAnchor : Script
{
    public float FieldOfView = 60f;

    /// <summary>Turns the anchor's rigid-body interpolation off for one physics step, then on again (after re-parenting a camera to it).</summary>
    public void ResetInterpolation()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        StartRoutine(ResetRoutine(rb));
    }

    static System.Collections.IEnumerator ResetRoutine(Rigidbody rb)
    {
        rb.Interpolation = RigidbodyInterpolation.None;
        yield return Wait.PhysicsStep;
        if (rb.Alive()) rb.Interpolation = RigidbodyInterpolation.Interpolate;
    }
}

/// <summary>
/// A cinematic camera rig: a pivot object that circles the player vehicle on its own, slowly changing its
/// height and distance. A camera parented to <see cref="Pivot"/> films the car.
/// </summary>
public sealed class CinematicCameraRig : Script
{
    public Transform? Pivot;
    public float TargetFieldOfView = 30f;
    public float Radius = 7f;
    public float Height = 1.5f;
    /// <summary>Degrees per second around the car.</summary>
    public float OrbitSpeed = 12f;
    /// <summary>How much the distance and height breathe (fraction).</summary>
    public float Sway = 0.3f;

    float angle;
    float clock;

    protected override void OnCreated()
    {
        if (Pivot == null)
        {
            var p = new GameObject("Pivot", Transform);
            Pivot = p.Transform;
        }
    }

    protected override void OnLateFrame()
    {
        var car = VehicleRegistry.ActivePlayerVehicle;
        if (car == null || Pivot == null || !Pivot.Alive()) return;
        float dt = Time.DeltaTime;
        angle = Mathx.WrapAngle360(angle + OrbitSpeed * dt);
        clock += dt;
        var target = car.Transform.Position + Vector3.UnitY * 0.6f;
        float breathe = 1f + Sway * MathF.Sin(clock * 0.35f);
        var offset = Vector3.Transform(new Vector3(0, 0, -Radius * breathe), Quat.Euler(0, angle, 0)) + Vector3.UnitY * Height * breathe;
        Pivot.Position = target + offset;
        Pivot.LookAt(target);
    }
}

/// <summary>Recording and replaying a drive: kept for the dashboard's buttons, and does nothing.</summary>
public static class VehicleRecorder
{
    public enum Mode { Neutral, Record, Play }

    public static Mode Current => Mode.Neutral;

    public static void Record(VehicleController? car) { }
    public static void Play(VehicleController? car) { }
    public static void Stop(VehicleController? car) { }
}
