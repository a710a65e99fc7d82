using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The starting grid of the active track: in a circuit race places 0 to 3 are computer racers 1 to 4 and
/// place 4 the player's; in a challenge place 0 is the player's. Each track's prop group carries its own, so
/// the one found among the active objects is the chosen track's.
/// </summary>
public sealed class RaceStartingPositions : Script
{
    public Transform?[] raceStartingPos = System.Array.Empty<Transform?>();
}
