using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The player car's stunt handling and respawn. This part holds only the ground-ray result the player
/// camera and the air strike read; the rays, the in-air control and the respawn live in the other parts.
/// </summary>
public partial class airControl : Script
{
    /// <summary>None of the car's three downward rays found ground in the last physics step: the car is high in the air.</summary>
    public bool parachuteCanBeOpenedNow;
}
