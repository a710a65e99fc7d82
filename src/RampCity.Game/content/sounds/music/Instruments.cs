/*
 * Synthesises single notes sample by sample, with Render as the way in: it picks a private
 * renderer by part and passes on only the arguments that renderer uses. Renderers overwrite the
 * buffer from index 0 and leave whatever lies past the returned count, so a caller must read no
 * further than that. Length or HoldRelease fixes the sample count first, capped by the buffer;
 * then a loop runs oscillators, noise and filters under envelopes that mostly shrink by a Coef
 * factor per sample. IsDrum and VelocityStep tell callers which arguments alter the sound, so they
 * must be kept in step with the renderers' formulas.
 */
using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>
/// The sequencer's instruments. Each renders one note, mono, into a scratch buffer: the note is held for
/// <c>hold</c> samples and then rings out; the return value is how many samples it wrote.
/// </summary>
static class Instruments
{
    /// <summary>Longest a note may ring, in seconds (the scratch buffer's size).</summary>
    public const float MaxSeconds = 8f;

    /// <summary>
    /// The seed feeds the noise source, except in Pad, where it sets the filter sweep's starting
    /// point. A part with no renderer returns 0 and leaves the buffer untouched.
    /// </summary>
    public static int Render(Part part, float pitch, float velocity, int hold, float[] into, uint seed) => part switch
    {
        Part.Kick => Kick(velocity, into, seed),
        Part.Snare => Snare(velocity, into, seed),
        Part.Clap => Clap(velocity, into, seed),
        Part.HatClosed => Hat(velocity, 0.028f, hold, into, seed),
        Part.HatOpen => Hat(velocity, 0.26f, hold, into, seed),
        Part.Shaker => Shaker(velocity, into, seed),
        Part.Rim => Rim(velocity, into, seed),
        Part.Cymbal => Cymbal(velocity, into, seed),
        Part.Riser => Riser(velocity, hold, into, seed),
        Part.Bass => Bass(pitch, velocity, hold, into),
        Part.SynthBass => SynthBass(pitch, velocity, hold, into),
        Part.Keys => Keys(pitch, velocity, hold, into),
        Part.Pad => Pad(pitch, velocity, hold, into, seed),
        Part.Lead => Lead(pitch, velocity, hold, into, seed),
        Part.SynthLead => SynthLead(pitch, velocity, hold, into),
        Part.Pluck => Pluck(pitch, velocity, hold, into),
        _ => 0,
    };

    /// <summary>Unpitched parts: the pitch and the length of a note do not change their sound.</summary>
    public static bool IsDrum(Part part) => part is Part.Kick or Part.Snare or Part.Clap or Part.Shaker or Part.Rim or Part.Cymbal;

    /// <summary>How finely velocity changes a part's tone (0: it is plain loudness).</summary>
    public static float VelocityStep(Part part) => part switch
    {
        Part.Keys => 0.25f,
        Part.SynthBass or Part.Pluck => 0.1f,
        _ => 0f,
    };

    /// <summary>Per-sample multiplier of an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    static float Coef(float tau) => MathF.Exp(-1f / (tau * Dsp.Rate));

    /// <summary>
    /// For sounds whose length doesn't follow the hold; a buffer shorter than the sound cuts it
    /// off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Length(float seconds, float[] into) => Math.Min(into.Length, Dsp.Samples(seconds));

    /// <summary>Hold, then a release of <paramref name="release"/> seconds: the total length in samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int HoldRelease(int hold, float release, float[] into) => Math.Min(into.Length, hold + Dsp.Samples(release * 5f));

    // ---------- drums ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Kick(float v, float[] o, uint seed)
    {
        // A sine dropping in pitch, with a burst of noise at the strike; the note's hold plays no
        // part.
        int n = Length(0.5f, o);
        var noise = new Noise(seed);
        float amp = 1f, ka = Coef(0.22f);
        float sweep = 1f, ks = Coef(0.035f);
        // Body, pitch drop and click fade separately, with time constants of 220, 35 and 2.5 ms,
        // so the click is gone long before the body.
        float click = 1f, kc = Coef(0.0025f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // Falls from 161 Hz towards 46 Hz, passing about 88 Hz after 35 ms. Phase is
            // accumulated in cycles, because multiplying time by a changing frequency would bend
            // the pitch wrongly.
            phase += (46.0 + 115.0 * sweep) / Dsp.Rate;
            float attack = Math.Min(1f, i / 40f);
            // The 40-sample attack softens only the sine; the click starts at full level to keep
            // its snap.
            o[i] = (SineTable.Sin(phase) * amp * attack * 1.1f + noise.Next() * click * 0.25f) * v;
            amp *= ka;
            sweep *= ks;
            click *= kc;
        }
        return n;
    }

    /// <summary>
    /// A short drum tone under a longer hiss: the tone fades with 45 ms, the filtered noise with
    /// 120 ms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Snare(float v, float[] o, uint seed)
    {
        int n = Length(0.45f, o);
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(2800f, 0.6f);
        float tone = 1f, kt = Coef(0.045f);
        float hiss = 1f, kh = Coef(0.12f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // The tone's envelope also bends its pitch, from 205 Hz down towards 175 Hz.
            phase += (175.0 + 30.0 * tone) / Dsp.Rate;
            f.Process(noise.Next());
            float attack = Math.Min(1f, i / 30f);
            o[i] = (SineTable.Sin(phase) * tone * 0.55f + (f.Band + f.High * 0.6f) * hiss * 0.9f) * attack * v;
            tone *= kt;
            hiss *= kh;
        }
        return n;
    }

    /// <summary>
    /// Several hands landing almost together: three noise bursts 11 ms apart, then one longer tail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Clap(float v, float[] o, uint seed)
    {
        int n = Length(0.4f, o);
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(1350f, 1.4f);
        int step = Dsp.Samples(0.011f);
        for (int i = 0; i < n; i++)
        {
            f.Process(noise.Next());
            float t = i / (float)Dsp.Rate;
            float env = 0f;
            // Taking the maximum rather than the sum keeps overlapping bursts from piling up in
            // level.
            for (int k = 0; k < 3; k++) env = MathF.Max(env, Dsp.AttackDecay(t - k * 0.011f, 0.0004f, 0.0045f));
            // The tail waits for the third burst, at 22 ms, so it can't fill the gaps between the
            // earlier ones.
            if (i > 2 * step) env = MathF.Max(env, Dsp.Decay(t - 0.022f, 0.075f));
            o[i] = f.Band * env * 2.2f * v;
        }
        return n;
    }

    /// <summary>
    /// Serves both hats: tau sets the natural ring, and hold decides when it is choked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Hat(float v, float tau, int hold, float[] o, uint seed)
    {
        // The sound ends 20 ms after the choke point, or after six time constants if that is
        // sooner. A closed hat (tau 28 ms) held for 10 ms is choked at 30 ms and ends at 50 ms,
        // well under its 168 ms cap.
        int n = Math.Min(Length(tau * 6f, o), Math.Max(hold, Dsp.Samples(0.03f)) + Dsp.Samples(0.02f));
        int choke = Math.Max(hold, Dsp.Samples(0.03f));
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(7800f, 0.9f);
        float env = 1f, k = Coef(tau), kc = Coef(0.006f);
        for (int i = 0; i < n; i++)
        {
            f.Process(noise.Next());
            float attack = Math.Min(1f, i / 20f);
            o[i] = f.High * env * attack * v;
            // Past the choke point the 6 ms decay takes over, bringing the level down to about 4%
            // within the last 20 ms, so the cut isn't heard as a click.
            env *= i < choke ? k : kc;
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Shaker(float v, float[] o, uint seed)
    {
        int n = Length(0.18f, o);
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(6400f, 1.3f);
        for (int i = 0; i < n; i++)
        {
            f.Process(noise.Next());
            // The slow 12 ms rise makes this a swish rather than a tick.
            o[i] = f.Band * Dsp.AttackDecay(i / (float)Dsp.Rate, 0.012f, 0.03f) * 1.4f * v;
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Rim(float v, float[] o, uint seed)
    {
        int n = Length(0.15f, o);
        var noise = new Noise(seed);
        // One decay each for the 1720 Hz tone, the 830 Hz tone and the noise; the noise, at 1.5
        // ms, is only the stick's contact.
        float a = 1f, ka = Coef(0.011f), b = 1f, kb = Coef(0.02f), c = 1f, kc = Coef(0.0015f);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            o[i] = (SineTable.Sin(1720.0 * t) * a * 0.6f + SineTable.Sin(830.0 * t) * b * 0.5f + noise.Next() * c * 0.4f) * v;
            a *= ka; b *= kb; c *= kc;
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Cymbal(float v, float[] o, uint seed)
    {
        int n = Length(2.4f, o);
        var noise = new Noise(seed);
        var f = new Svf();
        f.Set(5200f, 0.6f);
        float env = 1f, k = Coef(0.55f);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            f.Process(noise.Next());
            // Ring-modulated square-ish partials give the metal its clang.
            float metal = MathF.Sign(SineTable.Sin(587.0 * t)) * MathF.Sign(SineTable.Sin(845.0 * t)) * 0.15f;
            float attack = Math.Min(1f, i / 60f);
            // The metal term is at most 0.15 either way and only scales the hiss, between 0.75 and
            // 1.05 of its level, so no bare square wave is heard.
            o[i] = (f.High * 0.9f + metal * f.High) * env * attack * v;
            env *= k;
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Riser(float v, int hold, float[] o, uint seed)
    {
        // Rises for the whole hold, then takes 50 ms to fade out.
        int n = Math.Min(o.Length, hold + Dsp.Samples(0.05f));
        var noise = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            // Progress through the hold, staying at 1 during the fade; the Max avoids dividing by
            // zero when hold is 0.
            float u = Math.Min(1f, i / (float)Math.Max(1, hold));
            // An exponential sweep climbs evenly in pitch: 300 Hz at the start, about 1530 Hz
            // halfway and 7800 Hz at the end.
            f.Set(300f * MathF.Pow(26f, u), 1.8f);
            f.Process(noise.Next());
            // The division is reached only when i is at least hold and below n, so n - hold is
            // positive. If the buffer cuts the fade short, the ramp steepens to fit.
            float tail = i < hold ? 1f : 1f - (i - hold) / (float)(n - hold);
            o[i] = f.Band * u * u * tail * 1.5f * v;
        }
        return n;
    }

    // ---------- pitched ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Bass(float pitch, float v, int hold, float[] o)
    {
        // HoldRelease allows five release time constants, here 0.3 s, by which point the release
        // factor is below 1%.
        int n = HoldRelease(hold, 0.06f, o);
        double hz = Dsp.MidiToHz(pitch);
        float sustain = 1f, ks = Coef(1.6f), release = 1f, kr = Coef(0.06f), thump = 1f, kt = Coef(0.012f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // The note starts 1.2% sharp, about a fifth of a semitone, and settles within a few
            // hundredths of a second, which gives the pluck its knock.
            phase += hz * (1.0 + 0.012 * thump) / Dsp.Rate;
            thump *= kt;
            float attack = Math.Min(1f, i / (0.006f * Dsp.Rate));
            float x = SineTable.Sin(phase) + 0.35f * SineTable.Sin(phase * 2.0) + 0.1f * SineTable.Sin(phase * 3.0);
            // Saturation comes before the envelopes and velocity, so the drive and tone stay the
            // same as the note fades or is played softer.
            o[i] = Dsp.Saturate(x * 0.9f) * attack * sustain * release * v;
            sustain *= ks;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>
    /// A filtered sawtooth over a sine one octave down, which keeps the low end when the filter
    /// closes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int SynthBass(float pitch, float v, int hold, float[] o)
    {
        int n = HoldRelease(hold, 0.035f, o);
        double hz = Dsp.MidiToHz(pitch);
        var saw = new Saw();
        var f = new Svf();
        float sweep = 1f, kw = Coef(0.09f), release = 1f, kr = Coef(0.035f);
        double sub = 0;
        for (int i = 0; i < n; i++)
        {
            // The cutoff is refreshed every 16 samples, including sample 0, so the filter is set
            // before its first use. Velocity opens it: at 0.5 it starts at 1380 Hz and falls
            // towards 230 Hz. That is why VelocityStep is not 0 for this part.
            if ((i & 15) == 0) f.Set(230f + 2300f * v * sweep, 1.7f);
            f.Process(saw.Next(hz));
            sub += hz * 0.5 / Dsp.Rate;
            float attack = Math.Min(1f, i / (0.003f * Dsp.Rate));
            o[i] = Dsp.Saturate((f.Low * 0.8f + SineTable.Sin(sub) * 0.55f) * 1.2f) * attack * release * v;
            sweep *= kw;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>An electric piano: a two-operator FM tine with a bell of a strike and a slow tremolo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Keys(float pitch, float v, int hold, float[] o)
    {
        int n = HoldRelease(hold, 0.2f, o);
        double hz = Dsp.MidiToHz(pitch);
        float body = 1f, kb = Coef(1.8f), bright = 1f, kbr = Coef(0.35f), tine = 1f, kt = Coef(0.04f), release = 1f, kr = Coef(0.2f);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Dsp.Rate;
            // Modulation depth in radians, divided by two pi because the sine table counts in
            // cycles. At full velocity it falls from 1.85 to 0.25, so the strike is bright and the
            // tail nearly pure; softer notes start duller.
            float index = (0.25f + 1.6f * v * bright) / Dsp.TwoPi;
            float mod = SineTable.Sin(hz * t) * index;
            float carrier = SineTable.Sin(hz * t + mod);
            // Velocity applies here and again in the output, so the strike's bell grows with its
            // square.
            float bell = SineTable.Sin(hz * 14.0 * t) * tine * 0.06f * v;
            float tremolo = 1f - 0.07f * (0.5f + 0.5f * SineTable.Sin(4.6 * t));
            float attack = Math.Min(1f, i / (0.002f * Dsp.Rate));
            o[i] = (carrier * body * tremolo + bell) * attack * release * v;
            body *= kb; bright *= kbr; tine *= kt;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>
    /// Two detuned sawtooths and a half-level one an octave below, through a slowly moving
    /// low-pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Pad(float pitch, float v, int hold, float[] o, uint seed)
    {
        int n = HoldRelease(hold, 0.22f, o);
        double hz = Dsp.MidiToHz(pitch);
        var a = new Saw { Phase = 0.13 };
        var b = new Saw { Phase = 0.61 };
        var low = new Saw { Phase = 0.37 };
        var f = new Svf();
        float release = 1f, kr = Coef(0.22f);
        // Maps the seed to one of 97 starting points in the sweep's cycle, so notes with different
        // seeds needn't move together.
        double lfoPhase = (seed % 97) / 97.0;
        // Ten cents up and the same ratio down, so the pair stays centred on the note. At 440 Hz
        // they beat about five times a second.
        double up = Math.Pow(2.0, 0.1 / 12.0), down = 1.0 / up;
        for (int i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                float lfo = SineTable.Sin(lfoPhase + 0.3 * i / Dsp.Rate);
                // Swings between 900 and 2100 Hz at 0.3 Hz, slow enough to update every 32
                // samples.
                f.Set(1500f + 600f * lfo, 0.9f);
            }
            float x = a.Next(hz * up) + b.Next(hz * down) + 0.5f * low.Next(hz * 0.5);
            f.Process(x);
            // The 70 ms attack ignores the hold, so a shorter note starts its release before
            // reaching full level.
            float attack = Math.Min(1f, i / (0.07f * Dsp.Rate));
            o[i] = f.Low * 0.4f * attack * release * v;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>A soft, breathy lead with a vibrato that comes in once the note has sounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Lead(float pitch, float v, int hold, float[] o, uint seed)
    {
        int n = HoldRelease(hold, 0.16f, o);
        double hz = Dsp.MidiToHz(pitch);
        var noise = new Noise(seed);
        var breath = new Svf();
        // Centres the breath noise an octave above the note, so it follows the pitch.
        breath.Set((float)hz * 2f, 2f);
        float release = 1f, kr = Coef(0.16f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            // No vibrato for the first 0.12 s, then it grows to 1.2% either way by 0.4 s; short
            // notes stay straight.
            float vib = 1f + 0.012f * Dsp.SmoothStep(0.12f, 0.4f, t) * SineTable.Sin(5.2 * t);
            phase += hz * vib / Dsp.Rate;
            // The first three terms of a triangle wave's series: odd harmonics, alternating in
            // sign, at one over the square of their number.
            float tri = SineTable.Sin(phase) - SineTable.Sin(phase * 3.0) / 9f + SineTable.Sin(phase * 5.0) / 25f;
            breath.Process(noise.Next());
            float attack = Dsp.SmoothStep(0f, 0.03f, t);
            o[i] = (tri + breath.Band * 0.08f) * attack * release * v;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>
    /// Two sawtooths 8 cents either side of the note. Velocity doesn't reach the filter, so it is
    /// plain loudness here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int SynthLead(float pitch, float v, int hold, float[] o)
    {
        int n = HoldRelease(hold, 0.12f, o);
        double hz = Dsp.MidiToHz(pitch);
        var a = new Saw { Phase = 0.2 };
        var b = new Saw { Phase = 0.7 };
        var f = new Svf();
        float sweep = 1f, kw = Coef(0.15f), release = 1f, kr = Coef(0.12f);
        double up = Math.Pow(2.0, 0.08 / 12.0), down = 1.0 / up;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            // Both oscillators get the same vibrato, which keeps their detuning ratio constant.
            double vib = 1.0 + 0.007 * Dsp.SmoothStep(0.15f, 0.35f, t) * SineTable.Sin(5.6 * t);
            if ((i & 15) == 0) f.Set(2600f + 3200f * sweep, 1.1f);
            f.Process(a.Next(hz * up * vib) + b.Next(hz * down * vib));
            float attack = Math.Min(1f, i / (0.004f * Dsp.Rate));
            o[i] = f.Low * 0.55f * attack * release * v;
            sweep *= kw;
            if (i >= hold) release *= kr;
        }
        return n;
    }

    /// <summary>
    /// A sawtooth whose brightness and level both die away by themselves, so a long hold doesn't
    /// sustain it: after 0.5 s it is below 3%.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Pluck(float pitch, float v, int hold, float[] o)
    {
        int n = HoldRelease(hold, 0.05f, o);
        double hz = Dsp.MidiToHz(pitch);
        var saw = new Saw();
        var f = new Svf();
        float sweep = 1f, kw = Coef(0.06f), amp = 1f, ka = Coef(0.14f), release = 1f, kr = Coef(0.05f);
        for (int i = 0; i < n; i++)
        {
            // At full velocity the cutoff falls from 4580 Hz to about 1925 Hz in 60 ms; softer
            // notes open less and sound rounder.
            if ((i & 15) == 0) f.Set(380f + 4200f * v * sweep, 1.4f);
            f.Process(saw.Next(hz));
            float attack = Math.Min(1f, i / (0.002f * Dsp.Rate));
            o[i] = f.Low * 0.7f * attack * amp * release * v;
            sweep *= kw;
            amp *= ka;
            // The release multiplies the decay already running, so letting go early only shortens
            // the note.
            if (i >= hold) release *= kr;
        }
        return n;
    }
}
