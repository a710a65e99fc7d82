using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The player car's stunt handling. Once the car has been airborne for a moment gas and steering push and
/// turn it in the air and a stabiliser rights it; after a flight it damps the landing and presses the car
/// down. It puts the car back on the road (R, the reset button, a wall, the kill floor, the air strike),
/// unlocks the reset buttons a few seconds into a race, brakes by air drag, and reports the car's zones
/// (down-force, elevator, teleport, coin group, blast colliders) to whoever they concern. The per-frame work
/// runs only in the city; the physics-step work runs wherever the car is (see airControl.Physics.cs).
/// </summary>
public partial class airControl
{
    // ---- settings ----

    public bool useAirControl = true;
    /// <summary>Airborne physics steps tolerated before air control takes over.</summary>
    public float counter = 15f;
    /// <summary>Push along the car's forward axis in the air (a race sets 1000).</summary>
    public float speed = 35000f;
    public ForceMode forceMode = ForceMode.Force;
    /// <summary>In-air torque gains about the car's right, up and back axes.</summary>
    public float onAirXRotationSpeed_ = 8100f, onAirYRotationSpeed_ = 4100f, onAirZRotationSpeed_ = 5000f;
    public ForceMode forceMode_ = ForceMode.Force;
    /// <summary>In-air damping of the spin, per second.</summary>
    public float onAirDampSpeed_ = 0.9f;
    public float stability_ = 0.4f, reflection_ = 120f;
    /// <summary>The car's down-force while air control runs (a race sets 110).</summary>
    public float downForceDecreaseValue_;
    /// <summary>The car's down-force during the landing phase (set when the car starts: 100, a race 130).</summary>
    public float downForceHighestValueOnGroundHit_;
    /// <summary>Damping rate of the vertical velocity during the landing phase (a race sets 6).</summary>
    public float yVelocityDecreaseTime = 10f;
    /// <summary>Length of the three ground rays (a race sets 3).</summary>
    public float maxDistToCheckParachuteToOpen_ = 5f;
    /// <summary>Layers the ground rays hit; the wheel sensors copy it.</summary>
    public int layerMask = LayerMask.Everything;
    /// <summary>Origins of the three ground rays.</summary>
    public Transform? pivotStartingPoint, pivotStartingPointRear, pivotStartingPointFront;
    public Key resetKeyP1 = Key.R;
    /// <summary>Seconds of control in a race before a respawn is allowed.</summary>
    public float restartTimer = 5f;
    public bool useDragBrake = true;
    public float defaultBrakeValue_drag = 0.05f, maxBrakeValue_drag = 0.2f, drag_IncreaseSpeed = 5f;
    /// <summary>Down-force set when the car leaves a down-force zone.</summary>
    public float defaultDownForce = 25f;

    // ---- state ----

    public VP_CarController? vp;
    public Rigidbody? rigid;
    public CitySceneManager? citySceneMan;
    public bool isItDemoScene;
    public float downForceDefaultValue_;
    /// <summary>Consecutive airborne physics steps counted so far.</summary>
    public float counterOld;
    /// <summary>Landing phase left, seconds; 0.5 at start and after every air-control step.</summary>
    public float timer = 0.5f;
    /// <summary>Respawn lock, released 2 s after a respawn.</summary>
    public bool isKeyPressed;
    /// <summary>A respawn is allowed now.</summary>
    public bool canUseRestartNow;
    public Key resetKey = Key.R;
    public Transform?[] spawnPoints_P1 = Array.Empty<Transform?>();
    /// <summary>The player's current and next checkpoint (the race positions write them every frame).</summary>
    public Transform? currentPos, nextPos;
    /// <summary>The player's previous checkpoint (written by the race positions, read by nothing).</summary>
    public Transform? currentTarget;
    public bool increaseDownForceArea;
    public float targetDownForce;
    public bool isFrontCencorTouching, isRearCencorTouching;
    /// <summary>The waypoint before the one the car heads for (kept by the waypoint tracker); the second player's likewise.</summary>
    public GameObject? lastKnownPos, lastKnownPos_P2;

    public const string WallTag = "Wall";
    public const string TeleportTag = "Teleport";
    public const string ElevatorTag = "elevatorCollider";
    public const string DownForceTag = "increaseDownForce";
    public const string CoinGroupTag = "CoinGroupWatchAds";
    public const string ExplosionTag = "explosionCircle";
    /// <summary>Seconds the respawn lock holds.</summary>
    public const float RespawnLockSeconds = 2f;

    static bool IsRaceMode => MainMenuController.isRacingSelected || MainMenuController.isChallengeRaceSelected;

    // ---- when the car starts ----

    protected override void OnFirstFrame()
    {
        bool race = IsRaceMode;
        canUseRestartNow = !race;
        isFrontCencorTouching = isRearCencorTouching = isKeyPressed = false;
        useAirControl = true;
        restartTimer = 5f;
        timer = 0.5f;

        rigid = GetComponent<Rigidbody>();
        vp = GetComponent<VP_CarController>();
        downForceDefaultValue_ = vp != null ? vp.downForce : defaultDownForce;
        resetKey = resetKeyP1;

        if (Scenes.ActiveName == GameScenes.City)
        {
            isItDemoScene = true;
            citySceneMan = Objects.FindFirst<CitySceneManager>();
            if (citySceneMan != null) spawnPoints_P1 = citySceneMan.spawnPoints_P1;
        }

        if (!race) downForceHighestValueOnGroundHit_ = 100f;
        else
        {
            speed = 1000f;
            maxDistToCheckParachuteToOpen_ = 3f;
            downForceHighestValueOnGroundHit_ = 130f;
            downForceDecreaseValue_ = 110f;
            yVelocityDecreaseTime = 6f;
        }
    }

    // ---- every frame (in the city, once the controls are live) ----

    protected override void OnFrame()
    {
        var city = citySceneMan;
        if (!isItDemoScene || !city.Alive() || !city!.activateExternalKeys) return;
        float dt = Time.DeltaTime;

        // 1. In a race a respawn is allowed after 5 s of control.
        if (IsRaceMode && !canUseRestartNow && vp != null && vp.canControl)
        {
            if (restartTimer > 0f) restartTimer -= dt;
            if (restartTimer <= 0f)
            {
                canUseRestartNow = true;
                city.activateRestartCarButtons();
            }
        }

        // 2. The respawn key.
        if (Input.GetKeyDown(resetKey) && !isKeyPressed && (vp == null || !vp.externalController))
        {
            city.callRespawnSound();
            if (canUseRestartNow) RespawnForMode();
        }

        // 3. and 4. Gear changes without delay while a boost burns; the drag brake.
        var active = VehicleRegistry.ActivePlayerVehicle as VP_CarController;
        if (active != null) active.gearShiftingDelay = VP_CarController.isNosUsing_P1 ? 0f : 0.2f;
        if (useDragBrake && active != null && rigid.Alive())
        {
            float drag = rigid!.Drag;
            drag = active.brakeInput >= 0.5f
                ? drag + (maxBrakeValue_drag - drag) * Mathx.Clamp01(dt * drag_IncreaseSpeed)
                : drag + (defaultBrakeValue_drag - drag) * Mathx.Clamp01(dt * 50f);
            if (float.IsFinite(drag)) rigid.Drag = MathF.Max(0f, drag);
        }
    }

    // ---- respawn ----

    /// <summary>A respawn request (reset button, kill floor, air strike): refused while locked or not allowed, the sound plays either way.</summary>
    public void fixPlayerPos()
    {
        var city = citySceneMan;
        if (!city.Alive() || !city!.activateExternalKeys || isKeyPressed) return;
        city.callRespawnSound();
        if (canUseRestartNow) RespawnForMode();
    }

    /// <summary>Releases the respawn lock (called by name 2 s after a respawn).</summary>
    public void boolToFalse() => isKeyPressed = false;

    /// <summary>Sets the current and next checkpoint.</summary>
    public void currentPos_(Transform? currentPOS, Transform? nextPos_)
    {
        currentPos = currentPOS;
        nextPos = nextPos_;
    }

    /// <summary>The point nearest to the car (straight-line distance, the earlier point on a tie); null when there is none.</summary>
    public Transform? GetClosestEnemy(Transform?[]? points)
    {
        if (points == null) return null;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var at = Transform.Position;
        foreach (var p in points)
        {
            if (!p.Alive()) continue;
            float d = Vector3.DistanceSquared(p!.Position, at);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Puts the car back: free drive at the nearest spawn point, a race above its current checkpoint facing the next one.</summary>
    void RespawnForMode()
    {
        Vector3 position;
        float yaw;
        if (IsRaceMode)
        {
            if (!currentPos.Alive() || !nextPos.Alive())
            {
                Log.Warning($"[car] {Name}: no checkpoint to respawn at");
                return;
            }
            // Facing the next checkpoint as seen from the current one (with the two on one spot, the car keeps its yaw).
            var toNext = nextPos!.Position - currentPos!.Position;
            toNext.Y = 0f;
            yaw = toNext.LengthSquared() > 1e-6f ? MathF.Atan2(toNext.X, toNext.Z) * (180f / MathF.PI) : Transform.EulerAngles.Y;
            position = currentPos!.Position + Vector3.UnitY * 3f;
        }
        else
        {
            var p = GetClosestEnemy(spawnPoints_P1);
            if (p == null)
            {
                Log.Warning($"[car] {Name}: no spawn point to respawn at");
                return;
            }
            yaw = p.EulerAngles.Y;
            position = p.Position + Vector3.UnitY;
        }

        isKeyPressed = true;
        if (citySceneMan.Alive()) StartRoutine(citySceneMan!.startGlitchEffect_P1());
        CancelInvoke(nameof(boolToFalse));
        Invoke(nameof(boolToFalse), RespawnLockSeconds);
        var body = rigid;
        if (body.Alive())
        {
            body!.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Rotation = Quat.Euler(0f, yaw, 0f);
            body.Position = position;
        }
        else
        {
            Transform.Rotation = Quat.Euler(0f, yaw, 0f);
            Transform.Position = position;
        }
        counterOld = 0f;
    }

    // ---- the car's zones ----

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GameObject;
        if (zone.CompareTag(WallTag))
        {
            if (isItDemoScene && GameObject.CompareTag(PlayerTags.Player))
            {
                if (citySceneMan.Alive()) citySceneMan!.callRespawnSound();
                RespawnForMode();
            }
        }
        else if (zone.CompareTag(TeleportTag))
        {
            if (citySceneMan.Alive()) StartRoutine(citySceneMan!.startGlitchEffect_P1());
        }
        else if (zone.CompareTag(CoinGroupTag))
        {
            if (!citySceneMan.Alive()) citySceneMan = Objects.FindFirst<CitySceneManager>();
            citySceneMan?.playerInsideCoinGroupObject(zone);
        }
        else InsideZone(zone);
    }

    protected override void OnTriggerStay(Collider other) => InsideZone(other.GameObject);

    void InsideZone(GameObject zone)
    {
        if (zone.CompareTag(ElevatorTag)) canUseRestartNow = false;
        else if (zone.CompareTag(DownForceTag))
        {
            increaseDownForceArea = true;
            var area = zone.GetComponent<DownForceArea>();
            if (area != null) targetDownForce = area.targetDownForce;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var zone = other.GameObject;
        if (zone.CompareTag(ElevatorTag)) canUseRestartNow = true;
        else if (zone.CompareTag(DownForceTag))
        {
            increaseDownForceArea = false;
            if (vp != null) vp.downForce = defaultDownForce;
        }
        else if (zone.CompareTag(CoinGroupTag))
        {
            if (citySceneMan.Alive()) citySceneMan!.playerOutsideCoinGroupObject();
        }
    }

    protected override void OnContactEnter(Collision contact)
    {
        if (contact.GameObject.CompareTag(ExplosionTag))
        {
            if (!citySceneMan.Alive()) citySceneMan = Objects.FindFirst<CitySceneManager>();
            if (citySceneMan != null) StartRoutine(citySceneMan.CountPlayer1CarHit());
        }
    }
}
