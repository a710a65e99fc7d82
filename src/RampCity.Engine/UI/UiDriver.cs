using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Drives the interface by object name as a pointer would, for tests and automation scripts: the control is
/// found, checked for being visible and interactable, and pressed at its centre through the same routing as
/// the mouse (so whatever lies on top at that point is what gets pressed). Every call lays the interface out
/// first. The throwing calls fail with a message that says why (missing, hidden, not interactable, covered).
/// </summary>
public static class UiDriver
{
    /// <summary>The pointer the driver presses with (separate from the mouse and from fingers).</summary>
    static PointerInfo Pointer => pointer ??= new PointerInfo(-1);
    static PointerInfo? pointer;

    static UiDriver() => EngineLoop.ResetStatics += () => pointer = null;

    /// <summary>Clicks the visible, interactable control of that object name; throws when it cannot.</summary>
    public static void Click(string name)
    {
        var error = TryClick(name);
        if (error != null) throw new InvalidOperationException($"cannot click \"{name}\": {error}");
    }

    /// <summary>Clicks the control of that name; returns why not, or null when it clicked.</summary>
    public static string? TryClick(string name)
    {
        var (control, error) = Reach(name);
        if (control == null) return error;
        var at = control.GetComponent<UiRect>()!.ScreenCenter;
        var router = UiSystem.Router;
        router.Process(Pointer, at, down: true, hover: false, 0f);
        router.Process(Pointer, at, down: false, hover: false, 0f);
        return null;
    }

    /// <summary>Presses the element of that name (any element, an on-screen pedal say) and keeps it pressed until <see cref="Release"/>.</summary>
    public static void Press(string name)
    {
        var (rect, error) = ReachElement(name);
        if (rect == null) throw new InvalidOperationException($"cannot press \"{name}\": {error}");
        UiSystem.Router.Process(Pointer, rect.ScreenCenter, down: true, hover: false, 0f);
    }

    /// <summary>Releases what <see cref="Press"/> or <see cref="Drag"/> pressed (a click when still over it).</summary>
    public static void Release()
    {
        UiSystem.LayoutAll(Input.ScreenSize);
        var p = Pointer;
        UiSystem.Router.Process(p, p.Position, down: false, hover: false, 0f);
    }

    /// <summary>Presses the element of that name at its centre, moves by <paramref name="delta"/> window pixels in <paramref name="steps"/> steps and, unless <paramref name="release"/> is false, lets go.</summary>
    public static void Drag(string name, Vector2 delta, int steps = 8, bool release = true)
    {
        var (rect, error) = ReachElement(name);
        if (rect == null) throw new InvalidOperationException($"cannot drag \"{name}\": {error}");
        var start = rect.ScreenCenter;
        var router = UiSystem.Router;
        var p = Pointer;
        router.Process(p, start, down: true, hover: false, 0f);
        steps = Math.Max(1, steps);
        for (int i = 1; i <= steps; i++) router.Process(p, start + delta * (i / (float)steps), down: true, hover: false, 0f);
        if (release) router.Process(p, start + delta, down: false, hover: false, 0f);
    }

    /// <summary>Types into the focused text field (click the field first, or use <see cref="TypeInto"/>).</summary>
    public static void Type(string text)
    {
        var field = UiInput.FocusedField ?? throw new InvalidOperationException("cannot type: no text field has the keyboard");
        field.Type(text);
    }

    /// <summary>Clicks the text field of that name and types into it; with <paramref name="submit"/> presses Enter.</summary>
    public static void TypeInto(string name, string text, bool submit = false)
    {
        Click(name);
        var field = UiInput.FocusedField;
        if (field == null || field.Name != name) throw new InvalidOperationException($"cannot type into \"{name}\": it is not a text field");
        field.Type(text);
        if (submit) field.Submit();
    }

    /// <summary>The visible buttons and toggles in drawing order with their interactable flags.</summary>
    public static IReadOnlyList<(string Name, bool Interactable)> VisibleButtons()
    {
        UiSystem.LayoutAll(Input.ScreenSize);
        var list = new List<(string, bool)>();
        foreach (var s in UiSystem.orderedControls)
            if (s is Button or Toggle && s.IsActiveAndEnabled && Visible(s.GetComponent<UiRect>()!) == null)
                list.Add((s.Name, s.IsInteractable()));
        return list;
    }

    /// <summary>True when a control of that name is visible and interactable right now.</summary>
    public static bool CanClick(string name) => Reach(name).Control != null;

    static (Selectable? Control, string Error) Reach(string name)
    {
        UiSystem.LayoutAll(Input.ScreenSize);
        var candidates = new List<Selectable>();
        foreach (var s in Objects.FindAll<Selectable>(includeInactive: true))
            if (s.Name == name && s is IClickHandler) candidates.Add(s);
        if (candidates.Count == 0) return (null, "no button of that name exists");
        string? firstError = null;
        // Prefer the top-most visible one (later in drawing order).
        candidates.Sort(static (a, b) => UiSystem.orderedControls.IndexOf(b).CompareTo(UiSystem.orderedControls.IndexOf(a)));
        foreach (var c in candidates)
        {
            var error = Check(c);
            if (error == null) return (c, "");
            firstError ??= error;
        }
        return (null, firstError!);
    }

    static string? Check(Selectable c)
    {
        if (!c.GameObject.ActiveInHierarchy) return "it is hidden (its object or a parent is switched off)";
        var rect = c.GetComponent<UiRect>();
        if (rect == null) return "it has no interface rectangle";
        var hidden = Visible(rect);
        if (hidden != null) return hidden;
        if (!c.Enabled) return "its control is switched off";
        if (!c.IsInteractable()) return "it is not interactable";
        return Covered(rect);
    }

    /// <summary>Null when the element can be seen: on an enabled canvas, drawn this pass, not faded out, on screen.</summary>
    static string? Visible(UiRect rect)
    {
        if (!UiSystem.orderedControls.Contains(rect.selectable!) && rect.selectable != null) return "it is not on an enabled canvas";
        if (rect.canvas == null || !rect.canvas.IsActiveAndEnabled) return "it is not on an enabled canvas";
        if (rect.effectiveAlpha <= 0.01f) return "it is hidden (faded out by a canvas group)";
        if (!rect.onScreen) return "it is off screen or clipped away";
        return null;
    }

    /// <summary>An element of that name that a pointer can reach at its centre (top-most first when several share it).</summary>
    static (UiRect? Rect, string Error) ReachElement(string name)
    {
        UiSystem.LayoutAll(Input.ScreenSize);
        string? firstError = null;
        var rects = UiSystem.orderedRects;
        for (int i = rects.Count - 1; i >= 0; i--)
        {
            var r = rects[i];
            if (r.GameObject.Name != name) continue;
            var error = Visible(r) ?? Covered(r);
            if (error == null && r.selectable is { } s && !s.IsInteractable()) error = "it is not interactable";
            if (error == null) return (r, "");
            firstError ??= error;
        }
        if (firstError != null) return (null, firstError);
        foreach (var r in Objects.FindAll<UiRect>(includeInactive: true))
            if (r.GameObject.Name == name) return (null, "it is hidden (its object or a parent is switched off)");
        return (null, "no element of that name exists");
    }

    static string? Covered(UiRect rect)
    {
        var hit = UiSystem.Raycast(rect.ScreenCenter);
        if (hit == null) return "nothing takes pointers at its centre";
        return hit.Transform.IsChildOf(rect.Transform) ? null : $"it is covered by \"{hit.Name}\"";
    }
}
