/*
 * Turns touches on the driving controls into the inputs of the player's car. Once at start it
 * either applies the stored scheme or, when the controller type is not mobile, hides controls and
 * switches itself off. After that, each frame first lays out the buttons, then reads them, then
 * copies the results to the car. Two selectors steer this: the layout follows MobileController in
 * the shared vehicle settings, the reading follows controllerNumber, and ApplyScheme sets both so
 * that they agree. The brake button's pose is shared state, kept before the tilt scheme moves it
 * and put back when another scheme's steering control appears.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The on-screen driving controls: shows the set of the scheme chosen in the options ("selectedControlNumber",
/// read once at start) and every frame writes gas, brake, steering, handbrake and boost into the registry's
/// active player vehicle while it can be driven by the player.
/// </summary>
public sealed class VP_MobileButtons : Script
{
    /// <summary>The options buttons that select schemes 0..5.</summary>
    public static readonly string[] SchemeNames = { "arrowsPedals", "tiltPedals", "steerPedals", "joystickPedals", "arrowsAutoGas_Brake", "tiltAutoGas_Brake" };

    public VP_UIController? gasButton, gradualGasButton, brakeButton, leftButton, rightButton;
    public SteeringWheelControl? steeringWheel;
    public VP_UIController? handbrakeButton, NOSButton;
    public VP_UIDrag? drag;
    public GameObject? gearButton;
    public VP_UIJoystick? joystick;
    public VP_UIController? leftButton_AutoGas, rightButton_AutoGas, brakeButton_AutoGas, brakeButton_AutoGas_Tilt;

    /// <summary>
    /// NOSInput rests at 1 rather than 0, because it is the lower bound of the boost value worked
    /// out in OnFrame.
    /// </summary>
    public float gasInput, brakeInput, leftInput, rightInput, steeringWheelInput, handbrakeInput, NOSInput = 1f, gyroInput, joystickInput;
    public bool canUseNos;
    public Vector2 orgBrakeButtonPos;
    // The brake's own anchors: the tilt scheme borrows the left arrow's, whose corner may differ.
    Vector2 orgBrakeAnchorMin, orgBrakeAnchorMax, orgBrakePivot;
    /// <summary>
    /// True once the four brake pose fields hold real values; before that they are zero vectors and
    /// must not be placed on the button.
    /// </summary>
    bool brakeAnchorsKept;
    public int controllerNumber;

    protected override void OnFirstFrame()
    {
        var s = VehicleSettingsAsset.Current;
        if (s.ControllerType == VehicleControllerType.Mobile)
        {
            // The pose is kept before a scheme is applied, since a stored tilt scheme makes the
            // layout move the brake.
            if (brakeButton != null && Rect(brakeButton) is { } brake) KeepBrakePose(brake);
            ApplyScheme(SettingsStore.GetInt(SettingsKeys.selectedControlNumber, 0));
        }
        else
        {
            foreach (var o in Owned()) Show(o, false);
            // Without this the next frame's layout would show the scheme's controls again.
            Enabled = false;
        }
    }

    /// <summary>Applies scheme 0..5; any other number changes nothing.</summary>
    public void ApplyScheme(int n)
    {
        // A bad stored number leaves both selectors as they were, so the cast below never sees a
        // value outside 0..5.
        if (n < 0 || n > 5) return;
        controllerNumber = n;
        // The two automatic-gas cases of Layout only show their own buttons, so what an earlier
        // scheme left visible has to be hidden here. Schemes 0 to 3 hide the others' controls in
        // Layout itself.
        if (n >= 4) foreach (var o in Owned()) Show(o, false);
        VehicleSettingsAsset.Current.MobileController = (MobileController)n;
    }

    /// <summary>
    /// Controls that are not assigned come out as null, which Show accepts and ignores.
    /// </summary>
    IEnumerable<GameObject?> Owned()
    {
        yield return gasButton?.GameObject; yield return gradualGasButton?.GameObject; yield return brakeButton?.GameObject;
        yield return leftButton?.GameObject; yield return rightButton?.GameObject; yield return steeringWheel?.GameObject;
        yield return handbrakeButton?.GameObject; yield return NOSButton?.GameObject; yield return drag?.GameObject;
        yield return gearButton; yield return joystick?.GameObject; yield return leftButton_AutoGas?.GameObject;
        yield return rightButton_AutoGas?.GameObject; yield return brakeButton_AutoGas?.GameObject;
    }

    static UiRect? Rect(Component c) => c.GetComponent<UiRect>();

    /// <summary>Shows or hides an object when it exists and its state differs; true when it was changed.</summary>
    static bool Show(GameObject? go, bool shown)
    {
        if (!go.Alive() || go!.ActiveSelf == shown) return false;
        go.SetActive(shown);
        return true;
    }

    static bool Show(Component? c, bool shown) => c != null && Show(c.GameObject, shown);

    /// <summary>
    /// A missing or hidden button reads 0, whatever input it last held. This lets OnFrame add up
    /// buttons without asking which of them the scheme shows.
    /// </summary>
    static float Value(VP_UIController? b) => b != null && b.Alive() && b.GameObject.ActiveInHierarchy ? b.input : 0f;

    void Layout()
    {
        var scheme = VehicleSettingsAsset.Current.MobileController;
        bool tilt = scheme is MobileController.Gyro or MobileController.AutoGas_Tilt;
        Input.TiltStandInActive = tilt;
        // Set to zero outside the tilt schemes because the steering sum in OnFrame always includes
        // it.
        gyroInput = tilt ? Input.Acceleration.X * VehicleSettingsAsset.Current.GyroSensitivity : 0f;
        // canUseNos is refreshed from the car at the end of OnFrame, so the button follows a
        // change one frame later.
        Show(NOSButton, canUseNos);
        switch (scheme)
        {
            case MobileController.TouchScreen:
                HideAutoGas();
                Show(steeringWheel, false);
                Show(joystick, false);
                Show(gasButton, true);
                Show(brakeButton, true);
                // Show returns true only on the frame the control goes from hidden to shown, so
                // the brake is put back once per switch and not every frame. The tilt scheme hides
                // the left arrow, wheel and joystick, which makes their return the sign that the
                // brake may have been moved; the wheel and joystick cases rely on the same thing.
                if (Show(leftButton, true)) RestoreBrake();
                Show(rightButton, true);
                break;
            case MobileController.Gyro:
                HideAutoGas();
                Show(steeringWheel, false);
                Show(joystick, false);
                Show(leftButton, false);
                Show(rightButton, false);
                Show(gasButton, true);
                Show(brakeButton, true);
                // The brake takes the left arrow's place (in the arrow's corner of the screen).
                if (brakeButton != null && leftButton != null && Rect(brakeButton) is { } br && Rect(leftButton) is { } lr
                    && (br.AnchorMin != lr.AnchorMin || br.AnchoredPosition != lr.AnchoredPosition))
                {
                    // Keeping the pose a second time, after the move, would record the left
                    // arrow's place as the brake's own.
                    if (!brakeAnchorsKept) KeepBrakePose(br);
                    // Once placed, the brake matches the arrow and the condition above stays false
                    // until one of them moves.
                    Place(br, lr.AnchorMin, lr.AnchorMax, lr.Pivot, lr.AnchoredPosition);
                }
                break;
            case MobileController.SteeringWheel:
                HideAutoGas();
                Show(joystick, false);
                Show(leftButton, false);
                Show(rightButton, false);
                if (Show(steeringWheel, true)) RestoreBrake();
                Show(gasButton, true);
                Show(brakeButton, true);
                break;
            case MobileController.Joystick:
                HideAutoGas();
                Show(steeringWheel, false);
                Show(leftButton, false);
                Show(rightButton, false);
                if (Show(joystick, true)) RestoreBrake();
                Show(gasButton, true);
                Show(brakeButton, true);
                break;
            case MobileController.AutoGas:
                Show(leftButton_AutoGas, true);
                Show(rightButton_AutoGas, true);
                Show(brakeButton_AutoGas, true);
                break;
            case MobileController.AutoGas_Tilt:
                Show(brakeButton_AutoGas_Tilt, true);
                break;
        }
    }

    void HideAutoGas()
    {
        Show(leftButton_AutoGas, false);
        Show(rightButton_AutoGas, false);
        Show(brakeButton_AutoGas, false);
        Show(brakeButton_AutoGas_Tilt, false);
    }

    void RestoreBrake()
    {
        // Until the brake has been kept (at the start, or before the tilt scheme first moves it) there is nothing to restore.
        if (brakeAnchorsKept && brakeButton != null && Rect(brakeButton) is { } r)
            Place(r, orgBrakeAnchorMin, orgBrakeAnchorMax, orgBrakePivot, orgBrakeButtonPos);
    }

    void KeepBrakePose(UiRect brake)
    {
        orgBrakeButtonPos = brake.AnchoredPosition;
        (orgBrakeAnchorMin, orgBrakeAnchorMax, orgBrakePivot) = (brake.AnchorMin, brake.AnchorMax, brake.Pivot);
        brakeAnchorsKept = true;
    }

    /// <summary>
    /// Sets all four together, because the same position under another corner's anchors would land
    /// elsewhere on the screen.
    /// </summary>
    static void Place(UiRect r, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position)
    {
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
    }

    protected override void OnFrame()
    {
        Layout();
        switch (controllerNumber)
        {
            case 5:
                brakeInput = Value(brakeButton_AutoGas_Tilt);
                // Gas is whatever the brake leaves: untouched gives full gas, a brake of 0.3 gives
                // 0.7, a full brake gives none.
                gasInput = 1f - brakeInput;
                break;
            case 4:
                brakeInput = Value(brakeButton_AutoGas);
                leftInput = Value(leftButton_AutoGas);
                rightInput = Value(rightButton_AutoGas);
                gasInput = 1f - brakeInput;
                break;
            default:
                gasInput = Value(gasButton) + Value(gradualGasButton);
                brakeInput = Value(brakeButton);
                leftInput = Value(leftButton);
                rightInput = Value(rightButton);
                break;
        }
        handbrakeInput = Value(handbrakeButton);
        float b = Value(NOSButton) * 2.5f;
        // A button value of 0.3 becomes 0.75 and is raised to 1, 0.5 gives 1.25, and a full press
        // gives 2.5.
        NOSInput = b < 1f ? 1f : MathF.Min(b, 2.5f);
        // Boost past 1.1, a button value above 0.44, drives the car without the gas pedal, still
        // reduced by the brake.
        if (NOSInput > 1.1f) gasInput = 1f - brakeInput;
        if (steeringWheel != null && steeringWheel.Alive()) steeringWheelInput = steeringWheel.Input;
        if (joystick != null && joystick.Alive()) joystickInput = joystick.inputVector.X;

        if (VehicleRegistry.ActivePlayerVehicle is not VP_CarController car) return;
        // Read before the control check, so the boost button also suits a car that cannot be
        // driven yet.
        canUseNos = car.useNOS;
        // Leaves the car's inputs untouched here, so that another controller's values are not
        // overwritten.
        if (!car.canControl || car.externalController) return;
        car.gasInput = gasInput;
        car.brakeInput = brakeInput;
        // The steering sources add up, right being positive: right 1 with left 0.4 gives 0.6, and
        // both fully pressed cancel out.
        car.steerInput = joystickInput + gyroInput + steeringWheelInput + (rightInput - leftInput);
        car.handbrakeInput = handbrakeInput;
        car.boostInput = NOSInput;
    }

    /// <summary>
    /// Layout no longer runs once this is disabled, so the flag it sets would otherwise stay on
    /// after a tilt scheme.
    /// </summary>
    protected override void OnDisabled() => Input.TiltStandInActive = false;

    /// <summary>The on-screen camera button: the player camera's camera switch.</summary>
    public void ChangeCamera()
    {
        // The message carries this method's own name, so renaming the method also changes what the
        // camera object must answer to.
        if (VehicleRegistry.ActivePlayerCamera is Component cam && cam.Alive()) cam.GameObject.SendMessage(nameof(ChangeCamera));
    }

    /// <summary>The quality buttons: the engine's quality level.</summary>
    public void SetQuality(int level) => GraphicsQuality.SetLevel(level);
}
