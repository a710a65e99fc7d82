/*
 * Turns the state of one VP_CarController into the moving parts of its model's cockpit.
 * OnFirstFrame fills in the camera and car references and derives two steering multipliers; after
 * that OnLateFrame rolls the needles through Roll and hands the wheel to SteeringWheelStep. The
 * gauges change only in the interior view, while the wheel turns in both views. Components not set
 * to Player1 return at the top of both callbacks. Speed comes from the registry's active vehicle
 * where there is one; gear, revs and steering come from vpCont.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

public enum DashboardPlayer { Player1 = 0, Player2 = 1 }

/// <summary>
/// The interior dashboard of a car model: gear and speed texts and the rev and speed needles while the
/// interior view is chosen, the interior steering wheel, and the player camera's layer mask for the
/// inside and outside views. Frozen while the engine is off or the car cannot be driven.
/// </summary>
public sealed class Tarko_CarDashboardVisuals_ForVP : Script
{
    public DashboardPlayer pickPlayer = DashboardPlayer.Player1;
    public Camera? vpCam;
    public VP_CarController? vpCont;
    public VP_DashboardInputs? inputs;
    public bool useDasboardThings = true, useKMHText = true, useGearText = true;
    public Transform? rpmNeedle;
    public TextLabel? gearText, kmhText;
    public float divideValue = 100f;
    public int firstPersonViewLayerMask = LayerMask.Everything, thirdPersonViewLayerMask = LayerMask.Everything;
    public bool useDashboardKMH = true;
    public Transform? kmhNeedle;
    public float kmhDivideValue = 100f;
    public bool useSteeringWheel = true;
    public Transform? steeringWheel;
    public Quaternion orgSteeringWheelRot;
    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.ZAxis;
    public float steeringWheelAngleMultiplier = 3f;
    public float steeringWheelAngleMultiplierInside, steeringWheelAngleMultiplierOutside;
    public GameObject? interiorCam;

    bool restTaken;

    protected override void OnFirstFrame()
    {
        if (pickPlayer != DashboardPlayer.Player1) return;
        inputs = Objects.FindFirst<VP_DashboardInputs>();
        vpCam ??= Camera.Main;
        // A car set beforehand is kept; otherwise it is looked for on this object first, then up
        // through its parents.
        vpCont ??= GetComponent<VP_CarController>() ?? GetComponentInParent<VP_CarController>();
        steeringWheelAngleMultiplierInside = steeringWheelAngleMultiplier;
        // With the default multiplier of 3 the wheel turns 3 degrees per degree of steer inside
        // and 1.5 outside. Both are computed once, so changing steeringWheelAngleMultiplier
        // afterwards has no effect here.
        steeringWheelAngleMultiplierOutside = steeringWheelAngleMultiplier / 2f;
    }

    /// <summary>The gear text: "N" while neutral is held or a gear change runs, the gear number going forwards, "R" in reverse.</summary>
    public static string GearLabel(VP_CarController c) =>
        c.NGear || c.changingGear ? "N" : c.direction == 1 ? NumberText.Of(c.currentGear + 1) : "R";

    protected override void OnLateFrame()
    {
        var c = vpCont;
        if (pickPlayer != DashboardPlayer.Player1 || c == null || !c.Alive() || !c.engineRunning || !c.canControl) return;
        if (VP_Camera.isInteriorCamActive && useDasboardThings)
        {
            if (useGearText && gearText != null) gearText.Text = GearLabel(c);
            var player = VehicleRegistry.ActivePlayerVehicle as VP_CarController;
            if (useKMHText && kmhText != null && player != null) kmhText.Text = NumberText.Of(player.speed);
            Roll(rpmNeedle, -Mathx.SafeDiv(c.engineRPM, divideValue));
            // Without an active player vehicle the needle falls back to this car's own speed,
            // while the speed text keeps its last value.
            if (useDashboardKMH) Roll(kmhNeedle, -Mathx.SafeDiv(player?.speed ?? c.speed, kmhDivideValue));
        }
        if (interiorCam.Alive() && interiorCam!.ActiveSelf != VP_Camera.isInteriorCamActive) interiorCam.SetActive(VP_Camera.isInteriorCamActive);
        if (useSteeringWheel) SteeringWheelStep(c);
    }

    static void Roll(Transform? needle, float degrees)
    {
        if (needle == null || !float.IsFinite(degrees)) return;
        var e = needle.LocalEulerAngles;
        // Only Z is replaced, so the needle keeps its X and Y tilt. Callers pass a negated
        // quotient: 3500 rpm over a divideValue of 100 gives -35 degrees.
        needle.LocalRotation = Quat.Euler(e.X, e.Y, degrees);
    }

    void SteeringWheelStep(VP_CarController c)
    {
        var wheel = steeringWheel;
        if (wheel == null || !wheel.Alive()) return;
        // The rest pose must be captured once, before the first turn is written; taken again later
        // it would include the steering already applied, and the wheel would wind further each
        // frame.
        if (!restTaken)
        {
            orgSteeringWheelRot = wheel.LocalRotation;
            restTaken = true;
        }
        float multiplier;
        if (VP_Camera.isInteriorCameraP1)
        {
            if (vpCam != null) vpCam.CullingMask = firstPersonViewLayerMask;
            multiplier = steeringWheelAngleMultiplierInside;
        }
        else
        {
            if (vpCam != null) vpCam.CullingMask = thirdPersonViewLayerMask;
            multiplier = steeringWheelAngleMultiplierOutside;
        }
        // A car with no front left wheel collider counts as steering straight, which leaves the
        // wheel in its rest pose.
        float steer = c.FrontLeftWheelCollider?.Collider?.SteerAngle ?? 0f;
        var axis = steeringWheelRotateAround switch
        {
            SteeringWheelRotateAround.XAxis => Vector3.UnitX,
            SteeringWheelRotateAround.YAxis => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        // Multiplying on the right of the rest pose turns the wheel about its own local axis, and
        // starting from rest keeps turns from adding up. With the default multiplier a steer of 20
        // degrees becomes 60 inside and 30 outside.
        wheel.LocalRotation = orgSteeringWheelRot * Quaternion.CreateFromAxisAngle(axis, Mathx.Finite(steer * multiplier) * Mathx.Deg2Rad);
    }
}
