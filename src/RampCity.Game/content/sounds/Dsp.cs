using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>The small synthesis toolkit the sound library and the music are made with (mono float buffers at <see cref="Rate"/>).</summary>
static class Dsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Seconds(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    // ---------- shapes ----------

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A linear attack of <paramref name="attack"/> seconds into an exponential decay.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>0 before <paramref name="a"/>, 1 after <paramref name="b"/>, a smooth S between.</summary>
    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ---------- buffer tools ----------

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] b, float peak)
    {
        float max = PeakOf(b);
        if (max < 1e-9f) return;
        Scale(b, peak / max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PeakOf(ReadOnlySpan<float> b)
    {
        float max = 0f;
        foreach (var x in b) max = MathF.Max(max, MathF.Abs(x));
        return max;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RmsOf(ReadOnlySpan<float> b)
    {
        double sum = 0;
        foreach (var x in b) sum += x * x;
        return b.Length == 0 ? 0f : (float)Math.Sqrt(sum / b.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(float[] b, float gain)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= gain;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Edges(float[] b, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(b.Length, Samples(fadeIn));
        for (int i = 0; i < a; i++) b[i] *= (float)i / a;
        int z = Math.Min(b.Length, Samples(fadeOut));
        for (int i = 0; i < z; i++) b[b.Length - 1 - i] *= (float)i / z;
    }

    /// <summary>
    /// Turns a rendering of loop length plus <paramref name="overlap"/> samples into a seamless loop: the
    /// overlap is crossfaded into the start, so the last sample runs straight on into the first.
    /// Equal-power for noise-like content (uncorrelated across the seam), linear for anything periodic.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MakeLoop(float[] rendered, int overlap, bool equalPower = true)
    {
        int length = rendered.Length - overlap;
        var o = new float[length];
        Array.Copy(rendered, o, length);
        for (int i = 0; i < overlap; i++)
        {
            float t = (i + 0.5f) / overlap;
            float fadeIn = equalPower ? MathF.Sin(t * MathF.PI / 2f) : t;
            float fadeOut = equalPower ? MathF.Cos(t * MathF.PI / 2f) : 1f - t;
            o[i] = rendered[i] * fadeIn + rendered[length + i] * fadeOut;
        }
        return o;
    }

    /// <summary>
    /// The phase (in cycles) of a tone whose frequency follows <paramref name="hzAt"/> (u = 0..1 round the
    /// loop, periodic), scaled so the loop holds a whole number of cycles: the tone runs on across the seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[] LoopPhase(int length, Func<double, double> hzAt)
    {
        var p = new double[length];
        double acc = 0;
        for (int i = 0; i < length; i++)
        {
            p[i] = acc;
            acc += hzAt((double)i / length) / Rate;
        }
        double k = Math.Max(1.0, Math.Round(acc)) / acc;
        for (int i = 0; i < length; i++) p[i] *= k;
        return p;
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from sample <paramref name="at"/> (cut at the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddInto(float[] dst, ReadOnlySpan<float> src, int at, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Soft saturation: about linear for small signals, never past 1 (a cheap rational fit of tanh).</summary>
    public static float Saturate(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}

/// <summary>A smooth random wobble that repeats exactly once per loop (a few whole-cycle sines), about -1..1.</summary>
readonly struct Wander
{
    readonly float[] amp;
    readonly float[] phase;

    public Wander(uint seed, int components = 6, int firstCycle = 1)
    {
        var n = new Noise(seed);
        amp = new float[components];
        phase = new float[components];
        float total = 0f;
        for (int i = 0; i < components; i++)
        {
            amp[i] = (0.5f + 0.5f * n.Unit()) / (i + 1);
            phase[i] = n.Unit();
            total += amp[i];
        }
        for (int i = 0; i < components; i++) amp[i] /= total;
        First = firstCycle;
    }

    int First { get; }

    /// <summary>The wobble at <paramref name="u"/> (0..1 round the loop).</summary>
    public float At(double u)
    {
        float v = 0f;
        for (int i = 0; i < amp.Length; i++) v += amp[i] * SineTable.Sin((First + i) * u + phase[i]);
        return v;
    }
}

/// <summary>A cheap sine: a 4096-entry table with linear interpolation; the phase is in cycles.</summary>
static class SineTable
{
    const int Size = 4096;
    static readonly float[] table = Build();

    static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / Size);
        return t;
    }

    public static float Sin(double cycles)
    {
        double f = cycles - (long)cycles;
        if (f < 0) f += 1.0;
        float x = (float)(f * Size);
        int i = (int)x;
        if (i >= Size) i = Size - 1;
        float frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}

/// <summary>Deterministic white noise in -1..1 (xorshift), so every build sounds the same.</summary>
struct Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>A one-pole low-pass (also gives the matching high-pass as input minus output).</summary>
struct OnePole
{
    float z, a;

    public void SetCutoff(float hz) => a = 1f - MathF.Exp(-Dsp.TwoPi * Math.Clamp(hz, 1f, Dsp.Rate * 0.49f) / Dsp.Rate);

    public float Low(float x) => z += a * (x - z);

    public float High(float x) => x - Low(x);
}

/// <summary>
/// A state-variable filter (trapezoidal, stable under fast cutoff sweeps): low, band and high outputs
/// from one call.
/// </summary>
struct Svf
{
    float ic1, ic2;
    float a1, a2, a3, k;
    float lastCutoff, lastQ;
    public float Low, Band, High;

    public void Set(float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f);
        if (cutoff == lastCutoff && q == lastQ) return;
        lastCutoff = cutoff;
        lastQ = q;
        float g = MathF.Tan(MathF.PI * cutoff / Dsp.Rate);
        k = 1f / Math.Max(0.05f, q);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }
}

/// <summary>A band-limited sawtooth (polyBLEP), phase in cycles.</summary>
struct Saw
{
    public double Phase;

    public float Next(double hz)
    {
        double dt = hz / Dsp.Rate;
        Phase += dt;
        if (Phase >= 1.0) Phase -= 1.0;
        double t = Phase;
        double v = 2.0 * t - 1.0;
        if (t < dt) { double x = t / dt; v -= x + x - x * x - 1.0; }
        else if (t > 1.0 - dt) { double x = (t - 1.0) / dt; v -= x * x + x + x + 1.0; }
        return (float)v;
    }
}
