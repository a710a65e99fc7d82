/*
 * Renders the software mixer's output into arrays and measures it, so that levels, pitch, panning,
 * filters and clicks are checked by number without a sound device. Sine makes clips with known
 * amplitude and slope, Source puts them on game objects, and Render advances engine and mixer
 * together frame by frame. Peak, MaxStep, MaxBend and ZeroCrossings then read the interleaved
 * stereo result. Limits in the tests follow from the sine's own values: anything well above its
 * natural slope or curve must be a jump in level. The mixer is installed in a static backend,
 * which the constructor sets and Dispose clears.
 */
using System.Numerics;
using RampCity.Desktop.Audio;
using RampCity.Engine;

namespace RampCity.Game.Tests.Audio;

/// <summary>The desktop mixer run without a device: the engine steps a frame, the mixer renders that frame's samples.</summary>
public sealed class SoftwareMixerTests : IDisposable
{
    const int Rate = 44100;
    /// <summary>
    /// 44100 / 60 is exactly 735, so the rendered samples keep pace with 1/60 s engine frames
    /// without drift.
    /// </summary>
    const int FrameSamples = Rate / 60;
    readonly HeadlessHost host = new();
    readonly SoftwareMixer mixer = new(Rate);

    /// <summary>
    /// The field initialisers have already created the host and the mixer when this runs. xUnit
    /// builds a new instance for every test case, so voices do not carry over.
    /// </summary>
    public SoftwareMixerTests() => AudioOutput.Backend = mixer;

    public void Dispose()
    {
        // The backend is detached before the host goes, so tearing down the host's sources no
        // longer reaches this mixer.
        AudioOutput.Backend = null;
        host.Dispose();
    }

    /// <summary>A sine that loops seamlessly: a whole number of periods per second.</summary>
    static AudioClip Sine(float hz, float seconds = 1f, float amplitude = 0.5f, string name = "sine", int frames = 0)
    {
        // A positive frames overrides seconds and sets the exact length. The loop is seamless only
        // if that length holds whole periods: 441 Hz has 100 samples per period, so 2000 frames
        // hold 20.
        var s = new float[frames > 0 ? frames : (int)MathF.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>
    /// Creates a source that stays silent until the caller plays it. setup runs last, so it can
    /// override the values set here.
    /// </summary>
    static AudioSource Source(AudioClip clip, bool loop = true, Action<AudioSource>? setup = null)
    {
        var s = new GameObject(clip.Name).AddComponent<AudioSource>(x =>
        {
            x.Clip = clip;
            x.Loop = loop;
            x.PlayOnAwake = false;
            setup?.Invoke(x);
        });
        return s;
    }

    /// <summary>Runs the engine and the mixer side by side; returns the interleaved stereo output.</summary>
    float[] Render(float seconds, Action<int>? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        // Two floats per sample frame: 0.5 s gives 30 engine frames x 735 x 2 = 44100 floats. A
        // later Render starts a new array, but the voices go on from where they were.
        var output = new float[frames * FrameSamples * 2];
        for (int f = 0; f < frames; f++)
        {
            // The order matters: changes made by the callback are seen by the engine step, then
            // picked up by Update, and so are heard in the samples of the same frame.
            eachFrame?.Invoke(f);
            host.Step();
            mixer.Update();
            mixer.Mix(output.AsSpan(f * FrameSamples * 2), FrameSamples);
        }
        return output;
    }

    /// <summary>
    /// fromFrame counts sample frames, not engine frames: Rate / 10 skips 0.1 s, and 12 *
    /// FrameSamples skips twelve engine frames. Channel 0 is left, 1 is right.
    /// </summary>
    static float Peak(float[] o, int channel, int fromFrame = 0)
    {
        float p = 0f;
        for (int i = fromFrame * 2 + channel; i < o.Length; i += 2) p = MathF.Max(p, MathF.Abs(o[i]));
        return p;
    }

    /// <summary>
    /// Largest change between neighbouring samples of one channel. The neighbour is two floats back
    /// because the channels alternate.
    /// </summary>
    static float MaxStep(float[] o, int channel)
    {
        float m = 0f;
        for (int i = channel + 2; i < o.Length; i += 2) m = MathF.Max(m, MathF.Abs(o[i] - o[i - 2]));
        return m;
    }

    /// <summary>Largest second difference: tiny for smooth low tones, about the size of the jump at a click.</summary>
    static float MaxBend(float[] o, int channel)
    {
        float m = 0f;
        for (int i = channel + 4; i < o.Length; i += 2) m = MathF.Max(m, MathF.Abs(o[i] - 2f * o[i - 2] + o[i - 4]));
        return m;
    }

    /// <summary>
    /// Counts sign changes on the left channel. A sine makes two per period; zero counts as
    /// positive, so silence gives none.
    /// </summary>
    static int ZeroCrossings(float[] o, int fromFrame)
    {
        int n = 0;
        for (int i = fromFrame * 2 + 2; i < o.Length; i += 2)
            if ((o[i - 2] < 0f) != (o[i] < 0f)) n++;
        return n;
    }

    [Fact]
    public void A_flat_source_plays_at_its_volume_on_both_sides()
    {
        // Clip amplitude 0.5 times volume 0.5 gives the expected peak of 0.25.
        Source(Sine(441f), setup: s => s.Volume = 0.5f).Play();
        var o = Render(0.5f);
        Assert.Equal(0.25f, Peak(o, 0), 2);
        Assert.Equal(0.25f, Peak(o, 1), 2);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_listener_pause_silences_all_but_the_sources_that_ignore_it(bool paused, bool ignore, bool audible)
    {
        Source(Sine(441f), setup: s => s.IgnoreListenerPause = ignore).Play();
        AudioListener.Paused = paused;
        var o = Render(0.5f);
        // After the first glide the level is settled.
        Assert.Equal(audible, Peak(o, 0, fromFrame: Rate / 10) > 0.4f);
        if (!audible) Assert.Equal(0f, Peak(o, 0, fromFrame: Rate / 10));
    }

    /// <summary>
    /// Measures the frequency as crossings / 2 / seconds over the last 0.9 s. Half pitch gives
    /// 220.5 Hz against an expected 220, which the 2 % plus 1 Hz tolerance takes in; the zero cases
    /// must also be fully silent.
    /// </summary>
    [Theory]
    [InlineData(1f, 441)]
    [InlineData(2f, 882)]
    [InlineData(0.5f, 220)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void Pitch_resamples_and_a_pitch_at_or_below_zero_is_silent(float pitch, int expectedHz)
    {
        Source(Sine(441f), setup: s => s.Pitch = pitch).Play();
        var o = Render(1f);
        int start = Rate / 10;
        float seconds = (o.Length / 2 - start) / (float)Rate;
        float hz = ZeroCrossings(o, start) / 2f / seconds;
        Assert.InRange(hz, expectedHz * 0.98f - 1f, expectedHz * 1.02f + 1f);
        if (expectedHz == 0) Assert.Equal(0f, Peak(o, 0, start));
    }

    [Fact]
    public void A_three_d_source_on_the_right_is_louder_on_the_right_and_fades_with_distance()
    {
        new GameObject("Main Camera").AddComponent<AudioListener>();
        var near = Source(Sine(441f), setup: s => { s.SpatialBlend = 1f; s.MinDistance = 1f; s.MaxDistance = 40f; s.Rolloff = AudioRolloff.Linear; });
        near.Transform.Position = new Vector3(10f, 0f, 0f);
        near.Play();
        var o = Render(0.3f);
        float left = Peak(o, 0, Rate / 10), right = Peak(o, 1, Rate / 10);
        Assert.True(right > 3f * left, $"left {left} right {right}");
        // Linear rolloff from 1 to 40: at distance 10 the loss is (10 - 1) / (40 - 1) = 9/39,
        // leaving 0.5 x 0.77 = 0.385 on the right. At 50, beyond the maximum, nothing is left.
        Assert.Equal(0.5f * (1f - 9f / 39f), right, 2);
        near.Transform.Position = new Vector3(50f, 0f, 0f);
        o = Render(0.3f);
        Assert.Equal(0f, Peak(o, 1, Rate / 10));
    }

    [Fact]
    public void Mute_and_a_silent_group_take_a_source_to_zero_without_a_click()
    {
        var mixerAsset = new AudioMixer("Sound");
        mixerAsset.ExposeVolume("SoundVol", mixerAsset.Master);
        var s = Source(Sine(441f), setup: x => x.OutputGroup = mixerAsset.Master);
        s.Play();
        var o = Render(0.6f, f =>
        {
            // The group is silenced, restored at 0 dB and then the source is muted, so three level
            // changes happen while the sine sounds. Silence is demanded from frame 32, two frames
            // after the mute.
            if (f == 10) mixerAsset.SetFloat("SoundVol", float.NegativeInfinity);
            if (f == 20) mixerAsset.SetFloat("SoundVol", 0f);
            if (f == 30) s.Mute = true;
        });
        Assert.Equal(0f, Peak(o, 0, fromFrame: 32 * FrameSamples));
        // A 441 Hz sine at 0.5 steps at most 0.0314 per sample; a glide adds next to nothing.
        Assert.True(MaxStep(o, 0) < 0.04f, $"step {MaxStep(o, 0)}");
    }

    [Fact]
    public void Stopping_fades_out_in_a_few_milliseconds_and_frees_the_voice()
    {
        var s = Source(Sine(441f, amplitude: 0.9f));
        s.Play();
        var o = Render(0.5f, f => { if (f == 10) s.Stop(); });
        // At amplitude 0.9 the sine itself steps by at most 0.9 x 2 pi / 100 = 0.057, while a hard
        // cut near its peak would step by up to 0.9.
        Assert.True(MaxStep(o, 0) < 0.07f, $"step {MaxStep(o, 0)}");
        Assert.Equal(0f, Peak(o, 0, fromFrame: 12 * FrameSamples));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Sixty_looping_voices_with_volumes_and_pitches_changing_every_frame_stay_smooth()
    {
        var sources = new List<AudioSource>();
        for (int i = 0; i < 60; i++)
        {
            // Low hums: smooth enough that any jump in level would stand out.
            var s = Source(Sine(40f + i, amplitude: 0.9f, name: "loop " + i), setup: x => x.Volume = 1f / 120f);
            s.Play();
            sources.Add(s);
        }
        // The fixed seed repeats the same volumes and pitches on every run. Volumes stay below
        // 1/60, so sixty voices at 0.9 sum to less than 0.9 and remain under full scale.
        var rng = new Random(4);
        var o = Render(1f, f =>
        {
            foreach (var s in sources)
            {
                s.Volume = (float)rng.NextDouble() / 60f;
                s.Pitch = 0.75f + (float)rng.NextDouble();
            }
        });
        Assert.Equal(60, mixer.ActiveVoices);
        Assert.All(o, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
        // Each hum bends by at most 0.9 x (2 pi 100 x 1.75 / 44100)^2 per sample; a level jump would be 0.01 and up.
        Assert.True(MaxBend(o, 0) < 0.002f, $"bend {MaxBend(o, 0)}");
    }

    [Fact]
    public void Overloaded_output_bends_toward_full_scale_and_never_past_it()
    {
        // Eight equal sines start together and add up in phase to 7.2, far over full scale, yet
        // the output must land between 0.95 and 1.
        for (int i = 0; i < 8; i++) Source(Sine(441f, amplitude: 0.9f, name: "loud " + i)).Play();
        var o = Render(0.2f);
        Assert.True(Peak(o, 0) <= 1f);
        Assert.True(Peak(o, 0) > 0.95f);
    }

    [Fact]
    public void A_finished_temporary_source_plays_its_tail_after_its_object_is_gone()
    {
        var clip = Sine(441f, seconds: 0.1f, amplitude: 0.8f, name: "click");
        AudioSource? s = null;
        var o = Render(0.4f, f =>
        {
            if (f == 0) s = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        });
        Assert.False(s!.Alive());
        // 0.1 s of sound in total, none of it cut short.
        int loud = 0;
        // Samples near the zero crossings fall under the threshold, so the count is a little below
        // the clip's 4410 samples; the lower bound of 3572 leaves room for that and still catches
        // a tail that was cut.
        for (int i = 0; i < o.Length; i += 2) if (MathF.Abs(o[i]) > 0.05f) loud++;
        Assert.InRange(loud, (int)(0.09f * Rate * 0.9f), (int)(0.1f * Rate));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Filters_on_the_source_cut_the_other_end_of_the_spectrum()
    {
        var high = Source(Sine(8820f, name: "high"));
        high.GameObject.AddComponent<AudioLowPassFilter>(f => f.CutoffFrequency = 500f);
        high.Play();
        float lowPassed = Peak(Render(0.3f), 0, Rate / 10);
        // The high source has to stop before the second measurement, and its fade ends within the
        // 0.1 s that Peak skips.
        high.Stop();
        // 110.25 Hz does not fill the one-second clip with whole periods, but the two renders
        // below take only 0.6 s, so the wrap is never reached.
        var low = Source(Sine(110.25f, name: "low"));
        low.GameObject.AddComponent<AudioHighPassFilter>(f => f.CutoffFrequency = 5000f);
        low.Play();
        float highPassed = Peak(Render(0.3f), 0, Rate / 10);
        Assert.True(lowPassed < 0.03f, $"low-passed {lowPassed}");
        Assert.True(highPassed < 0.01f, $"high-passed {highPassed}");
        // Switching the filter off while the voice plays must bring the tone back to nearly its
        // full 0.5.
        low.GetComponent<AudioHighPassFilter>()!.Enabled = false;
        Assert.True(Peak(Render(0.3f), 0, Rate / 10) > 0.45f);
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_seam_and_one_shots_play_on_top()
    {
        var s = Source(Sine(441f, name: "short loop", frames: 2000)); // 20 periods, 45 ms
        s.Play();
        s.PlayOneShot(Sine(882f, seconds: 0.5f, amplitude: 0.3f, name: "ping"), 0.5f);
        // 0.4 s is 17640 samples, so the 2000-sample loop wraps eight times. The ping lasts 0.5 s:
        // it is still a second voice here and has ended after the next 0.2 s.
        var o = Render(0.4f);
        // Both sines together bend by at most 0.0044 per sample; a seam would be a jump.
        Assert.True(MaxBend(o, 0) < 0.005f, $"bend {MaxBend(o, 0)}");
        Assert.True(Peak(o, 0) > 0.52f); // the ping on top of the loop
        Assert.Equal(2, mixer.ActiveVoices);
        Render(0.2f);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void Sources_already_playing_when_the_mixer_arrives_are_picked_up()
    {
        // With no backend attached the source still counts as playing. The late mixer finds it
        // through AdoptPlaying and must sound at full level within its first frame.
        AudioOutput.Backend = null;
        var s = Source(Sine(441f, seconds: 2f));
        s.Play();
        host.StepSeconds(0.5f);
        var late = new SoftwareMixer(Rate);
        late.AdoptPlaying();
        Assert.Equal(1, late.ActiveVoices);
        var o = new float[FrameSamples * 2];
        late.Update();
        late.Mix(o, FrameSamples);
        Assert.True(Peak(o, 0) > 0.4f);
    }
}
