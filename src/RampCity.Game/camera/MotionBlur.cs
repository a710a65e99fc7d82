using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The city camera's accumulation blur: every frame the new picture is blended into the last one, which
/// keeps <see cref="blurAmount"/> of its weight. The amount starts from the setting "blurAmount" (0.15 when
/// absent; the options write 0 to switch it off) and the player camera writes it while driving. It is held
/// to 0..0.95, so the old picture never takes all the weight and the screen never freezes.
/// </summary>
public sealed class MotionBlur : Script
{
    public const float DefaultAmount = 0.15f;
    public const float MaxAmount = 0.95f;

    /// <summary>The share of the old picture (0.2 until the first camera reads the setting).</summary>
    public static float blurAmount = 0.2f;
    /// <summary>Blend on a quarter-size copy first.</summary>
    public static bool extraBlur;

    static MotionBlur() => EngineLoop.ResetStatics += ResetStatics;

    public static void ResetStatics()
    {
        blurAmount = 0.2f;
        extraBlur = false;
    }

    /// <summary>The accumulation effect this camera drives.</summary>
    public AccumulationBlur? accumTexture;
    PostVolume? volume;

    /// <summary>A stored or written amount as the blur uses it: NaN reads 0, and it stays below a frozen picture.</summary>
    public static float Usable(float amount) => float.IsFinite(amount) ? Mathx.Clamp(amount, 0f, MaxAmount) : 0f;

    protected override void OnCreated()
    {
        blurAmount = Usable(SettingsStore.GetFloat(SettingsKeys.blurAmount, DefaultAmount));
        volume = GameObject.AddComponent<PostVolume>(v => v.Priority = 5f);
        accumTexture = volume.Profile.Add<AccumulationBlur>();
    }

    protected override void OnLateFrame()
    {
        if (accumTexture == null) return;
        blurAmount = Usable(blurAmount);
        accumTexture.Amount = blurAmount;
        accumTexture.QuarterSize = extraBlur;
        accumTexture.Active = blurAmount > 0f;
    }

    protected override void OnEnabled()
    {
        if (volume != null) volume.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (volume != null) volume.Enabled = false;
    }
}
