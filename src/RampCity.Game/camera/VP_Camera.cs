using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The camera that follows the player's car in the city: a chase view (<see cref="CameraMode.TPS"/>) that
/// pulls in and rises when the view is blocked and changes height, pitch and tilt high in the air, a field of
/// view that widens with speed and further under boost, speed-up streaks, a look-behind on T (and in the
/// missile's slow motion), the interior view and the cinematic view. The vehicle registry hands it the player
/// car (<see cref="SetTarget"/>).
/// <para>Hierarchy: this object carries the camera script and the <see cref="ScriptDefiner"/>; its child "Pivot"
/// holds "Camera" (the engine camera), which holds "OverSpeedCamEffect" (the streaks). The per-frame and
/// late-frame work is in VP_Camera.Frame.cs.</para>
/// <para>The occlusion volume is a box from the camera to the car that the camera carries: every physics step
/// it is tested against the colliders on <see cref="occlusionLayerMask"/> (the city's camera blockers, which
/// meet nothing else), and the view counts as blocked while one of them is inside it.</para>
/// </summary>
public sealed partial class VP_Camera : Script, IVehicleCamera
{
    public const string PivotName = "Pivot";
    public const string CameraName = "Camera";
    public const string SpeedEffectName = "OverSpeedCamEffect";
    public const string SlowMotionLogLine = "Slow Motion Attack started";

    // ---- statics (read by the interior dashboard) ----

    /// <summary>The player chose the interior view with the camera switch.</summary>
    public static bool isInteriorCamActive;
    /// <summary>The interior routine ran this frame.</summary>
    public static bool isInteriorCameraP1;

    static VP_Camera() => EngineLoop.ResetStatics += ResetStatics;

    public static void ResetStatics()
    {
        isInteriorCamActive = false;
        isInteriorCameraP1 = false;
    }

    // ---- scene references ----

    public Camera? thisCam;
    public ParticleEmitter? speedUpEffect;
    public Transform? pivot;
    public CitySceneManager? citySceneMan;
    public F16AttackSystem? f16AttackSystem;
    public CinematicCameraRig? cinematicCam;

    // ---- the target car ----

    public VP_CarController? playerCar;
    public Rigidbody? playerRigid;
    public airControl? airCont;
    /// <summary>The car's interior-camera anchor (a child carrying <see cref="InteriorCameraAnchor"/>); may be absent.</summary>
    public Transform? interiorCam;
    public Transform? hoodCam, wheelCam, fixedCam;

    // ---- settings ----

    public CameraMode cameraMode = CameraMode.TPS;
    public float TPSDistance = 6f;
    public float TPSHeight = 2f;
    public float TPSRotationDamping = 5f;
    public float TPSRotationDampingHighestValue = 10f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 2f;
    public float TPSPitchAngle = 7f;
    public float TPSYawAngle;
    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 50f;
    public float TPSMaximumFOV = 70f;
    public float TPSMaximumFOVInterior = 53f;
    public float interiorCamFOV = 30f;
    public float nosTargetOfFieldValue = 5f;
    public float smoothTime = 5f;
    public float heightChangeTimeSmooth = 3f;
    public float airTPSHeight = 3f;
    public float airTPSPitchAngle = 12f;
    public float airTPSTilt = 5f;
    public float TPSOccludingDistance = 2f;
    public float changeDistanceInTime = 20f;
    public float TPSOccludingHeight = 11f;
    public float timer = 1f;
    public float rotationSmoothnessInterior_Parent = 100f;
    public float rotationSmoothnessInterior_Child = 100f;
    /// <summary>Layers whose colliders in the occlusion volume count as blocking the view.</summary>
    public int occlusionLayerMask = LayerMask.Everything;
    public bool useOrbitInTPSCameraMode;
    public float orbitXSpeed = 7.5f;
    public float orbitYSpeed = 5f;
    public bool useAutoChangeCamera;
    public bool isRendering = true;

    // Captured when a car is taken.
    public float TPSHeightDefault, TPSDefaultDistance, TPSPitchDefault, TPSTiltDefault, TPSRotationDampingDefaultValue;

    // ---- state ----

    public CameraMode lastCameraMode = CameraMode.TPS;
    public int cameraSwitchCount;
    public int direction = 1;
    public int lastDirection = 1;
    public bool isItOccluding;
    /// <summary>Smoothed car speed, km/h.</summary>
    public float playerSpeed;
    /// <summary>The car's velocity in its own axes, m/s.</summary>
    public Vector3 playerVelocity;
    public Quaternion wantedRotation = Quaternion.Identity;
    public Quaternion currentRotation = Quaternion.Identity;
    public float orbitX, orbitY;
    public float autoChangeCameraTimer;
    public float TPSTiltAngle;
    public Vector3 targetPosition;
    public Vector3 collisionPos;
    public Quaternion collisionRot = Quaternion.Identity;

    // The occlusion volume: where the last chase frame put it (nothing to test before that).
    Vector3 occlusionCentre, occlusionHalfSize;
    Quaternion occlusionRotation = Quaternion.Identity;
    bool occlusionPlaced;
    readonly List<Collider> occluders = new();

    // ---- creation ----

    protected override void OnCreated()
    {
        isInteriorCamActive = false;
        isItOccluding = false;
        thisCam = GetComponentInChildren<Camera>(includeInactive: true);
        var effect = thisCam?.Transform.Find(SpeedEffectName);
        speedUpEffect = effect?.GameObject.GetComponent<ParticleEmitter>();
        var definer = GetComponent<ScriptDefiner>();
        if (definer != null)
        {
            f16AttackSystem = definer.f16AttackSystem;
            citySceneMan = definer.citySceneMan;
        }
        isInteriorCameraP1 = false;
        VehicleRegistry.RegisterPlayerCamera(this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(VehicleRegistry.ActivePlayerCamera, this)) VehicleRegistry.DeregisterPlayerCamera();
    }

    // ---- the registry's calls ----

    /// <summary>The registry registered a player car: take it and reset into the current mode.</summary>
    public void SetTarget(GameObject vehicle)
    {
        if (vehicle == null || !vehicle.Alive()) return;
        playerCar = vehicle.GetComponent<VP_CarController>();
        TargetSetUp();
    }

    /// <summary>The player car left: the camera stays where it is, at the scene root.</summary>
    public void RemoveTarget()
    {
        Transform.SetParent(null, true);
        playerCar = null;
        playerRigid = null;
    }

    /// <summary>Takes the car's camera settings, captures the defaults, finds the car's anchors and resets.</summary>
    void TargetSetUp()
    {
        var car = playerCar;
        if (car == null || !car.Alive()) return;
        if (airCont == null || !airCont.Alive()) airCont = car.GetComponent<airControl>();
        var config = car.GetComponent<VehicleCameraConfig>();
        if (config != null)
        {
            if (float.IsFinite(config.Distance)) TPSDistance = config.Distance;
            if (float.IsFinite(config.Height)) TPSHeight = config.Height;
        }
        TPSHeightDefault = TPSHeight;
        TPSDefaultDistance = TPSOccludingDistance = TPSDistance;
        TPSPitchDefault = TPSPitchAngle;
        TPSTiltDefault = TPSTiltMaximum;
        TPSRotationDampingDefaultValue = TPSRotationDamping;

        playerRigid = car.rigid ?? car.GetComponent<Rigidbody>();
        interiorCam = car.GetComponentInChildren<InteriorCameraAnchor>(includeInactive: true)?.Transform;
        hoodCam = car.Transform.FindDeep("Hood Camera");
        wheelCam = car.Transform.FindDeep("Wheel Camera");
        fixedCam = car.Transform.FindDeep("Fixed Camera");
        cinematicCam = GetComponent<ScriptDefiner>()?.cinematicCam_ScriptDefiner;
        ResetCamera();
    }

    /// <summary>Back to the rest pose of the current mode (after a target set-up and whenever the mode changed).</summary>
    public void ResetCamera()
    {
        TPSTiltAngle = 0f;
        collisionPos = Vector3.Zero;
        collisionRot = Quaternion.Identity;
        if (thisCam != null)
        {
            thisCam.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            thisCam.Orthographic = false;
        }
        pivot?.SetLocalPositionAndRotation(collisionPos, collisionRot);
        orbitX = orbitY = 0f;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                Transform.SetParent(null, true);
                targetFieldOfView = TPSMaximumFOV;
                break;
            case CameraMode.INTERIOR:
                if (interiorCam != null && interiorCam.Alive())
                {
                    Transform.SetParent(interiorCam, false);
                    Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                    interiorCam.GameObject.GetComponent<InteriorCameraAnchor>()?.ResetInterpolation();
                }
                targetFieldOfView = interiorCamFOV;
                break;
            case CameraMode.CINEMATIC:
                HangOnCinematicPivot();
                targetFieldOfView = 30f;
                break;
        }
    }

    // ---- the switch and the other entry points ----

    /// <summary>
    /// The camera switch (C, the camera buttons): chase and interior in turn, once the city has released the
    /// controls. A car without an interior anchor stays in the chase view.
    /// </summary>
    public void ChangeCamera()
    {
        if (citySceneMan == null || !citySceneMan.Alive() || !citySceneMan.activateExternalKeys) return;
        cameraSwitchCount++;
        if (cameraSwitchCount >= 2) cameraSwitchCount = 0;
        if (cameraSwitchCount == 1)
        {
            if (interiorCam != null && interiorCam.Alive())
            {
                cameraMode = CameraMode.INTERIOR;
                isInteriorCamActive = true;
                return;
            }
            cameraSwitchCount = 0; // no interior anchor: the count wraps at once
        }
        cameraMode = CameraMode.TPS;
        isInteriorCamActive = false;
    }

    public void ChangeCamera(CameraMode mode) => cameraMode = mode;

    /// <summary>The touch drag area: turns the chase view while <see cref="useOrbitInTPSCameraMode"/> is on.</summary>
    public void OnDrag(Vector2 pointerDelta)
    {
        if (!Vec3.IsFinite(new Vector3(pointerDelta, 0f))) return;
        orbitX += pointerDelta.X * orbitXSpeed * 0.02f;
        orbitY -= pointerDelta.Y * orbitYSpeed * 0.02f;
    }

    public void ToggleCamera(bool state) => isRendering = state;

    /// <summary>Hangs the camera on the cinematic rig's pivot without changing the mode.</summary>
    public void SetCinematicCamModeTrue()
    {
        HangOnCinematicPivot();
        targetFieldOfView = 30f;
    }

    void HangOnCinematicPivot()
    {
        var rigPivot = cinematicCam?.Pivot;
        if (rigPivot == null || !rigPivot.Alive()) return;
        Transform.SetParent(rigPivot, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    // ---- the occlusion volume ----

    /// <summary>Whether a collider on the occlusion layers is inside the volume (kept until the next physics step).</summary>
    protected override void OnPhysicsStep()
    {
        if (!occlusionPlaced) return;
        isItOccluding = Physics.OverlapBox(occlusionCentre, occlusionHalfSize, occlusionRotation, occluders,
            occlusionLayerMask, QueryTriggers.Collide) > 0;
    }
}
