namespace RampCity.Game;

/// <summary>The game modes a development launch can ask for.</summary>
public enum DevMode { Free, Race, Challenge }

/// <summary>
/// Development entry: which scene "Init" opens after its start-up (instead of "Garage") and the game state a
/// launch straight into the city starts with. Filled from the command line; null / defaults in a normal run.
/// </summary>
public static class DevLaunch
{
    /// <summary>Scene name or build index (as text) that "Init" loads instead of "Garage"; null for a normal start.</summary>
    public static string? SceneAfterInit { get; set; }
    public static DevMode Mode { get; set; } = DevMode.Free;
    public static int TrackNumber { get; set; }
    public static int Car { get; set; }
    /// <summary>The test track drives with the keyboard read directly instead of the on-screen controls.</summary>
    public static bool KeyboardControls { get; set; }

    public static void Clear()
    {
        SceneAfterInit = null;
        Mode = DevMode.Free;
        TrackNumber = 0;
        Car = 0;
        KeyboardControls = false;
    }
}
