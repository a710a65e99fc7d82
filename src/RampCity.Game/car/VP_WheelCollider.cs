using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The game's rules on a wheel: which cars drive, the motor torque of a driven wheel with its share of the
/// engine and the traction control, the brake with the anti-lock and the handbrake, front steering, and the
/// wheel model (it follows the suspension except in the elevator, and stands still in the garage). Works only
/// on a car whose root is tagged "Player" or "PlayerCPU": on any other car it applies no torque, brake or
/// steering and moves no wheel model.
/// </summary>
public sealed class VP_WheelCollider : VehicleWheel
{
    /// <summary>The controller at the car's root (found at creation).</summary>
    public VP_CarController? carController;
    /// <summary>Total slip (forward plus sideways) above which the tyre skids audibly.</summary>
    public float skidStartSlip = 0.5f;
    /// <summary>The volume the skid sound should play at now (0..0.15).</summary>
    public float skidVolume;

    bool inGarage;

    /// <summary>The share of the tyre's peak grip the traction control lets the drive use (short of the peak, where more slip still grips more).</summary>
    const float TractionMargin = 0.9f;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (carController == null || !carController.Alive()) carController = GetComponentInParent<VP_CarController>();
        inGarage = Scenes.ActiveName == GameScenes.Garage;
    }

    /// <summary>A car whose own rules drive it: a live, enabled controller on a root tagged "Player" or "PlayerCPU".</summary>
    bool Drivable(out VP_CarController car)
    {
        car = carController!;
        if (car == null || !car.Alive() || !car.IsActiveAndEnabled) return false;
        return car.CompareTag(VP_CarController.PlayerTag) || car.CompareTag(VP_CarController.ComputerTag);
    }

    protected override void OnPhysicsStep()
    {
        var c = Collider;
        if (c == null) return;
        if (!Drivable(out var car))
        {
            c.MotorTorque = 0f;
            c.BrakeTorque = 0f;
            c.SteerAngle = 0f;
            return;
        }
        bool front = car.IsFrontWheel(this);
        bool rear = !front && car.IsRearWheel(this);
        float gas = car.EffectiveGas;
        float brake = car.EffectiveBrake;
        c.GetGroundHit(out var hit);
        // Slip in the direction of travel: positive spins faster than the ground, negative holds back.
        float slip = hit.ForwardSlip * (car.direction == -1 ? -1f : 1f);

        // Motor.
        float motor = 0f;
        float share = car.WheelTorqueShare(this);
        if (share > 0f && car.engineRunning && !car.EngineHeldByCity && !(car.speed > car.maxspeed))
        {
            if (car.TCS && slip > car.TCSThreshold)
            {
                share *= 1f - Mathx.Clamp01(car.TCSStrength * (slip - car.TCSThreshold));
                car.TCSAct = true;
            }
            motor = car.EffectiveBoost * share * (1f - car.clutchInput) * gas * car.TorqueFactor(c.Kmh) * car.direction;
            // On the ground the traction control also keeps the drive within what the tyre can pass, so a
            // launch does not flare the wheels between two steps before the slip shows.
            if (car.TCS && c.IsGrounded)
            {
                float limit = TractionMargin * c.ForwardFriction.Peak * hit.Force * c.Radius;
                if (MathF.Abs(motor) > limit)
                {
                    motor = MathF.Sign(motor) * limit;
                    car.TCSAct = true;
                }
            }
        }
        c.MotorTorque = Mathx.Finite(motor);

        // Brake: the pedal on every wheel (released for a step while the wheel locks), the handbrake on the rear.
        float b = car.brakeTorque * brake;
        if (car.ABS && brake >= 0.1f && slip < -car.ABSThreshold)
        {
            b = 0f;
            car.ABSAct = true;
        }
        if (rear) b = MathF.Max(b, car.brakeTorque * car.handbrakeInput);
        c.BrakeTorque = Mathx.Finite(b);

        // Steering (the touch controls' sum is not clamped before it gets here).
        c.SteerAngle = front ? Mathx.Finite(car.steerAngle * Mathx.Clamp(car.EffectiveSteer, -1f, 1f)) : 0f;
    }

    protected override void OnFrame()
    {
        if (!Drivable(out var car)) { skidVolume = 0f; return; }
        MoveModel = !VP_CarController.isInsideOftheElevatorP1;
        SpinModel = !inGarage;
        UpdateModel();
        skidVolume = SkidVolume(car);
    }

    /// <summary>The skid rule: silent with the sound switch off; else clamp01(total slip) × 0.15 while it skids above 1 m/s.</summary>
    float SkidVolume(VP_CarController car)
    {
        if (SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0) == 1) return 0f;
        float slip = TotalSlip;
        float v = car.rigid != null ? car.rigid.Speed : 0f;
        return slip > skidStartSlip && v > 1f ? Mathx.Clamp01(slip) * 0.15f : 0f;
    }
}
