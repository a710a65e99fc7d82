using System.Collections;
using System.Globalization;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

// Short screen effects other components trigger (flash, glitch, saturation dip, speed-up overlay), the blast
// hits that throw the car into the air, the respawn sound and the coin-group offer.
public partial class CitySceneManager
{
    public AudioClip? camFlashSound, respawnSound;

    /// <summary>The white flash, whether it is fading, and its fade rate (alpha per second).</summary>
    public CanvasGroup? flashCanvas;
    public bool flash_P1;
    public float flashTime = 2f;

    /// <summary>The speed-up overlay and the length of one of its fades.</summary>
    public CanvasGroup? speedUpAnimation_P1Mode_CG;

    /// <summary>The blast effect placed at the car on launch (it carries a particle system).</summary>
    public GameObject? explosionObject_P1;
    public bool isExplosionStartedFor_P1;
    public float explosionTimer_P1;

    /// <summary>The coin-group offer: its window, text, prize and the coin group whose trigger opened it.</summary>
    public GameObject? watchAdsRequestPermissionWindow;
    public Label? watchAdsEarnAmountOfGoldText;
    public GameObject? watchAdsCoinGroupObject;

    public const string LaunchLog = "Patlama çağırılıyor aloo";
    /// <summary>Blast hits that launch the car.</summary>
    public const int HitsToLaunch = 10;
    public const float LaunchSeconds = 0.1f;

    Routine? flashRoutine;
    Action<float>? setSaturation;
    Action? saturationBack;

    // ---- flash ----

    /// <summary>A white flash with the camera-flash sound.</summary>
    public void callFlash_P1Mode()
    {
        PlayOneShot(camFlashSound);
        callFlash_P1Mode_Circle();
    }

    /// <summary>The same flash without its sound (rings).</summary>
    public void callFlash_P1Mode_Circle()
    {
        flash_P1 = true;
        if (flashCanvas.Alive()) flashCanvas!.Alpha = 1f;
        if (flashRoutine is not { IsRunning: true } && GameObject.ActiveInHierarchy) flashRoutine = StartRoutine(FadeFlash());
    }

    IEnumerator FadeFlash()
    {
        while (flash_P1)
        {
            yield return null;
            if (!flashCanvas.Alive()) { flash_P1 = false; yield break; }
            float rate = float.IsFinite(flashTime) && flashTime > 0f ? flashTime : 2f;
            float alpha = flashCanvas!.Alpha - Time.DeltaTime * rate;
            if (alpha <= 0f)
            {
                flashCanvas.Alpha = 0f;
                flash_P1 = false;
            }
            else flashCanvas.Alpha = alpha;
        }
    }

    // ---- glitch ----

    /// <summary>One glitch of <see cref="glitchTime"/> seconds (started on the caller's own object).</summary>
    public IEnumerator startGlitchEffect_P1()
    {
        if (glitch21_P1 == null) yield break;
        glitch21_P1.Active = true;
        yield return Wait.Seconds(glitchTime);
        if (glitch21_P1 != null) glitch21_P1.Active = false;
    }

    /// <summary>A blinking glitch: on 0.1 s, off 0.2 s, on 0.2 s, off.</summary>
    public IEnumerator bustedGlitch()
    {
        if (glitch21_P1 == null) yield break;
        glitch21_P1.Active = true;
        yield return Wait.Seconds(0.1f);
        glitch21_P1.Active = false;
        yield return Wait.Seconds(0.2f);
        glitch21_P1.Active = true;
        yield return Wait.Seconds(0.2f);
        glitch21_P1.Active = false;
    }

    // ---- saturation dip ----

    /// <summary>Saturation to -100 over 1 s of real time (it runs through a pause), back over 1 s of game time after 1 s more.</summary>
    public void decreaseSaturationToZero()
    {
        if (colorAdjustment == null) return;
        setSaturation ??= v => { if (colorAdjustment != null) colorAdjustment.Saturation = v; };
        saturationBack ??= () => Tween.Value(GameObject, -100f, 0f, 1f, setSaturation).SetDelay(1f);
        Tween.Value(GameObject, 0f, -100f, 1f, setSaturation).SetUnscaled().OnComplete(saturationBack);
    }

    // ---- speed-up overlay ----

    /// <summary>The speed-up overlay blinks three times (six fades of <see cref="animationTime"/>), then goes.</summary>
    public IEnumerator startSpeedUpAnimationFor_P1Mode()
    {
        var overlay = speedUpAnimation_P1Mode_CG;
        if (!overlay.Alive()) yield break;
        if (!overlay!.GameObject.ActiveSelf) overlay.GameObject.SetActive(true);
        for (int i = 0; i < 6; i++)
        {
            float from = i % 2 == 0 ? 0f : 1f;
            Tween.Alpha(overlay, 1f - from, animationTime).SetFrom(from);
            yield return Wait.Seconds(animationTime);
            if (!overlay.Alive()) yield break;
        }
        overlay.GameObject.SetActive(false);
    }

    // ---- blast hits ----

    /// <summary>Counts one blast-collider hit; the tenth throws the car into the air (started on the car).</summary>
    public IEnumerator CountPlayer1CarHit()
    {
        if (isExplosionStartedFor_P1) yield break;
        isPlayer1CarHit++;
        if (isPlayer1CarHit < HitsToLaunch) yield break;

        isExplosionStartedFor_P1 = true;
        var car = racersVP_Controller.Length > 0 ? racersVP_Controller[0] : null;
        airControl? air = car.Alive() ? car!.GetComponent<airControl>() : null;
        if (car.Alive())
        {
            if (explosionObject_P1.Alive())
            {
                explosionObject_P1!.Transform.Position = car!.Transform.Position;
                explosionObject_P1.SetActive(true);
                explosionObject_P1.GetComponentInChildren<ParticleEmitter>()?.Play();
            }
            if (air != null) air.useAirControl = false;
            car!.canControl = false;
            car.engineRunning = false;
            while (explosionTimer_P1 < LaunchSeconds && car.Alive())
            {
                var body = car.rigid;
                if (body.Alive() && float.IsFinite(explosionForce))
                {
                    body!.AddForce(Vector3.UnitY * explosionForce);
                    body.AddForce(car.Transform.Forward * explosionForce);
                }
                explosionTimer_P1 += Time.DeltaTime;
                yield return null;
            }
        }
        Log.Info(LaunchLog);
        if (air.Alive()) air!.useAirControl = true;
        if (car.Alive())
        {
            car!.canControl = true;
            car.engineRunning = true;
        }
        yield return Wait.Seconds(1f);
        if (explosionObject_P1.Alive()) explosionObject_P1!.SetActive(false);
        explosionTimer_P1 = 0f;
        isExplosionStartedFor_P1 = false;
        isPlayer1CarHit = 0;
    }

    /// <summary>The respawn sound (every respawn request plays it, refused or not).</summary>
    public void callRespawnSound() => PlayOneShot(respawnSound);

    // ---- coin-group offer ----

    /// <summary>The car entered a coin group: offer its coins for a rewarded video.</summary>
    public void playerInsideCoinGroupObject(GameObject? currentCoinGroupObject)
    {
        if (watchAdsEarnAmountOfGoldText.Alive())
            watchAdsEarnAmountOfGoldText!.Text = "Watch Ads and Earn " + watchEarnFromCoinGroupAmount.ToString(CultureInfo.InvariantCulture) + " Gold Coins now!";
        watchAdsCoinGroupObject = currentCoinGroupObject;
        if (watchAdsRequestPermissionWindow.Alive() && !watchAdsRequestPermissionWindow!.ActiveSelf) watchAdsRequestPermissionWindow.SetActive(true);
    }

    /// <summary>The car left the coin group: the offer closes.</summary>
    public void playerOutsideCoinGroupObject()
    {
        if (watchAdsRequestPermissionWindow.Alive() && watchAdsRequestPermissionWindow!.ActiveSelf) watchAdsRequestPermissionWindow.SetActive(false);
    }
}
