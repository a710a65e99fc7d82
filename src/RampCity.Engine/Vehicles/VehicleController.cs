namespace RampCity.Engine;

/// <summary>
/// What the vehicle layer needs from a car's controller (the game supplies the driving model). At the end of
/// the frame in which it is enabled, a controller without an external driver announces itself to the
/// <see cref="VehicleRegistry"/>; on destruction it says so. A subclass that overrides the enable or destroy
/// hooks calls the base first.
/// </summary>
public abstract class VehicleController : Script
{
    /// <summary>Whether the driver's inputs drive the car.</summary>
    public abstract bool CanControl { get; set; }
    public abstract bool EngineRunning { get; }
    /// <summary>True while another component (a computer driver) writes the inputs.</summary>
    public virtual bool ExternallyControlled => false;

    /// <summary>Starts the engine; instantly and silently with <paramref name="instant"/>.</summary>
    public abstract void StartEngine(bool instant);
    public abstract void KillEngine();

    // Targets of the customization setters (values arrive clamped).
    public abstract float MaximumSpeed { get; set; }
    public abstract float MaximumEngineTorque { get; set; }
    public abstract float MaximumBrakeTorque { get; set; }
    /// <summary>Switches the steering helper on and sets its linear and angular strengths.</summary>
    public abstract void SetSteeringHelper(float strength);
    public abstract bool TurboEnabled { get; set; }
    public abstract bool NosEnabled { get; set; }

    /// <summary>The car's rigid body (on the controller's object or above it).</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();

    /// <summary>Every wheel component under the car, in hierarchy order.</summary>
    public VehicleWheel[] Wheels => GameObject.GetComponentsInChildren<VehicleWheel>(includeInactive: true);

    protected override void OnEnabled() => StartRoutine(AnnounceAtEndOfFrame());

    protected override void OnDestroyed() => VehicleRegistry.NotifyDestroyed(this);

    System.Collections.IEnumerator AnnounceAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (!ExternallyControlled) VehicleRegistry.Announce(this);
    }
}

/// <summary>A camera that follows the registered player vehicle.</summary>
public interface IVehicleCamera
{
    void SetTarget(GameObject vehicle);
    void RemoveTarget();
}
