/*
 * Drives the interface test screen through UiDriver, which finds controls by object name, and
 * checks the outcome in the log and on the components. Each test gets a freshly loaded scene from
 * Open and disposes its host.
 */
using System.Numerics;
using RampCity.Desktop;
using RampCity.Engine;

namespace RampCity.Game.Tests.UI;

/// <summary>The interface test screen, driven by name as the game's own screens are in their tests.</summary>
public class UiTestSceneTests
{
    /// <summary>
    /// The screen size is set and the scene registered before loading, and five frames then run
    /// before a test touches any control. The caller owns the returned host.
    /// </summary>
    static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        Input.ScreenSize = new Vector2(1280, 720);
        UiTestScene.Register();
        host.LoadScene(UiTestScene.Name);
        host.Step(5);
        return host;
    }

    [Fact]
    public void Buttons_click_by_name_and_the_disabled_one_refuses()
    {
        using var host = Open();
        var names = UiDriver.VisibleButtons().Select(b => b.Name).ToList();
        Assert.Contains("normalButton", names);
        Assert.Contains("raceCard0", names);
        Assert.DoesNotContain("raceCard11", names); // scrolled out of the list's view

        UiDriver.Click("normalButton");
        Assert.True(Log.Contains("[UiTest] clicked normalButton"));
        var e = Assert.Throws<InvalidOperationException>(() => UiDriver.Click("disabledButton"));
        Assert.Contains("not interactable", e.Message);
    }

    [Fact]
    public void The_list_scrolls_by_drag_and_the_field_takes_typing()
    {
        using var host = Open();
        var view = Objects.Find("Viewport")!.GetComponent<ScrollView>()!;
        // The list starts at 1, its top, and the position falls towards 0 as it scrolls.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        UiDriver.Drag("raceCard1", new Vector2(0f, -250f));
        host.Step(30);
        Assert.True(view.VerticalNormalizedPosition < 0.8f);
        // The scrollbar must follow the view, although only the list was dragged.
        Assert.True(Objects.Find("ListScrollbar")!.GetComponent<Scrollbar>()!.Value < 0.8f);

        UiDriver.TypeInto("nameField", " Racer", submit: true);
        // Typing adds to the text already in the field and does not replace it.
        Assert.Equal("Speedy Racer", Objects.Find("nameField")!.GetComponent<TextField>()!.Text);
        Assert.Equal(0, Log.UnhandledErrors);
    }
}
