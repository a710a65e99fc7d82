using System.Numerics;
using Raylib_cs;
using RampCity.Engine;

namespace RampCity.Desktop.Rendering;

/// <summary>
/// Turns the rendered scene into the picture on screen: depth of field (a blur mixed in by distance from the
/// focus), accumulation motion blur, then one pass with glitch, colour adjustments, vignette and fade. The
/// quality level decides which of the costly passes run.
/// </summary>
sealed class PostPipeline : IDisposable
{
    readonly ShaderProgram blur, uber;
    readonly int blurTex, blurDir;
    readonly int uTex, uBlur, uDepth, uDof, uClip, uResolve, uAlpha, uGlitch, uGrade, uFilter, uVignette, uVignetteColor, uFade, uTexel;
    readonly GpuMesh screen;
    RenderTarget? blurA, blurB, accum;
    bool accumValid;

    public PostPipeline()
    {
        blur = new ShaderProgram("blur", ShaderSources.ScreenVertex, ShaderSources.BlurFragment);
        blurTex = blur.Loc("texture0");
        blurDir = blur.Loc("direction");
        uber = new ShaderProgram("post", ShaderSources.ScreenVertex, ShaderSources.UberFragment);
        uTex = uber.Loc("texture0"); uBlur = uber.Loc("blurTex"); uDepth = uber.Loc("depthTex");
        uDof = uber.Loc("dof"); uClip = uber.Loc("clipPlanes"); uResolve = uber.Loc("resolveOnly");
        uAlpha = uber.Loc("outAlpha"); uGlitch = uber.Loc("glitch"); uGrade = uber.Loc("grade");
        uFilter = uber.Loc("colorFilter"); uVignette = uber.Loc("vignette"); uVignetteColor = uber.Loc("vignetteColor");
        uFade = uber.Loc("fade"); uTexel = uber.Loc("texel");

        // One triangle that covers the screen.
        screen = new GpuMesh(dynamic: false);
        ReadOnlySpan<GpuVertex> v = stackalloc GpuVertex[]
        {
            new() { Position = new Vector3(-1f, -1f, 0f), UV = new Vector2(0f, 0f), Color = GpuVertex.White },
            new() { Position = new Vector3(3f, -1f, 0f), UV = new Vector2(2f, 0f), Color = GpuVertex.White },
            new() { Position = new Vector3(-1f, 3f, 0f), UV = new Vector2(0f, 2f), Color = GpuVertex.White },
        };
        ReadOnlySpan<uint> i = stackalloc uint[] { 0, 1, 2 };
        screen.Upload(v, i);
    }

    /// <summary>Draws a full-screen triangle with whatever program is bound.</summary>
    public void DrawScreen()
    {
        screen.Bind();
        screen.DrawAll();
    }

    /// <summary>Draws <paramref name="scene"/> to the window's framebuffer through the active effects.</summary>
    public void Present(RenderTarget scene, int width, int height, (float Near, float Far) clip)
    {
        var level = GraphicsQuality.Current.PostEffects;
        var dof = level >= PostEffectsLevel.Standard ? PostVolume.Resolve<DepthOfField>() : null;
        var motion = level >= PostEffectsLevel.Standard ? PostVolume.Resolve<AccumulationBlur>() : null;
        if (motion != null && motion.Amount <= 0f) motion = null;

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();

        if (dof != null) BlurScene(scene, level == PostEffectsLevel.Full ? 2 : 4);

        uber.Use();
        ShaderProgram.SetTexture(uTex, 0, scene.ColorTexture);
        ShaderProgram.SetTexture(uBlur, 1, blurA?.ColorTexture ?? scene.ColorTexture);
        ShaderProgram.SetTexture(uDepth, 2, scene.DepthTexture);
        ShaderProgram.SetVec2(uClip, new Vector2(clip.Near, clip.Far));
        ShaderProgram.SetVec4(uDof, dof == null ? Vector4.Zero : new Vector4(dof.FocusDistance, dof.FocusRange, 0f, dof.MaxBlur));
        ShaderProgram.SetVec2(uTexel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)));

        uint source = scene.ColorTexture;
        if (motion != null)
        {
            int div = motion.QuarterSize ? 2 : 1;
            Ensure(ref accum, Math.Max(1, width / div), Math.Max(1, height / div), out bool recreated);
            if (recreated) accumValid = false;
            accum!.Bind();
            ShaderProgram.SetInt(uResolve, 1);
            if (accumValid)
            {
                // The new frame weighs 1 - amount; the picture already there keeps the rest.
                Rlgl.EnableColorBlend();
                Gl.BlendAlpha();
                ShaderProgram.SetFloat(uAlpha, 1f - motion.Amount);
            }
            else ShaderProgram.SetFloat(uAlpha, 1f);
            DrawScreen();
            Rlgl.DisableColorBlend();
            accumValid = true;
            source = accum.ColorTexture;
            ShaderProgram.SetTexture(uTex, 0, source);
            ShaderProgram.SetVec4(uDof, Vector4.Zero);
        }
        else accumValid = false;

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        ShaderProgram.SetInt(uResolve, 0);
        SetGrading(width, height);
        DrawScreen();

        Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
    }

    void SetGrading(int width, int height)
    {
        var glitch = PostVolume.Resolve<Glitch>();
        var colour = PostVolume.Resolve<ColorAdjustments>();
        var vignette = PostVolume.Resolve<Vignette>();
        var fade = PostVolume.Resolve<ScreenFade>();
        ShaderProgram.SetVec4(uGlitch, glitch == null ? Vector4.Zero : new Vector4(glitch.Intensity, RampCity.Engine.Time.UnscaledTime % 1000f, 0f, 0f));
        if (colour != null)
        {
            ShaderProgram.SetVec4(uGrade, new Vector4(MathF.Pow(2f, colour.PostExposure), 1f + colour.Contrast / 100f, 1f + colour.Saturation / 100f, 0f));
            ShaderProgram.SetColor(uFilter, colour.ColorFilter);
        }
        else
        {
            ShaderProgram.SetVec4(uGrade, new Vector4(1f, 1f, 1f, 0f));
            ShaderProgram.SetVec4(uFilter, Vector4.One);
        }
        if (vignette != null)
        {
            ShaderProgram.SetVec4(uVignette, new Vector4(vignette.Intensity, vignette.Smoothness, width / (float)Math.Max(1, height), 0f));
            ShaderProgram.SetColor(uVignetteColor, vignette.Color);
        }
        else ShaderProgram.SetVec4(uVignette, Vector4.Zero);
        ShaderProgram.SetVec4(uFade, fade == null ? Vector4.Zero : new Vector4(fade.Color.R, fade.Color.G, fade.Color.B, fade.Amount));
    }

    /// <summary>A blurred copy of the scene at 1/<paramref name="div"/> size in <c>blurA</c>.</summary>
    void BlurScene(RenderTarget scene, int div)
    {
        int w = Math.Max(1, scene.Width / div), h = Math.Max(1, scene.Height / div);
        Ensure(ref blurA, w, h, out _);
        Ensure(ref blurB, w, h, out _);
        blur.Use();
        // Down-size into A (the bilinear fetch of the first blur pass does the averaging), then blur A -> B -> A.
        blurA!.Bind();
        ShaderProgram.SetTexture(blurTex, 0, scene.ColorTexture);
        ShaderProgram.SetVec2(blurDir, new Vector2(1f / scene.Width, 0f));
        DrawScreen();
        blurB!.Bind();
        ShaderProgram.SetTexture(blurTex, 0, blurA.ColorTexture);
        ShaderProgram.SetVec2(blurDir, new Vector2(0f, 1.5f / h));
        DrawScreen();
        blurA.Bind();
        ShaderProgram.SetTexture(blurTex, 0, blurB.ColorTexture);
        ShaderProgram.SetVec2(blurDir, new Vector2(1.5f / w, 0f));
        DrawScreen();
    }

    static void Ensure(ref RenderTarget? t, int w, int h, out bool recreated)
    {
        recreated = false;
        if (t != null && t.Width == w && t.Height == h) return;
        t?.Dispose();
        t = RenderTarget.Color(w, h, depth: false, depthTexture: false);
        recreated = true;
    }

    public void Dispose()
    {
        blurA?.Dispose();
        blurB?.Dispose();
        accum?.Dispose();
        screen.Dispose();
        blur.Dispose();
        uber.Dispose();
    }
}
