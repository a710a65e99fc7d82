namespace RampCity.Game;

/// <summary>Advert-unit identifiers of one platform; the advert layer uses the app-open and rewarded ones of its second record.</summary>
[Serializable]
public sealed class AdIDManager
{
    public string platformName = "";
    public string appOpenAdID = "";
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardedID = "";
}
