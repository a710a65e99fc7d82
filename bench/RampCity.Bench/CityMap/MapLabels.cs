/*
 * Chooses a place for each map label as it is added, then paints them all in a later pass. Add
 * tests candidate spots against the taken boxes, which hold both reserved areas and earlier
 * labels, so Reserve affects only labels added after it and earlier labels get first choice. Draw
 * paints leader lines before the texts, so no line crosses lettering. The width and height given
 * to Add should be those of the image passed to Draw. Nothing is cleared, so one instance serves
 * one picture.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Bench.CityMap;

/// <summary>
/// Places map labels without overlaps where it can: each label tries a ring of spots around its point and
/// takes the first free one (or its first choice when none is free, so nothing goes unlabelled).
/// </summary>
sealed class MapLabels
{
    readonly List<(int X0, int Y0, int X1, int Y1)> taken = new();
    /// <summary>
    /// X and Y are the top left of the bare text; padding exists only in the taken boxes.
    /// </summary>
    readonly List<(int X, int Y, string Text, int Scale, MapColor Colour, MapColor Halo, Vector2 Anchor, bool Leader, MapColor? Box)> labels = new();

    public void Reserve(int x0, int y0, int x1, int y1) => taken.Add((x0, y0, x1, y1));

    bool Free(int x0, int y0, int x1, int y1, int width, int height)
    {
        if (x0 < 2 || y0 < 2 || x1 > width - 2 || y1 > height - 2) return false;
        // Strict comparisons let boxes touch: one ending at x = 50 does not block one starting
        // there.
        foreach (var r in taken)
            if (x0 < r.X1 && x1 > r.X0 && y0 < r.Y1 && y1 > r.Y0) return false;
        return true;
    }

    /// <summary>Adds a label near a pixel point; the text is drawn later, over everything.</summary>
    public void Add(Vector2 at, string text, int scale, MapColor colour, MapColor halo, int width, int height, bool centred = false, MapColor? box = null)
    {
        int w = TinyFont.Width(text, scale), h = TinyFont.Height(scale);
        // A boxed label needs more room, because Draw extends its frame 3 pixels beyond the text.
        int pad = box.HasValue ? scale + 3 : scale + 1;
        // Offsets from the point to the text's top left, in order of preference: beside, above and
        // below, diagonals, then farther out. For text 40 wide and 10 high the first two are (8,
        // -5) and (-48, -5).
        Span<(int Dx, int Dy)> spots = stackalloc (int, int)[]
        {
            (8, -h / 2), (-8 - w, -h / 2), (-w / 2, -h - 8), (-w / 2, 8),
            (14, -h - 6), (-14 - w, -h - 6), (14, 6), (-14 - w, 6),
            (24, -h / 2), (-24 - w, -h / 2), (-w / 2, -h - 22), (-w / 2, 22),
            (34, -h - 16), (-34 - w, -h - 16), (34, 16), (-34 - w, 16),
        };
        int bx = (int)at.X, by = (int)at.Y;
        (int X, int Y) pick = centred ? (bx - w / 2, by - h / 2) : (bx + spots[0].Dx, by + spots[0].Dy);
        bool found = false;
        // A centred label tries the point itself first and falls back to the ring.
        if (centred && Free(pick.X - pad, pick.Y - pad, pick.X + w + pad, pick.Y + h + pad, width, height)) found = true;
        for (int i = 0; i < spots.Length && !found; i++)
        {
            int x = bx + spots[i].Dx, y = by + spots[i].Dy;
            if (Free(x - pad, y - pad, x + w + pad, y + h + pad, width, height)) { pick = (x, y); found = true; }
        }
        // Recorded even when no spot was free, so later labels still try to avoid this one.
        taken.Add((pick.X - pad, pick.Y - pad, pick.X + w + pad, pick.Y + h + pad));
        // The distance runs to the text's middle, so width counts: in the first spot, 40 wide
        // gives 28 and no leader, 60 wide gives 38 and a leader.
        labels.Add((pick.X, pick.Y, text, scale, colour, halo, at, !centred && Vector2.Distance(at, new Vector2(pick.X + w / 2f, pick.Y + h / 2f)) > 30f, box));
    }

    public void Draw(RgbaImage img)
    {
        foreach (var l in labels)
        {
            if (!l.Leader) continue;
            // A faint leader line from the label back to its point.
            int w = TinyFont.Width(l.Text, l.Scale), h = TinyFont.Height(l.Scale);
            var from = new Vector2(l.X + w / 2f, l.Y + h / 2f);
            var d = l.Anchor - from;
            int steps = (int)d.Length();
            // Takes about one step per pixel; a length below 1 skips the loop, so steps is never a
            // zero divisor.
            for (int i = 0; i < steps; i++)
            {
                var p = from + d * (i / (float)steps);
                MapCanvas.Blend(img, (int)p.X, (int)p.Y, l.Colour.WithAlpha(140));
            }
        }
        foreach (var l in labels)
        {
            if (l.Box is MapColor b)
            {
                int w = TinyFont.Width(l.Text, l.Scale), h = TinyFont.Height(l.Scale);
                // The dark fill reaches one pixel beyond the coloured one, leaving a thin border.
                Fill(img, l.X - 3, l.Y - 3, l.X + w + 3, l.Y + h + 3, MapColor.Hex(0x222222));
                Fill(img, l.X - 2, l.Y - 2, l.X + w + 2, l.Y + h + 2, b);
                TinyFont.Draw(img, l.X, l.Y, l.Text, l.Scale, l.Colour);
            }
            else TinyFont.Draw(img, l.X, l.Y, l.Text, l.Scale, l.Colour, l.Halo);
        }
    }

    /// <summary>
    /// x1 and y1 are exclusive, and Blend drops whatever falls outside the image.
    /// </summary>
    public static void Fill(RgbaImage img, int x0, int y0, int x1, int y1, MapColor c)
    {
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++) MapCanvas.Blend(img, x, y, c);
    }
}
