using System.Numerics;

namespace RampCity.Engine;

public enum ImageKind
{
    /// <summary>The sprite (or a flat colour without one) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.FillAmount"/> of the picture, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture or a flat colour in an element's rectangle: simple, sliced (rounded panels) or filled (bars and
/// radial gauges), with an optional vertical gradient toward <see cref="GradientBottom"/>.
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageKind Kind { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1 of the picture shown when filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathx.Clamp01(Mathx.Finite(value, fillAmount));
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills: sweep clockwise from the origin (else counter-clockwise).</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>When set, the colour blends from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Multiplies the size of the slice borders (rounder or tighter corners from one sprite).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Simple images: keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>When set, a soft shadow of this colour is drawn under the image.</summary>
    public Color? ShadowColor { get; set; }
    /// <summary>Offset of the shadow in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);
    /// <summary>How far the shadow fades out beyond the image's edge, in canvas units.</summary>
    public int ShadowBlur { get; set; } = 12;

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.SetSize(Sprite.Size / MathF.Max(0.0001f, Sprite.PixelsPerUnit));
    }

    internal override void Paint(UiDrawList list, UiPainter painter, UiRect rect, float groupAlpha)
    {
        var r = rect.rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var sprite = Sprite;
        if (ShadowColor is { } sc && sc.A > 0f) PaintShadow(list, painter, rect, r, sprite, sc, groupAlpha);
        Color? bottom = GradientBottom is { } g ? Drawn(g, groupAlpha) : null;
        painter.Begin(list, rect.toScreen, r, Drawn(Color, groupAlpha), bottom);
        var tex = sprite?.Texture;
        var uv = sprite?.Uv ?? new Vector4(0f, 0f, 1f, 1f);

        if (Kind == ImageKind.Simple && PreserveAspect && sprite != null && sprite.Size.Y > 0f)
            r = FitAspect(r, sprite.Size.X / sprite.Size.Y);

        switch (Kind)
        {
            case ImageKind.Sliced when sprite != null && sprite.HasBorder:
                painter.Open(tex, 9);
                Sliced(painter, sprite, uv, r, null, BorderScale);
                break;
            case ImageKind.Filled when FillMethod == FillMethod.Radial360:
                painter.Open(tex, 4);
                Radial(painter, uv, r);
                break;
            case ImageKind.Filled:
            {
                var keep = FillRect(r);
                if (keep.Width <= 0f || keep.Height <= 0f) return;
                painter.Open(tex, 9);
                if (sprite != null && sprite.HasBorder) Sliced(painter, sprite, uv, r, keep, BorderScale);
                else painter.QuadClipped(r.X, r.Y, r.XMax, r.YMax, uv.X, uv.Y, uv.Z, uv.W, keep);
                break;
            }
            default:
                painter.Open(tex, 1);
                painter.Quad(r.X, r.Y, r.XMax, r.YMax, uv.X, uv.Y, uv.Z, uv.W);
                break;
        }
        painter.Close();
    }

    Sprite? shadowSprite;
    (int, int) shadowKey;

    void PaintShadow(UiDrawList list, UiPainter painter, UiRect rect, Rect r, Sprite? sprite, Color color, float groupAlpha)
    {
        int blur = Math.Clamp(ShadowBlur, 1, 64);
        // The corner radius of a rounded-box sprite, in canvas units, so the shadow follows the corners.
        int radius = sprite != null && sprite.HasBorder && Kind == ImageKind.Sliced
            ? (int)MathF.Max(0f, MathF.Round((sprite.Border.X - 1f) / sprite.PixelsPerUnit * BorderScale))
            : 0;
        if (shadowSprite == null || shadowKey != (radius, blur)) { shadowSprite = UiSprites.Shadow(radius, blur); shadowKey = (radius, blur); }
        var shadow = shadowSprite;
        var c = new Color(color.R, color.G, color.B, color.A * tint.A * groupAlpha * Color.A);
        var o = ShadowOffset;
        var sr = new Rect(r.X - blur + o.X, r.Y - blur + o.Y, r.Width + 2 * blur, r.Height + 2 * blur);
        painter.Begin(list, rect.toScreen, sr, c, null);
        painter.Open(shadow.Texture, 9);
        Sliced(painter, shadow, shadow.Uv, sr, null, 1f);
        painter.Close();
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill keeps.</summary>
    internal Rect FillRect(Rect r)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            return FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * f;
        return FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    static void Sliced(UiPainter p, Sprite sprite, Vector4 uv, Rect r, Rect? keep, float borderScale)
    {
        var bpx = sprite.Border; // left, bottom, right, top in texture pixels
        float unit = MathF.Max(0.0001f, borderScale) / MathF.Max(0.0001f, sprite.PixelsPerUnit);
        float l = bpx.X * unit, b = bpx.Y * unit, rr = bpx.Z * unit, t = bpx.W * unit;
        // Borders wider than the rectangle shrink together.
        float sx = l + rr > r.Width ? r.Width / (l + rr) : 1f;
        float sy = b + t > r.Height ? r.Height / (b + t) : 1f;
        l *= sx; rr *= sx; b *= sy; t *= sy;

        float tw = Math.Max(1, sprite.Texture.Width), th = Math.Max(1, sprite.Texture.Height);
        Span<float> xs = stackalloc float[4] { r.X, r.X + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[4] { r.Y, r.Y + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[4] { uv.X, uv.X + bpx.X / tw, uv.Z - bpx.Z / tw, uv.Z };
        // Texture rows run from the top: the bottom edge of the element is the region's last row.
        Span<float> vs = stackalloc float[4] { uv.W, uv.W - bpx.Y / th, uv.Y + bpx.W / th, uv.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (keep is { } k)
                    p.QuadClipped(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], k);
                else
                    p.Quad(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j]);
            }
    }

    /// <summary>A 360° sweep by angle from the origin side, as a fan from the centre along the rectangle's edge.</summary>
    void Radial(UiPainter p, Vector4 uv, Rect r)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        // Angles in degrees, clockwise on screen from straight down: bottom 0, left 90, top 180, right 270.
        float start = (FillOrigin & 3) switch { 1 => 270f, 2 => 180f, 3 => 90f, _ => 0f };
        float sweep = 360f * f;
        float c0 = MathF.Atan2(r.Width * 0.5f, r.Height * 0.5f) * Mathx.Rad2Deg; // the lower-left corner
        Span<float> along = stackalloc float[4];
        Span<float> corners = stackalloc float[4] { c0, 180f - c0, 180f + c0, 360f - c0 };
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = Mathx.Repeat(Clockwise ? corners[i] - start : start - corners[i], 360f);
            if (d <= 0f || d >= sweep) continue;
            int at = count++;
            while (at > 0 && along[at - 1] > d) { along[at] = along[at - 1]; at--; }
            along[at] = d;
        }
        Span<Vector2> pts = stackalloc Vector2[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        int n = 0;
        pts[n++] = EdgePoint(r, start);
        for (int i = 0; i < count; i++) pts[n++] = EdgePoint(r, Clockwise ? start + along[i] : start - along[i]);
        pts[n++] = EdgePoint(r, Clockwise ? start + sweep : start - sweep);
        for (int i = 0; i < n; i++) uvs[i] = UvAt(r, uv, pts[i]);
        var center = r.Center;
        p.Fan(center, UvAt(r, uv, center), pts[..n], uvs[..n]);
    }

    /// <summary>Where a ray from the centre at that angle (clockwise from straight down) meets the rectangle's edge.</summary>
    static Vector2 EdgePoint(Rect r, float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        // Clockwise on screen from down: down (0,-1), left (-1,0), up, right, in y-up units.
        var dir = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
        var half = r.Size * 0.5f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    static Vector2 UvAt(Rect r, Vector4 uv, Vector2 p)
    {
        float fx = (p.X - r.X) / r.Width, fy = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.W + (uv.Y - uv.W) * fy);
    }
}
