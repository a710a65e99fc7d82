/*
 * Runs the screen-space passes that carry a rendered scene to the window. Present looks up the
 * active effects, blurs a small copy of the scene for depth of field, optionally blends the result
 * into an accumulation target, and finishes with one combined pass to the window. Depth of field
 * is applied in the accumulation pass when there is one, otherwise in the last pass. The passes
 * share one full-screen triangle and a table of shader variants, both built in the constructor.
 * The blur and accumulation targets appear on first use and are remade when their size changes.
 */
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
    /// <summary>One compiled combination of the final pass and its uniform locations.</summary>
    sealed class Variant : IDisposable
    {
        public readonly ShaderProgram P;
        public readonly int Tex, Blur, Depth, Dof, Clip, Alpha, Glitch, Grade, Filter, Vignette, VignetteColor, Fade, Texel;

        public Variant(bool dof, bool glitch, bool resolve)
        {
            // The version directive has to come before the defines, and the defines before the
            // shader body that tests them.
            string defines = "#version 330\n" + (dof ? "#define DOF\n" : "") + (glitch ? "#define GLITCH\n" : "") + (resolve ? "#define RESOLVE\n" : "");
            P = new ShaderProgram($"post dof={dof} glitch={glitch} resolve={resolve}", ShaderSources.ScreenVertex, defines + ShaderSources.UberFragment);
            Tex = P.Loc("texture0"); Blur = P.Loc("blurTex"); Depth = P.Loc("depthTex");
            Dof = P.Loc("dof"); Clip = P.Loc("clipPlanes"); Alpha = P.Loc("outAlpha"); Glitch = P.Loc("glitch");
            Grade = P.Loc("grade"); Filter = P.Loc("colorFilter"); Vignette = P.Loc("vignette");
            VignetteColor = P.Loc("vignetteColor"); Fade = P.Loc("fade"); Texel = P.Loc("texel");
        }

        public void Dispose() => P.Dispose();
    }

    readonly ShaderProgram blur, downsample;
    readonly int blurTex, blurDir, downTex, downDir;
    /// <summary>
    /// Indexed by bits: 1 for depth of field, 2 for glitch, 4 for resolve. Slots 6 and 7 stay null.
    /// </summary>
    readonly Variant[] variants = new Variant[8];
    readonly GpuMesh screen;
    /// <summary>
    /// blurA ends up with the finished blur, blurB holds the step between, and accum carries the
    /// picture over from frame to frame.
    /// </summary>
    RenderTarget? blurA, blurB, accum;
    /// <summary>
    /// False while accum has no usable history, so the next motion blur pass overwrites it instead
    /// of blending.
    /// </summary>
    bool accumValid;

    public PostPipeline()
    {
        blur = new ShaderProgram("blur", ShaderSources.ScreenVertex, ShaderSources.BlurFragment);
        blurTex = blur.Loc("texture0");
        blurDir = blur.Loc("direction");
        downsample = new ShaderProgram("downsample", ShaderSources.ScreenVertex, ShaderSources.DownsampleFragment);
        downTex = downsample.Loc("texture0");
        downDir = downsample.Loc("direction");
        // Compiled up front, so that switching an effect on never stalls a frame.
        for (int i = 0; i < variants.Length; i++)
        {
            bool resolve = (i & 4) != 0, glitch = (i & 2) != 0;
            // Glitch is left to the final pass, and no caller picks it together with resolve.
            if (resolve && glitch) continue;
            variants[i] = new Variant((i & 1) != 0, glitch, resolve);
        }

        // One triangle that covers the screen.
        screen = new GpuMesh(dynamic: false);
        // The corners reach 3 and the UVs reach 2, so at the screen edge, position 1, the UV is
        // exactly 1 and the rest is clipped away.
        ReadOnlySpan<GpuVertex> v = stackalloc GpuVertex[]
        {
            new() { Position = new Vector3(-1f, -1f, 0f), UV = new Vector2(0f, 0f), Color = GpuVertex.White },
            new() { Position = new Vector3(3f, -1f, 0f), UV = new Vector2(2f, 0f), Color = GpuVertex.White },
            new() { Position = new Vector3(-1f, 3f, 0f), UV = new Vector2(0f, 2f), Color = GpuVertex.White },
        };
        ReadOnlySpan<uint> i3 = stackalloc uint[] { 0, 1, 2 };
        screen.Upload(v, i3);
    }

    /// <summary>
    /// Depth of field with glitch gives 1 | 2 = 3. Resolve together with glitch would return null.
    /// </summary>
    Variant Pick(bool dof, bool glitch, bool resolve) => variants[(dof ? 1 : 0) | (glitch ? 2 : 0) | (resolve ? 4 : 0)];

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
        // An effect without strength counts as absent, which saves its passes and targets.
        if (motion != null && motion.Amount <= 0f) motion = null;
        if (dof != null && dof.MaxBlur <= 0f) dof = null;
        var glitch = PostVolume.Resolve<Glitch>();
        if (glitch != null && glitch.Intensity <= 0f) glitch = null;

        // The passes cover the screen and must overwrite it whole, so state left from drawing the
        // scene is switched off.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();

        // Full quality blurs at half the width and height, Standard at a quarter. This has to come
        // before BindInputs, which reads blurA.
        if (dof != null) BlurScene(scene, level == PostEffectsLevel.Full ? 2 : 4);

        uint source = scene.ColorTexture;
        // Tracks whether depth of field is still to be applied, so it is mixed in once and not
        // again in the final pass.
        bool dofPending = dof != null;
        if (motion != null)
        {
            // Halving both sides leaves a quarter of the pixels.
            int div = motion.QuarterSize ? 2 : 1;
            Ensure(ref accum, Math.Max(1, width / div), Math.Max(1, height / div), out bool recreated);
            // A fresh target holds no earlier picture to blend with.
            if (recreated) accumValid = false;
            accum!.Bind();
            var r = Pick(dofPending, false, true);
            r.P.Use();
            BindInputs(r, scene, source, dof, clip);
            if (accumValid)
            {
                // The new frame weighs 1 - amount; the picture already there keeps the rest.
                Rlgl.EnableColorBlend();
                Gl.BlendAlpha();
                // With Amount 0.7 the new frame gets 0.3; one frame later its share is 0.21, then
                // 0.147.
                ShaderProgram.SetFloat(r.Alpha, 1f - motion.Amount);
            }
            else ShaderProgram.SetFloat(r.Alpha, 1f);
            DrawScreen();
            Rlgl.DisableColorBlend();
            accumValid = true;
            // From here on the final pass reads the accumulated picture instead of the scene.
            source = accum.ColorTexture;
            dofPending = false;
        }
        else accumValid = false;

        // Returns to the window's framebuffer; the viewport is then set for the window, as earlier
        // passes may have drawn at other sizes.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        var f = Pick(dofPending, glitch != null, false);
        f.P.Use();
        BindInputs(f, scene, source, dofPending ? dof : null, clip);
        ShaderProgram.SetVec2(f.Texel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)));
        SetGrading(f, glitch, width, height);
        DrawScreen();

        // Unbinds the inputs so the targets are not left bound for sampling, and ends with unit 0
        // active.
        Rlgl.ActiveTextureSlot(2); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
    }

    void BindInputs(Variant v, RenderTarget scene, uint source, DepthOfField? dof, (float Near, float Far) clip)
    {
        ShaderProgram.SetTexture(v.Tex, 0, source);
        // Without depth of field the variant has no use for the blur and depth inputs. Past this
        // point blurA exists, because Present ran BlurScene for the same effect.
        if (dof == null) return;
        ShaderProgram.SetTexture(v.Blur, 1, blurA!.ColorTexture);
        ShaderProgram.SetTexture(v.Depth, 2, scene.DepthTexture);
        ShaderProgram.SetVec2(v.Clip, new Vector2(clip.Near, clip.Far));
        ShaderProgram.SetVec4(v.Dof, new Vector4(dof.FocusDistance, dof.FocusRange, 0f, dof.MaxBlur));
    }

    /// <summary>
    /// Uniforms keep their values between frames, so a missing effect gets neutral values written
    /// instead of being skipped. Glitch is the exception, since its variant is picked only when the
    /// effect is active.
    /// </summary>
    static void SetGrading(Variant v, Glitch? glitch, int width, int height)
    {
        var colour = PostVolume.Resolve<ColorAdjustments>();
        var vignette = PostVolume.Resolve<Vignette>();
        var fade = PostVolume.Resolve<ScreenFade>();
        // Wrapping the time at 1000 seconds keeps the float's fraction precise in long sessions.
        if (glitch != null) ShaderProgram.SetVec4(v.Glitch, new Vector4(glitch.Intensity, RampCity.Engine.Time.UnscaledTime % 1000f, 0f, 0f));
        if (colour != null)
        {
            // Exposure is in stops, so 1 doubles the brightness. Contrast 50 gives a factor of
            // 1.5, and saturation -100 gives 0.
            ShaderProgram.SetVec4(v.Grade, new Vector4(MathF.Pow(2f, colour.PostExposure), 1f + colour.Contrast / 100f, 1f + colour.Saturation / 100f, 0f));
            ShaderProgram.SetColor(v.Filter, colour.ColorFilter);
        }
        else
        {
            ShaderProgram.SetVec4(v.Grade, new Vector4(1f, 1f, 1f, 0f));
            ShaderProgram.SetVec4(v.Filter, Vector4.One);
        }
        if (vignette != null)
        {
            // The third component is the aspect ratio, with the height kept at 1 or more to avoid
            // dividing by zero.
            ShaderProgram.SetVec4(v.Vignette, new Vector4(vignette.Intensity, vignette.Smoothness, width / (float)Math.Max(1, height), 0f));
            ShaderProgram.SetColor(v.VignetteColor, vignette.Color);
        }
        else ShaderProgram.SetVec4(v.Vignette, Vector4.Zero);
        ShaderProgram.SetVec4(v.Fade, fade == null ? Vector4.Zero : new Vector4(fade.Color.R, fade.Color.G, fade.Color.B, fade.Amount));
    }

    /// <summary>A blurred copy of the scene at 1/<paramref name="div"/> size in <c>blurA</c>.</summary>
    void BlurScene(RenderTarget scene, int div)
    {
        int w = Math.Max(1, scene.Width / div), h = Math.Max(1, scene.Height / div);
        Ensure(ref blurA, w, h, out _);
        Ensure(ref blurB, w, h, out _);
        // Down-size into A, then blur A -> B -> A.
        downsample.Use();
        blurA!.Bind();
        ShaderProgram.SetTexture(downTex, 0, scene.ColorTexture);
        // Half of div in scene pixels, as a UV offset: one pixel at div 2, two at div 4.
        ShaderProgram.SetVec2(downDir, new Vector2(div * 0.5f / scene.Width, div * 0.5f / scene.Height));
        DrawScreen();
        blur.Use();
        blurB!.Bind();
        ShaderProgram.SetTexture(blurTex, 0, blurA.ColorTexture);
        // The vertical pass steps 1.5 texels of the small target and the horizontal one follows,
        // so the result is back in blurA.
        ShaderProgram.SetVec2(blurDir, new Vector2(0f, 1.5f / h));
        DrawScreen();
        blurA.Bind();
        ShaderProgram.SetTexture(blurTex, 0, blurB.ColorTexture);
        ShaderProgram.SetVec2(blurDir, new Vector2(1.5f / w, 0f));
        DrawScreen();
    }

    /// <summary>
    /// Keeps a target whose size matches and otherwise replaces it, reporting through recreated
    /// that the old contents are gone.
    /// </summary>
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
        downsample.Dispose();
        // The null check covers the two slots the constructor leaves empty.
        foreach (var v in variants) v?.Dispose();
    }
}
