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
        var eye = car?.Transform.Find(CarTemplateNames.InteriorEyePath) ?? car?.Transform.Find("BugattiChiron/Interior/InteriorCamera");
        if (eye == null) return;
        Transform.Position = eye.Position;
        Transform.Rotation = eye.Rotation * Quat.Euler(6f, 0f, 0f);
    }
}

/// <summary>Where the driver's eye sits in a car template.</summary>
public static class CarTemplateNames
{
    public const string InteriorEyePath = "Model/Interior/InteriorCamera";
}
