using System.Numerics;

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

    bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect.Alive())
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (Reversed) SetAxis(ref aMin, axis, 1f - n); else SetAxis(ref aMax, axis, n);
            FillRect!.AnchorMin = aMin;
            FillRect.AnchorMax = aMax;
        }
        if (HandleRect.Alive())
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            HandleRect!.AnchorMin = aMin;
            HandleRect.AnchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle pointer positions map across: the handle's parent, else the fill's parent, else the slider.</summary>
    UiRect Track()
    {
        var t = HandleRect.Alive() ? HandleRect!.Transform.Parent : FillRect.Alive() ? FillRect!.Transform.Parent : null;
        return t?.GameObject.GetComponent<UiRect>() ?? UiSystem.RectOf(this);
    }

    void SetFromPointer(PointerInfo p)
    {
        var track = Track();
        if (!track.ScreenPointToLocal(p.Position, out var local)) return;
        var r = track.rect;
        float n = Vertical ? Mathx.InverseLerp(r.Y, r.YMax, local.Y) : Mathx.InverseLerp(r.X, r.XMax, local.X);
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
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
