using System.Numerics;

namespace RampCity.Engine;

public enum CameraClear { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world. Screen coordinates are window pixels with the origin at the top left (y down),
/// the same as the pointer's; the normalised <see cref="Viewport"/> also counts from the top left.
/// Cameras draw in ascending <see cref="Depth"/>; one with a <see cref="TargetTexture"/> draws into it instead.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> enabledCameras = new();

    static Camera() => EngineLoop.ResetStatics += () => enabledCameras.Clear();

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    float depth;
    Rect viewport = Rect.Unit;

    /// <summary>Draw order: lower depths draw first. Changing it re-sorts <see cref="AllEnabled"/>.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (!float.IsFinite(value) || value == depth) return;
            depth = value;
            if (enabledCameras.Contains(this)) SortCameras();
        }
    }

    /// <summary>Normalised rectangle of the target this camera draws into (clamped to 0..1).</summary>
    public Rect Viewport
    {
        get => viewport;
        set => viewport = ClampViewport(value);
    }

    /// <summary>
    /// Shifts the picture off-centre without turning the camera (an oblique frustum), in normalised device
    /// units: (1, 0) moves the image half a viewport to the right.
    /// </summary>
    public Vector2 LensShift { get; set; }
    public int CullingMask { get; set; } = -1;
    /// <summary>Per-layer draw distances (0 = the far clip), 32 entries.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>When set, replaces the perspective projection (orthographic mini-map and the like).</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    static Rect ClampViewport(Rect r)
    {
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return Rect.Unit;
        float x0 = Mathx.Clamp01(r.X), y0 = Mathx.Clamp01(r.Y);
        float x1 = Mathx.Clamp01(r.X + r.Width), y1 = Mathx.Clamp01(r.Y + r.Height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The draw distance of a layer: its entry of <see cref="LayerCullDistances"/>, else the far clip.</summary>
    public float CullDistanceFor(int layer)
    {
        var d = LayerCullDistances;
        float v = d != null && (uint)layer < (uint)d.Length ? d[layer] : 0f;
        return v > 0f && float.IsFinite(v) ? MathF.Min(v, FarClip) : FarClip;
    }

    /// <summary>Every enabled camera on an active object, sorted by depth.</summary>
    public static IReadOnlyList<Camera> AllEnabled => enabledCameras;

    /// <summary>The first enabled camera tagged "MainCamera" (null when none).</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabledCameras) if (c.GameObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    protected override void OnEnabled()
    {
        enabledCameras.Add(this);
        SortCameras();
    }

    protected override void OnDisabled() => enabledCameras.Remove(this);

    internal static void SortCameras() => enabledCameras.Sort(static (a, b) =>
    {
        int d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.creationId.CompareTo(b.creationId);
    });

    /// <summary>Pixel size of what this camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : Input.ScreenSize;

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = TargetTexture != null ? new Vector2(TargetTexture.Width, TargetTexture.Height) : Input.ScreenSize;
            var v = Viewport;
            return new Rect(v.X * s.X, v.Y * s.Y, v.Width * s.X, v.Height * s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Valid near and far planes (a broken scene value never yields a degenerate projection).</summary>
    public (float Near, float Far) ClipPlanes
    {
        get
        {
            float n = float.IsFinite(NearClip) && NearClip > 0.001f ? NearClip : 0.01f;
            float f = float.IsFinite(FarClip) && FarClip > n + 0.01f ? FarClip : n + 1000f;
            return (n, f);
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z along the view; the camera's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix => Projection.View(Transform.Position, Transform.Rotation);

    /// <summary>
    /// Camera space to clip space (row vectors: clip = v * M). The clip space is the usual one with x right,
    /// y up and depth -1 at the near plane to 1 at the far plane, so the draw code needs no other conversion.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <summary>The projection for a viewport of the given width-to-height ratio.</summary>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        var (n, f) = ClipPlanes;
        return Orthographic
            ? Projection.Orthographic(SafeOrthoSize, aspect, n, f, LensShift)
            : Projection.Perspective(SafeFieldOfView, aspect, n, f, LensShift);
    }

    internal float SafeFieldOfView => float.IsFinite(FieldOfView) ? Mathx.Clamp(FieldOfView, 1f, 179f) : 60f;
    internal float SafeOrthoSize => float.IsFinite(OrthographicSize) && OrthographicSize > 1e-4f ? OrthographicSize : 1f;

    /// <summary>World to pixel (x, y) with the distance in front of the camera in z (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float ndcX = clip.X / w, ndcY = clip.Y / w;
        var r = PixelRect;
        return new Vector3(r.X + (ndcX * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ndcY * 0.5f) * r.Height, local.Z);
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        float ndcX = ((pixel.X - r.X) / Math.Max(1f, r.Width) - 0.5f) * 2f - LensShift.X;
        float ndcY = (0.5f - (pixel.Y - r.Y) / Math.Max(1f, r.Height)) * 2f - LensShift.Y;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            float size = SafeOrthoSize;
            var o = Transform.Position + Vector3.Transform(new Vector3(ndcX * size * Aspect, ndcY * size, 0f), rot);
            return new Ray(o, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(SafeFieldOfView * 0.5f * Mathx.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dirLocal, rot));
    }
}
