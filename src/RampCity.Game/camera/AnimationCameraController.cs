using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The race-start intro camera: when it starts it plays one of its three intro states at random, its field
/// of view drifting towards the player camera's, and hands over at the clip's end event
/// (<see cref="AnimationDone_P1"/>): the city's controls go live, the player camera comes on and this camera
/// goes away. In free drive it is on when the city starts, so its end event is what releases the car.
/// </summary>
public sealed class AnimationCameraController : Script
{
    public static readonly string[] IntroStates = { "raceStartAnimation_1", "raceStartAnimation_2", "raceStartAnimation_3" };

    public Camera? thisCam;
    /// <summary>The player camera's engine camera.</summary>
    public Camera? playerCamera;
    /// <summary>Rate at which this camera's field of view follows the player camera's.</summary>
    public float animationSpeed = 10f;
    public CitySceneManager? citySceneMan;

    protected override void OnFirstFrame()
    {
        thisCam ??= GetComponent<Camera>();
        if (thisCam != null) thisCam.Viewport = Rect.Unit;
        PlayRandomIntro();
    }

    /// <summary>Plays a random intro state again (the plane challenge's fly-in ends with this).</summary>
    public void LateStart() => PlayRandomIntro();

    void PlayRandomIntro()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) { Log.Warning($"[camera] {Name} has no animator for its intro"); return; }
        animator.Play(IntroStates[Rand.Range(0, IntroStates.Length)]);
    }

    protected override void OnFrame()
    {
        if (thisCam == null || playerCamera == null || !playerCamera.Alive()) return;
        thisCam.FieldOfView = Mathx.Lerp(thisCam.FieldOfView, playerCamera.FieldOfView, animationSpeed * Time.DeltaTime);
    }

    /// <summary>The event at the end of every intro state: hand over to the player.</summary>
    public void AnimationDone_P1()
    {
        if (citySceneMan != null && citySceneMan.Alive()) citySceneMan.activateExternalKeys = true;
        if (playerCamera != null && playerCamera.Alive()) playerCamera.Enabled = true;
        GameObject.SetActive(false);
    }
}
