/*
 * Maps engine textures to GL textures and framebuffers, creating them on first use and freeing
 * them after long disuse. Resolve sends pictures to Picture, which uploads again when the version
 * changes, and render textures to Target, which is also used to get a framebuffer to draw into.
 * Both stamp the entry with the frame number set by BeginFrame, and the periodic sweep there
 * compares against that stamp, so BeginFrame belongs before the frame's lookups. Everything here
 * needs a live GL context, including the constructor and Dispose.
 */
using Raylib_cs;
using RampCity.Engine;
using ETexture = RampCity.Engine.Texture;
using ETexture2D = RampCity.Engine.Texture2D;
using ERenderTexture = RampCity.Engine.RenderTexture;
using TextureFilter = RampCity.Engine.TextureFilter;
using TextureWrap = RampCity.Engine.TextureWrap;

namespace RampCity.Desktop.Rendering;

/// <summary>
/// The GPU side of the engine's textures: pictures uploaded when their version moves (rows flipped, so that
/// texture coordinate v = 0 is the bottom of the picture) and render textures as framebuffers. Entries not
/// used for a while are freed.
/// </summary>
sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public uint Id;
        public int Version = int.MinValue;
        public int LastUsedFrame;
    }

    /// <summary>
    /// Keyed by object identity, so two textures with equal content still get separate entries.
    /// </summary>
    readonly Dictionary<ETexture2D, Entry> pictures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ERenderTexture, RenderTarget> targets = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture2D> stalePictures = new();
    readonly List<ERenderTexture> staleTargets = new();
    /// <summary>
    /// Shared by all picture uploads and only ever grown, so it may be longer than the image being
    /// uploaded.
    /// </summary>
    byte[] flipScratch = Array.Empty<byte>();
    int frame;

    public uint White { get; }
    /// <summary>A soft round spot (particles without a texture of their own, blob shadows).</summary>
    public uint SoftDot { get; }

    public GpuTextures()
    {
        var white = new byte[] { 255, 255, 255, 255 };
        fixed (byte* p = white) White = Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        const int n = 64;
        var dot = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1, symmetric about the middle: x = 0 gives -0.984 and
                // x = 63 gives 0.984.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathx.Clamp01(1f - r);
                // Smoothstep flattens the falloff at the centre and the rim: a linear 0.25 becomes
                // about 0.156, while 0.5 stays 0.5.
                a = a * a * (3f - 2f * a);
                int i = (y * n + x) * 4;
                dot[i] = dot[i + 1] = dot[i + 2] = 255;
                dot[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = dot) SoftDot = Rlgl.LoadTexture(p, n, n, PixelFormat.UncompressedR8G8B8A8, 1);
        Filter(SoftDot, TextureFilter.Bilinear, TextureWrap.Clamp, false);
    }

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        // The sweep runs on multiples of 120 and needs more than 600 idle frames, so an entry last
        // used at frame 0 survives the sweep at 600 and goes at 720.
        if (frame % 120 != 0) return;
        // Free what nothing has drawn with for ten seconds or so.
        foreach (var kv in pictures) if (frame - kv.Value.LastUsedFrame > 600) stalePictures.Add(kv.Key);
        // Keys are collected first so that the dictionary is not changed while it is being
        // enumerated.
        foreach (var t in stalePictures) { Rlgl.UnloadTexture(pictures[t].Id); pictures.Remove(t); }
        stalePictures.Clear();
        foreach (var kv in targets) if (frame - kv.Value.LastUsedFrame > 600) staleTargets.Add(kv.Key);
        foreach (var t in staleTargets) { targets[t].Dispose(); targets.Remove(t); }
        staleTargets.Clear();
    }

    /// <summary>The GL texture to sample for an engine texture (white when there is none).</summary>
    public uint Resolve(ETexture? texture)
    {
        switch (texture)
        {
            case ETexture2D t2: return Picture(t2);
            case ERenderTexture rt: return Target(rt).ColorTexture;
            default: return White;
        }
    }

    /// <summary>The framebuffer a camera renders into.</summary>
    public RenderTarget Target(ERenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var target))
        {
            target = RenderTarget.Color(rt.Width, rt.Height, depth: true, depthTexture: false);
            targets[rt] = target;
        }
        // Stamped for drawing into it as well as sampling it, so either use keeps the framebuffer
        // from being swept.
        target.LastUsedFrame = frame;
        return target;
    }

    uint Picture(ETexture2D t)
    {
        if (!pictures.TryGetValue(t, out var e))
        {
            e = new Entry();
            pictures[t] = e;
        }
        e.LastUsedFrame = frame;
        // A new entry has Id 0, which forces the first upload whatever the version is.
        if (e.Version != t.Version || e.Id == 0)
        {
            var img = t.Image;
            int rowBytes = img.Width * 4;
            int size = rowBytes * img.Height;
            if (flipScratch.Length < size) flipScratch = new byte[size];
            var src = img.Pixels;
            // Row 0 of the image lands in the last row of the buffer, and the last row in the
            // first.
            for (int y = 0; y < img.Height; y++)
                Buffer.BlockCopy(src, y * rowBytes, flipScratch, (img.Height - 1 - y) * rowBytes, rowBytes);
            // The upload creates a new GL texture, so the old one is freed here and the id can
            // change between calls; ask Resolve again rather than storing it.
            if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
            bool mips = t.Filter == TextureFilter.Trilinear && img.Width > 1 && img.Height > 1;
            fixed (byte* p = flipScratch) e.Id = Rlgl.LoadTexture(p, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (mips)
            {
                // Receives the number of levels generated; the value is not used afterwards.
                int levels = 1;
                Rlgl.GenTextureMipmaps(e.Id, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
            }
            Filter(e.Id, t.Filter, t.Wrap, mips);
            e.Version = t.Version;
        }
        return e.Id;
    }

    static void Filter(uint id, TextureFilter filter, TextureWrap wrap, bool mips)
    {
        // A mipmap filter is chosen only when levels were generated, since a texture without them
        // would be incomplete and not sample properly. Magnification has no mipmap modes, so it is
        // chosen separately.
        int min = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : mips ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        int mag = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int w = wrap == TextureWrap.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }

    public void Dispose()
    {
        foreach (var e in pictures.Values) if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        pictures.Clear();
        foreach (var t in targets.Values) t.Dispose();
        targets.Clear();
        Rlgl.UnloadTexture(White);
        Rlgl.UnloadTexture(SoftDot);
    }
}
