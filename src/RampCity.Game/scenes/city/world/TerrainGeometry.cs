using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The ground: the terrain's heights as faceted low-poly quads coloured by district, the sea bed and the
/// water surface over it, and quay walls along every shore. Flat, uniform squares of the world are one quad;
/// hills get a 16 m grid, and the ground beside roads through hills, at district borders and at the shore a
/// 4 m one (the shore split exactly at the water's corners). Ground inside the city's walls collides.
/// </summary>
internal sealed class TerrainGeometry
{
    /// <summary>The ground is drawn this far under the layout's heights, so roads at height 0 sit on top.</summary>
    public const float Drop = 0.12f;
    const float Sub = 16f, Fine = 4f;
    const float CollisionReach = 1310f;
    const float FarSea = 6000f;

    readonly CityLayout layout;
    readonly CityTerrain terrain;
    readonly ChunkSet ground, water;
    // Banked roads dip below the flat ground on their low side; the ground beside them is lowered to match.
    readonly List<(RoadSegment Seg, float MinX, float MinZ, float MaxX, float MaxZ)> banked = new();
    readonly Func<RoadSegment, bool> isBanked;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    TerrainGeometry(CityLayout layout, ChunkSet ground, ChunkSet water)
    {
        this.layout = layout;
        terrain = layout.Terrain;
        this.ground = ground;
        this.water = water;
        foreach (var seg in layout.Roads.Segments)
        {
            float bank = 0f;
            foreach (var b in seg.Banking) bank = MathF.Max(bank, MathF.Abs(b));
            if (bank < 0.3f || seg.Structure != RoadStructure.Ground) continue;
            float reach = seg.HalfWidth + seg.Info.Sidewalk + 6f;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var p in seg.Points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
            banked.Add((seg, minX - reach, minZ - reach, maxX + reach, maxZ + reach));
        }
        var set = new HashSet<RoadSegment>();
        foreach (var b in banked) set.Add(b.Seg);
        isBanked = set.Contains;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool OnTunnelMouth(float x, float z)
    {
        foreach (var seg in layout.Roads.Segments)
        {
            if (seg.Structure != RoadStructure.Tunnel) continue;
            float reach = seg.HalfWidth + 40f;
            foreach (var end in new[] { seg.Points[0], seg.Points[^1] })
            {
                // the mouth's line runs across the road through its end point
                var along = end == seg.Points[0] ? seg.Points[1] - seg.Points[0] : seg.Points[^1] - seg.Points[^2];
                along = Vector3.Normalize(new Vector3(along.X, 0f, along.Z));
                float dx = x - end.X, dz = z - end.Z;
                if (MathF.Abs(dx * along.X + dz * along.Z) < 0.02f && MathF.Abs(dx * along.Z - dz * along.X) < reach) return true;
            }
        }
        return false;
    }

    bool NearBanked(float x0, float z0, float x1, float z1)
    {
        foreach (var b in banked)
            if (b.MaxX >= x0 && b.MinX <= x1 && b.MaxZ >= z0 && b.MinZ <= z1) return true;
        return false;
    }

    /// <summary>True when a banked road passes close enough to the rectangle to need the lowered ground.</summary>
    bool BankedRoadWithin(float x0, float z0, float x1, float z1)
    {
        var c = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        float half = 0.71f * MathF.Max(x1 - x0, z1 - z0);
        return layout.Roads.TryFindNearest(c, out var hit, 40f + half, float.PositiveInfinity, isBanked)
               && hit.DistanceXZ < half + hit.HalfWidth + layout.Roads.Segments[hit.Segment].Info.Sidewalk + 6f;
    }

    /// <summary>Highest the ground may be at (x, z) beside a banked road: under its lowered edge, rising 1:1 away from it.</summary>
    float UnderBankedRoad(float x, float z)
    {
        if (!layout.Roads.TryFindNearest(new Vector3(x, 0f, z), out var hit, 30f, float.PositiveInfinity, isBanked)) return float.MaxValue;
        var seg = layout.Roads.Segments[hit.Segment];
        var smp = seg.Sample(hit.S);
        float across = MathF.Sqrt(smp.Right.X * smp.Right.X + smp.Right.Z * smp.Right.Z);
        float lateral = Math.Clamp(hit.Lateral, -seg.HalfWidth, seg.HalfWidth);
        float surface = smp.Position.Y + smp.Right.Y * lateral / MathF.Max(0.5f, across);
        // flat and a little low out to a cell's width past the sidewalk (so no cell of the grid reaches over the
        // road), then back up to the ground at 1:1
        float beyond = MathF.Max(0f, MathF.Abs(hit.Lateral) - seg.HalfWidth - seg.Info.Sidewalk - Sub * 0.5f - 1f);
        return surface - 0.8f + beyond;
    }

    /// <summary>Builds the chunks whose square index runs from <paramref name="fromX"/> up to (not including) <paramref name="toX"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(CityLayout layout, ChunkSet ground, ChunkSet water, int fromX, int toX)
    {
        var g = new TerrainGeometry(layout, ground, water);
        int z0 = FirstChunk, z1 = LastChunk;
        for (int cx = fromX; cx < toX; cx++)
            for (int cz = z0; cz <= z1; cz++)
                g.Chunk(cx, cz);
    }

    public static int FirstChunk => (int)MathF.Floor(-CityTerrain.HalfExtent / ChunkSet.CellSize);
    public static int LastChunk => (int)MathF.Floor((CityTerrain.HalfExtent - 1e-3f) / ChunkSet.CellSize);

    /// <summary>The quay walls and the sea out to the horizon (one job of its own).</summary>
    public static void BuildShoreAndFarSea(CityLayout layout, ChunkSet ground, ChunkSet water)
    {
        var g = new TerrainGeometry(layout, ground, water);
        g.QuayWalls();
        g.FarSeaSurface();
    }

    // ------------------------------------------------------------------ classification

    static float Clip(float v) => Math.Clamp(v, -CityTerrain.HalfExtent, CityTerrain.HalfExtent);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Chunk(int cx, int cz)
    {
        float x0 = Clip(cx * ChunkSet.CellSize), x1 = Clip((cx + 1) * ChunkSet.CellSize);
        float z0 = Clip(cz * ChunkSet.CellSize), z1 = Clip((cz + 1) * ChunkSet.CellSize);
        if (x1 - x0 < 0.01f || z1 - z0 < 0.01f) return;
        if (!TouchesHill(x0, z0, x1, z1) && !TouchesWater(x0, z0, x1, z1) && !NearBanked(x0, z0, x1, z1))
        {
            FlatSplit(x0, z0, x1, z1);
            return;
        }
        // far out beyond the walls the hills only need a coarse grid
        bool far = MathF.Min(MathF.Abs(x0), MathF.Abs(x1)) > CollisionReach || MathF.Min(MathF.Abs(z0), MathF.Abs(z1)) > CollisionReach;
        float step = far ? Sub * 2f : Sub;
        for (float sx = x0; sx < x1 - 1e-3f; sx += step)
            for (float sz = z0; sz < z1 - 1e-3f; sz += step)
                SubCell(sx, sz, MathF.Min(sx + step, x1), MathF.Min(sz + step, z1));
    }

    /// <summary>Flat dry ground cut at the district edges inside it: one quad per piece.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FlatSplit(float x0, float z0, float x1, float z1)
    {
        Span<float> xs = stackalloc float[40];
        Span<float> zs = stackalloc float[40];
        int nx = 0, nz = 0;
        xs[nx++] = x0; xs[nx++] = x1; zs[nz++] = z0; zs[nz++] = z1;
        foreach (var d in CityDistricts.All)
        {
            if (d.MaxZ <= z0 || d.MinZ >= z1 || d.MaxX <= x0 || d.MinX >= x1) continue;
            if (d.MinX > x0 + 0.01f && d.MinX < x1 - 0.01f && nx < 40) xs[nx++] = d.MinX;
            if (d.MaxX > x0 + 0.01f && d.MaxX < x1 - 0.01f && nx < 40) xs[nx++] = d.MaxX;
            if (d.MinZ > z0 + 0.01f && d.MinZ < z1 - 0.01f && nz < 40) zs[nz++] = d.MinZ;
            if (d.MaxZ > z0 + 0.01f && d.MaxZ < z1 - 0.01f && nz < 40) zs[nz++] = d.MaxZ;
        }
        xs[..nx].Sort(); zs[..nz].Sort();
        for (int i = 0; i + 1 < nx; i++)
            for (int k = 0; k + 1 < nz; k++)
            {
                if (xs[i + 1] - xs[i] < 0.01f || zs[k + 1] - zs[k] < 0.01f) continue;
                FlatRect(xs[i], zs[k], xs[i + 1], zs[k + 1], LookAt((xs[i] + xs[i + 1]) * 0.5f, (zs[k] + zs[k + 1]) * 0.5f));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TouchesHill(float x0, float z0, float x1, float z1)
    {
        foreach (var h in CityTerrain.Hills)
        {
            float dx = MathF.Max(0f, MathF.Max(x0 - h.X, h.X - x1)), dz = MathF.Max(0f, MathF.Max(z0 - h.Z, h.Z - z1));
            if (dx * dx + dz * dz < h.Footprint * h.Footprint) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TouchesWater(float x0, float z0, float x1, float z1)
    {
        foreach (var w in CityDistricts.Water)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var p in w.Outline) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z); }
            if (maxX >= x0 && minX <= x1 && maxZ >= z0 && minZ <= z1) return true;
        }
        return false;
    }

    void SubCell(float x0, float z0, float x1, float z1)
    {
        bool wet = TouchesWater(x0, z0, x1, z1);
        if (wet && AllWater(x0, z0, x1, z1)) { WaterRect(x0, z0, x1, z1); return; }
        if (wet) { Shore(x0, z0, x1, z1); return; }
        if (!TouchesHill(x0, z0, x1, z1))
        {
            if (NearBanked(x0, z0, x1, z1) && BankedRoadWithin(x0, z0, x1, z1)) Grid(x0, z0, x1, z1, Sub * 0.5f);
            else FlatSplit(x0, z0, x1, z1);
            return;
        }
        // Beside a road through a hill the ground falls steeply to a cutting: give it the fine grid.
        var c = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        bool cutting = layout.Roads.TryFindNearest(c, out _, 45f);
        Grid(x0, z0, x1, z1, cutting ? Fine : Sub);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool AllWater(float x0, float z0, float x1, float z1)
    {
        if (!(CityDistricts.IsWater(x0, z0) && CityDistricts.IsWater(x1, z0) && CityDistricts.IsWater(x0, z1) && CityDistricts.IsWater(x1, z1)
              && CityDistricts.IsWater((x0 + x1) * 0.5f, (z0 + z1) * 0.5f))) return false;
        // no shore vertex inside either
        foreach (var w in CityDistricts.Water)
            foreach (var p in w.Outline)
                if (p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1) return false;
        return true;
    }

    // ------------------------------------------------------------------ looks

    enum Look { Meadow, Lawn, Park, Woods, Paved, Yard, Dirt, Airfield }

    static Look LookAt(float x, float z)
    {
        var d = CityDistricts.At(x, z);
        if (d == null) return Look.Meadow;
        return d.Kind switch
        {
            DistrictKind.Downtown => Look.Paved,
            DistrictKind.Residential => Look.Lawn,
            DistrictKind.Park => Look.Park,
            DistrictKind.Forest => Look.Woods,
            DistrictKind.Industrial => Look.Yard,
            DistrictKind.Harbour => Look.Yard,
            DistrictKind.Military => Look.Dirt,
            DistrictKind.Airport => Look.Airfield,
            DistrictKind.StuntArena => Look.Paved,
            _ => Look.Meadow,
        };
    }

    static (CitySurface Surface, Color Tint) Paint(Look look) => look switch
    {
        Look.Lawn => (CitySurface.Grass, new Color(1f, 1.02f, 0.95f)),
        Look.Park => (CitySurface.Grass, new Color(0.86f, 1f, 0.82f)),
        Look.Woods => (CitySurface.Grass, new Color(0.7f, 0.86f, 0.66f)),
        Look.Paved => (CitySurface.Concrete, new Color(0.95f, 0.94f, 0.92f)),
        Look.Yard => (CitySurface.Slabs, new Color(0.9f, 0.88f, 0.84f)),
        Look.Dirt => (CitySurface.Dirt, Color.White),
        Look.Airfield => (CitySurface.Grass, new Color(0.96f, 1f, 0.86f)),
        _ => (CitySurface.Grass, new Color(1.04f, 1f, 0.88f)),
    };

    // ------------------------------------------------------------------ emitting

    bool Collides(float x, float z) => MathF.Abs(x) <= CollisionReach && MathF.Abs(z) <= CollisionReach;

    /// <summary>Ground height at a corner as the cell it belongs to sees it: a corner on a tunnel mouth is taken a
    /// little inside the cell, so the cells either side of the mouth get their own side's height (the portal
    /// face covers the step between them).</summary>
    float Height(float x, float z, float cx, float cz)
    {
        float nx = x, nz = z;
        if (OnTunnelMouth(x, z))
        {
            nx += MathF.Sign(cx - x) * 0.05f;
            nz += MathF.Sign(cz - z) * 0.05f;
        }
        float h = terrain.HeightAt(nx, nz) - Drop;
        return banked.Count > 0 && NearBanked(x - 1f, z - 1f, x + 1f, z + 1f) ? MathF.Min(h, UnderBankedRoad(nx, nz)) : h;
    }

    void FlatRect(float x0, float z0, float x1, float z1, Look look)
    {
        var (surface, tint) = Paint(look);
        float y = -Drop;
        var a = new Vector3(x0, y, z0); var b = new Vector3(x1, y, z0);
        var c = new Vector3(x0, y, z1); var d = new Vector3(x1, y, z1);
        var mid = (a + d) * 0.5f;
        // left edge at x0 running north: start-left (x0, z0), start-right (x1, z0)
        ground.Draw(mid, surface, tint).FloorWorld(a, b, c, d);
        if (Collides(mid.X, mid.Z)) ground.Collide(mid).FloorWorld(a, b, c, d);
    }

    /// <summary>A grid of faceted cells with heights from the terrain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Grid(float x0, float z0, float x1, float z1, float step)
    {
        for (float x = x0; x < x1 - 1e-3f; x += step)
            for (float z = z0; z < z1 - 1e-3f; z += step)
            {
                float xa = x, xb = MathF.Min(x + step, x1), za = z, zb = MathF.Min(z + step, z1);
                float cx = (xa + xb) * 0.5f, cz = (za + zb) * 0.5f;
                var (surface, tint) = Paint(LookAt(cx, cz));
                var p00 = new Vector3(xa, Height(xa, za, cx, cz), za);
                var p10 = new Vector3(xb, Height(xb, za, cx, cz), za);
                var p01 = new Vector3(xa, Height(xa, zb, cx, cz), zb);
                var p11 = new Vector3(xb, Height(xb, zb, cx, cz), zb);
                var mid = new Vector3(cx, 0f, cz);
                var b = ground.Draw(mid, surface, Shade(tint, p00, p10, p01, p11));
                b.TriangleWorld(p00, p01, p11);
                b.TriangleWorld(p00, p11, p10);
                if (Collides(cx, cz))
                {
                    var c = ground.Collide(mid);
                    c.TriangleWorld(p00, p01, p11);
                    c.TriangleWorld(p00, p11, p10);
                }
            }
    }

    /// <summary>Higher slopes of the hills turn drier and rockier.</summary>
    static Color Shade(Color tint, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float y = (a.Y + b.Y + c.Y + d.Y) * 0.25f;
        if (y < 2f) return tint;
        float t = Mathx.Clamp01((y - 2f) / 120f);
        return Color.Lerp(tint, new Color(1.05f, 0.96f, 0.8f), t * 0.8f);
    }

    void WaterRect(float x0, float z0, float x1, float z1)
    {
        float bed = CityTerrain.SeaBed - Drop;
        var mid = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
        ground.Draw(mid, CitySurface.SeaBed).FloorWorld(new Vector3(x0, bed, z0), new Vector3(x1, bed, z0), new Vector3(x0, bed, z1), new Vector3(x1, bed, z1));
        float y = CityDistricts.WaterLevel;
        water.Draw(mid, CitySurface.Water).FloorWorld(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1));
    }

    /// <summary>
    /// A cell on the shore: split at the x and z of the water's corners inside it (so straight shores fall on
    /// cell edges), then every piece crossed by a slanting shore is cut along it; each piece is water or land.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shore(float x0, float z0, float x1, float z1)
    {
        var xs = new List<float> { x0, x1 };
        var zs = new List<float> { z0, z1 };
        foreach (var w in CityDistricts.Water)
            foreach (var p in w.Outline)
            {
                if (p.X > x0 + 0.01f && p.X < x1 - 0.01f) xs.Add(p.X);
                if (p.Z > z0 + 0.01f && p.Z < z1 - 0.01f) zs.Add(p.Z);
            }
        // land rising into a hill beside the water keeps the fine grid
        if (TouchesHill(x0, z0, x1, z1))
        {
            for (float v = x0 + Fine; v < x1 - 0.01f; v += Fine) xs.Add(v);
            for (float v = z0 + Fine; v < z1 - 0.01f; v += Fine) zs.Add(v);
        }
        foreach (var d in CityDistricts.All)
        {
            if (d.MaxZ <= z0 || d.MinZ >= z1 || d.MaxX <= x0 || d.MinX >= x1) continue;
            foreach (float v in new[] { d.MinX, d.MaxX }) if (v > x0 + 0.01f && v < x1 - 0.01f) xs.Add(v);
            foreach (float v in new[] { d.MinZ, d.MaxZ }) if (v > z0 + 0.01f && v < z1 - 0.01f) zs.Add(v);
        }
        xs.Sort(); zs.Sort();
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int k = 0; k + 1 < zs.Count; k++)
            {
                float xa = xs[i], xb = xs[i + 1], za = zs[k], zb = zs[k + 1];
                if (xb - xa < 0.01f || zb - za < 0.01f) continue;
                if (SlantedShore(xa, za, xb, zb, out var ea, out var eb))
                {
                    // the two sides of the slanting shore line
                    for (int side = -1; side <= 1; side += 2)
                    {
                        int n = ClipRect(xa, za, xb, zb, ea, eb, side, poly, tmp);
                        if (n >= 3) Piece(poly[..n]);
                    }
                }
                else
                {
                    poly[0] = new Vector3(xa, 0f, za); poly[1] = new Vector3(xb, 0f, za);
                    poly[2] = new Vector3(xb, 0f, zb); poly[3] = new Vector3(xa, 0f, zb);
                    Piece(poly[..4]);
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool SlantedShore(float xa, float za, float xb, float zb, out Vector3 a, out Vector3 b)
    {
        foreach (var w in CityDistricts.Water)
        {
            var o = w.Outline;
            for (int i = 0, j = o.Length - 1; i < o.Length; j = i++)
            {
                var p = o[j]; var q = o[i];
                if (MathF.Abs(p.X - q.X) < 0.01f || MathF.Abs(p.Z - q.Z) < 0.01f) continue;
                if (MathF.Max(p.X, q.X) <= xa || MathF.Min(p.X, q.X) >= xb || MathF.Max(p.Z, q.Z) <= za || MathF.Min(p.Z, q.Z) >= zb) continue;
                // does the line pass through the rectangle's inside?
                float s0 = Side(p, q, xa, za), s1 = Side(p, q, xb, za), s2 = Side(p, q, xb, zb), s3 = Side(p, q, xa, zb);
                float mn = MathF.Min(MathF.Min(s0, s1), MathF.Min(s2, s3)), mx = MathF.Max(MathF.Max(s0, s1), MathF.Max(s2, s3));
                if (mn < -1e-3f && mx > 1e-3f) { a = p; b = q; return true; }
            }
        }
        a = b = default;
        return false;
    }

    static float Side(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);

    /// <summary>The part of a rectangle on one side of the line a→b (side +1 left, -1 right), as a polygon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int ClipRect(float xa, float za, float xb, float zb, Vector3 a, Vector3 b, int side, Span<Vector3> output, Span<Vector3> rect)
    {
        rect[0] = new Vector3(xa, 0f, za); rect[1] = new Vector3(xb, 0f, za);
        rect[2] = new Vector3(xb, 0f, zb); rect[3] = new Vector3(xa, 0f, zb);
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = rect[i]; var q = rect[(i + 1) % 4];
            float sp = Side(a, b, p.X, p.Z) * side, sq = Side(a, b, q.X, q.Z) * side;
            if (sp >= 0f) output[n++] = p;
            if ((sp >= 0f) != (sq >= 0f))
            {
                float t = sp / (sp - sq);
                output[n++] = Vector3.Lerp(p, q, t);
            }
        }
        return n;
    }

    /// <summary>One convex piece of shore ground: sea bed (with the water over it) or land.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Piece(ReadOnlySpan<Vector3> poly)
    {
        var c = Vector3.Zero;
        foreach (var p in poly) c += p;
        c /= poly.Length;
        var mid = new Vector3(c.X, 0f, c.Z);
        if (CityDistricts.IsWater(c.X, c.Z))
        {
            float bed = CityTerrain.SeaBed - Drop;
            var b = ground.Draw(mid, CitySurface.SeaBed);
            var w = water.Draw(mid, CitySurface.Water);
            for (int k = 1; k + 1 < poly.Length; k++)
            {
                b.TriangleWorld(At(poly[0], bed), At(poly[k], bed), At(poly[k + 1], bed));
                w.TriangleWorld(At(poly[0], CityDistricts.WaterLevel), At(poly[k], CityDistricts.WaterLevel), At(poly[k + 1], CityDistricts.WaterLevel));
            }
            return;
        }
        var (surface, tint) = Paint(LookAt(c.X, c.Z));
        var d = ground.Draw(mid, surface, tint);
        Span<Vector3> lifted = stackalloc Vector3[poly.Length];
        for (int k = 0; k < poly.Length; k++) lifted[k] = At(poly[k], Height(poly[k].X, poly[k].Z, c.X, c.Z));
        bool solid = Collides(c.X, c.Z);
        for (int k = 1; k + 1 < poly.Length; k++)
        {
            d.TriangleWorld(lifted[0], lifted[k], lifted[k + 1]);
            if (solid) ground.Collide(mid).TriangleWorld(lifted[0], lifted[k], lifted[k + 1]);
        }
    }

    static Vector3 At(Vector3 p, float y) => new(p.X, y, p.Z);

    // ------------------------------------------------------------------ shore and sea

    /// <summary>Concrete quay walls from the sea bed up to the land along every edge of water that borders land.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void QuayWalls()
    {
        var quay = new Color(0.74f, 0.72f, 0.68f);
        foreach (var w in CityDistricts.Water)
        {
            var o = w.Outline;
            for (int i = 0, j = o.Length - 1; i < o.Length; j = i++)
            {
                var p = o[j]; var q = o[i];
                float len = Geo.DistanceXZ(p, q);
                if (len < 0.1f) continue;
                var along = (q - p) / len;
                // water lies left of its counter-clockwise outline; land to the right
                var landSide = new Vector3(along.Z, 0f, -along.X);
                int pieces = Math.Max(1, (int)MathF.Ceiling(len / 32f));
                for (int k = 0; k < pieces; k++)
                {
                    var a = Vector3.Lerp(p, q, k / (float)pieces);
                    var b = Vector3.Lerp(p, q, (k + 1) / (float)pieces);
                    var m = (a + b) * 0.5f + landSide * 0.5f;
                    if (MathF.Abs(m.X) > CityTerrain.HalfExtent || MathF.Abs(m.Z) > CityTerrain.HalfExtent) continue;
                    if (CityDistricts.IsWater(m.X, m.Z)) continue;
                    float ya = terrain.HeightAt(a.X + landSide.X * 0.3f, a.Z + landSide.Z * 0.3f) - Drop;
                    float yb = terrain.HeightAt(b.X + landSide.X * 0.3f, b.Z + landSide.Z * 0.3f) - Drop;
                    float bed = CityTerrain.SeaBed - Drop - 0.2f;
                    var mid = (a + b) * 0.5f;
                    var d = ground.Draw(mid, CitySurface.Concrete, quay);
                    d.Wall(At(a, bed), At(b, bed), At(a, ya + 0.02f), At(b, yb + 0.02f), -landSide);
                    if (Collides(mid.X, mid.Z)) ground.Collide(mid).Wall(At(a, bed), At(b, bed), At(a, ya), At(b, yb), -landSide);
                }
            }
        }
    }

    /// <summary>The sea beyond the terrain, out to the horizon.</summary>
    void FarSeaSurface()
    {
        float y = CityDistricts.WaterLevel, e = CityTerrain.HalfExtent;
        float shore = -1262f;
        Rect(-FarSea, -FarSea, FarSea, -e);
        Rect(-FarSea, -e, -e, shore);
        Rect(e, -e, FarSea, shore);

        void Rect(float x0, float z0, float x1, float z1)
        {
            var mid = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
            water.Draw(mid, CitySurface.Water).FloorWorld(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1));
        }
    }
}
