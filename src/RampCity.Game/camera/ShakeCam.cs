using System.Collections;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>A short camera shake (<see cref="ShakeCamera"/>) and an off-centre projection shift.</summary>
public sealed class ShakeCam : Script
{
    public Camera? mainCam;
    public float cameraShakeDuration = 0.1f;
    public float cameraShakeAmount = 0.05f;
    public bool isShakeStarted;

    protected override void OnFirstFrame() => mainCam = GetComponent<Camera>();

    /// <summary>Starts a shake unless one runs: the local x and y jump about for the duration, then return.</summary>
    public void ShakeCamera()
    {
        if (isShakeStarted) return;
        StartRoutine(Shake());
    }

    Vector3 rest;

    // A shake cut short by the object going away must not leave the camera off its place or block the next one.
    protected override void OnDisabled()
    {
        if (!isShakeStarted) return;
        Transform.LocalPosition = rest;
        isShakeStarted = false;
    }

    IEnumerator Shake()
    {
        isShakeStarted = true;
        rest = Transform.LocalPosition;
        float elapsed = 0f;
        while (elapsed < cameraShakeDuration)
        {
            Transform.LocalPosition = new Vector3(Rand.Range(-1f, 1f) * cameraShakeAmount, Rand.Range(-1f, 1f) * cameraShakeAmount, rest.Z);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Transform.LocalPosition = rest;
        isShakeStarted = false;
    }

    /// <summary>Shifts the projection by (x, y) units at the near plane: the picture moves without the camera turning.</summary>
    public void OffsetCameraObliqueness(float xOffset, float yOffset)
    {
        var cam = mainCam ?? GetComponent<Camera>();
        if (cam == null || !float.IsFinite(xOffset) || !float.IsFinite(yOffset)) return;
        var (near, _) = cam.ClipPlanes;
        float frustumHeight = 2f * near * MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = cam.Aspect;
        if (!(frustumHeight > 0f) || !(aspect > 0f)) return;
        cam.LensShift = new Vector2(2f * xOffset / (frustumHeight * aspect), 2f * yOffset / frustumHeight);
    }
}
