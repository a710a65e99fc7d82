namespace RampCity.Engine.Procedural;

/// <summary>Small drawing helpers on pictures (colours clamped to 0..1, pixels outside the picture skipped).</summary>
public static class ImagePaint
{
    public static void Set(RgbaImage img, int x, int y, Color c) =>
        img.Set(x, y, PixelFont.ToByte(c.R), PixelFont.ToByte(c.G), PixelFont.ToByte(c.B), PixelFont.ToByte(c.A));

    /// <summary>Fills the rectangle from (x0, y0) up to, not including, (x1, y1).</summary>
    public static void Fill(RgbaImage img, int x0, int y0, int x1, int y1, Color c)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(img.Width, x1); y1 = Math.Min(img.Height, y1);
        byte r = PixelFont.ToByte(c.R), g = PixelFont.ToByte(c.G), b = PixelFont.ToByte(c.B), a = PixelFont.ToByte(c.A);
        var p = img.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = a;
            }
    }
}
