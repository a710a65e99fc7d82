/*
 * Checks the sounds that SoundLibrary synthesises from recipes: level, length, seamless looping,
 * names, caching, failure handling and repeatability. Theories run over SoundLibrary.Names, so a
 * new sound is tested as soon as it is listed. Clip fetches a sound through the library, while
 * Synthesize and MakeFrom are called directly where a test needs a new result or a failing recipe.
 * Samples of all channels are interleaved in one array, which the loop and music tests take into
 * account when indexing.
 */
using System.Reflection;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game.Tests.Content;

public class SoundLibraryTests
{
    public static TheoryData<string> AllSounds()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundLibrary.Names) d.Add(n);
        return d;
    }

    public static TheoryData<string> Loops()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundLibrary.Names) if (SoundLibrary.IsLoop(n)) d.Add(n);
        return d;
    }

    /// <summary>
    /// Get returns null for an unknown name; throwing here makes the failure name the sound.
    /// </summary>
    static AudioClip Clip(string name) => SoundLibrary.Get(name) ?? throw new InvalidOperationException(name);

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_finite_within_full_scale_audible_and_of_a_sensible_length(string name)
    {
        var clip = Clip(name);
        // The two music tracks are held to other rules: stereo instead of mono, and at least 60
        // seconds long so that the repeat is not tiresome.
        bool music = name is SoundNames.MainMenuMusic or SoundNames.RacingMusic;
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(music ? 2 : 1, clip.Channels);
        float peak = 0f;
        foreach (var x in clip.Samples)
        {
            Assert.True(float.IsFinite(x), $"{name} holds a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        // The lower limit catches silence and the upper one leaves headroom below full scale, so a
        // peak of 1.0 fails.
        Assert.InRange(peak, 0.3f, 0.95f);
        if (music) Assert.True(clip.Length >= 60f, $"{name} repeats after {clip.Length} s");
        else if (SoundLibrary.IsLoop(name)) Assert.InRange(clip.Length, 0.9f, 5f);
        else Assert.InRange(clip.Length, 0.03f, 6f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_on_across_the_loop_point_without_a_click(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        int ch = clip.Channels;
        int frames = clip.FrameCount;
        int window = 441; // 10 ms either side of the seam
        for (int c = 0; c < ch; c++)
        {
            // Wraps the frame in both directions, so the clip reads as an endless loop: frame -1
            // is the last frame and frame 0 the first. The extra addition is needed because %
            // keeps the sign of a negative number.
            float At(int frame) => s[(((frame % frames) + frames) % frames) * ch + c];
            // The second difference, which is zero on a straight line and large at a kink. It
            // catches a change of slope that leaves no jump in level.
            float Bend(int frame) => At(frame + 1) - 2f * At(frame) + At(frame - 1);
            float Step(int frame) => MathF.Abs(At(frame) - At(frame - 1));

            double sum = 0;
            float largestStep = 0f;
            int count = 0;
            for (int f = -window; f <= window; f++)
            {
                // Frames next to the seam are left out, so a click there cannot raise the very
                // baseline it is judged against. Of 883 frames, 880 remain.
                if (f is >= -1 and <= 1) continue;
                sum += Bend(f) * Bend(f);
                largestStep = MathF.Max(largestStep, Step(f));
                count++;
            }
            float bendRms = (float)Math.Sqrt(sum / count);
            // A cut waveform jumps at the seam: far more than the sound bends or steps anywhere near it.
            Assert.True(Step(0) <= largestStep * 1.5f + 1e-3f, $"{name} ch{c}: step {Step(0)} at the seam, at most {largestStep} nearby");
            // Bend(0) and Bend(-1) are the two that mix samples from both sides of the seam. The
            // small constant keeps very quiet passages, where the baseline is near zero, from
            // failing on rounding.
            Assert.True(MathF.Abs(Bend(0)) <= 6f * bendRms + 1e-3f && MathF.Abs(Bend(-1)) <= 6f * bendRms + 1e-3f,
                $"{name} ch{c}: bend {Bend(0)} / {Bend(-1)} at the seam against {bendRms} nearby");
        }
    }

    [Fact]
    public void Every_named_sound_constant_is_in_the_library_once()
    {
        // IsLiteral picks out the const strings. A constant without a recipe fails the comparison
        // below, and so does a recipe without a constant.
        var constants = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        Assert.Equal(constants.Length, constants.Distinct().Count());
        Assert.Equal(constants.OrderBy(x => x), SoundLibrary.Names.OrderBy(x => x));
    }

    [Fact]
    public void Sounds_are_built_once_and_an_unknown_name_is_logged()
    {
        using var host = new HeadlessHost();
        // The same instance twice shows that the clip is kept after the first request.
        Assert.Same(Clip(SoundNames.UiClick), Clip(SoundNames.UiClick));
        Assert.Null(SoundLibrary.Get("horn"));
        Assert.True(Log.Contains("Sound library: no sound named 'horn'"));
        Assert.Equal(new[] { "impactCrate", "impactBarrel", "impactBall", "crashLight", "crashHeavy" },
            SoundLibrary.CrashClips().Select(c => c.Name));
        Assert.Equal(5, SoundLibrary.RingChimes().Select(c => c.Name).Distinct().Count());
        Assert.Equal(3, SoundLibrary.GearShiftClips().Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void A_recipe_that_fails_gives_silence_and_an_error_line_instead_of_a_crash()
    {
        using var host = new HeadlessHost();
        // The recipe throws on purpose. MakeFrom must still return a clip with the right name, a
        // length above zero and only zero samples, so callers need no special case.
        var clip = SoundLibrary.MakeFrom("broken", 2, () => throw new IndexOutOfRangeException("bad table"));
        Assert.Equal("broken", clip.Name);
        Assert.True(clip.Length > 0f && clip.Samples.All(x => x == 0f));
        Clip(SoundNames.Beep); // the next look-up reports it on the caller's thread
        Assert.True(Log.Contains("Sound library: 'broken' could not be made (IndexOutOfRangeException: bad table); it stays silent"));
    }

    [Fact]
    public void Synthesis_is_the_same_every_time_whatever_the_threads_do()
    {
        var a = SoundLibrary.Synthesize(SoundNames.RacingMusic).Samples;
        var b = SoundLibrary.Synthesize(SoundNames.RacingMusic).Samples;
        Assert.True(a.AsSpan().SequenceEqual(b));
        // Compares a new synthesis with the clip held by the library, sample for sample, so a
        // recipe may not depend on shared random state or on which thread runs it.
        Assert.True(SoundLibrary.Synthesize(SoundNames.TyreSkid).Samples.AsSpan().SequenceEqual(Clip(SoundNames.TyreSkid).Samples));
    }

    [Fact]
    public void Engine_layers_rise_in_pitch_with_their_rev_band()
    {
        // The order matters: each layer must exceed the one before in both its stated rpm and its
        // measured pitch. A clip put under the wrong name would break the rise.
        string[] layers = { SoundNames.EngineIdle, SoundNames.EngineLow, SoundNames.EngineMedium, SoundNames.EngineHigh };
        float lastRpm = 0f, lastRate = 0f;
        foreach (var layer in layers)
        {
            float rpm = SoundNames.EngineLayerRpm(layer);
            float rate = CrossingsPerSecond(Clip(layer));
            Assert.True(rpm > lastRpm && rate > lastRate, $"{layer}: {rpm} rpm, {rate} crossings per second");
            lastRpm = rpm;
            lastRate = rate;
        }
    }

    [Fact]
    public void The_music_loops_have_a_steady_level_from_start_to_end()
    {
        foreach (var name in new[] { SoundNames.MainMenuMusic, SoundNames.RacingMusic })
        {
            var clip = Clip(name);
            // Rounds down, so only whole seconds are measured and the slice below stays inside the
            // array.
            int seconds = (int)clip.Length;
            int quiet = 0;
            for (int sec = 0; sec < seconds; sec++)
            {
                // One second is 88,200 values: 44,100 frames of two channels.
                var span = clip.Samples.AsSpan(sec * 44100 * 2, 44100 * 2);
                double sum = 0;
                foreach (var x in span) sum += x * x;
                if (Math.Sqrt(sum / span.Length) < 0.02) quiet++;
            }
            Assert.True(quiet == 0, $"{name} has {quiet} near-silent seconds");
        }
    }

    /// <summary>
    /// Gives a rough pitch, good enough to rank sounds. It reads the samples as one channel, which
    /// fits the mono engine clips but would mix the two sides of stereo music.
    /// </summary>
    static float CrossingsPerSecond(AudioClip clip)
    {
        // Smooth a little first so noise does not count, then count upward zero crossings.
        var s = clip.Samples;
        float prev = 0f, y = 0f;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A one-pole low-pass filter that moves a fifth of the way to each sample. For samples
            // -1 and then 1, y goes to -0.2 and then 0.04, which counts as one upward crossing.
            y += 0.2f * (s[i] - y);
            if (prev < 0f && y >= 0f) n++;
            prev = y;
        }
        return n / clip.Length;
    }
}
