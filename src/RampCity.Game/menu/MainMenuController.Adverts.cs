namespace RampCity.Game;

/// <summary>What the advert hub calls on the menu; the menu's rewards fill these in.</summary>
public partial class MainMenuController
{
    /// <summary>A rewarded video paid: grant every pending reward.</summary>
    public virtual void RewardedAdsCompleted() { }

    /// <summary>No video could be shown or it failed: clear every pending reward.</summary>
    public virtual void RewardedAdsSkipped() { }

    /// <summary>An interstitial closed (none is ever shown).</summary>
    public virtual void InterstitialAdsCompleted_Closed() { }
}
