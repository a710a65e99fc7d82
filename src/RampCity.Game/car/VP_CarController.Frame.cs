using System.Collections;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// Creation, enabling, the per-frame order, the keyboard and the operations other code calls.
public sealed partial class VP_CarController
{
    public const string PlayerTag = "Player";
    public const string Player2Tag = "Player2";
    public const string ComputerTag = "PlayerCPU";
    public const string ContactParticlesName = "All Contact Particles";
    public const string EngineStartSourceName = "Engine Start AudioSource";
    public const string TooFewGearsError = "You are trying to set your vehicle gear to 0 or below! Why you trying to do this???";
    /// <summary>Boost multiplier while the boost button is held.</summary>
    public const float KeyboardBoost = 2.5f;

    // ---- the vehicle layer's view of the controller ----

    public override bool CanControl { get => canControl; set => canControl = value; }
    public override bool EngineRunning => engineRunning;
    public override bool ExternallyControlled => externalController;
    public override float MaximumSpeed { get => maxspeed; set => maxspeed = value; }
    public override float MaximumEngineTorque { get => engineTorque; set => engineTorque = value; }
    public override float MaximumBrakeTorque { get => brakeTorque; set => brakeTorque = value; }
    public override bool TurboEnabled { get => useTurbo; set => useTurbo = value; }
    public override bool NosEnabled { get => useNOS; set => useNOS = value; }

    /// <summary>The steering-helper setter: switches the helper on with this strength for both its parts.</summary>
    public override void SetSteeringHelper(float strength)
    {
        steeringHelper = true;
        steerHelperLinearVelStrength = strength;
        steerHelperAngularVelStrength = strength;
    }

    bool IsPlayerCar => GameObject.CompareTag(PlayerTag);
    bool IsComputerCar => GameObject.CompareTag(ComputerTag);

    // ---- creation ----

    protected override void OnCreated()
    {
        var settings = VehicleSettingsAsset.Current;
        engineStartRoutine = null;

        // 1. The physics step, when the settings override it.
        if (settings.OverrideFixedTimeStep)
        {
            if (float.IsFinite(settings.FixedTimeStep) && settings.FixedTimeStep > 0f) Time.FixedDeltaTime = settings.FixedTimeStep;
            else Log.Warning($"[car] {Name}: the settings' physics step {settings.FixedTimeStep} is not usable; keeping {Time.FixedDeltaTime}");
        }

        // 2. Scene, sound switch, flags. A new player car also drops the boost and speed-strip views of the last
        // car, so a restart taken on a speed-up strip does not carry them into the next city.
        isItDemoScene = Scenes.ActiveName == GameScenes.City;
        soundOnOFF = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0);
        shouldApplyBrakeToP1 = false;
        isInsideOftheElevatorP1 = false;
        if (IsPlayerCar)
        {
            isOnSpeedUpBump_P1 = false;
            isNosUsing_P1 = false;
        }

        // 3. to 5.
        SetUpBodyWheelsAndCurves(settings);
        if (allContactParticles == null || !allContactParticles.Alive())
            allContactParticles = new GameObject(ContactParticlesName, Transform);
        CreateSoundSources();
        if (useDamage) SetUpDamage();

        // 6. The engine is fed; the spawn operation then starts it or kills it.
        if (settings.RunEngineAtCreation || externalController)
        {
            engineRunning = false;
            fuelInput = 1f;
        }

        // 7. Chassis lean.
        if (chassis != null && chassis.Alive() && chassis.GetComponent<ChassisLean>() == null)
            chassis.AddComponent<ChassisLean>(l => { l.VerticalLean = chassisVerticalLean; l.HorizontalLean = chassisHorizontalLean; });

        // 8. Behaviour presets.
        ApplyBehaviorPreset(settings.BehaviorType);

        // 9. The player's contact sparks and crash mask.
        if (IsPlayerCar || GameObject.CompareTag(Player2Tag))
        {
            CreateContactSparks();
            TakeDamageFilterFromCustomization();
        }

        // 10. The city controller.
        if (isItDemoScene) citySceneMan = Objects.FindFirst<CitySceneManager>();
    }

    /// <summary>
    /// Creation steps 3 to 5 that the computer-car set-up repeats: body and its spin limit, wheel components
    /// with their models, the stored steer angle and the torque curves.
    /// </summary>
    void SetUpBodyWheelsAndCurves(VehicleSettings settings)
    {
        rigid = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
        if (rigid != null) rigid.MaxAngularVelocity = settings.MaxAngularVelocity;
        else Log.Error($"[car] {Name} has no rigid body: it cannot drive");

        allWheelColliders = GetComponentsInChildren<VP_WheelCollider>(includeInactive: true);
        Fit(FrontLeftWheelCollider, FrontLeftWheelTransform);
        Fit(FrontRightWheelCollider, FrontRightWheelTransform);
        Fit(RearLeftWheelCollider, RearLeftWheelTransform);
        Fit(RearRightWheelCollider, RearRightWheelTransform);
        for (int i = 0; i < ExtraRearWheelsCollider.Length; i++)
            Fit(ExtraRearWheelsCollider[i], i < ExtraRearWheelsTransform.Length ? ExtraRearWheelsTransform[i] : null);
        if (FrontLeftWheelCollider == null || FrontRightWheelCollider == null || RearLeftWheelCollider == null || RearRightWheelCollider == null)
            Log.Error($"[car] {Name} lacks one of its four wheel components");

        helperWheels = Colliders(FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider);
        frontWheels = Colliders(FrontLeftWheelCollider, FrontRightWheelCollider);

        orgSteerAngle = steerAngle;
        if (SteeringWheel != null && SteeringWheel.Alive()) orgSteeringWheelRot = SteeringWheel.LocalRotation;
        SanitizeTuning();
        TorqueCurves();
    }

    static void Fit(VP_WheelCollider? wheel, Transform? model)
    {
        if (wheel == null) return;
        wheel.Collider ??= wheel.GetComponent<WheelCollider>();
        if (model != null) wheel.WheelModel = model;
    }

    /// <summary>The engine wheel colliders of the given wheel components that exist.</summary>
    static WheelCollider[] Colliders(params VP_WheelCollider?[] wheels)
    {
        var list = new List<WheelCollider>(wheels.Length);
        foreach (var w in wheels)
            if (w != null && w.Alive() && w.Collider != null) list.Add(w.Collider);
        return list.ToArray();
    }

    /// <summary>
    /// Template values that would make the driving model divide by zero or feed NaN into the body are put back
    /// to the code defaults (logged once here, not every step).
    /// </summary>
    void SanitizeTuning()
    {
        static bool Bad(float v, float min) => !float.IsFinite(v) || v < min;
        if (Bad(maxEngineRPM, 1f)) { Log.Warning($"[car] {Name}: maximum engine speed {maxEngineRPM} refused, using 7000"); maxEngineRPM = 7000f; }
        if (Bad(minEngineRPM, 1f)) { Log.Warning($"[car] {Name}: idle engine speed {minEngineRPM} refused, using 1000"); minEngineRPM = 1000f; }
        if (Bad(maxspeed, 0f)) { Log.Warning($"[car] {Name}: top speed {maxspeed} refused, using 220"); maxspeed = 220f; }
        if (Bad(engineTorque, 0f)) { Log.Warning($"[car] {Name}: engine torque {engineTorque} refused, using 2000"); engineTorque = 2000f; }
        if (Bad(brakeTorque, 0f)) { Log.Warning($"[car] {Name}: brake torque {brakeTorque} refused, using 2000"); brakeTorque = 2000f; }
        if (Bad(gearShiftingDelay, 0f)) gearShiftingDelay = 0.35f;
        if (!float.IsFinite(gearShiftingThreshold)) gearShiftingThreshold = 0.85f;
        if (!float.IsFinite(steerAngle)) steerAngle = orgSteerAngle = 40f;
    }

    void ApplyBehaviorPreset(VehicleBehaviorType type)
    {
        switch (type)
        {
            case VehicleBehaviorType.Simulator:
                AntiRollAtLeast(1000f);
                break;
            case VehicleBehaviorType.Racing:
                steeringHelper = true;
                tractionHelper = true;
                AntiRollAtLeast(10000f);
                steerHelperLinearVelStrength = Mathx.Clamp(steerHelperLinearVelStrength, 0.25f, 1f);
                steerHelperAngularVelStrength = Mathx.Clamp(steerHelperAngularVelStrength, 0.25f, 1f);
                tractionHelperStrength = Mathx.Clamp(tractionHelperStrength, 0.25f, 1f);
                break;
            case VehicleBehaviorType.SemiArcade:
                steerHelperLinearVelStrength = Mathx.Clamp(steerHelperLinearVelStrength, 0.5f, 1f);
                steerHelperAngularVelStrength = 1f;
                AntiRollAtLeast(10000f);
                tractionHelper = true;
                tractionHelperStrength = Mathx.Clamp(tractionHelperStrength, 0.25f, 1f);
                gearShiftingDelay = Mathx.Clamp(gearShiftingDelay, 0f, 0.4f);
                ABS = TCS = ESP = false;
                steeringHelper = true;
                break;
            case VehicleBehaviorType.Drift:
                highspeedsteerAngle = Mathx.Clamp(highspeedsteerAngle, 40f, 50f);
                engineTorque = MathF.Max(engineTorque, 2000f);
                AntiRollAtLeast(1000f);
                highspeedsteerAngleAtspeed = Mathx.Clamp(highspeedsteerAngleAtspeed, 100f, MathF.Max(100f, maxspeed));
                steerHelperAngularVelStrength = 0.05f;
                steerHelperLinearVelStrength = 0f;
                tractionHelper = true;
                tractionHelperStrength = 0.05f;
                gearShiftingDelay = Mathx.Clamp(gearShiftingDelay, 0f, 0.15f);
                ABS = TCS = ESP = false;
                steeringHelper = true;
                if (rigid != null) rigid.AngularDrag = Mathx.Clamp(rigid.AngularDrag, 0.5f, 1f);
                break;
            case VehicleBehaviorType.Fun:
                steerHelperLinearVelStrength = Mathx.Clamp(steerHelperLinearVelStrength, 0.5f, 1f);
                steerHelperAngularVelStrength = 1f;
                AntiRollAtLeast(20000f);
                highspeedsteerAngle = Mathx.Clamp(highspeedsteerAngle, 30f, 50f);
                tractionHelper = true;
                highspeedsteerAngleAtspeed = Mathx.Clamp(highspeedsteerAngleAtspeed, 100f, MathF.Max(100f, maxspeed));
                gearShiftingDelay = Mathx.Clamp(gearShiftingDelay, 0f, 0.1f);
                ABS = TCS = ESP = false;
                steeringHelper = true;
                break;
        }
    }

    void AntiRollAtLeast(float v)
    {
        antiRollFrontHorizontal = MathF.Max(antiRollFrontHorizontal, v);
        antiRollRearHorizontal = MathF.Max(antiRollRearHorizontal, v);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled(); // the "spawned" announcement at the end of this frame
        currentGear = 0;
        changingGear = false;
    }

    // ---- every frame ----

    protected override void OnFrame()
    {
        var settings = VehicleSettingsAsset.Current;
        float dt = Time.DeltaTime;

        // 1. Inputs.
        if (canControl && !externalController) ReadKeyboard(settings);

        // 2. A computer driver brakes by raising the body's drag.
        if (externalController)
        {
            handbrakeInput = 0f;
            if (rigid != null)
            {
                float drag = rigid.Drag;
                drag = brakeInput >= 0.5f
                    ? drag + (maxBrakeValue_Drag - drag) * Mathx.Clamp01(dt * drag_IncreaseSpeed)
                    : drag + (defaultBrakeValue_Drag - drag) * Mathx.Clamp01(dt * 50f);
                if (float.IsFinite(drag)) rigid.Drag = MathF.Max(0f, drag);
            }
        }

        // 3. Nobody drives: the car stands on its handbrake.
        if (!canControl && !externalController)
        {
            gasInput = 0f;
            brakeInput = 0f;
            handbrakeInput = 1f;
            boostInput = 1f;
        }

        // 4. Wind and brake sounds of the player's car.
        if (IsPlayerCar) WindAndBrakeSounds();

        // 5. Flipped car: after 3 s on its side or roof at walking pace it stands up again.
        FlippedReset(settings, dt);

        // 6. Mesh repair.
        if (useDamage) MeshRepair(dt);

        // 7. and 8.
        indicatorTimer += dt;
        float gas = EffectiveGas;
        launched = Mathx.Clamp01(gas >= 0.1f ? launched + gas * dt : launched - dt);
    }

    void FlippedReset(VehicleSettings settings, float dt)
    {
        var rb = rigid;
        if (rb == null || !rb.Alive() || rb.IsKinematic || !settings.AutoReset || !(speed < 5f)) return;
        float roll = Transform.EulerAngles.Z;
        if (!(roll > 60f && roll < 300f)) return;
        resetTime += dt;
        if (resetTime <= 3f) return;
        float yaw = Transform.EulerAngles.Y;
        rb.Rotation = Quat.Euler(0f, yaw, 0f);
        rb.Position = rb.Position + Vector3.UnitY * 3f;
        resetTime = 0f;
    }

    /// <summary>The keyboard, when the settings' controller type is Keyboard; then the permanent gas.</summary>
    void ReadKeyboard(VehicleSettings s)
    {
        if (s.ControllerType == VehicleControllerType.Keyboard)
        {
            float vertical = Input.GetAxis(s.VerticalInput2);
            gasInput = vertical;
            brakeInput = Mathx.Clamp01(-vertical);
            steerInput = Input.GetAxis(s.HorizontalInput2);
            handbrakeInput = Input.GetKey(s.HandbrakeKey) ? 1f : 0f;
            boostInput = Input.GetButton(Input.NosButton) ? KeyboardBoost : 1f;

            if (Input.GetKeyDown(s.LowBeamHeadlightsKey)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
            if (Input.GetKeyDown(s.HighBeamHeadlightsKey)) highBeamHeadLightsOn = true;
            if (Input.GetKeyUp(s.HighBeamHeadlightsKey)) highBeamHeadLightsOn = false;
            if (Input.GetKeyDown(s.StartEngineKey)) KillOrStartEngine();
            if (Input.GetKeyDown(s.RightIndicatorKey)) indicatorsOn = indicatorsOn == IndicatorsOn.Right ? IndicatorsOn.Off : IndicatorsOn.Right;
            if (Input.GetKeyDown(s.LeftIndicatorKey)) indicatorsOn = indicatorsOn == IndicatorsOn.Left ? IndicatorsOn.Off : IndicatorsOn.Left;
            if (Input.GetKeyDown(s.HazardIndicatorKey)) indicatorsOn = indicatorsOn == IndicatorsOn.All ? IndicatorsOn.Off : IndicatorsOn.All;
            if (Input.GetKeyDown(s.NeutralGearKey)) NGear = true;
            if (Input.GetKeyUp(s.NeutralGearKey)) NGear = false;
            if (!s.AutomaticGear)
            {
                if (Input.GetKeyDown(s.ShiftGearUpKey)) GearShiftUp();
                if (Input.GetKeyDown(s.ShiftGearDownKey)) GearShiftDown();
            }
        }
        if (permanentGas) gasInput = 1f;
    }

    // ---- operations ----

    /// <summary>Starts the engine: at once and silently when <paramref name="instant"/>, else through the 1 s start.</summary>
    public override void StartEngine(bool instant)
    {
        if (instant)
        {
            engineRunning = true;
            fuelInput = 1f;
            return;
        }
        StartEngine();
    }

    /// <summary>The engine-start routine: a start sound, 1 s of cranking, then the engine runs.</summary>
    public void StartEngine()
    {
        if (!IsActiveAndEnabled) { Log.Warning($"[car] {Name}: cannot start the engine of an inactive car"); return; }
        if (engineStartRoutine != null && engineStartRoutine.IsRunning) StopRoutine(engineStartRoutine);
        engineStartRoutine = StartRoutine(EngineStartRoutine());
    }

    public override void KillEngine()
    {
        if (engineStartRoutine != null && engineStartRoutine.IsRunning) StopRoutine(engineStartRoutine);
        engineStartRoutine = null;
        fuelInput = 0f;
        engineRunning = false;
    }

    /// <summary>The start key and the dashboard's engine button: kills a running engine, else starts it.</summary>
    public void KillOrStartEngine()
    {
        if (engineRunning) KillEngine();
        else StartEngine();
    }

    IEnumerator EngineStartRoutine()
    {
        engineRunning = false;
        var clip = engineStartClip ?? VehicleSettingsAsset.Current.EngineStartClip;
        if (clip != null)
        {
            // Always audible: the one sound the sound switch does not silence.
            var source = AudioSource.CreateTemporary(EngineStartSourceName, clip, Transform.Position, Transform);
            source.MinDistance = 5f;
            source.MaxDistance = 10f;
            source.Volume = 1f;
            source.SpatialBlend = 1f;
            source.DopplerLevel = 0.5f;
            source.Play();
            engineStartSound = source;
        }
        yield return Wait.Seconds(1f);
        engineRunning = true;
        fuelInput = 1f;
        yield return Wait.Seconds(1f);
    }

    /// <summary>Changes up (from reverse into first gear) unless in top gear or already changing.</summary>
    public void GearShiftUp()
    {
        if (currentGear >= totalGears - 1 || changingGear) return;
        ChangeGear(direction == -1 ? 0 : currentGear + 1);
    }

    /// <summary>Changes down; from first gear that is reverse.</summary>
    public void GearShiftDown()
    {
        if (currentGear >= 0) ChangeGear(currentGear - 1);
    }

    void ChangeGear(int gear)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(ChangeGearRoutine(gear));
    }

    /// <summary>A gear change: the gas is cut and the clutch opens for <see cref="gearShiftingDelay"/> seconds of game time.</summary>
    IEnumerator ChangeGearRoutine(int gear)
    {
        changingGear = true;
        if (VehicleSettingsAsset.Current.Telemetry) Log.Info("Shifted to: " + gear.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GearShiftSound();
        yield return Wait.Seconds(gearShiftingDelay);
        if (gear == -1)
        {
            currentGear = 0;
            direction = NGear ? 0 : -1;
        }
        else
        {
            currentGear = Math.Clamp(gear, 0, Math.Max(0, totalGears - 1));
            direction = NGear ? 0 : 1;
        }
        changingGear = false;
    }

    /// <summary>The race is over: controls and engine off, and the physics step eases the car to a stop.</summary>
    public void applyBrakeRaceFinished()
    {
        canControl = false;
        engineRunning = false;
        shouldApplyBrakeToP1 = true;
    }

    /// <summary>
    /// The computer-car set-up, called by the city right after a racer was spawned and registered, with the
    /// player's car. The racer takes its model number from its name, its speed band from the player's upgrades,
    /// then repeats its creation set-up so the curves follow the new top speed.
    /// </summary>
    public void LaterStartThis_CPU(VP_CarController? player)
    {
        carNumber = CarNumberFromName(Name, carNumber);
        playerCar = player;
        SetUpRacerBand(player);
        if (player != null && player.Alive())
            brakeTorque = player.brakeTorque + 3000f;
        NoSConsumption_CPU = 2f * NoSConsumption_P1;
        soundOnOFF = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0);
        shouldApplyBrakeToP1 = false;
        isInsideOftheElevatorP1 = false;

        var settings = VehicleSettingsAsset.Current;
        if (settings.OverrideFixedTimeStep && float.IsFinite(settings.FixedTimeStep) && settings.FixedTimeStep > 0f)
            Time.FixedDeltaTime = settings.FixedTimeStep;
        SetUpBodyWheelsAndCurves(settings);
    }

    /// <summary>Car-model marks tested against a racer's name in this order; the last match wins.</summary>
    public static readonly string[] CarNumberMarks = { "Car1", "Car3", "Car5", "Car6", "Car7", "Car8", "Car_10", "Car_11", "Car_12", "Car_14" };

    /// <summary>The racer's car model by the marks in its name (the last matching mark); no match keeps <paramref name="current"/>.</summary>
    public static int CarNumberFromName(string name, int current)
    {
        int n = current;
        for (int i = 0; i < CarNumberMarks.Length; i++)
            if (name.Contains(CarNumberMarks[i], StringComparison.Ordinal)) n = i;
        return n;
    }
}
