/*
 * Paints a column of the image, starting at x0 and width pixels wide, that explains the map. Draw
 * works from top to bottom with a running y: each block draws at y and then adds its own height,
 * so statement order is picture order and a taller block pushes down all that follows. Row and Dot
 * take y by ref and finish in Text, which moves it on one line. Track lines and city totals come
 * from the layout, while the key comes from the fixed Key table.
 */
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Bench.CityMap;

/// <summary>The panel beside the map: title, scale, the track list with colours and times, and the key.</summary>
static class MapLegend
{
    static readonly MapColor Ink = MapColor.Hex(0x23272E);
    static readonly MapColor Soft = MapColor.Hex(0x5A606B);

    public static void Draw(RgbaImage img, int x0, int width, CityLayout layout, float ppm)
    {
        MapLabels.Fill(img, x0, 0, x0 + width, img.Height, MapColor.Hex(0xF6F4EF));
        MapLabels.Fill(img, x0, 0, x0 + 3, img.Height, MapColor.Hex(0x8A8F98));
        int x = x0 + 28, y = 28;
        TinyFont.Draw(img, x, y, "RAMPCITY", 6, Ink);
        y += TinyFont.Height(6) + 12;
        TinyFont.Draw(img, x, y, "CITY MAP, TRACKS AND PLACES", 2, Soft);
        y += 30;

        // Scale bar and north arrow.
        int bar = (int)(500f * ppm);
        // The bar is 500 m long at ppm pixels per metre, so 0.4 gives 200 pixels. The scale is
        // true only if ppm is the value the map itself was drawn with.
        MapLabels.Fill(img, x, y, x + bar, y + 8, Ink);
        // Paints the right half over in the panel's background colour, leaving 2 pixels of ink
        // above and below, so the bar reads as solid for 250 m and hollow for 250 m.
        MapLabels.Fill(img, x + bar / 2, y + 2, x + bar, y + 6, MapColor.Hex(0xF6F4EF));
        TinyFont.Draw(img, x, y + 14, "0", 2, Ink);
        TinyFont.Draw(img, x + bar - TinyFont.Width("500 M", 2), y + 14, "500 M", 2, Ink);
        int nx = x0 + width - 70;
        // Builds the arrow from one-pixel rows that widen downwards: i / 2 pixels either side of
        // the centre makes row 0 one pixel wide and row 25 twenty-five.
        for (int i = 0; i < 26; i++) MapLabels.Fill(img, nx - i / 2, y - 8 + i, nx + 1 + i / 2, y - 7 + i, Ink);
        TinyFont.Draw(img, nx - 5, y + 22, "N", 2, Ink);
        y += 56;

        TinyFont.Draw(img, x, y, "RACES (2 LAPS; R2, R5 ONE-LAP SPRINTS)", 2, Ink);
        y += 24;
        foreach (var t in layout.Tracks)
        {
            // The second heading goes in just before the track whose Id equals RaceCount, so the
            // races must come before that track in the list.
            if (t.Id == TrackTable.RaceCount)
            {
                y += 10;
                TinyFont.Draw(img, x, y, "CHALLENGES (C0 VS THE PLANE, C1-C4 VS THE CLOCK)", 2, Ink);
                y += 24;
            }
            var col = MapColor.Hex(t.Colour);
            // The ink rectangle is a pixel larger on each side and has to be painted first, so
            // that its edge stays visible as a rim.
            MapLabels.Fill(img, x - 1, y - 1, x + 35, y + 13, Ink);
            MapLabels.Fill(img, x, y, x + 34, y + 12, col);
            string tag = (t.Kind == TrackKind.Race ? "R" : "C") + t.Number;
            // Rounding before the split into minutes and seconds keeps the seconds below 60: 119.6
            // becomes 120 and prints as 2:00.
            int secs = (int)MathF.Round(t.RaceSeconds);
            string line = $"{tag,-3} {t.Name.ToUpperInvariant(),-22} {t.Length / 1000f:0.00} KM X{t.LapsDriven}  {secs / 60}:{secs % 60:00}";
            TinyFont.Draw(img, x + 44, y, line, 2, Ink);
            y += 20;
        }
        y += 14;
        TinyFont.Draw(img, x, y, "KEY", 2, Ink);
        y += 24;
        foreach (var (colour, text, dot) in Key)
        {
            if (dot) Dot(img, x, ref y, Ink, MapColor.Hex(colour), text);
            else Row(img, x, ref y, MapColor.Hex(colour), text);
        }
        y += 8;
        TinyFont.Draw(img, x, y, $"KILL FLOOR 40 M BELOW THE CITY. {layout.Buildings.Count} BUILDINGS,", 1, Soft);
        y += 12;
        TinyFont.Draw(img, x, y, $"{layout.Trees.Count} TREES, {layout.Roads.TotalLength / 1000f:0.0} KM OF ROAD, {layout.Furniture.Count} LAMPS, BENCHES AND SIGNS.", 1, Soft);
        y += 12;
        TinyFont.Draw(img, x, y, "TIMES ARE ESTIMATES AT RACE PACE FROM A STANDING START.", 1, Soft);
    }

    /// <summary>The key: swatch colour, meaning, and whether the swatch is a round marker.</summary>
    static readonly (uint Colour, string Text, bool Dot)[] Key =
    {
        (0xF6B445, "BAY HIGHWAY (DASHED: TUNNEL)", false),
        (0xFFDA6B, "RING ROAD", false),
        (0xFFF0A8, "AVENUE", false),
        (0xFFFFFF, "STREET / SERVICE ROAD", false),
        (0x3F434A, "BRIDGE OR EMBANKMENT (DARK KERB)", false),
        (0x4C9AD0, "WATER", false),
        (0xE6194B, "CHECKPOINT (TRACK COLOUR)", true),
        (0xFFFFFF, "RESPAWN POINT; TRIANGLE: FREE-DRIVE START", true),
        (0x1A1A1A, "RACE PLANE FLIGHT (C0), DASHED", false),
        (0xC0392B, "WALL: TOUCHING IT RESPAWNS THE CAR", false),
        (0xE8743B, "RAMPS", false),
        (0xF2C318, "COINS AND GOLDEN RINGS", false),
        (0x8E44FF, "TELEPORT GATE AND ITS EXIT", false),
        (0xD63C2F, "BARRELS, MINES, OBSTACLES", false),
    };

    static void Row(RgbaImage img, int x, ref int y, MapColor c, string text)
    {
        MapLabels.Fill(img, x - 1, y - 1, x + 35, y + 13, Ink);
        MapLabels.Fill(img, x, y, x + 34, y + 12, c);
        Text(img, x, ref y, text);
    }

    static void Dot(RgbaImage img, int x, ref int y, MapColor rim, MapColor fill, string text)
    {
        for (int dy = -6; dy <= 6; dy++)
        for (int dx = -6; dx <= 6; dx++)
        {
            int d2 = dx * dx + dy * dy;
            // Compares squared distances from the swatch's centre: up to 16 (radius 4) is fill, up
            // to 36 (radius 6) is rim, and the corners stay untouched. For example, (5,0) gives 25
            // and is rim, while (5,5) gives 50 and is skipped.
            if (d2 <= 36) MapCanvas.Blend(img, x + 17 + dx, y + 6 + dy, d2 <= 16 ? fill : rim);
        }
        Text(img, x, ref y, text);
    }

    static void Text(RgbaImage img, int x, ref int y, string text)
    {
        TinyFont.Draw(img, x + 44, y, text, 2, Ink);
        y += 20;
    }
}
