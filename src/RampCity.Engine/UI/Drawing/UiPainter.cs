using System.Numerics;

namespace RampCity.Engine;

/// <summary>Turns an element's shapes (in its own units) into window-pixel triangles of the draw list.</summary>
internal sealed class UiPainter
{
    UiDrawList list = null!;
    Matrix3x2 m;
    Color top, bottom;
    bool gradient;
    float yMin, yMax;

    /// <summary>Window pixels per unit of the element along its x axis (for pixel-based decisions).</summary>
    public float PixelScale { get; private set; } = 1f;

    public void Begin(UiDrawList target, Matrix3x2 toScreen, Rect elementRect, Color color, Color? bottomColor)
    {
        list = target;
        m = toScreen;
        top = color;
        bottom = bottomColor ?? color;
        gradient = bottomColor.HasValue;
        yMin = elementRect.Y;
        yMax = elementRect.YMax;
        PixelScale = new Vector2(m.M11, m.M12).Length();
    }

    Rgba32 ColorAt(float y)
    {
        if (!gradient) return Rgba32.From(top);
        float t = yMax > yMin ? (y - yMin) / (yMax - yMin) : 1f;
        return Rgba32.From(Color.Lerp(bottom, top, t));
    }

    UiVertex V(float x, float y, float u, float v) => new(Vector2.Transform(new Vector2(x, y), m), new Vector2(u, v), ColorAt(y));

    /// <summary>A rectangle in element units with its texture rectangle (u0, v0 at the top left).</summary>
    public void Quad(Texture? texture, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        var s = list.AddTriangles(texture, 6);
        var a = V(x0, y0, u0, vBottom);
        var b = V(x0, y1, u0, vTop);
        var c = V(x1, y1, u1, vTop);
        var d = V(x1, y0, u1, vBottom);
        s[0] = a; s[1] = b; s[2] = c;
        s[3] = a; s[4] = c; s[5] = d;
    }

    /// <summary>A rectangle with its texture rectangle, cut to <paramref name="keep"/> (texture coordinates follow the cut).</summary>
    public void QuadClipped(Texture? texture, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, Rect keep)
    {
        float cx0 = MathF.Max(x0, keep.X), cx1 = MathF.Min(x1, keep.XMax);
        float cy0 = MathF.Max(y0, keep.Y), cy1 = MathF.Min(y1, keep.YMax);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        float w = x1 - x0, h = y1 - y0;
        float nu0 = u0 + (u1 - u0) * ((cx0 - x0) / w);
        float nu1 = u0 + (u1 - u0) * ((cx1 - x0) / w);
        float nvBottom = vBottom + (vTop - vBottom) * ((cy0 - y0) / h);
        float nvTop = vBottom + (vTop - vBottom) * ((cy1 - y0) / h);
        Quad(texture, cx0, cy0, cx1, cy1, nu0, nvTop, nu1, nvBottom);
    }

    /// <summary>A fan of triangles from a centre through the points (each with its texture coordinate).</summary>
    public void Fan(Texture? texture, Vector2 center, Vector2 centerUv, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs)
    {
        int tris = points.Length - 1;
        if (tris <= 0) return;
        var s = list.AddTriangles(texture, tris * 3);
        var c = V(center.X, center.Y, centerUv.X, centerUv.Y);
        for (int i = 0; i < tris; i++)
        {
            s[i * 3] = c;
            s[i * 3 + 1] = V(points[i].X, points[i].Y, uvs[i].X, uvs[i].Y);
            s[i * 3 + 2] = V(points[i + 1].X, points[i + 1].Y, uvs[i + 1].X, uvs[i + 1].Y);
        }
    }
}
