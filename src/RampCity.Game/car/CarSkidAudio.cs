/*
 * Gives each wheel its own looping tyre sound, silent until a frame update raises it. The first
 * frame builds one voice per wheel collider, parented to that wheel; frame updates then copy each
 * wheel's skidVolume into the voice of the same index.
 */
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>One looping tyre-skid voice per wheel, at the volume each wheel's skid rule gives.</summary>
public sealed class CarSkidAudio : Script
{
    public VP_CarController? car;
    AudioSource?[] voices = Array.Empty<AudioSource?>();

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<VP_CarController>();
        if (car == null || Scenes.ActiveName == GameScenes.Garage) return;
        var clip = VehicleSettingsAsset.Current.SkidClip;
        var wheels = car.allWheelColliders;
        voices = new AudioSource?[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var go = new GameObject("Skid Sound AudioSource", wheels[i].Transform);
            voices[i] = go.AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Volume = 0f;
                s.SpatialBlend = 1f;
                s.MinDistance = 3f;
                s.MaxDistance = 40f;
            });
        }
    }

    protected override void OnFrame()
    {
        var c = car;
        if (c == null) return;
        var wheels = c.allWheelColliders;
        // The controller can rebuild its wheel array after the voices exist, so both lengths bound
        // the loop.
        for (int i = 0; i < voices.Length && i < wheels.Length; i++)
        {
            var v = voices[i];
            if (!v.Alive() || !wheels[i].Alive()) continue;
            v!.Volume = wheels[i].skidVolume;
            // Pitch runs from 0.9 at rest to 1.15 at speed 120 and above; speed 60 gives 1.025.
            v.Pitch = 0.9f + 0.25f * Mathx.Clamp01(c.speed / 120f);
        }
    }
}
