using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The on-screen joystick: dragging the handle away from the background's centre gives a vector of up to
/// length 1 (full at the background's edge); released, it springs back. Only its horizontal value steers.
/// In the joystick scheme ←/A and →/D push the stick as a thumb would.
/// </summary>
public sealed class VP_UIJoystick : Script, IPressHandler, IDragHandler
{
    public UiRect? backgroundSprite, handleSprite;
    public Vector2 inputVector;
    public Vector2 joystickPosition;
    public Camera? _refCam;
    /// <summary>How fast the keys push the stick over, in stick widths per second.</summary>
    public float keyRate = 5f;

    bool dragging;
    float keyX;

    protected override void OnFirstFrame()
    {
        backgroundSprite ??= GetComponent<UiRect>();
        if (backgroundSprite != null) joystickPosition = backgroundSprite.ScreenCenter;
    }

    /// <summary>The stick vector for a pointer offset <paramref name="d"/> from the centre and a background half width <paramref name="r"/>.</summary>
    public static Vector2 StickVector(Vector2 d, float r)
    {
        float len = d.Length();
        if (!(r > 0f) || !float.IsFinite(len)) return Vector2.Zero;
        if (len > r) return len <= 0.00001f ? Vector2.Zero : d / len;
        return d / r;
    }

    void Follow(PointerInfo p)
    {
        var bg = backgroundSprite;
        if (bg == null) return;
        joystickPosition = bg.ScreenCenter;
        // In the background's own units (y up), so the canvas scale does not matter.
        if (!bg.ScreenPointToLocal(p.Position, out var local)) return;
        inputVector = StickVector(local - bg.Rect.Center, bg.Rect.Width * 0.5f);
        PlaceHandle();
    }

    void PlaceHandle()
    {
        if (handleSprite == null || backgroundSprite == null) return;
        handleSprite.AnchoredPosition = inputVector * (backgroundSprite.Rect.Width * 0.5f);
    }

    void IPressHandler.PointerPressed(PointerInfo pointer) { dragging = true; Follow(pointer); }
    void IPressHandler.PointerReleased(PointerInfo pointer) => Release();
    void IDragHandler.DragStarted(PointerInfo pointer) => Follow(pointer);
    void IDragHandler.Dragged(PointerInfo pointer) => Follow(pointer);
    void IDragHandler.DragEnded(PointerInfo pointer) => Release();

    void Release()
    {
        dragging = false;
        inputVector = Vector2.Zero;
        PlaceHandle();
    }

    protected override void OnFrame()
    {
        if (dragging) return;
        float want = (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f);
        if (want == 0f && keyX == 0f) return;
        keyX = Mathx.MoveTowards(keyX, want, keyRate * Time.DeltaTime);
        inputVector = new Vector2(keyX, 0f);
        PlaceHandle();
    }

    protected override void OnDisabled() => Release();
}
