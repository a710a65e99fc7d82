using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. Units are canvas units
/// (screen pixels at the canvas's reference resolution), x to the right and y up. <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/> are fractions of the parent's rectangle; the element's size is the anchors' span
/// plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/> (a fraction of its own rectangle) sits at
/// <see cref="AnchoredPosition"/> from the anchor point. The object's transform carries the laid-out position
/// (so local moves of the transform move the element), and its rotation and scale turn and scale the element.
/// </summary>
public sealed class UiRect : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    // Layout results (see UiSystem): the parent's rectangle the last layout used, the own rectangle, matrices.
    internal Rect parentRect;
    internal bool hasParentRect;
    Vector2 writtenLocal;
    bool wroteLocal;
    internal Rect rect = new(-50f, -50f, 100f, 100f);
    internal Matrix3x2 toCanvas = Matrix3x2.Identity;
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Canvas? canvas;

    // What the last pass found above this element.
    internal float effectiveAlpha = 1f;
    internal bool blocksPointer = true;
    internal bool onScreen;
    internal bool hasClip;
    internal Rect clip;

    // Interface components on the same object, refreshed when interface components come and go.
    int cacheVersion = -1;
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal RectMask? mask;
    internal Canvas? ownCanvas;
    internal Selectable? selectable;

    public Vector2 AnchorMin { get => anchorMin; set { if (Finite(value)) { anchorMin = value; Relayout(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (Finite(value)) { anchorMax = value; Relayout(); } } }
    public Vector2 Pivot { get => pivot; set { if (Finite(value)) { pivot = value; Relayout(); } } }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set
        {
            if (!Finite(value)) return;
            SyncFromTransform();
            anchoredPosition = value;
            Relayout();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (Finite(value)) { sizeDelta = value; Relayout(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            AnchoredPosition += d * pivot;
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (lays out first when stale).</summary>
    public Rect Rect { get { EnsureLayout(); return rect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size by changing <see cref="SizeDelta"/> (the anchors' span is kept).</summary>
    public void SetSize(Vector2 size)
    {
        EnsureLayout();
        var span = (anchorMax - anchorMin) * (hasParentRect ? parentRect.Size : Vector2.Zero);
        SizeDelta = size - span;
    }

    /// <summary>Fills the parent (anchors 0..1) with the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Relayout();
    }

    /// <summary>Anchors and pivot at the same point of the parent (0..1 each), then position and size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Relayout();
    }

    /// <summary>The four corners in the world: canvas space for screen canvases, the scene's space for world canvases.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        EnsureLayout();
        var r = rect;
        Span<Vector2> local = stackalloc Vector2[4] { new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y) };
        for (int i = 0; i < 4; i++)
        {
            var c = Vector2.Transform(local[i], toCanvas);
            var p = new Vector3(c, 0f);
            corners[i] = canvas != null && canvas.Mode == CanvasMode.World && canvas.owner != null ? canvas.Transform.TransformPoint(p) : p;
        }
    }

    /// <summary>The four corners in window pixels (lower-left, upper-left, upper-right, lower-right of the element).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        EnsureLayout();
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), toScreen);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
    }

    /// <summary>The centre of the rectangle in window pixels.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            EnsureLayout();
            return Vector2.Transform(rect.Center, toScreen);
        }
    }

    /// <summary>A window pixel as a point of this element's own space; false when the element is edge-on or not laid out.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        EnsureLayout();
        if (!Matrix3x2.Invert(toScreen, out var inv) || !IsFinite(inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rect.Contains(l);

    // ---------- layout ----------

    /// <summary>Lays this element and its parents out now (queries must see moves made since the last pass).</summary>
    internal void EnsureLayout() => UiSystem.LayoutChain(this);

    /// <summary>Picks up a move of the transform made by someone else since the last layout (tweens, scripts).</summary>
    void SyncFromTransform()
    {
        if (!wroteLocal || owner == null) return;
        var lp = Transform.LocalPosition;
        if (lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        anchoredPosition += new Vector2(lp.X, lp.Y) - writtenLocal;
        writtenLocal = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Computes the rectangle inside the parent's rectangle and writes the position into the transform.</summary>
    internal void Layout(Rect parent)
    {
        SyncFromTransform();
        var spanMin = new Vector2(parent.X, parent.Y) + parent.Size * anchorMin;
        var spanMax = new Vector2(parent.X, parent.Y) + parent.Size * anchorMax;
        var size = spanMax - spanMin + sizeDelta;
        var anchorRef = spanMin + (spanMax - spanMin) * pivot;
        var pos = anchorRef + anchoredPosition;
        WriteLocal(pos);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        parentRect = parent;
        hasParentRect = true;
    }

    /// <summary>A canvas root: its rectangle is given by the canvas (the screen, or its own size in the world).</summary>
    internal void LayoutAsRoot(Rect r)
    {
        rect = r;
        parentRect = r;
        hasParentRect = false;
        toCanvas = Matrix3x2.Identity;
    }

    void WriteLocal(Vector2 pos)
    {
        if (owner == null) return;
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
        writtenLocal = pos;
        wroteLocal = true;
    }

    /// <summary>After a change of anchors, pivot, position or size: move the transform at once (inside the parent's last rectangle).</summary>
    void Relayout()
    {
        if (hasParentRect && owner != null) Layout(parentRect);
    }

    internal void RefreshCache()
    {
        if (cacheVersion == UiSystem.ComponentsVersion || owner == null) return;
        cacheVersion = UiSystem.ComponentsVersion;
        graphic = null; group = null; mask = null; ownCanvas = null; selectable = null;
        var list = owner.components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case { destroyed: true }: break;
                case Graphic g when graphic == null: graphic = g; break;
                case CanvasGroup cg when group == null: group = cg; break;
                case RectMask m when mask == null: mask = m; break;
                case Canvas c when ownCanvas == null: ownCanvas = c; break;
                case Selectable s when selectable == null: selectable = s; break;
            }
        }
    }

    protected override void OnCreated() => UiSystem.ComponentsChanged();
    protected override void OnDestroyed() => UiSystem.ComponentsChanged();

    internal override void AfterClone(Component source)
    {
        wroteLocal = false;
        hasParentRect = false;
        cacheVersion = -1;
        canvas = null;
        graphic = null; group = null; mask = null; ownCanvas = null; selectable = null;
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    static bool IsFinite(Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32);
}
