/*
 * Turns clicks and a gear lever into changes on the player's car. A click runs through OnClicked,
 * which first switches car functions if a car is active, then handles the quality buttons, and
 * finally redraws the lamp from IsOn. The Gear type works by another path: it subscribes to its
 * scroll bar on the first frame, and OnGearSlider turns scroll values into gear commands. Both
 * paths look the car up afresh through Car, so no button keeps a reference to it.
 */
using RampCity.Engine;

namespace RampCity.Game;

public enum DashboardButtonType
{
    Start = 0, ABS = 1, ESP = 2, TCS = 3, Headlights = 4, LeftIndicator = 5, RightIndicator = 6, Gear = 7, Low = 8, Med = 9,
    High = 10, SH = 11, GearUp = 12, GearDown = 13, HazardLights = 14, SlowMo = 15, Record = 16, Replay = 17, Neutral = 18,
}

/// <summary>
/// A dashboard button acting on the registry's active player vehicle: engine, driving aids, lights,
/// indicators, gears, quality. A Gear button carries a scroll bar: drive, neutral, reverse.
/// </summary>
public sealed class VP_UIDashboardButton : Script, IClickHandler
{
    public DashboardButtonType _buttonType;
    public Scrollbar? gearSlider;
    /// <summary>
    /// Last lever position applied to a car, in GearPosition's terms (0 drive, 1 neutral, 2
    /// reverse), not a gear number. It starts at drive.
    /// </summary>
    public int gearDirection;
    /// <summary>Lights up while the function it switches is on.</summary>
    public Graphic? onLamp;

    /// <summary>
    /// Null both when no vehicle is active and when the active one is not a VP_CarController, so
    /// callers must check it.
    /// </summary>
    static VP_CarController? Car => VehicleRegistry.ActivePlayerVehicle as VP_CarController;

    protected override void OnFirstFrame()
    {
        if (_buttonType != DashboardButtonType.Gear) return;
        // A scroll bar assigned beforehand wins; the children are searched only when the field is
        // null.
        gearSlider ??= GetComponentInChildren<Scrollbar>();
        gearSlider?.Changed.Add(OnGearSlider);
    }

    /// <summary>The gear lever's position from its scroll value: 0 drive, 1 neutral, 2 reverse.</summary>
    public static int GearPosition(float value) => (int)MathF.Ceiling(2f * Mathx.Clamp01(Mathx.Finite(value)));

    void OnGearSlider(float value)
    {
        var car = Car;
        // Leaving before gearDirection is stored means a move made without a car is not remembered
        // as applied.
        if (car == null) return;
        // Rounding up makes drive the exact zero end: 0 gives 0, 0.2 gives ceil(0.4) = 1, 0.5
        // gives 1, and 0.6 gives ceil(1.2) = 2.
        int p = GearPosition(value);
        // A drag reports many values within one position; only a change of position reaches the
        // gearbox.
        if (p == gearDirection) return;
        gearDirection = p;
        car.semiAutomaticGear = true;
        switch (p)
        {
            case 2: car.NGear = false; car.ChangeGearTo(-1); break;
            // Neutral only raises the flag and requests no gear; the other two positions must
            // clear it again.
            case 1: car.NGear = true; break;
            default: car.NGear = false; car.ChangeGearTo(0); break;
        }
    }

    void IClickHandler.PointerClicked(PointerInfo pointer) => OnClicked();

    public void OnClicked()
    {
        var car = Car;
        if (car != null)
        {
            switch (_buttonType)
            {
                case DashboardButtonType.Start: car.KillOrStartEngine(); break;
                case DashboardButtonType.ABS: car.ABS = !car.ABS; break;
                case DashboardButtonType.ESP: car.ESP = !car.ESP; break;
                case DashboardButtonType.TCS: car.TCS = !car.TCS; break;
                case DashboardButtonType.SH: car.steeringHelper = !car.steeringHelper; break;
                case DashboardButtonType.Headlights:
                    // Successive clicks step from off to low beam, to low and high together, then
                    // back to off.
                    if (!car.lowBeamHeadLightsOn) car.lowBeamHeadLightsOn = true;
                    else if (!car.highBeamHeadLightsOn) car.highBeamHeadLightsOn = true;
                    else car.lowBeamHeadLightsOn = car.highBeamHeadLightsOn = false;
                    break;
                case DashboardButtonType.LeftIndicator: Indicate(car, IndicatorsOn.Left); break;
                case DashboardButtonType.RightIndicator: Indicate(car, IndicatorsOn.Right); break;
                case DashboardButtonType.HazardLights: Indicate(car, IndicatorsOn.All); break;
                case DashboardButtonType.GearUp: car.GearShiftUp(); break;
                case DashboardButtonType.GearDown: car.GearShiftDown(); break;
            }
        }
        // Kept outside the car check so that the quality buttons work without an active car.
        switch (_buttonType)
        {
            case DashboardButtonType.Low: GraphicsQuality.SetLevel(1); break;
            case DashboardButtonType.Med: GraphicsQuality.SetLevel(3); break;
            case DashboardButtonType.High: GraphicsQuality.SetLevel(5); break;
        }
        Refresh();
    }

    /// <summary>
    /// One value holds the whole indicator state, so clicking Right while Left is on switches over
    /// directly, and clicking the same one again turns it off.
    /// </summary>
    static void Indicate(VP_CarController car, IndicatorsOn state) => car.indicatorsOn = car.indicatorsOn == state ? IndicatorsOn.Off : state;

    /// <summary>Whether the function this button switches is on now.</summary>
    public bool IsOn
    {
        get
        {
            var car = Car;
            if (car == null) return false;
            return _buttonType switch
            {
                DashboardButtonType.Start => car.engineRunning,
                DashboardButtonType.ABS => car.ABS,
                DashboardButtonType.ESP => car.ESP,
                DashboardButtonType.TCS => car.TCS,
                DashboardButtonType.SH => car.steeringHelper,
                DashboardButtonType.Headlights => car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn,
                DashboardButtonType.LeftIndicator => car.indicatorsOn == IndicatorsOn.Left,
                DashboardButtonType.RightIndicator => car.indicatorsOn == IndicatorsOn.Right,
                DashboardButtonType.HazardLights => car.indicatorsOn == IndicatorsOn.All,
                _ => false,
            };
        }
    }

    void Refresh()
    {
        // Only alpha changes, so the lamp keeps its hue and stays faintly visible at 0.25 when off
        // or without a car.
        if (onLamp != null) onLamp.Color = onLamp.Color.WithAlpha(IsOn ? 1f : 0.25f);
    }
}
