namespace RampCity.Engine;

/// <summary>One effect of a <see cref="PostProfile"/>; it takes part only while <see cref="Active"/>.</summary>
public abstract class PostEffect
{
    public bool Active { get; set; } = true;

    internal abstract PostEffect Copy();
}

/// <summary>Darkens the picture towards its edges.</summary>
public sealed class Vignette : PostEffect
{
    float intensity = 0.3f, smoothness = 0.4f;

    /// <summary>0..1: how dark the corners get.</summary>
    public float Intensity { get => intensity; set => intensity = Clamp01(value, intensity); }
    /// <summary>0..1: how soft the falloff is.</summary>
    public float Smoothness { get => smoothness; set => smoothness = Clamp01(value, smoothness); }
    public Color Color { get; set; } = Color.Black;

    internal override PostEffect Copy() => (Vignette)MemberwiseClone();

    internal static float Clamp01(float v, float keep) => float.IsFinite(v) ? Mathx.Clamp01(v) : keep;
}

/// <summary>Exposure, contrast, saturation and a colour filter over the whole picture.</summary>
public sealed class ColorAdjustments : PostEffect
{
    float exposure, contrast, saturation;

    /// <summary>Brightness in photographic stops (0 = unchanged).</summary>
    public float PostExposure { get => exposure; set => exposure = float.IsFinite(value) ? Mathx.Clamp(value, -10f, 10f) : exposure; }
    /// <summary>-100..100 (0 = unchanged).</summary>
    public float Contrast { get => contrast; set => contrast = float.IsFinite(value) ? Mathx.Clamp(value, -100f, 100f) : contrast; }
    /// <summary>-100 (grey) .. 100 (twice as vivid); 0 = unchanged.</summary>
    public float Saturation { get => saturation; set => saturation = float.IsFinite(value) ? Mathx.Clamp(value, -100f, 100f) : saturation; }
    /// <summary>Multiplies the picture (white = unchanged).</summary>
    public Color ColorFilter { get; set; } = Color.White;

    internal override PostEffect Copy() => (ColorAdjustments)MemberwiseClone();
}

/// <summary>Blurs what is nearer or farther than the focus distance.</summary>
public sealed class DepthOfField : PostEffect
{
    public const float MinFocusDistance = 0.1f;
    float focusDistance = 10f, focusRange = 3f, maxBlur = 1f;

    public DepthOfField() => Active = false;

    /// <summary>Metres from the camera that stay sharp (at least 0.1).</summary>
    public float FocusDistance
    {
        get => focusDistance;
        set => focusDistance = float.IsFinite(value) ? MathF.Max(MinFocusDistance, value) : focusDistance;
    }

    /// <summary>Metres around the focus distance over which the picture goes from sharp to fully blurred.</summary>
    public float FocusRange
    {
        get => focusRange;
        set => focusRange = float.IsFinite(value) ? MathF.Max(0.05f, value) : focusRange;
    }

    /// <summary>0..1: strength of the strongest blur.</summary>
    public float MaxBlur { get => maxBlur; set => maxBlur = Vignette.Clamp01(value, maxBlur); }

    internal override PostEffect Copy() => (DepthOfField)MemberwiseClone();
}

/// <summary>A broken-signal look: shifted scanlines, split colour channels and noise.</summary>
public sealed class Glitch : PostEffect
{
    float intensity = 0.6f;

    public Glitch() => Active = false;

    /// <summary>0..1.</summary>
    public float Intensity { get => intensity; set => intensity = Vignette.Clamp01(value, intensity); }

    internal override PostEffect Copy() => (Glitch)MemberwiseClone();
}

/// <summary>
/// Motion blur by accumulation: each frame is blended into the previous picture, which keeps
/// <see cref="Amount"/> of its weight (0 = off).
/// </summary>
public sealed class AccumulationBlur : PostEffect
{
    /// <summary>The share of the old picture never reaches 1, which would freeze the screen.</summary>
    public const float MaxAmount = 0.92f;
    float amount;

    /// <summary>0..0.92.</summary>
    public float Amount
    {
        get => amount;
        set => amount = float.IsFinite(value) ? Mathx.Clamp(value, 0f, MaxAmount) : amount;
    }

    /// <summary>Blend on a quarter-size copy (softer, cheaper).</summary>
    public bool QuarterSize { get; set; }

    internal override PostEffect Copy() => (AccumulationBlur)MemberwiseClone();
}

/// <summary>Covers the picture with a colour (scene fades).</summary>
public sealed class ScreenFade : PostEffect
{
    float amount;

    public Color Color { get; set; } = Color.Black;
    /// <summary>0 (clear) .. 1 (fully covered).</summary>
    public float Amount { get => amount; set => amount = Vignette.Clamp01(value, amount); }

    internal override PostEffect Copy() => (ScreenFade)MemberwiseClone();
}
