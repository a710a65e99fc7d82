using System.Numerics;

namespace RampCity.Engine;

/// <summary>What sliders and scrollbars share: which way they run and where along their track a pointer is.</summary>
internal static class SlideTrack
{
    public static bool IsVertical(this SlideDirection d) => d is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    public static bool IsReversed(this SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>The rectangle the handle moves in: the parent of the first part given, else the control's own.</summary>
    public static UiRect Of(Component control, UiRect? part, UiRect? otherPart = null)
    {
        var t = part.Alive() ? part!.Transform.Parent : otherPart.Alive() ? otherPart!.Transform.Parent : null;
        return t?.GameObject.GetComponent<UiRect>() ?? UiSystem.RectOf(control);
    }

    /// <summary>Where along the track (0 at its start, 1 at its end, clamped) a window pixel lies.</summary>
    public static bool Along(UiRect track, SlideDirection d, Vector2 screen, out float at)
    {
        at = 0f;
        if (!track.ScreenPointToLocal(screen, out var local)) return false;
        var r = track.rect;
        at = d.IsVertical() ? Mathx.InverseLerp(r.Y, r.YMax, local.Y) : Mathx.InverseLerp(r.X, r.XMax, local.X);
        if (d.IsReversed()) at = 1f - at;
        return true;
    }

    /// <summary>Anchors that span the track from <paramref name="from"/> to <paramref name="to"/> along its axis and all of it across.</summary>
    public static void Span(UiRect rect, SlideDirection d, float from, float to)
    {
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (d.IsReversed()) (from, to) = (1f - to, 1f - from);
        if (d.IsVertical()) { min.Y = from; max.Y = to; } else { min.X = from; max.X = to; }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
