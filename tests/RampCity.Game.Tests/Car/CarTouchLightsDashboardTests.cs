/*
 * Drives the on-screen controls, lamps and dashboards and checks what reaches the car and what is
 * shown. WithHud builds the interface before the car is spawned, and Hold then pins a button at a
 * chosen input for the next frames. Tests without the interface write the car's inputs directly.
 * Frames here last 1/60 s, so time-based checks depend on how many frames were stepped. Some
 * rules, such as indicator sides and rev bands, are called as static functions with no world at
 * all. The blur tests at the end cover how a stored setting becomes the camera's blur amount.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Tests.Car;

/// <summary>The on-screen controls, the car lights and the dashboards.</summary>
public class CarTouchLightsDashboardTests
{
    /// <summary>A player car with the driving interface; <paramref name="scheme"/> is stored before the interface starts.</summary>
    static (CarOnTrack Track, CarHud Hud) WithHud(int scheme)
    {
        // Filled in by the callback below, which Start calls before it returns, so it is no longer
        // null when the tuple is built.
        CarHud? hud = null;
        var t = CarOnTrack.Start(beforeSpawn: () =>
        {
            // The scheme has to be stored ahead of Build and of the first frame, so that it is
            // already there when the buttons start.
            SettingsStore.SetInt(SettingsKeys.selectedControlNumber, scheme);
            hud = CarHudBuilder.Build();
        });
        // Switched on after the spawn, then given two frames so that the interface can react, for
        // instance by showing the NOS button.
        t.Car.useNOS = true;
        t.Game.Step(2);
        return (t, hud!);
    }

    /// <summary>Holds a pressure button at a fixed input (its own update switched off).</summary>
    static void Hold(VP_UIController? b, float input)
    {
        // A running button would move its input towards pressed or released again. Switched off,
        // it keeps the value until Hold is called again, and the car's input code still reads it.
        b!.Enabled = false;
        b.input = input;
    }

    /// <summary>
    /// In this scheme nobody touches a gas button: it is hidden and gas stands at 1 by itself. Only
    /// the brake button that belongs to the scheme takes the gas away.
    /// </summary>
    [Fact]
    public void Automatic_gas_scheme_drives_at_full_gas_until_the_brake_is_pressed_fully()
    {
        var (t, hud) = WithHud(4);
        using var _ = t;
        Assert.Equal(4, hud.Buttons.controllerNumber);
        Assert.Equal(MobileController.AutoGas, VehicleSettingsAsset.Current.MobileController);
        Assert.Equal(1f, t.Car.gasInput);
        Assert.Equal(0f, t.Car.brakeInput);
        Assert.False(hud.Buttons.gasButton!.GameObject.ActiveSelf);

        Hold(hud.Buttons.brakeButton_AutoGas, 1f);
        t.Game.Step(1);
        Assert.Equal(0f, t.Car.gasInput);
        Assert.Equal(1f, t.Car.brakeInput);
    }

    /// <summary>
    /// Boost rests at 1, so half a press adds a quarter. Gas reaches 1 although the gas button is
    /// never held.
    /// </summary>
    [Fact]
    public void Half_pressed_NOS_gives_boost_one_and_a_quarter_and_full_gas()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        Assert.True(hud.Buttons.NOSButton!.GameObject.ActiveSelf);
        Hold(hud.Buttons.NOSButton, 0.5f);
        t.Game.Step(1);
        Assert.Equal(1.25f, t.Car.boostInput);
        Assert.Equal(1f, t.Car.gasInput);
    }

    /// <summary>
    /// The stick gives 0.7 and the right arrow 1, with nothing from the left arrow, the tilt or the
    /// wheel, so the sum is 1.7. Clamping it to 1 would fail here.
    /// </summary>
    [Fact]
    public void Steering_is_the_unclamped_sum_of_stick_tilt_wheel_and_arrows()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        hud.Buttons.joystick!.inputVector = new Vector2(0.7f, 0f); // hidden in this scheme, but it is there
        Hold(hud.Buttons.rightButton, 1f);
        Hold(hud.Buttons.leftButton, 0f);
        t.Game.Step(1);
        Assert.Equal(1.7f, t.Car.steerInput, 4);
    }

    /// <summary>
    /// Runs once with control taken from the car and once with an outside controller in charge.
    /// Either condition alone must stop the interface from writing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Nothing_is_written_while_the_car_cannot_be_driven_by_the_player(bool noControl, bool external)
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        t.Car.canControl = !noControl;
        t.Car.externalController = external;
        // A value that the held right button would not produce, so finding it unchanged after two
        // frames shows that steering was not written.
        t.Car.steerInput = 0.25f;
        Hold(hud.Buttons.rightButton, 1f);
        Hold(hud.Buttons.gasButton, 1f);
        t.Game.Step(2);
        Assert.Equal(0.25f, t.Car.steerInput);
        if (external) Assert.NotEqual(1f, t.Car.gasInput);
    }

    /// <summary>
    /// With 7 stored, the buttons stay at scheme 0 with touch controls and a visible gas button, so
    /// a damaged setting still leaves a car that can be driven.
    /// </summary>
    [Fact]
    public void A_stored_scheme_outside_0_to_5_changes_nothing()
    {
        var (t, hud) = WithHud(7);
        using var _ = t;
        Assert.Equal(0, hud.Buttons.controllerNumber);
        Assert.Equal(MobileController.TouchScreen, VehicleSettingsAsset.Current.MobileController);
        Assert.True(hud.Buttons.gasButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tilt_scheme_puts_the_brake_where_the_left_arrow_is_and_the_keys_tilt()
    {
        var (t, hud) = WithHud(1);
        using var _ = t;
        var b = hud.Buttons;
        Assert.False(b.leftButton!.GameObject.ActiveSelf);
        // Gives the interface another frame before the two rectangles are compared. The left arrow
        // is hidden, but its rectangle still serves as the reference.
        t.Game.Step(1);
        // On screen, not merely the same offset from another corner.
        var left = b.leftButton.GetComponent<UiRect>()!;
        var brake = b.brakeButton!.GetComponent<UiRect>()!;
        Assert.Equal((left.AnchorMin, left.AnchoredPosition), (brake.AnchorMin, brake.AnchoredPosition));
        Assert.True(brake.ScreenCenter.X < Input.ScreenSize.X / 2f, $"the brake stands at {brake.ScreenCenter}");
        // The D key stands in for tilting the device, because the steering arrows are not used in
        // this scheme.
        Input.SetKey(Key.D, true);
        t.Game.StepSeconds(0.5f);
        Assert.True(t.Car.steerInput > 1f, $"tilt steer {t.Car.steerInput}"); // full tilt times the gyro sensitivity
        Input.SetKey(Key.D, false);
    }

    /// <summary>
    /// Keyboard and pointer presses are tracked per button, so neither may cancel the other while
    /// both are down.
    /// </summary>
    [Fact]
    public void A_held_key_presses_its_button_while_the_mouse_presses_another()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        var brake = hud.Buttons.brakeButton!;
        t.Game.Step(1);
        Input.SetKey(Key.W, true);
        // The pointer is moved before the mouse button goes down, so that the press lands on the
        // brake.
        Input.SetPointer(brake.GetComponent<UiRect>()!.ScreenCenter);
        Input.SetMouseButton(MouseButton.Left, true);
        t.Game.Step(3);
        Assert.True(hud.Buttons.gasButton!.pressing);
        Assert.True(brake.pressing);
        Assert.True(hud.Buttons.gasButton.input > 0f && brake.input > 0f);
        Input.SetKey(Key.W, false);
        Input.SetMouseButton(MouseButton.Left, false);
        t.Game.Step(2);
        Assert.False(hud.Buttons.gasButton.pressing);
        Assert.False(brake.pressing);
    }

    /// <summary>
    /// Six frames at 3 per second give about 0.3. Another half second would add 1.5, so the value
    /// stops at 1. Six frames at 5 per second then take off about 0.5. The margin of 0.1 on each
    /// side absorbs a frame of delay, worth 0.05 going up and 0.083 coming down.
    /// </summary>
    [Fact]
    public void Pressure_button_rises_at_the_sensitivity_and_falls_at_the_gravity()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        var gas = hud.Buttons.gasButton!;
        Input.SetKey(Key.Up, true);
        t.Game.Step(6); // 0.1 s at 3 per second
        Assert.InRange(gas.input, 0.2f, 0.4f);
        t.Game.StepSeconds(0.5f);
        Assert.Equal(1f, gas.input);
        Input.SetKey(Key.Up, false);
        t.Game.Step(6); // 0.1 s at 5 per second
        Assert.InRange(gas.input, 0.4f, 0.6f);
    }

    [Fact]
    public void Camera_button_switches_the_test_track_to_the_drivers_seat()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        // The camera is made after the car and the interface, and gets one frame to start before
        // the button is clicked.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<RampCity.Engine.Camera>();
        cam.AddComponent<DriveTestCamera>();
        cam.AddComponent<DriveTestViews>();
        t.Game.Step(1);
        UiDriver.Click(CarHudBuilder.CameraName);
        t.Car.gasInput = 1f;
        t.Game.StepSeconds(1f);
        Assert.True(VP_Camera.isInteriorCamActive);
        Assert.True(VP_Camera.isInteriorCameraP1);
        var eye = t.Car.Transform.FindDeep(CarTemplateNames.InteriorEyeName)!;
        // Compared a full second after the click, so the camera must have reached the driver's eye
        // and stayed with it.
        Assert.True(Vector3.Distance(eye.Position, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}, eye at {eye.Position}");
    }

    /// <summary>
    /// The light's x position decides its side: positive is right and negative is left. A light at
    /// 0 blinks for either side, All ignores the position, and Off wins over everything.
    /// </summary>
    [Theory]
    [InlineData(IndicatorsOn.Right, 0f, true)]
    [InlineData(IndicatorsOn.Left, 0f, true)]
    [InlineData(IndicatorsOn.Right, 0.7f, true)]
    [InlineData(IndicatorsOn.Right, -0.7f, false)]
    [InlineData(IndicatorsOn.Left, 0.7f, false)]
    [InlineData(IndicatorsOn.All, -0.7f, true)]
    [InlineData(IndicatorsOn.Off, 0.7f, false)]
    public void Indicator_sides(IndicatorsOn state, float x, bool blinks) => Assert.Equal(blinks, VP_Light_P1.Blinks(state, x));

    /// <summary>
    /// Returns the first light of the type it comes across and throws when there is none, so a
    /// missing lamp fails with its type and not with a null reference later.
    /// </summary>
    static VP_Light_P1 LightOf(VP_CarController car, VP_LightType type)
    {
        foreach (var l in car.GetComponentsInChildren<VP_Light_P1>()) if (l.lightType == type) return l;
        throw new InvalidOperationException("no light of type " + type);
    }

    [Fact]
    public void Headlights_tilt_down_on_low_beam_and_point_straight_on_high_beam()
    {
        using var t = CarOnTrack.Start();
        var head = LightOf(t.Car, VP_LightType.HeadLight);
        t.Car.lowBeamHeadLightsOn = true;
        // Tilt and brightness are checked after half a second, which gives them time to settle
        // instead of expecting them in the same frame.
        t.Game.StepSeconds(0.5f);
        Assert.Equal(10f, head.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(0.5f, head._light!.Intensity, 2);
        Assert.Equal(50f, head._light.Range);
        t.Car.highBeamHeadLightsOn = true;
        t.Game.StepSeconds(0.2f);
        // An angle just below zero can read as 359.9, which DeltaAngle turns into -0.1, so both
        // sides of straight ahead pass.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, head.Transform.LocalEulerAngles.X), 1);
        Assert.Equal((100f, 45f), (head._light.Range, head._light.SpotAngle));
        t.Car.lowBeamHeadLightsOn = t.Car.highBeamHeadLightsOn = false;
        t.Game.StepSeconds(0.5f);
        // A small remainder is allowed because brightness fades towards zero and need not land on
        // it exactly.
        Assert.True(head._light.Intensity < 0.01f);
    }

    [Fact]
    public void Braking_lights_the_brake_lamps_and_their_glow_surfaces()
    {
        using var t = CarOnTrack.Start();
        var brake = LightOf(t.Car, VP_LightType.BrakeLight);
        var glow = t.Car.GetComponentInChildren<VP_Light_Mesh>()!;
        Assert.False(glow.meshRend!.Enabled);
        // The car gets 1.5 s of gas first, so that it is still rolling when the brake goes on.
        t.Car.gasInput = 1f;
        t.Game.StepSeconds(1.5f);
        t.Car.gasInput = 0f;
        t.Car.brakeInput = 1f; // while rolling forward (at a standstill the automatic box would take reverse)
        t.Game.StepSeconds(0.4f);
        Assert.True(brake._light!.Intensity > 0.95f);
        Assert.True(glow.meshRend.Enabled);
        Assert.True(glow.mat!.GetColor(Material.BaseColorProperty).A > 0.9f);
        t.Car.brakeInput = 0f;
        t.Car.lowBeamHeadLightsOn = true; // no park light: the tail lamps glow at a quarter with the low beam
        t.Game.StepSeconds(0.6f);
        Assert.Equal(0.25f, brake._light.Intensity, 2);
        // The lamp is still lit at a quarter, but the glow surface is off: it belongs to braking
        // and not to the tail light.
        Assert.False(glow.meshRend.Enabled);
    }

    /// <summary>
    /// Gear 0 is the first forward gear. The reverse effect follows the Down key here and not the
    /// gearbox, and goes out when the key is released.
    /// </summary>
    [Fact]
    public void Down_arrow_in_first_gear_shows_the_reverse_effect_and_the_light_button_the_headlight_flares()
    {
        using var t = CarOnTrack.Start();
        var lc = t.Car.GetComponentInChildren<CarLightController>()!;
        Assert.Equal(0, t.Car.currentGear);
        Input.SetKey(Key.Down, true);
        t.Game.Step(2);
        Assert.True(lc.reverseEffect!.ActiveSelf);
        Assert.False(lc.brakeEffects!.ActiveSelf);
        Input.SetKey(Key.Down, false);
        t.Game.Step(2);
        Assert.False(lc.reverseEffect.ActiveSelf);
        lc.OnClickLightButton();
        Assert.True(lc.frontLightEffects!.ActiveSelf);
    }

    /// <summary>
    /// Start has already run 20 frames, about 0.33 s, since the spawn. Another 2.5 s makes 2.83 s,
    /// still under the three-second wait, so the height must be exactly unchanged. The next 3 s
    /// take it well past the wait. Adding much more time to Start would break the first check.
    /// </summary>
    [Fact]
    public void The_rising_wing_of_BugattiChiron_opens_three_seconds_after_it_appears_and_stops()
    {
        using var t = CarOnTrack.Start(index: 9);
        var lc = t.Car.GetComponentInChildren<CarLightController>()!;
        Assert.Equal(CarLightController.ChironName, lc.Name);
        // The target height has to lie above 0.65, or the final check on the wing could not be
        // met.
        Assert.True(lc.kaldirmaNoktasi.Y > 0.65f);
        float y0 = lc.riseWingPart!.Transform.LocalPosition.Y;
        t.Game.StepSeconds(2.5f);
        Assert.Equal(y0, lc.riseWingPart.Transform.LocalPosition.Y);
        t.Game.StepSeconds(3f);
        Assert.True(lc.riseWingPart.Transform.LocalPosition.Y > 0.65f);
    }

    /// <summary>
    /// Each lamp stands for a thousand revs, rounded down: 2999 lights two. Exactly 1000 lights
    /// none, although 2000 already lights two. Anything above 7000 stays at the seven lamps
    /// available, and NaN lights none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1000f, 0)]
    [InlineData(1500f, 1)]
    [InlineData(2000f, 2)]
    [InlineData(2999f, 2)]
    [InlineData(6500f, 6)]
    [InlineData(7000f, 7)]
    [InlineData(9000f, 7)]
    [InlineData(float.NaN, 0)]
    public void Rev_lights_by_band(float rpm, int lit) => Assert.Equal(lit, VP_DashboardInputs.LitRpmLights(rpm, 7));

    [Fact]
    public void Screen_dashboard_shows_speed_revs_and_the_tank_and_pulses_the_speed_while_NOS_burns()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        var d = hud.Dashboard;
        Hold(hud.Buttons.gasButton, 1f);
        t.Game.StepSeconds(1f);
        // The label is compared through the same number formatting the interface uses, so rounding
        // can't make the two differ.
        Assert.Equal(NumberText.Of(t.Car.speed), d.kmhLabel!.Text);
        Assert.Equal(Mathx.Clamp01(t.Car.engineRPM / t.Car.maxEngineRPM), d.RPM_Image!.FillAmount, 3);
        // The tank is measured against 100 and the revs against the engine's own maximum, both
        // held between 0 and 1.
        Assert.Equal(Mathx.Clamp01(t.Car.NoS / 100f), d.nosFillImage!.FillAmount, 3);
        Assert.Contains(Log.Captured, l => l.Text == VP_DashboardInputs.NosBlinkLine);

        Hold(hud.Buttons.NOSButton, 1f);
        t.Game.StepSeconds(0.2f);
        // Set to 1 while the pulse runs and back to 0 when NOS stops. The last check makes sure
        // the label returns to its normal size and is not left partly enlarged.
        Assert.Equal(1, d.useForOnce);
        Assert.True(Tween.IsTweening(d.kmhLabel.GameObject));
        Hold(hud.Buttons.NOSButton, 0f);
        t.Game.StepSeconds(0.5f);
        Assert.Equal(0, d.useForOnce);
        Assert.Equal(1f, d.kmhLabel.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The needle decides whether the bar is updated at all. A tank of 80 would otherwise show as
    /// 0.8, so the 0.3 still standing after five frames proves the skip.
    /// </summary>
    [Fact]
    public void Without_a_NOS_needle_the_NOS_bar_never_changes()
    {
        var (t, hud) = WithHud(0);
        using var _ = t;
        var d = hud.Dashboard;
        d.NoSNeedle = null;
        d.nosFillImage!.FillAmount = 0.3f;
        t.Car.NoS = 80f;
        t.Game.Step(5);
        Assert.Equal(0.3f, d.nosFillImage.FillAmount);
    }

    [Fact]
    public void Interior_dashboard_shows_gear_and_speed_in_the_interior_view_and_freezes_with_the_engine_off()
    {
        using var t = CarOnTrack.Start();
        var dash = t.Car.GetComponent<Tarko_CarDashboardVisuals_ForVP>()!;
        // This test has no camera to choose the view, so both interior flags are set by hand.
        VP_Camera.isInteriorCamActive = true;
        VP_Camera.isInteriorCameraP1 = true;
        t.Car.gasInput = 1f;
        t.Game.StepSeconds(1f);
        Assert.Equal(Tarko_CarDashboardVisuals_ForVP.GearLabel(t.Car), dash.gearText!.Text);
        // The needle turns to negative angles as the revs rise, and DeltaAngle reads an Euler
        // angle such as 350 as -10 so that the two can be compared, to the nearest whole degree.
        Assert.Equal(-t.Car.engineRPM / dash.divideValue, Mathx.DeltaAngle(0f, dash.rpmNeedle!.LocalEulerAngles.Z), 0);
        Assert.True(dash.interiorCam!.ActiveSelf);

        t.Car.KillEngine();
        // Text and needle are read right after the engine stops, with no frame in between, so that
        // any later update would show up as a difference.
        string frozen = dash.kmhText!.Text;
        var needle = dash.rpmNeedle.LocalRotation;
        t.Game.StepSeconds(0.5f);
        Assert.Equal(frozen, dash.kmhText.Text);
        Assert.Equal(needle, dash.rpmNeedle.LocalRotation);
    }

    /// <summary>
    /// N covers both chosen neutral and the moment of a gear change, and wins over the forward gear
    /// number. A direction of -1 gives R.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, "1")]
    [InlineData(true, false, 1, "N")]
    [InlineData(false, true, 1, "N")]
    [InlineData(false, false, -1, "R")]
    public void Interior_gear_text(bool neutral, bool changing, int direction, string text)
    {
        using var game = new GameHost();
        var go = new GameObject("car");
        var c = go.AddComponent<VP_CarController>(x => { x.NGear = neutral; x.direction = direction; });
        c.changingGear = changing;
        Assert.Equal(text, Tarko_CarDashboardVisuals_ForVP.GearLabel(c));
    }
}

/// <summary>
/// Covers the path from the stored blur setting to the accumulation effect: a missing value becomes
/// 0.15, and the others are held between 0 and 0.95.
/// </summary>
public class MotionBlurTests
{
    [Theory]
    [InlineData(null, 0.15f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.95f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0.15f)] // the store refuses NaN: as if absent
    public void Blur_amount_from_the_setting_is_held_below_a_frozen_picture(float? stored, float expected)
    {
        using var game = new GameHost();
        // The null case writes nothing, so the default applies. NaN does pass this check and
        // reaches the store.
        if (stored is float s) SettingsStore.SetFloat(SettingsKeys.blurAmount, s);
        var cam = new GameObject("City Camera").AddComponent<MotionBlur>();
        // The setting is stored before the component exists, and one frame lets it take effect.
        game.Step(1);
        Assert.Equal(expected, MotionBlur.blurAmount, 4);
        Assert.True(cam.accumTexture!.Amount <= AccumulationBlur.MaxAmount);
        // An amount of 0 switches the effect off instead of running it with no visible result.
        Assert.Equal(expected > 0f, cam.accumTexture.Active);
    }
}
