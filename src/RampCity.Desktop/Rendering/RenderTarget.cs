/*
 * Owns one framebuffer together with its colour and depth attachments. The private constructor
 * fixes which attachments exist, the Color and Shadow factories pick a combination, and Create
 * allocates it on the graphics device. Resize throws the old objects away and creates new ones, so
 * the texture ids change and must be read again afterwards. Create ends with the default
 * framebuffer bound, so call Bind after creating or resizing and before drawing.
 */
using Raylib_cs;

namespace RampCity.Desktop.Rendering;

/// <summary>An off-screen picture: a colour texture and (optionally sampled) depth, in one framebuffer.</summary>
sealed unsafe class RenderTarget : IDisposable
{
    public uint Framebuffer { get; private set; }
    public uint ColorTexture { get; private set; }
    /// <summary>
    /// A texture id only when DepthIsTexture is true; otherwise it names a renderbuffer, which a
    /// shader cannot sample.
    /// </summary>
    public uint DepthTexture { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool HasDepth { get; }
    public bool DepthIsTexture { get; }
    public bool DepthOnly { get; }
    /// <summary>
    /// Bookkeeping for the owner: nothing in this class reads it, and Resize leaves it as it was.
    /// </summary>
    public int LastUsedFrame { get; set; }
    bool filteredCompare;

    RenderTarget(bool depth, bool depthTexture, bool depthOnly)
    {
        HasDepth = depth;
        DepthIsTexture = depthTexture;
        DepthOnly = depthOnly;
    }

    /// <summary>Colour plus depth; the depth can be sampled when <paramref name="depthTexture"/>.</summary>
    public static RenderTarget Color(int w, int h, bool depth, bool depthTexture)
    {
        var t = new RenderTarget(depth, depthTexture, false);
        t.Create(w, h);
        return t;
    }

    /// <summary>Depth alone (the sun's shadow map), sampled with hardware comparison.</summary>
    public static RenderTarget Shadow(int size, bool filtered)
    {
        var t = new RenderTarget(true, true, true) { filteredCompare = filtered };
        t.Create(size, size);
        return t;
    }

    /// <summary>
    /// Does nothing when the size is unchanged, so it can be called each frame. The test on
    /// Framebuffer lets a released target be created again at its old size.
    /// </summary>
    public void Resize(int w, int h)
    {
        if (w == Width && h == Height && Framebuffer != 0) return;
        Release();
        Create(w, h);
    }

    /// <summary>
    /// Overwrites the stored ids, so an existing framebuffer must go through Release first. Sizes
    /// are raised to at least 1, so 0x600 becomes 1x600.
    /// </summary>
    void Create(int w, int h)
    {
        Width = Math.Max(1, w);
        Height = Math.Max(1, h);
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        if (!DepthOnly)
        {
            // The null data only reserves storage, so the contents are undefined until something
            // is drawn or cleared. There is a single mip level, hence a minifying filter without
            // mipmaps.
            ColorTexture = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(ColorTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(ColorTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            // Clamping keeps filter taps that step past the border, as a blur does, from picking
            // up colour from the opposite edge.
            Rlgl.TextureParameters(ColorTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(ColorTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.FramebufferAttach(Framebuffer, ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (HasDepth)
        {
            // The last argument asks for a renderbuffer, hence the negation; the attachment type
            // below must follow the same flag.
            DepthTexture = Rlgl.LoadTextureDepth(Width, Height, !DepthIsTexture);
            Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth,
                DepthIsTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
            if (DepthIsTexture && !DepthOnly)
            {
                // Sampled as plain numbers (depth of field): without these the texture is incomplete and reads 0.
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            }
            if (DepthOnly)
            {
                // MakeShadowCompare takes no texture id, so the depth texture has to be bound
                // before the call.
                Rlgl.EnableTexture(DepthTexture);
                Gl.MakeShadowCompare(filteredCompare);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.DisableTexture();
            }
        }
        if (!Rlgl.FramebufferComplete(Framebuffer))
            Console.Error.WriteLine($"RampCity: an off-screen picture of {Width}x{Height} is incomplete; it will stay blank");
        // Returns to the default framebuffer, not to the one that was bound before Create.
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Also sets the viewport to the whole target. The previous viewport is not remembered, so the
    /// caller must set it again when going back to another target.
    /// </summary>
    public void Bind()
    {
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
    }

    void Release()
    {
        if (Framebuffer == 0) return;
        // Unloading the framebuffer also frees what is attached to it.
        Rlgl.UnloadFramebuffer(Framebuffer);
        // Zero marks the target as released, which makes a second Dispose harmless.
        Framebuffer = ColorTexture = DepthTexture = 0;
    }

    public void Dispose() => Release();
}
