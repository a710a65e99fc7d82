using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// The player camera's per-frame and late-frame work: occlusion, distance, speed and field of view every
// frame; the view of the current mode late in the frame, after the car and everything else have moved.
public sealed partial class VP_Camera
{
    const float LookBehindKeyDegrees = 180f;
    /// <summary>Above this speed (km/h) the chase distance, height and added pitch are at three quarters.</summary>
    const float ShrinkFullAtKmh = 100f;

    protected override void OnFrame()
    {
        // 1. Rendering switch.
        if (thisCam != null)
        {
            var camObject = thisCam.GameObject;
            if (!isRendering)
            {
                if (camObject.ActiveSelf) camObject.SetActive(false);
                return;
            }
            if (!camObject.ActiveSelf) camObject.SetActive(true);
        }

        // 2. No car yet: keep trying the set-up.
        if (!HasCar)
        {
            TargetSetUp();
            return;
        }

        float dt = Time.DeltaTime;

        // 3. Occlusion target, while the registry's player car is under control.
        if (VehicleRegistry.ActivePlayerVehicle is { CanControl: true })
        {
            if (isItOccluding)
            {
                timer = 1f;
                if (TPSOccludingDistance > 2f) TPSOccludingDistance -= changeDistanceInTime * dt;
            }
            else if (timer > 0f) timer -= dt;
            else if (TPSOccludingDistance < TPSDefaultDistance) TPSOccludingDistance += changeDistanceInTime * dt;
        }

        // 4. to 6.
        TPSDistance = Mathx.Lerp(TPSDistance, TPSOccludingDistance, changeDistanceInTime * dt);
        playerSpeed = Mathx.Lerp(playerSpeed, Mathx.Finite(playerCar!.speed), 5f * dt);
        var v = playerRigid!.Velocity;
        playerVelocity = Vec3.IsFinite(v) ? playerCar.Transform.InverseTransformDirection(v) : Vector3.Zero;
        if (thisCam != null)
            thisCam.FieldOfView = Mathx.Lerp(thisCam.FieldOfView, Mathx.Finite(targetFieldOfView, 60f), 5f * dt);
    }

    bool HasCar => playerCar != null && playerCar.Alive() && playerRigid != null && playerRigid.Alive();

    protected override void OnLateFrame()
    {
        if (!HasCar || !playerCar!.GameObject.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;

        switch (cameraMode)
        {
            case CameraMode.CINEMATIC: Cinematic(); break;
            case CameraMode.INTERIOR: isInteriorCameraP1 = true; Interior(dt); break;
            case CameraMode.TPS: isInteriorCameraP1 = false; Chase(dt); break;
        }
        if (cameraMode != lastCameraMode) ResetCamera();
        lastCameraMode = cameraMode;

        autoChangeCameraTimer += dt;
        if (Input.GetKeyDown(Key.C)) ChangeCamera();
        if (useAutoChangeCamera && autoChangeCameraTimer > 10f)
        {
            autoChangeCameraTimer = 0f;
            ChangeCamera();
        }
    }

    /// <summary>The car is high in the air (none of its ground rays hit).</summary>
    bool HighInTheAir => airCont != null && airCont.Alive() && airCont.parachuteCanBeOpenedNow;

    void Chase(float dt)
    {
        var car = playerCar!;
        var carTransform = car.Transform;
        bool inAir = HighInTheAir;

        // 1. and 2.
        rotationSmoothnessInterior_Parent = rotationSmoothnessInterior_Child = 100f;
        if (car.direction != lastDirection)
        {
            direction = car.direction;
            orbitX = orbitY = 0f;
        }
        lastDirection = car.direction;

        // 3. Wanted rotation.
        var carRotation = carTransform.Rotation;
        float yawBase = direction == 1 ? 0f : 180f;
        float ox = useOrbitInTPSCameraMode ? orbitX : 0f;
        float oy = useOrbitInTPSCameraMode ? orbitY : 0f;
        wantedRotation = inAir
            ? carRotation * Quat.AngleAxis(yawBase + ox, Vec3.Right) * Quat.AngleAxis(ox, Vec3.Left)
            : carRotation * Quat.AngleAxis(yawBase + ox, Vec3.Up) * Quat.AngleAxis(oy, Vec3.Right);

        // 4. Look behind: T held or the missile's slow motion.
        bool slowMotion = f16AttackSystem != null && f16AttackSystem.Alive() && f16AttackSystem.isSlowMotionStarted;
        if (Input.GetKey(Key.T) || slowMotion)
        {
            Log.Info(SlowMotionLogLine);
            TPSRotationDamping = TPSRotationDampingHighestValue;
            wantedRotation *= Quat.AngleAxis(LookBehindKeyDegrees, Vec3.Up);
        }
        else if (direction == -1) TPSRotationDamping = TPSRotationDampingHighestValue;
        else TPSRotationDamping = Mathx.Lerp(TPSRotationDamping, TPSRotationDampingDefaultValue, 20f * dt);

        // 5. Height, pitch and tilt.
        float t = heightChangeTimeSmooth * dt;
        if (inAir)
        {
            TPSHeight = Mathx.Lerp(TPSHeight, airTPSHeight, t);
            TPSPitchAngle = Mathx.Lerp(TPSPitchAngle, airTPSPitchAngle, t);
            TPSTiltMaximum = Mathx.Lerp(TPSTiltMaximum, airTPSTilt, t);
        }
        else
        {
            TPSHeight = Mathx.Lerp(TPSHeight, isItOccluding ? TPSOccludingHeight : TPSHeightDefault, t);
            TPSPitchAngle = Mathx.Lerp(TPSPitchAngle, TPSPitchDefault, t);
            TPSTiltMaximum = Mathx.Lerp(TPSTiltMaximum, TPSTiltDefault, t);
        }

        // 6. Follow.
        currentRotation = Quat.Lerp(currentRotation, wantedRotation, TPSRotationDamping * dt);
        if (Time.TimeSinceStart <= 1f) currentRotation = wantedRotation;

        // 7. Tilt from the sideways slide.
        float vx = playerVelocity.X;
        TPSTiltAngle = TPSTiltMultiplier * TPSTiltMaximum * Mathx.Clamp(-vx, -1f, 1f) * MathF.Min(1f, MathF.Abs(vx) / 50f);

        // 8. Position, shrunk up to a quarter with speed.
        float k = SpeedShrink(playerRigid!.Velocity);
        var carPosition = carTransform.Position;
        targetPosition = carPosition - Vector3.Transform(Vec3.Forward, currentRotation) * (TPSDistance * k) + Vec3.Up * (TPSHeight * k);
        if (Vec3.IsFinite(targetPosition)) Transform.Position = targetPosition;

        // 9. The inner camera leans out with the tilt.
        if (thisCam != null)
        {
            var camTransform = thisCam.Transform;
            camTransform.LocalPosition = Vec3.Lerp(camTransform.LocalPosition, new Vector3(TPSTiltAngle / 10f, 0f, 0f), 3f * dt);
        }

        // 10. Look at the car, then pitch from the follow rotation and roll from the tilt.
        Transform.LookAt(carPosition);
        float lookYaw = Transform.EulerAngles.Y;
        float pitch = Quat.ToEuler(currentRotation).X + TPSPitchAngle * k;
        float roll = TPSYawAngle - Mathx.Clamp(TPSTiltAngle, -TPSTiltMaximum, TPSTiltMaximum);
        var euler = new Vector3(pitch, lookYaw, roll);
        if (Vec3.IsFinite(euler)) Transform.EulerAngles = euler;

        // 11. The pivot's knock offsets ease home.
        collisionPos = Vec3.Lerp(collisionPos, Vector3.Zero, 5f * Time.UnscaledDeltaTime);
        if (dt != 0f) collisionRot = Quat.Lerp(collisionRot, Quaternion.Identity, 5f * dt);
        pivot?.SetLocalPositionAndRotation(collisionPos, collisionRot);

        // 12. and 13.
        bool boost = VP_CarController.isNosUsing_P1 || inAir || VP_CarController.isOnSpeedUpBump_P1;
        FieldOfView(boost, TPSMaximumFOV + 1f, 45f, dt);
        SpeedUpEffect();

        UpdateOcclusionVolume(carPosition);
    }

    /// <summary>1 at standstill, falling to 0.75 at 100 km/h and above.</summary>
    public static float SpeedShrink(Vector3 velocity)
    {
        float kmh = 3.6f * Mathx.Finite(velocity.Length());
        return 1f - 0.25f * MathF.Min(1f, kmh / ShrinkFullAtKmh);
    }

    /// <summary>Chase and interior field of view: boosted towards <paramref name="boostMax"/> with a bonus towards <paramref name="boostBonus"/>.</summary>
    void FieldOfView(bool boost, float boostMax, float boostBonus, float dt)
    {
        float s = MathF.Abs(playerSpeed) / 150f;
        if (boost)
        {
            targetFieldOfView = Mathx.Lerp(TPSMinimumFOV, boostMax, s);
            nosTargetOfFieldValue = Mathx.Lerp(nosTargetOfFieldValue, boostBonus, smoothTime * dt);
        }
        else
        {
            targetFieldOfView = Mathx.Lerp(TPSMinimumFOV, TPSMaximumFOV, s);
            nosTargetOfFieldValue = Mathx.Lerp(nosTargetOfFieldValue, 5f, smoothTime * dt / 3f);
        }
        targetFieldOfView += nosTargetOfFieldValue;
    }

    /// <summary>The streaks run on a speed-up strip or with NOS; otherwise they stop emitting and the last ones fade.</summary>
    void SpeedUpEffect()
    {
        var fx = speedUpEffect;
        if (fx == null || !fx.Alive()) return;
        if (VP_CarController.isOnSpeedUpBump_P1 || VP_CarController.isNosUsing_P1)
        {
            if (!fx.IsPlaying) fx.Play();
        }
        else if (fx.IsPlaying) fx.Stop(true, ParticleStopMode.StopEmitting);
    }

    void Interior(float dt)
    {
        var car = playerCar!;
        // 1. and 2. The view follows the car and turns into a slide by up to 25 degrees.
        Transform.Rotation = Quat.Lerp(Transform.Rotation, car.Transform.Rotation, rotationSmoothnessInterior_Parent * dt);
        if (thisCam != null)
        {
            var camTransform = thisCam.Transform;
            float slide = Mathx.Clamp(playerVelocity.X, -25f, 25f);
            camTransform.LocalRotation = Quat.Lerp(camTransform.LocalRotation, Quat.Euler(0f, slide, 0f), rotationSmoothnessInterior_Child * dt);
        }
        // 3. Near-instant on entry, settling to 5 and 3.
        rotationSmoothnessInterior_Parent = Mathx.Lerp(rotationSmoothnessInterior_Parent, 5f, 10f * dt);
        rotationSmoothnessInterior_Child = Mathx.Lerp(rotationSmoothnessInterior_Child, 3f, 10f * dt);
        // 4. and 5. Being high in the air does not count as boost here.
        bool boost = VP_CarController.isNosUsing_P1 || VP_CarController.isOnSpeedUpBump_P1;
        FieldOfView(boost, TPSMaximumFOVInterior, 35f, dt);
        SpeedUpEffect();
    }

    void Cinematic()
    {
        var rig = cinematicCam;
        if (rig == null || !rig.Alive()) return;
        if (rig.Transform.Parent != null) rig.Transform.SetParent(null, true);
        targetFieldOfView = rig.TargetFieldOfView;
    }

    /// <summary>Lays the occlusion box along the line from the camera towards the car.</summary>
    void UpdateOcclusionVolume(Vector3 carPosition)
    {
        var from = Transform.Position;
        var to = carPosition + Vec3.Up * 0.8f;
        var span = to - from;
        float length = span.Length();
        if (!(length > 0.5f) || !float.IsFinite(length)) { occlusionPlaced = false; return; }
        // Stop short of the car so the ground under it and a wall right beside it do not count.
        float reach = MathF.Max(0.5f, length - 1.5f);
        occlusionCentre = from + span * (0.5f * reach / length);
        occlusionRotation = Quat.LookRotation(span);
        occlusionHalfSize = new Vector3(0.35f, 0.35f, 0.5f * reach);
        occlusionPlaced = true;
    }
}
