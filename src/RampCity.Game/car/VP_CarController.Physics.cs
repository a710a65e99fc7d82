using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// The driving model: effective inputs and every physics step, in order.
public sealed partial class VP_CarController
{
    // ---- effective inputs (the raw members stay as written) ----

    /// <summary>
    /// The gas the wheels get: 0 with an empty tank (which also stops a running engine), without fuel feed,
    /// while changing gear or while the rev limiter cuts; with the automatic gearbox the brake pedal is the gas
    /// in reverse. Clamped to 0..1.
    /// </summary>
    public float EffectiveGas
    {
        get
        {
            if (fuelTank <= 0f)
            {
                if (engineRunning) { fuelInput = 0f; engineRunning = false; }
                return 0f;
            }
            if (fuelInput <= 0f || changingGear || cutGas) return 0f;
            float g = AutomaticNotSemi ? (direction == 1 ? gasInput : brakeInput) : gasInput;
            return Mathx.Clamp01(Mathx.Finite(g));
        }
    }

    /// <summary>The brake the wheels get: with the automatic gearbox the gas pedal brakes in reverse. Clamped to 0..1.</summary>
    public float EffectiveBrake
    {
        get
        {
            float b = AutomaticNotSemi ? (cutGas ? 0f : direction == 1 ? brakeInput : gasInput) : brakeInput;
            return Mathx.Clamp01(Mathx.Finite(b));
        }
    }

    /// <summary>The boost multiplier: the boost input while NOS is fitted, the tank holds more than 5 and the gas is at least half; else 1.</summary>
    public float EffectiveBoost => useNOS && NoS > 5f && EffectiveGas >= 0.5f ? Mathx.Finite(boostInput, 1f) : 1f;

    /// <summary>The steering plus the counter-steer of a drift.</summary>
    public float EffectiveSteer => Mathx.Finite(steerInput) + (applyCounterSteering ? driftAngle * counterSteeringFactor : 0f);

    bool AutomaticNotSemi => VehicleSettingsAsset.Current.AutomaticGear && !semiAutomaticGear;

    /// <summary>
    /// The first gear's up-shift speed. A one-gear car has no up-shift speeds, so it uses the top speed times
    /// the threshold.
    /// </summary>
    public float FirstGearShiftSpeed => targetSpeedForGear.Length > 0 ? targetSpeedForGear[0] : maxspeed * Mathx.Clamp01(gearShiftingThreshold);

    /// <summary>Mean km/h of the rear wheels.</summary>
    public float RearWheelsKmh => MeanKmh(RearLeftWheelCollider, RearRightWheelCollider);

    /// <summary>The wheel speed the engine reads: the rear wheels, the front ones on a front-wheel-drive car.</summary>
    public float EngineWheelKmh => _wheelTypeChoise == WheelType.FWD ? MeanKmh(FrontLeftWheelCollider, FrontRightWheelCollider) : RearWheelsKmh;

    static float MeanKmh(VP_WheelCollider? a, VP_WheelCollider? b)
    {
        float sum = 0f;
        int n = 0;
        if (a != null && a.Collider != null) { sum += a.Collider.Kmh; n++; }
        if (b != null && b.Collider != null) { sum += b.Collider.Kmh; n++; }
        return n > 0 ? sum / n : 0f;
    }

    /// <summary>The brake sound's share: the front brakes' torque over twice the car's brake torque, 0 for a car without brakes.</summary>
    public float BrakeSoundShare
    {
        get
        {
            float fl = FrontLeftWheelCollider?.Collider?.BrakeTorque ?? 0f;
            float fr = FrontRightWheelCollider?.Collider?.BrakeTorque ?? 0f;
            return Mathx.Clamp01(Mathx.SafeDiv(fl + fr, 2f * brakeTorque));
        }
    }

    /// <summary>The reversing sound's level: speed over the first gear's up-shift speed, 0 when that speed is 0.</summary>
    public float ReversingSoundLevel => Mathx.Clamp01(Mathx.SafeDiv(speed, FirstGearShiftSpeed));

    // ---- the physics step ----

    protected override void OnPhysicsStep()
    {
        var rb = rigid;
        if (rb == null || !rb.Alive()) return;
        float h = Time.FixedDeltaTime;
        var settings = VehicleSettingsAsset.Current;
        ABSAct = TCSAct = false; // the wheel components raise them again this step

        // 1.
        isSleeping = rb.Speed < 0.01f && MathF.Abs(EffectiveSteer) < 0.01f && MathF.Abs(EffectiveGas) < 0.01f && rb.AngularVelocity.Length() < 0.01f;
        // 2. and 3.
        TorqueCurves();
        Engine(rb, h, settings);
        // 4.
        if (IsComputerCar) EngineSoundMixing(h);
        // 5.
        if (canControl)
        {
            Gearbox(rb, settings, h);
            Clutch(h);
        }
        // 6.
        AntiRollBars(rb);
        // 7.
        DriftValues();
        // 8.
        RevLimiter();
        // 9.
        if (useTurbo) TurboStep(h);
        if (useNOS) NosStep(h);
        // 10.
        if (useFuelConsumption)
            fuelTank = Mathx.Clamp(fuelTank - engineRPM / 10000f * fuelConsumptionRate * h, 0f, fuelTankCapacity);
        // 11.
        if (useEngineHeat) EngineHeat(h);
        // 12.
        Helpers(rb, h);
        // 13.
        if (settings.BehaviorType == VehicleBehaviorType.Drift && RearLeftWheelCollider?.Collider is { IsGrounded: true })
        {
            float yaw = EffectiveSteer * EffectiveGas * direction;
            if (float.IsFinite(yaw) && yaw != 0f) rb.AddRelativeTorque(new Vector3(0f, yaw, 0f), ForceMode.Acceleration);
        }
        // 14.
        if (COM != null && COM.Alive())
            rb.CenterOfMass = COM.Parent == Transform ? COM.LocalPosition : Transform.InverseTransformPoint(COM.Position);
        // 15.
        float down = speed * downForce;
        if (float.IsFinite(down) && down != 0f) rb.AddRelativeForce(new Vector3(0f, -down, 0f));
        // 16.
        if (shouldApplyBrakeToP1) rb.Velocity *= 1f - Mathx.Clamp01(h * 1.2f);
    }

    /// <summary>
    /// Speeds per gear every step, and the torque curves whenever the top speed or the shift threshold changed
    /// or the number of gears changed (then the car starts again from first gear). Fewer than one gear is
    /// refused before any array is made.
    /// </summary>
    public void TorqueCurves()
    {
        if (totalGears < 1)
        {
            Log.Error(TooFewGearsError);
            totalGears = 1;
        }
        int g = totalGears;
        if (maxSpeedForGear == null || maxSpeedForGear.Length != g) maxSpeedForGear = new float[g];
        if (targetSpeedForGear == null || targetSpeedForGear.Length != g - 1) targetSpeedForGear = new float[g - 1];
        for (int i = 0; i < g; i++)
            maxSpeedForGear[i] = 1.1f * maxspeed * Mathx.Clamp01((i + 1) / (float)g);
        if (autoGenerateTargetSpeedsForChangingGear)
            for (int i = 0; i < g - 1; i++)
                targetSpeedForGear[i] = maxspeed * Mathx.Clamp01(gearShiftingThreshold) * Mathx.Clamp01((i + 1) / (float)g);

        // Also when the number of gears changed: every gear needs its curve.
        bool stale = engineTorqueCurve == null || engineTorqueCurve.Length != g;
        if (autoGenerateGearCurves && (maxspeed != orgMaxSpeed || gearShiftingThreshold != orgGearShiftingThreshold || stale))
        {
            if (engineTorqueCurve == null || engineTorqueCurve.Length != g)
            {
                engineTorqueCurve = new FloatCurve[g];
                for (int i = 0; i < g; i++) engineTorqueCurve[i] = new FloatCurve();
            }
            for (int i = 0; i < g; i++)
            {
                var c = engineTorqueCurve[i] ??= new FloatCurve();
                c.Clear();
                if (i == 0)
                {
                    c.AddKey(0f, 2f);
                    c.AddKey(maxSpeedForGear[0] / 5f, 2.5f);
                    c.AddKey(maxSpeedForGear[0], 0f);
                }
                else
                {
                    float f = Mathx.Clamp01((i + 1) / (float)g);
                    float gi = Mathx.Clamp01(i / (float)g);
                    c.AddKey(0f, 1f - 0.95f * f);
                    c.AddKey(0.5f * maxspeed * gi, 1f - 0.5f * gi);
                    c.AddKey(maxspeed * f, 0.15f);
                    c.AddKey(2f * maxspeed * f, -3f);
                }
            }
            currentGear = 0;
            orgMaxSpeed = maxspeed;
            orgGearShiftingThreshold = gearShiftingThreshold;
        }
    }

    /// <summary>The torque factor of the current gear at a wheel speed (km/h × direction); 0 without a curve.</summary>
    public float TorqueFactor(float wheelKmh)
    {
        var curves = engineTorqueCurve;
        if (curves == null || curves.Length == 0) return 0f;
        var c = curves[Math.Clamp(currentGear, 0, curves.Length - 1)];
        return c == null ? 0f : c.Evaluate(wheelKmh * direction);
    }

    /// <summary>The player's car in the city before the city released the controls: its engine stands and drives no wheel.</summary>
    public bool EngineHeldByCity => IsPlayerCar && isItDemoScene && (citySceneMan == null || !citySceneMan.Alive() || !citySceneMan.activateExternalKeys);

    void Engine(Rigidbody rb, float h, VehicleSettings settings)
    {
        speed = rb.Speed * 3.6f;
        steerAngle = orgSteerAngle + (highspeedsteerAngle - orgSteerAngle) * Mathx.Clamp01(Mathx.SafeDiv(speed, highspeedsteerAngleAtspeed));
        float w = EngineWheelKmh;

        // The player's car in the city stands with a frozen engine until the city releases the controls.
        if (EngineHeldByCity) return;

        float gearTop = maxSpeedForGear.Length > 0 ? maxSpeedForGear[Math.Clamp(currentGear, 0, maxSpeedForGear.Length - 1)] : 0f;
        float coupled = Mathx.Clamp01(Mathx.SafeDiv((1f - clutchInput) * w * direction, gearTop));
        float wanted = 1.1f * maxEngineRPM * Mathx.Clamp01(EffectiveGas * clutchInput + idleInput + coupled);
        rawEngineRPM = Mathx.Clamp(Mathx.MoveTowards(rawEngineRPM, wanted, engineInertia * 100f), 0f, 1.1f * maxEngineRPM);
        if (fuelTank > 0f) rawEngineRPM *= fuelInput;
        else
        {
            fuelInput = 0f;
            engineRunning = false;
            rawEngineRPM *= 0f;
        }
        rawEngineRPM = Mathx.Finite(rawEngineRPM);
        float follow = Mathx.Clamp01(5f * h + 45f * h * Mathx.Clamp01(rawEngineRPM / maxEngineRPM));
        engineRPM = Mathx.Finite(engineRPM + (rawEngineRPM - engineRPM) * follow);

        if (settings.AutoReverse) canGoReverseNow = true;
        else
        {
            float brake = EffectiveBrake;
            if (brake < 0.5f && speed < 5f) canGoReverseNow = true;
            if (brake > 0f && ForwardVelocity(rb) > 1f) canGoReverseNow = false;
        }
    }

    static float ForwardVelocity(Rigidbody rb) => rb.InverseTransformDirection(rb.Velocity).Z;

    void Gearbox(Rigidbody rb, VehicleSettings settings, float h)
    {
        float forward = ForwardVelocity(rb);
        if (!externalController && settings.AutomaticGear && !semiAutomaticGear && !changingGear)
        {
            if (brakeInput > 0.9f && forward < 1f && canGoReverseNow && direction != -1) ChangeGear(-1);
            else if (brakeInput < 0.1f && forward > -1f && direction == -1) ChangeGear(0);
        }
        if (settings.AutomaticGear)
        {
            bool rollsForward = FrontLeftWheelCollider?.Collider is { } fl && fl.Rpm > 0f;
            if (currentGear < totalGears - 1 && !changingGear && currentGear < targetSpeedForGear.Length
                && speed >= 0.9f * targetSpeedForGear[currentGear] && rollsForward && !(semiAutomaticGear && direction == -1))
                ChangeGear(currentGear + 1);
            else if (currentGear >= 1 && !changingGear && currentGear - 1 < targetSpeedForGear.Length
                && speed < 0.7f * targetSpeedForGear[currentGear - 1] && direction != -1)
                ChangeGear(currentGear - 1);
        }
        if (!externalController) ReversingSound(h);
    }

    void Clutch(float h)
    {
        idleInput = engineRunning ? 1f - Mathx.Clamp01(engineRPM / minEngineRPM) : 0f;
        float t = Mathx.Clamp01(5f * h);
        clutchInput += t * (ClutchTarget() - clutchInput);
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        if (NGear) clutchInput = 1f;
        clutchInput = Mathx.Clamp01(Mathx.Finite(clutchInput, 1f));
    }

    /// <summary>
    /// Where the clutch is heading: above first gear open while changing and closed otherwise; pulling away in
    /// first gear it slips by 1 / speed (fully open at a standstill, never 1 / 0); then it closes with the gas
    /// as the rear wheels near the first up-shift speed.
    /// </summary>
    internal float ClutchTarget()
    {
        if (currentGear > 0) return changingGear ? 1f : 0f;
        if (useClutchMarginAtFirstGear && launched < 0.25f) return 1f / MathF.Max(speed, 0.1f);
        float c = clutchInertia * (1f - Mathx.Clamp01(Mathx.SafeDiv(RearWheelsKmh, FirstGearShiftSpeed)));
        return 1f + Mathx.Clamp01(MathF.Abs(EffectiveGas)) * (c - 1f);
    }

    void AntiRollBars(Rigidbody rb)
    {
        VehicleHelpers.AntiRoll(rb, FrontLeftWheelCollider?.Collider, FrontRightWheelCollider?.Collider, antiRollFrontHorizontal);
        VehicleHelpers.AntiRoll(rb, RearLeftWheelCollider?.Collider, RearRightWheelCollider?.Collider, antiRollRearHorizontal);
        VehicleHelpers.AntiRollVertical(rb, FrontLeftWheelCollider?.Collider, FrontRightWheelCollider?.Collider,
            RearLeftWheelCollider?.Collider, RearRightWheelCollider?.Collider, antiRollVertical);
    }

    void DriftValues()
    {
        float slip = 0f;
        if (RearRightWheelCollider?.Collider is { } rr && rr.GetGroundHit(out var hit)) slip = Mathx.Finite(hit.SidewaysSlip);
        driftingNow = MathF.Abs(slip) > 0.25f;
        driftAngle = speed > 10f ? slip * 0.75f : 0f;
    }

    internal void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= maxEngineRPM) cutGas = true;
        else if (engineRPM < 0.95f * maxEngineRPM) cutGas = false;
    }

    void EngineHeat(float h)
    {
        engineHeat += engineRPM / 10000f * engineHeatRate * h;
        if (engineHeat > engineCoolingWaterThreshold) engineHeat -= engineCoolRate * h;
        engineHeat -= engineCoolRate / 10f * h;
        engineHeat = Mathx.Clamp(Mathx.Finite(engineHeat, 15f), 15f, 120f);
    }

    void Helpers(Rigidbody rb, float h)
    {
        if (steeringHelper)
        {
            velocityAngle = VehicleHelpers.SteeringHelper(rb, helperWheels, steerHelperLinearVelStrength, steerHelperAngularVelStrength, h);
            angularVelo = Vector3.Dot(rb.AngularVelocity, Transform.Up);
        }
        if (tractionHelper) VehicleHelpers.TractionHelper(rb, frontWheels, tractionHelperStrength);
        if (ESP)
        {
            frontSlip = SidewaysSlip(FrontLeftWheelCollider) + SidewaysSlip(FrontRightWheelCollider);
            rearSlip = SidewaysSlip(RearLeftWheelCollider) + SidewaysSlip(RearRightWheelCollider);
            underSteering = MathF.Abs(frontSlip) >= ESPThreshold;
            overSteering = MathF.Abs(rearSlip) >= ESPThreshold;
            ESPAct = underSteering || overSteering;
        }
    }

    static float SidewaysSlip(VP_WheelCollider? w) =>
        w?.Collider is { } c && c.GetGroundHit(out var hit) ? Mathx.Finite(hit.SidewaysSlip) : 0f;

    // ---- what the wheel components ask ----

    /// <summary>
    /// The wheel's share of the engine torque before traction control: half each on the driven axle for FWD and
    /// RWD, a quarter each for AWD, and for BIASED <see cref="biasedWheelTorque"/> percent on the rear. Driven
    /// extra rear wheels split the rear share evenly with the rear pair.
    /// </summary>
    public float WheelTorqueShare(VP_WheelCollider wheel)
    {
        bool front = ReferenceEquals(wheel, FrontLeftWheelCollider) || ReferenceEquals(wheel, FrontRightWheelCollider);
        bool extra = !front && Array.IndexOf(ExtraRearWheelsCollider, wheel) >= 0;
        bool rear = !front && (extra || ReferenceEquals(wheel, RearLeftWheelCollider) || ReferenceEquals(wheel, RearRightWheelCollider));
        if (!front && !rear) return 0f;
        if (extra && !applyEngineTorqueToExtraRearWheelColliders) return 0f;
        float rearWheels = 2f + (applyEngineTorqueToExtraRearWheelColliders ? ExtraRearWheelsCollider.Length : 0);
        float rearTotal, frontTotal;
        switch (_wheelTypeChoise)
        {
            case WheelType.FWD: frontTotal = engineTorque; rearTotal = 0f; break;
            case WheelType.AWD: frontTotal = rearTotal = engineTorque * 0.5f; break;
            case WheelType.BIASED:
                float bias = Mathx.Clamp01(biasedWheelTorque / 100f);
                rearTotal = engineTorque * bias;
                frontTotal = engineTorque - rearTotal;
                break;
            default: frontTotal = 0f; rearTotal = engineTorque; break;
        }
        return front ? frontTotal * 0.5f : rearTotal / rearWheels;
    }

    public bool IsFrontWheel(VP_WheelCollider wheel) => ReferenceEquals(wheel, FrontLeftWheelCollider) || ReferenceEquals(wheel, FrontRightWheelCollider);

    public bool IsRearWheel(VP_WheelCollider wheel) =>
        ReferenceEquals(wheel, RearLeftWheelCollider) || ReferenceEquals(wheel, RearRightWheelCollider) || Array.IndexOf(ExtraRearWheelsCollider, wheel) >= 0;
}
