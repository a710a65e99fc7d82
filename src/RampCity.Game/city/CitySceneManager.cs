using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city scene's controller. This part is what the advert hub calls on it; the city's start-up, buttons
/// and rewards fill in the rest.
/// </summary>
public partial class CitySceneManager : Script
{
    /// <summary>A rewarded video paid: grant every pending reward.</summary>
    public virtual void RewardedAdsCompleted() { }

    /// <summary>No video could be shown or it failed: settle every pending reward without the bonus.</summary>
    public virtual void RewardedAdsSkipped() { }

    /// <summary>An interstitial closed (none is ever shown).</summary>
    public virtual void InterstitialAdsCompleted_Closed() { }
}
