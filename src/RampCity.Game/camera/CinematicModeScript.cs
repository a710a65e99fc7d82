using System.Collections;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Shows the player's car through the cinematic rig for a moment (<see cref="StartCinematicAnimation"/>, which
/// scene data may start). When it starts it makes sure the intro camera fills the screen and the player camera
/// is in its chase view, except in the plane challenge, whose fly-in owns both.
/// </summary>
public sealed class CinematicModeScript : Script
{
    public GameObject? cinematicCameraSystem;
    /// <summary>The race-start intro camera's object.</summary>
    public GameObject? p1AnimCamera;
    public AudioSource? audioOne;
    public CitySceneManager? citySceneMan;

    public const float ShowSeconds = 2.8f;

    protected override void OnFirstFrame()
    {
        audioOne = GetComponent<AudioSource>();
        citySceneMan = Objects.FindFirst<CitySceneManager>();
        bool planeChallenge = MainMenuController.isChallengeRaceSelected && MainMenuController.challengeRaceNumber == 0;
        if (planeChallenge) return;
        if (MainMenuController.isFreeDriveSelected || MainMenuController.isRacingSelected || MainMenuController.isChallengeRaceSelected)
        {
            var introCam = p1AnimCamera?.GetComponent<Camera>();
            if (introCam != null) introCam.Viewport = Rect.Unit;
            if (VehicleRegistry.ActivePlayerCamera is VP_Camera cam) cam.cameraMode = CameraMode.TPS;
        }
    }

    /// <summary>Starts the cinematic routine on this component.</summary>
    public void StartCinematicAnimation() => StartRoutine(CinematicRoutine());

    IEnumerator CinematicRoutine()
    {
        yield return Wait.EndOfFrame;
        while (VehicleRegistry.ActivePlayerVehicle is not VP_CarController) yield return null;
        var car = (VP_CarController)VehicleRegistry.ActivePlayerVehicle!;
        cinematicCameraSystem?.SetActive(true);
        car.engineRunning = false;
        car.canControl = false;
        SetMode(CameraMode.CINEMATIC);
        yield return Wait.Seconds(ShowSeconds);
        SetMode(CameraMode.TPS);
        cinematicCameraSystem?.SetActive(false);
        bool freeDrive = MainMenuController.isFreeDriveSelected;
        if (freeDrive && car.Alive())
        {
            car.engineRunning = true;
            car.canControl = true;
        }
        yield return Wait.Seconds(0.1f);
        if (freeDrive && citySceneMan != null && citySceneMan.Alive()) citySceneMan.activateExternalKeys = true;
    }

    static void SetMode(CameraMode mode)
    {
        if (VehicleRegistry.ActivePlayerCamera is VP_Camera cam) cam.cameraMode = mode;
    }
}
