using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>The role of a car light.</summary>
public enum VP_LightType { HeadLight = 0, BrakeLight = 1, ReverseLight = 2, Indicator = 3, ParkLight = 4, HighBeamHeadLight = 5, External = 6 }

/// <summary>
/// A real light of a car (head, brake, reverse, indicator, park, high-beam or external), eased every frame
/// towards what the car controller's state asks for. The light budget of the renderer only counts lights
/// that are lit, so a car at rest with its lamps off costs none.
/// </summary>
public sealed class VP_Light_P1 : Script
{
    public const string IndicatorSourceName = "Indicator Sound AudioSource";

    public VP_CarController? carController;
    public Light? _light;
    public float finalFlareBrightness = 1f;
    public VP_LightType lightType;
    public float inertia = 1f;
    public bool parkLightFound, highBeamLightFound;
    public IndicatorsOn indicatorsOn;
    public AudioSource? indicatorSound;
    public bool blinkThisLight;
    public float blinkTimer = 0.2f, blinkTimerDefault;
    public bool blinkInsideBool;

    protected override void OnCreated()
    {
        carController = Transform.Root.GetComponent<VP_CarController>();
        _light = GetComponent<Light>();
        if (_light != null) _light.Enabled = true;
        blinkTimerDefault = blinkTimer;
        var s = VehicleSettingsAsset.Current;
        if (_light != null)
        {
            _light.RenderMode = s.UseLightsAsVertexLights ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
            if (s.UseLightsAsVertexLights) _light.CullingMask = 0;
        }
        if (lightType == VP_LightType.Indicator)
        {
            var existing = Transform.Root.Find(CarTemplates.AllAudioSourcesName + "/" + IndicatorSourceName);
            indicatorSound = existing?.GetComponent<AudioSource>();
            if (indicatorSound == null)
            {
                var go = new GameObject(IndicatorSourceName, Transform);
                indicatorSound = go.AddComponent<AudioSource>(a =>
                {
                    a.Clip = s.IndicatorClip;
                    a.MinDistance = 1f;
                    a.MaxDistance = 3f;
                    a.SpatialBlend = 1f;
                    a.Volume = 1f;
                    a.Loop = false;
                    a.PlayOnAwake = false;
                });
            }
        }
        foreach (var l in Transform.Root.GetComponentsInChildren<VP_Light_P1>(includeInactive: true))
        {
            if (l.lightType == VP_LightType.HighBeamHeadLight) highBeamLightFound = true;
            if (l.lightType == VP_LightType.ParkLight) parkLightFound = true;
        }
    }

    protected override void OnEnabled()
    {
        if (_light != null) _light.Intensity = 0f;
    }

    /// <summary>Moves the intensity towards <paramref name="target"/> at 20 × <see cref="inertia"/> per second, and blinks a blinking light.</summary>
    public void Ease(float target)
    {
        var l = _light;
        if (l == null) return;
        l.Intensity = Mathx.Finite(l.Intensity + (target - l.Intensity) * Mathx.Clamp01(Time.DeltaTime * inertia * 20f));
        if (!blinkThisLight) return;
        blinkTimer -= Time.DeltaTime;
        if (blinkTimer > 0f) return;
        l.Enabled = !l.Enabled;
        blinkTimer = blinkTimerDefault;
    }

    public void Ease(float target, float range, float spotAngle)
    {
        Ease(target);
        if (_light == null) return;
        _light.Range = range;
        _light.SpotAngle = spotAngle;
    }

    /// <summary>Which side of the car the light sits on: its x in the car's frame.</summary>
    public float SideX => carController != null ? carController.Transform.InverseTransformPoint(Transform.Position).X : Transform.LocalPosition.X;

    protected override void OnFrame()
    {
        var c = carController;
        if (c == null || !c.Alive() || _light == null) return;
        switch (lightType)
        {
            case VP_LightType.HeadLight:
                Ease(c.lowBeamHeadLightsOn ? 0.5f : 0f, 50f, 90f);
                if (highBeamLightFound) break;
                if (!c.lowBeamHeadLightsOn && !c.highBeamHeadLightsOn) Ease(0f);
                else if (c.highBeamHeadLightsOn) { Ease(0.5f, 100f, 45f); Pitch(0f); }
                else { Ease(0.5f, 50f, 90f); Pitch(10f); }
                break;
            case VP_LightType.BrakeLight:
                Ease(c.EffectiveBrake >= 0.1f ? 1f : parkLightFound ? 0f : c.lowBeamHeadLightsOn ? 0.25f : 0f);
                break;
            case VP_LightType.ReverseLight:
                Ease(c.direction == -1 ? 1f : 0f);
                break;
            case VP_LightType.Indicator:
                indicatorsOn = c.indicatorsOn;
                IndicatorStep(c);
                break;
            case VP_LightType.ParkLight:
                Ease(c.lowBeamHeadLightsOn ? 0.5f : 0f);
                break;
            case VP_LightType.HighBeamHeadLight:
                Ease(c.highBeamHeadLightsOn ? 1f : 0f, 200f, 45f);
                break;
        }
    }

    void Pitch(float degrees)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalRotation = Quat.Euler(degrees, e.Y, e.Z);
    }

    /// <summary>Whether this indicator takes part in the car's indicator state (a light at x = 0 belongs to both sides).</summary>
    public static bool Blinks(IndicatorsOn state, float sideX) => state switch
    {
        IndicatorsOn.Right => sideX >= 0f,
        IndicatorsOn.Left => sideX <= 0f,
        IndicatorsOn.All => true,
        _ => false,
    };

    void IndicatorStep(VP_CarController c)
    {
        if (indicatorsOn == IndicatorsOn.Off)
        {
            Ease(0f);
            c.indicatorTimer = 0f;
            return;
        }
        if (!Blinks(indicatorsOn, SideX)) { Ease(0f); return; }
        bool lit = c.indicatorTimer < 0.5f;
        Ease(lit ? 1f : 0f);
        var snd = indicatorSound;
        if (snd.Alive() && snd!.Clip != null)
        {
            if (lit && c.indicatorTimer <= 0.05f && !snd.IsPlaying && snd.IsActiveAndEnabled) snd.Play();
            else if (!lit && snd.IsPlaying) snd.Stop();
        }
        if (c.indicatorTimer >= 1f) c.indicatorTimer = 0f;
    }

    /// <summary>Faces a light the way its half of the car looks: front lights forwards, rear lights backwards.</summary>
    public void ResetFacing()
    {
        var t = Transform;
        float y = t.LocalRotation.Y;
        if (t.LocalPosition.Z > 0f && MathF.Abs(y) > 0.5f) t.LocalRotation = Quaternion.Identity;
        else if (t.LocalPosition.Z < 0f && MathF.Abs(y) <= 0.5f) t.LocalRotation = Quat.Euler(0f, 180f, 0f);
    }
}
