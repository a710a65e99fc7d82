/*
 * Builds the car's audio sources as children of one object and then steers their volume and pitch
 * from the driving state. CreateSoundSources runs at creation and makes the sources through
 * NewSource, which the NOS and turbo steps also reach later when a source is missing. In the
 * physics step EngineSoundMixing runs after the engine speed is updated and before the gearbox,
 * which in turn calls ReversingSound; WindAndBrakeSounds belongs to the frame step. The source
 * fields are the shared state, and a source may be absent, so the code tests it with Alive()
 * before driving it.
 */
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

// The car's sound sources and the sound decisions of the controller. Every decision reads "soundOnOFF"
// afresh (1 = sound effects muted), so a change in the options is heard at the next one; only the
// engine-start one-shot ignores it.
public sealed partial class VP_CarController
{
    /// <summary>
    /// These names serve both as object names and as the cases of SourceRange. A name without a
    /// case there, such as the crash or gear-shift one, gets the default range of 1 to 10.
    /// </summary>
    public const string EngineHighSourceName = "Engine Sound High AudioSource";
    public const string EngineMediumSourceName = "Engine Sound Medium AudioSource";
    public const string EngineLowSourceName = "Engine Sound Low AudioSource";
    public const string EngineHighOffSourceName = "Engine Sound High Off AudioSource";
    public const string EngineMediumOffSourceName = "Engine Sound Medium Off AudioSource";
    public const string EngineLowOffSourceName = "Engine Sound Low Off AudioSource";
    public const string EngineIdleSourceName = "Engine Sound Idle AudioSource";
    public const string ReverseSourceName = "Reverse Sound AudioSource";
    public const string WindSourceName = "Wind Sound AudioSource";
    public const string BrakeSourceName = "Brake Sound AudioSource";
    public const string NosSourceName = "NOS Sound AudioSource";
    public const string BlowSourceName = "NOS Blow";
    public const string TurboSourceName = "Turbo Sound AudioSource";
    public const string GearShiftSourceName = "Gear Shifting AudioSource";
    public const string CrashSourceName = "Crash Sound AudioSource";

    /// <summary>The car's engine clips (the sound library's layers unless a template gives its own).</summary>
    public AudioClip? engineClipHigh, engineClipMed, engineClipLow, engineClipIdle;

    /// <summary>The sound switch as it stands now (1 = sound effects muted).</summary>
    static bool SoundMuted => SettingsStore.GetInt(SettingsKeys.soundOnOFF, 0) == 1;

    /// <summary>"All Audio Sources" under the car (the one the template holds, else a new one).</summary>
    Transform AudioRoot()
    {
        var t = Transform.Find(CarTemplates.AllAudioSourcesName);
        if (t != null) return t;
        var go = new GameObject(CarTemplates.AllAudioSourcesName, Transform);
        return go.Transform;
    }

    /// <summary>
    /// Adds a new child object on each call and does not look for one of the same name, so a caller
    /// that may run again has to test its field first, as NosStep does. The default volume of 0
    /// lets a looping source start silently and wait for the per-step code to raise it.
    /// </summary>
    AudioSource NewSource(string name, AudioClip? clip, float minDistance, float maxDistance, bool loop, bool play, float volume = 0f)
    {
        var root = AudioRoot();
        var go = new GameObject(name, root);
        go.Transform.Position = Transform.Position;
        var s = go.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.Loop = loop;
            // Looping sources start with their object, also when "All Audio Sources" is switched on later.
            a.PlayOnAwake = play;
            a.DopplerLevel = 0.5f;
            a.MinDistance = minDistance;
            a.MaxDistance = maxDistance;
            // Only a range of exactly 0 to 0 gives a non-positional sound; SourceRange has no such
            // pair, so sources with its ranges are fully positional.
            a.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
            a.Volume = volume;
        });
        return s;
    }

    static AudioLowPassFilter LowPass(AudioSource s, float hz) => s.GameObject.AddComponent<AudioLowPassFilter>(f => f.CutoffFrequency = hz);

    /// <summary>The audible ranges by the sound switch and external control at creation (minimum, maximum metres).</summary>
    public static (float Min, float Max) SourceRange(string source, bool muted, bool external, AudioType type) => source switch
    {
        EngineHighSourceName or EngineMediumSourceName or EngineHighOffSourceName or EngineMediumOffSourceName => muted ? (5f, 50f) : (5f, 10f),
        EngineLowSourceName or EngineLowOffSourceName => type == AudioType.TwoSource && !muted ? (5f, 5f) : (5f, 25f),
        EngineIdleSourceName => !muted && external ? (5f, 5f) : (5f, 25f),
        ReverseSourceName or WindSourceName or BrakeSourceName or BlowSourceName => !muted && external ? (1f, 5f) : (1f, 10f),
        NosSourceName => !muted && external ? (5f, 5f) : (5f, 10f),
        TurboSourceName => (0.1f, 0.5f),
        _ => (1f, 10f),
    };

    partial void CreateSoundSources()
    {
        var s = VehicleSettingsAsset.Current;
        // Read once here: the ranges chosen from it stay with the sources, while a later change of
        // the switch acts through SoundMuted on volume and playback.
        bool muted = soundOnOFF == 1;
        bool ext = externalController;
        // Fills only the clips that are still null, so a clip set beforehand wins over the
        // library's.
        engineClipHigh ??= SoundLibrary.Get(SoundNames.EngineHigh);
        engineClipMed ??= SoundLibrary.Get(SoundNames.EngineMedium);
        engineClipLow ??= SoundLibrary.Get(SoundNames.EngineLow);
        engineClipIdle ??= SoundLibrary.Get(SoundNames.EngineIdle);

        // Makes one engine layer, looping from the start at volume 0. The off-gas twin plays the
        // same clip as its on-gas partner and is told apart by a 3000 Hz low-pass, added only with
        // autoCreateEngineOffSounds.
        AudioSource Engine(string name, AudioClip? clip, bool off)
        {
            var (min, max) = SourceRange(name, muted, ext, audioType);
            var src = NewSource(name, clip, min, max, loop: true, play: true);
            if (off && autoCreateEngineOffSounds) LowPass(src, 3000f);
            return src;
        }

        // The layers build up by audio type: one source gives the high pair, two add the low pair,
        // three add the medium pair. That makes 2, 4 or 6 engine sources besides the idle one.
        if (audioType != AudioType.Off)
        {
            engineSoundHigh = Engine(EngineHighSourceName, engineClipHigh, false);
            engineSoundHighOff = Engine(EngineHighOffSourceName, engineClipHigh, true);
        }
        if (audioType is AudioType.TwoSource or AudioType.ThreeSource)
        {
            engineSoundLow = Engine(EngineLowSourceName, engineClipLow, false);
            engineSoundLowOff = Engine(EngineLowOffSourceName, engineClipLow, true);
        }
        if (audioType == AudioType.ThreeSource)
        {
            engineSoundMed = Engine(EngineMediumSourceName, engineClipMed, false);
            engineSoundMedOff = Engine(EngineMediumOffSourceName, engineClipMed, true);
        }
        {
            // The idle source is made even with audio type Off, because EngineSoundMixing still
            // drives it then.
            var (min, max) = SourceRange(EngineIdleSourceName, muted, ext, audioType);
            engineSoundIdle = NewSource(EngineIdleSourceName, engineClipIdle, min, max, loop: true, play: true);
        }

        (float, float) R(string n) => SourceRange(n, muted, ext, audioType);
        var (rmin, rmax) = R(ReverseSourceName);
        reversingSound = NewSource(ReverseSourceName, s.ReversingClip, rmin, rmax, loop: true, play: false);
        var (wmin, wmax) = R(WindSourceName);
        windSound = NewSource(WindSourceName, s.WindClip, wmin, wmax, loop: true, play: true);
        var (bmin, bmax) = R(BrakeSourceName);
        brakeSound = NewSource(BrakeSourceName, s.BrakeClip, bmin, bmax, loop: true, play: true);
        if (useNOS)
        {
            var (nmin, nmax) = R(NosSourceName);
            // The volume is settled here because NosStep only starts and stops this source and
            // never changes its volume.
            NOSSound = NewSource(NosSourceName, s.NosClip, nmin, nmax, loop: true, play: false, volume: IsPlayerCar && !muted ? 1f : 0f);
        }
        if (useNOS || useTurbo)
        {
            var (omin, omax) = R(BlowSourceName);
            blowSound = NewSource(BlowSourceName, null, omin, omax, loop: false, play: false);
        }
        if (useTurbo) turboSound = MakeTurboSource(s);
    }

    /// <summary>
    /// Also called by TurboStep when the player's car has no live turbo source. The range repeats
    /// SourceRange's turbo entry, so change both together.
    /// </summary>
    AudioSource MakeTurboSource(VehicleSettings s)
    {
        var t = NewSource(TurboSourceName, s.TurboClip, 0.1f, 0.5f, loop: true, play: true);
        t.GameObject.AddComponent<AudioHighPassFilter>(f => f.CutoffFrequency = 10000f);
        return t;
    }

    // ---- per frame and per step ----

    /// <summary>The wind volume at a speed: clamp01(km/h / 100) of the maximum; 0 while muted.</summary>
    public static float WindVolume(float kmh, float maximum, bool muted) => muted ? 0f : Mathx.Clamp01(Mathx.Finite(kmh) / 100f) * maximum;

    partial void WindAndBrakeSounds()
    {
        var w = windSound;
        var b = brakeSound;
        // Both sources are needed: if either is missing, the other keeps its last volume.
        if (!w.Alive() || !b.Alive()) return;
        var s = VehicleSettingsAsset.Current;
        bool muted = SoundMuted;
        if (muted)
        {
            w!.Volume = 0f;
            b!.Volume = 0f;
            return;
        }
        w!.Volume = WindVolume(speed, s.MaxWindSoundVolume, false);
        w.Pitch = Rand.Range(0.9f, 1f);
        float wheelRpm = FrontLeftWheelCollider?.Collider?.Rpm ?? 0f;
        // Silent in reverse, at a standstill and when the front left wheel turns backwards. Below
        // 50 rpm the sound fades with the wheel: a brake share of 0.6 at 25 rpm gives 0.6 × 0.5 =
        // 0.3 of the maximum.
        b!.Volume = direction == 1 ? s.MaxBrakeSoundVolume * Mathx.Clamp01(BrakeSoundShare * Mathx.Clamp01(wheelRpm / 50f)) : 0f;
    }

    partial void ReversingSound(float h)
    {
        var r = reversingSound;
        if (!r.Alive()) return;
        if (SoundMuted)
        {
            // Muting only silences the loop and does not stop it, so unmuting while still in
            // reverse brings it back on the next call.
            r!.Volume = 0f;
            r.Pitch = 0f;
            return;
        }
        if (direction == -1)
        {
            if (!r!.IsPlaying && r.IsActiveAndEnabled) r.Play();
            // One level sets both volume and pitch: at 10 km/h with a first up-shift speed of 40
            // both are 0.25.
            float level = ReversingSoundLevel;
            r.Volume = level;
            r.Pitch = level;
        }
        else
        {
            if (r!.IsPlaying) r.Stop();
            r.Volume = 0f;
            r.Pitch = 0f;
        }
    }

    /// <summary>The low, medium and high band levels of the computer-car engine mix (before the gas split).</summary>
    public static (float Low, float Medium, float High) EngineBands(float rpm, float maxRpm, float maxVolume)
    {
        float r = Mathx.SafeDiv(rpm, maxRpm);
        float low, med;
        if (rpm < 0.5f * maxRpm)
        {
            // x runs from 0 to 1 over the lower half of the rev range. At a quarter of maximum rpm
            // x is 0.5, so low is 0.5 and medium 0.25; medium stays at 0 until x passes one third.
            float x = Mathx.SafeDiv(rpm, 0.5f * maxRpm);
            low = Mathx.Clamp01(x);
            med = Mathx.Clamp01(-0.5f + 1.5f * x);
        }
        else
        {
            // From half the maximum rpm both bands fall as revs rise: low goes from 0.625 to 0.25
            // and medium from 0.75 to 0.5 at the maximum.
            low = Mathx.Clamp01(1f - 0.75f * r);
            med = Mathx.Clamp01(1f - 0.5f * r);
        }
        // Zero up to half the maximum rpm, then rising linearly to 1 at the maximum.
        float high = Mathx.Clamp01(2f * r - 1f);
        return (low * maxVolume, med * maxVolume, high * maxVolume);
    }

    partial void EngineSoundMixing(float h)
    {
        float r = Mathx.SafeDiv(engineRPM, maxEngineRPM);
        // The pitch tops out at 7000 rpm whatever maxEngineRPM is, unlike the volumes, which
        // follow the share of maxEngineRPM.
        float target = minEngineSoundPitch + (maxEngineSoundPitch - minEngineSoundPitch) * Mathx.Clamp01(engineRPM / 7000f);
        var high = engineSoundHigh;
        float p;
        // Without the engine sources (audio Off or a missing high source) only the idle source is driven.
        if (audioType != AudioType.Off && high.Alive())
        {
            // Eases from the high source's present pitch, and the result goes to all layers and
            // the idle source so they stay in step. A step of 0.01 s closes half the gap; 0.02 s
            // or more closes it at once.
            p = high!.Pitch + (target - high.Pitch) * Mathx.Clamp01(50f * h);
            var (low, med, hi) = EngineBands(engineRPM, maxEngineRPM, maxEngineSoundVolume);
            // Splits each layer between its on-gas and off-gas twins, whose volumes add up to the
            // layer's level. EffectiveGas is 0 during a gear change or a rev-limiter cut, so the
            // off-gas twins take over then.
            float g = Mathx.Clamp01(EffectiveGas);
            if (audioType == AudioType.OneSource)
            {
                // A single layer has nothing to blend with, so it skips the bands and keeps the
                // full level at any rpm.
                Mix(high, engineSoundHighOff, g * maxEngineSoundVolume, (1f - g) * maxEngineSoundVolume, p);
            }
            else
            {
                Mix(high, engineSoundHighOff, g * hi, (1f - g) * hi, p);
                Mix(engineSoundLow, engineSoundLowOff, g * low, (1f - g) * low, p);
                if (audioType == AudioType.ThreeSource) Mix(engineSoundMed, engineSoundMedOff, g * med, (1f - g) * med, p);
            }
        }
        else p = target;

        var idle = engineSoundIdle;
        if (idle.Alive())
        {
            // The idle sound fades as revs rise and is silent with a stopped engine. Under
            // external control at half the maximum rpm it is 0.3 × 0.5 = 0.15.
            float b = !engineRunning ? 0f : externalController ? 0.3f : 1f;
            idle!.Volume = b * (1f - Mathx.Clamp01(r));
            idle.Pitch = p;
        }
    }

    static void Mix(AudioSource? on, AudioSource? off, float onVolume, float offVolume, float pitch)
    {
        if (on.Alive())
        {
            on!.Volume = onVolume;
            on.Pitch = pitch;
            // Only the on-gas source is restarted when found stopped; the off-gas one relies on
            // having started with its object.
            if (!on.IsPlaying && on.IsActiveAndEnabled) on.Play();
        }
        if (off.Alive())
        {
            off!.Volume = offVolume;
            off.Pitch = pitch;
        }
    }

    partial void GearShiftSound()
    {
        var clips = VehicleSettingsAsset.Current.GearShiftClips;
        if (clips == null || clips.Length == 0) return;
        var clip = clips[Rand.Range(0, clips.Length)];
        // Silent on purpose: the audible shift is the engine-sound component's.
        var src = AudioSource.CreateTemporary(GearShiftSourceName, clip, Transform.Position, AudioRoot());
        src.MinDistance = 0f;
        src.MaxDistance = 0.5f;
        src.SpatialBlend = 1f;
        src.Volume = 0f;
        src.Play();
        // Holds the latest shift's source only; the next gear change replaces the reference.
        gearShiftingSound = src;
    }
}
