using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The air strike's controller. This part holds only the flag the player camera reads; the strike itself
/// (approach, radio, missile, busted sequence) lives in the other parts of the class.
/// </summary>
public partial class F16AttackSystem : Script
{
    /// <summary>The missile's slow motion runs: the player camera looks back past the car.</summary>
    public bool isSlowMotionStarted;
}
