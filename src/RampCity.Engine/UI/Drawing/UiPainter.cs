using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Turns an element's shapes (in its own units) into window-pixel quads of the draw list. A shape is
/// written between <see cref="Open"/> and <see cref="Close"/>, which reserve and then trim the vertex slots,
/// so a sliced image costs one reservation for its nine quads.
/// </summary>
internal sealed class UiPainter
{
    UiDrawList list = null!;
    Matrix3x2 m;
    Rgba32 solid, topColor, bottomColor;
    bool gradient;
    float yMin, yMax, ySpan;
    UiVertex[] buffer = Array.Empty<UiVertex>();
    int start, reserved, used;
    Texture? texture;
    bool open;

    public void Begin(UiDrawList target, Matrix3x2 toScreen, Rect elementRect, Color color, Color? bottom)
    {
        list = target;
        m = toScreen;
        solid = topColor = Rgba32.From(color);
        gradient = bottom.HasValue;
        bottomColor = gradient ? Rgba32.From(bottom!.Value) : solid;
        yMin = elementRect.Y;
        yMax = elementRect.YMax;
        ySpan = yMax - yMin;
    }

    /// <summary>Reserves room for up to <paramref name="quads"/> quads (a fan takes one per triangle) of one texture.</summary>
    public void Open(Texture? tex, int quads)
    {
        if (open) Close();
        texture = tex;
        reserved = quads * 4;
        start = list.Reserve(tex, reserved);
        buffer = list.VertexArray;
        used = 0;
        open = true;
    }

    /// <summary>Gives back what the shape did not use.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        list.Trim(reserved - used);
    }

    Rgba32 ColorAt(float y)
    {
        if (!gradient) return solid;
        float t = ySpan > 0f ? (y - yMin) / ySpan : 1f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new Rgba32(
            (byte)(bottomColor.R + (topColor.R - bottomColor.R) * t + 0.5f),
            (byte)(bottomColor.G + (topColor.G - bottomColor.G) * t + 0.5f),
            (byte)(bottomColor.B + (topColor.B - bottomColor.B) * t + 0.5f),
            (byte)(bottomColor.A + (topColor.A - bottomColor.A) * t + 0.5f));
    }

    UiVertex V(float x, float y, float u, float v) =>
        new(new Vector2(x * m.M11 + y * m.M21 + m.M31, x * m.M12 + y * m.M22 + m.M32), new Vector2(u, v), ColorAt(y));

    void Ensure(int vertices)
    {
        if (open && used + vertices <= reserved) return;
        // Not enough room reserved: take a further reservation of exactly what is needed (same texture).
        Close();
        reserved = vertices;
        start = list.Reserve(texture, reserved);
        buffer = list.VertexArray;
        used = 0;
        open = true;
    }

    /// <summary>A rectangle in element units with its texture rectangle (u0, v0 at the top left).</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        Ensure(4);
        int i = start + used;
        buffer[i] = V(x0, y0, u0, vBottom);
        buffer[i + 1] = V(x0, y1, u0, vTop);
        buffer[i + 2] = V(x1, y1, u1, vTop);
        buffer[i + 3] = V(x1, y0, u1, vBottom);
        used += 4;
    }

    /// <summary>A rectangle with its texture rectangle, cut to <paramref name="keep"/> (texture coordinates follow the cut).</summary>
    public void QuadClipped(float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, Rect keep)
    {
        float cx0 = MathF.Max(x0, keep.X), cx1 = MathF.Min(x1, keep.XMax);
        float cy0 = MathF.Max(y0, keep.Y), cy1 = MathF.Min(y1, keep.YMax);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        float w = x1 - x0, h = y1 - y0;
        float nu0 = u0 + (u1 - u0) * ((cx0 - x0) / w);
        float nu1 = u0 + (u1 - u0) * ((cx1 - x0) / w);
        float nvBottom = vBottom + (vTop - vBottom) * ((cy0 - y0) / h);
        float nvTop = vBottom + (vTop - vBottom) * ((cy1 - y0) / h);
        Quad(cx0, cy0, cx1, cy1, nu0, nvTop, nu1, nvBottom);
    }

    /// <summary>A fan of triangles from a centre through the points (each with its texture coordinate).</summary>
    public void Fan(Vector2 center, Vector2 centerUv, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs)
    {
        int tris = points.Length - 1;
        if (tris <= 0) return;
        Ensure(tris * 4);
        var c = V(center.X, center.Y, centerUv.X, centerUv.Y);
        int i = start + used;
        for (int k = 0; k < tris; k++, i += 4)
        {
            buffer[i] = c;
            buffer[i + 1] = V(points[k].X, points[k].Y, uvs[k].X, uvs[k].Y);
            buffer[i + 2] = buffer[i + 3] = V(points[k + 1].X, points[k + 1].Y, uvs[k + 1].X, uvs[k + 1].Y);
        }
        used += tris * 4;
    }
}
