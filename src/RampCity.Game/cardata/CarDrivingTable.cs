namespace RampCity.Game;

/// <summary>
/// How one car drives: mass and drive, engine and gearbox, brakes, steering, tyres and suspension, the
/// driving aids' strengths, and the garage's tuning bases. The template's controller starts at the level-0
/// values of the upgrades, so the garage and a car spawned without its customization drive alike.
/// </summary>
/// <param name="TopSpeed">Top speed in km/h (the tuning base <c>carTopSpeedDefault</c>).</param>
/// <param name="Acceleration">Engine torque without the turbo's share (<c>carAccelerationDefault</c>).</param>
/// <param name="Turbo">The turbo's share of the torque (<c>turboDefault</c>).</param>
/// <param name="Brake">Brake torque per wheel (<c>carBrakeDefault</c>).</param>
/// <param name="Handling">Steering-helper strength (<c>carHandlingDefault</c>).</param>
/// <param name="Nitrous">NOS burnt per second in a race (<c>nitrousDefault</c>).</param>
/// <param name="SteerAngle">Steer angle at a standstill, degrees.</param>
/// <param name="HighSpeedSteerAngle">Steer angle from 100 km/h on, degrees.</param>
/// <param name="Grip">Tyre grip: the stiffness of both friction curves.</param>
/// <param name="Suspension">Suspension travel in metres.</param>
/// <param name="TractionHelper">Front grip given up while the car slides against the steering.</param>
public sealed record CarDriving(
    string Name,
    float Mass,
    WheelType Drive,
    float TopSpeed,
    float Acceleration,
    int Turbo,
    float Brake,
    float Handling,
    int Nitrous,
    int Gears,
    float MaxRpm,
    float SteerAngle,
    float HighSpeedSteerAngle,
    float Grip,
    float Suspension,
    float AntiRoll,
    float TractionHelper)
{
    /// <summary>Engine torque at upgrade level 0: acceleration plus turbo.</summary>
    public float EngineTorque => Acceleration + Turbo;
}

/// <summary>The ten player cars' driving data in garage order (the same order as the car model table).</summary>
public static class CarDrivingTable
{
    public static readonly CarDriving[] All =
    {
        //  name                       kg    drive          km/h  accel  turbo brake  handl nos gears rpm   steer hi    grip  susp  anti-roll traction
        new("Car1_LamboHyper",        1550f, WheelType.AWD, 250f,  8600f, 250, 2400f, 0.45f, 50, 6, 7500f, 40f, 15f, 1.02f, 0.20f, 12000f, 0.30f),
        new("Car3_AudiRS5",           1720f, WheelType.AWD, 250f,  9000f, 300, 2400f, 0.50f, 55, 7, 7000f, 38f, 14f, 1.00f, 0.22f, 14000f, 0.35f),
        new("Car5_ToyotaGT86",        1240f, WheelType.RWD, 230f,  6000f, 200, 2100f, 0.35f, 60, 6, 7600f, 44f, 17f, 0.98f, 0.20f, 10000f, 0.25f),
        new("Car6_AudiR8",            1590f, WheelType.AWD, 285f,  9900f, 300, 2600f, 0.45f, 50, 7, 8500f, 40f, 15f, 1.04f, 0.19f, 12000f, 0.30f),
        new("Car7_FordMustangNew",    1690f, WheelType.RWD, 265f, 10400f, 300, 2400f, 0.35f, 55, 6, 6500f, 38f, 15f, 0.96f, 0.22f, 11000f, 0.25f),
        new("Car8_Mcleran",           1420f, WheelType.RWD, 305f, 10600f, 350, 2800f, 0.40f, 45, 7, 8200f, 40f, 15f, 1.07f, 0.18f, 12000f, 0.30f),
        new("Car_10_Lamborghini",     1560f, WheelType.AWD, 315f, 11300f, 350, 2800f, 0.45f, 45, 7, 8500f, 40f, 15f, 1.07f, 0.18f, 12000f, 0.30f),
        new("Car_11_FerrariF40",      1170f, WheelType.RWD, 300f,  8400f, 400, 2500f, 0.30f, 40, 5, 7800f, 42f, 16f, 0.99f, 0.18f, 10000f, 0.25f),
        new("Car_12_LamboCentanario", 1520f, WheelType.AWD, 335f, 12000f, 350, 2900f, 0.45f, 45, 7, 8500f, 40f, 15f, 1.09f, 0.18f, 13000f, 0.30f),
        new("Car_14_BugattiDivo",     1960f, WheelType.AWD, 360f, 15600f, 400, 3300f, 0.50f, 40, 7, 6800f, 38f, 14f, 1.12f, 0.19f, 15000f, 0.35f),
    };

    public const int Count = 10;

    /// <summary>Car <paramref name="index"/> (clamped to 0..9).</summary>
    public static CarDriving Get(int index) => All[Math.Clamp(index, 0, Count - 1)];
}
