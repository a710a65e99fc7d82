using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Input state of the current frame. Hosts (the desktop window, tests, automation scripts) write the raw
/// state with the Set* methods; the loop turns changes into pressed / released edges that last one frame.
/// Pointer positions are in window pixels with the origin at the top left.
/// </summary>
public static partial class Input
{
    const int KeyCount = (int)Key.Count;
    static readonly bool[] raw = new bool[KeyCount];
    static readonly bool[] held = new bool[KeyCount];
    static readonly bool[] pressed = new bool[KeyCount];
    static readonly bool[] released = new bool[KeyCount];
    // Presses that began and ended between two frames still count as one press.
    static readonly bool[] tapped = new bool[KeyCount];

    static readonly bool[] mouseRaw = new bool[3];
    static readonly bool[] mouseHeld = new bool[3];
    static readonly bool[] mousePressed = new bool[3];
    static readonly bool[] mouseReleased = new bool[3];
    static readonly bool[] mouseTapped = new bool[3];

    static Vector2 pointerRaw, pointer, pointerPrevious;
    static float scrollRaw;

    public static Vector2 PointerPosition => pointer;
    public static Vector2 PointerDelta { get; private set; }
    public static float ScrollDelta { get; private set; }
    /// <summary>Window size in pixels (hosts keep it current; tests may set it).</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Text typed this frame (for input fields).</summary>
    public static string TypedText { get; private set; } = "";
    static readonly System.Text.StringBuilder typedRaw = new();

    public static bool GetKey(Key k) => held[(int)k];
    public static bool GetKeyDown(Key k) => pressed[(int)k];
    public static bool GetKeyUp(Key k) => released[(int)k];

    public static bool AnyKey
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (held[i]) return true;
            for (int i = 0; i < 3; i++) if (mouseHeld[i]) return true;
            return false;
        }
    }

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (pressed[i]) return true;
            for (int i = 0; i < 3; i++) if (mousePressed[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => mousePressed[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => mouseReleased[(int)b];

    // ---- written by hosts ----
    public static void SetKey(Key k, bool down)
    {
        if (k <= Key.None || k >= Key.Count) return;
        if (down && !raw[(int)k]) tapped[(int)k] = true;
        raw[(int)k] = down;
    }

    public static void SetMouseButton(MouseButton b, bool down)
    {
        if (down && !mouseRaw[(int)b]) mouseTapped[(int)b] = true;
        mouseRaw[(int)b] = down;
    }

    public static void SetPointer(Vector2 position) => pointerRaw = position;
    public static void AddScroll(float delta) => scrollRaw += delta;
    public static void AddTypedText(string s) => typedRaw.Append(s);

    public static void ReleaseAll()
    {
        Array.Clear(raw);
        Array.Clear(mouseRaw);
    }

    internal static void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = raw[i] || tapped[i];
            pressed[i] = now && !held[i];
            released[i] = held[i] && !now;
            held[i] = now;
        }
        for (int i = 0; i < 3; i++)
        {
            bool now = mouseRaw[i] || mouseTapped[i];
            mousePressed[i] = now && !mouseHeld[i];
            mouseReleased[i] = mouseHeld[i] && !now;
            mouseHeld[i] = now;
        }
        pointerPrevious = pointer;
        pointer = pointerRaw;
        PointerDelta = pointer - pointerPrevious;
        ScrollDelta = scrollRaw;
        scrollRaw = 0;
        TypedText = typedRaw.Length == 0 ? "" : typedRaw.ToString();
        typedRaw.Clear();
        BeginFrameExtensions();
    }

    internal static void EndFrame()
    {
        Array.Clear(tapped);
        Array.Clear(mouseTapped); // a tap (down and up between two frames) is held for exactly one frame
        EndFrameExtensions();
    }

    static partial void BeginFrameExtensions();
    static partial void EndFrameExtensions();

    internal static void Reset()
    {
        Array.Clear(raw); Array.Clear(held); Array.Clear(pressed); Array.Clear(released); Array.Clear(tapped);
        Array.Clear(mouseRaw); Array.Clear(mouseHeld); Array.Clear(mousePressed); Array.Clear(mouseReleased); Array.Clear(mouseTapped);
        pointerRaw = pointer = pointerPrevious = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        scrollRaw = 0; ScrollDelta = 0;
        typedRaw.Clear();
        TypedText = "";
        ResetExtensions();
    }

    static partial void ResetExtensions();
}
