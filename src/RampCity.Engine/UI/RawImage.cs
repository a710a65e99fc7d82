namespace RampCity.Engine;

/// <summary>A texture shown as it is in an element's rectangle: a picture, or a camera's render texture (the mini-map).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture coordinates (0,0 top left, 1,1 bottom right).</summary>
    public Rect UvRect { get; set; } = RampCity.Engine.Rect.Unit;

    internal override void Paint(UiDrawList list, UiPainter painter, UiRect rect, float groupAlpha)
    {
        var r = rect.rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        painter.Begin(list, rect.toScreen, r, Drawn(Color, groupAlpha), null);
        var uv = UvRect;
        painter.Open(Texture, 1);
        painter.Quad(r.X, r.Y, r.XMax, r.YMax, uv.X, uv.Y, uv.XMax, uv.YMax);
        painter.Close();
    }
}
