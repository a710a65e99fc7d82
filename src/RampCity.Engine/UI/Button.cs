namespace RampCity.Engine;

/// <summary>
/// A push button. A click (press and release on it by one pointer) calls every listener of
/// <see cref="Clicked"/> with the button itself, so that one handler can tell buttons apart by object name.
/// A button that is not interactable or switched off does not click.
/// </summary>
public sealed class Button : Selectable, IClickHandler
{
    public Listeners<Button> Clicked { get; private set; } = new();

    void IClickHandler.PointerClicked(PointerInfo pointer)
    {
        if (!IsInteractable()) return;
        Clicked.Invoke(this);
    }
}
