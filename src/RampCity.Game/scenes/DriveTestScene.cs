using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Development scene "DriveTest" (build index 93, <c>--scene DriveTest --car N</c>): the flat test track with
/// one car driven from the keyboard (W/S or the arrows, A/D, Space handbrake, Left Shift boost, I engine, N
/// neutral, L and K lights, Q/E/Z indicators) and a chase camera of its own (V changes the view). Backspace
/// puts the car back on the start line, 0..9 swap to another car there.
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

    VehicleControllerType? before;

    protected override void OnFirstFrame()
    {
        var settings = VehicleSettingsAsset.Current;
        before = settings.ControllerType;
        settings.ControllerType = DevLaunch.KeyboardControls ? VehicleControllerType.Keyboard : VehicleControllerType.Mobile;
        Spawn(carIndex);
    }

    // The keyboard is this scene's alone: the next scene gets the controls it had.
    protected override void OnDestroyed()
    {
        if (before is { } type) VehicleSettingsAsset.Current.ControllerType = type;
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
        if (car != null)
        {
            // As the car's customization sets it up in the city: NOS and turbo fitted, no rev limiter.
            VehicleCustomization.SetNos(car, true);
            VehicleCustomization.SetTurbo(car, true);
            car.useRevLimiter = false;
        }
        if (car != null) Log.Info($"[drive test] {car.Name}: {CarDrivingTable.Get(index).TopSpeed:0} km/h, {car.engineTorque:0} N·m, {car.rigid?.Mass:0} kg");
    }
}

/// <summary>
/// A plain chase camera for the test track: behind and above the registered car, eased, looking at it. V
/// cycles the chase view, a view from the side and one from ahead.
/// </summary>
public sealed class DriveTestCamera : Script
{
    public enum View { Chase, Side, Front }

    public float Follow = 5f;
    public View view;

    protected override void OnLateFrame()
    {
        if (Input.GetKeyDown(Key.V)) view = (View)(((int)view + 1) % 3);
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
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var target = t.Position + Vector3.UnitY * 0.9f;
        var wanted = view switch
        {
            View.Side => target + right * (distance * 0.9f) + heading * 1.5f + Vector3.UnitY * (height * 0.35f),
            View.Front => target + heading * (distance * 1.25f) + right * 2.5f + Vector3.UnitY * (height * 0.5f),
            _ => target - heading * distance + Vector3.UnitY * height,
        };
        // Eased around the car, not through the world, so speed does not drag the camera behind its spot.
        float dt = Time.DeltaTime;
        var cam = Transform;
        var offset = cam.Position - target;
        var wantedOffset = wanted - target;
        offset = Vector3.Distance(offset, wantedOffset) > 60f ? wantedOffset : Vec3.Lerp(offset, wantedOffset, Follow * dt);
        cam.Position = target + offset;
        cam.LookAt(target);
    }
}
