namespace RampCity.Engine;

/// <summary>The interface in the frame loop: pointers are routed right after input; control tints follow their states after the late hooks.</summary>
internal sealed class UiModule : EngineModule
{
    public const int ModuleOrder = -100;
    Selectable[] buffer = new Selectable[64];

    public UiModule()
    {
        Automation.ClickButton = UiDriver.TryClick;
        Automation.ListButtons = UiDriver.VisibleButtons;
    }

    public override int Order => ModuleOrder;

    public override void AfterInput() => UiSystem.Router.Route();

    public override void AfterLateFrame()
    {
        var list = Selectable.enabledSelectables;
        int n = list.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Selectable[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var s = buffer[i];
            buffer[i] = null!;
            if (s.Alive()) s.UpdateTint(dt);
        }
    }
}
