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
    public float Depth { get; set; }
    public Rect Viewport { get; set; } = Rect.Unit;
    public int CullingMask { get; set; } = -1;
    /// <summary>Per-layer draw distances (0 = the far clip), 32 entries.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    public CameraClear ClearFlags { get; set; } = CameraClear.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>When set, replaces the perspective projection (orthographic mini-map and the like).</summary>
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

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

    /// <summary>World to pixel (x, y) with the distance in front of the camera in z (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var r = PixelRect;
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = local.X / (OrthographicSize * Aspect);
            ndcY = local.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            ndcX = local.X / (z * t * Aspect);
            ndcY = local.Y / (z * t);
        }
        return new Vector3(r.X + (ndcX * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ndcY * 0.5f) * r.Height, local.Z);
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var r = PixelRect;
        float ndcX = ((pixel.X - r.X) / Math.Max(1f, r.Width) - 0.5f) * 2f;
        float ndcY = (0.5f - (pixel.Y - r.Y) / Math.Max(1f, r.Height)) * 2f;
        if (Orthographic)
        {
            var o = Transform.TransformPoint(new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, 0f));
            return new Ray(o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(ndcX * t * Aspect, ndcY * t, 1f));
        return new Ray(Transform.Position, Transform.TransformDirection(dirLocal));
    }
}
