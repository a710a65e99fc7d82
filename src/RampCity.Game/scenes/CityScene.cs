using RampCity.Engine;
using RampCity.Game.CityData;
using RampCity.Game.CityWorld;

namespace RampCity.Game;

/// <summary>The city scene "demo scene", build index 2, where every mode plays.</summary>
public static class CityScene
{
    /// <summary>The city's layers as the camera system sees them.</summary>
    public static CityCameras.Layers Layers => new(
        CameraBlockers: CityLayers.CameraBlockers,
        Props: CityLayers.Props, PropsDistance: CityLayers.CullDistances()[CityLayers.Props],
        Trees: CityLayers.Trees, TreesDistance: CityLayers.CullDistances()[CityLayers.Trees],
        MapLayerMask: CityLayers.GroundMask | (1 << CityLayers.Buildings) | (1 << CityLayers.Water));

    public static void Build()
    {
        // A run launched straight into the city starts with the game state the menu would have left.
        DevCityEntry.ApplyOnce();
        // The city brings its own cameras for a mode; only a city opened with no mode chosen (a tool or a
        // benchmark loading the scene on its own) keeps the world's preview tour.
        CityWorldBuilder.AddPreviewCamera = !CityStartup.ModeChosen;
        CityWorldBuilder.Build();
        CityStartup.Build(CityWorld.CityWorld.Layout ?? CityLayout.Default, Layers);
        // Sends a run started here through "Init" first (keep this call when the city's content moves in).
        StartupCheck.Place();
    }
}
