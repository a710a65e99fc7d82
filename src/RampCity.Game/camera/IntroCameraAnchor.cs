using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The parent of the intro camera: it stands where the player's car stands, turned to the car's heading (yaw
/// only), so the intro clips, keyed relative to it, sweep round wherever the car was spawned.
/// </summary>
public sealed class IntroCameraAnchor : Script
{
    protected override void OnFrame()
    {
        if (VehicleRegistry.ActivePlayerVehicle is not VP_CarController car || !car.GameObject.CompareTag(VP_CarController.PlayerTag)) return;
        var t = car.Transform;
        var p = t.Position;
        if (!Vec3.IsFinite(p)) return;
        Transform.SetPositionAndRotation(p, Quat.Euler(0f, t.EulerAngles.Y, 0f));
    }
}
