using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city controller. The car controller reads <see cref="activateExternalKeys"/>: the player's engine only
/// runs once the city has released the controls.
/// </summary>
public partial class CitySceneManager : Script
{
    /// <summary>The player's inputs, camera switch and respawn are live (false while the city starts).</summary>
    public bool activateExternalKeys;
}
