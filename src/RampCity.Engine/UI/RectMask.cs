namespace RampCity.Engine;

/// <summary>Clips everything below the element to its rectangle (drawing and pointer hits), as a scroll view's viewport does.</summary>
public sealed class RectMask : Behaviour
{
    protected override void OnCreated()
    {
        UiSystem.RectOf(this);
        UiSystem.ComponentsChanged();
    }

    protected override void OnDestroyed() => UiSystem.ComponentsChanged();
}
