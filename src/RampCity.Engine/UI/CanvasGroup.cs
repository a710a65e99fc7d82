namespace RampCity.Engine;

/// <summary>
/// Fades and locks a whole branch of an interface: <see cref="Alpha"/> multiplies the alpha of every graphic
/// below, <see cref="Interactable"/> false makes every control below non-interactable, and
/// <see cref="BlocksPointer"/> false lets pointers pass through its graphics. Nested groups multiply their
/// alphas and AND their flags, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathx.Clamp01(Mathx.Finite(value, alpha));
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
    /// <summary>Starts afresh: the groups above do not apply to this branch.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnCreated()
    {
        UiSystem.RectOf(this);
        UiSystem.ComponentsChanged();
    }

    protected override void OnDestroyed() => UiSystem.ComponentsChanged();
}
