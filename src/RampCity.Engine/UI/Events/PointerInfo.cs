using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// One pointer as the interface sees it: the mouse (id <see cref="MouseId"/>), a finger of a touch screen,
/// a key that stands in for a finger, or a test. Handlers get the same object on every event of a press.
/// </summary>
public sealed class PointerInfo
{
    public const int MouseId = 0;

    internal PointerInfo(int id) => Id = id;

    public int Id { get; }
    /// <summary>Window pixels, origin at the top left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event of this pointer, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Mouse wheel notches (scroll events).</summary>
    public float Scroll { get; internal set; }
    /// <summary>The object that took the press, if any.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>The top-most element under the pointer when the event was sent.</summary>
    public GameObject? Over { get; internal set; }

    // Routing state.
    internal GameObject? clickTarget;
    internal GameObject? dragTarget;
    internal bool eligibleForClick;
    internal bool wasPressed;
    internal readonly List<GameObject> hovered = new(8);

    public override string ToString() => $"pointer {Id} at {Position}";
}
