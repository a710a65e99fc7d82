using System.Globalization;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// Ring combos: rings passed in quick succession build a prize paid 5 s after the last one, with a wobbling
// banner that counts the rings.
public partial class CitySceneManager
{
    /// <summary>One sound per ring of a combo (the fifth plays from the fifth ring on).</summary>
    public AudioClip?[] ringAudioClips = new AudioClip?[5];
    /// <summary>The combo prize display and its label.</summary>
    public GameObject? earnedAmountFromCirclesObject;
    public Label? earnedAmountFromCirclesText;
    /// <summary>The combo counter, "X" followed by the ring count.</summary>
    public Label? comboText;
    /// <summary>The combo banner (it wobbles) and the picture shown from the fifth ring.</summary>
    public GameObject? interjectionObject_P1, interjectionImage_P1;

    /// <summary>Seconds after the last ring until the combo is paid.</summary>
    public const float ComboPayDelay = 5f;
    public const int MaxComboRings = 5;

    static readonly string[] ComboLabels = { "X0", "X1", "X2", "X3", "X4", "X5" };
    // Prize by ring count (index 2..5) for orange (kind 0) and golden (kind 1) rings.
    static readonly float[] OrangePrize = { 0f, 0f, 100f, 200f, 300f, 400f };
    static readonly float[] GoldenPrize = { 0f, 0f, 200f, 300f, 400f, 500f };

    Action? comboAnim, comboNextAnim;

    /// <summary>Counts one ring of a combo: kind 0 an orange ring, 1 a golden one.</summary>
    public void circleObjectCounter(int orangeOrGolden)
    {
        int c = jumpRampOrangeRingCounter;
        if (c < 0) c = 0;
        if (c <= MaxComboRings - 1)
        {
            c++;
            jumpRampOrangeRingCounter = c;
            if (c <= MaxComboRings - 1) PlayOneShot(RingClip(c - 1));
        }
        if (c >= MaxComboRings)
        {
            c = MaxComboRings;
            jumpRampOrangeRingCounter = c;
            PlayOneShot(RingClip(MaxComboRings - 1));
            callFlash_P1Mode_Circle();
            if (interjectionImage_P1.Alive()) interjectionImage_P1!.SetActive(true);
        }
        if (c >= 2)
        {
            earnedMoneyFromCirclesFloat = (orangeOrGolden == 0 ? OrangePrize : GoldenPrize)[c];
            if (earnedAmountFromCirclesText.Alive())
                earnedAmountFromCirclesText!.Text = earnedMoneyFromCirclesFloat.ToString(CultureInfo.InvariantCulture);
            if (earnedAmountFromCirclesObject.Alive()) earnedAmountFromCirclesObject!.SetActive(true);
            if (comboText.Alive())
            {
                comboText!.GameObject.SetActive(true);
                comboText.Text = ComboLabels[c];
            }
            StartBannerWobble();
        }
        CancelInvoke(nameof(resetGorevsizCircles));
        Invoke(nameof(resetGorevsizCircles), ComboPayDelay);
    }

    AudioClip? RingClip(int i) => ringAudioClips != null && i >= 0 && i < ringAudioClips.Length ? ringAudioClips[i] : null;

    /// <summary>Pays and ends the combo (5 s after its last ring).</summary>
    public void resetGorevsizCircles()
    {
        jumpRampOrangeRingCounter = 0;
        if (comboText.Alive()) Tween.Cancel(comboText!.GameObject);
        if (interjectionObject_P1.Alive()) Tween.Cancel(interjectionObject_P1);
        if (earnedAmountFromCirclesObject.Alive() && earnedAmountFromCirclesObject!.ActiveSelf) earnedAmountFromCirclesObject.SetActive(false);
        if (comboText.Alive()) comboText!.GameObject.SetActive(false);
        if (interjectionImage_P1.Alive()) interjectionImage_P1!.SetActive(false);
        addCash(earnedMoneyFromCirclesFloat);
        earnedMoneyFromCirclesFloat = 0f;
        if (comboText.Alive()) comboText!.Text = ComboLabels[0];
    }

    /// <summary>Starts the banner wobble; one already running starts over rather than running twice.</summary>
    void StartBannerWobble()
    {
        if (!interjectionObject_P1.Alive()) return;
        Tween.Cancel(interjectionObject_P1);
        comboTextAnim();
    }

    /// <summary>First half of the wobble: a little right and down, tilted left.</summary>
    public void comboTextAnim() => Wobble(new Vector2(1f, -180f), 2f, comboNextAnim ??= comboTextNextAnim);

    /// <summary>Second half: a little left and up, tilted right; then the first half again.</summary>
    public void comboTextNextAnim() => Wobble(new Vector2(-1f, -177f), -2f, comboAnim ??= comboTextAnim);

    void Wobble(Vector2 position, float roll, Action next)
    {
        var banner = interjectionObject_P1;
        if (!banner.Alive()) return;
        var rect = banner!.GetComponent<UiRect>();
        if (rect != null) Tween.AnchoredPosition(rect, position, 0.03f).SetEase(Ease.InOutCubic);
        Tween.RotateLocal(banner, new Vector3(0f, 0f, roll), 0.03f).SetEase(Ease.InOutCubic).OnComplete(next);
    }
}
