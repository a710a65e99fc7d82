/*
 * Keeps one GPU texture per engine picture and hands out the id to draw with. UiRenderer calls
 * BeginFrame once per drawn frame, which advances the frame counter and now and then drops idle
 * copies, and then Resolve for a command's texture, which uploads, refreshes or reuses the copy.
 * Queued draws refer to textures by id, so the pending batch is flushed before a texture already
 * in use is changed or unloaded.
 */
using Raylib_cs;
using ETexture2D = RampCity.Engine.Texture2D;
using ETexture = RampCity.Engine.Texture;
using ERenderTexture = RampCity.Engine.RenderTexture;

namespace RampCity.Desktop;

/// <summary>
/// GPU copies of the engine's textures for the interface: pictures are uploaded on first use and again when
/// their <see cref="ETexture.Version"/> moves; copies unused for a while are released. Render textures come
/// from the renderer through <see cref="UiRenderer.ResolveRenderTexture"/>; until it answers, a placeholder.
/// </summary>
sealed class UiTextures : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public int LastUsed;
    }

    /// <summary>
    /// Keyed by object identity, so two pictures that compare equal still have separate copies.
    /// </summary>
    readonly Dictionary<ETexture2D, Entry> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture2D> stale = new();
    Texture2D? placeholder;
    int frame;

    public void BeginFrame()
    {
        // The sweep runs on multiples of 600 frames and takes copies idle for more than 1200, so a
        // copy outlives its last use by 1201 to 1800 frames. One last used at frame 600 is exactly
        // 1200 old at frame 1800, stays, and goes at 2400.
        frame++;
        if (frame % 600 != 0) return;
        stale.Clear();
        foreach (var (k, e) in uploaded)
            if (frame - e.LastUsed > 1200) stale.Add(k);
        if (stale.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var k in stale)
        {
            Raylib.UnloadTexture(uploaded[k].Gpu);
            uploaded.Remove(k);
        }
    }

    /// <summary>The GL texture id to draw with (0 for plain colour) and whether rows run bottom-up.</summary>
    public uint Resolve(ETexture? texture, out bool flipV)
    {
        flipV = false;
        switch (texture)
        {
            // Raylib's default texture is a white pixel, so the vertex colours come through
            // unchanged.
            case null: return Rlgl.GetTextureIdDefault();
            case ETexture2D t: return Upload(t).Id;
            case ERenderTexture rt:
                if (UiRenderer.ResolveRenderTexture?.Invoke(rt) is { } gpu && gpu.Id != 0) { flipV = true; return gpu.Id; }
                return Placeholder().Id;
            default: return Rlgl.GetTextureIdDefault();
        }
    }

    unsafe Texture2D Upload(ETexture2D t)
    {
        var img = t.Image;
        if (uploaded.TryGetValue(t, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == t.Version) return e.Gpu;
            if (e.Width == img.Width && e.Height == img.Height)
            {
                // Quads already queued must be drawn with the old pixels before these are
                // overwritten.
                Rlgl.DrawRenderBatchActive();
                Raylib.UpdateTexture(e.Gpu, img.Pixels);
                e.Version = t.Version;
                return e.Gpu;
            }
            // An upload into an existing texture cannot change its size, so a resized picture is
            // unloaded here and created anew below.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(e.Gpu);
            uploaded.Remove(t);
        }
        Texture2D gpu;
        // The pixels need to stay pinned only during the load, which copies them to the GPU before
        // it returns.
        fixed (byte* p = img.Pixels)
        {
            var image = new Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, t.Filter == RampCity.Engine.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.Wrap == RampCity.Engine.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        uploaded[t] = new Entry { Gpu = gpu, Version = t.Version, Width = img.Width, Height = img.Height, LastUsed = frame };
        return gpu;
    }

    /// <summary>A dark diagonal-striped square shown where a camera picture is not available yet.</summary>
    unsafe Texture2D Placeholder()
    {
        if (placeholder is { } p) return p;
        const int n = 64;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division groups x + y into bands of 8: a sum of 7 gives band 0, light,
                // and 8 gives band 1, dark. The pattern repeats after 16, which divides 64, so the
                // tile wraps without a seam.
                bool stripe = ((x + y) / 8) % 2 == 0;
                int i = (y * n + x) * 4;
                pixels[i] = (byte)(stripe ? 34 : 26);
                pixels[i + 1] = (byte)(stripe ? 44 : 34);
                pixels[i + 2] = (byte)(stripe ? 66 : 52);
                pixels[i + 3] = 255;
            }
        fixed (byte* d = pixels)
        {
            var image = new Image { Data = d, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            placeholder = tex;
            return tex;
        }
    }

    /// <summary>
    /// Needs the graphics context to be alive still. Clearing the table and the placeholder makes a
    /// second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in uploaded.Values) Raylib.UnloadTexture(e.Gpu);
        uploaded.Clear();
        if (placeholder is { } p) Raylib.UnloadTexture(p);
        placeholder = null;
    }
}
