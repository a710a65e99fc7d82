namespace RampCity.Game;

// What the dashboard's gear lever calls.
public sealed partial class VP_CarController
{
    /// <summary>Starts a gear change to <paramref name="gear"/> (−1 is reverse), as the gearbox itself would.</summary>
    public void ChangeGearTo(int gear) => ChangeGear(gear);
}
