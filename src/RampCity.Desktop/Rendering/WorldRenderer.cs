/*
 * Runs one frame of world rendering from batching to interface. Draw updates the static batches,
 * chooses lights and draws the shadow map around the main screen camera, then sends cameras
 * through RenderCamera, those with a render texture first and the screen ones into the scene
 * target, before post effects and interface. RenderCamera stores eye, frustum, fog and draw
 * distance in fields that the later steps of its pass read, so these must be set before Collect
 * fills the draw lists. DrawSurface works through the sorted lists and skips uniform uploads its
 * caches show to be current. Code that binds another shader must therefore clear boundProgram.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RampCity.Engine;
using Camera = RampCity.Engine.Camera;
using EColor = RampCity.Engine.Color;
using Material = RampCity.Engine.Material;

namespace RampCity.Desktop.Rendering;

/// <summary>
/// Draws the engine's world: every enabled camera in depth order (render-texture cameras first, so that what
/// they draw is fresh for the screen), each into its viewport, with the sun's shadows, lights, fog, sky,
/// transparency, particles and labels; then the post effects and the user interface.
/// </summary>
sealed class WorldRenderer : IFrameRenderer
{
    /// <summary>
    /// One draw call waiting in the opaque or transparent list. Collect fills it for a whole static
    /// batch or for one submesh of a renderer drawn on its own.
    /// </summary>
    struct DrawItem
    {
        public GpuMesh Mesh;
        public int Start, Count;
        public Material Material;
        public SurfaceProgram Program;
        public Matrix4x4 Model;
        /// <summary>
        /// False for static batches, whose vertices StaticBatcher already moved to world space.
        /// DrawSurface then uses the identity for both the model and the normal matrix.
        /// </summary>
        public bool HasModel;
        /// <summary>
        /// Set when the model matrix has a negative determinant. Static batches leave it false
        /// because the batcher turned the winding of mirrored triangles while merging.
        /// </summary>
        public bool Mirrored;
        public bool Receive;
        public int Layer;
        /// <summary>
        /// World-space box of the batch or of the whole renderer, used in DrawSurface to pick the
        /// set of point lights.
        /// </summary>
        public Bounds Bounds;
    }

    // Lit and car paint, each without, with hard and with soft sun shadows; then unlit; then lit far away.
    readonly SurfaceProgram[] programs = new SurfaceProgram[8];
    SurfaceProgram Unlit => programs[6];
    SurfaceProgram LitFar => programs[7];
    /// <summary>Surfaces wholly farther than this are lit without highlights.</summary>
    const float FarShadingDistance = 90f;
    readonly QuadProgram quadProgram;
    readonly ShaderProgram sky;
    readonly int skyForward, skyRight, skyUp, skyTop, skyHorizon, skyGround, skySunDir, skySunColor, skySunCos;
    readonly GpuTextures textures = new();
    readonly MeshCache meshes = new();
    readonly StaticBatcher statics = new();
    readonly ShadowMap shadows = new();
    readonly PostPipeline post = new();
    readonly SceneLights lights = new();
    readonly QuadBatch quads = new();
    readonly LabelFont font = new();
    /// <summary>
    /// Screen cameras draw into this target instead of the window, so that the post pipeline can
    /// take the finished picture as its input.
    /// </summary>
    readonly RenderTarget scene;

    /// <summary>
    /// Each item array runs parallel to its key array: slot i of one belongs to slot i of the
    /// other, so they must grow and be sorted together. They are reused by every pass, and only the
    /// first opaqueCount or transparentCount slots are valid.
    /// </summary>
    DrawItem[] opaque = new DrawItem[1024];
    ulong[] opaqueKeys = new ulong[1024];
    DrawItem[] transparent = new DrawItem[256];
    ulong[] transparentKeys = new ulong[256];
    int opaqueCount, transparentCount;
    readonly List<MeshRenderer> casters = new();
    float[] emitterKeys = new float[64];
    ParticleEmitter[] emitterOrder = new ParticleEmitter[64];

    /// <summary>
    /// passId rises once per camera pass and frame once per Draw. Programs remember the passId of
    /// their last pass uniforms, which is how one program is refreshed for every camera within a
    /// frame.
    /// </summary>
    int frame, passId;
    // Per camera pass.
    Matrix4x4 viewProj;
    Frustum frustum;
    Vector3 eye, camRight, camUp, camForward;
    float drawDistance;
    Vector4 fogColor;
    Vector2 fogRange;
    // Draw state, to skip repeated uniform uploads.
    Material? boundMaterial;
    /// <summary>
    /// The material object can be edited between two draws, so its version is compared along with
    /// its reference.
    /// </summary>
    int boundMaterialVersion;
    SurfaceProgram? boundProgram;

    /// <summary>
    /// A graphics context must exist before construction: the field initialisers run ahead of this
    /// body, and ShadowMap's constructor already builds a shader program there.
    /// </summary>
    public WorldRenderer()
    {
        Gl.Load();
        // Interface raw images (the mini-map) show what a camera rendered into its target.
        UiRenderer.ResolveRenderTexture = rt => new Raylib_cs.Texture2D
        {
            Id = textures.Target(rt).ColorTexture, Width = rt.Width, Height = rt.Height, Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        // The position in this array is the shadow mode that ProgramFor adds to a base index: 0
        // none, 1 hard, 2 soft.
        string[] shadowDefines = { "", "#define SHADOWS\n", "#define SHADOWS\n#define SOFT_SHADOWS\n" };
        for (int sh = 0; sh < 3; sh++)
        {
            // The index passed in must equal the array slot. AddItem sorts by it in a four-bit
            // field, so it must stay below 16, and SetMaterial recognises car paint by the range 3
            // to 5.
            programs[sh] = new SurfaceProgram("lit " + sh, shadowDefines[sh], lit: true, index: sh);
            programs[3 + sh] = new SurfaceProgram("car paint " + sh, "#define CARPAINT\n" + shadowDefines[sh], lit: true, index: 3 + sh);
        }
        programs[6] = new SurfaceProgram("unlit", "#define UNLIT\n", lit: false, index: 6);
        programs[7] = new SurfaceProgram("lit far", "#define FAR\n", lit: true, index: 7);
        quadProgram = new QuadProgram();
        sky = new ShaderProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyForward = sky.Loc("camForward"); skyRight = sky.Loc("camRight"); skyUp = sky.Loc("camUp");
        skyTop = sky.Loc("skyTop"); skyHorizon = sky.Loc("skyHorizon"); skyGround = sky.Loc("groundColor");
        skySunDir = sky.Loc("sunDir"); skySunColor = sky.Loc("sunColor"); skySunCos = sky.Loc("sunCos");
        scene = RenderTarget.Color(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), depth: true, depthTexture: true);
    }

    public void Draw()
    {
        RenderStats.BeginFrame();
        frame++;
        textures.BeginFrame(frame);
        meshes.BeginFrame(frame);
        // Flushes what raylib has queued in its own batch before this class changes graphics state
        // directly, or those queued shapes would be drawn under the wrong state.
        Rlgl.DrawRenderBatchActive();
        // Must come before CollectCasters and Collect, since both read the InCell flag that Sync
        // settles to decide which renderers are drawn on their own.
        statics.Sync();
        RenderStats.StaticBatches = statics.BatchCount;
        RenderStats.Mark(RenderStats.Pass.Sync);
        // At least one pixel each way, so the target has a valid size and w / h below does not
        // divide by zero when the window reports no area.
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        scene.Resize(w, h);

        var main = MainScreenCamera();
        CollectCasters();
        if (main != null)
        {
            var vp = main.WorldToCameraMatrix * main.ProjectionFor(w / (float)h);
            var f = Frustum.FromViewProjection(vp);
            // The shadow map reads the sun from lights, so they are chosen for the main camera
            // first. RenderCamera chooses again for its own eye and frustum, replacing this
            // choice.
            lights.Choose(main.Transform.Position, f, main.CullingMask, GraphicsQuality.Current.MaxPointLights);
            shadows.Render(main, lights, statics, meshes, casters);
        }
        else shadows.Render(null, lights, statics, meshes, casters);
        RenderStats.Mark(RenderStats.Pass.Shadow);

        var cams = Camera.AllEnabled;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture != null && c.IsActiveAndEnabled) RenderCamera(c, textures.Target(c.TargetTexture));
        }
        RenderStats.Mark(RenderStats.Pass.RenderTextures);

        scene.Bind();
        // Clearing obeys the scissor box and the depth mask, so the box is switched off and the
        // mask on to clear the whole target, including parts no viewport covers.
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        bool any = false;
        // The list is not sorted here, so a camera later in it draws over the earlier ones where
        // their viewports overlap.
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.TargetTexture == null && c.IsActiveAndEnabled) { RenderCamera(c, scene); any = true; }
        }
        if (!any) Backdrop(w, h);

        post.Present(scene, w, h, main?.ClipPlanes ?? (0.3f, 1000f));
        RenderStats.Mark(RenderStats.Pass.Post);
        // Has to run before the interface, which expects raylib's usual state and the window as
        // target rather than what the passes left bound.
        RestoreState(w, h);
        // The interface gets the size in screen units, which on a high-DPI display can differ from
        // the render pixels in w and h.
        UiRenderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        RenderStats.Mark(RenderStats.Pass.Interface);
    }

    /// <summary>
    /// Prefers Camera.Main, but only if it is enabled and draws to the screen; otherwise the first
    /// enabled screen camera stands in. Null means there is none, which turns sun shadows off and
    /// leads Draw to the backdrop.
    /// </summary>
    static Camera? MainScreenCamera()
    {
        var m = Camera.Main;
        if (m != null && m.TargetTexture == null && m.IsActiveAndEnabled) return m;
        var cams = Camera.AllEnabled;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture == null && cams[i].IsActiveAndEnabled) return cams[i];
        return null;
    }

    /// <summary>
    /// Gathers the shadow casters that are not part of a merged cell mesh. Layer and frustum are
    /// not tested here because ShadowMap.Render does that per caster. The material in slot 0 alone
    /// decides whether a renderer counts as transparent.
    /// </summary>
    void CollectCasters()
    {
        casters.Clear();
        var list = MeshRenderer.active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadows) continue;
            var rec = RendererRecord.Of(r);
            if (rec.InCell && !rec.Dynamic) continue; // in its cell's shadow mesh
            var m = r.GetDrawnMaterial(0);
            if (m == null || m.IsTransparent) continue;
            casters.Add(r);
        }
    }

    // ------------------------------------------------------------------ one camera
    void RenderCamera(Camera cam, RenderTarget target)
    {
        var v = cam.Viewport;
        int x = (int)MathF.Round(v.X * target.Width);
        int wPix = (int)MathF.Round(v.Width * target.Width);
        int hPix = (int)MathF.Round(v.Height * target.Height);
        // Graphics coordinates start at the bottom, while the camera's viewport Y counts from the
        // other edge. With a target 720 high, Y 0 and Height 0.25 give hPix 180 and y 540.
        int y = target.Height - (int)MathF.Round(v.Y * target.Height) - hPix;
        if (wPix < 1 || hPix < 1) return;
        passId++;
        target.Bind();
        Rlgl.Viewport(x, y, wPix, hPix);
        // The scissor box confines the clear below to this viewport; setting the viewport alone
        // would not, and one camera would wipe another's picture.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, wPix, hPix);
        Rlgl.EnableDepthMask();
        switch (cam.ClearFlags)
        {
            case CameraClear.Skybox:
                ClearColor(RenderEnvironment.SkyHorizon);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.SolidColor:
                ClearColor(cam.BackgroundColor);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Gl.ClearDepthOnly();
                break;
        }
        // A camera's picture in a render texture stays opaque where it was cleared opaque: the interface shows
        // it blended, and the surfaces' alpha (gloss masks, fades) is not the picture's coverage.
        bool keepAlpha = cam.TargetTexture != null;
        // Comes after the clear, which must still write its alpha of 255. It is switched back on
        // at the end of the pass, or later targets would keep stale alpha.
        if (keepAlpha) Gl.WriteAlpha(false);

        var t = cam.Transform;
        eye = t.Position;
        var rot = t.Rotation;
        camRight = Vector3.Transform(Vector3.UnitX, rot);
        camUp = Vector3.Transform(Vector3.UnitY, rot);
        camForward = Vector3.Transform(Vector3.UnitZ, rot);
        var proj = cam.ProjectionFor(wPix / (float)hPix);
        viewProj = cam.WorldToCameraMatrix * proj;
        frustum = Frustum.FromViewProjection(viewProj);
        var preset = GraphicsQuality.Current;
        // An orthographic camera (the mini-map) sees its whole box: its eye may stand far above the world, so
        // neither the draw distance nor the fog, both measured from the eye, apply to it.
        bool ortho = cam.Orthographic;
        // Must be set before SetFog, which ends the fog no farther than this, and before Collect,
        // which culls with it.
        drawDistance = ortho ? cam.ClipPlanes.Far : MathF.Min(cam.ClipPlanes.Far, preset.DrawDistance);
        lights.Choose(eye, frustum, cam.CullingMask, preset.MaxPointLights);
        SetFog(!ortho);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Collect(cam);
        SortOpaque();
        boundMaterial = null;
        boundProgram = null;
        for (int i = 0; i < opaqueCount; i++) DrawSurface(ref opaque[i]);
        RenderStats.Mark(RenderStats.Pass.Opaque);

        // The sky follows the opaque surfaces but precedes everything blended, because blended
        // surfaces need it in the picture behind them.
        if (cam.ClearFlags == CameraClear.Skybox) DrawSky(cam);
        RenderStats.Mark(RenderStats.Pass.Sky);

        Rlgl.EnableColorBlend();
        // Blended surfaces are tested against the opaque depth but write none, so one of them
        // cannot hide another that is drawn after it.
        Rlgl.DisableDepthMask();
        DrawBlobShadows(cam);
        SortTransparent();
        // The blob shadows may have bound the quad program, and on the first item the cached state
        // has to be set up afresh.
        boundMaterial = null;
        boundProgram = null;
        for (int i = 0; i < transparentCount; i++)
        {
            ref var item = ref transparent[i];
            if (item.Material.Shader == ShaderKind.Additive) Gl.BlendAdditive(); else Gl.BlendAlpha();
            DrawSurface(ref item);
        }
        Gl.BlendAlpha();
        RenderStats.Mark(RenderStats.Pass.Transparent);
        DrawParticlesAndLabels(cam);
        RenderStats.Mark(RenderStats.Pass.Quads);
        if (keepAlpha) Gl.WriteAlpha(true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    static void ClearColor(EColor c) =>
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);

    /// <summary>
    /// Rounds to the nearest step after clamping: 0.5 becomes 127.5 + 0.5, stored as 128.
    /// </summary>
    static byte ToByte(float f) => (byte)(Mathx.Clamp01(f) * 255f + 0.5f);

    void SetFog(bool enabled)
    {
        if (!enabled || !RenderEnvironment.FogEnabled)
        {
            // Switched off through values rather than another shader: zero colour and alpha, a
            // start a billion units away and a slope of zero.
            fogColor = Vector4.Zero;
            fogRange = new Vector2(1e9f, 0f);
            return;
        }
        // Pulls the fog in so that it is complete by the draw distance and surfaces do not pop out
        // of view at its edge. With a draw distance of 400, a fog from 500 to 1000 becomes 240 to
        // 400.
        float end = MathF.Min(RenderEnvironment.FogEnd, drawDistance);
        float start = MathF.Min(RenderEnvironment.FogStart, end * 0.6f);
        if (!float.IsFinite(start) || !float.IsFinite(end)) { start = 120f; end = 600f; }
        var c = RenderEnvironment.FogColor;
        fogColor = new Vector4(c.R, c.G, c.B, 1f);
        // Holds the start and the inverse of the length, for example 240 and 1 / 160 = 0.00625.
        // The floor of 0.01 avoids a division by zero when start and end meet.
        fogRange = new Vector2(start, 1f / MathF.Max(0.01f, end - start));
    }

    // ------------------------------------------------------------------ gathering
    void Collect(Camera cam)
    {
        opaqueCount = transparentCount = 0;
        int mask = cam.CullingMask;
        foreach (var cell in statics.Cells)
        {
            foreach (var b in cell.Batches)
            {
                if (b.Mesh == null || (mask & (1 << b.Layer)) == 0) continue;
                if (!Visible(cam, b.Bounds, b.Layer)) continue;
                var item = new DrawItem
                {
                    Mesh = b.Mesh, Start = 0, Count = b.Mesh.IndexCount, Material = b.Material,
                    Program = ProgramFor(b.Material, b.Receive, b.Bounds), Receive = b.Receive, Layer = b.Layer, Bounds = b.Bounds,
                };
                AddItem(item, b.Bounds.Center, 0);
            }
        }
        var list = MeshRenderer.active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var rec = RendererRecord.Of(r);
            // Already drawn above as part of its cell's batch; drawing it here too would double
            // it.
            if (rec.InCell && !rec.Dynamic) continue;
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            // The record caches the filter when it is first made, so one that was added later or
            // has been destroyed is looked up again here.
            if (rec.Filter == null || !rec.Filter.IsAlive) rec.Filter = r.GetComponent<MeshFilter>();
            var mesh = rec.Filter?.SharedMesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            if (!BoundsMath.IsFinite(bounds) || !Visible(cam, bounds, layer)) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            RenderStats.VisibleRenderers++;
            bool mirrored = world.GetDeterminant() < 0f;
            int subs = Math.Min(gpu.SubMeshes.Length, r.MaterialCount);
            for (int s = 0; s < subs; s++)
            {
                var mat = r.GetDrawnMaterial(s);
                if (mat == null) continue;
                var (start, count) = gpu.SubMeshes[s];
                if (count <= 0) continue;
                var item = new DrawItem
                {
                    Mesh = gpu, Start = start, Count = count, Material = mat, Program = ProgramFor(mat, r.ReceiveShadows, bounds),
                    Model = world, HasModel = true, Mirrored = mirrored, Receive = r.ReceiveShadows, Layer = layer, Bounds = bounds,
                };
                AddItem(item, bounds.Center, r.SortingOrder);
            }
        }
    }

    /// <summary>
    /// The layer's own cull distance can only shorten the camera's draw distance, never extend it.
    /// The distance test comes before the frustum test and is measured from the eye of the current
    /// pass.
    /// </summary>
    bool Visible(Camera cam, in Bounds b, int layer)
    {
        float limit = MathF.Min(cam.CullDistanceFor(layer), drawDistance);
        if (BoundsMath.Distance(b, eye) > limit) return false;
        return frustum.Intersects(b);
    }

    SurfaceProgram ProgramFor(Material m, bool receive, in Bounds b)
    {
        if (m.Shader is ShaderKind.Unlit or ShaderKind.Additive) return Unlit;
        // Level 2 and up selects the soft program, matching the test by which ShadowMap creates a
        // filtered target. A box outside the mapped area gets mode 0 and avoids the shadow lookup.
        int shadow = receive && shadows.Active && shadows.Covers(b) ? (GraphicsQuality.Level >= 2 ? 2 : 1) : 0;
        // Car paint and surfaces with a shadow mode keep their full program at any distance.
        if (shadow == 0 && m.Shader != ShaderKind.CarPaint && BoundsMath.Distance(b, eye) > FarShadingDistance) return LitFar;
        return programs[(m.Shader == ShaderKind.CarPaint ? 3 : 0) + shadow];
    }

    void AddItem(in DrawItem item, Vector3 center, int sortingOrder)
    {
        float dist = Vector3.Distance(center, eye);
        // Bit patterns of non-negative floats rise with their value, so the distance can be
        // compared as an integer within the key: 1 is 0x3F800000 and 2 is 0x40000000.
        uint distBits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, dist));
        if (item.Material.IsTransparent)
        {
            if (transparentCount == transparent.Length)
            {
                Array.Resize(ref transparent, transparent.Length * 2);
                Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
            }
            ulong queue = (ulong)Math.Clamp(item.Material.RenderQueue, 0, 65535);
            ulong order = (ulong)Math.Clamp(sortingOrder + 32768, 0, 65535);
            // Sorted ascending by render queue, then sorting order, then far to near through the
            // inverted distance: 2 units gives 0xBFFFFFFF, which precedes 0xC07FFFFF for 1 unit.
            // The offset of 32768 lets negative sorting orders sort before zero.
            transparentKeys[transparentCount] = queue << 48 | order << 32 | (uint.MaxValue - distBits);
            transparent[transparentCount++] = item;
        }
        else
        {
            if (opaqueCount == opaque.Length)
            {
                Array.Resize(ref opaque, opaque.Length * 2);
                Array.Resize(ref opaqueKeys, opaqueKeys.Length * 2);
            }
            // Near to far first (a software rasteriser skips shading what is already hidden), then by program and material.
            ulong queue = (ulong)Math.Clamp(item.Material.RenderQueue, 0, 4095);
            // The square root makes bands wider with distance, so nearby surfaces are ordered
            // finely and far ones group by program and material. Distance 25 gives band 10 and
            // distance 100 gives band 20, which lasts until 110.25.
            ulong band = (ulong)Math.Clamp((int)(MathF.Sqrt(MathF.Max(0f, dist)) * 2f), 0, 255);
            ulong program = (ulong)item.Program.Index;
            // Only groups equal materials together. Two materials may share these 24 bits, which
            // costs extra switches but no wrong look, since DrawSurface compares references.
            ulong mat = (ulong)(RuntimeHelpers.GetHashCode(item.Material) & 0xFFFFFF);
            // From the top: 12 bits of queue, 8 of band, 4 of program, 24 of material and the
            // upper 16 of the distance. A field that outgrew its width would spill into the one
            // above it, hence the clamps and the mask.
            opaqueKeys[opaqueCount] = queue << 52 | band << 44 | program << 40 | mat << 16 | (distBits >> 16);
            opaque[opaqueCount++] = item;
        }
    }

    /// <summary>
    /// Reorders keys and items together. Array.Sort is not stable, so items with equal keys may
    /// come out in any order.
    /// </summary>
    void SortOpaque() => Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
    void SortTransparent() => Array.Sort(transparentKeys, transparent, 0, transparentCount);

    // ------------------------------------------------------------------ surfaces
    void DrawSurface(ref DrawItem item)
    {
        var p = item.Program;
        var m = item.Material;
        if (boundProgram != p)
        {
            p.P.Use();
            boundProgram = p;
            // Uniform values belong to a program, so a new program needs the material uploaded
            // even if the previous one had just received it.
            boundMaterial = null;
            if (p.P.FrameUniformsPass != passId) SetPassUniforms(p);
        }
        if (!ReferenceEquals(boundMaterial, m) || boundMaterialVersion != m.Version)
        {
            SetMaterial(p, m);
            boundMaterial = m;
            boundMaterialVersion = m.Version;
        }
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Front faces wind clockwise as the viewer sees them; a mirrored model turns that round.
            Rlgl.SetCullFace(item.Mirrored ? 1 : 0);
        }
        var model = item.HasModel ? item.Model : Matrix4x4.Identity;
        // Vectors multiply from the left in System.Numerics, so the model matrix comes first and
        // the camera's second.
        ShaderProgram.SetMatrix(p.Mvp, model * viewProj);
        ShaderProgram.SetMatrix(p.Model, model);
        if (item.HasModel)
        {
            Matrix4x4.Invert(model, out var inv);
            // The transposed inverse keeps normals perpendicular under uneven scale: a scale of 2
            // along X halves a normal's X instead of doubling it.
            ShaderProgram.SetMatrix(p.NormalMatrix, Matrix4x4.Transpose(inv));
        }
        else ShaderProgram.SetMatrix(p.NormalMatrix, Matrix4x4.Identity);
        if (p.Lit)
        {
            int set = lights.SetFor(item.Layer, item.Bounds);
            if (set != p.LightSet) UploadLights(p, set);
            bool sunOff = lights.Sun != null && !lights.Sun.Lights(item.Layer);
            // SunOff records which sun colour the program holds now, so the colour is sent again
            // only when the answer differs from the previous item's.
            if (sunOff != p.SunOff)
            {
                p.SunOff = sunOff;
                ShaderProgram.SetVec3(p.SunColor, sunOff ? Vector3.Zero : lights.SunColor);
            }
        }
        item.Mesh.Bind();
        item.Mesh.Draw(item.Start, item.Count);
    }

    /// <summary>
    /// Sends what stays the same for a program throughout one camera pass. The setters take only a
    /// location and act on the program in use, so p must be bound first.
    /// </summary>
    void SetPassUniforms(SurfaceProgram p)
    {
        p.P.FrameUniformsPass = passId;
        ShaderProgram.SetVec3(p.ViewPos, eye);
        ShaderProgram.SetVec4(p.FogColor, fogColor);
        ShaderProgram.SetVec2(p.FogRange, fogRange);
        // The shadow sampler is kept on slot 1 even without shadows, since slot 0 carries the
        // surface texture.
        ShaderProgram.SetInt(p.ShadowMap, 1);
        if (!p.Lit) return;
        ShaderProgram.SetVec3(p.SunDir, lights.SunDirection);
        ShaderProgram.SetVec3(p.SunColor, lights.SunColor);
        // Goes with the sun colour just sent; a flag left over from the last pass would make
        // DrawSurface misjudge what the program holds.
        p.SunOff = false;
        var sky = RenderEnvironment.AmbientSky;
        var ground = RenderEnvironment.AmbientGround;
        ShaderProgram.SetVec3(p.AmbientSky, new Vector3(sky.R, sky.G, sky.B));
        ShaderProgram.SetVec3(p.AmbientGround, new Vector3(ground.R, ground.G, ground.B));
        // Replaces the light set remembered from an earlier pass, whose number may match although
        // the lights have been chosen anew.
        UploadLights(p, 0);
        if (shadows.Active)
        {
            // Map coordinates run from 0 to 1, so 0.75 / Size is three quarters of a texel.
            ShaderProgram.SetVec4(p.ShadowParams, new Vector4(shadows.Strength, 0.75f / shadows.Size, 0f, 0f));
            ShaderProgram.SetMatrix(p.ShadowMatrix, shadows.Matrix);
            // The bias grows with the world size of a texel: a reach of 100 gives a radius of 62,
            // so a 2048 map has texels of about 0.061 and a bias of about 0.091.
            ShaderProgram.SetFloat(p.ShadowNormalBias, shadows.TexelWorld * 1.5f);
            ShaderProgram.SetTexture(p.ShadowMap, 1, shadows.Texture);
            // Makes slot 0 active again for code that binds textures without naming a slot.
            Rlgl.ActiveTextureSlot(0);
        }
    }

    readonly Vector4[] lightPos = new Vector4[ShaderSources.MaxPointLights];
    readonly Vector4[] lightColor = new Vector4[ShaderSources.MaxPointLights];
    readonly Vector4[] lightSpot = new Vector4[ShaderSources.MaxPointLights];

    /// <summary>Only the lights that reach the item are looped over per pixel.</summary>
    void UploadLights(SurfaceProgram p, int set)
    {
        p.LightSet = set;
        int n = lights.Pack(set, lightPos, lightColor, lightSpot);
        ShaderProgram.SetInt(p.LightCount, n);
        if (n == 0) return;
        ShaderProgram.SetVec4Array(p.LightPosRange, lightPos.AsSpan(0, n));
        ShaderProgram.SetVec4Array(p.LightColor, lightColor.AsSpan(0, n));
        ShaderProgram.SetVec4Array(p.LightSpot, lightSpot.AsSpan(0, n));
    }

    void SetMaterial(SurfaceProgram p, Material m)
    {
        ShaderProgram.SetColor(p.ColDiffuse, m.Color);
        var e = m.Emission;
        ShaderProgram.SetVec3(p.Emission, new Vector3(e.R, e.G, e.B));
        var tex = m.MainTexture;
        ShaderProgram.SetTexture(p.Texture, 0, textures.Resolve(tex));
        var scale = m.MainTextureScale;
        var offset = m.MainTextureOffset;
        ShaderProgram.SetVec4(p.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        ShaderProgram.SetInt(p.DoubleSided, m.DoubleSided ? 1 : 0);
        if (!p.Lit) return;
        // Uses the batcher's default so a material looks alike batched or not. A merged material
        // carries 1 here, its real smoothness being in the vertex alpha.
        ShaderProgram.SetFloat(p.Smoothness, m.GetFloat(Material.SmoothnessProperty, StaticBatcher.DefaultSmoothness));
        if (p.Index is >= 3 and <= 5)
        {
            ShaderProgram.SetColor(p.FresnelColor, m.GetColor(Material.FresnelColorProperty));
            ShaderProgram.SetColor(p.FresnelColor2, m.GetColor(Material.FresnelColor2Property));
            ShaderProgram.SetFloat(p.FresnelPower, m.GetFloat(Material.FresnelPowerProperty, 3f));
        }
    }

    // ------------------------------------------------------------------ sky
    void DrawSky(Camera cam)
    {
        sky.Use();
        // Half the height of the view plane one unit ahead: a field of view of 60 degrees gives
        // tan 30 = 0.577. An orthographic camera has parallel rays, so a tiny value makes the
        // screen show nearly a single direction.
        float tanY = cam.Orthographic ? 1e-4f : MathF.Tan(cam.SafeFieldOfView * 0.5f * Mathx.Deg2Rad);
        var vp = cam.Viewport;
        float aspect = vp.Height > 0 ? cam.TargetSize.X * vp.Width / MathF.Max(1f, cam.TargetSize.Y * vp.Height) : 1f;
        ShaderProgram.SetVec3(skyForward, camForward);
        ShaderProgram.SetVec3(skyRight, camRight * (tanY * aspect));
        ShaderProgram.SetVec3(skyUp, camUp * tanY);
        SetColor3(skyTop, RenderEnvironment.SkyTop);
        SetColor3(skyHorizon, RenderEnvironment.SkyHorizon);
        SetColor3(skyGround, RenderEnvironment.GroundColor);
        ShaderProgram.SetVec3(skySunDir, lights.SunDirection);
        ShaderProgram.SetVec3(skySunColor, lights.SunColor);
        float size = RenderEnvironment.SunDiscSize;
        // A cosine of 1 means a disc of no radius, used without a sun or when the size is not
        // above zero; the negated test catches NaN too. Other sizes are held between 0.1 and 20
        // degrees.
        ShaderProgram.SetFloat(skySunCos, lights.Sun == null || !(size > 0f) ? 1f : MathF.Cos(Mathx.Clamp(size, 0.1f, 20f) * Mathx.Deg2Rad));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        post.DrawScreen();
        Rlgl.EnableDepthMask();
        boundProgram = null;
    }

    static void SetColor3(int loc, EColor c) => ShaderProgram.SetVec3(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// Feeds the sky shader fixed axes and colours in place of a camera's, with a sun cosine of 1
    /// for no disc. It sets the full viewport itself because a render-texture pass may have left a
    /// smaller one.
    /// </summary>
    void Backdrop(int w, int h)
    {
        // No camera draws to the screen (a scene of interface only): a calm gradient behind the interface.
        Rlgl.Viewport(0, 0, w, h);
        sky.Use();
        ShaderProgram.SetVec3(skyForward, new Vector3(0f, 0.35f, 1f));
        ShaderProgram.SetVec3(skyRight, new Vector3(0.8f, 0f, 0f));
        ShaderProgram.SetVec3(skyUp, new Vector3(0f, 0.45f, 0f));
        ShaderProgram.SetVec3(skyTop, new Vector3(0.05f, 0.07f, 0.13f));
        ShaderProgram.SetVec3(skyHorizon, new Vector3(0.16f, 0.2f, 0.3f));
        ShaderProgram.SetVec3(skyGround, new Vector3(0.05f, 0.06f, 0.09f));
        ShaderProgram.SetFloat(skySunCos, 1f);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        post.DrawScreen();
    }

    // ------------------------------------------------------------------ blobs, particles, labels
    void BeginQuads()
    {
        quadProgram.P.Use();
        ShaderProgram.SetMatrix(quadProgram.Mvp, viewProj);
        ShaderProgram.SetVec3(quadProgram.ViewPos, eye);
        ShaderProgram.SetVec4(quadProgram.FogColor, fogColor);
        ShaderProgram.SetVec2(quadProgram.FogRange, fogRange);
        Rlgl.DisableBackfaceCulling();
        boundProgram = null;
    }

    /// <summary>
    /// Draws soft dots under objects where the shadow map is inactive, or where a blob is marked to
    /// show regardless. The quads must be drawn before returning, since DrawParticlesAndLabels
    /// clears the same batch.
    /// </summary>
    void DrawBlobShadows(Camera cam)
    {
        var blobs = BlobShadow.active;
        if (blobs.Count == 0) return;
        quads.Clear();
        quads.BeginRun(textures.SoftDot, QuadBlend.Alpha, depthTest: true, Vector4.One);
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            if ((shadows.Active && !b.AlwaysShow) || (cam.CullingMask & (1 << b.GameObject.Layer)) == 0) continue;
            var (center, normal, strength) = b.Placement();
            // Squared distances avoid a root; the factor 0.25 means half the draw distance, so at
            // 400 the blobs end at 200.
            if (strength <= 0.005f || Vector3.DistanceSquared(center, eye) > drawDistance * drawDistance * 0.25f) continue;
            var fwd = b.Transform.Forward;
            // Removes the part of forward that points along the surface normal, so the blob lies
            // flat and still turns with its object. Nothing is left when the two are parallel, so
            // a fixed axis takes over.
            fwd = Vec3.SafeNormalize(fwd - normal * Vector3.Dot(fwd, normal));
            if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
            var side = Vector3.Cross(normal, fwd);
            var size = b.Size;
            quads.AddCentered(center, side * (size.X * 0.5f), fwd * (size.Y * 0.5f), GpuVertex.Pack(new EColor(0f, 0f, 0f, strength)));
        }
        if (quads.QuadCount == 0) return;
        BeginQuads();
        // Pulls the quads slightly towards the viewer so they do not flicker against the surface
        // they lie on. The offset is reset straight after, as it would affect later draws.
        Gl.PolygonOffset(-1f, -2f);
        quads.Draw(quadProgram);
        Gl.PolygonOffset(0f, 0f);
    }

    void DrawParticlesAndLabels(Camera cam)
    {
        quads.Clear();
        int mask = cam.CullingMask;
        var emitters = ParticleEmitter.active;
        int n = 0;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || (mask & (1 << e.GameObject.Layer)) == 0) continue;
            if (n == emitterOrder.Length)
            {
                Array.Resize(ref emitterOrder, n * 2);
                Array.Resize(ref emitterKeys, n * 2);
            }
            emitterOrder[n] = e;
            // Negated so that the ascending sort puts the farthest emitter first: 50 units gives
            // -50, ahead of -10. Only whole emitters are ordered, as AddParticles keeps the array
            // order of the particles within one.
            emitterKeys[n] = -Vector3.Distance(e.Transform.Position, eye);
            n++;
        }
        Array.Sort(emitterKeys, emitterOrder, 0, n);
        for (int i = 0; i < n; i++) AddParticles(emitterOrder[i]);
        // Drops the references so that the reused array does not keep destroyed emitters in
        // memory.
        Array.Clear(emitterOrder, 0, n);

        var labels = TextLabel.active;
        // Labels enter the batch after the particles, in list order and without sorting by
        // distance.
        for (int i = 0; i < labels.Count; i++) AddLabel(labels[i], cam);

        if (quads.QuadCount == 0) return;
        BeginQuads();
        quads.Draw(quadProgram);
    }

    void AddParticles(ParticleEmitter e)
    {
        var m = e.SharedMaterial;
        var tint = m == null ? Vector4.One : new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        uint tex = m?.MainTexture != null ? textures.Resolve(m.MainTexture) : textures.SoftDot;
        var blend = m != null && m.Shader == ShaderKind.Additive ? QuadBlend.Additive : QuadBlend.Alpha;
        quads.BeginRun(tex, blend, depthTest: true, tint);
        bool local = e.SimulationSpace == ParticleSpace.Local;
        var world = e.Transform.LocalToWorld;
        var ps = e.Particles;
        float limit = drawDistance * drawDistance;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            // Local particles follow the emitter's transform, while the others are already in
            // world space. Only the position is transformed, so the emitter's scale does not
            // change a particle's size.
            var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            if (Vector3.DistanceSquared(pos, eye) > limit) continue;
            float half = e.SizeOf(p) * 0.5f;
            // Written as a negation so that a NaN size is skipped along with zero and negative
            // ones.
            if (!(half > 0f)) continue;
            var c = e.ColorOf(p);
            quads.AddCentered(pos, camRight * half, camUp * half, GpuVertex.Pack(c));
            RenderStats.Particles++;
        }
    }

    void AddLabel(TextLabel label, Camera cam)
    {
        if (string.IsNullOrEmpty(label.Text) || (cam.CullingMask & (1 << label.GameObject.Layer)) == 0) return;
        var pos = label.WorldPosition;
        float dist = Vector3.Distance(pos, eye);
        float max = label.MaxDistance > 0f ? label.MaxDistance : drawDistance;
        // The text is not measured; a margin of eight times its size around the position keeps a
        // label from vanishing while part of it is still in view.
        if (dist > max || !frustum.Intersects(pos, label.Size * 8f)) return;
        float scale = label.Size / font.LineHeight;
        // Growing with distance cancels the perspective: the label has its set size at 10 units
        // and twice that at 20.
        if (label.ConstantScreenSize) scale *= dist / 10f;
        Vector3 right, up;
        if (label.FaceCamera) { right = camRight; up = camUp; }
        else { right = label.Transform.Right; up = label.Transform.Up; }
        right *= scale;
        up *= scale;
        quads.BeginRun(font.Texture, QuadBlend.Alpha, label.DepthTest, Vector4.One);
        var outline = label.OutlineColor;
        if (outline.A > 0.01f)
        {
            uint oc = GpuVertex.Pack(outline);
            float o = 2.2f;
            // Four copies shifted along the diagonals form the outline, and the fill is emitted
            // last to lie on top. The shift is in font units because right and up are already
            // scaled, so it keeps its proportion to the letters.
            font.Emit(quads, label.Text, pos + (right + up) * o, right, up, oc);
            font.Emit(quads, label.Text, pos + (right - up) * o, right, up, oc);
            font.Emit(quads, label.Text, pos - (right + up) * o, right, up, oc);
            font.Emit(quads, label.Text, pos - (right - up) * o, right, up, oc);
        }
        font.Emit(quads, label.Text, pos, right, up, GpuVertex.Pack(label.Color));
    }

    // ------------------------------------------------------------------ hand-over to the interface
    static void RestoreState(int w, int h)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        // Value 1 culls back faces, raylib's usual setting; DrawSurface leaves 0 behind after a
        // model that is not mirrored.
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Gl.BlendAlpha();
        Gl.PolygonOffset(0f, 0f);
    }

    public void Dispose()
    {
        // The static hook captures this renderer and its textures, so it is cleared before they
        // are released.
        UiRenderer.ResolveRenderTexture = null;
        statics.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shadows.Dispose();
        post.Dispose();
        quads.Dispose();
        font.Dispose();
        scene.Dispose();
        foreach (var p in programs) p.Dispose();
        quadProgram.Dispose();
        sky.Dispose();
    }
}
