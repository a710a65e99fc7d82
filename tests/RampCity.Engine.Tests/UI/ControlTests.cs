/*
 * Exercises toggles, toggle groups, sliders, scroll views and text fields as a player would meet
 * them, through simulated input in a headless engine. A test creates its host first and builds the
 * control on a canvas; pointer and key input then needs host steps to take effect, run by the test
 * itself or by the driver. Callbacks collect events in lists or counters, so tests can check how
 * often and in which order a control reports, not just where it ends up. The scroll tests share
 * one list fixture, whose sizes fix the numbers they expect.
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Engine.Tests.UI.UiFixture;

namespace RampCity.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_set_with_and_without_its_event()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var t = UiBuild.Toggle(canvas.Transform, "soundToggle", "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, 300f, isOn: false);
        var events = new List<bool>();
        // Subscribed before the first change, so an event raised by the silent setter below would
        // show up as an extra entry.
        t.Changed.Add(events.Add);
        host.Step();

        // The silent setter must still update the checkmark. The toggle is then on, so setting
        // true again reports nothing; setting false and clicking give the two recorded events,
        // false then true.
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        Assert.Equal(1f, t.Checkmark!.Alpha);
        t.IsOn = true;   // no change, no event
        t.IsOn = false;
        UiDriver.Click("soundToggle");
        Assert.Equal(new[] { false, true }, events);
        Assert.True(t.IsOn);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuild.Toggle(canvas.Transform, "low", "Low", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), 300f, isOn: true);
        var b = UiBuild.Toggle(canvas.Transform, "high", "High", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), 300f, isOn: false);
        // Both toggles join the group before the first step, with only one of them on, so the
        // group starts in a valid state.
        a.Group = group;
        b.Group = group;
        host.Step();

        UiDriver.Click("high");
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        UiDriver.Click("high"); // the only one on stays on
        Assert.True(b.IsOn);
        // With switching off allowed, the same click that was refused above now clears the last
        // toggle and leaves the group with none on.
        group.AllowSwitchOff = true;
        UiDriver.Click("high");
        Assert.False(group.AnyOn);
    }

    [Theory]
    [InlineData(3.4f, 3f)]
    [InlineData(3.6f, 4f)]
    [InlineData(12f, 10f)]
    [InlineData(-2f, 0f)]
    public void Slider_with_whole_numbers_rounds_and_clamps(float set, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var s = UiBuild.Slider(canvas.Transform, "volume", new Vector2(0.5f, 0.5f), Vector2.Zero, 400f, 0f, 10f, 5f);
        s.WholeNumbers = true;
        var changes = new List<float>();
        s.Changed.Add(changes.Add);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        Assert.Equal(expected == 5f ? 0 : 1, changes.Count);
        // The silent setter goes through the same rounding, 1.2 to 1, but must leave the event
        // count as it was.
        s.SetValueWithoutNotify(1.2f);
        Assert.Equal(1f, s.Value);
        Assert.Equal(expected == 5f ? 0 : 1, changes.Count);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_moves_its_fill()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // The width of 428 is the 400 units of handle travel plus 14 at each end, which keeps the
        // pointer arithmetic below in round numbers.
        var s = UiBuild.Slider(canvas.Transform, "volume", new Vector2(0.5f, 0.5f), Vector2.Zero, 428f, 0f, 10f, 0f);
        s.WholeNumbers = true;
        host.Step();
        // The handle slides over 400 units (14 units kept at each end): 0.74 of the way is 7.4, so 7.
        Mouse(-200f + 0.74f * 400f, 0f, true);
        host.Step();
        Assert.Equal(7f, s.Value);
        // The fill follows the rounded value, 7 of 10, and not the pointer's 0.74.
        Assert.Equal(0.7f, s.FillRect!.AnchorMax.X, 4);
        Mouse(200f, 0f, true);
        host.Step();
        Assert.Equal(10f, s.Value);
        // Releasing first ends the drag, so the press on the disabled slider is a new one. At the
        // left end it would set 0 if it were accepted.
        Mouse(200f, 0f, false);
        host.Step();
        s.Interactable = false;
        Mouse(-200f, 0f, true);
        host.Step();
        Assert.Equal(10f, s.Value);
    }

    /// <summary>A 400×300 viewport over a 400×1000 list whose top starts at the viewport's top.</summary>
    static (ScrollView view, UiRect content) List(HeadlessHost host, ScrollMovement movement)
    {
        var canvas = Canvas();
        var viewport = Box(canvas.Transform, "Viewport", 0f, 0f, 400f, 300f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = UiBuild.Element(viewport.Transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 1000f));
        for (int i = 0; i < 10; i++) Box(content.Transform, "Item" + i, 0f, 450f - i * 100f, 380f, 90f).Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        var view = viewport.GameObject.AddComponent<ScrollView>(v =>
        {
            v.Horizontal = false;
            v.Movement = movement;
        });
        view.Content = content;
        host.Step();
        return (view, content);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Scroll_position_is_clamped(float set, float expected)
    {
        using var host = new HeadlessHost();
        var (view, content) = List(host, ScrollMovement.Clamped);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3); // starts at the top
        view.VerticalNormalizedPosition = set;
        Assert.Equal(expected, view.VerticalNormalizedPosition, 3);
        Assert.Equal((1f - expected) * 700f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_past_the_end_stops_when_clamped_and_springs_back_when_elastic()
    {
        using var host = new HeadlessHost();
        var (view, content) = List(host, ScrollMovement.Clamped);
        // Drag distances are in screen pixels with y pointing down, while the anchored position's
        // y points up. A drag of -300 therefore raises the content by 300.
        UiDriver.Drag("Item1", new Vector2(0f, 200f)); // pulling the list down at its top
        host.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        UiDriver.Drag("Item1", new Vector2(0f, -300f)); // pushing it up scrolls down the list
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 300f / 700f, view.VerticalNormalizedPosition, 3);

        view.Movement = ScrollMovement.Elastic;
        // Back to the top first, so Item1 is again in view and the next pull starts at the limit.
        view.VerticalNormalizedPosition = 1f;
        host.Step();
        // The pointer stays down because the overshoot can only be seen before release; letting go
        // starts the return, which gets 90 steps to finish.
        UiDriver.Drag("Item1", new Vector2(0f, 200f), release: false);
        Assert.True(content.AnchoredPosition.Y < -20f, $"pulled past the top: {content.AnchoredPosition.Y}");
        UiDriver.Release();
        host.Step(90);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void Text_field_types_with_limit_edits_and_submits()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = UiBuild.TextField(canvas.Transform, "codeField", "Enter code", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 60f));
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var submitted = new List<string>();
        field.Changed.Add(changes.Add);
        field.Submitted.Add(submitted.Add);
        host.Step();
        Assert.True(field.Placeholder!.Enabled);

        // The newline is dropped and does not submit, leaving abcdefgh, which the limit of six
        // cuts to abcdef.
        UiDriver.TypeInto("codeField", "ab\ncdefgh");
        Assert.Equal("abcdef", field.Text);
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("abcdef", field.TextLabel!.Text);

        // Press and release each get their own step, so the key counts as one press and removes
        // one character.
        Input.SetKey(Key.Backspace, true); host.Step();
        Input.SetKey(Key.Backspace, false); host.Step();
        Assert.Equal("abcde", field.Text);
        // The deletion made room for one character under the limit, so X is accepted.
        Input.AddTypedText("X");
        host.Step();
        Assert.Equal("abcdeX", field.Text);

        Input.SetKey(Key.Enter, true); host.Step();
        Input.SetKey(Key.Enter, false); host.Step();
        Assert.Equal(new[] { "abcdeX" }, submitted);
        Assert.False(field.IsFocused);
        // The typed text arrives as one change, not one per character, and Enter adds none.
        Assert.Equal(new[] { "abcdef", "abcde", "abcdeX" }, changes);
    }

    [Fact]
    public void Pressing_elsewhere_leaves_the_text_field()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var field = UiBuild.TextField(canvas.Transform, "nameField", "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 60f));
        var ended = 0;
        field.EditEnded.Add(_ => ended++);
        host.Step();
        UiDriver.Click("nameField");
        Assert.True(field.IsFocused);
        // The click falls outside the 400×60 field, where nothing else was built: losing focus
        // does not depend on another control taking it. Editing must end exactly once.
        MouseClick(host, 500f, 300f);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
    }
}
