using System.Collections;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The player's car's extra light effects and its rear wing: brake and reverse flares and a rising spoiler
/// while the Down arrow or Space is held, the headlight flares on the light button, and the opening wing of
/// the model named "BugattiChiron" three seconds after it appears.
/// </summary>
public sealed class CarLightController : Script
{
    public const string ChironName = "BugattiChiron";

    public GameObject? brakeEffects, brakeEffect2, frontLightEffects, reverseEffect;
    public bool isLightOn;
    public string activeScene = "";
    public GameObject? carRearWing, riseWingPart;
    public Animator? carWingAnimation;
    public bool isAnimPlayedOnce;
    public Quaternion kaldir = Quaternion.Identity, indir = Quaternion.Identity;
    public Vector3 kaldirmaNoktasi, indirmeNoktasi;
    public float smoothOfDamp = 4f;
    public int shakeSwitch;
    // Camera-shake settings kept with the car.
    public float magn = 0.13f, rough = 20f, fadeIn = 10f, fadeOut = 5f, magn1 = 0.01f, rough1 = 0.1f, fadeIn1 = 1f, fadeOut1 = 1f;

    VP_CarController? car;

    protected override void OnFirstFrame()
    {
        activeScene = Scenes.ActiveName;
        isAnimPlayedOnce = false;
        shakeSwitch = 1;
        car = GetComponentInParent<VP_CarController>() ?? Transform.Root.GetComponent<VP_CarController>();
        if (Name == ChironName) Invoke(nameof(RiseWing), 3f);
    }

    /// <summary>Starts the wing routine (called by name three seconds after the car appears).</summary>
    public void RiseWing() => StartRoutine(WingRoutine());

    IEnumerator WingRoutine()
    {
        var wing = riseWingPart;
        while (wing.Alive() && wing!.Transform.LocalPosition.Y <= 0.65f)
        {
            var t = wing.Transform;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, kaldirmaNoktasi, Mathx.Clamp01(Time.DeltaTime * smoothOfDamp));
            yield return null;
        }
    }

    /// <summary>The light button: switches the headlight flares.</summary>
    public void OnClickLightButton()
    {
        isLightOn = !isLightOn;
        SetShown(frontLightEffects, isLightOn);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        bool down = Input.GetKey(Key.Down);
        bool space = Input.GetKey(Key.Space);
        if (down || space)
        {
            RaiseSpoiler(dt);
            // Gear 0 is first gear and reverse alike: held Down there shows the reverse effect.
            if (down && car != null && car.currentGear == 0) SetShown(reverseEffect, true);
            else
            {
                SetShown(brakeEffects, true);
                SetShown(brakeEffect2, true);
            }
        }
        else
        {
            if (carRearWing.Alive())
            {
                var t = carRearWing!.Transform;
                t.LocalRotation = Quaternion.Slerp(t.LocalRotation, indir, Mathx.Clamp01(dt * smoothOfDamp));
            }
            SetShown(brakeEffects, false);
            SetShown(brakeEffect2, false);
            SetShown(reverseEffect, false);
        }
    }

    void RaiseSpoiler(float dt)
    {
        if (!carRearWing.Alive()) return;
        var player = VehicleRegistry.ActivePlayerVehicle as VP_CarController;
        if (player == null || !(player.speed > 10f)) return;
        var t = carRearWing!.Transform;
        t.LocalRotation = Quaternion.Slerp(t.LocalRotation, kaldir, Mathx.Clamp01(dt * smoothOfDamp));
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go.Alive() && go!.ActiveSelf != shown) go.SetActive(shown);
    }
}
