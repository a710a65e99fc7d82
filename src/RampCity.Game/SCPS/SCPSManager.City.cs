using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The position manager of one kind of race (circuits, challenges, the plane challenge). This part holds what
/// the city sets before a race starts; the checkpoints, positions and laps live in the other parts.
/// </summary>
public partial class SCPSManager : Script
{
    /// <summary>Laps of the race: 2 for circuits, 1 for the sprints (races 2 and 5), 0 for challenges.</summary>
    public int MaxLaps;
}
