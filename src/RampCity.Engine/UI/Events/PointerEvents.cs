namespace RampCity.Engine;

/// <summary>Pointer events of an element as listener lists, for objects that only need to relay them (hover effects, press flags).</summary>
public sealed class PointerEvents : Behaviour, IHoverHandler, IPressHandler, IClickHandler
{
    public Listeners<PointerInfo> Entered { get; private set; } = new();
    public Listeners<PointerInfo> Exited { get; private set; } = new();
    public Listeners<PointerInfo> Pressed { get; private set; } = new();
    public Listeners<PointerInfo> Released { get; private set; } = new();
    public Listeners<PointerInfo> Clicked { get; private set; } = new();

    void IHoverHandler.PointerEntered(PointerInfo p) { if (Enabled) Entered.Invoke(p); }
    void IHoverHandler.PointerExited(PointerInfo p) { if (Enabled) Exited.Invoke(p); }
    void IPressHandler.PointerPressed(PointerInfo p) { if (Enabled) Pressed.Invoke(p); }
    void IPressHandler.PointerReleased(PointerInfo p) { if (Enabled) Released.Invoke(p); }
    void IClickHandler.PointerClicked(PointerInfo p) { if (Enabled) Clicked.Invoke(p); }
}

/// <summary>Drag events of an element as listener lists (a drag area that orbits a camera, say).</summary>
public sealed class DragEvents : Behaviour, IDragHandler
{
    public Listeners<PointerInfo> Started { get; private set; } = new();
    public Listeners<PointerInfo> Dragged { get; private set; } = new();
    public Listeners<PointerInfo> Ended { get; private set; } = new();

    void IDragHandler.DragStarted(PointerInfo p) { if (Enabled) Started.Invoke(p); }
    void IDragHandler.Dragged(PointerInfo p) { if (Enabled) Dragged.Invoke(p); }
    void IDragHandler.DragEnded(PointerInfo p) { if (Enabled) Ended.Invoke(p); }
}
