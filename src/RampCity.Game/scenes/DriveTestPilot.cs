using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// A test driver for the test track: writes a car controller's gas, brake and steering the way the on-screen
/// controls would, to follow a straight line or a circle at a wanted speed, or to stand on the brakes. The
/// drive tests and the driving benchmark use it.
/// </summary>
public sealed class DriveTestPilot : Script
{
    public enum Course { Line, Circle }

    public VP_CarController? car;
    public Course course = Course.Line;
    /// <summary>Line: a point on it and its direction. Circle: its centre (the direction is unused).</summary>
    public Vector3 point;
    public Vector3 lineDirection = Vector3.UnitZ;
    public float radius = 50f;
    /// <summary>Circle driven clockwise seen from above (turning right).</summary>
    public bool clockwise = true;
    /// <summary>Wanted speed in km/h; full gas when it is above what the car can do.</summary>
    public float targetKmh = 400f;
    /// <summary>Full brake, whatever the speed.</summary>
    public bool brake;
    /// <summary>How far ahead the pilot aims, in metres per m/s of speed (at least 6 m).</summary>
    public float lookAhead = 0.45f;

    protected override void OnFrame()
    {
        var c = car;
        if (c == null || !c.Alive() || c.rigid == null) return;
        var t = c.Transform;
        var pos = t.Position;
        float v = c.rigid.Speed;
        float ahead = MathF.Max(6f, v * lookAhead);
        Vector3 aim;
        if (course == Course.Line)
        {
            var d = Vec3.SafeNormalize(new Vector3(lineDirection.X, 0f, lineDirection.Z));
            var rel = pos - point;
            float along = Vector3.Dot(rel, d);
            aim = point + d * (along + ahead);
        }
        else
        {
            var rel = pos - point;
            rel.Y = 0f;
            float a = MathF.Atan2(rel.Z, rel.X);
            // Clockwise seen from above with +Z up the page and +X to the right is decreasing angle.
            float step = ahead / MathF.Max(radius, 1f) * (clockwise ? -1f : 1f);
            aim = point + new Vector3(MathF.Cos(a + step), 0f, MathF.Sin(a + step)) * radius;
        }
        var to = aim - pos;
        to.Y = 0f;
        var fwd = t.Forward;
        fwd.Y = 0f;
        float angle = Vec3.SignedAngle(fwd, to, Vector3.UnitY);
        float maxSteer = MathF.Max(5f, c.steerAngle);
        c.steerInput = Mathx.Clamp(angle / maxSteer, -1f, 1f);

        float kmh = c.speed;
        if (brake)
        {
            c.gasInput = 0f;
            c.brakeInput = 1f;
            return;
        }
        float err = targetKmh - kmh;
        c.gasInput = err > 0f ? Mathx.Clamp01(0.25f + err * 0.08f) : 0f;
        c.brakeInput = err < -4f ? Mathx.Clamp01(-err * 0.03f) : 0f;
    }
}
