namespace RampCity.Engine.Procedural;

/// <summary>Looks of a building front for <see cref="TextureGen.Windows"/>.</summary>
public enum FacadeStyle
{
    /// <summary>Pale concrete with wide windows and dark bands between the floors.</summary>
    Office,
    /// <summary>Warm rendered walls, smaller windows with sills.</summary>
    Apartment,
    /// <summary>Red brick with framed windows.</summary>
    Brick,
    /// <summary>A curtain wall of tinted glass panels and thin frames.</summary>
    GlassTower,
}

/// <summary>What is painted on a road picture by <see cref="TextureGen.Road"/>.</summary>
public enum RoadMarking
{
    /// <summary>Bare asphalt.</summary>
    Plain,
    /// <summary>Solid edge lines, dashed lane lines and a double centre line on two-way roads.</summary>
    Lanes,
    /// <summary>A zebra crossing: broad bars along the direction of travel.</summary>
    Crossing,
}

/// <summary>
/// Procedural pictures: every generator is deterministic for its arguments (seeded ones for their seed),
/// writes straight into the pixel array and returns a new <see cref="Texture2D"/>. Pictures that are meant to
/// repeat (noise, asphalt, roads, facades, checkers, stripes) tile seamlessly. Rows run from the top, and a
/// mesh shows row 0 at v = 1 (see <see cref="MeshBuilder"/>).
/// </summary>
public static class TextureGen
{
    const int MaxSide = 4096;

    static RgbaImage NewImage(int w, int h) => new(Math.Clamp(w, 1, MaxSide), Math.Clamp(h, 1, MaxSide));

    static Texture2D Finish(RgbaImage image, string name, TextureFilter filter = TextureFilter.Trilinear, TextureWrap wrap = TextureWrap.Repeat) =>
        new(image, name) { Filter = filter, Wrap = wrap };

    static void Put(byte[] p, int i, Color c)
    {
        p[i] = PixelFont.ToByte(c.R);
        p[i + 1] = PixelFont.ToByte(c.G);
        p[i + 2] = PixelFont.ToByte(c.B);
        p[i + 3] = PixelFont.ToByte(c.A);
    }

    static void Fill(RgbaImage img, int x0, int y0, int x1, int y1, Color c) => ImagePaint.Fill(img, x0, y0, x1, y1, c);

    /// <summary>Multiplies a rectangle's colour by <paramref name="k"/> (shadows, wear).</summary>
    static void Shade(RgbaImage img, int x0, int y0, int x1, int y1, float k)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(img.Width, x1); y1 = Math.Min(img.Height, y1);
        var p = img.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                p[i] = (byte)Math.Min(255f, p[i] * k);
                p[i + 1] = (byte)Math.Min(255f, p[i + 1] * k);
                p[i + 2] = (byte)Math.Min(255f, p[i + 2] * k);
            }
    }

    static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // ---- basic ----

    public static Texture2D Solid(Color color, int size = 4)
    {
        var img = NewImage(size, size);
        Fill(img, 0, 0, img.Width, img.Height, color);
        return Finish(img, "solid", TextureFilter.Point);
    }

    /// <summary>From <paramref name="start"/> at the top (or left) to <paramref name="end"/> at the bottom (or right).</summary>
    public static Texture2D Gradient(int width, int height, Color start, Color end, bool horizontal = false)
    {
        var img = NewImage(width, height);
        int span = Math.Max(1, (horizontal ? img.Width : img.Height) - 1);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                Put(img.Pixels, (y * img.Width + x) * 4, Color.Lerp(start, end, (float)(horizontal ? x : y) / span));
        return Finish(img, "gradient", TextureFilter.Bilinear, TextureWrap.Clamp);
    }

    public static Texture2D Checker(int width, int height, int cellsX, int cellsY, Color a, Color b)
    {
        var img = NewImage(width, height);
        cellsX = Math.Max(1, cellsX); cellsY = Math.Max(1, cellsY);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int cx = x * cellsX / img.Width, cy = y * cellsY / img.Height;
                Put(img.Pixels, (y * img.Width + x) * 4, ((cx + cy) & 1) == 0 ? a : b);
            }
        return Finish(img, "checker", TextureFilter.Point);
    }

    /// <summary>Repeating bands: <paramref name="count"/> bands of <paramref name="a"/> (filling <paramref name="fill"/> of each period) on <paramref name="b"/>.</summary>
    public static Texture2D Stripes(int width, int height, int count, Color a, Color b, bool vertical = false, float fill = 0.5f)
    {
        var img = NewImage(width, height);
        count = Math.Max(1, count);
        fill = Mathx.Clamp01(fill);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float t = vertical ? (float)x / img.Width : (float)y / img.Height;
                float f = t * count - MathF.Floor(t * count);
                Put(img.Pixels, (y * img.Width + x) * 4, f < fill ? a : b);
            }
        return Finish(img, "stripes");
    }

    /// <summary>Seamless fractal noise between two colours; <paramref name="cells"/> coarse cells across the picture.</summary>
    public static Texture2D Noise(int width, int height, int seed, int cells, Color a, Color b, int octaves = 4)
    {
        var img = NewImage(width, height);
        cells = Math.Max(1, cells);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float n = Procedural.Noise.Fractal((float)x * cells / img.Width, (float)y * cells / img.Height, cells, octaves, seed);
                Put(img.Pixels, (y * img.Width + x) * 4, Color.Lerp(a, b, n));
            }
        return Finish(img, "noise");
    }

    // ---- asphalt and roads ----

    static void PaintAsphalt(RgbaImage img, int seed, Color tone)
    {
        var p = img.Pixels;
        int cells = Math.Max(2, img.Width / 32);
        int cellsY = Math.Max(2, img.Height / 32);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float coarse = Procedural.Noise.Fractal((float)x * cells / img.Width, (float)y * cellsY / img.Height, cells, cellsY, 3, seed);
                float grain = Procedural.Noise.Value(x, y, seed + 7);
                float k = 0.82f + coarse * 0.3f + (grain - 0.5f) * 0.16f;
                // light and dark stones
                uint h = Procedural.Noise.Hash(x, y, seed + 31);
                if ((h & 63) == 0) k += 0.35f;
                else if ((h & 63) == 1) k -= 0.3f;
                int i = (y * img.Width + x) * 4;
                Put(p, i, Scale(tone, k));
            }
    }

    /// <summary>Seamless asphalt: a mottled grey with grain and scattered stones.</summary>
    public static Texture2D Asphalt(int width, int height, int seed, Color? tone = null)
    {
        var img = NewImage(width, height);
        PaintAsphalt(img, seed, tone ?? new Color(0.23f, 0.23f, 0.25f));
        return Finish(img, "asphalt");
    }

    /// <summary>
    /// A road picture: across the road is the picture's width (u), along it its height (v), one repeat of the
    /// dashes per picture height. Paint looks a little worn.
    /// </summary>
    public static Texture2D Road(int width, int height, int seed, RoadMarking marking, int lanes = 2)
    {
        var img = NewImage(width, height);
        PaintAsphalt(img, seed, new Color(0.24f, 0.24f, 0.26f));
        int w = img.Width, h = img.Height;
        var white = new Color(0.93f, 0.93f, 0.9f);
        var yellow = new Color(0.96f, 0.76f, 0.16f);
        int line = Math.Max(2, w / 64);
        switch (marking)
        {
            case RoadMarking.Lanes:
            {
                lanes = Math.Clamp(lanes, 1, 8);
                int edge = Math.Max(line, w / 28);
                PaintWorn(img, edge, 0, edge + line, h, white, seed);
                PaintWorn(img, w - edge - line, 0, w - edge, h, white, seed);
                for (int i = 1; i < lanes; i++)
                {
                    int cx = w * i / lanes;
                    bool centre = lanes % 2 == 0 && i == lanes / 2;
                    if (centre)
                    {
                        PaintWorn(img, cx - line * 2, 0, cx - line, h, yellow, seed);
                        PaintWorn(img, cx + line, 0, cx + line * 2, h, yellow, seed);
                    }
                    else
                    {
                        // one dash per repeat, centred so the repeat joins seamlessly
                        PaintWorn(img, cx - line / 2, h / 4, cx - line / 2 + line, h * 3 / 4, white, seed);
                    }
                }
                break;
            }
            case RoadMarking.Crossing:
            {
                int bars = 7;
                int margin = w / 12;
                float period = (w - margin * 2) / (float)bars;
                for (int i = 0; i < bars; i++)
                {
                    int x0 = margin + (int)(i * period + period * 0.2f);
                    int x1 = margin + (int)(i * period + period * 0.8f);
                    PaintWorn(img, x0, 0, x1, h, white, seed);
                }
                break;
            }
        }
        return Finish(img, "road " + marking.ToString().ToLowerInvariant());
    }

    static void PaintWorn(RgbaImage img, int x0, int y0, int x1, int y1, Color paint, int seed)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(img.Width, x1); y1 = Math.Min(img.Height, y1);
        var p = img.Pixels;
        int cells = Math.Max(2, img.Height / 16);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // repeats along the road (the picture's height); across it the paint need not repeat
                float wear = Procedural.Noise.Fractal((float)x * cells / img.Height, (float)y * cells / img.Height, 0, cells, 2, seed + 99);
                float cover = Mathx.Clamp01(0.75f + (wear - 0.5f) * 1.2f);
                int i = (y * img.Width + x) * 4;
                p[i] = (byte)(p[i] + (PixelFont.ToByte(paint.R) - p[i]) * cover);
                p[i + 1] = (byte)(p[i + 1] + (PixelFont.ToByte(paint.G) - p[i + 1]) * cover);
                p[i + 2] = (byte)(p[i + 2] + (PixelFont.ToByte(paint.B) - p[i + 2]) * cover);
            }
    }

    // ---- building fronts ----

    /// <summary>
    /// A building front of <paramref name="columns"/> × <paramref name="floors"/> windows (the picture repeats
    /// in both directions). About <paramref name="litFraction"/> of the windows are lit, chosen by the seed.
    /// </summary>
    public static Texture2D Windows(int width, int height, int seed, FacadeStyle style, int columns = 4, int floors = 4, float litFraction = 0.35f)
    {
        var img = NewImage(width, height);
        int w = img.Width, h = img.Height;
        columns = Math.Clamp(columns, 1, Math.Max(1, w / 4));
        floors = Math.Clamp(floors, 1, Math.Max(1, h / 4));
        litFraction = Mathx.Clamp01(litFraction);
        var (wall, marginX, marginTop, marginBottom) = style switch
        {
            FacadeStyle.Office => (new Color(0.78f, 0.77f, 0.74f), 0.1f, 0.22f, 0.18f),
            FacadeStyle.Apartment => (PickWall(seed), 0.26f, 0.24f, 0.28f),
            FacadeStyle.Brick => (new Color(0.56f, 0.27f, 0.2f), 0.24f, 0.2f, 0.26f),
            _ => (new Color(0.25f, 0.36f, 0.42f), 0.03f, 0.04f, 0.04f),
        };

        // the wall
        var p = img.Pixels;
        int cells = Math.Max(2, w / 24), cellsY = Math.Max(2, h / 24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = Procedural.Noise.Fractal((float)x * cells / w, (float)y * cellsY / h, cells, cellsY, 3, seed);
                float k = 0.9f + n * 0.18f;
                if (style == FacadeStyle.Brick) k *= BrickMortar(x, y, w, h, floors, seed);
                Put(p, (y * w + x) * 4, Scale(wall, k));
            }

        float cellW = (float)w / columns, cellH = (float)h / floors;
        for (int f = 0; f < floors; f++)
        {
            int fy0 = (int)(f * cellH), fy1 = (int)((f + 1) * cellH);
            if (style == FacadeStyle.Office) Shade(img, 0, fy1 - (int)(cellH * 0.12f), w, fy1, 0.55f); // floor band
            for (int c = 0; c < columns; c++)
            {
                int cx0 = (int)(c * cellW), cx1 = (int)((c + 1) * cellW);
                int x0 = cx0 + (int)(cellW * marginX), x1 = cx1 - (int)(cellW * marginX);
                int y0 = fy0 + (int)(cellH * marginTop), y1 = fy1 - (int)(cellH * marginBottom);
                if (x1 - x0 < 2 || y1 - y0 < 2) continue;
                bool lit = Procedural.Noise.Value(c, f, seed + 5) < litFraction;
                PaintWindow(img, x0, y0, x1, y1, lit, seed, c, f, style);
            }
        }
        return Finish(img, "facade " + style.ToString().ToLowerInvariant());
    }

    static Color PickWall(int seed)
    {
        Color[] walls = { new(0.93f, 0.84f, 0.7f), new(0.85f, 0.72f, 0.62f), new(0.8f, 0.84f, 0.78f), new(0.92f, 0.9f, 0.84f), new(0.78f, 0.8f, 0.88f) };
        return walls[(int)(Procedural.Noise.Hash(seed, 17, 3) % (uint)walls.Length)];
    }

    static float BrickMortar(int x, int y, int w, int h, int floors, int seed)
    {
        int rowsPerFloor = 8;
        float brickH = (float)h / (floors * rowsPerFloor);
        int row = (int)(y / brickH);
        float inRow = y - row * brickH;
        float brickW = brickH * 2.6f;
        int bricksAcross = Math.Max(1, (int)MathF.Round(w / brickW));
        brickW = (float)w / bricksAcross;
        float shift = (row & 1) == 0 ? 0f : brickW * 0.5f;
        float bx = (x + shift) % w;
        int col = (int)(bx / brickW);
        float inCol = bx - col * brickW;
        if (inRow < MathF.Max(1f, brickH * 0.15f) || inCol < MathF.Max(1f, brickW * 0.07f)) return 1.35f; // mortar
        return 0.88f + Procedural.Noise.Value(col, row, seed + 77) * 0.22f;
    }

    static void PaintWindow(RgbaImage img, int x0, int y0, int x1, int y1, bool lit, int seed, int c, int f, FacadeStyle style)
    {
        var p = img.Pixels;
        int w = img.Width;
        float warm = Procedural.Noise.Value(c, f, seed + 11);
        var litTop = Color.Lerp(new Color(1f, 0.93f, 0.7f), new Color(1f, 0.78f, 0.42f), warm);
        var litBottom = Color.Lerp(new Color(0.95f, 0.72f, 0.38f), new Color(0.85f, 0.55f, 0.25f), warm);
        var darkTop = style == FacadeStyle.GlassTower ? new Color(0.45f, 0.62f, 0.72f) : new Color(0.42f, 0.52f, 0.62f);
        var darkBottom = style == FacadeStyle.GlassTower ? new Color(0.12f, 0.2f, 0.28f) : new Color(0.1f, 0.13f, 0.18f);
        int ww = x1 - x0, wh = y1 - y0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float ty = (float)(y - y0) / wh, tx = (float)(x - x0) / ww;
                Color col;
                if (lit) col = Color.Lerp(litTop, litBottom, ty);
                else
                {
                    // a sky reflection that runs diagonally across the pane
                    float refl = Mathx.Clamp01(1.2f - (ty + tx * 0.5f) * 1.1f);
                    col = Color.Lerp(darkBottom, darkTop, refl * refl);
                }
                Put(p, (y * w + x) * 4, col);
            }
        // frame and glazing bars
        var frame = style switch
        {
            FacadeStyle.Brick => new Color(0.92f, 0.9f, 0.86f),
            FacadeStyle.GlassTower => new Color(0.16f, 0.18f, 0.2f),
            FacadeStyle.Office => new Color(0.3f, 0.32f, 0.34f),
            _ => new Color(0.96f, 0.96f, 0.94f),
        };
        int t = Math.Max(1, Math.Min(ww, wh) / 14);
        Fill(img, x0, y0, x1, y0 + t, frame);
        Fill(img, x0, y1 - t, x1, y1, frame);
        Fill(img, x0, y0, x0 + t, y1, frame);
        Fill(img, x1 - t, y0, x1, y1, frame);
        int mid = (x0 + x1) / 2;
        if (style != FacadeStyle.GlassTower) Fill(img, mid - t / 2, y0, mid - t / 2 + t, y1, frame);
        if (style == FacadeStyle.Apartment || style == FacadeStyle.Brick)
        {
            // a sill under the window and its shadow on the wall
            Fill(img, x0 - t, y1, x1 + t, y1 + t * 2, new Color(0.88f, 0.87f, 0.84f));
            Shade(img, x0 - t, y1 + t * 2, x1 + t, y1 + t * 3, 0.7f);
        }
        if (lit && style != FacadeStyle.GlassTower && (Procedural.Noise.Hash(c, f, seed + 23) & 1) == 0)
        {
            // drawn curtains on some lit windows
            Shade(img, x0 + t, y0 + t, x0 + t + ww / 5, y1 - t, 0.78f);
            Shade(img, x1 - t - ww / 5, y0 + t, x1 - t, y1 - t, 0.78f);
        }
    }

    // ---- sky ----

    /// <summary>
    /// A sky picture for a dome or a backdrop: <paramref name="zenith"/> at the top, <paramref name="horizon"/>
    /// at mid height (a bright haze band), then towards <paramref name="ground"/> at the bottom.
    /// </summary>
    public static Texture2D Sky(int width, int height, Color zenith, Color horizon, Color ground)
    {
        var img = NewImage(width, height);
        int h = img.Height;
        var haze = Color.Lerp(horizon, Color.White, 0.35f);
        for (int y = 0; y < h; y++)
        {
            float t = (float)y / Math.Max(1, h - 1);
            Color c;
            if (t < 0.5f)
            {
                float up = 1f - t / 0.5f; // 1 at the zenith, 0 at the horizon
                c = Color.Lerp(horizon, zenith, MathF.Pow(up, 0.6f));
                c = Color.Lerp(c, haze, MathF.Pow(1f - up, 8f) * 0.6f);
            }
            else
            {
                float down = (t - 0.5f) / 0.5f;
                c = Color.Lerp(haze, ground, MathF.Pow(down, 0.35f));
            }
            for (int x = 0; x < img.Width; x++) Put(img.Pixels, (y * img.Width + x) * 4, c);
        }
        return Finish(img, "sky", TextureFilter.Bilinear, TextureWrap.Clamp);
    }

    // ---- text ----

    /// <summary>
    /// A sign: <paramref name="text"/> (lines split at '\n') in the built-in font at a whole-number scale on a
    /// background, with <paramref name="padding"/> font pixels around it and an optional soft drop shadow.
    /// </summary>
    public static Texture2D Text(string text, int scale, Color ink, Color background, int padding = 2, bool shadow = true)
    {
        text ??= "";
        scale = Math.Clamp(scale, 1, 64);
        padding = Math.Max(0, padding) * scale;
        var (tw, th) = PixelFont.Measure(text, scale);
        var img = NewImage(tw + padding * 2, th + padding * 2);
        Fill(img, 0, 0, img.Width, img.Height, background);
        if (shadow)
        {
            int off = Math.Max(1, scale / 3);
            PixelFont.Draw(img, padding + off, padding + off, text, scale, new Color(0, 0, 0, 0.45f));
        }
        PixelFont.Draw(img, padding, padding, text, scale, ink);
        return Finish(img, "text", TextureFilter.Bilinear, TextureWrap.Clamp);
    }
}
