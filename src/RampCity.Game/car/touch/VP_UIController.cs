using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// An on-screen pressure button (pedal, arrow, handbrake, NOS): its input rises at the button sensitivity
/// while pressed and falls at the button gravity once released, or follows its slider when it has one.
/// A finger, the mouse or a key stand-in presses it.
/// </summary>
public sealed class VP_UIController : Script, IPressHandler
{
    public Button? button;
    public Slider? slider;
    public float input;
    public bool pressing;
    public bool isItGas, isItBrake, isItLeft, isItRight;
    public bool isGasButtonPressed, isBrakeButtonPressed, isLeftArrowPressed, isRightArrowPressed;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        slider = GetComponent<Slider>();
    }

    protected override void OnFrame()
    {
        var s = VehicleSettingsAsset.Current;
        float dt = Time.DeltaTime;
        if (button != null && !button.IsInteractable())
        {
            pressing = false;
            input = 0f;
        }
        if (slider != null && !slider.IsInteractable())
        {
            pressing = false;
            input = 0f;
            slider.Value = 0f;
        }
        else if (slider != null)
        {
            input = pressing ? slider.Value : 0f;
            slider.Value = input;
        }
        else input += pressing ? s.ButtonSensitivity * dt : -s.ButtonGravity * dt;
        input = Mathx.Clamp01(Mathx.Finite(input));
    }

    void Held(bool down)
    {
        pressing = down;
        if (isItGas) isGasButtonPressed = down;
        if (isItBrake) isBrakeButtonPressed = down;
        if (isItLeft) isLeftArrowPressed = down;
        if (isItRight) isRightArrowPressed = down;
    }

    void IPressHandler.PointerPressed(PointerInfo pointer) => Held(true);
    void IPressHandler.PointerReleased(PointerInfo pointer) => Held(false);

    protected override void OnDisabled()
    {
        input = 0f;
        Held(false);
    }
}
