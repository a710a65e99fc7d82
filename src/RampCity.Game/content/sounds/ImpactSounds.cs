/*
 * Builds each hit as a mono sample buffer by layering simple parts: decaying sines for ringing,
 * filtered noise for cracks and debris, and a falling sine for weight. A public recipe allocates
 * its buffer, passes it to Strike, Burst and Thump, which add into it at a start time in seconds,
 * and hands it to Finish last. The class keeps no state between calls: the buffer belongs to the
 * call, and the noise comes from generators with fixed seeds. SoundLibrary can therefore build
 * these recipes on several worker threads at once.
 */
using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>Hits: the three named props, a light and a heavy car crash, and an explosion.</summary>
static class ImpactSounds
{
    /// <summary>A resonant mode of a struck object: frequency, decay time, level.</summary>
    readonly record struct Mode(float Hz, float Tau, float Level);

    /// <summary>Adds decaying sine modes starting at <paramref name="start"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Strike(float[] b, float start, float gain, params Mode[] modes)
    {
        // A negative start is moved to the first sample, and a start past the end leaves the loop
        // below with nothing to do.
        int from = Math.Max(0, Dsp.Samples(start));
        foreach (var m in modes)
        {
            // Each mode stops after seven decay times or at the buffer's end, whichever is first.
            // The barrel's 0.35 s mode would run 2.45 s, so its 1.4 s buffer cuts it and the fade
            // in Finish closes it.
            int end = Math.Min(b.Length, from + Dsp.Samples(m.Tau * 7f));
            for (int i = from; i < end; i++)
            {
                float t = (i - from) / (float)Dsp.Rate;
                b[i] += SineTable.Sin(m.Hz * (double)t) * Dsp.AttackDecay(t, 0.0008f, m.Tau) * m.Level * gain;
            }
        }
    }

    /// <summary>Adds a band of noise with an attack-decay envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Burst(float[] b, float start, float centre, float q, float attack, float tau, float gain, uint seed)
    {
        int from = Math.Max(0, Dsp.Samples(start));
        int end = Math.Min(b.Length, from + Dsp.Samples(attack + tau * 7f));
        // A generator per call makes a burst depend on its seed alone; callers that repeat bursts
        // step the seed so that they don't all share one noise pattern.
        var n = new Noise(seed);
        var bp = new Svf();
        bp.Set(centre, q);
        for (int i = from; i < end; i++)
        {
            float t = (i - from) / (float)Dsp.Rate;
            bp.Process(n.Next());
            b[i] += bp.Band * Dsp.AttackDecay(t, attack, tau) * gain;
        }
    }

    /// <summary>A thump: a sine falling in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Thump(float[] b, float start, float hz, float drop, float tau, float gain)
    {
        int from = Math.Max(0, Dsp.Samples(start));
        int end = Math.Min(b.Length, from + Dsp.Samples(tau * 7f));
        double phase = 0;
        for (int i = from; i < end; i++)
        {
            float t = (i - from) / (float)Dsp.Rate;
            // Phase is summed in cycles because the pitch moves; multiplying the current pitch by
            // t would bend it wrongly. The pitch starts at hz and sinks towards hz * (1 - drop):
            // 120 Hz with a drop of 0.3 ends near 84 Hz.
            phase += hz * (1f - drop + drop * MathF.Exp(-t / (tau * 0.5f))) / Dsp.Rate;
            b[i] += SineTable.Sin(phase) * Dsp.AttackDecay(t, 0.001f, tau) * gain;
        }
    }

    /// <summary>
    /// Runs after every layer is in, so the peak level applies to the whole mix with its ends
    /// already faded.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Finish(float[] b, float peak)
    {
        Dsp.Edges(b, 0.0005f, 0.05f);
        Dsp.Normalize(b, peak);
        return b;
    }

    /// <summary>A wooden crate: a hollow knock and splintering boards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crate()
    {
        var b = Dsp.Seconds(0.7f);
        Thump(b, 0f, 120f, 0.3f, 0.05f, 0.8f);
        Strike(b, 0f, 0.7f, new Mode(185f, 0.045f, 1f), new Mode(410f, 0.035f, 0.7f), new Mode(730f, 0.025f, 0.5f), new Mode(1150f, 0.018f, 0.3f));
        Burst(b, 0f, 2500f, 0.8f, 0.001f, 0.03f, 1.2f, 101);
        var n = new Noise(102);
        // Multiplying two random values crowds the splinters towards the start, between 0.03 and
        // 0.38 s.
        for (int k = 0; k < 6; k++) // splinters
            Burst(b, 0.03f + 0.35f * n.Unit() * n.Unit(), 3000f + 3000f * n.Unit(), 2f, 0.0005f, 0.008f + 0.01f * n.Unit(), 0.5f, 103u + (uint)k);
        return Finish(b, 0.9f);
    }

    /// <summary>A steel drum: a clank and a long, low ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Barrel()
    {
        var b = Dsp.Seconds(1.4f);
        Thump(b, 0f, 90f, 0.2f, 0.08f, 0.7f);
        Strike(b, 0f, 0.8f,
            new Mode(112f, 0.35f, 0.8f), new Mode(268f, 0.28f, 0.7f), new Mode(487f, 0.22f, 0.55f),
            new Mode(763f, 0.16f, 0.4f), new Mode(1121f, 0.12f, 0.3f), new Mode(1650f, 0.08f, 0.2f));
        Burst(b, 0f, 3200f, 1.2f, 0.0005f, 0.012f, 1f, 111);
        return Finish(b, 0.9f);
    }

    /// <summary>A big rubber ball: a soft, springy bounce.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Ball()
    {
        var b = Dsp.Seconds(0.45f);
        Thump(b, 0f, 190f, 0.45f, 0.06f, 1f);
        Strike(b, 0f, 0.3f, new Mode(310f, 0.04f, 1f), new Mode(620f, 0.02f, 0.4f));
        Burst(b, 0f, 900f, 0.7f, 0.001f, 0.012f, 0.6f, 121);
        return Finish(b, 0.85f);
    }

    /// <summary>A light knock into something: a dull thud, a crunch of panel and a rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrashLight()
    {
        var b = Dsp.Seconds(0.6f);
        Thump(b, 0f, 110f, 0.4f, 0.07f, 1f);
        Burst(b, 0f, 1800f, 0.7f, 0.001f, 0.04f, 1.3f, 131);
        Strike(b, 0.005f, 0.35f, new Mode(430f, 0.06f, 1f), new Mode(1170f, 0.04f, 0.6f), new Mode(2240f, 0.03f, 0.4f));
        var n = new Noise(132);
        for (int k = 0; k < 5; k++)
            Burst(b, 0.06f + 0.3f * n.Unit(), 2500f + 2500f * n.Unit(), 3f, 0.0005f, 0.006f, 0.35f, 133u + (uint)k);
        return Finish(b, 0.9f);
    }

    /// <summary>A hard hit: a deep boom, twisting metal, a scrape and glass falling after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CrashHeavy()
    {
        var b = Dsp.Seconds(1.6f);
        Thump(b, 0f, 70f, 0.5f, 0.15f, 1.2f);
        Burst(b, 0f, 1200f, 0.5f, 0.001f, 0.08f, 1.6f, 141);
        Burst(b, 0.02f, 3500f, 0.7f, 0.002f, 0.05f, 0.8f, 142);
        Strike(b, 0.004f, 0.5f,
            new Mode(236f, 0.22f, 0.9f), new Mode(347f, 0.18f, 0.8f), new Mode(521f, 0.15f, 0.7f), new Mode(833f, 0.12f, 0.6f),
            new Mode(1278f, 0.09f, 0.5f), new Mode(1912f, 0.07f, 0.4f));
        // Scrape: rough noise shaking in level as the metal grinds.
        var n = new Noise(143);
        var bp = new Svf();
        bp.Set(2200f, 1.3f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            bp.Process(n.Next());
            // The product of the 37 Hz and 11 Hz sines stays within -1 to 1, so the level shakes
            // irregularly between 0 and 1.
            float shake = 0.5f + 0.5f * SineTable.Sin(t * 37.0) * SineTable.Sin(t * 11.0 + 0.3);
            b[i] += bp.Band * Dsp.AttackDecay(t - 0.05f, 0.05f, 0.25f) * shake * 0.7f;
        }
        // Glass: bright tinkles scattered over the tail.
        for (int k = 0; k < 14; k++)
        {
            // The scrape has already drawn one value per sample from this generator, so changing
            // the clip's length also moves and retunes the glass.
            float at = 0.12f + 0.9f * n.Unit();
            float hz = 3200f + 4800f * n.Unit();
            // Later pieces are quieter: the gain falls from about 0.13 at 0.12 s to 0.02 at 1.02
            // s. It would turn negative past 1.2 s, so widen the spread of times with care.
            Strike(b, at, 0.12f * (1.2f - at), new Mode(hz, 0.03f, 1f), new Mode(hz * 1.52f, 0.02f, 0.6f));
        }
        return Finish(b, 0.95f);
    }

    /// <summary>An explosion: the crack of the blast, a falling boom, a long rumble and crackling debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion()
    {
        var b = Dsp.Seconds(3f);
        var n = new Noise(151);
        var lp = new Svf();
        var rumble = new Svf();
        rumble.Set(120f, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float w = n.Next();
            // The cutoff falls from 6200 Hz towards 200 Hz, passing about 2400 Hz after 0.08 s, so
            // the blast darkens as it fades.
            lp.Set(200f + 6000f * MathF.Exp(-t / 0.08f), 0.7f);
            lp.Process(w);
            rumble.Process(w);
            float blast = lp.Low * Dsp.AttackDecay(t, 0.002f, 0.35f) * 1.6f;
            float roll = rumble.Low * Dsp.AttackDecay(t, 0.05f, 0.9f) * 2.4f * (0.8f + 0.2f * SineTable.Sin(t * 3.1));
            // This assigns rather than adds, so the crack, thump and debris must come after the
            // loop or they would be overwritten.
            b[i] = blast + roll;
        }
        Burst(b, 0f, 4000f, 0.5f, 0.0005f, 0.012f, 2f, 152);
        Thump(b, 0f, 55f, 0.6f, 0.4f, 1.3f);
        for (int k = 0; k < 40; k++)
        {
            float at = 0.15f + 2f * n.Unit() * n.Unit();
            Burst(b, at, 1500f + 4000f * n.Unit(), 2.5f, 0.0005f, 0.004f + 0.01f * n.Unit(), 0.5f * (1.2f - at / 2.5f), 160u + (uint)k);
        }
        // Saturates the summed layers together, so it has to follow the last Burst and come before
        // Finish sets the peak.
        for (int i = 0; i < b.Length; i++) b[i] = Dsp.Saturate(b[i] * 0.8f);
        return Finish(b, 0.95f);
    }
}
