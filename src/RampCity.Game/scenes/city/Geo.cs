using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Plane geometry on the ground (the XZ plane) for the layout: +X east, +Z north, yaw 0 faces +Z and
/// +90 faces +X. Polygons wind counter-clockwise seen from above (x to the right, z up the page).
/// </summary>
public static class Geo
{
    /// <summary>Yaw in degrees (0..360) of a direction on the ground; 0 for a vertical or zero vector.</summary>
    public static float YawOf(Vector3 dir)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-12f) return 0f;
        float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw >= 360f ? yaw - 360f : yaw;
    }

    /// <summary>The unit ground direction a yaw faces.</summary>
    public static Vector3 Forward(float yawDeg)
    {
        float r = yawDeg * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The unit ground direction to the right of a yaw.</summary>
    public static Vector3 RightOf(float yawDeg) => Forward(yawDeg + 90f);

    /// <summary>Right-hand ground normal of a direction (x, z) → (z, -x).</summary>
    public static Vector3 RightOf(Vector3 dir)
    {
        var r = new Vector3(dir.Z, 0f, -dir.X);
        float len = r.Length();
        return len > 1e-6f ? r / len : Vector3.UnitX;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest absolute difference between two yaws, 0..180.</summary>
    public static float YawDifference(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Signed turn in degrees from direction a to direction b on the ground (+ turns right).</summary>
    public static float SignedTurn(Vector3 a, Vector3 b)
    {
        float cross = a.Z * b.X - a.X * b.Z;
        float dot = a.X * b.X + a.Z * b.Z;
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>Distance on the ground from p to segment ab, and where along ab (0..1) the closest point lies.</summary>
    public static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        t = len2 > 1e-12f ? ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / len2 : 0f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float cx = a.X + abx * t - p.X, cz = a.Z + abz * t - p.Z;
        return MathF.Sqrt(cx * cx + cz * cz);
    }

    /// <summary>Where segments ab and cd cross on the ground (parameters along each), if they do.</summary>
    public static bool SegmentsCrossXZ(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float tab, out float tcd)
    {
        float rX = b.X - a.X, rZ = b.Z - a.Z, sX = d.X - c.X, sZ = d.Z - c.Z;
        float denom = rX * sZ - rZ * sX;
        tab = tcd = 0f;
        if (MathF.Abs(denom) < 1e-9f) return false;
        float qpX = c.X - a.X, qpZ = c.Z - a.Z;
        tab = (qpX * sZ - qpZ * sX) / denom;
        tcd = (qpX * rZ - qpZ * rX) / denom;
        return tab >= 0f && tab <= 1f && tcd >= 0f && tcd <= 1f;
    }

    /// <summary>Twice the signed area on the ground; positive for counter-clockwise polygons.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector3> poly)
    {
        float a = 0f;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            a += poly[j].X * poly[i].Z - poly[i].X * poly[j].Z;
        return a;
    }

    /// <summary>True when the polygon is strictly convex and counter-clockwise on the ground.</summary>
    public static bool IsConvexCcw(ReadOnlySpan<Vector3> poly, float tolerance = 1e-3f)
    {
        int n = poly.Length;
        if (n < 3) return false;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n]; var c = poly[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
            if (cross < -tolerance) return false;
        }
        return SignedArea2(poly) > 0f;
    }

    /// <summary>True when p lies inside (or on the edge of) a counter-clockwise convex polygon on the ground.</summary>
    public static bool InsideConvex(ReadOnlySpan<Vector3> poly, Vector3 p, float slack = 1e-3f)
    {
        int n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            float ex = b.X - a.X, ez = b.Z - a.Z;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            if (len < 1e-6f) continue;
            float cross = (ex * (p.Z - a.Z) - ez * (p.X - a.X)) / len;
            if (cross < -slack) return false;
        }
        return true;
    }

    /// <summary>Even-odd point-in-polygon test on the ground, for any simple polygon.</summary>
    public static bool InsidePolygon(ReadOnlySpan<Vector3> poly, float x, float z)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Z > z) != (poly[j].Z > z) &&
                x < (poly[j].X - poly[i].X) * (z - poly[i].Z) / (poly[j].Z - poly[i].Z) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Convex hull on the ground (monotone chain), counter-clockwise, as indices into points.</summary>
    public static int[] ConvexHull(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        var idx = new int[n];
        for (int i = 0; i < n; i++) idx[i] = i;
        Array.Sort(idx, (a, b) =>
        {
            int c = points[a].X.CompareTo(points[b].X);
            return c != 0 ? c : points[a].Z.CompareTo(points[b].Z);
        });
        var hull = new int[2 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(points[hull[k - 2]], points[hull[k - 1]], points[idx[i]]) <= 1e-6f) k--;
            hull[k++] = idx[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(points[hull[k - 2]], points[hull[k - 1]], points[idx[i]]) <= 1e-6f) k--;
            hull[k++] = idx[i];
        }
        return hull.AsSpan(0, Math.Max(0, k - 1)).ToArray();
    }

    static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    /// <summary>The four ground corners of a yawed rectangle (counter-clockwise).</summary>
    public static void RectCorners(Vector3 centre, float yawDeg, float halfWidth, float halfLength, Span<Vector3> corners)
    {
        var f = Forward(yawDeg) * halfLength;
        var r = RightOf(yawDeg) * halfWidth;
        corners[0] = centre - f + r;
        corners[1] = centre + f + r;
        corners[2] = centre + f - r;
        corners[3] = centre - f - r;
    }

    /// <summary>Separating-axis overlap test of two yawed rectangles on the ground.</summary>
    public static bool RectsOverlap(Vector3 ca, float yawA, float hwA, float hlA, Vector3 cb, float yawB, float hwB, float hlB)
    {
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        RectCorners(ca, yawA, hwA, hlA, a);
        RectCorners(cb, yawB, hwB, hlB, b);
        return !(Separated(a, b, Forward(yawA)) || Separated(a, b, RightOf(yawA)) ||
                 Separated(a, b, Forward(yawB)) || Separated(a, b, RightOf(yawB)));
    }

    static bool Separated(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, Vector3 axis)
    {
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        foreach (var p in a) { float d = p.X * axis.X + p.Z * axis.Z; minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
        foreach (var p in b) { float d = p.X * axis.X + p.Z * axis.Z; minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
        return maxA < minB || maxB < minA;
    }

    /// <summary>Ground distance from a point to a yawed rectangle (0 inside).</summary>
    public static float DistanceToRect(Vector3 p, Vector3 centre, float yawDeg, float halfWidth, float halfLength)
    {
        var d = p - centre;
        var f = Forward(yawDeg);
        var r = RightOf(yawDeg);
        float along = MathF.Abs(d.X * f.X + d.Z * f.Z) - halfLength;
        float across = MathF.Abs(d.X * r.X + d.Z * r.Z) - halfWidth;
        float ox = MathF.Max(across, 0f), oz = MathF.Max(along, 0f);
        return MathF.Sqrt(ox * ox + oz * oz);
    }

    /// <summary>The cubic Bezier curve through a and d with control points b and c, at t in 0..1.</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    public static float SmoothStep01(float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return t * t * (3f - 2f * t);
    }
}
