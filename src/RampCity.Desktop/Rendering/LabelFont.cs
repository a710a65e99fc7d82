using System.Numerics;
using Raylib_cs;

namespace RampCity.Desktop.Rendering;

/// <summary>The glyph atlas world-space labels are set in (a bold sans face when one is installed).</summary>
sealed unsafe class LabelFont : IDisposable
{
    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    };

    readonly Font font;
    readonly bool owned;

    public uint Texture => font.Texture.Id;
    public float LineHeight => font.BaseSize;
    float AtlasWidth => font.Texture.Width;
    float AtlasHeight => font.Texture.Height;

    public LabelFont()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, 48, codepoints, codepoints.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                font = f;
                owned = true;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return;
            }
        }
        Console.Error.WriteLine("RampCity: no label font found; using the built-in one");
        font = Raylib.GetFontDefault();
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Turkish letters outside Latin-1.
        list.AddRange(new[] { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F });
        return list.ToArray();
    }

    /// <summary>Width of a line of text in atlas pixels.</summary>
    public float Measure(string text)
    {
        float w = 0f;
        foreach (char ch in text)
        {
            int g = Raylib.GetGlyphIndex(font, ch);
            var info = font.Glyphs[g];
            w += info.AdvanceX > 0 ? info.AdvanceX : font.Recs[g].Width;
        }
        return w;
    }

    /// <summary>
    /// Adds the text's glyph quads to <paramref name="batch"/>, centred on <paramref name="origin"/>, laid out
    /// along <paramref name="right"/> and <paramref name="up"/> (both scaled to one atlas pixel).
    /// </summary>
    public void Emit(QuadBatch batch, string text, Vector3 origin, Vector3 right, Vector3 up, uint color)
    {
        float width = Measure(text);
        float x = -width * 0.5f;
        float top = LineHeight * 0.5f;
        int pad = font.GlyphPadding;
        foreach (char ch in text)
        {
            int g = Raylib.GetGlyphIndex(font, ch);
            var info = font.Glyphs[g];
            var rec = font.Recs[g];
            float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
            if (ch != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                float gx = x + info.OffsetX - pad;
                float gy = top - info.OffsetY + pad;
                float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                var a = origin + right * gx + up * (gy - gh);
                var b = a + right * gw;
                var c = b + up * gh;
                var d = a + up * gh;
                // Atlas rows count from the top; quad v = 0 is its bottom edge.
                var uv0 = new Vector2((rec.X - pad) / AtlasWidth, (rec.Y + rec.Height + pad) / AtlasHeight);
                var uv1 = new Vector2((rec.X + rec.Width + pad) / AtlasWidth, (rec.Y - pad) / AtlasHeight);
                batch.Add(a, b, c, d, uv0, uv1, color);
            }
            x += advance;
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
