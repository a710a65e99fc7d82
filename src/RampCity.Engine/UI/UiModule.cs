namespace RampCity.Engine;

/// <summary>The interface in the frame loop: pointers are routed right after input; control tints follow their states after the late hooks.</summary>
internal sealed class UiModule : EngineModule
{
    public const int ModuleOrder = -100;
    readonly Snapshot<Selectable> snapshot = new();

    public UiModule()
    {
        Automation.ClickButton = UiDriver.TryClick;
        Automation.ListButtons = UiDriver.VisibleButtons;
    }

    public override int Order => ModuleOrder;

    public override void AfterInput() => UiSystem.Router.Route();

    public override void AfterLateFrame()
    {
        if (Selectable.enabledSelectables.Count == 0) return;
        var all = snapshot.Take(Selectable.enabledSelectables);
        float dt = Time.UnscaledDeltaTime;
        foreach (var s in all)
            if (s.Alive()) s.UpdateTint(dt);
        snapshot.Release(all.Length);
    }
}
