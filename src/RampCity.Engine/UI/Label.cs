using System.Numerics;

namespace RampCity.Engine;

public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// Text in an element's rectangle, in the interface font. <see cref="FontSize"/> is the em size in canvas
/// units. Rich text understands &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB&gt;…&lt;/color&gt; (or colour names); other tags
/// show as written. With <see cref="BestFit"/> the largest whole size between <see cref="MinSize"/> and
/// <see cref="MaxSize"/> that fits the rectangle is used.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    float fontSize = 24f;
    bool bold, wrap = true, rich = true, bestFit;
    float minSize = 10f, maxSize = 40f, lineSpacing = 1f;
    TextAnchor alignment = TextAnchor.MiddleCenter;

    TextLayout layout = new(); // a copy made by instantiate gets its own (AfterClone)
    bool dirty = true;
    Vector2 laidSize = new(float.NaN);

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            dirty = true;
        }
    }

    public float FontSize { get => fontSize; set => Set(ref fontSize, Positive(value, fontSize)); }
    public bool Bold { get => bold; set => Set(ref bold, value); }
    /// <summary>Breaks lines at spaces to fit the width (else lines only break at '\n').</summary>
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    public bool RichText { get => rich; set => Set(ref rich, value); }
    public bool BestFit { get => bestFit; set => Set(ref bestFit, value); }
    public float MinSize { get => minSize; set => Set(ref minSize, Positive(value, minSize)); }
    public float MaxSize { get => maxSize; set => Set(ref maxSize, Positive(value, maxSize)); }
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, Positive(value, lineSpacing)); }
    public TextAnchor Alignment { get => alignment; set => Set(ref alignment, value); }

    public TextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset of the shadow (x right, y up), or the outline's thickness, in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(1.5f, -1.5f);

    /// <summary>The size the text is drawn at (differs from <see cref="FontSize"/> with best fit).</summary>
    public float FittedSize { get { Refresh(true); return layout.Size; } }
    public int LineCount { get { Refresh(true); return layout.Lines.Count; } }
    /// <summary>Width and height the laid-out text takes.</summary>
    public Vector2 TextSize { get { Refresh(true); return new Vector2(layout.Width, layout.Height); } }

    /// <summary>Width of the text on one line at <see cref="FontSize"/> (tags included as written).</summary>
    public float PreferredWidth => FontMetrics.MeasureEm(text, bold) * fontSize;

    /// <summary>Width of plain text at a size in the interface font.</summary>
    public static float MeasureWidth(string text, float size, bool bold = false) => FontMetrics.MeasureEm(text ?? "", bold) * size;

    static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    internal TextLayout Layout { get { Refresh(true); return layout; } }

    /// <summary>Lays the text out again when it or the rectangle changed. Queries lay the rectangle out first; the paint pass has just done so.</summary>
    void Refresh(bool layoutRect)
    {
        var rectComponent = UiSystem.RectOf(this);
        var r = layoutRect ? rectComponent.Rect : rectComponent.rect;
        if (!dirty && r.Size == laidSize && r.X == laidOrigin.X && r.Y == laidOrigin.Y) return;
        laidSize = r.Size;
        laidOrigin = new Vector2(r.X, r.Y);
        dirty = false;
        layout.Build(text, rich, bold, fontSize, wrap, r, alignment, lineSpacing, bestFit, minSize, maxSize);
    }

    Vector2 laidOrigin;

    internal override void Paint(UiDrawList list, UiPainter painter, UiRect rect, float groupAlpha)
    {
        if (text.Length == 0) return;
        Refresh(false);
        if (layout.Glyphs.Count == 0) return;
        var main = Drawn(Color, groupAlpha);
        if (Effect != TextEffect.None)
        {
            var ec = Drawn(EffectColor, groupAlpha);
            ec = ec.WithAlpha(ec.A * Color.A);
            var d = EffectDistance;
            if (Effect == TextEffect.Shadow) Emit(list, rect, d, ec, true);
            else
            {
                Emit(list, rect, new Vector2(d.X, d.Y), ec, true);
                Emit(list, rect, new Vector2(-d.X, d.Y), ec, true);
                Emit(list, rect, new Vector2(d.X, -d.Y), ec, true);
                Emit(list, rect, new Vector2(-d.X, -d.Y), ec, true);
            }
        }
        Emit(list, rect, Vector2.Zero, main, false);
    }

    /// <summary>Runs of equal boldness; an effect pass draws every glyph in the effect colour.</summary>
    void Emit(UiDrawList list, UiRect rect, Vector2 offset, Color color, bool effect)
    {
        var toScreen = rect.toScreen;
        float canvasScale = rect.canvas?.CurrentScale ?? 1f;
        var glyphs = layout.Glyphs;
        int i = 0;
        var solid = Rgba32.From(color);
        while (i < glyphs.Count)
        {
            bool b = glyphs[i].Bold;
            list.BeginText(toScreen, layout.Size, canvasScale, b);
            for (; i < glyphs.Count && glyphs[i].Bold == b; i++)
            {
                var g = glyphs[i];
                if (g.Codepoint == ' ' || g.Codepoint == '\t') continue;
                var c = solid;
                if (!effect && g.HasColor)
                    c = Rgba32.From(new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * color.A));
                list.AddGlyph(new UiGlyph(g.Codepoint, g.Pen + offset, c));
            }
            list.EndText();
        }
    }

    /// <summary>Where a caret before the char at <paramref name="index"/> of the text sits: baseline pen and line height (own units).</summary>
    internal Vector2 CaretAt(int index, out float lineHeight)
    {
        Refresh(true);
        lineHeight = layout.LineHeight;
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        for (int i = 0; i < glyphs.Count; i++)
            if (glyphs[i].Source >= index) return glyphs[i].Pen;
        if (glyphs.Count > 0)
        {
            var last = glyphs[^1];
            return last.Pen + new Vector2(last.Advance, 0f);
        }
        if (lines.Count > 0) return new Vector2(lines[0].Left, lines[0].Baseline);
        var r = UiSystem.RectOf(this).rect;
        return new Vector2(r.X, r.Center.Y - layout.Size * 0.3f);
    }

    /// <summary>The text index nearest to a point of the label's own space (for placing a caret by pointer).</summary>
    internal int IndexAt(Vector2 local)
    {
        Refresh(true);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return 0;
        float bestLine = float.MaxValue;
        int line = 0;
        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            float d = MathF.Abs(local.Y - (lines[li].Baseline + layout.Size * 0.3f));
            if (d < bestLine) { bestLine = d; line = li; }
        }
        int end = text.Length;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Line != line) continue;
            if (local.X < g.Pen.X + g.Advance * 0.5f) return g.Source;
            end = g.Source + 1;
        }
        return Math.Min(end, text.Length);
    }

    internal override void AfterClone(Component source)
    {
        base.AfterClone(source);
        layout = new TextLayout();
        dirty = true;
        laidSize = new Vector2(float.NaN);
    }
}
