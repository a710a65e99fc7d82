using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The city scene "demo scene", build index 2, where every mode plays.</summary>
public static class CityScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.Tag = "MainCamera";

        // Sends a run started here through "Init" first (keep this call when the city's content moves in).
        StartupCheck.Place();
    }
}
