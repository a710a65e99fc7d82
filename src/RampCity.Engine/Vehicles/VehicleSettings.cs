/*
 * Holds the vehicle layer's options as plain public fields, together with the enums some of them
 * use. Readers reach them through one shared static object, which a static reset replaces whole,
 * so changes made during a run give way to the initial values below. Writes are neither checked
 * nor announced here, so code that copies a value has to read the field again to see a later
 * change.
 */
namespace RampCity.Engine;

public enum VehicleBehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }

public enum VehicleControllerType { Keyboard = 0, Mobile = 1, Custom = 2 }

public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3, AutoGas = 4, AutoGas_Tilt = 5 }

public enum VehicleInterfaceType { Default = 0, None = 1 }

/// <summary>
/// The vehicle layer's settings: one mutable instance for the whole run, reachable from every scene
/// (<see cref="Instance"/>). Cars and their components read it; the game's boot and options write it.
/// </summary>
public sealed class VehicleSettings
{
    static VehicleSettings instance = new();

    /// <summary>
    /// Runs once, on first use of the class and after the field initializer above, so the handler
    /// is added a single time. The reset swaps the object instead of clearing its fields: a
    /// reference kept from before it still points to the old settings, so read Instance again
    /// afterwards.
    /// </summary>
    static VehicleSettings() => EngineLoop.ResetStatics += () => instance = new VehicleSettings();

    public static VehicleSettings Instance => instance;

    public VehicleBehaviorType BehaviorType = VehicleBehaviorType.Racing;
    public VehicleControllerType ControllerType = VehicleControllerType.Keyboard;
    public MobileController MobileController = MobileController.TouchScreen;
    public VehicleInterfaceType InterfaceType = VehicleInterfaceType.Default;

    // Driving.
    public bool AutomaticGear = true;
    public bool AutoReverse = true;
    public bool AutoReset = true;
    public bool RunEngineAtCreation = true;
    public bool Telemetry;
    public bool OverrideFixedTimeStep;
    /// <summary>
    /// In seconds: 0.02 gives 1 / 0.02 = 50 steps per second.
    /// </summary>
    public float FixedTimeStep = 0.02f;
    /// <summary>Largest angular speed of a car body, rad/s.</summary>
    public float MaxAngularVelocity = 6f;

    // Keyboard: axis names (the first and second sets) and keys.
    public string VerticalInput = "Vertical";
    public string HorizontalInput = "Horizontal";
    /// <summary>
    /// Both sets start with the same axis names, so they name the same input until one is changed.
    /// </summary>
    public string VerticalInput2 = "Vertical";
    public string HorizontalInput2 = "Horizontal";
    /// <summary>
    /// The default keys are all different, but nothing here stops two actions from being given the
    /// same key.
    /// </summary>
    public Key HandbrakeKey = Key.Space;
    public Key StartEngineKey = Key.I;
    public Key LowBeamHeadlightsKey = Key.L;
    public Key HighBeamHeadlightsKey = Key.K;
    public Key RightIndicatorKey = Key.E;
    public Key LeftIndicatorKey = Key.Q;
    public Key HazardIndicatorKey = Key.Z;
    public Key NeutralGearKey = Key.N;
    public Key ShiftGearUpKey = Key.LeftShift;
    public Key ShiftGearDownKey = Key.LeftControl;
    public Key ChangeCameraKey = Key.C;
    public Key RecordKey = Key.R;
    public Key PlaybackKey = Key.P;

    // Touch controls.
    public float ButtonSensitivity = 3f;
    public float ButtonGravity = 5f;
    public float GyroSensitivity = 2f;

    // Lights.
    public bool UseLightProjectors;
    public GameObject? LightProjectorTemplate;
    public int LightProjectorIgnoreLayers;
    public bool UseLightsAsVertexLights = true;

    // Effects and sounds.
    public GameObject? ContactParticleTemplate;
    /// <summary>
    /// The clip arrays start empty, not null, so a loop over them simply does nothing, but picking
    /// an element needs a length check first. The single clips below start as null.
    /// </summary>
    public AudioClip[] GearShiftClips = Array.Empty<AudioClip>();
    public AudioClip[] CrashClips = Array.Empty<AudioClip>();
    public AudioClip? EngineStartClip;
    public AudioClip? ReversingClip;
    public AudioClip? WindClip;
    public AudioClip? BrakeClip;
    public AudioClip? NosClip;
    public AudioClip? TurboClip;
    public AudioClip? BlowClip;
    public AudioClip? IndicatorClip;
    public AudioClip? SkidClip;
    public float MaxCrashSoundVolume = 1f;
    public float MaxWindSoundVolume = 0.1f;
    public float MaxBrakeSoundVolume = 0.1f;
    public float MaxGearShiftingSoundVolume = 0.25f;
}
