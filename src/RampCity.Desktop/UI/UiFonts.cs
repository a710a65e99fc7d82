using System.Diagnostics;
using Raylib_cs;
using RampCity.Engine;

namespace RampCity.Desktop;

/// <summary>
/// The interface font at the pixel sizes the screen needs: the system's DejaVu Sans (regular and bold, found
/// through fontconfig or the usual folders) rasterised per size for crisp letters, or Raylib's built-in font
/// when none is installed. Glyph positions come from the engine's layout; this only supplies the pictures.
/// </summary>
sealed class UiFonts : IDisposable
{
    /// <summary>One rasterised size: its atlas and where each code point sits in it.</summary>
    internal sealed unsafe class Face
    {
        public Font Font;
        public bool Owned;
        public float EmPixels;
        public int AscentPixels;
        readonly int[] direct = new int[0x180];
        readonly Dictionary<int, int> others = new();
        public int LastUsed;

        public Face(Font font, bool owned, float emPixels, int ascentPixels)
        {
            Font = font;
            Owned = owned;
            EmPixels = emPixels;
            AscentPixels = ascentPixels;
            Array.Fill(direct, -1);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp < (uint)direct.Length) direct[cp] = i;
                else others.TryAdd(cp, i);
            }
        }

        public int IndexOf(int cp)
        {
            if ((uint)cp < (uint)direct.Length) { int i = direct[cp]; return i >= 0 ? i : IndexOf('?'); }
            return others.TryGetValue(cp, out int j) ? j : IndexOf('?');
        }
    }

    const int MinBase = 6, MaxBase = 160, MaxFaces = 24;

    readonly string? regularPath, boldPath;
    readonly Dictionary<(bool, int), Face> faces = new();
    // Ĵ and ĵ reach above the line box and only make Raylib complain; they draw as '?'.
    readonly int[] codepoints = Array.FindAll(UiFontInfo.Codepoints(), static c => c is not (0x134 or 0x135));
    Face? fallback;
    int frame;

    public UiFonts()
    {
        regularPath = Find("DejaVu Sans", "DejaVuSans.ttf");
        boldPath = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath == null) Console.Error.WriteLine("RampCity: DejaVu Sans not found; the interface uses the built-in font");
    }

    /// <summary>Ratio of the line box Raylib rasterises to the em the layout uses.</summary>
    static float LineOverEm => UiFontInfo.AscentEm + UiFontInfo.DescentEm;

    public void BeginFrame() => frame++;

    // Sizes kept for text that is being scaled or seen in the world, so an animation does not rasterise a face per frame.
    static readonly int[] buckets = { 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160 };

    /// <summary>A face whose em is <paramref name="emPixels"/> screen pixels (rounded), for text drawn at rest.</summary>
    public Face Exact(bool bold, float emPixels) => Get(bold, (int)MathF.Round(emPixels * LineOverEm));

    /// <summary>A face from a fixed set of sizes at or just above <paramref name="emPixels"/>, for text drawn scaled.</summary>
    public Face Near(bool bold, float emPixels)
    {
        int want = (int)MathF.Ceiling(emPixels * LineOverEm);
        foreach (int b in buckets)
            if (b >= want) return Get(bold, b);
        return Get(bold, MaxBase);
    }

    Face Get(bool bold, int size)
    {
        string? path = bold ? boldPath : regularPath;
        if (path == null) return Fallback();
        int baseSize = Math.Clamp(size, MinBase, MaxBase);
        if (!faces.TryGetValue((bold, baseSize), out var face))
        {
            if (faces.Count >= MaxFaces) Evict();
            face = Load(path, baseSize) ?? Fallback();
            faces[(bold, baseSize)] = face;
        }
        face.LastUsed = frame;
        return face;
    }

    Face? Load(string path, int baseSize)
    {
        var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        int ascent = (int)(baseSize * UiFontInfo.AscentEm / LineOverEm);
        return new Face(font, true, baseSize / LineOverEm, ascent);
    }

    Face Fallback()
    {
        if (fallback != null) return fallback;
        var f = Raylib.GetFontDefault();
        fallback = new Face(f, false, f.BaseSize, (int)(f.BaseSize * 0.8f));
        return fallback;
    }

    void Evict()
    {
        (bool, int) oldest = default;
        int when = int.MaxValue;
        foreach (var (k, f) in faces)
            if (f.LastUsed < when && f.Owned) { when = f.LastUsed; oldest = k; }
        if (when == int.MaxValue) return;
        Rlgl.DrawRenderBatchActive(); // the batch may still sample the atlas
        Raylib.UnloadFont(faces[oldest].Font);
        faces.Remove(oldest);
    }

    /// <summary>The font file: fontconfig first (fixed arguments, no shell), then the usual folders.</summary>
    static string? Find(string pattern, string file)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEndAsync();
                if (p.WaitForExit(2000) && output.Wait(500))
                {
                    var found = output.Result.Trim();
                    if (found.EndsWith(file, StringComparison.Ordinal) && File.Exists(found)) return found;
                }
                else
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: fall through to the known places.
        }
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/local/share/fonts" })
        {
            var candidate = Path.Combine(dir, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var f in faces.Values)
            if (f.Owned) Raylib.UnloadFont(f.Font);
        faces.Clear();
    }
}
