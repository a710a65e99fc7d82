/*
 * Paints filled shapes into an enlarged RGBA buffer and shrinks that buffer to the finished
 * picture. World points pass through ToPixel into sample coordinates, and shapes end in FillPixels
 * or FillCircle, which write through Blend, where clipping and alpha mixing happen. Lengths come
 * in three units: metres, pixels of the final picture (multiplied by ss inside) and samples. Later
 * calls paint over earlier ones, so call order is layer order, with Clear first and Resolve last.
 * Fills share the scratch array xs, so one canvas must not be filled from two threads at once.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Bench.CityMap;

/// <summary>An 8-bit colour with alpha for the map painter.</summary>
readonly record struct MapColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>
    /// Reads 0xRRGGBB; the casts drop higher bits, so a top byte in rgb is ignored and alpha comes
    /// only from a.
    /// </summary>
    public static MapColor Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public MapColor WithAlpha(byte a) => new(R, G, B, a);
    public MapColor Scale(float f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f), A);
    public MapColor Mix(MapColor o, float t) => new(Clamp(R + (o.R - R) * t), Clamp(G + (o.G - G) * t), Clamp(B + (o.B - B) * t), A);
    /// <summary>
    /// Limits the value before narrowing, so an overbright channel saturates instead of wrapping:
    /// 200 scaled by 1.5 gives 300, stored as 255.
    /// </summary>
    static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>A saturated colour from a hue in 0..1.</summary>
    public static MapColor FromHue(float h, float s, float v)
    {
        // The second remainder brings negative hues into range: -0.25 becomes 0.75, then 4.5,
        // which is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        // p is the lowest channel, q falls and t rises as f runs from 0 to 1, so neighbouring
        // sectors meet without a jump in colour.
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        (float r, float g, float b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new MapColor(Clamp(r * 255), Clamp(g * 255), Clamp(b * 255));
    }
}

/// <summary>
/// A supersampled drawing surface over a world rectangle (north up): polygons, thick polylines and
/// circles with alpha blending, reduced to the final picture by averaging each block of samples.
/// </summary>
sealed class MapCanvas
{
    readonly RgbaImage img;
    readonly int ss;
    readonly float scale;
    readonly float minX, maxZ;
    readonly int offsetX, offsetY;
    /// <summary>
    /// Scratch for the edge crossings of one sample row; it grows when a polygon needs more and is
    /// kept between fills.
    /// </summary>
    float[] xs = new float[64];

    public MapCanvas(int width, int height, int supersample, float minX, float maxZ, float pixelsPerMetre, int offsetX = 0, int offsetY = 0)
    {
        ss = supersample;
        img = new RgbaImage(width * ss, height * ss);
        this.minX = minX;
        this.maxZ = maxZ;
        // Scale and offsets are held in samples: 2 pixels per metre with ss = 3 gives 6.
        scale = pixelsPerMetre * ss;
        this.offsetX = offsetX * ss;
        this.offsetY = offsetY * ss;
    }

    public int Supersample => ss;
    /// <summary>
    /// Already includes the supersample factor, so it counts samples per metre, in step with
    /// ToPixel.
    /// </summary>
    public float PixelsPerMetre => scale;

    /// <summary>
    /// Z is subtracted from maxZ because rows grow downwards while north is up.
    /// </summary>
    public Vector2 ToPixel(Vector3 w) => new((w.X - minX) * scale + offsetX, (maxZ - w.Z) * scale + offsetY);
    public Vector2 ToPixel(float x, float z) => new((x - minX) * scale + offsetX, (maxZ - z) * scale + offsetY);

    public void Clear(MapColor c)
    {
        var p = img.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = c.R; p[i + 1] = c.G; p[i + 2] = c.B; p[i + 3] = 255; }
    }

    public static void Blend(RgbaImage img, int x, int y, MapColor c)
    {
        // The unsigned casts turn a negative coordinate into a huge one, so a single comparison
        // covers both edges.
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height || c.A == 0) return;
        int i = (y * img.Width + x) * 4;
        var p = img.Pixels;
        if (c.A == 255) { p[i] = c.R; p[i + 1] = c.G; p[i + 2] = c.B; p[i + 3] = 255; return; }
        int a = c.A, ia = 255 - a;
        // Adding 127 rounds to nearest: 200 over 100 at alpha 128 is (25600 + 12700 + 127) / 255 =
        // 150. The surface itself stays opaque.
        p[i] = (byte)((c.R * a + p[i] * ia + 127) / 255);
        p[i + 1] = (byte)((c.G * a + p[i + 1] * ia + 127) / 255);
        p[i + 2] = (byte)((c.B * a + p[i + 2] * ia + 127) / 255);
        p[i + 3] = 255;
    }

    /// <summary>Fills a polygon given in pixel coordinates (even-odd rule).</summary>
    public void FillPixels(ReadOnlySpan<Vector2> pts, MapColor c)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(img.Height - 1, (int)MathF.Ceiling(maxY));
        // A row crosses each edge at most once, so one slot per point is enough.
        if (xs.Length < pts.Length) xs = new float[pts.Length * 2];
        for (int y = y0; y <= y1; y++)
        {
            // Rows are tested at the sample's centre, matching the half-sample shift used for
            // columns below.
            float sy = y + 0.5f;
            int n = 0;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                // An edge counts only when its ends lie on different sides of the row. This skips
                // horizontal edges, which would divide by zero, and keeps the number of crossings
                // even when a vertex lies exactly on the row.
                if ((a.Y > sy) != (b.Y > sy)) xs[n++] = a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            }
            // Only the first n entries belong to this row; the rest are left over from earlier
            // ones. Once sorted, each pair bounds an inside stretch.
            Array.Sort(xs, 0, n);
            for (int k = 0; k + 1 < n; k += 2)
            {
                // Picks samples whose centres lie within the pair: crossings 2.3 and 5.6 give
                // columns 2 to 5.
                int xa = Math.Max(0, (int)MathF.Ceiling(xs[k] - 0.5f)), xb = Math.Min(img.Width - 1, (int)MathF.Floor(xs[k + 1] - 0.5f));
                for (int x = xa; x <= xb; x++) Blend(img, x, y, c);
            }
        }
    }

    public void FillWorld(ReadOnlySpan<Vector3> poly, MapColor c)
    {
        Span<Vector2> px = poly.Length <= 256 ? stackalloc Vector2[poly.Length] : new Vector2[poly.Length];
        for (int i = 0; i < poly.Length; i++) px[i] = ToPixel(poly[i]);
        FillPixels(px, c);
    }

    public void FillRect(Vector3 centre, float yawDeg, float halfWidth, float halfLength, MapColor c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        // The corners must come back in order around the outline, because the fill joins them in
        // sequence.
        Game.CityData.Geo.RectCorners(centre, yawDeg, halfWidth, halfLength, corners);
        FillWorld(corners, c);
    }

    public void FillCircle(Vector2 centrePx, float radiusPx, MapColor c)
    {
        int y0 = Math.Max(0, (int)(centrePx.Y - radiusPx - 1)), y1 = Math.Min(img.Height - 1, (int)(centrePx.Y + radiusPx + 1));
        float r2 = radiusPx * radiusPx;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - centrePx.Y;
            float span = r2 - dy * dy;
            // The extra rows added to the bounds can miss the circle, and the root of a negative
            // span would be NaN. With radius 5 and dy = 3, w is 4.
            if (span < 0f) continue;
            float w = MathF.Sqrt(span);
            int xa = Math.Max(0, (int)MathF.Ceiling(centrePx.X - w - 0.5f)), xb = Math.Min(img.Width - 1, (int)MathF.Floor(centrePx.X + w - 0.5f));
            for (int x = xa; x <= xb; x++) Blend(img, x, y, c);
        }
    }

    public void FillCircleWorld(Vector3 centre, float radiusM, MapColor c) => FillCircle(ToPixel(centre), radiusM * scale, c);

    /// <summary>A thick line through world points with round joins; width in pixels of the final picture.</summary>
    public void Polyline(ReadOnlySpan<Vector3> pts, float widthPx, MapColor c, bool closed = false, float offsetPx = 0f)
    {
        int n = pts.Length;
        if (n < 2) return;
        Span<Vector2> px = n <= 4096 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++) px[i] = ToPixel(pts[i]);
        // Shifts the path sideways before any drawing, so quads and joins follow the moved points.
        if (offsetPx != 0f) Offset(px, offsetPx * ss, closed);
        float hw = widthPx * ss * 0.5f;
        bool opaque = c.A == 255;
        if (!opaque)
        {
            // Translucent lines are drawn as one polygon strip per piece without joins, to avoid double blending.
            for (int i = 0; i + 1 < n; i++) Quad(px[i], px[i + 1], hw, c);
            if (closed) Quad(px[n - 1], px[0], hw, c);
            return;
        }
        // The discs fill the wedge left open between two quads at a bend; overlap does no harm at
        // full alpha.
        for (int i = 0; i + 1 < n; i++) { Quad(px[i], px[i + 1], hw, c); FillCircle(px[i], hw, c); }
        FillCircle(px[n - 1], hw, c);
        if (closed) Quad(px[n - 1], px[0], hw, c);
    }

    /// <summary>
    /// Points are in sample coordinates, but widthPx counts pixels of the final picture. A single
    /// point yields a dot.
    /// </summary>
    public void PolylinePixels(ReadOnlySpan<Vector2> px, float widthPx, MapColor c)
    {
        float hw = widthPx * ss * 0.5f;
        for (int i = 0; i + 1 < px.Length; i++) { Quad(px[i], px[i + 1], hw, c); FillCircle(px[i], hw, c); }
        if (px.Length > 0) FillCircle(px[^1], hw, c);
    }

    static void Offset(Span<Vector2> px, float d, bool closed)
    {
        int n = px.Length;
        Span<Vector2> copy = n <= 4096 ? stackalloc Vector2[n] : new Vector2[n];
        // Each direction needs the unmoved neighbours, and px is overwritten as the loop advances.
        px.CopyTo(copy);
        for (int i = 0; i < n; i++)
        {
            // The ends of an open line stand in for their missing neighbour, so their direction
            // comes from one segment only.
            var prev = i > 0 ? copy[i - 1] : closed ? copy[n - 1] : copy[i];
            var next = i < n - 1 ? copy[i + 1] : closed ? copy[0] : copy[i];
            var t = next - prev;
            float len = t.Length();
            // Coinciding neighbours give no direction, so the point stays where it is.
            if (len < 1e-4f) continue;
            t /= len;
            // Rows grow downwards, so a positive d moves to the right of travel: heading (1, 0)
            // shifts by (0, d).
            px[i] = copy[i] + new Vector2(-t.Y, t.X) * d;
        }
    }

    void Quad(Vector2 a, Vector2 b, float hw, MapColor c)
    {
        var d = b - a;
        float len = d.Length();
        // Guards the division by len; in an opaque polyline the discs still mark the spot.
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * hw;
        Span<Vector2> q = stackalloc Vector2[] { a + n, b + n, b - n, a - n };
        FillPixels(q, c);
    }

    /// <summary>Averages each supersample block into the final picture.</summary>
    public RgbaImage Resolve()
    {
        int w = img.Width / ss, h = img.Height / ss;
        var outImg = new RgbaImage(w, h);
        var src = img.Pixels; var dst = outImg.Pixels;
        int n = ss * ss;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                int i = ((y * ss + sy) * img.Width + x * ss + sx) * 4;
                r += src[i]; g += src[i + 1]; b += src[i + 2];
            }
            int o = (y * w + x) * 4;
            // Integer division rounds down: samples 255, 255, 0, 0 give 510 / 4 = 127.
            dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = 255;
        }
        return outImg;
    }

    /// <summary>Direct access to the samples (for shading passes).</summary>
    public RgbaImage Samples => img;
}
