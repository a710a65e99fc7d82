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
        float reach = clearance + HalfDiagonal;
        int x0 = Math.Max(0, Index(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(size - 1, Index(MathF.Max(a.X, b.X) + reach));
        int z0 = Math.Max(0, Index(MathF.Min(a.Z, b.Z) - reach)), z1 = Math.Min(size - 1, Index(MathF.Max(a.Z, b.Z) + reach));
        for (int z = z0; z <= z1; z++)
        {
            float cz = CentreOf(z);
            for (int x = x0; x <= x1; x++)
            {
                int i = z * size + x;
                if (cells[i] != 0) continue;
                if (Geo.DistanceToSegmentXZ(new Vector3(CentreOf(x), 0f, cz), a, b, out _) <= reach) cells[i] = 1;
            }
        }
    }

    /// <summary>Marks a yawed rectangle grown by margin.</summary>
    public void StampRect(Vector3 centre, float yaw, float halfWidth, float halfLength, float margin)
    {
        float reach = MathF.Max(halfWidth, halfLength) * 1.4143f + margin + HalfDiagonal;
        int x0 = Math.Max(0, Index(centre.X - reach)), x1 = Math.Min(size - 1, Index(centre.X + reach));
        int z0 = Math.Max(0, Index(centre.Z - reach)), z1 = Math.Min(size - 1, Index(centre.Z + reach));
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector3(CentreOf(x), 0f, CentreOf(z));
            if (Geo.DistanceToRect(p, centre, yaw, halfWidth, halfLength) <= margin + HalfDiagonal) cells[z * size + x] = 1;
        }
    }

    /// <summary>Marks every cell whose centre lies in the polygon or within margin of it.</summary>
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
