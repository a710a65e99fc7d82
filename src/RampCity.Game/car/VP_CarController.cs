using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The vehicle controller on every drivable car: the player's car (root tagged "Player") and the computer
/// racers ("PlayerCPU"). It turns gas, brake, steering, handbrake and boost into engine speed, gear changes,
/// clutch and wheel torques, and carries the driving aids, anti-roll bars, down-force, fuel and engine heat.
/// <para>This file holds the members (declaration order, defaults as a new controller has them before a car
/// template's values apply). Creation and the per-frame order are in VP_CarController.Frame.cs, the
/// per-physics-step order and the driving model in VP_CarController.Physics.cs, and the places where the
/// boost, sound and crash layer plugs in are listed in VP_CarController.Seams.cs.</para>
/// </summary>
public sealed partial class VP_CarController : VehicleController
{
    // ---- statics: one value for the whole game ----

    /// <summary>The car tagged "Player" burns NOS in this physics step.</summary>
    public static bool isNosUsing_P1;
    /// <summary>NOS burnt per second by the player's car (the nitro upgrade writes it).</summary>
    public static float NoSConsumption_P1 = 50f;
    /// <summary>The player's car rides the elevator; cleared whenever a car is created.</summary>
    public static bool isInsideOftheElevatorP1;
    /// <summary>A speed-up strip pushes the player's car.</summary>
    public static bool isOnSpeedUpBump_P1;

    static VP_CarController() => EngineLoop.ResetStatics += ResetStatics;

    /// <summary>Puts the statics back to their values at program start.</summary>
    public static void ResetStatics()
    {
        isNosUsing_P1 = false;
        NoSConsumption_P1 = 50f;
        isInsideOftheElevatorP1 = false;
        isOnSpeedUpBump_P1 = false;
    }

    // ---- instance members, in declaration order ----

    public Rigidbody? rigid;
    public bool isSleeping;
    /// <summary>Another component (the computer driver) writes the inputs; keyboard and touch inputs are not read.</summary>
    public bool externalController;

    public Transform? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    public VP_WheelCollider? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    /// <summary>Every wheel component under the car (state).</summary>
    public VP_WheelCollider[] allWheelColliders = Array.Empty<VP_WheelCollider>();
    public Transform[] ExtraRearWheelsTransform = Array.Empty<Transform>();
    public VP_WheelCollider[] ExtraRearWheelsCollider = Array.Empty<VP_WheelCollider>();
    public bool applyEngineTorqueToExtraRearWheelColliders = true;

    public Transform? SteeringWheel;
    public Quaternion orgSteeringWheelRot = Quaternion.Identity;
    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.XAxis;
    public float steeringWheelAngleMultiplier = 3f;

    public WheelType _wheelTypeChoise = WheelType.RWD;
    /// <summary>Share of the engine torque on the rear axle in percent, for BIASED.</summary>
    public float biasedWheelTorque = 100f;

    public Transform? COM;

    public bool canControl = true;
    public bool engineRunning;
    public bool semiAutomaticGear;
    public bool canGoReverseNow;

    public FloatCurve[] engineTorqueCurve = Array.Empty<FloatCurve>();
    public float[] targetSpeedForGear = Array.Empty<float>();
    public float[] maxSpeedForGear = Array.Empty<float>();

    public float engineTorque = 2000f;
    public float brakeTorque = 2000f;
    public float minEngineRPM = 1000f;
    public float maxEngineRPM = 7000f;
    /// <summary>The engine speed changes by at most 100 × this per physics step.</summary>
    public float engineInertia = 1f;
    public bool useRevLimiter = true;
    public bool useExhaustFlame = true;
    public bool useClutchMarginAtFirstGear = true;
    public bool steerAngleSensitivityAdjuster;
    /// <summary>The current maximum steer angle in degrees (recomputed every step).</summary>
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical;
    /// <summary>Down-force per km/h.</summary>
    public float downForce = 25f;
    /// <summary>Speed in km/h.</summary>
    public float speed;
    public float orgMaxSpeed;
    /// <summary>Top speed in km/h.</summary>
    public float maxspeed = 220f;
    public float resetTime;
    public float orgSteerAngle;
    public bool useFuelConsumption;
    public float fuelTankCapacity = 62f;
    public float fuelTank = 62f;
    public float fuelConsumptionRate = 0.1f;
    public bool useEngineHeat;
    public float engineHeat = 15f;
    public float engineCoolingWaterThreshold = 60f;
    public float engineHeatRate = 1f;
    public float engineCoolRate = 1f;
    /// <summary>0 is first gear (and reverse, with <see cref="direction"/> −1).</summary>
    public int currentGear;
    public int totalGears = 6;
    /// <summary>Seconds a gear change takes.</summary>
    public float gearShiftingDelay = 0.35f;
    /// <summary>Up-shift speed as a fraction of the top speed.</summary>
    public float gearShiftingThreshold = 0.85f;
    public float clutchInertia = 0.25f;
    public float orgGearShiftingThreshold;
    public bool changingGear;
    /// <summary>Neutral held.</summary>
    public bool NGear;
    /// <summary>1 forward, −1 reverse, 0 neutral.</summary>
    public int direction = 1;
    /// <summary>0..1: how long the gas has been held.</summary>
    public float launched;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;

    public AudioType audioType = AudioType.OneSource;
    public bool autoCreateEngineOffSounds = true;
    // The car's sound sources (made by the sound set-up under "All Audio Sources").
    public AudioSource? engineSoundHigh, engineSoundMed, engineSoundLow;
    public AudioSource? engineSoundHighOff, engineSoundMedOff, engineSoundLowOff;
    public AudioSource? engineSoundIdle;
    public AudioSource? reversingSound, windSound, brakeSound, NOSSound, blowSound, turboSound;
    public AudioSource? gearShiftingSound, crashSound, engineStartSound;
    /// <summary>The car's engine-start clip (the package settings' one when none is given).</summary>
    public AudioClip? engineStartClip;
    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f;
    public float maxEngineSoundVolume = 0.85f;

    /// <summary>Parent of the contact-spark particles ("All Contact Particles").</summary>
    public GameObject? allContactParticles;

    // Raw inputs (0..1; steering −1..1).
    public float gasInput, brakeInput, steerInput, clutchInput, handbrakeInput;
    /// <summary>Boost multiplier input.</summary>
    public float boostInput = 1f;
    /// <summary>The rev limiter cuts the gas.</summary>
    public bool cutGas;
    public float idleInput;
    /// <summary>1 while the engine is fed.</summary>
    public float fuelInput;
    public bool permanentGas;
    public float rawEngineRPM, engineRPM;

    /// <summary>The chassis model (it gets the vehicle layer's chassis lean).</summary>
    public GameObject? chassis;
    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 4f;

    public bool lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;
    /// <summary>Seconds, for the indicator blink.</summary>
    public float indicatorTimer;

    public bool useDamage = true;
    public MeshDamage? originalMeshData;
    public MeshFilter[] deformableMeshFilters = Array.Empty<MeshFilter>();
    /// <summary>Layers whose hits dent the car (all layers unless the customization gives its crash mask).</summary>
    public int damageFilter = LayerMask.Everything;
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public bool repairNow;
    public bool repaired = true;
    public float maximumDamage = 0.5f;
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public int maximumContactSparkle = 5;
    public List<ParticleEmitter> contactSparkeList = new();
    public Vector3 localVector;
    public Quaternion rot = Quaternion.Identity;

    public Transform? velocityDirection, steeringDirection;
    public float velocityAngle, angle, angularVelo;

    public bool ABS = true, TCS = true, ESP = true, steeringHelper = true, tractionHelper = true;
    public float ABSThreshold = 0.35f;
    public float TCSThreshold = 0.5f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool ABSAct, TCSAct, ESPAct, underSteering, overSteering, driftingNow;
    /// <summary>Rear sideways slip × 0.75 above 10 km/h.</summary>
    public float driftAngle;
    public bool applyCounterSteering = true;
    public float counterSteeringFactor = 1f;
    public float frontSlip, rearSlip;

    public float turboBoost, turboBoostUpgraded;
    /// <summary>The NOS tank.</summary>
    public float NoS = 100f;
    /// <summary>NOS burnt per second by a computer car.</summary>
    public float NoSConsumption_CPU = 20f;
    /// <summary>Seconds since NOS was last burnt.</summary>
    public float NoSRegenerateTime = 10f;
    public bool useNOS, useTurbo;

    /// <summary>The race-finish brake is engaged.</summary>
    public bool shouldApplyBrakeToP1;
    /// <summary>Rigid-body drag of an externally controlled car with the brake released.</summary>
    public float defaultBrakeValue_Drag;
    /// <summary>Its drag with the brake held.</summary>
    public float maxBrakeValue_Drag = 0.6f;
    /// <summary>Rate per second towards <see cref="maxBrakeValue_Drag"/>.</summary>
    public float drag_IncreaseSpeed = 10f;

    /// <summary>The "soundOnOFF" setting read at creation (1 = sound effects muted).</summary>
    public int soundOnOFF;

    // Computer-car set-up values.
    public VP_CarController? playerCar;
    /// <summary>The racer's car model, 0..9.</summary>
    public int carNumber;
    public float minSpeed, maxSpeed, minTorque, maxTorque;

    /// <summary>The city controller, looked up at creation in the city scene.</summary>
    public CitySceneManager? citySceneMan;
    public bool isItDemoScene;

    // Kept on the car; nothing in the driving model uses them.
    public float zRotation;
    public Component? shakeCam;

    // ---- working state (not part of the car's settings) ----

    // The four wheel colliders for the helpers, and the front pair for the traction helper.
    WheelCollider[] helperWheels = Array.Empty<WheelCollider>();
    WheelCollider[] frontWheels = Array.Empty<WheelCollider>();
    Routine? engineStartRoutine;
}
