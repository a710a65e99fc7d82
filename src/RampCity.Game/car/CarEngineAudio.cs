using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The audible engine of a car: one looping voice per rev band (idle, low, medium, high) from the sound
/// library's engine layers, each pitched by the engine speed over the speed its layer was made at and
/// cross-faded with equal power between neighbouring bands; the load (gas) opens a low-pass filter, so
/// the engine sounds hard and bright under throttle and muffled on the overrun. A turbo whine rises with
/// boost and revs, a gear-shift one-shot marks each change (with the blow-off of the turbo under load),
/// and the fuel cut of the rev limiter makes the voices stutter. Silent while "soundOnOFF" is 1; does
/// nothing in the scene "Garage"; in the city it updates only once the city released the controls.
/// </summary>
public sealed class CarEngineAudio : Script
{
    public const string SourcesName = "Engine Sound";
    /// <summary>Master volume of the player's car in free drive, and of every car in races and challenges.</summary>
    public const float FreeDriveVolume = 0.21f, RaceVolume = 0.3f;
    public const float GearShiftVolume = 0.05f, TurboVolume = 0.2f;
    /// <summary>Rate per second the master volume eases at.</summary>
    public const float VolumeEase = 5f;

    static readonly string[] Layers = { SoundNames.EngineIdle, SoundNames.EngineLow, SoundNames.EngineMedium, SoundNames.EngineHigh };

    public VP_CarController? car;
    /// <summary>Written by the air control while the car is high in the air (the engine then fades back).</summary>
    public bool highInAir;
    /// <summary>The master volume the car starts at (0.21 or 0.3) and the one it has now.</summary>
    public float startVolume, masterVolume, idleShare = 0.2f;
    /// <summary>Share of each band this frame (idle, low, medium, high); they add up to 1 in power.</summary>
    public readonly float[] bandWeights = new float[4];

    readonly AudioSource?[] voices = new AudioSource?[4];
    readonly AudioLowPassFilter?[] filters = new AudioLowPassFilter?[4];
    readonly float[] layerRpm = new float[4];
    AudioSource? turbo, shift, blowOff;
    float load, limiterDip;
    bool wasChanging, garage, wasCut;

    public AudioSource? Voice(int band) => (uint)band < 4 ? voices[band] : null;
    public AudioSource? TurboVoice => turbo;
    public AudioSource? ShiftVoice => shift;

    bool IsPlayer => car != null && car.CompareTag(VP_CarController.PlayerTag);
    static bool InRaceOrChallenge => MainMenuController.isRacingSelected || MainMenuController.isChallengeRaceSelected;

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<VP_CarController>();
        garage = Scenes.ActiveName == GameScenes.Garage;
        if (garage || car == null) return;
        bool muted = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0) == 1;
        bool player = IsPlayer;
        startVolume = player && !InRaceOrChallenge ? FreeDriveVolume : RaceVolume;
        masterVolume = muted ? 0f : startVolume;

        var root = Transform.Find(SourcesName)?.GameObject ?? new GameObject(SourcesName, Transform);
        for (int i = 0; i < 4; i++)
        {
            layerRpm[i] = SoundNames.EngineLayerRpm(Layers[i]);
            voices[i] = Loop(root.Transform, "Engine " + Layers[i], SoundLibrary.Get(Layers[i]), player);
            filters[i] = voices[i]!.GameObject.AddComponent<AudioLowPassFilter>(f => { f.CutoffFrequency = 2500f; f.ResonanceQ = 1.2f; });
        }
        turbo = Loop(root.Transform, "Engine Turbo", SoundLibrary.Get(SoundNames.TurboWhistle), player);
        shift = root.Transform.Find("Engine Gear Shift")?.GetComponent<AudioSource>() ?? Source(root.Transform, "Engine Gear Shift", null, player, false);
        blowOff = Source(root.Transform, "Engine Blow Off", SoundLibrary.Get(SoundNames.TurboBlowOff), player, false);
    }

    AudioSource Loop(Transform parent, string name, AudioClip? clip, bool player) => Source(parent, name, clip, player, true);

    static AudioSource Source(Transform parent, string name, AudioClip? clip, bool player, bool loop)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = loop;
            s.Volume = 0f;
            s.SpatialBlend = 1f;
            s.MinDistance = player ? 6f : 4f;
            s.MaxDistance = player ? 120f : 70f;
            // Computer cars pass by with the full Doppler sweep; the player's car is heard from its own camera.
            s.DopplerLevel = player ? 0.3f : 1f;
        });
    }

    /// <summary>
    /// The band weights at an engine speed: equal-power cross-fades between the two bands whose layer speeds
    /// enclose it (on a log scale, so each octave of revs gets the same fade), all in the lowest below it and
    /// the highest above it.
    /// </summary>
    public static void BandWeights(float rpm, ReadOnlySpan<float> layerRpm, Span<float> weights)
    {
        weights.Clear();
        int n = layerRpm.Length;
        if (n == 0) return;
        rpm = Mathx.Finite(rpm);
        if (rpm <= layerRpm[0]) { weights[0] = 1f; return; }
        if (rpm >= layerRpm[n - 1]) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            if (rpm > layerRpm[i + 1]) continue;
            float t = Mathx.Clamp01(MathF.Log(rpm / layerRpm[i]) / MathF.Log(layerRpm[i + 1] / layerRpm[i]));
            weights[i] = MathF.Cos(t * MathF.PI * 0.5f);
            weights[i + 1] = MathF.Sin(t * MathF.PI * 0.5f);
            return;
        }
    }

    protected override void OnFrame()
    {
        var c = car;
        if (garage || c == null || !c.Alive() || voices[0] == null) return;
        if (c.isItDemoScene && (c.citySceneMan == null || !c.citySceneMan.Alive() || !c.citySceneMan.activateExternalKeys)) return;
        float dt = Time.DeltaTime;
        bool muted = SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0) == 1;

        // Master volume: back off while high in the air, or in a race while a driver other than the player steers.
        bool fadeBack = highInAir || (InRaceOrChallenge && IsPlayer && c.externalController);
        float masterTarget = muted ? 0f : fadeBack ? 0.1f : startVolume;
        float k = Mathx.Clamp01(VolumeEase * dt);
        masterVolume = muted ? 0f : masterVolume + (masterTarget - masterVolume) * k;
        idleShare += ((fadeBack ? 0.1f : 0.2f) - idleShare) * k;

        float rpm = c.engineRunning ? MathF.Max(c.engineRPM, c.minEngineRPM * 0.9f) : 0f;
        float gas = c.EffectiveGas;
        load += (gas - load) * Mathx.Clamp01(12f * dt);

        // The rev limiter cuts the fuel: each cut dips the voices, so the limiter is heard as a hard stutter.
        if (c.cutGas && !wasCut) limiterDip = 1f;
        wasCut = c.cutGas;
        limiterDip = MathF.Max(0f, limiterDip - dt * 14f);

        BandWeights(rpm, layerRpm, bandWeights);
        float loudness = c.engineRunning ? (0.45f + 0.55f * load) * (1f - 0.55f * limiterDip) : 0f;
        float revs = Mathx.Clamp01(Mathx.SafeDiv(rpm, c.maxEngineRPM));
        for (int i = 0; i < 4; i++)
        {
            var v = voices[i];
            if (!v.Alive()) continue;
            float share = i == 0 ? bandWeights[0] * (0.6f + idleShare * 2f) : bandWeights[i];
            v!.Volume = masterVolume * share * loudness * (0.8f + 0.4f * revs);
            v.Pitch = rpm > 0f ? Mathx.Clamp(rpm / layerRpm[i], 0.35f, 2.6f) : 0f;
            var f = filters[i];
            if (f != null) f.CutoffFrequency = 1400f + 9000f * load * load + 2500f * revs;
        }

        if (turbo.Alive())
        {
            float boost = c.useTurbo && IsPlayer ? c.turboBoost / 30f : load * revs * revs;
            turbo!.Volume = muted ? 0f : TurboVolume * Mathx.Clamp01(boost) * (c.engineRunning ? 1f : 0f);
            turbo.Pitch = 0.45f + 0.55f * revs;
        }

        if (c.changingGear && !wasChanging) GearChange(c, muted);
        wasChanging = c.changingGear;
    }

    void GearChange(VP_CarController c, bool muted)
    {
        var clips = VehicleSettingsAsset.Current.GearShiftClips;
        if (shift.Alive() && clips is { Length: > 0 })
        {
            shift!.Volume = muted ? 0f : GearShiftVolume;
            shift.PlayOneShot(clips[Rand.Range(0, clips.Length)], 1f);
        }
        // Lifting off at high revs lets the turbo blow off: the change is heard even over the engine.
        if (blowOff.Alive() && blowOff!.Clip != null && load > 0.5f && c.engineRPM > 0.5f * c.maxEngineRPM)
        {
            blowOff.Volume = muted ? 0f : TurboVolume * 0.6f;
            blowOff.Play();
        }
    }
}
