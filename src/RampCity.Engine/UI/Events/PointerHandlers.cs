namespace RampCity.Engine;

/// <summary>Receives the pointer entering and leaving the element (or one of its children).</summary>
public interface IHoverHandler
{
    void PointerEntered(PointerInfo pointer);
    void PointerExited(PointerInfo pointer);
}

/// <summary>Receives presses that begin on the element or below it (the nearest handler up the hierarchy takes them).</summary>
public interface IPressHandler
{
    void PointerPressed(PointerInfo pointer);
    /// <summary>The press ended, wherever the pointer is now.</summary>
    void PointerReleased(PointerInfo pointer);
}

/// <summary>Receives a click: press and release on the same handler, without a drag by something else in between.</summary>
public interface IClickHandler
{
    void PointerClicked(PointerInfo pointer);
}

/// <summary>Receives drags that begin on the element or below it.</summary>
public interface IDragHandler
{
    void DragStarted(PointerInfo pointer);
    /// <summary>Each movement while dragging; <see cref="PointerInfo.Delta"/> is the step.</summary>
    void Dragged(PointerInfo pointer);
    void DragEnded(PointerInfo pointer);
}

/// <summary>Receives the mouse wheel over the element.</summary>
public interface IScrollHandler
{
    void Scrolled(PointerInfo pointer);
}
