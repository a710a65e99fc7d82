using System.Runtime.CompilerServices;

namespace RampCity.Game.Content;

/// <summary>The car's noises besides the engine itself: gear shifts, turbo, nitrous, tyres, wind, brakes and reverse gear.</summary>
static class VehicleSounds
{
    /// <summary>Noise rendered past the loop's end by this much, to crossfade into its start.</summary>
    static readonly int Overlap = Dsp.Samples(0.3f);

    /// <summary>A gear change: the lever's clack, the box's clunk as the gear engages and a puff of air.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GearShift(int variant)
    {
        var b = Dsp.Seconds(0.4f);
        var n = new Noise((uint)(500 + variant));
        var click = new Svf();
        click.Set(2600f + 500f * variant, 2.5f);
        var air = new OnePole();
        air.SetCutoff(900f);
        float thumpHz = 62f + 9f * variant;
        float engage = 0.055f + 0.018f * variant;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float w = n.Next();
            click.Process(w);
            float clacks = click.Band * (Dsp.AttackDecay(t, 0.0005f, 0.006f) + 0.7f * Dsp.AttackDecay(t - engage, 0.0005f, 0.009f));
            float te = t - engage;
            float thump = te < 0f ? 0f : SineTable.Sin(thumpHz * te - 14.0 * te * te) * Dsp.AttackDecay(te, 0.002f, 0.045f);
            float puff = air.Low(w) * Dsp.AttackDecay(t - 0.01f, 0.02f, 0.07f) * 1.5f;
            b[i] = clacks * 1.2f + thump * 0.9f + puff;
        }
        Dsp.Edges(b, 0.0005f, 0.05f);
        Dsp.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>The spooling turbo: a thin wavering whistle over a breath of air through the compressor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TurboWhistle()
    {
        int length = Dsp.Samples(2f);
        var wander = new Wander(31, 5, 2);
        var phase = Dsp.LoopPhase(length, u => 3400.0 * (1.0 + 0.012 * wander.At(u)));
        var air = BandNoiseLoop(length, 3400f, 6f, 32);
        var b = new float[length];
        for (int i = 0; i < length; i++)
            b[i] = SineTable.Sin(phase[i]) + 0.3f * SineTable.Sin(phase[i] * 2.0) + air[i] * 0.5f;
        Dsp.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>The blow-off valve: a sharp hiss falling in pitch with the compressor's flutter in its tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TurboBlowOff()
    {
        var b = Dsp.Seconds(0.9f);
        var n = new Noise(41);
        var bp = new Svf();
        var hp = new Svf();
        hp.Set(5000f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float w = n.Next();
            bp.Set(1200f + 3300f * MathF.Exp(-t / 0.22f), 1.6f);
            bp.Process(w);
            hp.Process(w);
            float env = Dsp.AttackDecay(t, 0.004f, 0.22f);
            float flutter = 1f - 0.65f * (0.5f + 0.5f * SineTable.Sin(t * 24.0)) * Dsp.SmoothStep(0.08f, 0.2f, t);
            b[i] = (bp.Band * 1.4f + hp.High * 0.35f * Dsp.Decay(t, 0.08f)) * env * flutter;
        }
        Dsp.Edges(b, 0.001f, 0.15f);
        Dsp.Normalize(b, 0.85f);
        return b;
    }

    /// <summary>Nitrous flowing: a hard hiss with a roar underneath, steady so it can loop for as long as the boost is held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] NosBurst()
    {
        int length = Dsp.Samples(1.5f);
        var raw = new float[length + Overlap];
        var n = new Noise(51);
        var band = new Svf();
        band.Set(1900f, 0.8f);
        var top = new Svf();
        top.Set(4500f, 0.7f);
        var roar = new Svf();
        roar.Set(160f, 1.1f);
        for (int i = 0; i < raw.Length; i++)
        {
            float w = n.Next();
            band.Process(w);
            top.Process(w);
            roar.Process(w);
            raw[i] = band.Band * 0.9f + top.High * 0.35f + roar.Low * 1.6f;
        }
        var b = Dsp.MakeLoop(raw, Overlap);
        Dsp.Normalize(b, 0.75f);
        return b;
    }

    /// <summary>Tyres sliding: a wandering squeal with its overtones over the rubber's rasp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TyreSkid()
    {
        int length = Dsp.Samples(2f);
        var pitch = new Wander(61, 7, 1);
        var level = new Wander(62, 6, 3);
        var phase = Dsp.LoopPhase(length, u => 980.0 * (1.0 + 0.05 * pitch.At(u)));
        var rasp = BandNoiseLoop(length, 2200f, 0.9f, 63);
        var b = new float[length];
        for (int i = 0; i < length; i++)
        {
            double u = (double)i / length;
            float amp = 0.75f + 0.25f * level.At(u);
            double p = phase[i];
            float squeal = SineTable.Sin(p) + 0.35f * SineTable.Sin(p * 2f) + 0.12f * SineTable.Sin(p * 3f);
            b[i] = Dsp.Saturate(squeal * amp * 0.9f) + rasp[i] * (0.45f + 0.2f * amp);
        }
        Dsp.Normalize(b, 0.7f);
        return b;
    }

    /// <summary>Air rushing past the car: a dark roar that swells in gusts, with a faint whistle on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wind()
    {
        int length = Dsp.Samples(4f);
        var gust = new Wander(71, 5, 1);
        var raw = new float[length + Overlap];
        var n = new Noise(72);
        var lp = new Svf();
        var whistle = new Svf();
        for (int i = 0; i < raw.Length; i++)
        {
            double u = (double)(i % length) / length;
            float g = 0.5f + 0.5f * gust.At(u);
            lp.Set(300f + 650f * g, 0.7f);
            whistle.Set(1100f + 300f * g, 5f);
            float w = n.Next();
            lp.Process(w);
            whistle.Process(w);
            raw[i] = lp.Low * (0.6f + 0.4f * g) + whistle.Band * 0.12f * g;
        }
        var b = Dsp.MakeLoop(raw, Overlap);
        Dsp.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>A hot brake squealing: a high tone with a fast vibrato over gritty friction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BrakeSqueal()
    {
        int length = Dsp.Samples(2f);
        var wobble = new Wander(81, 4, 2);
        // 7 Hz vibrato: 14 whole cycles in the two-second loop.
        var phase = Dsp.LoopPhase(length, u => 3100.0 * (1.0 + 0.008 * Math.Sin(2 * Math.PI * 14 * u) + 0.01 * wobble.At(u)));
        var level = new Wander(82, 5, 2);
        var grit = BandNoiseLoop(length, 3000f, 1.2f, 83);
        var b = new float[length];
        for (int i = 0; i < length; i++)
        {
            float amp = 0.8f + 0.2f * level.At((double)i / length);
            double p = phase[i];
            b[i] = (SineTable.Sin(p) + 0.25f * SineTable.Sin(p * 2f)) * amp + grit[i] * 0.3f;
        }
        Dsp.Normalize(b, 0.6f);
        return b;
    }

    /// <summary>Straight-cut reverse gears whining.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReverseWhine()
    {
        int length = Dsp.Samples(2f);
        var wander = new Wander(91, 4, 1);
        var phase = Dsp.LoopPhase(length, u => 620.0 * (1.0 + 0.006 * wander.At(u)));
        var hum = BandNoiseLoop(length, 400f, 1f, 92);
        var b = new float[length];
        for (int i = 0; i < length; i++)
        {
            double p = phase[i];
            b[i] = SineTable.Sin(p) + 0.4f * SineTable.Sin(p * 2f) + 0.15f * SineTable.Sin(p * 3f) + hum[i] * 0.25f;
        }
        Dsp.Normalize(b, 0.55f);
        return b;
    }

    /// <summary>Band-passed noise as a seamless loop, scaled to an RMS of about 1/3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BandNoiseLoop(int length, float centre, float q, uint seed)
    {
        var raw = new float[length + Overlap];
        var n = new Noise(seed);
        var bp = new Svf();
        bp.Set(centre, q);
        for (int i = 0; i < raw.Length; i++)
        {
            bp.Process(n.Next());
            raw[i] = bp.Band;
        }
        var b = Dsp.MakeLoop(raw, Overlap);
        float rms = Dsp.RmsOf(b);
        if (rms > 1e-9f) Dsp.Scale(b, 0.33f / rms);
        return b;
    }
}
