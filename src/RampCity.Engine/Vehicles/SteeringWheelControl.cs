using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The on-screen steering wheel's input: dragging round the wheel's centre turns it up to
/// ±<see cref="MaximumAngle"/> degrees; released, it returns to the middle. <see cref="Input"/> is −1..1
/// (positive steers right). The interface layer draws the wheel at <see cref="Angle"/> and feeds the pointer.
/// </summary>
public sealed class SteeringWheelControl : Script
{
    public float MaximumAngle = 270f;
    /// <summary>Degrees per second back to the middle once released.</summary>
    public float ReturnSpeed = 540f;
    /// <summary>The wheel image's centre in screen pixels.</summary>
    public Vector2 Center;

    float angle;
    float lastPointerAngle;
    bool held;

    public bool IsHeld => held;
    public float Angle => angle;
    public float Input => MaximumAngle > 0f ? Mathx.Clamp(angle / MaximumAngle, -1f, 1f) : 0f;

    public void PointerDown(Vector2 pointer)
    {
        if (!Vec3.IsFinite(new Vector3(pointer, 0f))) return;
        held = true;
        lastPointerAngle = PointerAngle(pointer);
    }

    public void PointerDrag(Vector2 pointer)
    {
        if (!held || !Vec3.IsFinite(new Vector3(pointer, 0f))) return;
        float a = PointerAngle(pointer);
        angle = Mathx.Clamp(angle + Mathx.DeltaAngle(lastPointerAngle, a), -MaximumAngle, MaximumAngle);
        lastPointerAngle = a;
    }

    public void PointerUp() => held = false;

    /// <summary>Clockwise angle of the pointer round the centre, screen y down.</summary>
    float PointerAngle(Vector2 p)
    {
        var d = p - Center;
        return d.LengthSquared() < 1e-6f ? lastPointerAngle : MathF.Atan2(d.X, -d.Y) * Mathx.Rad2Deg;
    }

    protected override void OnFrame()
    {
        if (held) return;
        angle = Mathx.MoveTowards(angle, 0f, ReturnSpeed * Time.UnscaledDeltaTime);
    }
}
