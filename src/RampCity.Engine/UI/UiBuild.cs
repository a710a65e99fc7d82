/*
 * Holds the shared colours and radii, and assembles interface objects from them in code. Element
 * and Fill create the object with its UiRect; Box and the label helpers add a graphic to that, and
 * the control builders then add a control component and hand it the graphics and rectangles it
 * works with. Nothing is remembered between calls: the result lives in the object tree under the
 * given parent, and the returned component is the caller's handle for further changes. Within a
 * builder the order counts, because Box and Text set defaults that later lines override, and
 * starting values are set once the parts are connected.
 */
using System.Numerics;

namespace RampCity.Engine;

/// <summary>The interface's house style: colours and corner radii shared by every screen.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Color.FromBytes(0x14, 0x1B, 0x2D);
    public static readonly Color BackdropBottom = Color.FromBytes(0x08, 0x0C, 0x18);
    /// <summary>
    /// The fourth byte is the alpha: 0xF5 is 245 of 255, about 0.96, so a panel lets a little of
    /// what lies behind it through.
    /// </summary>
    public static readonly Color Surface = Color.FromBytes(0x1E, 0x27, 0x40, 0xF5);
    public static readonly Color SurfaceRaised = Color.FromBytes(0x2A, 0x35, 0x55);
    public static readonly Color SurfaceSunken = Color.FromBytes(0x12, 0x18, 0x2A);
    public static readonly Color Accent = Color.FromBytes(0xFF, 0xBE, 0x2E);
    public static readonly Color AccentBottom = Color.FromBytes(0xFF, 0x86, 0x1C);
    public static readonly Color Secondary = Color.FromBytes(0x3E, 0x8B, 0xFF);
    public static readonly Color SecondaryBottom = Color.FromBytes(0x27, 0x5F, 0xE0);
    public static readonly Color Success = Color.FromBytes(0x35, 0xD0, 0x7F);
    public static readonly Color Danger = Color.FromBytes(0xFF, 0x4D, 0x5E);
    public static readonly Color Text = Color.FromBytes(0xF4, 0xF6, 0xFB);
    public static readonly Color TextMuted = Color.FromBytes(0xA3, 0xAE, 0xC8);
    public static readonly Color TextOnAccent = Color.FromBytes(0x2A, 0x17, 0x00);
    /// <summary>
    /// Style gives this to boxes built with a shadow; the caption shadow in Button uses its own,
    /// fainter alpha of 0.35.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    public const int PanelRadius = 18;
    public const int ButtonRadius = 14;
}

/// <summary>Short-hands for building interfaces in scene builders: a canvas, plain elements, and controls in the house style.</summary>
public static class UiBuild
{
    /// <summary>A screen canvas (1280×720 reference, matching width and height alike).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        // Only the sort order is set here. The reference resolution and matching are whatever a
        // new Canvas starts with, so changing those defaults changes each canvas built this way.
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element anchored and pivoted at <paramref name="anchor"/> of its parent.</summary>
    public static UiRect Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        // Place uses the anchor as pivot too, so position is measured between matching points.
        // With anchor (0, 0.5), position (54, 0) and size (146, 40) in a parent 200 by 100, the
        // element spans 54 to 200 across and 30 to 70 up.
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>An element that fills its parent, less the margins.</summary>
    public static UiRect Fill(Transform parent, string name, float margin = 0f)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<UiRect>();
        // The margin is taken off both sides: 8 in a parent of 200 by 60 gives a size delta of
        // (-16, -16) and an element of 184 by 44.
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    /// <summary>A flat or gradient rectangle; with a radius, a rounded one.</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        int radius = 0, Color? gradientBottom = null, bool shadow = false)
    {
        var r = Element(parent, name, anchor, position, size);
        return Style(r.GameObject.AddComponent<Image>(), color, radius, gradientBottom, shadow);
    }

    /// <summary>A rounded panel in the surface colour with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null) =>
        Box(parent, name, anchor, position, size, color ?? UiTheme.Surface, UiTheme.PanelRadius, shadow: true);

    /// <summary>
    /// Applies the look to an image that already has its rectangle. A null gradient bottom leaves a
    /// flat colour, and without a shadow the image's own shadow colour is not touched.
    /// </summary>
    static Image Style(Image img, Color color, int radius, Color? gradientBottom, bool shadow)
    {
        img.Color = color;
        img.GradientBottom = gradientBottom;
        // Radius 0 leaves sprite and kind alone, which lets Toggle put its own check sprite on a
        // plain box.
        if (radius > 0)
        {
            img.Sprite = UiSprites.RoundedBox(radius);
            // Slicing keeps the corners at their radius while the middle stretches to the
            // element's size.
            img.Kind = ImageKind.Sliced;
        }
        if (shadow) img.ShadowColor = UiTheme.Shadow;
        return img;
    }

    /// <summary>
    /// Adds a label of fixed box size. A null colour falls back to the theme's text colour, and
    /// wrapping is left at the label's default, so callers needing a single line turn it off
    /// themselves.
    /// </summary>
    public static Label Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var r = Element(parent, name, anchor, position, box);
        var l = r.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? UiTheme.Text;
        l.Alignment = align;
        l.Bold = bold;
        // Labels let the pointer through, so a press on the text reaches the control's graphic
        // underneath; a caller that wants the text itself to be pressable turns this back on.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A label filling its parent (captions of buttons and fields).</summary>
    public static Label Caption(Transform parent, string name, string text, float size, Color color, bool bold = true, float margin = 8f)
    {
        var r = Fill(parent, name, margin);
        var l = r.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Bold = bold;
        l.Wrap = false;
        l.BestFit = true;
        // Keeps the lower limit from passing the upper one: size 24 fits between 10 and 24, while
        // size 8 gives 8 for both.
        l.MinSize = MathF.Min(10f, size);
        l.MaxSize = size;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>
    /// Button maps each style to colours. Primary has no arm of its own there and takes the default
    /// one, so a new member without an arm would get the accent colours, but with the caption
    /// shadow that Primary goes without.
    /// </summary>
    public enum ButtonStyle { Primary, Secondary, Quiet, Danger }

    /// <summary>A rounded button with a caption; the object carries the name clicks dispatch on.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonStyle style = ButtonStyle.Primary, float textSize = 24f)
    {
        var (top, bottom, text) = style switch
        {
            ButtonStyle.Secondary => (UiTheme.Secondary, UiTheme.SecondaryBottom, UiTheme.Text),
            ButtonStyle.Quiet => (UiTheme.SurfaceRaised, UiTheme.SurfaceRaised * 0.85f, UiTheme.Text),
            ButtonStyle.Danger => (UiTheme.Danger, UiTheme.Danger * 0.8f, UiTheme.Text),
            _ => (UiTheme.Accent, UiTheme.AccentBottom, UiTheme.TextOnAccent),
        };
        // Quiet and Danger get their bottom colour by scaling the top one, so alpha is set back to
        // 1 here to keep the lower edge opaque whatever the scaling did to it.
        var img = Box(parent, name, anchor, position, size, top, UiTheme.ButtonRadius, bottom.WithAlpha(1f), shadow: true);
        // The y axis points up, so -3 drops the shadow below the button.
        img.ShadowOffset = new Vector2(0f, -3f);
        img.ShadowBlur = 8;
        // The control goes on the image's own object, the one carrying the name, because UiDriver
        // looks controls up by that name.
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var label = Caption(img.Transform, "Text", caption, textSize, text);
        if (style != ButtonStyle.Primary) { label.Effect = TextEffect.Shadow; label.EffectColor = new Color(0f, 0f, 0f, 0.35f); }
        return b;
    }

    /// <summary>A switch: a rounded box with a check mark and a caption to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, float width, bool isOn)
    {
        // The root has no graphic, so it takes no pointer itself; presses arrive through the box
        // and the label, which are its children.
        var r = Element(parent, name, anchor, position, new Vector2(width, 44f));
        var box = Box(r.Transform, "Box", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), UiTheme.SurfaceSunken, 10);
        var check = Box(box.Transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f), UiTheme.Accent);
        check.Sprite = UiSprites.Check;
        check.Kind = ImageKind.Simple;
        // Presses on the mark fall through to the box beneath it.
        check.RaycastTarget = false;
        var t = r.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.Checkmark = check;
        // The label starts at 54, leaving a gap of 14 after the 40 wide box, and ends at the right
        // edge: a width of 200 leaves it 146. The width must exceed 54 for any label to remain.
        var label = Text(r.Transform, "Label", caption, 22f, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(width - 54f, 40f), UiTheme.Text, TextAnchor.MiddleLeft);
        // Text turned this off. With it on, clicking the caption flips the switch too, and
        // UiDriver finds something to press at the centre: at width 200 that is x = 100, on the
        // label and past the box.
        label.RaycastTarget = true;
        // Must follow the Checkmark assignment. Even when isOn is false and equals the toggle's
        // initial state, Set still calls ShowCheck, which brings the mark's alpha to 0.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: a sunken track, an accent fill and a round knob.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, float width, float min, float max, float value)
    {
        var r = Element(parent, name, anchor, position, new Vector2(width, 36f));
        var track = Box(r.Transform, "Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 12f), UiTheme.SurfaceSunken, 6);
        // Replaces the fixed width from Box with anchors across the whole parent, so the track
        // follows the slider when it is resized; only the height of 12 stays fixed.
        track.Rect.AnchorMin = new Vector2(0f, 0.5f);
        track.Rect.AnchorMax = new Vector2(1f, 0.5f);
        track.Rect.SizeDelta = new Vector2(0f, 12f);
        var fillArea = Fill(r.Transform, "Fill Area");
        // Insets of 12 below and above leave 36 - 24 = 12 units, the same height as the track.
        fillArea.Stretch(0f, 12f, 0f, 12f);
        var fill = Box(fillArea.Transform, "Fill", new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero, UiTheme.Accent, 6, UiTheme.AccentBottom);
        fill.Rect.Stretch();
        fill.RaycastTarget = false;
        var handleArea = Fill(r.Transform, "Handle Slide Area");
        // Takes 14 units off each end of the knob's area, so a slider 200 wide leaves 172.
        handleArea.Stretch(14f, 0f, 14f, 0f);
        var knob = Box(handleArea.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32f, 32f), UiTheme.Text, 16, shadow: true);
        knob.Rect.AnchorMin = new Vector2(0f, 0f);
        knob.Rect.AnchorMax = new Vector2(0f, 1f);
        // The anchors span the area's full height of 36, so -4 makes the knob 32 high; with its
        // width of 32 and radius of 16 it comes out round.
        knob.Rect.SizeDelta = new Vector2(32f, -4f);
        knob.ShadowBlur = 6;
        knob.ShadowOffset = new Vector2(0f, -2f);
        var s = r.GameObject.AddComponent<Slider>();
        s.FillRect = fill.Rect;
        s.HandleRect = knob.Rect;
        s.TargetGraphic = knob;
        s.Min = min;
        s.Max = max;
        // Set after Min and Max so the starting value meets the caller's range, and silently,
        // since building the slider is not a user's change.
        s.SetValueWithoutNotify(value);
        // The track takes the pointer, so a press anywhere along the slider sets it.
        track.RaycastTarget = true;
        return s;
    }

    /// <summary>A thin rounded bar with a handle; vertical bars run bottom to top (a list's value 1 is its top).</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool vertical = true)
    {
        // Half the shorter side rounds the ends fully: 10 by 200 gives 5. The cast drops
        // fractions, so 7 gives 3, and a side under 2 gives 0, a square bar.
        var track = Box(parent, name, anchor, position, size, UiTheme.SurfaceSunken, (int)(MathF.Min(size.X, size.Y) / 2f));
        var handle = Box(track.Transform, "Handle", Vector2.Zero, Vector2.Zero, Vector2.Zero, UiTheme.TextMuted.WithAlpha(0.7f), (int)(MathF.Min(size.X, size.Y) / 2f));
        // The zero anchor and size passed to Box only fill its parameters; stretching over the
        // track replaces them.
        handle.Rect.Stretch();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.Rect;
        bar.Direction = vertical ? SlideDirection.BottomToTop : SlideDirection.LeftToRight;
        bar.TargetGraphic = handle;
        return bar;
    }

    /// <summary>A text field: a sunken rounded box with a placeholder.</summary>
    public static TextField TextField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, float textSize = 22f)
    {
        var box = Box(parent, name, anchor, position, size, UiTheme.SurfaceSunken, 12);
        var f = box.GameObject.AddComponent<TextField>();
        f.TargetGraphic = box;
        // The copy changes just these two states and keeps the field's other colours.
        f.Colors = f.Colors with { Highlighted = new Color(1.2f, 1.2f, 1.3f, 1f), Pressed = new Color(1.3f, 1.3f, 1.4f, 1f) };
        var area = Fill(box.Transform, "Text Area", 0f);
        // Side insets of 16 hold the text clear of the box's corner radius of 12; a field of 300
        // by 48 leaves 268 by 40.
        area.Stretch(16f, 4f, 16f, 4f);
        var ph = Text(area.Transform, "Placeholder", placeholder, textSize, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiTheme.TextMuted.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        // Placeholder and text are stretched over the same area, so both start at the same spot.
        // Neither takes pointers, so a press lands on the box that carries the field.
        ph.Rect.Stretch();
        ph.Wrap = false;
        var text = Text(area.Transform, "Text", "", textSize, Vector2.Zero, Vector2.Zero, Vector2.Zero, UiTheme.Text, TextAnchor.MiddleLeft);
        text.Rect.Stretch();
        text.Wrap = false;
        // What the user types is shown as it stands, not read as markup.
        text.RichText = false;
        f.TextLabel = text;
        f.Placeholder = ph;
        return f;
    }
}
