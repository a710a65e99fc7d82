using System.Numerics;

namespace RampCity.Engine;

/// <summary>What the pointers are doing over the interface (as routed at the start of this frame).</summary>
public static class UiInput
{
    /// <summary>True when the mouse is over an element that takes pointers.</summary>
    public static bool IsPointerOverUi() => UiSystem.Router.Mouse.Over != null;

    /// <summary>True when any element that takes pointers lies under that window pixel.</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => UiSystem.Raycast(screenPoint) != null;

    /// <summary>The object of the top-most element under a window pixel that takes pointers, or null.</summary>
    public static GameObject? ElementAt(Vector2 screenPoint) => UiSystem.Raycast(screenPoint)?.GameObject;

    /// <summary>The text field that has the keyboard, if any.</summary>
    public static TextField? FocusedField => UiSystem.FocusedField.Alive() ? UiSystem.FocusedField : null;
}
