namespace RampCity.Engine;

/// <summary>
/// The scene's sky, ambient light and fog. Scenes set these when they are built; a new world starts from a
/// clear blue day.
/// </summary>
public static class RenderEnvironment
{
    static RenderEnvironment()
    {
        Reset();
        EngineLoop.ResetStatics += Reset;
    }

    /// <summary>Colour of the sky straight up.</summary>
    public static Color SkyTop { get; set; }
    /// <summary>Colour of the sky at the horizon (and the default fog colour).</summary>
    public static Color SkyHorizon { get; set; }
    /// <summary>Colour below the horizon, where no geometry is drawn.</summary>
    public static Color GroundColor { get; set; }
    /// <summary>Hemispheric ambient light from above and from below.</summary>
    public static Color AmbientSky { get; set; }
    public static Color AmbientGround { get; set; }
    public static bool FogEnabled { get; set; }
    public static Color FogColor { get; set; }
    /// <summary>Linear fog: clear up to <see cref="FogStart"/>, fully fogged at <see cref="FogEnd"/> (metres).</summary>
    public static float FogStart { get; set; }
    public static float FogEnd { get; set; }
    /// <summary>Angular radius of the sun disc in the sky, degrees (0 hides it).</summary>
    public static float SunDiscSize { get; set; }

    public static void Reset()
    {
        SkyTop = new Color(0.26f, 0.49f, 0.86f);
        SkyHorizon = new Color(0.74f, 0.85f, 0.95f);
        GroundColor = new Color(0.42f, 0.45f, 0.44f);
        AmbientSky = new Color(0.52f, 0.6f, 0.72f);
        AmbientGround = new Color(0.3f, 0.28f, 0.25f);
        FogEnabled = true;
        FogColor = SkyHorizon;
        FogStart = 120f;
        FogEnd = 600f;
        SunDiscSize = 2.2f;
    }
}
