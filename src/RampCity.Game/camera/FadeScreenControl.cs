using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// Fades its image each time it is enabled: out (1 to 0, then the object goes away) when the image is opaque,
/// otherwise in (0 to 1), linearly over <see cref="duration"/>, on real time when <see cref="ignoreTimeScale"/>.
/// </summary>
public sealed class FadeScreenControl : Script
{
    public Image? thisImage;
    public int tweenId = -1;
    public float duration = 1f;
    public bool ignoreTimeScale = true;

    protected override void OnEnabled()
    {
        thisImage ??= GetComponent<Image>();
        CancelFade();
        var image = thisImage;
        if (image == null) return;
        bool fadeOut = Approximately(image.Alpha, 1f);
        float from = fadeOut ? 1f : 0f, to = fadeOut ? 0f : 1f;
        image.Alpha = from;
        var handle = Tween.Value(GameObject, from, to, duration, a => { if (image.Alive()) image.Alpha = a; })
            .SetUnscaled(ignoreTimeScale)
            .OnComplete(() =>
            {
                tweenId = -1;
                if (fadeOut && GameObject.Alive()) GameObject.SetActive(false);
            });
        tweenId = handle.Id;
    }

    protected override void OnDisabled() => CancelFade();

    protected override void OnDestroyed() => CancelFade();

    void CancelFade()
    {
        if (tweenId != -1) Tween.Cancel(tweenId);
        tweenId = -1;
    }

    /// <summary>Equal within a relative millionth (or a few of the smallest floats near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
