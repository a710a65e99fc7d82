using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city scene's controller. This part holds what the car controller and the advert hub reach; the city's
/// start-up, buttons and rewards fill in the rest. The car controller reads <see cref="activateExternalKeys"/>:
/// the player's engine only runs once the city has released the controls.
/// </summary>
public partial class CitySceneManager : Script
{
    /// <summary>The player's inputs, camera switch and respawn are live (false while the city starts).</summary>
    public bool activateExternalKeys;

    /// <summary>A rewarded video paid: grant every pending reward.</summary>
    public virtual void RewardedAdsCompleted() { }

    /// <summary>No video could be shown or it failed: settle every pending reward without the bonus.</summary>
    public virtual void RewardedAdsSkipped() { }

    /// <summary>An interstitial closed (none is ever shown).</summary>
    public virtual void InterstitialAdsCompleted_Closed() { }
}
