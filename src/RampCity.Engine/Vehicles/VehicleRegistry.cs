using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The active player vehicle and player camera, the spawn operation and the vehicle notifications. The
/// registry hands the registered player car to the player camera. With <see cref="RegisterFirstVehicle"/> a
/// car that announces itself (at the end of the frame its controller was enabled) becomes the player vehicle.
/// </summary>
public static class VehicleRegistry
{
    static VehicleController? vehicle;
    static IVehicleCamera? camera;

    static VehicleRegistry() => EngineLoop.ResetStatics += Reset;

    /// <summary>Register each announced car as the player vehicle (a scene setting; on by default).</summary>
    public static bool RegisterFirstVehicle { get; set; } = true;

    public static VehicleController? ActivePlayerVehicle => vehicle.Alive() ? vehicle : null;

    public static IVehicleCamera? ActivePlayerCamera => camera is EngineObject eo && !eo.Alive() ? null : camera;

    /// <summary>A car announced itself ("spawned").</summary>
    public static event Action<VehicleController>? Spawned;
    public static event Action<VehicleController>? Destroyed;
    /// <summary>The active player car hit something.</summary>
    public static event Action<VehicleController, Collision>? Collided;

    static void Reset()
    {
        vehicle = null;
        camera = null;
        RegisterFirstVehicle = true;
        Spawned = null;
        Destroyed = null;
        Collided = null;
    }

    /// <summary>
    /// Instantiates a car template and returns its controller: controllable or not, the engine started
    /// instantly or killed, and registered as the player vehicle when asked. Null (logged) when the template
    /// is missing or has no controller.
    /// </summary>
    public static VehicleController? Spawn(GameObject? template, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool controllable, bool engineRunning)
    {
        if (template == null) { Log.Error("[vehicles] spawn without a car template"); return null; }
        var car = Objects.Instantiate(template, position, rotation);
        var controller = car.GetComponent<VehicleController>() ?? car.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller == null)
        {
            Log.Error($"[vehicles] {template.Name} has no vehicle controller");
            return null;
        }
        controller.CanControl = controllable;
        if (engineRunning) controller.StartEngine(true); else controller.KillEngine();
        if (registerAsPlayerVehicle) RegisterPlayerVehicle(controller);
        return controller;
    }

    /// <summary>Makes the car the player vehicle and hands it to the player camera.</summary>
    public static void RegisterPlayerVehicle(VehicleController? car)
    {
        if (!car.Alive()) { DeregisterPlayerVehicle(); return; }
        vehicle = car;
        ActivePlayerCamera?.SetTarget(car!.GameObject);
    }

    public static void DeregisterPlayerVehicle()
    {
        bool had = vehicle != null;
        vehicle = null;
        if (had) ActivePlayerCamera?.RemoveTarget();
    }

    /// <summary>Makes the camera the player camera; it gets the current player vehicle at once.</summary>
    public static void RegisterPlayerCamera(IVehicleCamera? playerCamera)
    {
        camera = playerCamera;
        var car = ActivePlayerVehicle;
        if (car != null) ActivePlayerCamera?.SetTarget(car.GameObject);
    }

    public static void DeregisterPlayerCamera() => camera = null;

    internal static void Announce(VehicleController car)
    {
        if (!car.Alive()) return;
        Spawned?.Invoke(car);
        if (RegisterFirstVehicle) RegisterPlayerVehicle(car);
    }

    internal static void NotifyDestroyed(VehicleController car)
    {
        Destroyed?.Invoke(car);
        if (ReferenceEquals(vehicle, car)) DeregisterPlayerVehicle();
    }

    /// <summary>The car's controller reports a collision; passed on when it is the active player car.</summary>
    public static void NotifyCollision(VehicleController car, Collision collision)
    {
        if (ReferenceEquals(car, ActivePlayerVehicle)) Collided?.Invoke(car, collision);
    }
}
