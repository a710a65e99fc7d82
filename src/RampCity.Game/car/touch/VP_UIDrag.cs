using RampCity.Engine;

namespace RampCity.Game;

/// <summary>A screen area whose drags orbit the player camera (passed on to the registry's active camera).</summary>
public sealed class VP_UIDrag : Script, IPressHandler, IDragHandler
{
    public const string DragMessage = "OnDrag";
    public bool isPressing;

    void IPressHandler.PointerPressed(PointerInfo pointer) => isPressing = true;
    void IPressHandler.PointerReleased(PointerInfo pointer) => isPressing = false;
    void IDragHandler.DragStarted(PointerInfo pointer) { }
    void IDragHandler.DragEnded(PointerInfo pointer) { }

    void IDragHandler.Dragged(PointerInfo pointer)
    {
        if (VehicleRegistry.ActivePlayerCamera is Component cam && cam.Alive()) cam.GameObject.SendMessage(DragMessage, pointer);
    }
}
