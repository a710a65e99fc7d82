using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A bar with a handle: <see cref="Value"/> (0..1) is the handle's place, <see cref="Size"/> (0..1) its length
/// as a share of the bar. Dragging the handle moves it; pressing the bar elsewhere jumps the handle there.
/// <see cref="Changed"/> fires when the value changes.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    float value, size = 0.2f;
    int steps;
    float grabOffset;

    public Listeners<float> Changed { get; private set; } = new();
    public UiRect? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public float Value { get => value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float Size
    {
        get => size;
        set { size = Mathx.Clamp01(Mathx.Finite(value, size)); UpdateVisuals(); }
    }

    /// <summary>More than 1: the value snaps to that many evenly spaced positions.</summary>
    public int NumberOfSteps { get => steps; set { steps = Math.Max(0, value); Set(this.value, true); } }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Mathx.Clamp01(v);
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Changed.Invoke(value);
    }

    bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    void UpdateVisuals()
    {
        if (!HandleRect.Alive()) return;
        float start = value * (1f - size);
        if (Reversed) start = 1f - size - start;
        var aMin = Vector2.Zero;
        var aMax = Vector2.One;
        if (Vertical) { aMin.Y = start; aMax.Y = start + size; }
        else { aMin.X = start; aMax.X = start + size; }
        HandleRect!.AnchorMin = aMin;
        HandleRect.AnchorMax = aMax;
    }

    UiRect Track()
    {
        var t = HandleRect.Alive() ? HandleRect!.Transform.Parent : null;
        return t?.GameObject.GetComponent<UiRect>() ?? UiSystem.RectOf(this);
    }

    /// <summary>Where along the track (0..1) a window pixel lies.</summary>
    bool Along(Vector2 screen, out float at)
    {
        at = 0f;
        var track = Track();
        if (!track.ScreenPointToLocal(screen, out var local)) return false;
        var r = track.rect;
        at = Vertical ? Mathx.InverseLerp(r.Y, r.YMax, local.Y) : Mathx.InverseLerp(r.X, r.XMax, local.X);
        if (Reversed) at = 1f - at;
        return true;
    }

    protected override void OnPress(PointerInfo pointer)
    {
        if (!Along(pointer.Position, out float at)) return;
        float start = value * (1f - size);
        if (at >= start && at <= start + size) { grabOffset = at - start; return; }
        grabOffset = size * 0.5f;
        MoveTo(at);
    }

    void MoveTo(float at)
    {
        float free = 1f - size;
        Value = free <= 0f ? 0f : (at - grabOffset) / free;
    }

    void IDragHandler.DragStarted(PointerInfo pointer) { }

    void IDragHandler.Dragged(PointerInfo pointer)
    {
        if (IsInteractable() && Along(pointer.Position, out float at)) MoveTo(at);
    }

    void IDragHandler.DragEnded(PointerInfo pointer) { }

    protected override void OnFirstFrame() => UpdateVisuals();
}
