using RampCity.Engine;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The object layers of the city, in one place. Layer 0 (the default) is left to the cars and whatever
/// else does not say otherwise.
/// </summary>
public static class CityLayers
{
    /// <summary>Drivable surfaces: roads, sidewalks, paved areas, bridges, ramps and the terrain.</summary>
    public const int Ground = 8;
    /// <summary>Solid building boxes the cars crash into.</summary>
    public const int Buildings = 9;
    /// <summary>Street furniture and other small props (drawn only near the camera).</summary>
    public const int Props = 10;
    /// <summary>
    /// The boxes the player camera's occlusion test casts against (one per building and large structure).
    /// They collide with nothing; only ray casts with this layer in their mask see them.
    /// </summary>
    public const int CameraBlockers = 11;
    /// <summary>Trigger volumes: walls, the kill floor, zones, gates and strips.</summary>
    public const int Triggers = 12;
    /// <summary>Trees of the parks and woods (drawn a little farther than props).</summary>
    public const int Trees = 13;
    /// <summary>The harbour and the sea.</summary>
    public const int Water = 14;
    /// <summary>
    /// The distant skyline ring, drawn only by the city's skyline view (which takes this layer out of every
    /// other camera's mask).
    /// </summary>
    public const int FarScenery = 15;

    public static int GroundMask => 1 << Ground;
    public static int CameraBlockerMask => 1 << CameraBlockers;

    /// <summary>How far (metres) a camera draws each layer; 0 keeps the camera's far clip.</summary>
    public static float[] CullDistances()
    {
        var d = new float[32];
        d[Props] = 170f;
        d[Trees] = 420f;
        return d;
    }

    /// <summary>Camera blockers answer ray casts only: they push nothing and report no contacts or triggers.</summary>
    public static void ApplyCollisionRules()
    {
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(CameraBlockers, l);
    }
}
