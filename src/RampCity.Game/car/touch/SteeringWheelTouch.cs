using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Puts the vehicle layer's on-screen steering wheel on a picture: presses and drags on the picture turn
/// the wheel, the picture turns with it, and ←/A and →/D turn it as hands on the rim would.
/// </summary>
public sealed class SteeringWheelTouch : Script, IPressHandler, IDragHandler
{
    public SteeringWheelControl? wheel;
    public UiRect? picture;
    /// <summary>Degrees per second the keys turn the wheel.</summary>
    public float keyTurnRate = 540f;

    bool fingerDown, keysDown;
    float keyAngle;

    protected override void OnCreated()
    {
        wheel ??= GetComponent<SteeringWheelControl>();
        picture ??= GetComponent<UiRect>();
    }

    void Centre()
    {
        if (wheel != null && picture != null) wheel.Center = picture.ScreenCenter;
    }

    void IPressHandler.PointerPressed(PointerInfo p) { Centre(); fingerDown = true; wheel?.PointerDown(p.Position); }
    void IPressHandler.PointerReleased(PointerInfo p) { fingerDown = false; wheel?.PointerUp(); }
    void IDragHandler.DragStarted(PointerInfo p) => wheel?.PointerDrag(p.Position);
    void IDragHandler.Dragged(PointerInfo p) => wheel?.PointerDrag(p.Position);
    void IDragHandler.DragEnded(PointerInfo p) { }

    protected override void OnFrame()
    {
        var w = wheel;
        if (w == null) return;
        if (!fingerDown)
        {
            float want = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f);
            if (want != 0f)
            {
                // A virtual hand on the rim: pressed at the top, then moved round by the key's turn.
                Centre();
                if (!keysDown)
                {
                    keyAngle = w.Angle;
                    w.PointerDown(RimPoint(w.Center, keyAngle));
                    keysDown = true;
                }
                keyAngle = Mathx.Clamp(keyAngle + want * keyTurnRate * Time.DeltaTime, -w.MaximumAngle, w.MaximumAngle);
                // Steps of at most 90° so the wheel follows the hand the right way round.
                float at = w.Angle;
                while (MathF.Abs(keyAngle - at) > 0.01f)
                {
                    at = Mathx.MoveTowards(at, keyAngle, 90f);
                    w.PointerDrag(RimPoint(w.Center, at));
                }
            }
            else if (keysDown)
            {
                keysDown = false;
                w.PointerUp();
            }
        }
        if (picture != null) picture.Transform.LocalRotation = Quat.Euler(0f, 0f, -w.Angle);
    }

    /// <summary>A point on the rim at a clockwise angle from the top, in window pixels (y down).</summary>
    static Vector2 RimPoint(Vector2 centre, float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        return centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 100f;
    }
}
