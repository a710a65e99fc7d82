/*
 * Checks what the UI hands to the renderer, at two levels. The text tests read a label's layout
 * directly after setting its properties, without stepping the host, so the layout has to be
 * current whenever it is read. The others step the host, build a draw list for a 1280×720 screen
 * and inspect its commands and vertices, whose positions are in screen pixels with the centre at
 * (640, 360).
 */
using System.Numerics;
using RampCity.Engine;
using static RampCity.Engine.Tests.UI.UiFixture;

namespace RampCity.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Makes a centred, upper-left aligned label. Layout coordinates are measured from the box's
    /// centre, so a box of width w runs from -w/2 to w/2.
    /// </summary>
    static Label Text(Transform parent, string text, float w, float h, float size = 20f)
    {
        var l = UiBuild.Text(parent, "Label", text, size, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h), Color.White, TextAnchor.UpperLeft);
        return l;
    }

    [Fact]
    public void Rich_text_tags_set_bold_and_colour_and_unknown_tags_show_as_written()
    {
        using var host = new HeadlessHost();
        var label = Text(Canvas().Transform, "<b>Go</b> <color=#FF0000>red</color> <i>x", 600f, 40f);
        var glyphs = label.Layout.Glyphs;
        var text = string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        // Recognised tags leave no glyphs, but spaces do. The indices below therefore count in
        // this stripped text: 0 and 1 are Go, 3 is the r of red, and 6 is the space after the
        // closing colour tag.
        Assert.Equal("Go red <i>x", text);
        Assert.True(glyphs[0].Bold && glyphs[1].Bold && !glyphs[2].Bold);
        Assert.True(glyphs[3].HasColor && glyphs[3].Color == Color.Red);
        Assert.False(glyphs[6].HasColor);

        label.RichText = false;
        // With rich text off the tags are drawn too, and this plain ASCII string gives one glyph
        // per character.
        Assert.Equal(label.Text.Length, label.Layout.Glyphs.Count);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_within_the_width_and_alignment_places_lines()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var label = Text(canvas.Transform, "Cash earned from the last race", 150f, 200f);
        Assert.True(label.LineCount >= 2);
        // The extra 0.01 only absorbs floating-point error in the summed widths.
        foreach (var line in label.Layout.Lines) Assert.True(line.Width <= 150.01f, $"line of {line.Width}");
        var first = label.Layout.Glyphs[0];
        Assert.Equal(-75f, first.Pen.X, 3);                         // upper left: the box's left edge
        Assert.Equal(100f - 20f * UiFontInfo.AscentEm, first.Pen.Y, 3); // first baseline one ascent below the top

        label.Alignment = TextAnchor.MiddleRight;
        var l0 = label.Layout.Lines[0];
        // Right alignment moves the line's start, so the check is on its end: half of 150 is 75.
        Assert.Equal(75f, l0.Left + l0.Width, 3);
        label.Wrap = false;
        // Without wrapping the text stays on one line even though it is wider than the box.
        Assert.Equal(1, label.LineCount);
    }

    [Theory]
    [InlineData(400f, 60f, 40f)]  // room for the largest size
    [InlineData(80f, 40f, 21f)]   // the width allows 21.8, the height 34.4
    [InlineData(10f, 5f, 10f)]    // nothing fits: the smallest size
    public void Best_fit_takes_the_largest_whole_size_that_fits(float w, float h, float expected)
    {
        using var host = new HeadlessHost();
        var label = Text(Canvas().Transform, "Garage", w, h);
        // Wrapping is off so that the width limits the size; otherwise a line break could come
        // into play.
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 10f;
        label.MaxSize = 40f;
        Assert.Equal(expected, label.FittedSize);
        // The smallest size is exempt because it is used even when the text overflows, as in the
        // 10×5 box.
        Assert.True(Label.MeasureWidth("Garage", label.FittedSize) <= w || label.FittedSize == label.MinSize);
    }

    [Fact]
    public void Masks_clip_commands_and_group_alpha_reaches_the_vertices()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var viewport = Box(canvas.Transform, "Viewport", 0f, 0f, 200f, 100f);
        viewport.Color = Color.Red;
        viewport.GameObject.AddComponent<RectMask>();
        var item = Box(viewport.Transform, "Item", 0f, 0f, 100f, 50f);
        item.Color = new Color(0f, 0f, 1f, 0.5f);
        // The group sits on the viewport itself, so it fades both the viewport's own red box and
        // the item inside it.
        viewport.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        host.Step();

        var list = UiDrawList.Build(1280, 720);
        Assert.Equal(2, list.CommandCount);
        var back = list.Commands[0];
        var clipped = list.Commands[1];
        // A mask clips its children and not its own graphic, so the two boxes need separate
        // commands.
        Assert.False(back.Clipped);
        Assert.True(clipped.Clipped);
        // The clip rectangle is in pixels: 640 - 100 = 540 and 360 - 50 = 310.
        Assert.Equal(new RampCity.Engine.Rect(540f, 310f, 200f, 100f), clipped.Clip);
        // Opaque red at group alpha 0.5 gives 127.5, stored as 128. The item's own 0.5 multiplies
        // in as well: 0.25 × 255 = 63.75, stored as 64.
        Assert.Equal(new Rgba32(255, 0, 0, 128), list.Vertices[back.First].Color);
        Assert.Equal(new Rgba32(0, 0, 255, 64), list.Vertices[clipped.First].Color);
    }

    [Theory]
    [InlineData(0, true, -1f, 0f)]   // from the bottom, clockwise: the left half
    [InlineData(0, false, 0f, 1f)]   // counter-clockwise: the right half
    [InlineData(2, true, 0f, 1f)]    // from the top, clockwise: the right half
    public void Radial_fill_sweeps_from_its_origin_in_its_direction(int origin, bool clockwise, float minX, float maxX)
    {
        using var host = new HeadlessHost();
        var gauge = Box(Canvas().Transform, "Gauge", 0f, 0f, 100f, 100f);
        gauge.Kind = ImageKind.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = origin;
        gauge.Clockwise = clockwise;
        gauge.FillAmount = 0.5f;
        host.Step();

        var list = UiDrawList.Build(1280, 720);
        float lo = float.MaxValue, hi = float.MinValue;
        // Taking 640 off gives distances from the gauge's centre. A half fill must reach one side,
        // 50 units away, and stop at the centre line.
        foreach (var v in list.Vertices) { lo = MathF.Min(lo, v.Position.X - 640f); hi = MathF.Max(hi, v.Position.X - 640f); }
        Assert.Equal(minX * 50f, lo, 2);
        Assert.Equal(maxX * 50f, hi, 2);

        gauge.FillAmount = 0f;
        // An empty fill must emit no geometry at all, not a zero-width sliver.
        Assert.Equal(0, UiDrawList.Build(1280, 720).VertexCount);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_hidden_or_faded_elements_draw_nothing()
    {
        using var host = new HeadlessHost();
        // The canvas that draws last is created first, so creation order alone would give the
        // wrong result.
        var top = Canvas("Top", 10);
        Box(top.Transform, "A", 0f, 0f, 10f, 10f).Color = Color.Green;
        var bottom = Canvas("Bottom", -1);
        Box(bottom.Transform, "B", 0f, 0f, 10f, 10f).Color = Color.Blue;
        var hidden = Box(bottom.Transform, "Hidden", 0f, 0f, 10f, 10f);
        hidden.GameObject.SetActive(false);
        var faded = Box(bottom.Transform, "Faded", 0f, 0f, 10f, 10f);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        host.Step();

        var list = UiDrawList.Build(1280, 720);
        // Two visible boxes with four vertices each: the lower canvas fills 0 to 3 and the upper
        // one starts at 4. The inactive box and the one at group alpha 0 add nothing.
        Assert.Equal(8, list.VertexCount);
        Assert.Equal(Rgba32.From(Color.Blue), list.Vertices[0].Color);
        Assert.Equal(Rgba32.From(Color.Green), list.Vertices[4].Color);
    }
}
