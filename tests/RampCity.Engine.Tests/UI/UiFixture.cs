using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.UI;

/// <summary>Small interface scenes on a 1280×720 screen (scale 1): canvas units are pixels, origin at the screen centre, y up.</summary>
static class UiFixture
{
    public static readonly Vector2 Screen = new(1280f, 720f);

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        Input.ScreenSize = Screen;
        return UiBuild.Canvas(name, sortOrder);
    }

    /// <summary>A raycast-target box centred at (x, y) canvas units from the screen centre.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = UiBuild.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h), Color.White);
        return img;
    }

    public static Button Button(Transform parent, string name, float x, float y, float w = 200f, float h = 60f, Action<Button>? onClick = null)
    {
        var b = Box(parent, name, x, y, w, h).GameObject.AddComponent<Button>();
        if (onClick != null) b.Clicked.Add(onClick);
        return b;
    }

    /// <summary>Window pixel of a canvas point (scale 1 canvas on the fixture screen).</summary>
    public static Vector2 ToScreen(float x, float y) => new(Screen.X / 2 + x, Screen.Y / 2 - y);

    /// <summary>Moves the mouse and sets its left button for the next frame.</summary>
    public static void Mouse(float x, float y, bool down)
    {
        Input.SetPointer(ToScreen(x, y));
        Input.SetMouseButton(MouseButton.Left, down);
    }

    /// <summary>One click of the real mouse: down for a frame, then up for a frame.</summary>
    public static void MouseClick(HeadlessHost host, float x, float y)
    {
        Mouse(x, y, true);
        host.Step();
        Mouse(x, y, false);
        host.Step();
    }
}
