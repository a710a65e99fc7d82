/*
 * Turns trees of canvases into a flat back-to-front list that painting and pointer hits both read.
 * LayoutAll sorts the root canvases, gives each a rectangle and a matrix, then walks its tree
 * depth first, handing alpha, blocking and clip from parent to child and storing the results on
 * the elements. BuildDrawList runs that pass and paints the list forwards, while Raycast reads it
 * backwards and so needs a pass to have run first. The state is static and shared, and ordered and
 * orderedRects must stay matched index by index. LayoutChain refreshes one element and its
 * ancestors without touching the lists.
 */
using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The interface's per-frame work: lays every canvas out (hierarchy order = drawing order), works out the
/// canvas-group alpha, pointer blocking and clipping of each element, hit-tests pointers and builds the
/// draw list the desktop draws.
/// </summary>
internal static class UiSystem
{
    static UiSystem() => EngineLoop.ResetStatics += Reset;

    internal static int ComponentsVersion;
    internal static void ComponentsChanged() => ComponentsVersion++;

    internal static TextField? FocusedField;
    internal static PointerRouter Router { get; private set; } = new();

    /// <summary>Graphics in drawing order, as of the last pass.</summary>
    internal static readonly List<Graphic> ordered = new(512);
    /// <summary>The rectangle of each graphic in <see cref="ordered"/>.</summary>
    internal static readonly List<UiRect> orderedRects = new(512);
    /// <summary>Controls in drawing order, as of the last pass.</summary>
    internal static readonly List<Selectable> orderedControls = new(128);
    static readonly List<Canvas> roots = new(16);
    static readonly UiPainter painter = new();
    static readonly UiDrawList drawList = new();
    static Vector2 screen = new(1280f, 720f);

    /// <summary>Counts full layout passes.</summary>
    internal static int Pass { get; private set; }

    /// <summary>
    /// Empties the lists in place, which drops their references to scene objects, and starts a new
    /// router. Pass, ComponentsVersion and screen keep their values.
    /// </summary>
    static void Reset()
    {
        FocusedField = null;
        Router = new PointerRouter();
        ordered.Clear();
        orderedRects.Clear();
        orderedControls.Clear();
        roots.Clear();
        drawList.Clear();
    }

    /// <summary>The element rectangle of a component's object, added when missing.</summary>
    internal static UiRect RectOf(Component c)
    {
        var go = c.GameObject;
        var r = go.GetComponent<UiRect>();
        return r ?? go.AddComponent<UiRect>();
    }

    // ---------- layout ----------

    static readonly Comparison<Canvas> canvasOrder = static (a, b) =>
    {
        // World canvases come first and so lie underneath, then camera canvases, then the
        // remaining modes on top.
        int ga = Group(a), gb = Group(b);
        if (ga != gb) return ga.CompareTo(gb);
        // Camera depth counts only between two camera canvases and outranks SortOrder; a canvas
        // with no camera counts as depth 0.
        if (ga == 1)
        {
            float da = a.ResolveCamera()?.Depth ?? 0f, db = b.ResolveCamera()?.Depth ?? 0f;
            if (da != db) return da.CompareTo(db);
        }
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        // List.Sort is not stable, so without this last tie-break equal canvases could swap places
        // between passes.
        return a.creationId.CompareTo(b.creationId);
    };

    static int Group(Canvas c) => c.Mode switch { CanvasMode.World => 0, CanvasMode.ScreenCamera => 1, _ => 2 };

    /// <summary>
    /// A canvas is a root unless some ancestor holds an active, enabled canvas. A nested canvas is
    /// therefore laid out as an ordinary child of the outer one, and becomes a root itself once the
    /// outer one is disabled.
    /// </summary>
    static bool IsRoot(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other != null && other.IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Lays out every canvas for a window of that size and lists its graphics and controls in drawing order.</summary>
    internal static void LayoutAll(Vector2 screenSize)
    {
        screen = Sane(screenSize);
        Pass++;
        ordered.Clear();
        orderedRects.Clear();
        orderedControls.Clear();
        roots.Clear();
        var all = Canvas.enabledCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && IsRoot(c)) roots.Add(c);
        }
        roots.Sort(canvasOrder);
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            var r = RectOf(c);
            // An unseen root is still visited, so its elements get fresh values with onScreen
            // false, which Raycast and BuildDrawList both skip.
            bool visible = LayoutRoot(c, r);
            var ctx = new Context { Alpha = 1f, Blocks = true, Visible = visible };
            Visit(r, ctx);
        }
    }

    /// <summary>
    /// Replaces a NaN, infinite or below-one side with 1, so a window of 0 by 720 becomes 1 by 720
    /// and later scaling never works from an empty area.
    /// </summary>
    static Vector2 Sane(Vector2 s) => new(float.IsFinite(s.X) && s.X >= 1f ? s.X : 1f, float.IsFinite(s.Y) && s.Y >= 1f ? s.Y : 1f);

    /// <summary>Sets a canvas root's rectangle and canvas-to-screen matrix; false when it cannot be seen (a world canvas behind the camera).</summary>
    static bool LayoutRoot(Canvas c, UiRect r)
    {
        r.canvas = c;
        switch (c.Mode)
        {
            case CanvasMode.World:
            {
                var size = r.SizeDelta;
                var pivot = r.Pivot;
                r.LayoutAsRoot(new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
                c.CurrentScale = 1f;
                var cam = c.ResolveCamera();
                if (cam == null) { r.toScreen = Matrix3x2.Identity; return false; }
                var t = c.Transform;
                var o = cam.WorldToScreenPoint(t.TransformPoint(Vector3.Zero));
                var x = cam.WorldToScreenPoint(t.TransformPoint(Vector3.UnitX));
                var y = cam.WorldToScreenPoint(t.TransformPoint(Vector3.UnitY));
                // Points at or behind the camera do not project to usable pixels, so the origin
                // must lie beyond the near plane and both axis points in front of the camera.
                if (o.Z <= cam.NearClip || x.Z <= 0f || y.Z <= 0f) { r.toScreen = Matrix3x2.Identity; return false; }
                // The matrix is built from where the origin and the two unit points land. With o
                // at (400, 300), x at (410, 300) and y at (400, 290), canvas point (5, 2) maps to
                // (450, 280). Being affine, it carries no perspective across the canvas.
                r.toScreen = new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
                return true;
            }
            default:
            {
                var area = new Rect(0f, 0f, screen.X, screen.Y);
                if (c.Mode == CanvasMode.ScreenCamera && c.ResolveCamera() is { } cam) area = cam.PixelRect;
                float s = c.ScaleFor(area.Size);
                c.CurrentScale = s;
                var size = area.Size / s;
                r.LayoutAsRoot(new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y));
                // Canvas y runs up from the centre and window y runs down, hence the minus sign.
                // In a 1280 by 720 area at scale 2 the canvas is 640 by 360, and its top right
                // corner (320, 180) lands on pixel (1280, 0).
                r.toScreen = new Matrix3x2(s, 0f, 0f, -s, area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
                return true;
            }
        }
    }

    struct Context
    {
        public float Alpha;
        public bool Blocks;
        public bool Clipped;
        public Rect Clip;
        public bool Visible;
    }

    /// <summary>
    /// The context is a struct passed by value, so what an element changes reaches its descendants
    /// but not its siblings. An element is listed before its children, which puts them on top of
    /// it.
    /// </summary>
    static void Visit(UiRect e, Context ctx)
    {
        e.RefreshCache();
        var g = e.group;
        if (g != null && g.Enabled)
        {
            // Nested groups multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group ignores
            // its parents.
            ctx.Alpha = g.IgnoreParentGroups ? g.Alpha : ctx.Alpha * g.Alpha;
            ctx.Blocks = g.IgnoreParentGroups ? g.BlocksPointer : ctx.Blocks && g.BlocksPointer;
        }
        e.effectiveAlpha = ctx.Alpha;
        e.blocksPointer = ctx.Blocks;
        e.hasClip = ctx.Clipped;
        e.clip = ctx.Clip;
        ScreenBounds(e, out var bounds);
        e.onScreen = ctx.Visible && Overlaps(bounds, new Rect(0f, 0f, screen.X, screen.Y)) && (!ctx.Clipped || Overlaps(bounds, ctx.Clip));

        if (e.graphic != null && e.graphic.Enabled) { ordered.Add(e.graphic); orderedRects.Add(e); }
        if (e.selectable != null) orderedControls.Add(e.selectable);

        // This comes after the element's own clip is stored, so a mask limits its descendants and
        // not itself. The clip is the upright bounding box in window pixels, even for a rotated
        // mask, and nested masks narrow it further.
        if (e.mask != null && e.mask.Enabled)
        {
            ctx.Clip = ctx.Clipped ? Intersect(ctx.Clip, bounds) : bounds;
            ctx.Clipped = true;
        }
        var children = e.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.activeSelf || go.destroyed) continue;
            var child = go.GetComponent<UiRect>();
            // An object without a UiRect ends the walk here, so elements deeper below it are not
            // reached.
            if (child == null) continue;
            LayoutChild(child, e);
            Visit(child, ctx);
        }
    }

    /// <summary>
    /// Needs the parent's rectangle and matrices to be current. System.Numerics applies the left
    /// matrix first, so a point goes through the child's own transform and then the parent's.
    /// </summary>
    static void LayoutChild(UiRect child, UiRect parent)
    {
        child.canvas = parent.canvas;
        child.Layout(parent.rect);
        var local = LocalMatrix(child.Transform);
        child.toCanvas = local * parent.toCanvas;
        child.toScreen = local * parent.toScreen;
    }

    /// <summary>The element's local scale and rotation seen straight on (a turn about x or y squeezes it), then its position.</summary>
    static Matrix3x2 LocalMatrix(Transform t)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var p = t.LocalPosition;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return new Matrix3x2(s.X, 0f, 0f, s.Y, p.X, p.Y);
        // These are the upper-left terms of a unit quaternion's rotation matrix. A 60 degree turn
        // about y has yy = 0.25, which makes the x scale 1 - 2 * 0.25 = 0.5, the cosine of 60
        // degrees.
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z, xy = q.X * q.Y, wz = q.W * q.Z;
        return new Matrix3x2(
            s.X * (1f - 2f * (yy + zz)), s.X * 2f * (xy + wz),
            s.Y * 2f * (xy - wz), s.Y * (1f - 2f * (xx + zz)),
            p.X, p.Y);
    }

    /// <summary>Lays out one element and the elements above it (queries between passes).</summary>
    internal static void LayoutChain(UiRect r)
    {
        var parentTransform = r.Transform.Parent;
        var parent = parentTransform?.GameObject.GetComponent<UiRect>();
        var canvas = r.GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled && IsRoot(canvas))
        {
            screen = Sane(Input.ScreenSize);
            LayoutRoot(canvas, r);
            return;
        }
        if (parent == null)
        {
            var size = r.SizeDelta;
            var pivot = r.Pivot;
            r.LayoutAsRoot(new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
            r.toScreen = Matrix3x2.Identity;
            return;
        }
        // Recursion settles the ancestors from the top down before this element is placed. Alpha,
        // blocking, clip and onScreen stay as the last full pass left them.
        LayoutChain(parent);
        LayoutChild(r, parent);
    }

    /// <summary>
    /// All four corners are transformed because rotation or the y flip can make any of them the
    /// extreme one.
    /// </summary>
    static void ScreenBounds(UiRect e, out Rect bounds)
    {
        var r = e.rect;
        var m = e.toScreen;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;

    /// <summary>
    /// Rectangles that do not meet give zero width or height rather than a negative size: spans 0
    /// to 10 and 20 to 30 yield width 0 at 20.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---------- hit testing ----------

    /// <summary>The top-most graphic under a window pixel that takes pointers (as of the last layout pass).</summary>
    internal static Graphic? Raycast(Vector2 point)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var g = ordered[i];
            // Checked again here because a graphic may have been switched off since the pass that
            // listed it.
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var r = orderedRects[i];
            if (!r.blocksPointer || !r.onScreen) continue;
            if (r.hasClip && !r.clip.Contains(point)) continue;
            // An element scaled to zero on an axis has no inverse and cannot be hit. For others
            // the point is taken into local space, so a rotated element is tested by its true
            // shape and not its bounding box.
            if (!Matrix3x2.Invert(r.toScreen, out var inv)) continue;
            var local = Vector2.Transform(point, inv);
            if (r.rect.Contains(local)) return g;
        }
        return null;
    }

    // ---------- drawing ----------

    /// <summary>Lays out and fills the draw list for a window of that size.</summary>
    internal static UiDrawList BuildDrawList(int width, int height)
    {
        LayoutAll(new Vector2(width, height));
        // The same list object is refilled and returned on every call, so a result holds only
        // until the next one.
        var list = drawList;
        list.Clear();
        list.ScreenWidth = width;
        list.ScreenHeight = height;
        for (int i = 0; i < ordered.Count; i++)
        {
            var g = ordered[i];
            if (!g.IsActiveAndEnabled) continue;
            var r = orderedRects[i];
            if (!r.onScreen || r.effectiveAlpha <= 0.002f) continue;
            // Set for every graphic, clipped or not, since the shared list would otherwise keep
            // the previous graphic's clip.
            list.clipped = r.hasClip;
            list.clip = r.clip;
            // Caught per graphic, so one that throws is logged and the rest are still painted.
            try { g.Paint(list, painter, r, r.effectiveAlpha); }
            catch (Exception e) { Log.EngineError($"{g} paint", e); }
        }
        return list;
    }
}
