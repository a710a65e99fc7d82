namespace RampCity.Engine;

public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the control.
/// The fill rectangle's anchors and the handle's anchors follow the value. <see cref="Changed"/> fires when
/// the value changes (not from <see cref="SetValueWithoutNotify"/>).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float min, max = 1f, value;
    bool wholeNumbers;

    public Listeners<float> Changed { get; private set; } = new();

    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public float Min { get => min; set { if (float.IsFinite(value)) { min = value; Set(this.value, true); } } }
    public float Max { get => max; set { if (float.IsFinite(value)) { max = value; Set(this.value, true); } } }

    /// <summary>Only whole values (rounded) when set.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>Where the value lies from <see cref="Min"/> (0) to <see cref="Max"/> (1).</summary>
    public float NormalizedValue
    {
        get => Mathx.Approximately(min, max) ? 0f : Mathx.InverseLerp(min, max, value);
        set => Value = Mathx.LerpUnclamped(min, max, Mathx.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Mathx.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) Changed.Invoke(value);
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect.Alive()) SlideTrack.Span(FillRect!, Direction, 0f, n);
        if (HandleRect.Alive()) SlideTrack.Span(HandleRect!, Direction, n, n);
    }

    void SetFromPointer(PointerInfo p)
    {
        if (SlideTrack.Along(SlideTrack.Of(this, HandleRect, FillRect), Direction, p.Position, out float n)) NormalizedValue = n;
    }

    protected override void OnPress(PointerInfo pointer) => SetFromPointer(pointer);

    void IDragHandler.DragStarted(PointerInfo pointer) { }

    void IDragHandler.Dragged(PointerInfo pointer)
    {
        if (IsInteractable()) SetFromPointer(pointer);
    }

    void IDragHandler.DragEnded(PointerInfo pointer) { }

    protected override void OnFirstFrame() => UpdateVisuals();
}
