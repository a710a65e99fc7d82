using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Drag to orbit: while the primary mouse button (or the first touch) is held the camera circles
/// <see cref="pivot"/> at the distance it had when the press began, keeping the look offset it had then.
/// </summary>
public sealed class OrbitCam2 : Script
{
    public Transform? pivot;
    public float sensitivity = 3f;
    public float distance = 5f;
    public float xRot, yRot;
    public Quaternion rotation = Quaternion.Identity;
    public Quaternion adjustmentRotation = Quaternion.Identity;

    protected override void OnLateFrame()
    {
        if (pivot == null || !pivot.Alive()) return;
        if (Input.GetMouseButtonDown(MouseButton.Left)) BeginOrbit();
        else if (Input.GetMouseButton(MouseButton.Left)) Orbit();
    }

    void BeginOrbit()
    {
        var d = Transform.Position - pivot!.Position;
        distance = d.Length();
        var h = new Vector3(d.X, 0f, d.Z);
        yRot = AngleBetween(h, Vec3.Forward) * (d.X <= 0f ? -1f : 1f) + 180f;
        xRot = AngleBetween(d, h) * (d.Y <= 0f ? -1f : 1f);
        rotation = Quat.Euler(xRot, yRot, 0f);
        adjustmentRotation = Quat.FromToRotation(Vector3.Transform(Vec3.Forward, rotation), Transform.Forward);
    }

    void Orbit()
    {
        float dt = Time.DeltaTime;
        xRot -= Input.GetAxis("Mouse Y") * dt * sensitivity;
        yRot += Input.GetAxis("Mouse X") * dt * sensitivity;
        rotation = Quat.Euler(xRot, yRot, 0f);
        var p = pivot!.Position - Vector3.Transform(new Vector3(0f, 0f, distance), rotation);
        if (!Vec3.IsFinite(p)) return;
        Transform.Position = p;
        var look = Vector3.Transform(Vector3.Transform(Vec3.Forward, rotation), adjustmentRotation);
        Transform.Rotation = Quat.LookRotation(look, Vec3.Up);
    }

    /// <summary>Degrees between two vectors; 0 when either is (nearly) zero.</summary>
    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Mathx.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathx.Rad2Deg;
    }
}
