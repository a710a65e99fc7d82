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

    void UpdateVisuals()
    {
        if (!HandleRect.Alive()) return;
        float start = value * (1f - size);
        SlideTrack.Span(HandleRect!, Direction, start, start + size);
    }

    bool Along(Vector2 screen, out float at) => SlideTrack.Along(SlideTrack.Of(this, HandleRect), Direction, screen, out at);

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
