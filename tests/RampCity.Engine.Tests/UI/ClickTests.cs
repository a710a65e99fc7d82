/*
 * Checks how presses, clicks, drags and hovering reach UI elements. Each test lays out a canvas
 * with the UiFixture helpers, steps the host once or more, sends input and looks at what the
 * handlers recorded. Mouse and Input.SetKey set a state that the next host step acts on, while
 * UiDriver calls have had their effect when they return. Screen and Pedal are small recorders, one
 * for clicks by button name and the other for press and release.
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Engine.Tests.UI.UiFixture;

namespace RampCity.Engine.Tests.UI;

public class ClickTests
{
    /// <summary>A screen whose one handler dispatches on the clicked button's name, as the game's screens do.</summary>
    sealed class Screen
    {
        public readonly List<string> Clicks = new();
        public readonly Button Play, Shop;

        public Screen()
        {
            var canvas = Canvas();
            // Both buttons share one handler, so the button passed to it is what tells them apart.
            Play = Button(canvas.Transform, "playButton", -200f, 0f, onClick: OnClickButton);
            Shop = Button(canvas.Transform, "shopButton", 200f, 0f, onClick: OnClickButton);
            // The caption lies over the middle of the button and is hit before it, which lets a
            // test check that the click moves up to the parent.
            UiBuild.Caption(Play.Transform, "Text", "PLAY", 24f, Color.Black);
        }

        void OnClickButton(Button b)
        {
            switch (b.Name)
            {
                case "playButton": Clicks.Add("play"); break;
                case "shopButton": Clicks.Add("shop"); break;
            }
        }
    }

    [Fact]
    public void Mouse_click_passes_the_button_and_dispatches_on_its_name()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        host.Step();
        MouseClick(host, -200f, 10f); // on the caption: the click bubbles to the button
        MouseClick(host, 200f, 0f);
        MouseClick(host, 0f, 0f);     // between them: nothing
        Assert.Equal(new[] { "play", "shop" }, s.Clicks);
    }

    [Fact]
    public void Release_off_the_button_or_after_a_drag_does_not_click()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        host.Step();
        // Pressed on the button, moved away while held, then released. One step after each call
        // lets the router see three separate states.
        Mouse(-200f, 0f, true); host.Step();
        Mouse(0f, 0f, true); host.Step();
        Mouse(0f, 0f, false); host.Step();
        Assert.Empty(s.Clicks);
        // The pressed state has to clear although the release happened elsewhere.
        Assert.False(s.Play.IsPressed);
    }

    /// <summary>
    /// The ways in which a button cannot be clicked. Each value is one setup in the switch below.
    /// </summary>
    public enum Blocker { Missing, Hidden, ParentHidden, FadedOut, SwitchedOff, NotInteractable, GroupLocked, Covered }

    /// <summary>
    /// The text is a part of the expected message. Hiding the button or its parent gives the same
    /// reason, and so does locking the button or its group.
    /// </summary>
    [Theory]
    [InlineData(Blocker.Missing, "no button")]
    [InlineData(Blocker.Hidden, "hidden")]
    [InlineData(Blocker.ParentHidden, "hidden")]
    [InlineData(Blocker.FadedOut, "faded out")]
    [InlineData(Blocker.SwitchedOff, "switched off")]
    [InlineData(Blocker.NotInteractable, "not interactable")]
    [InlineData(Blocker.GroupLocked, "not interactable")]
    [InlineData(Blocker.Covered, "covered by \"Curtain\"")]
    public void Click_by_name_fails_clearly_and_clicks_nothing(Blocker blocker, string reason)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var holder = Box(canvas.Transform, "Holder", 0f, 0f, 600f, 400f);
        // The group sits on the parent, so fading or locking it acts on the button from above.
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        var button = Button(holder.Transform, "okButton", 0f, 0f, onClick: _ => clicks++);
        switch (blocker)
        {
            // Renaming leaves no object called "okButton", though a button still stands there.
            case Blocker.Missing: button.Name = "otherButton"; break;
            case Blocker.Hidden: button.GameObject.SetActive(false); break;
            case Blocker.ParentHidden: holder.GameObject.SetActive(false); break;
            case Blocker.FadedOut: group.Alpha = 0f; break;
            case Blocker.SwitchedOff: button.Enabled = false; break;
            case Blocker.NotInteractable: button.Interactable = false; break;
            case Blocker.GroupLocked: group.Interactable = false; break;
            // Added last to the same canvas, the curtain is drawn over the button and takes the
            // pointer.
            case Blocker.Covered: Box(canvas.Transform, "Curtain", 0f, 0f, 1280f, 720f); break;
        }
        host.Step();

        var e = Assert.Throws<InvalidOperationException>(() => UiDriver.Click("okButton"));
        Assert.Contains("okButton", e.Message);
        // The reason is checked and not just the exception, since each of these setups throws the
        // same type.
        Assert.Contains(reason, e.Message);
        Assert.Equal(0, clicks);
        // The automation hook reports the failure as a returned value where UiDriver throws, so a
        // result other than null means that the click failed.
        Assert.NotNull(Automation.ClickButton!("okButton"));
    }

    [Fact]
    public void Non_interactable_button_ignores_the_mouse_and_shows_disabled()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        s.Play.Interactable = false;
        // Several frames leave time for a colour change to finish before the tint is compared
        // exactly.
        host.Step(10);
        MouseClick(host, -200f, 0f);
        Assert.Empty(s.Clicks);
        Assert.Equal(ControlState.Disabled, s.Play.State);
        Assert.Equal(StateColors.Default.Disabled, s.Play.TargetGraphic!.Tint);
    }

    [Fact]
    public void Several_listeners_all_run_even_when_one_throws()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        var seen = new List<string>();
        // Sits between the screen's own handler and the recorder added next, so the recorder is
        // reached only if the exception does not stop the loop.
        s.Play.Clicked.Add(_ => throw new InvalidOperationException("listener failed"));
        s.Play.Clicked.Add(b => seen.Add(b.Name));
        host.Step();
        // Must return normally: the listener's exception goes to the log, not to the caller.
        UiDriver.Click("playButton");
        Assert.Equal(new[] { "play" }, s.Clicks);
        Assert.Equal(new[] { "playButton" }, seen);
        Assert.True(Log.ContainsFragment("listener failed"));
    }

    /// <summary>Counts presses like an on-screen pedal.</summary>
    sealed class Pedal : Script, IPressHandler
    {
        public bool pressing;
        /// <summary>
        /// The counts reveal a second press or release that the flag alone would hide.
        /// </summary>
        public int presses, releases;
        public void PointerPressed(PointerInfo p) { pressing = true; presses++; }
        public void PointerReleased(PointerInfo p) { pressing = false; releases++; }
    }

    [Fact]
    public void Key_held_on_a_touch_button_while_the_mouse_clicks_another()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        var canvas = s.Play.GetComponentInParent<Canvas>()!;
        var gas = Box(canvas.Transform, "gasButton", 400f, -200f, 120f, 120f);
        var pedal = gas.GameObject.AddComponent<Pedal>();
        gas.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.W, Key.Up });
        host.Step();

        Input.SetKey(Key.W, true);
        host.Step();
        Assert.True(pedal.pressing);
        // The mouse presses and releases elsewhere while the key is held. The two must act as
        // separate pointers, or this release would also let go of the pedal.
        MouseClick(host, 200f, 0f);
        Assert.Equal(new[] { "shop" }, s.Clicks);
        Assert.True(pedal.pressing);

        Input.SetKey(Key.Up, true);   // a second key of the same button changes nothing
        // W goes up in the same step in which Up goes down, so at least one key is held
        // throughout.
        Input.SetKey(Key.W, false);
        host.Step();
        Assert.True(pedal.pressing);
        Input.SetKey(Key.Up, false);
        host.Step();
        Assert.False(pedal.pressing);
        // The whole overlap of two keys counts as one press and one release.
        Assert.Equal((1, 1), (pedal.presses, pedal.releases));
    }

    [Fact]
    public void Key_stand_in_presses_what_a_finger_would_and_lets_go_when_hidden()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var gas = Box(canvas.Transform, "gasButton", 0f, 0f, 120f, 120f);
        var pedal = gas.GameObject.AddComponent<Pedal>();
        gas.GameObject.AddComponent<KeyPressStandIn>(k => k.Keys = new[] { Key.W });
        // Created after the pedal and larger than it, so it lies on top once it is shown.
        var blocker = Box(canvas.Transform, "pauseBlocker", 0f, 0f, 1280f, 720f);
        blocker.GameObject.SetActive(false);
        host.Step();

        blocker.GameObject.SetActive(true);
        Input.SetKey(Key.W, true);
        host.Step();
        Assert.False(pedal.pressing); // the blocker takes the finger

        blocker.GameObject.SetActive(false);
        // The key has to go up for a step first, so that the next key down is a new press and not
        // the one the blocker took.
        Input.SetKey(Key.W, false); host.Step();
        Input.SetKey(Key.W, true); host.Step();
        Assert.True(pedal.pressing);
        // Hidden while the key is still held.
        gas.GameObject.SetActive(false);
        host.Step();
        gas.GameObject.SetActive(true);
        Input.SetKey(Key.W, false);
        host.Step();
        // Showing the button again with the key up must not press it a second time. The attempt
        // under the blocker was not counted either.
        Assert.Equal(1, pedal.presses);
    }

    [Fact]
    public void Driver_lists_visible_buttons_in_drawing_order()
    {
        using var host = new HeadlessHost();
        var s = new Screen();
        s.Shop.Interactable = false;
        var canvas = s.Play.GetComponentInParent<Canvas>()!;
        Button(canvas.Transform, "hiddenButton", 0f, 200f).GameObject.SetActive(false);
        // Active, but far outside the view, so the driver must leave it out like the hidden one.
        Button(canvas.Transform, "offScreenButton", 2000f, 0f);
        host.Step();

        // The flag tells whether the button can be used: a locked button is still visible and is
        // listed with false. Play comes first because it was created, and so drawn, first.
        Assert.Equal(new[] { ("playButton", true), ("shopButton", false) }, UiDriver.VisibleButtons());
        Assert.Equal(UiDriver.VisibleButtons(), Automation.ListButtons!());
    }

    [Fact]
    public void Driver_press_and_drag_go_through_the_pointer_routing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var gas = Box(canvas.Transform, "gasButton", 0f, 0f, 120f, 120f);
        var pedal = gas.GameObject.AddComponent<Pedal>();
        var drag = Box(canvas.Transform, "dragArea", 300f, 0f, 200f, 200f).GameObject.AddComponent<DragEvents>();
        var moved = Vector2.Zero;
        // Adds up the deltas, so the test does not depend on how many moves the driver splits a
        // drag into.
        drag.Dragged.Add(p => moved += p.Delta);
        host.Step();

        UiDriver.Press("gasButton");
        // No host step in between: the press has arrived by the time the driver returns.
        Assert.True(pedal.pressing);
        UiDriver.Release();
        Assert.False(pedal.pressing);

        UiDriver.Drag("dragArea", new Vector2(80f, -40f));
        // The sum must equal the requested offset on both axes, with neither sign turned round.
        Assert.Equal(new Vector2(80f, -40f), moved);
    }

    [Fact]
    public void Hover_enters_and_exits_the_whole_path_once()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var card = Box(canvas.Transform, "carCard", 0f, 0f, 300f, 200f);
        // A child of the card and inside its area, so a pointer on the badge is on the card as
        // well.
        var badge = Box(card.Transform, "badge", 100f, 60f, 60f, 40f);
        var log = new List<string>();
        var cardEvents = card.GameObject.AddComponent<PointerEvents>();
        cardEvents.Entered.Add(_ => log.Add("enter card"));
        cardEvents.Exited.Add(_ => log.Add("exit card"));
        var badgeEvents = badge.GameObject.AddComponent<PointerEvents>();
        badgeEvents.Entered.Add(_ => log.Add("enter badge"));
        badgeEvents.Exited.Add(_ => log.Add("exit badge"));
        host.Step();

        Mouse(100f, 60f, false); host.Step();   // straight onto the badge: both entered
        Mouse(-100f, 0f, false); host.Step();   // onto the card: only the badge is left
        Mouse(-100f, 10f, false); host.Step();  // moving on the card: nothing
        Mouse(500f, 0f, false); host.Step();    // off everything
        // Entering runs from parent to child. Moving from the badge to the card exits the badge
        // alone, and the card does not get a second enter.
        Assert.Equal(new[] { "enter card", "enter badge", "exit badge", "exit card" }, log);
    }
}
