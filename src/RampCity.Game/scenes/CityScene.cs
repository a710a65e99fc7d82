using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game;

/// <summary>The city scene "demo scene", build index 2, where every mode plays.</summary>
public static class CityScene
{
    /// <summary>The city's layers as the camera system sees them.</summary>
    public static readonly CityCameras.Layers Layers = new(
        CameraBlockers: 11, Props: 10, PropsDistance: 170f, Trees: 13, TreesDistance: 420f,
        MapLayerMask: (1 << 8) | (1 << 9) | (1 << 14));

    public static void Build()
    {
        // A run launched straight into the city starts with the game state the menu would have left.
        DevCityEntry.ApplyOnce();
        CityStartup.Build(CityLayout.Default, Layers);
    }
}
