/*
 * Feeds the engine's static Input from Raylib through a table of key pairs that is built once.
 * DesktopWindow sets Live before its loop starts and calls Poll once per pass, ahead of
 * EngineLoop.Tick, so that each tick works on input read in the same pass. While a script drives
 * the game, Poll still copies the screen size but nothing else.
 */
using System.Numerics;
using Raylib_cs;
using RampCity.Engine;
using EKey = RampCity.Engine.Key;
using EMouse = RampCity.Engine.MouseButton;

namespace RampCity.Desktop;

/// <summary>Copies Raylib's keyboard and mouse state into the engine's input each frame.</summary>
static class DesktopInput
{
    static readonly (EKey key, KeyboardKey raylib)[] map = BuildMap();

    static (EKey, KeyboardKey)[] BuildMap()
    {
        var list = new List<(EKey, KeyboardKey)>();
        // Adding an offset to an enum value pairs keys by position, so both enums must number A to
        // Z in one unbroken run for i = 2 to give C on both sides. The next three loops need the
        // same of the digits, F1 to F12 and the keypad digits.
        for (int i = 0; i < 26; i++) list.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((EKey.Keypad0 + i, KeyboardKey.Kp0 + i));
        // These keys are paired by hand, as the names can differ between the enums, such as Equals
        // and Equal. Poll reports no key that is missing from the table.
        list.AddRange(new (EKey, KeyboardKey)[]
        {
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace), (EKey.Delete, KeyboardKey.Delete),
            (EKey.Insert, KeyboardKey.Insert), (EKey.Home, KeyboardKey.Home), (EKey.End, KeyboardKey.End),
            (EKey.PageUp, KeyboardKey.PageUp), (EKey.PageDown, KeyboardKey.PageDown),
            (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down), (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
            (EKey.Minus, KeyboardKey.Minus), (EKey.Equals, KeyboardKey.Equal), (EKey.Comma, KeyboardKey.Comma),
            (EKey.Period, KeyboardKey.Period), (EKey.Slash, KeyboardKey.Slash), (EKey.Semicolon, KeyboardKey.Semicolon),
            (EKey.Apostrophe, KeyboardKey.Apostrophe), (EKey.LeftBracket, KeyboardKey.LeftBracket),
            (EKey.RightBracket, KeyboardKey.RightBracket), (EKey.Backslash, KeyboardKey.Backslash), (EKey.Grave, KeyboardKey.Grave),
            (EKey.KeypadEnter, KeyboardKey.KpEnter), (EKey.KeypadPlus, KeyboardKey.KpAdd), (EKey.KeypadMinus, KeyboardKey.KpSubtract),
        });
        return list.ToArray();
    }

    /// <summary>When false (a script drives the game) the real keyboard and mouse are ignored.</summary>
    public static bool Live { get; set; } = true;

    public static void Poll()
    {
        // Set ahead of the Live check so that a resized window reaches the engine during scripted
        // runs too.
        Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!Live) return;
        // Writes up as well as down for each pair, so a released key is passed on at the next
        // poll.
        foreach (var (key, rk) in map) Input.SetKey(key, Raylib.IsKeyDown(rk));
        Input.SetMouseButton(EMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        Input.SetMouseButton(EMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        Input.SetMouseButton(EMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        Input.SetPointer(Raylib.GetMousePosition());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) Input.AddScroll(wheel);
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive in order. A code point above U+FFFF becomes a string of two
        // chars.
        int ch;
        while ((ch = Raylib.GetCharPressed()) > 0) Input.AddTypedText(char.ConvertFromUtf32(ch));
    }
}
