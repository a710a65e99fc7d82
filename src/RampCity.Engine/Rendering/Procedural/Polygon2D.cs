using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>Small helpers on flat outlines: area, winding, triangulation.</summary>
public static class Polygon2D
{
    /// <summary>The signed area: positive when the points run anticlockwise (x right, y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>
    /// Splits a simple polygon (no self crossings; convex or concave; either winding) into triangles by ear
    /// clipping. Adds index triples, anticlockwise, to <paramref name="triangles"/>; false when the outline is
    /// degenerate (fewer than three points, no area, or crossing itself so that no ear is left).
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> poly, List<int> triangles)
    {
        int n = poly.Length;
        if (n < 3) return false;
        float area = SignedArea(poly);
        if (MathF.Abs(area) < 1e-12f) return false;
        var idx = new List<int>(n);
        if (area > 0f) for (int i = 0; i < n; i++) idx.Add(i);
        else for (int i = n - 1; i >= 0; i--) idx.Add(i);

        int guard = 0;
        while (idx.Count > 3)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia];
                var b = poly[ib];
                var c = poly[ic];
                float cross = Cross(b - a, c - b);
                if (cross <= 1e-12f)
                {
                    // a straight run adds nothing: drop the middle point
                    if (MathF.Abs(cross) <= 1e-12f && Vector2.Dot(b - a, c - b) >= 0f) { idx.RemoveAt(i); clipped = true; break; }
                    continue;
                }
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (PointInTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped || ++guard > n * n) return false;
        }
        if (idx.Count == 3 && Cross(poly[idx[1]] - poly[idx[0]], poly[idx[2]] - poly[idx[1]]) > 0f)
        {
            triangles.Add(idx[0]); triangles.Add(idx[1]); triangles.Add(idx[2]);
        }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }
}
