namespace RampCity.Engine;

/// <summary>Which post-processing passes a quality level allows.</summary>
public enum PostEffectsLevel
{
    /// <summary>Colour adjustments, vignette, glitch and fades (one full-screen pass).</summary>
    Basic,
    /// <summary>Also depth of field (blurred at quarter size) and the accumulation blur.</summary>
    Standard,
    /// <summary>Also depth of field blurred at half size.</summary>
    Full,
}

/// <summary>One graphics quality level.</summary>
/// <param name="ShadowMapSize">Pixels per side of the sun's shadow map; 0 draws blob shadows instead.</param>
/// <param name="ShadowDistance">Metres around the view that cast sun shadows.</param>
/// <param name="DrawDistance">Longest distance anything is drawn at, metres (cameras may draw less).</param>
/// <param name="ParticleBudget">Share (0..1] of each particle system's emission and capacity that is kept.</param>
/// <param name="MaxPointLights">Point and spot lights lighting a frame at once.</param>
public sealed record QualityPreset(string Name, int ShadowMapSize, float ShadowDistance, float DrawDistance,
    PostEffectsLevel PostEffects, float ParticleBudget, int MaxPointLights);

/// <summary>
/// The three graphics quality levels, 0 (low) to 2 (high). The renderer reads <see cref="Current"/> every
/// frame; particle systems scale their emission by its budget. Out-of-range levels clamp to the nearest.
/// </summary>
public static class GraphicsQuality
{
    public const int DefaultLevel = 1;

    static readonly QualityPreset[] presets =
    {
        new("Low", ShadowMapSize: 0, ShadowDistance: 0f, DrawDistance: 260f, PostEffectsLevel.Basic, ParticleBudget: 0.4f, MaxPointLights: 2),
        new("Medium", ShadowMapSize: 1024, ShadowDistance: 55f, DrawDistance: 420f, PostEffectsLevel.Standard, ParticleBudget: 0.7f, MaxPointLights: 4),
        new("High", ShadowMapSize: 2048, ShadowDistance: 90f, DrawDistance: 700f, PostEffectsLevel.Full, ParticleBudget: 1f, MaxPointLights: 4),
    };

    static int level = DefaultLevel;

    static GraphicsQuality() => EngineLoop.ResetStatics += () => level = DefaultLevel;

    public static IReadOnlyList<QualityPreset> Presets => presets;
    public static int Level => level;
    public static QualityPreset Current => presets[level];
    public static int LevelCount => presets.Length;

    /// <summary>Raised after the level changed (the renderer re-creates its shadow map).</summary>
    public static event Action<int>? Changed;

    public static void SetLevel(int value)
    {
        int clamped = Math.Clamp(value, 0, presets.Length - 1);
        if (clamped == level) return;
        level = clamped;
        Changed?.Invoke(level);
    }
}
