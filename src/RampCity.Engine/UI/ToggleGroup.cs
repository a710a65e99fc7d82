namespace RampCity.Engine;

/// <summary>Makes its toggles exclusive: turning one on turns the others off. Without <see cref="AllowSwitchOff"/> the last one on stays on when clicked.</summary>
public sealed class ToggleGroup : Behaviour
{
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyOn
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return true;
            return false;
        }
    }

    public Toggle? FirstOn
    {
        get
        {
            foreach (var t in toggles) if (t.IsOn) return t;
            return null;
        }
    }

    /// <summary>Turns every toggle off (raising their events), whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllOff()
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try { foreach (var t in toggles.ToArray()) t.IsOn = false; }
        finally { AllowSwitchOff = allow; }
    }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (t == on || !t.IsOn) continue;
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { AllowSwitchOff = allow; }
    }

    internal override void AfterClone(Component source) => toggles.Clear();
}
