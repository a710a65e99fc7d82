/*
 * Turns a string into glyphs placed inside a rectangle. Build parses the text once into styled
 * code points, then BreakLines fills the glyph and line lists for one font size and Arrange places
 * the pens. Best fit calls BreakLines again for each size it tries, so Arrange must break the
 * lines once more at the size finally chosen. The lists are reused, so the next Build overwrites
 * what Glyphs and Lines show. Y grows upward: each further line has a smaller baseline.
 */
using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The order of the members matters: Arrange divides the value by 3 for the row and takes the
/// remainder for the column. MiddleRight is 5, which gives row 1 and column 2.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A laid-out letter: code point, pen on the baseline (the label's own units), style, and the index of its first char in the source text.</summary>
internal struct LaidGlyph
{
    public int Codepoint;
    public Vector2 Pen;
    /// <summary>
    /// Already multiplied by the font size, unlike the em widths of FontMetrics.
    /// </summary>
    public float Advance;
    public bool Bold;
    /// <summary>A colour tag's colour; when false the glyph takes the label's colour.</summary>
    public bool HasColor;
    public Color Color;
    public int Source;
    public int Line;
}

/// <summary>
/// A range of the glyph list. The ranges need not touch: a space at which a line was wrapped stays
/// in the glyph list but belongs to no line.
/// </summary>
internal struct LaidLine
{
    public int FirstGlyph, GlyphCount;
    public float Width;
    public float Baseline;
    public float Left;
}

/// <summary>
/// Lays text out in a rectangle: rich-text tags (&lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, and their
/// closing tags; anything else is shown as written), word wrapping, alignment and best fit. Deterministic
/// and the same with or without a window: widths come from <see cref="FontMetrics"/>.
/// </summary>
internal sealed class TextLayout
{
    struct Styled
    {
        public int Codepoint;
        public bool Bold;
        public bool HasColor;
        public Color Color;
        public int Source;
    }

    /// <summary>
    /// Filled by Parse and independent of size, so trying another size needs no new parse.
    /// </summary>
    readonly List<Styled> chars = new();
    readonly List<LaidGlyph> glyphs = new();
    readonly List<LaidLine> lines = new();
    /// <summary>
    /// Colours of the open colour tags, innermost last. Its length is the deepest nesting accepted,
    /// and entries at or above the current depth are stale.
    /// </summary>
    readonly Color[] colorStack = new Color[8];

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;
    public IReadOnlyList<LaidLine> Lines => lines;
    /// <summary>
    /// The size used for the layout, which under best fit is the size found and not the one asked
    /// for.
    /// </summary>
    public float Size { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float LineHeight { get; private set; }

    public void Build(string text, bool rich, bool bold, float size, bool wrap, Rect area, TextAnchor align,
        float lineSpacing, bool bestFit, float minSize, float maxSize)
    {
        Parse(text ?? "", rich, bold);
        // Zero, negative, infinite and NaN sizes fall back here, so the arithmetic below works
        // with positive finite numbers.
        size = Sane(size, 14f);
        lineSpacing = Sane(lineSpacing, 1f);
        if (bestFit)
        {
            // Binary search over whole sizes for the largest that fits, taking it that a size
            // above a failing one fails too. For 10 to 20 it tries 15, and if that fits goes on
            // with 16 to 20 and tries 18. When nothing fits, the smallest size is used and the
            // text overflows.
            int lo = (int)MathF.Max(1f, MathF.Floor(Sane(minSize, 1f)));
            int hi = (int)MathF.Max(lo, MathF.Floor(Sane(maxSize, size)));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, wrap, area, lineSpacing)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        Arrange(size, wrap, area, align, lineSpacing);
    }

    static float Sane(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;

    /// <summary>
    /// Breaks the lines at this size as a side effect, then measures them. Only the height is
    /// tested when wrapping, as BreakLines has already kept the lines to the width where it could.
    /// The 0.01 absorbs rounding error.
    /// </summary>
    bool Fits(float size, bool wrap, Rect area, float lineSpacing)
    {
        BreakLines(size, wrap, area.Width);
        float lh = size * FontMetrics.LineHeightEm * lineSpacing;
        float h = lines.Count == 0 ? 0f : (lines.Count - 1) * lh + size * (FontMetrics.AscentEm + FontMetrics.DescentEm);
        if (h > area.Height + 0.01f) return false;
        if (!wrap)
            foreach (var l in lines) if (l.Width > area.Width + 0.01f) return false;
        return true;
    }

    void Arrange(float size, bool wrap, Rect area, TextAnchor align, float lineSpacing)
    {
        Size = size;
        BreakLines(size, wrap, area.Width);
        LineHeight = size * FontMetrics.LineHeightEm * lineSpacing;
        float ascent = size * FontMetrics.AscentEm;
        // Line spacing counts only between baselines, so the last line adds just its ascent and
        // descent.
        float textHeight = lines.Count == 0 ? 0f : (lines.Count - 1) * LineHeight + size * (FontMetrics.AscentEm + FontMetrics.DescentEm);
        int v = (int)align / 3, hAlign = (int)align % 3;
        // Top edge of the text block. With an area from 0 to 100 and text 40 high, it is 100 for
        // upper, 70 for middle and 40 for lower rows.
        float top = v switch
        {
            0 => area.YMax,
            1 => area.YMax - (area.Height - textHeight) * 0.5f,
            _ => area.Y + textHeight,
        };
        float widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = hAlign switch
            {
                0 => area.X,
                1 => area.X + (area.Width - line.Width) * 0.5f,
                _ => area.XMax - line.Width,
            };
            line.Left = left;
            line.Baseline = top - ascent - li * LineHeight;
            float x = left;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                // LaidGlyph is a struct, so this is a copy and has to be written back to the list
                // once changed. The same goes for the line.
                var lg = glyphs[g];
                lg.Pen = new Vector2(x, line.Baseline);
                lg.Line = li;
                x += lg.Advance;
                glyphs[g] = lg;
            }
            lines[li] = line;
            widest = MathF.Max(widest, line.Width);
        }
        Width = widest;
        Height = textHeight;
    }

    /// <summary>Fills the glyph and line lists for a size (pens are placed by <see cref="Arrange"/>).</summary>
    void BreakLines(float size, bool wrap, float maxWidth)
    {
        glyphs.Clear();
        lines.Clear();
        int lineStart = 0;       // first glyph of the current line
        int lastSpace = -1;      // glyph index of the last space on the current line
        float x = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, glyphs.Count);
                lineStart = glyphs.Count;
                lastSpace = -1;
                x = 0f;
                continue;
            }
            float adv = FontMetrics.Advance(c.Codepoint, c.Bold) * size;
            // A space never starts a new line, so spaces may run past the edge. A line must hold a
            // glyph before it can break, so a glyph wider than the area still gets a line of its
            // own.
            if (wrap && c.Codepoint != ' ' && x + adv > maxWidth + 0.01f && glyphs.Count > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Ends the line before the space and starts the next one after it. Without a
                    // space on the line, the word itself is split at this glyph.
                    EndLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    EndLine(lineStart, glyphs.Count);
                    lineStart = glyphs.Count;
                }
                lastSpace = -1;
                x = 0f;
                // Glyphs after the space were added before the overflow showed and move to the new
                // line. With advances of 10 and a width of 45, "ab cd" overflows at "d", and x
                // restarts at 10 for the "c" carried over.
                for (int g = lineStart; g < glyphs.Count; g++) x += glyphs[g].Advance;
            }
            if (c.Codepoint == ' ') lastSpace = glyphs.Count;
            glyphs.Add(new LaidGlyph { Codepoint = c.Codepoint, Advance = adv, Bold = c.Bold, HasColor = c.HasColor, Color = c.Color, Source = c.Source });
            x += adv;
        }
        // Runs even with no glyphs, so empty text or a final line break still yields an empty
        // line.
        EndLine(lineStart, glyphs.Count);
    }

    /// <summary>Closes a line of glyphs [first, end); trailing spaces do not count toward its width.</summary>
    void EndLine(int first, int end)
    {
        float w = 0f;
        int lastInk = end - 1;
        while (lastInk >= first && glyphs[lastInk].Codepoint == ' ') lastInk--;
        for (int g = first; g <= lastInk; g++) w += glyphs[g].Advance;
        // The count keeps the trailing spaces that the width leaves out, so they still get pens
        // while alignment ignores them.
        lines.Add(new LaidLine { FirstGlyph = first, GlyphCount = Math.Max(0, end - first), Width = w });
    }

    void Parse(string text, bool rich, bool bold)
    {
        chars.Clear();
        int depth = 0;
        int boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, ref depth, ref boldDepth, out int consumed))
            {
                // The loop adds the last step itself: a "<b>" at index 4 sets i to 6, and reading
                // resumes at 7.
                i += consumed - 1;
                continue;
            }
            int cp = ch;
            // Taken before a surrogate pair moves i on, so Source points at the first char of the
            // pair.
            int source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            // Dropping the carriage return makes "\r\n" count as one line break.
            if (cp == '\r') continue;
            chars.Add(new Styled
            {
                Codepoint = cp, Bold = bold || boldDepth > 0, HasColor = depth > 0, Color = depth > 0 ? colorStack[depth - 1] : default, Source = source,
            });
        }
    }

    /// <summary>
    /// Returns false for anything it does not accept, including a closing tag with nothing open,
    /// and the caller then shows the "&lt;" as an ordinary character. The depths change only when a
    /// tag is accepted.
    /// </summary>
    bool TryTag(string text, int at, ref int depth, ref int boldDepth, out int consumed)
    {
        consumed = 0;
        int close = text.IndexOf('>', at + 1);
        // A ">" more than 32 chars away does not close a tag.
        if (close < 0 || close - at > 32) return false;
        var tag = text.AsSpan(at + 1, close - at - 1);
        if (tag.SequenceEqual("b")) { boldDepth++; }
        else if (tag.SequenceEqual("/b")) { if (boldDepth == 0) return false; boldDepth--; }
        else if (tag.SequenceEqual("/color")) { if (depth == 0) return false; depth--; }
        else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c))
        {
            if (depth >= colorStack.Length) return false;
            colorStack[depth++] = c;
        }
        else return false;
        consumed = close - at + 1;
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        // Strips one pair of matching quotes, single or double. Names are matched in lower case
        // only.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return TryHex(value[1..], out c);
        c = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => Color.Gray,
            _ => default,
        };
        return value is "white" or "black" or "red" or "green" or "blue" or "yellow" or "orange" or "grey" or "gray";
    }

    static bool TryHex(ReadOnlySpan<char> hex, out Color c)
    {
        c = Color.White;
        if (hex.Length != 6 && hex.Length != 8) return false;
        // Alpha starts at 255, so six digits give an opaque colour and eight overwrite it.
        Span<byte> b = stackalloc byte[4] { 0, 0, 0, 255 };
        for (int i = 0; i < hex.Length / 2; i++)
        {
            int hi = HexDigit(hex[i * 2]), lo = HexDigit(hex[i * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            // Two digits make a byte: "80" gives 8 * 16 + 0 = 128.
            b[i] = (byte)(hi * 16 + lo);
        }
        c = Color.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }

    static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };
}
