using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Scene references of the player camera's object, in this order: the city controller, the air strike and
/// the cinematic camera rig. The camera copies them when it is created and when it takes a car.
/// </summary>
public sealed class ScriptDefiner : Script
{
    public CitySceneManager? citySceneMan;
    public F16AttackSystem? f16AttackSystem;
    public CinematicCameraRig? cinematicCam_ScriptDefiner;
}
