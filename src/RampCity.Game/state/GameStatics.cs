namespace RampCity.Game;

/// <summary>
/// Puts every static of the game back to its value at program start. A run starts there anyway; tests and
/// soak runs call this between cases. Each subsystem that keeps statics adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameState.ResetStatics();
        DevLaunch.Clear();
        SceneLoader.ResetStatics();
        musicController.ResetStatics();
        MobileOptions.ResetStatics();
        OptionsMenuScript.ResetStatics();
        MyAdsManager.ResetStatics();
        WebsiteAdsManager.ResetStatics();
        MobileAdsManager.ResetStatics();
        AdsConsentController.ResetStatics();
        Services.AdsServices.ResetStatics();
        VP_CarController.ResetStatics();
        MotionBlur.ResetStatics();
        DevCityEntry.ResetStatics();
        CitySceneManager.ResetStatics();
        VP_Camera.ResetStatics();
    }
}
