using RampCity.Game;

namespace RampCity.Desktop;

/// <summary>Hands the command line's development choices to the game and registers its scenes.</summary>
static class GameBootstrap
{
    public static void Configure(LaunchOptions o)
    {
        DevLaunch.Clear();
        DevLaunch.SceneAfterInit = o.Scene;
        DevLaunch.Mode = o.Mode switch { "race" => DevMode.Race, "challenge" => DevMode.Challenge, _ => DevMode.Free };
        DevLaunch.TrackNumber = o.ModeNumber;
        DevLaunch.Car = o.Car ?? 0;
        DevLaunch.KeyboardControls = o.Extra.TryGetValue("controls", out var controls) && controls == "keyboard";
        GameScenes.RegisterAll();
        o.Extra.TryGetValue("ads", out var adsMode);
        Game.Services.AdsServices.UseSimulation(adsMode, Environment.GetEnvironmentVariable(Game.Services.AdsServices.ModeVariable));
        Game.Content.SoundLibrary.WarmUp(); // synthesise every sound on worker threads while the first scene starts
        UiTestScene.Register();
    }
}
