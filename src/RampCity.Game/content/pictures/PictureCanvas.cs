/*
 * Holds a picture as one float RGB triple per pixel, black at first, and turns it into bytes only
 * when the texture is made, so stacked translucent layers don't gather rounding steps. Gradients
 * and discs work out an amount per pixel, while rectangles go through the polygon filler; all of
 * them reach the buffer through Blend. Shapes cover what was painted before, so the order of calls
 * is the order of layers. The polygon filler's row buffer belongs to the canvas, so two threads
 * must not paint on one canvas at once.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>
/// A small painter for procedural pictures: gradients, rectangles, discs with soft edges and filled polygons
/// with anti-aliased edges (four sub-rows per pixel row), blended over what is there. Row 0 is the top.
/// </summary>
sealed class PictureCanvas
{
    const int SubRows = 4;
    readonly float[] rgb;
    /// <summary>
    /// The covered fraction of each pixel in the row being filled; reused for every row, so Polygon
    /// has to clear it first.
    /// </summary>
    readonly float[] coverage;

    public int Width { get; }
    public int Height { get; }

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgb = new float[width * height * 3];
        coverage = new float[width];
    }

    public void Blend(int x, int y, Color c, float amount)
    {
        // A negative coordinate becomes a huge uint, so one comparison per axis rejects both
        // sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        // Amount and alpha multiply: 0.5 of a colour with alpha 0.5 moves the pixel a quarter of
        // the way to it.
        float a = Mathx.Clamp01(amount * c.A);
        if (a <= 0f) return;
        int i = (y * Width + x) * 3;
        rgb[i] += (c.R - rgb[i]) * a;
        rgb[i + 1] += (c.G - rgb[i + 1]) * a;
        rgb[i + 2] += (c.B - rgb[i + 2]) * a;
    }

    /// <summary>A vertical gradient through the given stops (position 0 = top, 1 = bottom of the picture).</summary>
    public void VerticalGradient(params (float At, Color Color)[] stops)
    {
        for (int y = 0; y < Height; y++)
        {
            float t = (y + 0.5f) / Height;
            var c = Sample(stops, t);
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
    }

    /// <summary>
    /// Needs at least one stop, in ascending order; beyond either end the end colour holds.
    /// </summary>
    static Color Sample((float At, Color Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].At) continue;
            // Here t lies above stop i - 1 and at most at stop i, so k stays in 0..1: t = 0.54
            // between 0.42 and 0.66 gives 0.5.
            float k = (t - stops[i - 1].At) / MathF.Max(1e-5f, stops[i].At - stops[i - 1].At);
            return Color.Lerp(stops[i - 1].Color, stops[i].Color, k);
        }
        return stops[^1].Color;
    }

    public void Rect(float x0, float y0, float x1, float y1, Color c) =>
        Polygon(c, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1));

    /// <summary>A disc; <paramref name="soft"/> pixels of edge fade out (glows use a wide one).</summary>
    public void Disc(float cx, float cy, float r, Color c, float soft = 1f)
    {
        soft = MathF.Max(soft, 0.5f);
        int x0 = Math.Max(0, (int)(cx - r - soft)), x1 = Math.Min(Width - 1, (int)(cx + r + soft));
        int y0 = Math.Max(0, (int)(cy - r - soft)), y1 = Math.Min(Height - 1, (int)(cy + r + soft));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                // The fade is centred on the radius: with r = 150 and soft = 170 it is full up to
                // 65 pixels, half at 150 and gone at 235.
                float a = Mathx.Clamp01((r + soft * 0.5f - d) / soft);
                if (a > 0f) Blend(x, y, c, a);
            }
    }

    /// <summary>A filled polygon (any shape; overlapping parts fill by the even-odd rule).</summary>
    public void Polygon(Color c, params Vector2[] points)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var crossings = new List<float>(8);
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(coverage);
            int lo = Width, hi = -1;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) / SubRows;
                crossings.Clear();
                for (int i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    // Counting a vertex on the sample line as above it keeps the crossings even in
                    // number, and skipping level edges keeps the division below from hitting zero.
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                crossings.Sort();
                for (int k = 0; k + 1 < crossings.Count; k += 2)
                {
                    float xa = MathF.Max(0f, crossings[k]), xb = MathF.Min(Width, crossings[k + 1]);
                    if (xb <= xa) continue;
                    int ia = (int)xa, ib = Math.Min(Width - 1, (int)xb);
                    lo = Math.Min(lo, ia);
                    hi = Math.Max(hi, ib);
                    // A span from 2.25 to 5.5 adds 0.75 of a sub-row to pixel 2, a whole one to
                    // pixels 3 and 4, and 0.5 to pixel 5.
                    if (ia == ib) { coverage[ia] += (xb - xa) / SubRows; continue; }
                    coverage[ia] += (ia + 1 - xa) / SubRows;
                    for (int x = ia + 1; x < ib; x++) coverage[x] += 1f / SubRows;
                    coverage[ib] += (xb - ib) / SubRows;
                }
            }
            // Blending waits for all sub-rows, so a translucent colour lands once per pixel; an
            // untouched row has lo above hi and is skipped.
            for (int x = lo; x <= hi; x++)
                if (coverage[x] > 0f) Blend(x, y, c, MathF.Min(1f, coverage[x]));
        }
    }

    /// <summary>The picture as a texture (opaque).</summary>
    public Texture2D ToTexture(string name)
    {
        var image = new RgbaImage(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 3;
                image.Set(x, y, ToByte(rgb[i]), ToByte(rgb[i + 1]), ToByte(rgb[i + 2]));
            }
        return new Texture2D(image, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(Mathx.Clamp01(v) * 255f), 0, 255);
}
