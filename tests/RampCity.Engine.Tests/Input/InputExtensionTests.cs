/*
 * Checks the input layer that turns raw key, pointer, wheel, touch and tilt reports into axes,
 * buttons and touches. Tests feed reports through the static setters, and a host step then makes
 * them this frame's state, so a value is read after a step. Smoothed axes also depend on
 * FrameDelta, which is why those tests fix it at 0.05 s. Press and release edges, pointer movement
 * and wheel movement last one frame.
 */
using System.Numerics;
using RampCity.Engine;
using EInput = RampCity.Engine.Input;

namespace RampCity.Engine.Tests.Inputs;

public class InputExtensionTests
{
    [Fact]
    public void Key_axis_glides_with_sensitivity_snaps_on_reversal_and_falls_back_with_gravity()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        EInput.SetKey(Key.D, true);
        host.Step(2);
        // Two frames of 0.05 s at 3 per second give 0.3, while the raw axis ignores the smoothing
        // and is already at 1.
        Assert.Equal(0.3f, EInput.GetAxis("Horizontal"), 4);   // 3 per second
        Assert.Equal(1f, EInput.GetAxisRaw("Horizontal"));
        host.Step(10);
        Assert.Equal(1f, EInput.GetAxis("Horizontal"));        // clamped
        EInput.SetKey(Key.D, false);
        EInput.SetKey(Key.Left, true);
        host.Step();
        // Reversal drops the old value of 1 first, so the frame starts from 0 and moves by 3 x
        // 0.05 = 0.15. Without the snap the axis would still be positive.
        Assert.Equal(-0.15f, EInput.GetAxis("Horizontal"), 4); // snapped to 0 first
        EInput.SetKey(Key.Left, false);
        host.Step(2);
        // Exactly zero: the fall back to rest must stop there and not overshoot to the other side.
        Assert.Equal(0f, EInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void Pointer_and_wheel_axes_read_this_frames_movement()
    {
        using var host = new HeadlessHost();
        EInput.SetPointer(new Vector2(100, 100));
        // Sets the starting point, so the next frame measures movement from (100, 100).
        host.Step();
        EInput.SetPointer(new Vector2(130, 80)); // right 30, up 20
        EInput.AddScroll(2f);
        host.Step();
        // Movement and scroll are scaled by 0.1: 30 pixels give 3, 20 give 2, and 2 wheel units
        // give 0.2. Screen Y grows downwards, so going from 100 to 80 counts as up.
        Assert.Equal(3f, EInput.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, EInput.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, EInput.GetAxis("Mouse ScrollWheel"), 4);
        // With no new reports the axes fall to zero at once; they are per-frame differences and
        // are not smoothed.
        host.Step();
        Assert.Equal(0f, EInput.GetAxis("Mouse X"));
        Assert.Equal(0f, EInput.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Named_button_edges_span_its_keys()
    {
        using var host = new HeadlessHost();
        EInput.DefineButton(EInput.NosButton, Key.LeftShift, Key.N);
        EInput.SetKey(Key.N, true);
        host.Step();
        Assert.True(EInput.GetButtonDown("NOSP1_P1MODE"));
        EInput.SetKey(Key.LeftShift, true);  // a second key while held: no new press
        host.Step();
        Assert.False(EInput.GetButtonDown("NOSP1_P1MODE"));
        EInput.SetKey(Key.N, false);
        host.Step();
        // The button counts as held while at least one of its keys is down. Letting go of N leaves
        // LeftShift, so the release edge comes only with the last key.
        Assert.False(EInput.GetButtonUp("NOSP1_P1MODE"));
        Assert.True(EInput.GetButton("NOSP1_P1MODE"));
        EInput.SetKey(Key.LeftShift, false);
        host.Step();
        Assert.True(EInput.GetButtonUp("NOSP1_P1MODE"));
        Assert.False(EInput.GetButton("NOSP1_P1MODE"));
    }

    [Fact]
    public void Unknown_names_read_zero_and_are_logged_once()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0f, EInput.GetAxis("Steering"));
        // Asked a second time to show that the name is remembered and a lookup in every frame does
        // not fill the log.
        Assert.Equal(0f, EInput.GetAxis("Steering"));
        Assert.False(EInput.GetButton("Fire9"));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "[input] no axis named \"Steering\""));
        Assert.Equal(1, Log.Count(LogLevel.Warning, "[input] no button named \"Fire9\""));
    }

    [Fact]
    public void Left_mouse_is_touch_zero_until_a_touch_screen_reports_fingers()
    {
        using var host = new HeadlessHost();
        EInput.SetPointer(new Vector2(10, 20));
        EInput.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal(1, EInput.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), EInput.GetTouch(0));
        EInput.SetPointer(new Vector2(15, 20));
        host.Step();
        Assert.Equal(TouchPhase.Moved, EInput.GetTouch(0).Phase);
        // The delta is this frame's movement, from 10 to 15 on X.
        Assert.Equal(new Vector2(5, 0), EInput.GetTouch(0).Delta);
        EInput.SetMouseButton(MouseButton.Left, false);
        host.Step();
        // The ended touch stays readable for one frame, so that code can react to the release, and
        // is gone in the next.
        Assert.Equal(TouchPhase.Ended, EInput.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, EInput.TouchCount);

        EInput.SetTouch(3, new Vector2(200, 200), true);
        EInput.SetTouch(5, new Vector2(300, 200), true);
        EInput.SetTouch(5, new Vector2(300, 200), false); // a tap between two frames still counts
        // Pressed on purpose after fingers were reported: the count below stays at 2, so the mouse
        // no longer adds a touch of its own.
        EInput.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal(2, EInput.TouchCount);
        // The index given to GetTouch is a place in the current list, while FingerId names the
        // finger. Code that follows one finger has to use the id.
        Assert.Equal((3, 5), (EInput.GetTouch(0).FingerId, EInput.GetTouch(1).FingerId));
        host.Step();
        // The tap was pressed and released before one step, so its press takes the first frame and
        // its release is put off to this one.
        Assert.Equal(TouchPhase.Ended, EInput.GetTouch(1).Phase);
        Assert.Throws<ArgumentOutOfRangeException>(() => EInput.GetTouch(2));
    }

    [Fact]
    public void Tilt_stand_in_leans_only_while_a_tilt_scheme_is_active()
    {
        using var host = new HeadlessHost { FrameDelta = 0.05f };
        EInput.SetKey(Key.A, true);
        host.Step(2);
        Assert.Equal(0f, EInput.Acceleration.X);
        EInput.TiltStandInActive = true;
        host.Step(2);
        // Moves at 4 per second: two frames of 0.05 s give 0.4. The two earlier frames with the
        // key held added nothing.
        Assert.Equal(-0.4f, EInput.Acceleration.X, 4);
        host.Step(10);
        Assert.Equal(-1f, EInput.Acceleration.X);
        EInput.SetKey(Key.A, false);
        EInput.SetKey(Key.Right, true);
        host.Step(5);
        // Unlike the key axis, the lean does not snap on reversal. From -1 it takes five frames of
        // 0.2 to come back to 0.
        Assert.Equal(0f, EInput.Acceleration.X, 4);

        EInput.SetAcceleration(new Vector3(0.25f, -0.9f, -0.3f)); // a real accelerometer wins
        host.Step();
        Assert.Equal(0.25f, EInput.Acceleration.X);
    }
}
