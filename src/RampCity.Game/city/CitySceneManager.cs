using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city scene's controller. This part holds what the car controller reaches; the city's start-up,
/// buttons, cash, rings, effects and advert callbacks fill in the rest. The car controller reads
/// <see cref="activateExternalKeys"/>: the player's engine only runs once the city has released the controls.
/// </summary>
public partial class CitySceneManager : Script
{
    /// <summary>The player's inputs, camera switch and respawn are live (false while the city starts).</summary>
    public bool activateExternalKeys;
}
