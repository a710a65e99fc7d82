namespace RampCity.Desktop.Audio;

/// <summary>A second-order low- or high-pass filter for one stereo voice (direct form I, both channels).</summary>
struct Biquad
{
    float b0, b1, b2, a1, a2;
    float xl1, xl2, yl1, yl2, xr1, xr2, yr1, yr2;
    float cutoff, q;
    bool high;
    public bool Ready;

    /// <summary>Sets the response; recomputes only when something changed. The state is kept (no click on a sweep).</summary>
    public void Configure(bool highPass, float cutoffHz, float resonance, int sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, 0.45f * sampleRate);
        if (Ready && high == highPass && fc == cutoff && resonance == q) return;
        if (Ready && high != highPass) Reset();
        high = highPass;
        cutoff = fc;
        q = resonance;
        Ready = true;
        double w = 2.0 * Math.PI * fc / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2.0 * Math.Max(0.1, resonance));
        double a0 = 1.0 + alpha;
        double n0 = highPass ? (1.0 + cos) / 2.0 : (1.0 - cos) / 2.0;
        double n1 = highPass ? -(1.0 + cos) : 1.0 - cos;
        b0 = (float)(n0 / a0);
        b1 = (float)(n1 / a0);
        b2 = (float)(n0 / a0);
        a1 = (float)(-2.0 * cos / a0);
        a2 = (float)((1.0 - alpha) / a0);
    }

    public void Reset()
    {
        xl1 = xl2 = yl1 = yl2 = xr1 = xr2 = yr1 = yr2 = 0f;
        Ready = false;
    }

    public void Process(ref float left, ref float right)
    {
        float yl = b0 * left + b1 * xl1 + b2 * xl2 - a1 * yl1 - a2 * yl2;
        xl2 = xl1; xl1 = left; yl2 = yl1; yl1 = yl;
        float yr = b0 * right + b1 * xr1 + b2 * xr2 - a1 * yr1 - a2 * yr2;
        xr2 = xr1; xr1 = right; yr2 = yr1; yr1 = yr;
        // Flush denormals: a silent tail must not slow the mixer down.
        if (MathF.Abs(yl1) < 1e-20f) yl1 = 0f;
        if (MathF.Abs(yr1) < 1e-20f) yr1 = 0f;
        left = yl;
        right = yr;
    }
}
