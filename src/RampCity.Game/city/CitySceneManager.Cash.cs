using System.Collections;
using System.Globalization;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// The cash display: amounts earned in the city counted into the cash, the cash labels and their pulse.
public partial class CitySceneManager
{
    /// <summary>The earned-amount pop-up, shown while an amount is counted in.</summary>
    public GameObject? earnedAmountFromAnyPlace;
    public Label? earnedAmountFromCoinBlocksText;
    /// <summary>The cash bar: shown in free drive when an amount arrives, hidden by the label pulse.</summary>
    public GameObject? p1ModeCashBarObject;
    /// <summary>The cash the latest count-up aims for (the cash when it started plus its amount).</summary>
    public float cashCollected;
    /// <summary>One-shot interface sounds.</summary>
    public AudioSource? audioOne;
    /// <summary>Cash earned, cash counting (every frame of a count-up) and a lump sum earned.</summary>
    public AudioClip? paraKazanmaSesi, paraSaymaSesi, earnedSound;

    public const string CashPickedLog = "Cash Picked";
    /// <summary>Seconds the earned-amount pop-up stays after the last count-up ended.</summary>
    public const float EarnedPopUpSeconds = 2f;

    static readonly Color CashGreen = new(0f, 1f, 0f, 1f);
    static readonly Color CashWhite = new(1f, 1f, 1f, 1f);

    Routine? cashPulse;
    /// <summary>Count-ups running now (their amounts are still arriving).</summary>
    int runningCountUps;

    /// <summary>Shows an earned amount and counts it into the cash.</summary>
    public void addCash(float incomingCash1)
    {
        Log.Info(CashPickedLog);
        if (!float.IsFinite(incomingCash1) || incomingCash1 < 0f)
        {
            Log.Warning($"[city] an earned amount of {incomingCash1} was ignored");
            return;
        }
        if (earnedAmountFromCoinBlocksText.Alive())
            earnedAmountFromCoinBlocksText!.Text = incomingCash1.ToString("n0", CultureInfo.InvariantCulture);
        if (earnedAmountFromAnyPlace.Alive()) earnedAmountFromAnyPlace!.SetActive(true);
        if (MainMenuController.isFreeDriveSelected && p1ModeCashBarObject.Alive()) p1ModeCashBarObject!.SetActive(true);
        StartRoutine(countEarnedAmountExternalCashes(incomingCash1));
        PlayOneShot(paraKazanmaSesi);
    }

    /// <summary>
    /// Counts an amount into the cash over a few frames. Count-ups that overlap each add their own amount as
    /// steps of whole units and the exact remainder on their last frame, so the cash ends at the cash before
    /// them plus all their amounts; each stores "playerCash" when it ends.
    /// </summary>
    public IEnumerator countEarnedAmountExternalCashes(float inComingCash2)
    {
        float amount = float.IsFinite(inComingCash2) && inComingCash2 > 0f ? inComingCash2 : 0f;
        cashCollected = MainMenuController.playerCash + amount;
        float rate = float.IsFinite(countTime) && countTime > 0f ? countTime : float.MaxValue;
        float added = 0f;
        runningCountUps++;
        try
        {
            while (true)
            {
                float left = amount - added;
                float step = MathF.Ceiling(amount * Mathx.Clamp01(rate * Time.DeltaTime));
                bool last = step >= left;
                if (last) step = left;
                // While the game is paused nothing arrives, and the counting sound waits too (a paused
                // listener would hold every one of those one-shots until the pause ends).
                if (step > 0f || last)
                {
                    MainMenuController.playerCash += step;
                    added += step;
                    PlayOneShot(paraSaymaSesi);
                    ShowCash(MainMenuController.playerCash);
                }
                if (last) break;
                yield return null;
            }
        }
        finally { runningCountUps--; }
        SettingsStore.SetFloat(SettingsKeys.playerCash, MainMenuController.playerCash);
        StartCashPulse();
        // The pop-up goes 2 s after the last of overlapping count-ups, not in the middle of a later one.
        CancelInvoke(nameof(HideEarnedAmount));
        Invoke(nameof(HideEarnedAmount), EarnedPopUpSeconds);
    }

    /// <summary>Hides the earned-amount pop-up unless another amount is still being counted in.</summary>
    public void HideEarnedAmount()
    {
        if (runningCountUps > 0) return;
        if (earnedAmountFromAnyPlace.Alive()) earnedAmountFromAnyPlace!.SetActive(false);
    }

    /// <summary>Adds an amount to the cash at once, stores it and shows it (a scene button may be bound to it).</summary>
    public void addCashToCase(float incomingCash)
    {
        if (!float.IsFinite(incomingCash) || incomingCash < 0f)
        {
            Log.Warning($"[city] a lump sum of {incomingCash} was ignored");
            return;
        }
        MainMenuController.playerCash += incomingCash;
        SettingsStore.SetFloat(SettingsKeys.playerCash, MainMenuController.playerCash);
        ShowCash(MainMenuController.playerCash);
        StartCashPulse();
        PlayOneShot(earnedSound);
    }

    /// <summary>Starts the cash-label pulse; a pulse already running starts over rather than running twice.</summary>
    void StartCashPulse()
    {
        if (cashPulse is { IsRunning: true })
        {
            StopRoutine(cashPulse);
            foreach (var label in playerCashText)
                if (label.Alive()) Tween.Cancel(label!.GameObject);
        }
        cashPulse = StartRoutine(changeMoneyColor());
    }

    /// <summary>The cash labels blink green and swell twice, then the cash bar goes.</summary>
    public IEnumerator changeMoneyColor()
    {
        PulseLabels(CashGreen, 1.15f);
        yield return Wait.Seconds(0.2f);
        PulseLabels(CashWhite, 1f);
        yield return Wait.Seconds(0.2f);
        PulseLabels(CashGreen, 1.15f);
        yield return Wait.Seconds(0.2f);
        PulseLabels(CashWhite, 1f);
        yield return Wait.Seconds(1f);
        if (p1ModeCashBarObject.Alive()) p1ModeCashBarObject!.SetActive(false);
    }

    void PulseLabels(Color color, float scale)
    {
        foreach (var label in playerCashText)
        {
            if (!label.Alive()) continue;
            label!.Color = color;
            Tween.Scale(label.GameObject, new Vector3(scale), 0.2f).SetEase(Ease.InOutBack);
        }
    }

    void PlayOneShot(AudioClip? clip)
    {
        if (clip != null && audioOne.Alive()) audioOne!.PlayOneShot(clip);
    }
}
