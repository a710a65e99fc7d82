/*
 * Polls the active player vehicle each frame and shows its state on the screen widgets. OnFrame
 * copies the car's values into public fields, then writes speed, revs and lights, and last the NOS
 * part, which needs a live NoSNeedle. Two things outlive a frame: the NosBlink routine, guarded by
 * isCoroutineStarted, and the looping text pulse, guarded by useForOnce. Widgets left null are
 * skipped, so a HUD may supply only some of them.
 */
using System.Collections;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The screen dashboard of the player's car: speed text and bar, rev gauge with its seven lights, NOS bar
/// with its blink, and the speed text's pulse while NOS burns. Reads the registry's active player vehicle.
/// </summary>
public sealed class VP_DashboardInputs : Script
{
    public const string NosBlinkLine = "Nos Animation is Just begun!";
    public const float PulseScale = 1.2f, PulseSeconds = 0.3f;

    public GameObject? NOSGauge, NoSNeedle;
    public Slider? nosSlider, kmhSlider;
    public Image? RPM_Image, nosFillImage;
    public float RPM, KMH;
    public int direction = 1;
    public float Gear;
    public bool changingGear, NGear;
    public bool ABS, ESP, Park, Headlights, useSliderNosSystem;
    public IndicatorsOn indicators;
    public Label? kmhLabel;
    /// <summary>
    /// Latch for the pulse: 0 while the text is at rest, 1 while it pulses, so tweens are made only
    /// when NOS use changes and not on every frame.
    /// </summary>
    public int useForOnce;
    public float colorChangeTime = 1f;
    public bool useCustomRPMLights;
    public GameObject[] rpmLights = Array.Empty<GameObject>();
    public float kmhBarValue = 1f, nosBarValue = 100f, rpmBarValues = 1f;
    public float defaultNosValue;
    public bool isCoroutineStarted;

    /// <summary>How many of <paramref name="count"/> rev lights are lit at an engine speed (a band per 1000 rpm).</summary>
    public static int LitRpmLights(float rpm, int count)
    {
        // k is how many of seven lights stay dark: 3500 rpm gives 4, so 3 of 7 are lit. The
        // negated first test also catches NaN, which counts as idle. With fewer lights the
        // subtraction can go below zero (3 lights at 1500 rpm give -3), hence the floor at 0.
        int k;
        if (!(rpm > 1000f)) k = 7;
        else if (rpm < 2000f) k = 6;
        else if (rpm < 3000f) k = 5;
        else if (rpm < 4000f) k = 4;
        else if (rpm < 5000f) k = 3;
        else if (rpm < 6000f) k = 2;
        else if (rpm < 7000f) k = 1;
        else k = 0;
        return Math.Max(0, count - k);
    }

    protected override void OnFrame()
    {
        if (VehicleSettingsAsset.Current.InterfaceType == VehicleInterfaceType.None)
        {
            // Nothing in this class turns the object or the component on again.
            GameObject.SetActive(false);
            Enabled = false;
            return;
        }
        if (VehicleRegistry.ActivePlayerVehicle is not VP_CarController car) return;

        defaultNosValue = Mathx.SafeDiv(car.NoS, nosBarValue);
        RPM = car.engineRPM;
        KMH = car.speed;
        direction = car.direction;
        Gear = car.currentGear;
        changingGear = car.changingGear;
        NGear = car.NGear;

        if (kmhLabel != null) kmhLabel.Text = NumberText.Of(KMH);
        // A speed of 120 with a maxspeed of 240 and a kmhBarValue of 1 fills half the bar; the
        // clamp holds it at full beyond maxspeed.
        if (kmhSlider != null) kmhSlider.Value = Mathx.Clamp01(Mathx.SafeDiv(car.speed * kmhBarValue, car.maxspeed));
        if (RPM_Image != null) RPM_Image.FillAmount = Mathx.Clamp01(Mathx.SafeDiv(RPM * rpmBarValues, car.maxEngineRPM));

        if (useCustomRPMLights && rpmLights.Length > 0)
        {
            int lit = LitRpmLights(RPM, rpmLights.Length);
            for (int i = 0; i < rpmLights.Length; i++)
            {
                var l = rpmLights[i];
                if (l.Alive() && l.ActiveSelf != (i < lit)) l.SetActive(i < lit);
            }
        }

        // Without a live needle object the NOS bar, the blink and the text pulse are all left out,
        // so anything unrelated to NOS belongs above this line.
        if (!NoSNeedle.Alive()) return;
        if (nosFillImage != null) nosFillImage.FillAmount = Mathx.Clamp01(defaultNosValue);
        if (!isCoroutineStarted) StartRoutine(NosBlink());
        if (kmhLabel == null) return;
        var text = kmhLabel.GameObject;
        if (VP_CarController.isNosUsing_P1 && useForOnce == 0)
        {
            Tween.Cancel(text);
            StartPulse(text);
            useForOnce = 1;
        }
        else if (!VP_CarController.isNosUsing_P1 && useForOnce == 1)
        {
            // The pulse loops without end, so it has to be cancelled before the text is eased back
            // to scale 1, or both tweens would drive the same scale.
            Tween.Cancel(text);
            Tween.Scale(text, 1f, PulseSeconds).SetEase(Ease.InOutQuad);
            useForOnce = 0;
        }
    }

    /// <summary>Up to 1.2 over 0.3 s and back over 0.3 s, again and again.</summary>
    static void StartPulse(GameObject text) =>
        Tween.Scale(text, PulseScale, PulseSeconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopMode.PingPong);

    IEnumerator NosBlink()
    {
        Log.Info(NosBlinkLine);
        isCoroutineStarted = true;
        // Tested only between cycles of about 5.5 s: off, on and off for half a second each, then
        // on for 4 s. A missing fill image ends the loop at once.
        while (nosFillImage != null && nosFillImage.FillAmount >= defaultNosValue - 0.05f)
        {
            var bar = nosFillImage.GameObject;
            bar.SetActive(false);
            yield return Wait.Seconds(0.5f);
            bar.SetActive(true);
            yield return Wait.Seconds(0.5f);
            bar.SetActive(false);
            yield return Wait.Seconds(0.5f);
            bar.SetActive(true);
            yield return Wait.Seconds(4f);
            yield return null;
        }
        if (nosSlider != null) nosSlider.GameObject.SetActive(true);
        // Clearing the flag lets OnFrame start the routine again.
        isCoroutineStarted = false;
    }
}
