namespace RampCity.Engine;

/// <summary>
/// An on/off switch. Clicking flips it (within a group that does not allow all off, clicking the one that is
/// on keeps it on). <see cref="IsOn"/> raises <see cref="Changed"/> when the value changes;
/// <see cref="SetIsOnWithoutNotify"/> changes it silently. <see cref="Checkmark"/> shows while on.
/// </summary>
public sealed class Toggle : Selectable, IClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public Listeners<bool> Changed { get; private set; } = new();

    /// <summary>The graphic shown while on (its alpha follows the state).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
            if (isOn) group?.TurnOthersOff(this, true);
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheck(); return; }
        isOn = value;
        ShowCheck();
        if (value) group?.TurnOthersOff(this, notify);
        if (notify) Changed.Invoke(isOn);
    }

    void ShowCheck()
    {
        if (Checkmark.Alive()) Checkmark!.Alpha = isOn ? 1f : 0f;
    }

    void IClickHandler.PointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable()) return;
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        group?.Register(this);
        ShowCheck();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Unregister(this);
    }
}
