using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>City events: sirens and alarms, beeps and the start lamps, aircraft and missiles, the photo flash, respawns and ring chimes.</summary>
static class EventSounds
{
    /// <summary>A police wail: two rise-and-fall sweeps per loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Siren()
    {
        int length = Dsp.Samples(4f);
        var phase = Dsp.LoopPhase(length, u =>
        {
            double s = 0.5 - 0.5 * Math.Cos(2 * Math.PI * 2 * u);
            return 680.0 + 820.0 * s;
        });
        var b = new float[length];
        var lp = new OnePole();
        lp.SetCutoff(5000f);
        // Settle the filter on the loop's last stretch so the first sample follows on from the last.
        for (int i = length - 2000; i < length; i++) lp.Low(Voice(phase[i]));
        for (int i = 0; i < length; i++) b[i] = lp.Low(Voice(phase[i]));
        Dsp.Normalize(b, 0.55f);
        return b;

        static float Voice(double p) => SineTable.Sin(p) + 0.35f * SineTable.Sin(p * 2.0) + 0.18f * SineTable.Sin(p * 3.0) + 0.08f * SineTable.Sin(p * 5.0);
    }

    /// <summary>A two-tone warning alarm, high-low, four tones per second-long loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Alarm()
    {
        var b = Dsp.Seconds(1f);
        int segment = b.Length / 4;
        int ramp = Dsp.Samples(0.006f);
        for (int i = 0; i < b.Length; i++)
        {
            int s = Math.Min(3, i / segment);
            int at = i - s * segment;
            float hz = s % 2 == 0 ? 932f : 698f;
            float t = at / (float)Dsp.Rate;
            float env = Math.Min(1f, Math.Min(at, segment - 1 - at) / (float)ramp);
            b[i] = SquareIsh(hz * t) * env;
        }
        Dsp.Normalize(b, 0.45f);
        return b;
    }

    /// <summary>A soft square: the first odd harmonics only, so it is bright without buzzing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float SquareIsh(double cycles) =>
        SineTable.Sin(cycles) + SineTable.Sin(cycles * 3.0) / 3f * 0.8f + SineTable.Sin(cycles * 5.0) / 5f * 0.5f;

    /// <summary>A short electronic beep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Beep()
    {
        var b = Dsp.Seconds(0.16f);
        for (int i = 0; i < b.Length; i++) b[i] = SquareIsh(1000.0 * i / Dsp.Rate);
        Dsp.Edges(b, 0.004f, 0.02f);
        Dsp.Normalize(b, 0.45f);
        return b;
    }

    /// <summary>The start lamps: a short low tone for each red, a long high one for green.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LampTone(bool green)
    {
        float seconds = green ? 0.9f : 0.32f;
        float hz = green ? 1318.5f : 659.25f; // E6 and E5
        var b = Dsp.Seconds(seconds);
        float hold = green ? 0.45f : 0.14f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = Dsp.SmoothStep(0f, 0.004f, t) * (t < hold ? 1f : MathF.Exp(-(t - hold) / (green ? 0.12f : 0.05f)));
            b[i] = (SineTable.Sin(hz * (double)t) * 0.8f + SquareIsh(hz * (double)t) * 0.3f) * env;
        }
        Dsp.Edges(b, 0.001f, 0.03f);
        Dsp.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>
    /// Something loud passing overhead: level, brightness and Doppler follow its distance to the listener
    /// (closest at <paramref name="pass"/> seconds, <paramref name="height"/> metres up, at <paramref name="speed"/> m/s).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Flyby(float[] b, float pass, float height, float speed, float whineHz, float whineLevel, float roarLevel, float roarHz, uint seed)
    {
        var n = new Noise(seed);
        var roar = new Svf();
        var rumble = new Svf();
        rumble.Set(90f, 0.8f);
        double whine = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float x = speed * (t - pass);
            float d = MathF.Sqrt(height * height + x * x);
            float closeness = height / d;
            float radial = speed * x / d; // + going away
            float doppler = 343f / (343f + radial);
            roar.Set(roarHz * doppler * (0.4f + 0.6f * closeness), 0.7f);
            float w = n.Next();
            roar.Process(w);
            rumble.Process(w);
            whine += whineHz * doppler / Dsp.Rate;
            float level = closeness * closeness * 0.8f + closeness * 0.2f;
            b[i] = (roar.Low * roarLevel + rumble.Low * 1.5f * closeness + SineTable.Sin(whine) * whineLevel * closeness * closeness) * level;
        }
    }

    /// <summary>A jet fighter passing low: a rising roar, the turbine's whine dropping as it goes past, a long tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] JetFlyby()
    {
        var b = Dsp.Seconds(5f);
        Flyby(b, 2.2f, 45f, 170f, 3900f, 0.06f, 1.6f, 2400f, 171);
        for (int i = 0; i < b.Length; i++) b[i] = Dsp.Saturate(b[i] * 1.2f);
        Dsp.Edges(b, 0.3f, 0.6f);
        Dsp.Normalize(b, 0.9f);
        return b;
    }

    /// <summary>A missile streaking past: a hard rocket hiss with a crackle, whistling down as it goes by.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MissileWhoosh()
    {
        var b = Dsp.Seconds(1.6f);
        Flyby(b, 0.65f, 12f, 220f, 1800f, 0.35f, 1.2f, 4500f, 181);
        var n = new Noise(182);
        for (int i = 0; i < b.Length; i++)
        {
            float crackle = n.Unit() > 0.985f ? n.Next() * 0.6f : 0f;
            b[i] = b[i] * (0.85f + 0.15f * n.Unit()) + crackle * MathF.Abs(b[i]) * 2f;
        }
        Dsp.Edges(b, 0.1f, 0.3f);
        Dsp.Normalize(b, 0.85f);
        return b;
    }

    /// <summary>A camera: the shutter's click-clack, the flash's pop and its capacitor whining up again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CameraFlash()
    {
        var b = Dsp.Seconds(0.7f);
        var n = new Noise(191);
        var click = new Svf();
        click.Set(4200f, 2f);
        double whine = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float w = n.Next();
            click.Process(w);
            float clicks = click.Band * (Dsp.AttackDecay(t, 0.0003f, 0.004f) + 0.8f * Dsp.AttackDecay(t - 0.048f, 0.0003f, 0.005f));
            float thunk = SineTable.Sin(310.0 * t) * (Dsp.AttackDecay(t, 0.0005f, 0.01f) + 0.6f * Dsp.AttackDecay(t - 0.048f, 0.0005f, 0.01f));
            float pop = w * Dsp.AttackDecay(t - 0.01f, 0.001f, 0.012f) * 0.5f;
            whine += (2500.0 + 6000.0 * Dsp.SmoothStep(0.08f, 0.65f, t)) / Dsp.Rate;
            float charge = SineTable.Sin(whine) * Dsp.SmoothStep(0.06f, 0.15f, t) * 0.05f;
            b[i] = clicks * 1.3f + thunk * 0.6f + pop + charge;
        }
        Dsp.Edges(b, 0.0003f, 0.08f);
        Dsp.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>The car put back on the road: a rising sweep of air with a shimmering chord gliding up an octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RespawnWhoosh()
    {
        var b = Dsp.Seconds(0.95f);
        var n = new Noise(201);
        var bp = new Svf();
        double p0 = 0, p1 = 0, p2 = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float u = t / 0.95f;
            bp.Set(300f * MathF.Pow(13f, u), 1.4f);
            bp.Process(n.Next());
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f));
            float glide = MathF.Pow(2f, u);
            p0 += 523.25 * glide / Dsp.Rate;
            p1 += 783.99 * glide / Dsp.Rate;
            p2 += 1046.5 * glide / Dsp.Rate;
            float shimmer = (SineTable.Sin(p0) + 0.7f * SineTable.Sin(p1) + 0.5f * SineTable.Sin(p2)) * (0.75f + 0.25f * SineTable.Sin(t * 18.0));
            b[i] = bp.Band * 1.4f * swell + shimmer * 0.22f * swell * swell;
        }
        Dsp.Edges(b, 0.005f, 0.1f);
        Dsp.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>The chime of the n-th ring of a combo (1..5), rising through a pentatonic scale; the fifth is a full chord.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RingChime(int ring)
    {
        float[] notes = { 84f, 86f, 88f, 91f, 96f }; // C6 D6 E6 G6 C7
        int k = Math.Clamp(ring, 1, 5) - 1;
        var b = Dsp.Seconds(k == 4 ? 1.5f : 1.0f);
        UiSounds.Bell(b, Dsp.MidiToHz(notes[k]), 0f, 0.32f, 1f);
        UiSounds.Bell(b, Dsp.MidiToHz(notes[k] + 12f), 0.004f, 0.18f, 0.25f);
        if (k == 4)
        {
            UiSounds.Bell(b, Dsp.MidiToHz(100f), 0.06f, 0.4f, 0.6f);
            UiSounds.Bell(b, Dsp.MidiToHz(103f), 0.12f, 0.45f, 0.5f);
        }
        Dsp.Edges(b, 0.001f, 0.1f);
        Dsp.Normalize(b, 0.8f);
        return b;
    }
}
