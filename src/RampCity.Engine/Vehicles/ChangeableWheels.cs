namespace RampCity.Engine;

/// <summary>
/// The ordered list of rim templates (index i is rim i) and the wheel swap: a car's wheel models are replaced
/// with copies of a template while its wheel colliders stay.
/// </summary>
public static class ChangeableWheels
{
    static readonly List<GameObject> rims = new();

    static ChangeableWheels() => EngineLoop.ResetStatics += rims.Clear;

    public static List<GameObject> Rims => rims;

    /// <summary>
    /// Fits rim template <paramref name="index"/> to every wheel of the car (each copy takes the template's
    /// current scale); with a radius, every wheel collider gets it. False (logged) for a bad index or car.
    /// </summary>
    public static bool Swap(VehicleController? car, int index, float? radius = null)
    {
        if (!car.Alive()) { Log.Error("[vehicles] wheel swap without a car"); return false; }
        if ((uint)index >= (uint)rims.Count || !rims[index].Alive())
        {
            Log.Error($"[vehicles] wheel swap: no rim template {index} (the list holds {rims.Count})");
            return false;
        }
        var template = rims[index];
        foreach (var wheel in car!.Wheels)
        {
            var old = wheel.WheelModel;
            var parent = old != null && old.Alive() ? old.Parent : wheel.Transform;
            var copy = Objects.Instantiate(template, parent ?? wheel.Transform);
            copy.Name = template.Name;
            if (old != null && old.Alive())
            {
                copy.Transform.SetLocalPositionAndRotation(old.LocalPosition, old.LocalRotation);
                Objects.Destroy(old.GameObject);
            }
            copy.Transform.LocalScale = template.Transform.LocalScale;
            wheel.WheelModel = copy.Transform;
            if (radius.HasValue && wheel.Collider != null) wheel.Collider.Radius = radius.Value;
            wheel.UpdateModel();
        }
        return true;
    }
}

/// <summary>Tuning setters on a car, with the layer's limits.</summary>
public static class VehicleCustomization
{
    public static void SetMaximumSpeed(VehicleController? car, float kmh)
    {
        if (Check(car, kmh)) car!.MaximumSpeed = Mathx.Clamp(kmh, 10f, 650f);
    }

    public static void SetMaximumTorque(VehicleController? car, float torque)
    {
        if (Check(car, torque)) car!.MaximumEngineTorque = Mathx.Clamp(torque, 500f, 50000f);
    }

    public static void SetMaximumBrake(VehicleController? car, float torque)
    {
        if (Check(car, torque)) car!.MaximumBrakeTorque = Mathx.Clamp(torque, 0f, 50000f);
    }

    /// <summary>Switches the steering helper on with this strength for both its parts.</summary>
    public static void SetSteeringHelper(VehicleController? car, float strength)
    {
        if (Check(car, strength)) car!.SetSteeringHelper(MathF.Max(0f, strength));
    }

    public static void SetTurbo(VehicleController? car, bool on)
    {
        if (car.Alive()) car!.TurboEnabled = on;
    }

    public static void SetNos(VehicleController? car, bool on)
    {
        if (car.Alive()) car!.NosEnabled = on;
    }

    public static bool SwapWheels(VehicleController? car, int rim, float? radius = null) => ChangeableWheels.Swap(car, rim, radius);

    static bool Check(VehicleController? car, float value)
    {
        if (!car.Alive()) return false;
        if (float.IsFinite(value)) return true;
        Log.Warning($"[vehicles] non-finite tuning value refused on {car!.Name}");
        return false;
    }
}
