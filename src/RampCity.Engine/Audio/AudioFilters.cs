namespace RampCity.Engine;

/// <summary>
/// A resonant filter on the audio source of the same object (second order, 12 dB per octave). The output
/// applies it while the component is enabled.
/// </summary>
public abstract class AudioPassFilter : Behaviour
{
    public const float MinCutoff = 10f;
    public const float MaxCutoff = 22000f;

    float cutoff = 5000f;
    float q = 1f;

    /// <summary>Corner frequency in hertz (10..22000); NaN is ignored.</summary>
    public float CutoffFrequency
    {
        get => cutoff;
        set { if (!float.IsNaN(value)) cutoff = Math.Clamp(value, MinCutoff, MaxCutoff); }
    }

    /// <summary>Resonance (1 = none to speak of, up to 10); NaN is ignored.</summary>
    public float ResonanceQ
    {
        get => q;
        set { if (!float.IsNaN(value)) q = Math.Clamp(value, 0.1f, 10f); }
    }

    /// <summary>True for a high-pass filter, false for a low-pass one.</summary>
    public abstract bool PassesHighs { get; }
}

/// <summary>Lets frequencies below the cutoff through (muffled, "behind a wall" sounds).</summary>
public sealed class AudioLowPassFilter : AudioPassFilter
{
    public override bool PassesHighs => false;
}

/// <summary>Lets frequencies above the cutoff through (thin whistles).</summary>
public sealed class AudioHighPassFilter : AudioPassFilter
{
    public override bool PassesHighs => true;
}
