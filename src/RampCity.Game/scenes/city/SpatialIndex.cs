/*
 * Buckets list positions by ground rectangle so a point query tests few candidates. The Of
 * overloads build an index by adding each item to every 40-unit cell its rectangle overlaps, so
 * Near needs to read just one cell. Results are positions in the source list, which must keep its
 * order while the index is in use.
 */
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>Item indices bucketed on a coarse ground grid by their bounding rectangles, for nearby look-ups.</summary>
internal sealed class SpatialIndex
{
    const float Cell = 40f;
    readonly Dictionary<long, List<int>> cells = new();
    /// <summary>
    /// Shared by every look-up that misses, so callers must only read what Near returns.
    /// </summary>
    static readonly List<int> none = new();

    /// <summary>
    /// The uint cast stops a negative z from sign-extending over the x half of the key.
    /// </summary>
    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    public void Add(int item, float minX, float minZ, float maxX, float maxZ)
    {
        // Floor, unlike a bare cast, keeps negatives out of cell 0: -10 to 50 covers cells -1, 0
        // and 1.
        for (int x = (int)MathF.Floor(minX / Cell); x <= (int)MathF.Floor(maxX / Cell); x++)
        for (int z = (int)MathF.Floor(minZ / Cell); z <= (int)MathF.Floor(maxZ / Cell); z++)
        {
            long k = Key(x, z);
            if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<int>();
            list.Add(item);
        }
    }

    /// <summary>Items whose rectangles share the grid cell of p (callers test the items themselves).</summary>
    public List<int> Near(Vector3 p) =>
        cells.TryGetValue(Key((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell)), out var list) ? list : none;

    public static SpatialIndex Of(IReadOnlyList<BuildingPlot> plots)
    {
        var idx = new SpatialIndex();
        for (int i = 0; i < plots.Count; i++)
        {
            var b = plots[i];
            // 0.75 of the longer side exceeds a square's half-diagonal (about 0.707), so the
            // rectangle holds the footprint at any yaw.
            float r = MathF.Max(b.Width, b.Depth) * 0.75f + 2f;
            idx.Add(i, b.Centre.X - r, b.Centre.Z - r, b.Centre.X + r, b.Centre.Z + r);
        }
        return idx;
    }

    public static SpatialIndex Of(IReadOnlyList<CityAnchor> anchors)
    {
        var idx = new SpatialIndex();
        for (int i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            // Skipped anchors never come back from Near; the others keep their list position.
            if (a.Kind is AnchorKind.Wall or AnchorKind.KillFloor) continue;
            float r = MathF.Max(a.Size.X, a.Size.Z) * 0.75f + 2f;
            idx.Add(i, a.Position.X - r, a.Position.Z - r, a.Position.X + r, a.Position.Z + r);
        }
        return idx;
    }
}
