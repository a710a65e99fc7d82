/*
 * Moves a content rectangle inside a viewport by writing its AnchoredPosition. Pointer and
 * scrollbar handlers set that position as events arrive, and OnLateFrame then springs or coasts it
 * when no drag is on, feeds the scrollbars and raises Changed. Bounds measures the content afresh
 * from its current placement. Offset and the normalized position are built on that measurement, so
 * a new position has to be written before it can be measured. Velocity is shared state: dragging
 * fills it, coasting spends it, and wheel, bar and normalized moves clear it.
 */
using System.Numerics;

namespace RampCity.Engine;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, the mouse wheel, its scrollbars or
/// <see cref="NormalizedPosition"/> (0,0 bottom left, 1,1 top right). Put a <see cref="RectMask"/> on the
/// viewport to clip the content. Movement, spring-back and inertia run on real time, so lists scroll while
/// the game is paused.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler
{
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// Both are fixed when the drag starts; each move is worked out from them, not from the
    /// previous move, so returning the pointer to its start returns the content too.
    /// </summary>
    Vector2 dragStartLocal, contentStart;
    /// <summary>
    /// NaN marks that no position has been recorded yet, which keeps the first frame from raising
    /// Changed.
    /// </summary>
    Vector2 lastNormalized = new(float.NaN);
    Vector2 lastPosition;
    bool barsBound;

    public UiRect? Content { get; set; }
    /// <summary>The visible window (the scroll view's own rectangle when not set).</summary>
    public UiRect? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Raised when the normalized position changes.</summary>
    public Listeners<Vector2> Changed { get; private set; } = new();

    /// <summary>
    /// A non-finite velocity becomes zero, since coasting would carry it into the content's
    /// position.
    /// </summary>
    public Vector2 Velocity { get => velocity; set => velocity = Vec2Finite(value); }
    public bool IsDragging => dragging;

    UiRect View => Viewport.Alive() ? Viewport! : UiSystem.RectOf(this);

    // ---------- geometry ----------

    /// <summary>The content's bounds in the viewport's space, widened to the viewport where it is smaller (about its pivot).</summary>
    void Bounds(out Vector2 min, out Vector2 max, out Rect view)
    {
        var vp = View;
        view = vp.Rect;
        min = max = Vector2.Zero;
        if (!Content.Alive()) return;
        var c = Content!;
        var cr = c.Rect;
        // Content corners go to canvas space and back through this inverse into viewport space, so
        // scale or rotation between the two is reflected in the bounds.
        Matrix3x2.Invert(vp.toCanvas, out var inv);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4] { new(cr.X, cr.Y), new(cr.X, cr.YMax), new(cr.XMax, cr.YMax), new(cr.XMax, cr.Y) };
        foreach (var corner in corners)
        {
            var p = Vector2.Transform(Vector2.Transform(corner, c.toCanvas), inv);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var excess = new Vector2(view.Width - size.X, view.Height - size.Y);
        var pivot = c.Pivot;
        // Content 60 wide in a view of 100 has an excess of 40; with pivot 0.5 the bounds grow by
        // 20 on each side, with pivot 0 by 40 on the right. The widened bounds exactly match the
        // view's size, so Offset holds small content in place according to its pivot.
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; max.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1f - pivot.Y); }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie outside the viewport (the move that puts it back).</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted) return Vector2.Zero;
        Bounds(out var min, out var max, out var view);
        var o = Vector2.Zero;
        if (Horizontal)
        {
            // With a view of 0..100 and content at -50..150, a delta of 70 gives 20..220, leaving
            // a gap of 20 on the left, so the result is -20. Bounds are at least as wide as the
            // view, so a gap can open at one end at a time.
            float a = min.X + delta.X, b = max.X + delta.X;
            if (a > view.X) o.X = view.X - a;
            else if (b < view.XMax) o.X = view.XMax - b;
        }
        if (Vertical)
        {
            float a = min.Y + delta.Y, b = max.Y + delta.Y;
            if (b < view.YMax) o.Y = view.YMax - b;
            else if (a > view.Y) o.Y = view.Y - a;
        }
        return o;
    }

    /// <summary>
    /// Reading may give values outside 0..1 while elastic content is pulled past an edge; writing
    /// clamps to 0..1 unless movement is unrestricted.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            Bounds(out var min, out var max, out var view);
            return new Vector2(Normalized(min.X, max.X, view.X, view.XMax), Normalized(min.Y, max.Y, view.Y, view.YMax));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => SetNormalized(1, value); }

    static float Normalized(float min, float max, float viewMin, float viewMax)
    {
        float room = (max - min) - (viewMax - viewMin);
        // Without room to scroll the division below would blow up, so the answer is one end or the
        // other.
        if (room <= 0.0001f) return min >= viewMin ? 0f : 1f;
        return (viewMin - min) / room;
    }

    void SetNormalized(int axis, float n)
    {
        if (!Content.Alive() || !float.IsFinite(n)) return;
        if (Movement != ScrollMovement.Unrestricted) n = Mathx.Clamp01(n);
        Bounds(out var min, out var max, out var view);
        float cMin = axis == 0 ? min.X : min.Y, cMax = axis == 0 ? max.X : max.Y;
        float vMin = axis == 0 ? view.X : view.Y, vMax = axis == 0 ? view.XMax : view.YMax;
        float room = (cMax - cMin) - (vMax - vMin);
        // For a view of 0..100 and content 200 wide, room is 100; n = 0.25 wants the content's
        // minimum at -25, so content now at -50 moves by 25.
        float wantMin = vMin - n * MathF.Max(0f, room);
        float d = wantMin - cMin;
        // Already in place: returning here also leaves the velocity alone.
        if (MathF.Abs(d) < 1e-5f) return;
        var p = Content!.AnchoredPosition;
        if (axis == 0) p.X += d; else p.Y += d;
        Content.AnchoredPosition = p;
        if (axis == 0) velocity.X = 0f; else velocity.Y = 0f;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into a smaller visible one that approaches the view's
    /// size without reaching it. Pulling 100 past the edge of a view of 100 shows about 35.5.
    /// </summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    // ---------- pointer ----------

    void IDragHandler.DragStarted(PointerInfo pointer)
    {
        // From where the press began, so the distance moved before the drag was recognised counts too.
        if (!Content.Alive() || !View.ScreenPointToLocal(pointer.PressPosition, out dragStartLocal)) return;
        dragging = true;
        velocity = Vector2.Zero;
        contentStart = Content!.AnchoredPosition;
    }

    void IDragHandler.Dragged(PointerInfo pointer)
    {
        if (!dragging || !Content.Alive() || !View.ScreenPointToLocal(pointer.Position, out var local)) return;
        var d = local - dragStartLocal;
        var pos = contentStart + new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);
        // Offset measures from where the content is now, so the target is passed as a difference
        // from the current position.
        var offset = Offset(pos - Content!.AnchoredPosition);
        pos += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var view = View.Rect;
            // The position has just been put back at the edge; subtracting the damped share of
            // that correction lets it stick out again on the side it was pulled to.
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = pos;
    }

    void IDragHandler.DragEnded(PointerInfo pointer) => dragging = false;

    void IScrollHandler.Scrolled(PointerInfo pointer)
    {
        if (!Content.Alive()) return;
        float amount = pointer.Scroll * ScrollSensitivity;
        // The wheel drives the vertical axis whenever it is enabled, and the horizontal one
        // otherwise.
        var delta = Vertical ? new Vector2(0f, -amount) : new Vector2(amount, 0f);
        if (!Horizontal && !Vertical) return;
        var pos = Content!.AnchoredPosition + delta;
        // The wheel stops at the edges even in elastic mode: a notch of 40 with 15 left gets 25
        // back.
        if (Movement != ScrollMovement.Unrestricted) pos += Offset(delta);
        Content.AnchoredPosition = pos;
        velocity = Vector2.Zero;
    }

    // ---------- per frame ----------

    protected override void OnFirstFrame()
    {
        // Bars have to be assigned before the first frame for their changes to move the content,
        // as they are subscribed here once.
        if (!barsBound)
        {
            barsBound = true;
            HorizontalScrollbar?.Changed.Add(OnHorizontalBar);
            VerticalScrollbar?.Changed.Add(OnVerticalBar);
        }
    }

    void OnHorizontalBar(float v) => SetNormalized(0, v);
    void OnVerticalBar(float v) => SetNormalized(1, v);

    protected override void OnLateFrame()
    {
        if (!Content.Alive()) return;
        float dt = Time.UnscaledDeltaTime;
        var content = Content!;
        var pos = content.AnchoredPosition;
        if (!dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? velocity.X : velocity.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    if (Movement == ScrollMovement.Elastic && o != 0f)
                    {
                        // The spring takes over the coasting velocity through v, so content thrown
                        // past an edge slows and returns smoothly.
                        p = Mathx.SmoothDamp(p, p + o, ref v, MathF.Max(0.01f, Elasticity), dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the power dt makes the slowdown independent of frame
                        // rate: at 0.135, a speed of 1000 falls to about 367 after half a second.
                        v *= MathF.Pow(Mathx.Clamp01(DecelerationRate), dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    if (axis == 0) { pos.X = p; velocity.X = v; } else { pos.Y = p; velocity.Y = v; }
                }
                // The loop moves both axes, so a disabled one is restored here, while
                // AnchoredPosition still holds the old value.
                if (!Horizontal) { velocity.X = 0f; pos.X = content.AnchoredPosition.X; }
                if (!Vertical) { velocity.Y = 0f; pos.Y = content.AnchoredPosition.Y; }
                content.AnchoredPosition = pos;
                if (Movement == ScrollMovement.Clamped)
                {
                    // Measured after the write above, so it sees this frame's coasting; hitting an
                    // edge stops both axes.
                    var back = Offset(Vector2.Zero);
                    if (back != Vector2.Zero) { content.AnchoredPosition = pos + back; velocity = Vector2.Zero; }
                }
            }
        }
        else if (dragging && Inertia && dt > 0f)
        {
            var v = (pos - lastPosition) / dt;
            // Blends towards the latest speed, by 0.16 for a frame of 0.016 s and fully from 0.1
            // s, so one uneven frame does not decide the throw on release.
            velocity = Vector2.Lerp(velocity, v, Mathx.Clamp01(dt * 10f));
        }
        lastPosition = content.AnchoredPosition;
        UpdateBarsAndNotify();
    }

    void UpdateBarsAndNotify()
    {
        var n = NormalizedPosition;
        Bounds(out var min, out var max, out var view);
        if (HorizontalScrollbar.Alive())
        {
            float w = max.X - min.X;
            HorizontalScrollbar!.Size = w > 0f ? Mathx.Clamp01(view.Width / w) : 1f;
            // Set without notifying, because a notification would come back through SetNormalized,
            // clearing the velocity and snapping an elastic overshoot to the edge.
            HorizontalScrollbar.SetValueWithoutNotify(n.X);
        }
        if (VerticalScrollbar.Alive())
        {
            float h = max.Y - min.Y;
            VerticalScrollbar!.Size = h > 0f ? Mathx.Clamp01(view.Height / h) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(n.Y);
        }
        if (n != lastNormalized)
        {
            bool first = float.IsNaN(lastNormalized.X);
            lastNormalized = n;
            if (!first) Changed.Invoke(n);
        }
    }

    /// <summary>
    /// Dropping the drag makes later moves of the same pointer do nothing until a new drag starts,
    /// and the content does not resume coasting when enabled again.
    /// </summary>
    protected override void OnDisabled()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    static Vector2 Vec2Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
