/*
 * BaseMask stamps the ground that must stay clear into one GroundMask, and CityLayout hands that
 * same mask to Buildings and then to Trees. Buildings marks each lot it places, so trees keep off
 * buildings only because they are planted second. Random numbers come from streams picked by the
 * seed and a stream number, which makes the order of draws inside each loop part of the result.
 * Skyline needs no mask, as its blocks stand more than 2 km out.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Fills the districts with buildings, trees and a distant skyline, deterministically from the seed.
/// Lots are laid on each district's grid and shrunk until they clear every road with its sidewalk and
/// setback, the water, the reserved areas and the buildings already placed.
/// </summary>
internal static class CityPlots
{
    /// <summary>Clear ground kept between a sidewalk and a building front.</summary>
    public const float Setback = 3f;
    const float LotGap = 4f;

    /// <summary>
    /// Keyed by district name: a district without an entry gets no buildings. The values are grid
    /// pitch, smallest and largest side, lowest and highest height, first style, number of styles
    /// and chance of an empty lot. Each pitch is at least the largest side plus LotGap (26 = 22 + 4
    /// for containers), so a full-size lot fits its cell.
    /// </summary>
    static readonly Dictionary<string, PlotRule> Rules = new()
    {
        ["Downtown"] = new(75, 34, 58, 40, 215, BuildingStyles.GlassTower, 4, 0.05f, TallerToCentre: true),
        ["Eastside"] = new(30, 14, 22, 7, 16, BuildingStyles.House, 3, 0.15f),
        ["Westside"] = new(30, 14, 22, 7, 16, BuildingStyles.House, 3, 0.15f),
        ["North Heights"] = new(36, 16, 26, 9, 28, BuildingStyles.Townhouse, 2, 0.12f),
        ["Foundry District"] = new(62, 30, 52, 9, 18, BuildingStyles.Warehouse, 2, 0.1f),
        ["Canal Works"] = new(62, 30, 52, 9, 18, BuildingStyles.Warehouse, 2, 0.1f),
        ["Harbour Front"] = new(50, 26, 40, 8, 22, BuildingStyles.HarbourShed, 2, 0.1f),
        ["Dockyards"] = new(50, 26, 42, 8, 15, BuildingStyles.HarbourShed, 2, 0.1f),
        ["Container Terminal"] = new(26, 12, 22, 3, 8, BuildingStyles.ContainerStack, 1, 0.25f),
        ["Terminal East"] = new(26, 12, 22, 3, 8, BuildingStyles.ContainerStack, 1, 0.25f),
    };

    public static GroundMask BaseMask(RoadNetwork roads, IReadOnlyList<CityAnchor> anchors)
    {
        var mask = new GroundMask(CityRoads.CityHalfSize + 12f);
        foreach (var seg in roads.Segments)
        {
            float clear = seg.HalfWidth + seg.Info.Sidewalk + Setback;
            for (int i = 0; i + 1 < seg.Points.Length; i++) mask.StampSegment(seg.Points[i], seg.Points[i + 1], clear);
        }
        foreach (var w in CityDistricts.Water) mask.StampPolygon(w.Outline, 6f);
        foreach (var a in anchors)
        {
            // Raised pieces leave the ground below them usable. The listed kinds start low enough
            // to pass the height test but are bounds or trigger volumes; StrikeZone alone would
            // block 320 by 460 m.
            if (a.Bottom > 3f || a.Kind is AnchorKind.Wall or AnchorKind.KillFloor or AnchorKind.StrikeZone or AnchorKind.MilitaryZone) continue;
            mask.StampRect(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, 3f);
        }
        return mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<BuildingPlot> Buildings(GroundMask mask, int seed)
    {
        var plots = new List<BuildingPlot>();
        int stream = 1;
        foreach (var d in CityDistricts.All)
        {
            // Counted before the rule check, so a stream number depends only on the district's
            // place in the table: Downtown, the fifth, gets 6. Reordering the table therefore
            // changes the buildings.
            stream++;
            if (!Rules.TryGetValue(d.Name, out var rule)) continue;
            var rnd = CityRandom.For(seed, stream);
            for (float cz = d.MinZ + rule.Pitch * 0.5f; cz < d.MaxZ; cz += rule.Pitch)
            for (float cx = d.MinX + rule.Pitch * 0.5f; cx < d.MaxX; cx += rule.Pitch)
            {
                if (rnd.Chance(rule.SkipChance)) continue;
                float w = rnd.Range(rule.MinSize, rule.MaxSize), dep = rnd.Range(rule.MinSize, rule.MaxSize);
                // A quarter of the spare room keeps the shifted lot inside its cell: a 58 m side
                // on the 75 m pitch moves at most 3.25 m.
                float jitter = MathF.Max(0f, rule.Pitch - MathF.Max(w, dep) - LotGap) * 0.25f;
                float x = cx + rnd.Range(-jitter, jitter), z = cz + rnd.Range(-jitter, jitter);
                // Height and style are drawn before the fit test, so a lot that shrinks or fails
                // does not shift the numbers of later lots.
                float hRoll = rnd.Value();
                int style = rule.FirstStyle + rnd.Range(0, rule.StyleCount);
                for (int attempt = 0; attempt < 6; attempt++)
                {
                    float hw = w * 0.5f, hd = dep * 0.5f;
                    if (Fits(mask, d, x - hw, z - hd, x + hw, z + hd))
                    {
                        // Grow the lot towards the sidewalks, within its grid cell and the district's size limit.
                        float x0 = x - hw, x1 = x + hw, z0 = z - hd, z1 = z + hd;
                        // Each cell gives up half of LotGap per side, which keeps lots of
                        // neighbouring cells 4 m apart.
                        float cellX0 = cx - rule.Pitch * 0.5f + LotGap * 0.5f, cellX1 = cx + rule.Pitch * 0.5f - LotGap * 0.5f;
                        float cellZ0 = cz - rule.Pitch * 0.5f + LotGap * 0.5f, cellZ1 = cz + rule.Pitch * 0.5f - LotGap * 0.5f;
                        float maxW = MathF.Max(w, rule.MaxSize), maxD = MathF.Max(dep, rule.MaxSize);
                        // Each pass tries 2 m on all four sides and tests only the new strip, as
                        // the rest is known to be free. The size limits end the loop.
                        for (bool grew = true; grew;)
                        {
                            grew = false;
                            if (x1 - x0 + 2f <= maxW && x0 - 2f >= cellX0 && Fits(mask, d, x0 - 2f, z0, x0, z1)) { x0 -= 2f; grew = true; }
                            if (x1 - x0 + 2f <= maxW && x1 + 2f <= cellX1 && Fits(mask, d, x1, z0, x1 + 2f, z1)) { x1 += 2f; grew = true; }
                            if (z1 - z0 + 2f <= maxD && z0 - 2f >= cellZ0 && Fits(mask, d, x0, z0 - 2f, x1, z0)) { z0 -= 2f; grew = true; }
                            if (z1 - z0 + 2f <= maxD && z1 + 2f <= cellZ1 && Fits(mask, d, x0, z1, x1, z1 + 2f)) { z1 += 2f; grew = true; }
                        }
                        var centre = new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f);
                        float h = Height(rule, centre.X, centre.Z, hRoll);
                        plots.Add(new BuildingPlot(centre, x1 - x0, z1 - z0, 0f, h, style, d.Name));
                        // Marked only after growing, or the lot's own margin would block its
                        // strips.
                        mask.Mark(x0 - LotGap * 0.5f, z0 - LotGap * 0.5f, x1 + LotGap * 0.5f, z1 + LotGap * 0.5f);
                        break;
                    }
                    w *= 0.85f; dep *= 0.85f;
                    // After three failures the random shift is dropped. A 34 m downtown lot gets
                    // one try there at about 20.9 m, then falls below the 20.4 m limit and is
                    // given up.
                    if (attempt == 2) { x = cx; z = cz; }
                    if (MathF.Min(w, dep) < rule.MinSize * 0.6f) break;
                }
            }
        }
        return plots;
    }

    /// <summary>
    /// The corner lookups matter on shared or overlapping ground, where the first listed district
    /// owns the point.
    /// </summary>
    static bool Fits(GroundMask mask, District d, float x0, float z0, float x1, float z1) =>
        x0 >= d.MinX && x1 <= d.MaxX && z0 >= d.MinZ && z1 <= d.MaxZ &&
        CityDistricts.At(x0, z0) == d && CityDistricts.At(x1, z1) == d && CityDistricts.At(x0, z1) == d && CityDistricts.At(x1, z0) == d &&
        mask.IsFree(x0, z0, x1, z1);

    /// <summary>
    /// Squaring the roll favours low buildings: Eastside at 0.5 gives 7 + 9 * 0.25 = 9.25 m.
    /// Downtown falls off with distance from the origin: at 320 m, t is 0.5, the base 83.75 m, and
    /// a roll of 0.5 gives 75 m. Near the centre a high roll can exceed MaxHeight, up to 1.2 times.
    /// </summary>
    static float Height(in PlotRule rule, float x, float z, float roll)
    {
        if (!rule.TallerToCentre) return rule.MinHeight + (rule.MaxHeight - rule.MinHeight) * roll * roll;
        float r = MathF.Sqrt(x * x + z * z);
        float t = Math.Clamp(1f - r / 640f, 0f, 1f);
        float baseH = rule.MinHeight + (rule.MaxHeight - rule.MinHeight) * t * t;
        return MathF.Round(MathF.Max(rule.MinHeight * 0.6f, baseH * (0.6f + 0.6f * roll)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<TreeSpot> Trees(GroundMask mask, CityTerrain terrain, int seed)
    {
        var trees = new List<TreeSpot>();
        var rnd = CityRandom.For(seed, 101);
        foreach (var d in CityDistricts.All)
        {
            if (d.Kind is not (DistrictKind.Park or DistrictKind.Forest)) continue;
            float pitch = d.Kind == DistrictKind.Park ? 22f : 17f;
            float skip = d.Kind == DistrictKind.Park ? 0.45f : 0.3f;
            for (float z = d.MinZ + pitch * 0.5f; z < d.MaxZ; z += pitch)
            for (float x = d.MinX + pitch * 0.5f; x < d.MaxX; x += pitch)
            {
                if (rnd.Chance(skip)) continue;
                float px = x + rnd.Range(-pitch * 0.4f, pitch * 0.4f), pz = z + rnd.Range(-pitch * 0.4f, pitch * 0.4f);
                float radius = rnd.Range(2.2f, 4.2f);
                // The district test stops North Woods from planting again inside Crown Park, which
                // it overlaps. A rejected spot skips the two draws below, so a change to the mask
                // also alters later trees.
                if (CityDistricts.At(px, pz) != d || !mask.IsFree(px - radius, pz - radius, px + radius, pz + radius)) continue;
                bool conifer = d.Kind == DistrictKind.Forest ? rnd.Chance(0.6f) : rnd.Chance(0.2f);
                float height = conifer ? rnd.Range(9f, 16f) : rnd.Range(6f, 12f);
                trees.Add(new TreeSpot(new Vector3(px, terrain.HeightAt(px, pz), pz), height, radius, conifer));
            }
        }
        return trees;
    }

    public static List<SkylineBlock> Skyline(int seed)
    {
        var blocks = new List<SkylineBlock>();
        var rnd = CityRandom.For(seed, 202);
        for (int i = 0; i < 160; i++)
        {
            // Steps are 2.25 degrees, so the jitter cannot swap neighbours.
            float yaw = i * 360f / 160f + rnd.Range(-0.8f, 0.8f);
            // No skyline over the open sea to the south.
            if (yaw > 125f && yaw < 235f) continue;
            float dist = rnd.Range(2150f, 2700f);
            var c = Geo.Forward(yaw) * dist;
            blocks.Add(new SkylineBlock(c, rnd.Range(30f, 90f), rnd.Range(30f, 90f), rnd.Range(0f, 90f), rnd.Range(30f, 170f)));
        }
        return blocks;
    }
}
