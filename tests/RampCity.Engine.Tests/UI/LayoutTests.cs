/*
 * Checks the geometry of UI rectangles: canvas scaling, anchors and offsets, agreement with the
 * transform, rotation and scale, and canvases placed in the world. Canvas units have their origin
 * at the centre with y up, while screen pixels start at the upper left with y down, so many
 * expected values are conversions between the two. Changes to the screen size or to an element are
 * followed by a host step before screen positions or hits are read.
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Engine.Tests.UI.UiFixture;

namespace RampCity.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    [InlineData(2560f, 720f, 1.41421f)]  // twice as wide, same height: halfway in log space
    [InlineData(640f, 720f, 0.70711f)]
    public void Canvas_scales_from_the_reference_resolution(float w, float h, float scale)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        Input.ScreenSize = new Vector2(w, h);
        var box = Box(canvas.Transform, "Box", 0f, 0f, 100f, 100f);
        box.Rect.AnchorMin = box.Rect.AnchorMax = box.Rect.Pivot = Vector2.One; // top-right corner
        host.Step();

        Assert.Equal(scale, canvas.CurrentScale, 4);
        // Corner 0 is the lower left and corner 2 the upper right. At scale 1.5 the 100-unit box
        // covers 150 pixels, so on a 1920-pixel screen corner 0 is at (1770, 150).
        Span<Vector2> c = stackalloc Vector2[4];
        box.Rect.GetScreenCorners(c);
        Assert.Equal(w, c[2].X, 2);                                 // upper right at the window's corner
        Assert.Equal(0f, c[2].Y, 2);
        Assert.Equal(w - 100f * scale, c[0].X, 2);
        Assert.Equal(100f * scale, c[0].Y, 2);
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_nested_rectangles()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var panel = UiBuild.Element(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(400f, 200f));
        var bar = UiBuild.Element(panel.Transform, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The insets are left, bottom, right and top. In the 400×200 panel they leave 400 - 10 -
        // 30 = 360 by 200 - 20 - 40 = 140; the right and top ones come back negative in OffsetMax.
        bar.Stretch(10f, 20f, 30f, 40f);
        host.Step();

        Assert.Equal(new Vector2(360f, 140f), bar.Size);
        Assert.Equal(new Vector2(10f, 20f), bar.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), bar.OffsetMax);
        // Panel centre, minus half its size, plus the inset, plus half the bar: (90, 40). The
        // panel's centre at (100, 50) is thus (10, 10) from it.
        Assert.Equal(ToScreen(100f - 200f + 10f + 180f, 50f - 100f + 20f + 70f), bar.ScreenCenter);
        Assert.True(bar.ScreenPointToLocal(ToScreen(100f, 50f), out var local));
        Assert.Equal(new Vector2(10f, 10f), local); // the panel's centre seen from the bar's centre

        Span<Vector3> w = stackalloc Vector3[4];
        panel.GetWorldCorners(w);
        // World corners use canvas units, from 100 - 200 and 50 - 100 up to 100 + 200 and 50 +
        // 100.
        Assert.Equal(new Vector3(-100f, -50f, 0f), w[0]);
        Assert.Equal(new Vector3(300f, 150f, 0f), w[2]);
    }

    [Fact]
    public void Anchored_position_and_the_transform_stay_in_step()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box(canvas.Transform, "Box", 0f, 0f, 100f, 100f);
        box.Rect.AnchorMin = box.Rect.AnchorMax = new Vector2(0f, 1f); // top-left of the screen
        host.Step();
        box.Rect.AnchoredPosition = new Vector2(60f, -60f);
        // The top-left anchor lies at (-640, 360) from the canvas centre. The transform is checked
        // without a step, so setting the anchored position must update it immediately.
        Assert.Equal(new Vector3(-640f + 60f, 360f - 60f, 0f), box.Transform.LocalPosition);

        // The opposite direction: moving to the centre is 640 right of and 360 below the anchor.
        // Depth has no counterpart in the anchored position, so z = 1 must survive the new layout
        // after the resize.
        box.Transform.LocalPosition = new Vector3(0f, 0f, 1f); // a local move of the transform
        Assert.Equal(new Vector2(640f, -360f), box.Rect.AnchoredPosition);
        Input.ScreenSize = new Vector2(1920f, 720f); // the anchor moves with the screen's edge; the offset stays
        host.Step();
        Assert.Equal(new Vector2(640f, -360f), box.Rect.AnchoredPosition);
        Assert.Equal(1f, box.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Rotated_and_scaled_elements_hit_where_they_are_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var bar = Box(canvas.Transform, "Bar", 0f, 0f, 300f, 40f);
        // Turned by 90 degrees, the 300×40 bar reaches 150 units up and down but only 20 to each
        // side.
        bar.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
        host.Step();
        Assert.Equal("Bar", UiInput.ElementAt(ToScreen(0f, 120f))?.Name);
        Assert.Null(UiInput.ElementAt(ToScreen(120f, 0f)));
        // The scale acts along the bar's own x axis, which now stands upright. Its reach drops
        // from 150 to 75, so the point at 120 misses.
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        host.Step();
        Assert.Null(UiInput.ElementAt(ToScreen(0f, 120f)));
    }

    [Fact]
    public void World_canvas_is_seen_through_the_camera_and_hidden_behind_it()
    {
        using var host = new HeadlessHost();
        // No fixture canvas is created here, so the test sets the screen size itself.
        Input.ScreenSize = Screen;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        var label = new GameObject("carLabel");
        label.Transform.Position = new Vector3(0f, 0f, 10f);
        label.AddComponent<UiRect>().SizeDelta = new Vector2(4f, 2f);
        label.AddComponent<Canvas>(c => c.Mode = CanvasMode.World);
        // The sizes are world units here: the plate's centre is one unit right of the label's, at
        // (1, 0, 10), so it projects right of the middle and at mid-height, 360.
        var plate = UiBuild.Box(label.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(1f, 0f), new Vector2(1f, 1f), Color.White);
        host.Step();

        var seen = plate.Rect.ScreenCenter;
        Assert.True(seen.X > 640f, "a plate to the right of the label's centre shows right of the screen's centre");
        Assert.Equal(360f, seen.Y, 2);
        Assert.Equal("Plate", UiInput.ElementAt(seen)?.Name);

        // The camera keeps its default pose and sees the label at z = 10; at z = -10 the label is
        // behind it and must neither be hit nor emit vertices.
        label.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
        Assert.Null(UiInput.ElementAt(new Vector2(640f, 360f)));
        Assert.Equal(0, UiDrawList.Build(1280, 720).VertexCount);
    }
}
