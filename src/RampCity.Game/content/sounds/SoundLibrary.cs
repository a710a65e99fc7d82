using System.Collections.Concurrent;
using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>
/// Every sound of the game, synthesised on first use and kept: interface clicks, cash, the car's engine
/// layers and noises, hits, city events and the two music loops. <see cref="WarmUp"/> builds them all on
/// worker threads at start-up so that no scene waits for one later. Loops join seamlessly at the loop point.
/// </summary>
public static class SoundLibrary
{
    sealed record Recipe(bool Loop, int Channels, Func<float[]> Build);

    static readonly Dictionary<string, Recipe> recipes = new(StringComparer.Ordinal)
    {
        [SoundNames.UiClick] = Effect(UiSounds.Click),
        [SoundNames.UiHover] = Effect(UiSounds.Hover),
        [SoundNames.CashTick] = Effect(UiSounds.CashTick),
        [SoundNames.CashEarned] = Effect(UiSounds.CashEarned),

        [SoundNames.EngineIdle] = Loop(() => EngineLoops.Layer(EngineLoops.Idle)),
        [SoundNames.EngineLow] = Loop(() => EngineLoops.Layer(EngineLoops.Low)),
        [SoundNames.EngineMedium] = Loop(() => EngineLoops.Layer(EngineLoops.Medium)),
        [SoundNames.EngineHigh] = Loop(() => EngineLoops.Layer(EngineLoops.High)),
        [SoundNames.EngineStart] = Effect(EngineLoops.Start),

        [SoundNames.GearShift1] = Effect(() => VehicleSounds.GearShift(1)),
        [SoundNames.GearShift2] = Effect(() => VehicleSounds.GearShift(2)),
        [SoundNames.GearShift3] = Effect(() => VehicleSounds.GearShift(3)),
        [SoundNames.TurboWhistle] = Loop(VehicleSounds.TurboWhistle),
        [SoundNames.TurboBlowOff] = Effect(VehicleSounds.TurboBlowOff),
        [SoundNames.NosBurst] = Loop(VehicleSounds.NosBurst),
        [SoundNames.TyreSkid] = Loop(VehicleSounds.TyreSkid),
        [SoundNames.Wind] = Loop(VehicleSounds.Wind),
        [SoundNames.BrakeSqueal] = Loop(VehicleSounds.BrakeSqueal),
        [SoundNames.ReverseWhine] = Loop(VehicleSounds.ReverseWhine),

        [SoundNames.ImpactCrate] = Effect(ImpactSounds.Crate),
        [SoundNames.ImpactBarrel] = Effect(ImpactSounds.Barrel),
        [SoundNames.ImpactBall] = Effect(ImpactSounds.Ball),
        [SoundNames.CrashLight] = Effect(ImpactSounds.CrashLight),
        [SoundNames.CrashHeavy] = Effect(ImpactSounds.CrashHeavy),
        [SoundNames.Explosion] = Effect(ImpactSounds.Explosion),

        [SoundNames.SirenLoop] = Loop(EventSounds.Siren),
        [SoundNames.Alarm] = Loop(EventSounds.Alarm),
        [SoundNames.Beep] = Effect(EventSounds.Beep),
        [SoundNames.CountdownRed] = Effect(() => EventSounds.LampTone(false)),
        [SoundNames.CountdownGreen] = Effect(() => EventSounds.LampTone(true)),
        [SoundNames.JetFlyby] = Effect(EventSounds.JetFlyby),
        [SoundNames.MissileWhoosh] = Effect(EventSounds.MissileWhoosh),
        [SoundNames.CameraFlash] = Effect(EventSounds.CameraFlash),
        [SoundNames.RespawnWhoosh] = Effect(EventSounds.RespawnWhoosh),
        [SoundNames.RingChime1] = Effect(() => EventSounds.RingChime(1)),
        [SoundNames.RingChime2] = Effect(() => EventSounds.RingChime(2)),
        [SoundNames.RingChime3] = Effect(() => EventSounds.RingChime(3)),
        [SoundNames.RingChime4] = Effect(() => EventSounds.RingChime(4)),
        [SoundNames.RingChime5] = Effect(() => EventSounds.RingChime(5)),

        [SoundNames.MainMenuMusic] = new(true, 2, MenuSong.Render),
        [SoundNames.RacingMusic] = new(true, 2, RaceSong.Render),
    };

    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);
    static Task? warmUp;

    static Recipe Effect(Func<float[]> build) => new(false, 1, build);
    static Recipe Loop(Func<float[]> build) => new(true, 1, build);

    /// <summary>Every sound's name, music included, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = recipes.Keys.ToArray();

    public static bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>Whether the sound is made to loop (engine layers, skid, wind, sirens, music ...).</summary>
    public static bool IsLoop(string name) => recipes.TryGetValue(name, out var r) && r.Loop;

    /// <summary>The sound by name, synthesised on first use; an unknown name is logged and gives null.</summary>
    public static AudioClip? Get(string name)
    {
        if (!recipes.ContainsKey(name))
        {
            Log.Warning($"Sound library: no sound named '{name}'");
            return null;
        }
        return Build(name);
    }

    static AudioClip Build(string name)
    {
        var clip = cache.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        // Builds run on worker threads too; what went wrong is told here, on the caller's thread.
        while (failures.TryDequeue(out var failure)) Log.Error(failure);
        return clip;
    }

    static readonly ConcurrentQueue<string> failures = new();

    /// <summary>Synthesises a sound; should a recipe fail, a short silence of the same name stands in (and the failure is logged).</summary>
    static AudioClip Make(string name)
    {
        var r = recipes[name];
        return MakeFrom(name, r.Channels, r.Build);
    }

    internal static AudioClip MakeFrom(string name, int channels, Func<float[]> build)
    {
        try
        {
            return new AudioClip(name, build(), channels, Dsp.Rate);
        }
        catch (Exception e)
        {
            failures.Enqueue($"Sound library: '{name}' could not be made ({e.GetType().Name}: {e.Message}); it stays silent");
            return new AudioClip(name, new float[Dsp.Rate / 10 * channels], channels, Dsp.Rate);
        }
    }

    /// <summary>A fresh synthesis of the sound, bypassing the cache (benchmarks and tests).</summary>
    internal static AudioClip Synthesize(string name) => Make(name);

    public static AudioClip MainMenuMusic => Build(SoundNames.MainMenuMusic);
    public static AudioClip RacingMusic => Build(SoundNames.RacingMusic);

    /// <summary>The gear-shift variants a car picks from at random.</summary>
    public static AudioClip[] GearShiftClips() =>
        new[] { Build(SoundNames.GearShift1), Build(SoundNames.GearShift2), Build(SoundNames.GearShift3) };

    /// <summary>Crash clips in the order a car's crash sound picks them: "Crate", "Barrel", "Ball", then the general crashes.</summary>
    public static AudioClip[] CrashClips() => new[]
    {
        Build(SoundNames.ImpactCrate), Build(SoundNames.ImpactBarrel), Build(SoundNames.ImpactBall),
        Build(SoundNames.CrashLight), Build(SoundNames.CrashHeavy),
    };

    /// <summary>One chime per ring of a combo, rising.</summary>
    public static AudioClip[] RingChimes() => new[]
    {
        Build(SoundNames.RingChime1), Build(SoundNames.RingChime2), Build(SoundNames.RingChime3),
        Build(SoundNames.RingChime4), Build(SoundNames.RingChime5),
    };

    /// <summary>Builds every sound now, spread over the machine's cores.</summary>
    public static void Preload() => Parallel.ForEach(BuildOrder(), n => Build(n));

    /// <summary>Starts building every sound on worker threads (once); the game goes on meanwhile.</summary>
    public static Task WarmUp() => warmUp ??= Task.Run(Preload);

    /// <summary>The longest builds first, so the worker threads finish together.</summary>
    static IEnumerable<string> BuildOrder()
    {
        yield return SoundNames.RacingMusic;
        yield return SoundNames.MainMenuMusic;
        foreach (var n in Names)
            if (n != SoundNames.RacingMusic && n != SoundNames.MainMenuMusic) yield return n;
    }
}
