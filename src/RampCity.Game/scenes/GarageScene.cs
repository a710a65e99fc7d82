using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The main-menu scene, build index 1.</summary>
public static class GarageScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";
    }
}
