using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The test track's camera switch (C or the on-screen camera button): the chase view or the driver's seat,
/// where the interior dashboard shows the gear, the speed and the needles. Runs after the chase camera
/// and takes its place while the interior view is chosen; it also carries the listener.
/// </summary>
public sealed class DriveTestViews : Script, IVehicleCamera
{
    public bool interior;
    Camera? cam;
    float chaseFov = 60f;
    VehicleController? eyeOf;
    Transform? eye;

    protected override void OnCreated()
    {
        cam = GetComponent<Camera>();
        if (cam != null) chaseFov = cam.FieldOfView;
        if (GetComponent<AudioListener>() == null) GameObject.AddComponent<AudioListener>();
        VP_Camera.isInteriorCamActive = false;
        VP_Camera.isInteriorCameraP1 = false;
        VehicleRegistry.RegisterPlayerCamera(this);
    }

    public void SetTarget(GameObject vehicle) { }
    public void RemoveTarget() { }

    /// <summary>Toggles the chase and interior views.</summary>
    public void ChangeCamera()
    {
        interior = !interior;
        VP_Camera.isInteriorCamActive = interior;
        // The chase camera rests while the view is in the driver's seat.
        var chase = GetComponent<DriveTestCamera>();
        if (chase != null) chase.Enabled = !interior;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.C) && VehicleSettingsAsset.Current.ControllerType == VehicleControllerType.Keyboard) ChangeCamera();
    }

    protected override void OnLateFrame()
    {
        VP_Camera.isInteriorCameraP1 = interior;
        if (cam != null) cam.FieldOfView = interior ? 68f : chaseFov;
        if (!interior) return;
        var car = VehicleRegistry.ActivePlayerVehicle;
        if (car == null) return;
        if (!ReferenceEquals(car, eyeOf))
        {
            eyeOf = car;
            eye = car.Transform.FindDeep(CarTemplateNames.InteriorEyeName);
        }
        if (eye == null || !eye.Alive()) return;
        Transform.Position = eye.Position;
        Transform.Rotation = eye.Rotation * Quat.Euler(6f, 0f, 0f);
    }
}

/// <summary>Where the driver's eye sits in a car template.</summary>
public static class CarTemplateNames
{
    /// <summary>The driver's eye under the car's interior (the chassis lean puts the model under a joint, so search for it).</summary>
    public const string InteriorEyeName = "InteriorCamera";
}
