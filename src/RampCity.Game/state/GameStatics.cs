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
        VP_CarController.ResetStatics();
        DevCityEntry.ResetStatics();
        CitySceneManager.ResetStatics();
        VP_Camera.ResetStatics();
    }
}
