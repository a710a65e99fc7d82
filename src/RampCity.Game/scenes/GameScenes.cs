using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The game's three scenes by build index and name.</summary>
public static class GameScenes
{
    public const string Init = "Init";
    public const string Garage = "Garage";
    public const string City = "demo scene";

    public const int InitIndex = 0;
    public const int GarageIndex = 1;
    public const int CityIndex = 2;

    /// <summary>Registers the scenes (and the game's templates). Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        Scenes.Register(InitIndex, Init, InitScene.Build);
        Scenes.Register(GarageIndex, Garage, GarageScene.Build);
        Scenes.Register(CityIndex, City, CityScene.Build);
        CarTemplates.RegisterAll();
        // Development scenes (--scene RenderTest, CarShowroom, DriveTest, AdsTest; the desktop adds UiTest).
        Scenes.Register(RenderTestScene.BuildIndex, RenderTestScene.Name, RenderTestScene.Build);
        Scenes.Register(CarShowroomScene.BuildIndex, CarShowroomScene.Name, CarShowroomScene.Build);
        Scenes.Register(DriveTestScene.BuildIndex, DriveTestScene.Name, DriveTestScene.Build);
        Scenes.Register(AdsTestScene.BuildIndex, AdsTestScene.Name, AdsTestScene.Build);
    }
}
