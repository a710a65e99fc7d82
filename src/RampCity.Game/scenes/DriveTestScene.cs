using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Development scene "DriveTest" (build index 93, <c>--scene DriveTest --car N</c>): the flat test track with
/// one car driven from the keyboard (W/S or the arrows, A/D, Space handbrake, Left Shift boost, I engine, N
/// neutral, L and K lights, Q/E/Z indicators) and a chase camera of its own. Backspace puts the car back on the
/// start line, 0..9 swap to another car there.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "DriveTest";
    public const int BuildIndex = 93;

    public static void Build()
    {
        RenderEnvironment.Reset();
        RenderEnvironment.FogStart = 150f;
        RenderEnvironment.FogEnd = 900f;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.95f, 0.86f); l.Intensity = 1.1f; l.CastShadows = true; });

        DriveTestTrack.BuildWithVisuals();

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = DriveTestTrack.Start + new Vector3(0f, 3f, -8f);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 1500f; });
        cam.AddComponent<DriveTestCamera>();
        cam.AddComponent<DriveTestViews>();
        cam.AddComponent<MotionBlur>();
        if (!DevLaunch.KeyboardControls) CarHudBuilder.Build();

        new GameObject("Drive Test").AddComponent<DriveTestDriver>(d => d.carIndex = Math.Clamp(DevLaunch.Car, 0, CarTemplates.PlayerCount - 1));
    }
}

/// <summary>Spawns the chosen car on the start line when the scene starts, with the keyboard as its controls.</summary>
public sealed class DriveTestDriver : Script
{
    public int carIndex;
    public VP_CarController? car;

    protected override void OnFirstFrame()
    {
        VehicleSettingsAsset.Current.ControllerType = DevLaunch.KeyboardControls ? VehicleControllerType.Keyboard : VehicleControllerType.Mobile;
        Spawn(carIndex);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Backspace)) Spawn(carIndex);
        for (int i = 0; i < CarTemplates.PlayerCount; i++)
            if (Input.GetKeyDown(Key.Alpha0 + i)) Spawn(i);
    }

    void Spawn(int index)
    {
        if (car != null && car.Alive()) Objects.Destroy(car.GameObject);
        carIndex = index;
        var controller = VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(index), DriveTestTrack.Start, Quaternion.Identity,
            registerAsPlayerVehicle: true, controllable: true, engineRunning: true);
        car = controller as VP_CarController;
        // The test track has NOS and turbo fitted, so the boost button and the turbo are there to try.
        if (car != null) car.useNOS = car.useTurbo = true;
        if (car != null) Log.Info($"[drive test] {car.Name}: {CarDrivingTable.Get(index).TopSpeed:0} km/h, {car.engineTorque:0} N·m, {car.rigid?.Mass:0} kg");
    }
}

/// <summary>A plain chase camera for the test track: behind and above the registered car, eased, looking at it.</summary>
public sealed class DriveTestCamera : Script
{
    public float Follow = 5f;
    Vector3 velocityLook;

    protected override void OnLateFrame()
    {
        var car = VehicleRegistry.ActivePlayerVehicle;
        if (car == null) return;
        var t = car.Transform;
        var config = car.GetComponent<VehicleCameraConfig>();
        float distance = config?.Distance ?? 6f;
        float height = config?.Height ?? 2f;
        // Behind the way the car goes once it moves, so a slide shows from the side.
        var rb = car.Body;
        var heading = t.Forward;
        if (rb != null && rb.Speed > 3f) heading = Vector3.Lerp(heading, Vec3.SafeNormalize(rb.Velocity), 0.3f);
        heading.Y = 0f;
        heading = Vec3.SafeNormalize(heading);
        if (heading == Vector3.Zero) heading = Vector3.UnitZ;
        var target = t.Position + Vector3.UnitY * 0.9f;
        var wanted = target - heading * distance + Vector3.UnitY * height;
        float dt = Time.DeltaTime;
        var cam = Transform;
        cam.Position = Vector3.Distance(cam.Position, wanted) > 60f ? wanted : Vec3.Lerp(cam.Position, wanted, Follow * dt);
        velocityLook = Vec3.Lerp(velocityLook == Vector3.Zero ? target : velocityLook, target, 12f * dt);
        cam.LookAt(velocityLook);
    }
}
