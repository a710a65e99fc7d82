using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>Button clicks, hover dits and the cash sounds.</summary>
static class UiSounds
{
    /// <summary>A crisp, soft-edged tap: a short pitched body with a tiny bright transient.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var b = Dsp.Seconds(0.07f);
        var n = new Noise(11);
        var hp = new Svf();
        hp.Set(3500f, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float body = SineTable.Sin(1250.0 * t - 900.0 * t * t) * Dsp.AttackDecay(t, 0.0008f, 0.012f);
            float knock = SineTable.Sin(420.0 * t) * Dsp.AttackDecay(t, 0.001f, 0.02f) * 0.5f;
            hp.Process(n.Next());
            float tick = hp.High * Dsp.Decay(t, 0.002f) * 0.6f;
            b[i] = body + knock + tick;
        }
        Dsp.Edges(b, 0.0003f, 0.01f);
        Dsp.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>A quiet rising dit for the pointer passing over a button.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hover()
    {
        var b = Dsp.Seconds(0.09f);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float hz = 1400f + 500f * Dsp.SmoothStep(0f, 0.03f, t);
            phase += hz / Dsp.Rate;
            float env = Dsp.AttackDecay(t, 0.004f, 0.022f);
            b[i] = (SineTable.Sin(phase) + 0.2f * SineTable.Sin(phase * 2.0)) * env;
        }
        Dsp.Edges(b, 0.001f, 0.02f);
        Dsp.Normalize(b, 0.4f);
        return b;
    }

    /// <summary>A tiny coin tick, short enough to play every frame of a count-up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CashTick()
    {
        var b = Dsp.Seconds(0.035f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = Dsp.AttackDecay(t, 0.0005f, 0.007f);
            b[i] = (SineTable.Sin(3150.0 * t) + 0.6f * SineTable.Sin(4730.0 * t) + 0.3f * SineTable.Sin(7020.0 * t)) * env;
        }
        Dsp.Edges(b, 0.0003f, 0.008f);
        Dsp.Normalize(b, 0.5f);
        return b;
    }

    /// <summary>The cash register: a bright rising bell arpeggio over a coin shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CashEarned()
    {
        var b = Dsp.Seconds(1.4f);
        float[] notes = { 84f, 88f, 91f, 96f }; // C6 E6 G6 C7
        for (int k = 0; k < notes.Length; k++)
        {
            float start = k * 0.075f;
            Bell(b, Dsp.MidiToHz(notes[k]), start, k == notes.Length - 1 ? 0.55f : 0.3f, k == notes.Length - 1 ? 1f : 0.75f);
        }
        var n = new Noise(23);
        var bp = new Svf();
        bp.Set(9000f, 1.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            bp.Process(n.Next());
            // Coins: a sparkle that flutters as it fades.
            float flutter = 0.6f + 0.4f * SineTable.Sin(t * 31.0);
            b[i] += bp.Band * Dsp.AttackDecay(t - 0.05f, 0.01f, 0.18f) * flutter * 0.35f;
        }
        Dsp.Edges(b, 0.001f, 0.1f);
        Dsp.Normalize(b, 0.85f);
        return b;
    }

    /// <summary>Adds a small FM bell (bright attack, pure tail) into the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Bell(float[] b, float hz, float start, float tau, float gain)
    {
        int from = Math.Max(0, Dsp.Samples(start));
        for (int i = from; i < b.Length; i++)
        {
            float t = (i - from) / (float)Dsp.Rate;
            float index = 2.2f * Dsp.Decay(t, tau * 0.25f);
            double mod = SineTable.Sin(hz * 3.5 * t) * index;
            float carrier = SineTable.Sin(hz * t + mod / Dsp.TwoPi * 1.0);
            float partial = 0.25f * SineTable.Sin(hz * 2.76 * t) * Dsp.Decay(t, tau * 0.4f);
            b[i] += (carrier + partial) * Dsp.AttackDecay(t, 0.002f, tau) * gain;
        }
    }
}
