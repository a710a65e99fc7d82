using System.Buffers;
using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Routes every pointer to the interface once a frame (right after input): the mouse (hover, press, drag,
/// wheel), fingers of a touch screen, and the keyboard stand-ins for on-screen buttons, each on its own.
/// The element hit is the top-most raycast-target graphic; presses, clicks and drags go to the nearest object
/// up from it that handles them; hover goes to every object on the path from it to the canvas.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>Window pixels a pressed pointer must move before a drag begins.</summary>
    public const float DragThreshold = 10f;
    /// <summary>
    /// Keeps finger ids apart from the mouse's 0: slot 3 gets id 103.
    /// </summary>
    const int TouchIdBase = 100;

    readonly PointerInfo mouse = new(PointerInfo.MouseId);
    readonly PointerInfo[] fingers = new PointerInfo[Input.MaxTouches];
    /// <summary>
    /// Scratch list for UpdateHover, refilled on each call; the lasting hover state lives in each
    /// pointer's own list.
    /// </summary>
    readonly List<GameObject> chain = new(16);
    readonly Snapshot<KeyPressStandIn> standIns = new();

    public PointerInfo Mouse => mouse;

    public PointerRouter()
    {
        for (int i = 0; i < fingers.Length; i++) fingers[i] = new PointerInfo(TouchIdBase + i);
    }

    public void Route()
    {
        // Layout comes before the raycasts, so they test this frame's rectangles.
        UiSystem.LayoutAll(Input.ScreenSize);
        Process(mouse, Input.PointerPosition, Input.GetMouseButton(MouseButton.Left), hover: true, Input.ScrollDelta);
        RouteFingers();
        RouteStandIns();
    }

    void RouteFingers()
    {
        // Starts all false, so with no device touches every finger still pressed is cancelled
        // below.
        Span<bool> seen = stackalloc bool[Input.MaxTouches];
        if (Input.HasDeviceTouches)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                int slot = t.FingerId;
                // The unsigned cast turns a negative id into a huge number, so one comparison
                // rejects both ends of the range.
                if ((uint)slot >= (uint)fingers.Length) continue;
                seen[slot] = true;
                bool down = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                Process(fingers[slot], t.Position, down, hover: false, 0f);
            }
        }
        for (int i = 0; i < fingers.Length; i++)
            if (!seen[i] && fingers[i].IsPressed) Cancel(fingers[i]);
    }

    void RouteStandIns()
    {
        if (KeyPressStandIn.enabledStandIns.Count == 0) return;
        var all = standIns.Take(KeyPressStandIn.enabledStandIns);
        foreach (var s in all)
        {
            if (!s.IsActiveAndEnabled) continue;
            bool down = s.AnyKeyHeld();
            if (!down && !s.pointer.IsPressed) continue;
            var rect = s.GetComponent<UiRect>();
            if (rect == null) continue;
            Process(s.pointer, rect.ScreenCenter, down, hover: false, 0f);
        }
        standIns.Release(all.Length);
    }

    /// <summary>One step of one pointer: where it is and whether it is down now.</summary>
    public void Process(PointerInfo p, Vector2 position, bool down, bool hover, float scroll)
    {
        // A non-finite position is replaced by the last one, giving a zero delta instead of
        // spoiling later movement.
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = p.Position;
        var delta = position - p.Position;
        p.Position = position;
        var hit = UiSystem.Raycast(position);
        var over = hit?.GameObject;
        p.Over = over;
        // Runs before the press, so a handler sees PointerEntered ahead of PointerPressed.
        if (hover) UpdateHover(p, over);
        if (down && !p.IsPressed) Press(p, over);
        else if (down) Move(p, delta);
        else if (p.IsPressed) { p.Delta = delta; Release(p, over); }
        if (scroll != 0f && float.IsFinite(scroll) && Find<IScrollHandler>(over) is { } target)
        {
            p.Scroll = scroll;
            Send<IScrollHandler>(target, p, static (h, x) => h.Scrolled(x));
            p.Scroll = 0f;
        }
    }

    void Press(PointerInfo p, GameObject? over)
    {
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.eligibleForClick = true;
        // Pressing anywhere outside the focused field, or on nothing, takes its focus before any
        // press handler runs.
        if (UiSystem.FocusedField is { } field && (over == null || !over.Transform.IsChildOf(field.Transform))) field.Unfocus();
        p.PressTarget = Find<IPressHandler>(over);
        p.clickTarget = Find<IClickHandler>(over);
        p.dragTarget = Find<IDragHandler>(over);
        if (p.PressTarget != null) Send<IPressHandler>(p.PressTarget, p, static (h, x) => h.PointerPressed(x));
    }

    void Move(PointerInfo p, Vector2 delta)
    {
        p.Delta = delta;
        if (!p.IsDragging && p.dragTarget.Alive() && (p.Position - p.PressPosition).Length() >= DragThreshold)
        {
            p.IsDragging = true;
            // A drag taken by another object, such as a list around a button, rules out the click;
            // an object handling both can still be clicked after a drag.
            if (p.dragTarget != p.clickTarget) p.eligibleForClick = false;
            // DragStarted gets the whole distance since the press: from (100,100) to (106,108) is
            // length 10, so the drag starts with delta (6,8). Dragged then follows in the same
            // step with only the last movement.
            p.Delta = p.Position - p.PressPosition;
            Send<IDragHandler>(p.dragTarget!, p, static (h, x) => h.DragStarted(x));
            p.Delta = delta;
        }
        if (p.IsDragging && delta != Vector2.Zero && p.dragTarget.Alive())
            Send<IDragHandler>(p.dragTarget!, p, static (h, x) => h.Dragged(x));
    }

    void Release(PointerInfo p, GameObject? over)
    {
        p.IsPressed = false;
        var press = p.PressTarget;
        var drag = p.dragTarget;
        bool dragging = p.IsDragging;
        var click = p.clickTarget;
        // Targets are cleared before handlers run, so the calls below use the local copies.
        // IsDragging stays true until DragEnded has been sent.
        p.PressTarget = null;
        p.dragTarget = null;
        p.clickTarget = null;
        if (press.Alive()) Send<IPressHandler>(press!, p, static (h, x) => h.PointerReleased(x));
        if (dragging && drag.Alive()) Send<IDragHandler>(drag!, p, static (h, x) => h.DragEnded(x));
        p.IsDragging = false;
        // The object under the pointer must resolve to the same click handler as at the press, so
        // releasing over a child of the button counts.
        if (p.eligibleForClick && click.Alive() && Find<IClickHandler>(over) == click)
            Send<IClickHandler>(click!, p, static (h, x) => h.PointerClicked(x));
    }

    /// <summary>Ends a press without a click (its finger or key stand-in went away).</summary>
    public void Cancel(PointerInfo p)
    {
        if (!p.IsPressed) return;
        p.eligibleForClick = false;
        p.IsPressed = false;
        var press = p.PressTarget;
        var drag = p.dragTarget;
        bool dragging = p.IsDragging;
        p.PressTarget = p.dragTarget = p.clickTarget = null;
        p.IsDragging = false;
        // Unlike Release, objects inactive in the hierarchy are not told, and no click can follow.
        if (press.Alive() && press!.ActiveInHierarchy) Send<IPressHandler>(press, p, static (h, x) => h.PointerReleased(x));
        if (dragging && drag.Alive() && drag!.ActiveInHierarchy) Send<IDragHandler>(drag, p, static (h, x) => h.DragEnded(x));
    }

    void UpdateHover(PointerInfo p, GameObject? over)
    {
        chain.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        var old = p.hovered;
        for (int i = 0; i < old.Count; i++)
        {
            var go = old[i];
            if (!chain.Contains(go) && go.Alive()) Send<IHoverHandler>(go, p, static (h, x) => h.PointerExited(x));
        }
        // The chain runs from leaf to root, so walking it backwards enters parents before
        // children, while exits above go child first. Moving between two buttons of one panel
        // sends the panel nothing.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (!old.Contains(go)) Send<IHoverHandler>(go, p, static (h, x) => h.PointerEntered(x));
        }
        old.Clear();
        old.AddRange(chain);
    }

    /// <summary>The nearest object from <paramref name="start"/> up whose active components handle T.</summary>
    internal static GameObject? Find<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.components;
            // An object whose matching handlers are all disabled or destroyed is passed over, and
            // the search goes on to its parent.
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && Handles(list[i])) return t.GameObject;
        }
        return null;
    }

    static bool Handles(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Calls every handler of T on the object; a handler that throws is logged and the others still run.</summary>
    internal static void Send<T>(GameObject target, PointerInfo p, Action<T, PointerInfo> call) where T : class
    {
        // Works on a copy, since a handler may add or remove components. The count is kept because
        // a rented array can be longer than asked, and Handles is checked again per component to
        // skip one that an earlier handler disabled or destroyed.
        var list = target.components;
        int n = list.Count;
        var buffer = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            list.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] is not T h || !Handles(buffer[i])) continue;
                try { call(h, p); }
                catch (Exception e) { Log.EngineError($"{buffer[i]} pointer handler", e); }
            }
        }
        finally
        {
            // Drops the references so the shared pool does not keep components alive.
            Array.Clear(buffer, 0, n);
            ArrayPool<Component>.Shared.Return(buffer);
        }
    }
}
