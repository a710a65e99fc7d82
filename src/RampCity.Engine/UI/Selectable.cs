namespace RampCity.Engine;

public enum ControlState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The tint a control's graphic takes in each state, how long the change takes (real seconds), and how far
/// a disabled control's colours fade toward grey (0 none, 1 fully grey).
/// </summary>
public readonly record struct StateColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.1f, float DisabledGrey = 0.85f)
{
    public static StateColors Default => new(
        Color.White,
        new Color(1.15f, 1.15f, 1.15f, 1f),
        new Color(0.78f, 0.78f, 0.8f, 1f),
        new Color(0.7f, 0.7f, 0.74f, 0.6f));

    public Color For(ControlState s) => s switch
    {
        ControlState.Highlighted => Highlighted,
        ControlState.Pressed => Pressed,
        ControlState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls (button, toggle, slider, scrollbar, text field): the interactable flag, the hover
/// and press state of its pointers, and the tint of its <see cref="TargetGraphic"/> per state. A control is
/// interactable when its flag is set, it is enabled and active, and no canvas group above it says otherwise.
/// Switching the component off (its enabled flag) stops it answering pointers but leaves it drawn.
/// </summary>
public abstract class Selectable : Behaviour, IHoverHandler, IPressHandler
{
    internal static readonly List<Selectable> enabledSelectables = new();
    static Selectable() => EngineLoop.ResetStatics += () => enabledSelectables.Clear();

    Graphic? targetGraphic;
    int hovering;
    int pressing;
    Color fadeFrom = Color.White, fadeTo = Color.White;
    float greyFrom, greyTo;
    float fadeElapsed, fadeDuration;
    bool tintStarted;

    public bool Interactable { get; set; } = true;
    public StateColors Colors { get; set; } = StateColors.Default;

    /// <summary>The graphic the state tints (the object's own graphic when not set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic.Alive() ? targetGraphic : (targetGraphic = GetComponent<Graphic>());
        set => targetGraphic = value;
    }

    /// <summary>Shows a fixed state (showcase screens); null follows the pointers.</summary>
    public ControlState? PreviewState { get; set; }

    public bool IsHovered => hovering > 0;
    public bool IsPressed => pressing > 0;

    public ControlState State
    {
        get
        {
            if (PreviewState is { } p) return p;
            if (!IsInteractable()) return ControlState.Disabled;
            if (pressing > 0) return ControlState.Pressed;
            return hovering > 0 ? ControlState.Highlighted : ControlState.Normal;
        }
    }

    /// <summary>The flag, the component's enabled state, the object's activity and every canvas group above (AND).</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    void IHoverHandler.PointerEntered(PointerInfo pointer) { hovering++; OnHoverChanged(); }
    void IHoverHandler.PointerExited(PointerInfo pointer) { if (hovering > 0) hovering--; OnHoverChanged(); }

    void IPressHandler.PointerPressed(PointerInfo pointer)
    {
        if (!IsInteractable()) return;
        pressing++;
        OnPress(pointer);
    }

    void IPressHandler.PointerReleased(PointerInfo pointer)
    {
        if (pressing > 0) pressing--;
        OnRelease(pointer);
    }

    protected virtual void OnHoverChanged() { }
    protected virtual void OnPress(PointerInfo pointer) { }
    protected virtual void OnRelease(PointerInfo pointer) { }

    protected override void OnCreated() => UiSystem.ComponentsChanged();
    protected override void OnDestroyed() => UiSystem.ComponentsChanged();

    protected override void OnEnabled()
    {
        enabledSelectables.Add(this);
        tintStarted = false;
    }

    protected override void OnDisabled()
    {
        enabledSelectables.Remove(this);
        hovering = pressing = 0;
        var g = TargetGraphic;
        if (g != null) { g.tint = Colors.Normal; g.grey = 0f; }
        fadeFrom = fadeTo = Colors.Normal;
        greyFrom = greyTo = 0f;
        fadeDuration = 0f;
    }

    /// <summary>Moves the graphic's tint toward the state's colour (called once a frame on real time).</summary>
    internal void UpdateTint(float dt)
    {
        var g = TargetGraphic;
        if (g == null) return;
        var state = State;
        var target = Colors.For(state);
        float grey = state == ControlState.Disabled ? Mathx.Clamp01(Colors.DisabledGrey) : 0f;
        if (!tintStarted)
        {
            tintStarted = true;
            fadeFrom = fadeTo = target;
            greyFrom = greyTo = grey;
            fadeDuration = 0f;
            g.tint = target;
            g.grey = grey;
            return;
        }
        if (target != fadeTo || grey != greyTo)
        {
            fadeFrom = g.tint;
            greyFrom = g.grey;
            fadeTo = target;
            greyTo = grey;
            fadeElapsed = 0f;
            fadeDuration = MathF.Max(0f, Colors.FadeDuration);
        }
        if (fadeDuration <= 0f) { g.tint = fadeTo; g.grey = greyTo; return; }
        fadeElapsed += dt;
        float t = fadeElapsed / fadeDuration;
        g.tint = Color.Lerp(fadeFrom, fadeTo, t);
        g.grey = Mathx.Lerp(greyFrom, greyTo, t);
        if (fadeElapsed >= fadeDuration) fadeDuration = 0f;
    }

    internal override void AfterClone(Component source)
    {
        hovering = pressing = 0;
        tintStarted = false;
        PreviewState = null;
    }
}
