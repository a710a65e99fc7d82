namespace RampCity.Engine;

/// <summary>
/// Horizontal metrics of the interface font (regular and bold) as fractions of the em, so text is laid out
/// the same with and without a window; the desktop draws every glyph where this layout puts it.
/// </summary>
internal static partial class FontMetrics
{
    // Built on first use: the tables live in another part of this class, whose initialisers may run later.
    static int[]? rangeStart;

    /// <summary>Distance from the baseline up to the top of a line, in ems.</summary>
    public static float AscentEm => Ascender / (float)UnitsPerEm;
    /// <summary>Distance from the baseline down to the bottom of a line, in ems (positive).</summary>
    public static float DescentEm => -Descender / (float)UnitsPerEm;
    /// <summary>Baseline to baseline, in ems.</summary>
    public static float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    static int[] BuildStarts()
    {
        var starts = new int[Ranges.Length / 2];
        int at = 0;
        for (int i = 0; i < starts.Length; i++)
        {
            starts[i] = at;
            at += Ranges[i * 2 + 1] - Ranges[i * 2] + 1;
        }
        return starts;
    }

    /// <summary>Index of the code point in the tables, or -1 when the font table does not cover it.</summary>
    static int IndexOf(int cp)
    {
        var starts = rangeStart ??= BuildStarts();
        for (int i = 0; i < starts.Length; i++)
        {
            int first = Ranges[i * 2], last = Ranges[i * 2 + 1];
            if (cp < first) return -1;
            if (cp <= last) return starts[i] + cp - first;
        }
        return -1;
    }

    public static bool Covers(int cp) => IndexOf(cp) >= 0;

    /// <summary>Advance width in ems; code points outside the table take the width of '?', tabs four spaces.</summary>
    public static float Advance(int cp, bool bold)
    {
        if (cp == '\t') return 4f * Advance(' ', bold);
        if (cp < 0x20) return 0f;
        int i = IndexOf(cp);
        if (i < 0) i = IndexOf('?');
        var table = bold ? BoldAdvances : RegularAdvances;
        return table[i] / (float)UnitsPerEm;
    }

    /// <summary>Every code point the desktop loads into its glyph atlases.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int i = 0; i < Ranges.Length; i += 2)
            for (int c = Ranges[i]; c <= Ranges[i + 1]; c++)
                list.Add(c);
        return list.ToArray();
    }

    /// <summary>Width in ems of plain text (no tags), the widest line when it has line breaks.</summary>
    public static float MeasureEm(ReadOnlySpan<char> text, bool bold)
    {
        float w = 0f, best = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n') { best = MathF.Max(best, w); w = 0f; continue; }
            w += Advance(cp, bold);
        }
        return MathF.Max(best, w);
    }
}

/// <summary>What a host drawing the interface needs to know of the font the layout measures with.</summary>
public static class UiFontInfo
{
    /// <summary>Baseline to the top of a line, in ems.</summary>
    public static float AscentEm => FontMetrics.AscentEm;
    /// <summary>Baseline to the bottom of a line, in ems (positive).</summary>
    public static float DescentEm => FontMetrics.DescentEm;
    /// <summary>The code points the layout knows widths for: load these into glyph atlases.</summary>
    public static int[] Codepoints() => FontMetrics.Codepoints();
}
