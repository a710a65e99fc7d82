using System.Numerics;
using Raylib_cs;
using RampCity.Engine;

namespace RampCity.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a depth picture of the casters in a box around where the main camera looks, its size
/// and reach set by the quality level. Static casters come as one merged mesh per world cell.
/// </summary>
sealed class ShadowMap : IDisposable
{
    readonly ShaderProgram depth;
    readonly int mvpLoc;
    RenderTarget? target;

    public bool Active { get; private set; }
    /// <summary>World to shadow-map coordinates (0..1 in x, y and depth).</summary>
    public Matrix4x4 Matrix { get; private set; }
    public float Strength { get; private set; }
    public float TexelWorld { get; private set; }
    public int Size => target?.Width ?? 0;
    public uint Texture => target?.DepthTexture ?? 0;
    Frustum frustum;

    /// <summary>Whether a box lies (partly) in the shadowed area.</summary>
    public bool Covers(in Bounds b) => Active && frustum.Intersects(b);

    public ShadowMap()
    {
        depth = new ShaderProgram("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        mvpLoc = depth.Loc("mvp");
    }

    static readonly Matrix4x4 ToTexture = new(
        0.5f, 0f, 0f, 0f,
        0f, 0.5f, 0f, 0f,
        0f, 0f, 0.5f, 0f,
        0.5f, 0.5f, 0.5f, 1f);

    int framesSinceRender;
    bool filteredTarget;

    /// <summary>
    /// Renders the casters for this frame; leaves <see cref="Active"/> false when there are no sun shadows.
    /// Below the highest quality the map is redrawn every other frame (moving shadows trail by one frame).
    /// </summary>
    public void Render(Camera? main, SceneLights lights, StaticBatcher statics, MeshCache meshes, List<MeshRenderer> dynamicCasters)
    {
        var preset = GraphicsQuality.Current;
        var sun = lights.Sun;
        if (main == null || sun == null || !sun.CastShadows || preset.ShadowMapSize <= 0 || lights.SunColor == Vector3.Zero)
        {
            Active = false;
            return;
        }
        int size = preset.ShadowMapSize;
        bool filtered = GraphicsQuality.Level >= 2;
        if (target == null || target.Width != size || filteredTarget != filtered)
        {
            target?.Dispose();
            target = RenderTarget.Shadow(size, filtered);
            filteredTarget = filtered;
            Active = false;
        }
        framesSinceRender++;
        if (Active && framesSinceRender < (GraphicsQuality.Level >= 2 ? 1 : 2)) return;
        framesSinceRender = 0;
        Active = false;

        float reach = preset.ShadowDistance;
        float radius = reach * 0.62f;
        var camT = main.Transform;
        var center = camT.Position + camT.Forward * (reach * 0.42f);
        var dir = lights.SunDirection;
        var rot = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the box to whole texels in the light's plane so the shadow edges do not crawl as the camera moves.
        TexelWorld = 2f * radius / size;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(center, inv);
        local.X = MathF.Floor(local.X / TexelWorld) * TexelWorld;
        local.Y = MathF.Floor(local.Y / TexelWorld) * TexelWorld;
        center = Vector3.Transform(local, rot);
        float depthReach = radius * 4f;
        var eye = center - dir * depthReach * 0.5f;
        var view = Projection.View(eye, rot);
        var proj = Projection.Orthographic(radius, 1f, 0f, depthReach);
        var viewProj = view * proj;
        frustum = Frustum.FromViewProjection(viewProj);
        Matrix = viewProj * ToTexture;
        Strength = Mathx.Clamp01(sun.ShadowStrength);

        target.Bind();
        Gl.ClearDepthOnly();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Gl.PolygonOffset(1.6f, 4f);
        depth.Use();
        int mask = main.CullingMask;
        var identity = viewProj;
        foreach (var cell in statics.Cells)
        {
            var shadow = cell.Shadow?.Mesh;
            if (shadow == null || (cell.ShadowLayerMask & mask) == 0 || !frustum.Intersects(cell.Shadow!.Bounds)) continue;
            ShaderProgram.SetMatrix(mvpLoc, identity);
            shadow.Bind();
            shadow.DrawAll();
            RenderStats.ShadowDrawCalls++;
        }
        foreach (var r in dynamicCasters)
        {
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = RendererRecord.Of(r).Filter?.SharedMesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transformed(world);
            if (!BoundsMath.IsFinite(b) || !frustum.Intersects(b)) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            ShaderProgram.SetMatrix(mvpLoc, world * viewProj);
            gpu.Bind();
            gpu.DrawAll();
            RenderStats.ShadowDrawCalls++;
        }
        Gl.PolygonOffset(0f, 0f);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Active = true;
    }

    public void Dispose()
    {
        target?.Dispose();
        depth.Dispose();
    }
}
