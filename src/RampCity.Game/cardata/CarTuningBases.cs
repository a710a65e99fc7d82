using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The tuning bases a car template carries for its customization: the values its upgrade levels start
/// from. The customization component reads them when it starts; the garage's stat bars show them.
/// </summary>
public sealed class CarTuningBases : Component
{
    public float carTopSpeedDefault = 220f;
    public float carAccelerationDefault = 1800f;
    public float carHandlingDefault = 0.3f;
    public float carBrakeDefault = 2000f;
    public int turboDefault = 200;
    public int nitrousDefault = 50;

    /// <summary>The bases of one car of the driving table.</summary>
    public void Take(CarDriving d)
    {
        carTopSpeedDefault = d.TopSpeed;
        carAccelerationDefault = d.Acceleration;
        carHandlingDefault = d.Handling;
        carBrakeDefault = d.Brake;
        turboDefault = d.Turbo;
        nitrousDefault = d.Nitrous;
    }
}
