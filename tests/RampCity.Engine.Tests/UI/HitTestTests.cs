/*
 * Checks which element a screen point finds, and how masks, canvas order and canvas groups change
 * the answer. Tests place boxes in canvas units around the screen's centre, step the host so the
 * layout is current, and convert a point with ToScreen before asking UiInput for the element
 * there. Results are compared by name, with null meaning that nothing was hit.
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Engine.Tests.UI.UiFixture;

namespace RampCity.Engine.Tests.UI;

public class HitTestTests
{
    [Theory]
    [InlineData(80f, 0f, "Top")]      // where both overlap, the later sibling wins
    [InlineData(-80f, 0f, "Bottom")]
    [InlineData(0f, 120f, "Child")]   // a child is drawn (and hit) above its parent
    [InlineData(400f, 0f, null)]
    public void Overlapping_elements_hit_the_top_most(float x, float y, string? expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var bottom = Box(canvas.Transform, "Bottom", 0f, 0f, 200f, 200f);
        Box(bottom.Transform, "Child", 0f, 100f, 60f, 60f);
        Box(canvas.Transform, "Top", 50f, 0f, 200f, 200f);
        host.Step();

        Assert.Equal(expected, UiInput.ElementAt(ToScreen(x, y))?.Name);
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 5)]
    [InlineData(-3, -2)]
    public void Canvas_sort_order_decides_which_is_on_top_whatever_the_creation_order(int firstOrder, int secondOrder)
    {
        using var host = new HeadlessHost();
        var first = Canvas("First", firstOrder);
        // Names follow the sort order and not the creation order, so High is the right answer in
        // each row, including the one with two negative orders.
        Box(first.Transform, firstOrder > secondOrder ? "High" : "Low", 0f, 0f, 100f, 100f);
        var second = Canvas("Second", secondOrder);
        Box(second.Transform, firstOrder > secondOrder ? "Low" : "High", 0f, 0f, 100f, 100f);
        host.Step();

        Assert.Equal("High", UiInput.ElementAt(ToScreen(0f, 0f))?.Name);
    }

    [Fact]
    public void Group_that_does_not_block_and_graphic_that_is_no_target_let_pointers_through()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        // Three boxes of equal size are stacked at one spot, so each layer that stops taking
        // pointers reveals the one below it.
        Box(canvas.Transform, "Below", 0f, 0f, 300f, 300f);
        var ghost = Box(canvas.Transform, "Ghost", 0f, 0f, 300f, 300f);
        var groupHolder = Box(canvas.Transform, "Grouped", 0f, 0f, 300f, 300f);
        var group = groupHolder.GameObject.AddComponent<CanvasGroup>();
        host.Step();
        Assert.Equal("Grouped", UiInput.ElementAt(ToScreen(0, 0))?.Name);

        group.BlocksPointer = false;
        host.Step();
        Assert.Equal("Ghost", UiInput.ElementAt(ToScreen(0, 0))?.Name);

        ghost.RaycastTarget = false;
        host.Step();
        Assert.Equal("Below", UiInput.ElementAt(ToScreen(0, 0))?.Name);

        // An invisible full-screen blocker still blocks.
        ghost.RaycastTarget = true;
        // The grouped box still lets pointers through at this point, so Ghost is the first
        // candidate again. Its own alpha of 0 does not take it out of hit testing.
        ghost.Alpha = 0f;
        host.Step();
        Assert.Equal("Ghost", UiInput.ElementAt(ToScreen(0, 0))?.Name);
    }

    [Fact]
    public void Mask_clips_hits_outside_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Box(canvas.Transform, "Back", 0f, 0f, 1000f, 600f);
        var view = Box(canvas.Transform, "Viewport", 0f, 0f, 200f, 200f);
        view.GameObject.AddComponent<RectMask>();
        // Item covers y from 50 to 250 and the viewport ends at 100. At 80 both contain the point;
        // at 180 the mask rejects Item, and the hit falls through to Back.
        Box(view.Transform, "Item", 0f, 150f, 180f, 200f); // half of it sticks out above the viewport
        host.Step();

        Assert.Equal("Item", UiInput.ElementAt(ToScreen(0, 80))?.Name);
        Assert.Equal("Back", UiInput.ElementAt(ToScreen(0, 180))?.Name);
    }

    [Fact]
    public void Nested_groups_multiply_alpha_and_and_interactability()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var outer = Box(canvas.Transform, "Outer", 0f, 0f, 400f, 400f).GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = Box(outer.Transform, "Inner", 0f, 0f, 300f, 300f).GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var button = Button(inner.Transform, "Go", 0f, 0f);
        host.Step();
        Assert.Equal(0.25f, button.GetComponent<UiRect>()!.effectiveAlpha, 4);
        Assert.True(button.IsInteractable());

        outer.Interactable = false;
        // Read without a step in between: interactability has to reflect the group's change at
        // once.
        Assert.False(button.IsInteractable());
        // Ignoring parent groups cuts both effects of the outer group, so the button is usable
        // again and the alpha is the inner 0.5 alone, not 0.25.
        inner.IgnoreParentGroups = true;
        host.Step();
        Assert.True(button.IsInteractable());
        Assert.Equal(0.5f, button.GetComponent<UiRect>()!.effectiveAlpha, 4);
    }

    [Fact]
    public void Pointer_over_ui_follows_the_mouse()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Box(canvas.Transform, "Panel", 0f, 0f, 100f, 100f);
        // The button is up, so hovering alone must count. The panel reaches 50 units from the
        // centre, and 300 is over bare canvas, which does not count as UI.
        Mouse(0, 0, false);
        host.Step();
        Assert.True(UiInput.IsPointerOverUi());
        Mouse(300, 0, false);
        host.Step();
        Assert.False(UiInput.IsPointerOverUi());
    }
}
