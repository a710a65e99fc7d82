using System.Numerics;

namespace RampCity.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over everything, covering the window.</summary>
    ScreenOverlay,
    /// <summary>Covers the pixel rectangle of a camera (its viewport), drawn with that camera's depth order.</summary>
    ScreenCamera,
    /// <summary>A rectangle in the scene (labels above cars), seen through the camera.</summary>
    World,
}

public enum CanvasScaling
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scales from <see cref="Canvas.ReferenceResolution"/>, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreen,
}

/// <summary>
/// The root of an interface: the object's <see cref="UiRect"/> becomes the drawing area and everything below
/// it is laid out, drawn and hit-tested in hierarchy order (later siblings on top). Screen canvases are drawn
/// in ascending <see cref="SortOrder"/> (overlay canvases above camera canvases); a canvas inside another is
/// part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> enabledCanvases = new();
    static Canvas() => EngineLoop.ResetStatics += () => enabledCanvases.Clear();

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenOverlay;
    public int SortOrder { get; set; }
    /// <summary>The camera of a camera or world canvas; null means <see cref="Engine.Camera.Main"/> (or the first enabled camera).</summary>
    public Camera? Camera { get; set; }

    public CanvasScaling Scaling { get; set; } = CanvasScaling.ScaleWithScreen;
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    /// <summary>0 scales with the width, 1 with the height, in between a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit found by the last layout (1 for world canvases).</summary>
    public float CurrentScale { get; internal set; } = 1f;

    /// <summary>Pixels per canvas unit for a screen of that size.</summary>
    public float ScaleFor(Vector2 pixels)
    {
        if (Scaling == CanvasScaling.ConstantPixelSize) return ScaleFactor > 0f && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !(pixels.X > 0f) || !(pixels.Y > 0f)) return 1f;
        float w = MathF.Log2(pixels.X / reference.X);
        float h = MathF.Log2(pixels.Y / reference.Y);
        float s = MathF.Pow(2f, Mathx.LerpUnclamped(w, h, Mathx.Clamp01(MatchWidthOrHeight)));
        return float.IsFinite(s) && s > 0f ? s : 1f;
    }

    internal Camera? ResolveCamera()
    {
        if (Camera.Alive() && Camera!.IsActiveAndEnabled) return Camera;
        var main = Engine.Camera.Main;
        if (main != null) return main;
        var all = Engine.Camera.AllEnabled;
        return all.Count > 0 ? all[all.Count - 1] : null;
    }

    /// <summary>The rectangle that holds the canvas.</summary>
    public UiRect Rect => UiSystem.RectOf(this);

    protected override void OnCreated()
    {
        UiSystem.RectOf(this);
        UiSystem.ComponentsChanged();
    }

    protected override void OnEnabled() => enabledCanvases.Add(this);
    protected override void OnDisabled() => enabledCanvases.Remove(this);
    protected override void OnDestroyed() => UiSystem.ComponentsChanged();
}
