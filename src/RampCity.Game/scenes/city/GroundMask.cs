using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// A 2 m grid over the city marking ground that is taken (roads with their sidewalks, water, reserved
/// areas, placed buildings). A cell is marked when any point of it could be within the clearance asked
/// for, so a rectangle found free is clear by at least that much.
/// </summary>
internal sealed class GroundMask
{
    public const float CellSize = 2f;
    const float HalfDiagonal = CellSize * 0.7072f;
    readonly byte[] cells;
    readonly int size;
    readonly float origin;

    public GroundMask(float halfExtent)
    {
        size = (int)MathF.Ceiling(2f * halfExtent / CellSize);
        origin = -halfExtent;
        cells = new byte[size * size];
    }

    float CentreOf(int i) => origin + (i + 0.5f) * CellSize;
    int Index(float v) => (int)MathF.Floor((v - origin) / CellSize);

    /// <summary>Marks every cell that comes within clearance of segment ab.</summary>
    public void StampSegment(Vector3 a, Vector3 b, float clearance)
    {
        float r = clearance + HalfDiagonal;
        var n = Geo.RightOf(b - a) * r;
        Span<Vector3> band = stackalloc Vector3[] { a + n, b + n, b - n, a - n };
        Span<Vector3> circles = stackalloc Vector3[] { a, b };
        StampConvex(band, circles, r, MathF.Min(a.Z, b.Z) - r, MathF.Max(a.Z, b.Z) + r);
    }

    /// <summary>Marks a yawed rectangle grown by margin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StampRect(Vector3 centre, float yaw, float halfWidth, float halfLength, float margin)
    {
        float r = margin + HalfDiagonal;
        Span<Vector3> corners = stackalloc Vector3[4];
        Geo.RectCorners(centre, yaw, halfWidth, halfLength, corners);
        Span<Vector3> wide = stackalloc Vector3[4];
        Geo.RectCorners(centre, yaw, halfWidth + r, halfLength, wide);
        Span<Vector3> longer = stackalloc Vector3[4];
        Geo.RectCorners(centre, yaw, halfWidth, halfLength + r, longer);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var v in corners) { minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); }
        int z0 = Math.Max(0, Index(minZ - r)), z1 = Math.Min(size - 1, Index(maxZ + r));
        for (int z = z0; z <= z1; z++)
        {
            float cz = CentreOf(z);
            float lo = float.MaxValue, hi = float.MinValue;
            RowThroughPolygon(wide, cz, ref lo, ref hi);
            RowThroughPolygon(longer, cz, ref lo, ref hi);
            foreach (var c in corners) RowThroughCircle(c, r, cz, ref lo, ref hi);
            FillRow(z, lo, hi);
        }
    }

    /// <summary>Marks the cells of the convex hull of a polygon and circles of radius r about some points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StampConvex(ReadOnlySpan<Vector3> poly, ReadOnlySpan<Vector3> circles, float r, float minZ, float maxZ)
    {
        int z0 = Math.Max(0, Index(minZ)), z1 = Math.Min(size - 1, Index(maxZ));
        for (int z = z0; z <= z1; z++)
        {
            float cz = CentreOf(z);
            float lo = float.MaxValue, hi = float.MinValue;
            RowThroughPolygon(poly, cz, ref lo, ref hi);
            foreach (var c in circles) RowThroughCircle(c, r, cz, ref lo, ref hi);
            FillRow(z, lo, hi);
        }
    }

    static void RowThroughPolygon(ReadOnlySpan<Vector3> poly, float cz, ref float lo, ref float hi)
    {
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var p = poly[j]; var q = poly[i];
            if ((p.Z - cz) * (q.Z - cz) > 0f) continue;
            if (MathF.Abs(q.Z - p.Z) < 1e-6f) { lo = MathF.Min(lo, MathF.Min(p.X, q.X)); hi = MathF.Max(hi, MathF.Max(p.X, q.X)); continue; }
            float x = p.X + (cz - p.Z) / (q.Z - p.Z) * (q.X - p.X);
            lo = MathF.Min(lo, x); hi = MathF.Max(hi, x);
        }
    }

    static void RowThroughCircle(Vector3 c, float r, float cz, ref float lo, ref float hi)
    {
        float dz = cz - c.Z;
        float w2 = r * r - dz * dz;
        if (w2 < 0f) return;
        float w = MathF.Sqrt(w2);
        lo = MathF.Min(lo, c.X - w); hi = MathF.Max(hi, c.X + w);
    }

    /// <summary>Marks the cells of row z whose centres lie in lo..hi.</summary>
    void FillRow(int z, float lo, float hi)
    {
        if (lo > hi) return;
        int x0 = Math.Max(0, (int)MathF.Ceiling((lo - origin) / CellSize - 0.5f));
        int x1 = Math.Min(size - 1, (int)MathF.Floor((hi - origin) / CellSize - 0.5f));
        if (x1 >= x0) cells.AsSpan(z * size + x0, x1 - x0 + 1).Fill(1);
    }

    /// <summary>Marks every cell whose centre lies in the polygon or within margin of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StampPolygon(Vector3[] poly, float margin)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var v in poly) { minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X); minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); }
        int x0 = Math.Max(0, Index(minX - margin - CellSize)), x1 = Math.Min(size - 1, Index(maxX + margin + CellSize));
        int z0 = Math.Max(0, Index(minZ - margin - CellSize)), z1 = Math.Min(size - 1, Index(maxZ + margin + CellSize));
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            float px = CentreOf(x), pz = CentreOf(z);
            if (Geo.InsidePolygon(poly, px, pz)) { cells[z * size + x] = 1; continue; }
            var p = new Vector3(px, 0f, pz);
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
                if (Geo.DistanceToSegmentXZ(p, poly[j], poly[i], out _) <= margin + HalfDiagonal) { cells[z * size + x] = 1; break; }
        }
    }

    /// <summary>True when no cell touching the axis-aligned rectangle is marked (and it lies on the grid).</summary>
    public bool IsFree(float minX, float minZ, float maxX, float maxZ)
    {
        int x0 = Index(minX), x1 = Index(maxX), z0 = Index(minZ), z1 = Index(maxZ);
        if (x0 < 0 || z0 < 0 || x1 >= size || z1 >= size) return false;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * size;
            for (int x = x0; x <= x1; x++) if (cells[row + x] != 0) return false;
        }
        return true;
    }

    public bool IsFree(float x, float z)
    {
        int ix = Index(x), iz = Index(z);
        return ix >= 0 && iz >= 0 && ix < size && iz < size && cells[iz * size + ix] == 0;
    }

    /// <summary>Marks an axis-aligned rectangle.</summary>
    public void Mark(float minX, float minZ, float maxX, float maxZ)
    {
        int x0 = Math.Max(0, Index(minX)), x1 = Math.Min(size - 1, Index(maxX));
        int z0 = Math.Max(0, Index(minZ)), z1 = Math.Min(size - 1, Index(maxZ));
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++) cells[z * size + x] = 1;
    }
}
