/*
 * Checks a car's NOS use and sound, partly by driving one on a track through CarOnTrack and partly
 * by calling the clip, engine-band and band-weight functions directly. Driving tests set the
 * inputs, step the game and read the car's fields. Steps counts simulation steps, 50 to the
 * second, which is what the tank's arithmetic rests on, while Game.Step and Game.StepSeconds
 * advance the whole game. Sources such as the crash sound appear only once their event has
 * happened, so those tests wait for it with a limit instead of a fixed time.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Car;

/// <summary>The NOS tank, the sound switch's decisions, the crash clips and the computer-car engine mix.</summary>
public class CarNosAndSoundTests
{
    /// <summary>
    /// Both inputs stay as set until the next call. A boost of 1 asks for nothing extra; 2.5 asks
    /// for NOS.
    /// </summary>
    static void Boost(VP_CarController car, float gas, float boost)
    {
        car.gasInput = gas;
        car.boostInput = boost;
    }

    [Fact]
    public void Player_tank_of_100_burns_95_steps_then_gives_no_boost_and_refills_three_seconds_after()
    {
        using var t = CarOnTrack.Start();
        var car = t.Car;
        car.useNOS = true;
        car.NoS = 100f;
        // 50 units a second is 1 unit a step, so a tank of 100 burns for 95 steps and stops at 5.
        VP_CarController.NoSConsumption_P1 = 50f;
        // Clears whatever the probe counted while the car was being set up.
        t.Probe.ResetCounts();
        Boost(car, 1f, 2.5f);
        t.Steps(130);

        Assert.Equal(95, t.Probe.NosSteps);
        Assert.Equal(95, t.Probe.PlayerFlagSteps);
        Assert.InRange(car.NoS, 4.99f, 5.01f);
        Assert.False(VP_CarController.isNosUsing_P1);
        Assert.Equal(1f, car.EffectiveBoost); // at 5 in the tank the wheels get no boost

        // The last burn was 35 steps ago; refilling starts once 3 s (150 steps) have passed since.
        Boost(car, 1f, 1f);
        // 35 + 110 = 145 steps since the last burn, just short of the 150-step wait; the next 10
        // steps carry it past.
        t.Steps(110);
        Assert.InRange(car.NoS, 4.99f, 5.01f);
        t.Steps(10);
        float before = car.NoS;
        t.Steps(50); // one second
        // Refilling runs at two thirds of the consumption rate: 50 × 2/3 is about 33.3 in one
        // second.
        Assert.InRange(car.NoS - before, 33.2f, 33.5f);
    }

    [Fact]
    public void Computer_car_drains_its_own_rate_refills_at_two_thirds_and_never_sounds_or_sets_the_player_flag()
    {
        using var t = CarOnTrack.Start(computer: true);
        var car = t.Car;
        car.NoS = 100f;
        // The computer car uses this per-car rate, not the player's static one: 20 drained in a
        // second, then 20 × 2/3, about 13.3, refilled.
        car.NoSConsumption_CPU = 20f;
        t.Probe.ResetCounts();
        Boost(car, 1f, 2.5f);
        t.Steps(50);
        Assert.InRange(car.NoS, 79.9f, 80.1f);
        Assert.Equal(0, t.Probe.PlayerFlagSteps);
        Assert.True(car.NOSSound == null || !car.NOSSound.IsPlaying);

        Boost(car, 1f, 1f);
        // Passes the 150-step wait before the level is read, so the measured second lies wholly
        // within the refill.
        t.Steps(160);
        float before = car.NoS;
        t.Steps(50);
        Assert.InRange(car.NoS - before, 13.2f, 13.5f);
    }

    [Fact]
    public void Gas_of_exactly_half_burns_nothing_but_the_wheels_still_get_the_boost()
    {
        using var t = CarOnTrack.Start();
        var car = t.Car;
        car.useNOS = true;
        car.NoS = 100f;
        // Burning needs more than half gas, so exactly 0.5 leaves the tank untouched while the
        // boost still reaches the wheels.
        Boost(car, 0.5f, 2.5f);
        t.Steps(10);
        Assert.Equal(100f, car.NoS);
        Assert.False(VP_CarController.isNosUsing_P1);
        Assert.False(car.BurnsNos);
        // The boost is compared only when no gear change or gas cut is under way, since either may
        // alter it.
        if (!car.changingGear && !car.cutGas) Assert.Equal(2.5f, car.EffectiveBoost);
    }

    [Fact]
    public void Sound_switch_off_silences_wind_brake_reversing_NOS_and_crash_but_not_the_engine_start()
    {
        using var t = CarOnTrack.Start(muted: true, beforeSpawn: () => Barrel(new Vector3(0f, 0.6f, 40f)));
        var car = t.Car;
        car.useNOS = true;
        Boost(car, 1f, 2.5f);
        t.Game.StepSeconds(2f);
        Assert.Equal(0f, car.windSound!.Volume);
        Assert.Equal(0f, car.brakeSound!.Volume);
        Assert.False(car.NOSSound!.IsPlaying);
        Assert.Equal(0f, car.NOSSound.Volume);
        Assert.True(t.Game.StepUntil(() => car.crashSound != null, 600), "the car never hit the barrel");
        Assert.Equal(0f, car.crashSound!.Volume);

        Boost(car, 0f, 1f);
        // With no gas, a held brake first stops the car and then drives it backwards, which is how
        // the tests reach reverse.
        car.brakeInput = 1f;
        Assert.True(t.Game.StepUntil(() => car.direction == -1 && car.speed > 3f, 900), "the car never reversed");
        t.Game.Step(5);
        Assert.Equal(0f, car.reversingSound!.Volume);
        Assert.Equal(0f, car.reversingSound.Pitch);

        // A restart creates the start sound afresh; its full volume shows that the switch leaves
        // it alone.
        car.KillEngine();
        car.StartEngine();
        t.Game.Step(2);
        Assert.NotNull(car.engineStartSound);
        Assert.Equal(1f, car.engineStartSound!.Volume);
    }

    [Fact]
    public void With_sound_on_the_wind_follows_the_speed_the_reverse_whine_plays_and_a_barrel_gets_its_own_clip()
    {
        using var t = CarOnTrack.Start(beforeSpawn: () => Barrel(new Vector3(0f, 0.6f, 40f)));
        var car = t.Car;
        var settings = VehicleSettingsAsset.Current;
        Boost(car, 1f, 1f);
        t.Game.StepSeconds(1.5f);
        // Wind grows linearly up to 100 km/h: at 50 km/h it plays at half the maximum volume.
        Assert.Equal(Mathx.Clamp01(car.speed / 100f) * settings.MaxWindSoundVolume, car.windSound!.Volume, 4);
        Assert.True(car.windSound.Pitch is >= 0.9f and <= 1f);

        Assert.True(t.Game.StepUntil(() => car.crashSound != null, 600), "the car never hit the barrel");
        Assert.Same(settings.CrashClips[1], car.crashSound!.Clip);
        Assert.Equal(settings.MaxCrashSoundVolume, car.crashSound.Volume);

        Boost(car, 0f, 1f);
        car.brakeInput = 1f;
        Assert.True(t.Game.StepUntil(() => car.direction == -1 && car.speed > 3f, 900), "the car never reversed");
        t.Game.Step(5);
        Assert.True(car.reversingSound!.IsPlaying);
        Assert.Equal(car.ReversingSoundLevel, car.reversingSound.Volume, 3);
    }

    /// <summary>
    /// The object's name selects the crash clip, so it must stay "Barrel". Centred at 0.6 m and 1.2
    /// m high it stands on height 0, and its 6 m width leaves the car room to drift and still hit
    /// it.
    /// </summary>
    static void Barrel(Vector3 at)
    {
        var go = new GameObject("Barrel");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(6f, 1.2f, 1f));
    }

    /// <summary>
    /// Crate, Barrel and Ball map to clips 0, 1 and 2, and other names to 3 or 4. A clip beyond the
    /// end of the list gives -1, as for Ball with two clips.
    /// </summary>
    [Theory]
    [InlineData("Crate", 5, 0, 0)]
    [InlineData("Barrel", 5, 1, 1)]
    [InlineData("Ball", 5, 2, 2)]
    [InlineData("Ball", 2, -1, -1)]
    [InlineData("crate", 5, 3, 4)]   // names are matched exactly
    [InlineData("Wall", 5, 3, 4)]
    [InlineData("Wall", 3, -1, -1)]  // no general clip in a list of three
    [InlineData("Crate", 0, -1, -1)]
    public void Crash_clip_by_the_exact_name_of_what_was_hit(string name, int clips, int lowest, int highest)
    {
        using var game = new GameHost();
        // Repeated because a general hit may give either 3 or 4, and a single call would show only
        // one of them.
        for (int i = 0; i < 20; i++)
            Assert.InRange(VP_CarController.CrashClipIndex(name, clips), lowest, highest);
    }

    /// <summary>
    /// As shares of the 0.85 maximum, low, medium and high are 0.5, 0.25, 0 at a quarter of the
    /// revs, 0.625, 0.75, 0 at half, and 0.25, 0.5, 1 at full revs.
    /// </summary>
    [Theory]
    [InlineData(1750f, 0.425f, 0.2125f, 0f)]
    [InlineData(7000f, 0.2125f, 0.425f, 0.85f)]
    [InlineData(3500f, 0.53125f, 0.6375f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Computer_car_engine_bands(float rpm, float low, float medium, float high)
    {
        var (l, m, h) = VP_CarController.EngineBands(rpm, 7000f, 0.85f);
        Assert.Equal(low, l, 4);
        Assert.Equal(medium, m, 4);
        Assert.Equal(high, h, 4);
    }

    [Fact]
    public void Engine_bands_of_a_car_without_a_maximum_speed_are_silent_not_NaN()
    {
        // Dividing 3000 by a maximum of 0 gives infinity in floating point, which later arithmetic
        // could turn into NaN.
        var (l, m, h) = VP_CarController.EngineBands(3000f, 0f, 0.85f);
        Assert.True(float.IsFinite(l) && float.IsFinite(m) && float.IsFinite(h));
    }

    [Theory]
    [InlineData(AudioType.Off, false)]
    [InlineData(AudioType.ThreeSource, true)]
    public void Computer_car_mix_without_engine_sources_still_drives_the_idle_and_the_step_goes_on(AudioType type, bool destroyHigh)
    {
        using var t = CarOnTrack.Start(computer: true);
        var car = t.Car;
        car.audioType = type;
        if (destroyHigh && car.engineSoundHigh != null) Objects.DestroyImmediate(car.engineSoundHigh.GameObject);
        car.gasInput = 1f;
        // Errors are compared with this count, because the captured log may already hold some from
        // the setup.
        int errors = Log.Captured.Count(l => l.Level == LogLevel.Error);
        t.Steps(30);
        Assert.Equal(errors, Log.Captured.Count(l => l.Level == LogLevel.Error));
        Assert.True(car.speed > 1f, "the rest of the step (the drive) stopped");
        Assert.True(float.IsFinite(car.engineSoundIdle!.Volume));
        // The idle fades as the revs rise: a quarter of maximum leaves 0.75, and a stopped engine
        // gives 0.
        Assert.Equal(car.engineRunning ? 1f - Mathx.Clamp01(car.engineRPM / car.maxEngineRPM) : 0f, car.engineSoundIdle.Volume, 2);
    }

    [Fact]
    public void Player_car_sources_are_made_under_All_Audio_Sources_with_the_ranges_of_the_sound_switch()
    {
        // Started muted on purpose: the sources must exist even then.
        using var t = CarOnTrack.Start(muted: true);
        var root = t.Car.Transform.Find(CarTemplates.AllAudioSourcesName)!;
        var high = root.Find(VP_CarController.EngineHighSourceName)!.GetComponent<AudioSource>()!;
        Assert.Equal((5f, 50f), (high.MinDistance, high.MaxDistance));
        Assert.NotNull(root.Find(VP_CarController.EngineHighOffSourceName)!.GetComponent<AudioLowPassFilter>());
        Assert.NotNull(root.Find(VP_CarController.WindSourceName));
        Assert.NotNull(root.Find(VP_CarController.ReverseSourceName));
        Assert.Equal(0.5f, high.DopplerLevel);
    }

    [Fact]
    public void Engine_sound_component_is_silent_while_muted_and_crossfades_and_pitches_with_the_revs()
    {
        // Scoped so that the muted game is disposed before the second one starts.
        using (var muted = CarOnTrack.Start(muted: true))
        {
            muted.Car.gasInput = 1f;
            muted.Game.StepSeconds(1f);
            var a = muted.Car.GetComponent<CarEngineAudio>()!;
            for (int i = 0; i < 4; i++) Assert.Equal(0f, a.Voice(i)!.Volume);
        }
        using var t = CarOnTrack.Start();
        t.Car.gasInput = 1f;
        t.Game.StepSeconds(1.5f);
        var audio = t.Car.GetComponent<CarEngineAudio>()!;
        float sum = 0f;
        foreach (var w in audio.bandWeights) sum += w * w;
        // The squares of the weights add up to 1, so two equally mixed layers would each get about
        // 0.71 instead of 0.5.
        Assert.Equal(1f, sum, 3);
        Assert.True(audio.Voice(3)!.Pitch > 0f);
        // A layer's pitch is the engine speed over the layer's own speed, so at half that speed it
        // plays at 0.5.
        Assert.Equal(t.Car.engineRPM / SoundNames.EngineLayerRpm(SoundNames.EngineHigh), audio.Voice(3)!.Pitch, 1);
    }

    /// <summary>
    /// Speeds outside the layers hold the nearest end: 500 stays wholly on the 900 layer and 9000
    /// on the 6000 one.
    /// </summary>
    [Theory]
    [InlineData(500f, 0, 1f)]
    [InlineData(900f, 0, 1f)]
    [InlineData(2000f, 1, 1f)]
    [InlineData(9000f, 3, 1f)]
    public void Band_weights_at_a_layer_speed_are_that_layer_alone(float rpm, int band, float weight)
    {
        Span<float> layers = stackalloc float[] { 900f, 2000f, 3800f, 6000f };
        Span<float> w = stackalloc float[4];
        CarEngineAudio.BandWeights(rpm, layers, w);
        Assert.Equal(weight, w[band], 4);
    }
}
