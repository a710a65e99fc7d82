using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>
/// Engine sound layers: a four-stroke four-cylinder fires twice per revolution, so each layer is built on
/// the harmonics of the crank frequency (half the firing frequency; the odd orders give the lumpy beat), shaped by
/// intake and exhaust resonances, with firing-to-firing roughness and pulsed exhaust noise. Each layer is
/// a two-second loop with a whole number of cycles of everything in it, so it joins without a seam.
/// </summary>
static class EngineLoops
{
    /// <summary>What makes one rev band sound like itself.</summary>
    internal readonly record struct Character(
        float Rpm, float HalfOrders, float Brightness, float Roughness, float NoiseLevel,
        float LowResonance, float HighResonance, uint Seed);

    public static readonly Character Idle = new(900f, 0.75f, 0.25f, 0.16f, 0.05f, 160f, 650f, 101);
    public static readonly Character Low = new(2000f, 0.5f, 0.45f, 0.1f, 0.08f, 240f, 900f, 202);
    public static readonly Character Medium = new(3800f, 0.35f, 0.6f, 0.07f, 0.11f, 340f, 1300f, 303);
    public static readonly Character High = new(6000f, 0.28f, 0.75f, 0.05f, 0.16f, 480f, 1800f, 404);

    const float LoopSeconds = 2f;
    const int TableSize = 4096;

    /// <summary>Firing frequency (Hz) rounded so that both it and its half fit the loop a whole number of times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float FiringHz(float rpm) => MathF.Round(rpm / 60f * 2f);

    /// <summary>One crank revolution (two firings) as a single-cycle wave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Table(Character c)
    {
        float baseHz = FiringHz(c.Rpm) / 2f;
        var table = new float[TableSize + 1];
        var n = new Noise(c.Seed);
        int partials = Math.Min(TableSize / 2 - 1, (int)(5500f / baseHz));
        for (int k = 1; k <= partials; k++)
        {
            float hz = k * baseHz;
            bool firingOrder = k % 2 == 0;
            float amp = MathF.Pow(k, -(1.25f - 0.55f * c.Brightness));
            if (!firingOrder) amp *= c.HalfOrders;
            amp *= 0.35f + Resonance(hz, c.LowResonance, 0.5f) * 1.6f + Resonance(hz, c.HighResonance, 0.35f) * 0.9f;
            amp *= 1f - Dsp.SmoothStep(3000f, 5500f, hz);
            float phase = n.Unit();
            for (int i = 0; i < TableSize; i++)
                table[i] += amp * SineTable.Sin((double)k * i / TableSize + phase);
        }
        table[TableSize] = table[0];
        float peak = Dsp.PeakOf(table);
        for (int i = 0; i <= TableSize; i++) table[i] /= peak;
        return table;
    }

    /// <summary>A resonance bump on a log-frequency axis (width in octaves).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Resonance(float hz, float centre, float octaves)
    {
        float d = MathF.Log2(hz / centre) / octaves;
        return MathF.Exp(-d * d);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float ReadTable(float[] table, double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float t = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * t;
    }

    /// <summary>The seamless loop of one rev band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Layer(Character c)
    {
        var table = Table(c);
        int length = Dsp.Samples(LoopSeconds);
        float fire = FiringHz(c.Rpm);
        double baseHz = fire / 2.0;
        var rng = new Noise(c.Seed * 7919u);

        // Firing-to-firing roughness: a random level per firing, joined smoothly, wrapping round the loop.
        int firings = (int)(fire * LoopSeconds);
        var jitter = new float[firings];
        for (int i = 0; i < firings; i++) jitter[i] = 1f + c.Roughness * rng.Next();

        // Exhaust noise, made loopable first and then pulsed with the firings.
        int overlap = Dsp.Samples(0.25f);
        var raw = new float[length + overlap];
        var bp = new Svf();
        bp.Set(c.HighResonance * 1.8f, 0.9f);
        for (int i = 0; i < raw.Length; i++)
        {
            bp.Process(rng.Next());
            raw[i] = bp.Band;
        }
        var hiss = Dsp.MakeLoop(raw, overlap);
        float hissRms = Math.Max(1e-6f, Dsp.RmsOf(hiss));

        var b = new float[length];
        // A little speed drift: one slow swing per loop, which adds no net phase, so the cycles still fit.
        double wobbleCycles = 0.004 * baseHz * LoopSeconds / Dsp.TwoPi;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double u = t / LoopSeconds; // 0..1 round the loop
            double phase = baseHz * t + wobbleCycles * Math.Sin(Dsp.TwoPi * u);
            float tone = ReadTable(table, phase);

            double firingPos = phase * 2.0;
            int f0 = (int)Math.Floor(firingPos);
            float frac = (float)(firingPos - f0);
            float j0 = jitter[((f0 % firings) + firings) % firings];
            float j1 = jitter[(((f0 + 1) % firings) + firings) % firings];
            float w = 0.5f - 0.5f * MathF.Cos(frac * MathF.PI);
            float rough = j0 + (j1 - j0) * w;

            float pulse = 0.5f + 0.5f * SineTable.Sin(firingPos);
            pulse *= pulse * pulse;
            float noise = hiss[i] / hissRms * c.NoiseLevel * (0.3f + pulse);
            b[i] = Dsp.Saturate(1.4f * (tone * rough + noise)) * 0.75f;
        }
        Dsp.Normalize(b, 0.65f);
        return b;
    }

    /// <summary>The starter cranks the engine over against its compression, then it catches, revs once and settles to idle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Start()
    {
        var table = Table(Idle);
        var b = Dsp.Seconds(1.8f);
        var n = new Noise(77);
        var saw = new Saw();
        var lp = new Svf();
        var noiseLp = new OnePole();
        noiseLp.SetCutoff(1200f);
        double phase = 0;
        const float catchAt = 0.72f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            // Cranking: a geared motor whine, heaving with each compression stroke (about 5 per second).
            float crankEnv = 1f - Dsp.SmoothStep(catchAt - 0.05f, catchAt + 0.1f, t);
            float heave = 0.55f + 0.45f * SineTable.Sin(t * 5.2 - 0.25);
            float motorHz = 150f + 25f * heave;
            lp.Set(900f, 1.2f);
            lp.Process(saw.Next(motorHz));
            float crank = (lp.Low * 0.6f + noiseLp.Low(n.Next()) * 0.5f) * heave * crankEnv * Dsp.SmoothStep(0f, 0.03f, t);

            // The engine: rpm flares to about 1900 and falls back to idle.
            float since = t - catchAt;
            float rpm = since < 0f ? 300f + since * 100f
                : 900f + 1000f * Dsp.SmoothStep(0f, 0.12f, since) * MathF.Exp(-MathF.Max(0f, since - 0.12f) / 0.25f);
            phase += rpm / 60.0 / Dsp.Rate; // crank turns: the table holds one
            float engineEnv = Dsp.SmoothStep(-0.02f, 0.04f, since) * (0.8f + 0.2f * Dsp.Decay(since, 0.4f));
            float engine = ReadTable(table, phase) * engineEnv;
            b[i] = Dsp.Saturate(1.3f * (crank * 0.8f + engine));
        }
        Dsp.Edges(b, 0.005f, 0.25f);
        Dsp.Normalize(b, 0.85f);
        return b;
    }
}
