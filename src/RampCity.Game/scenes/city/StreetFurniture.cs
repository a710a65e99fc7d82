using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

public enum FurnitureKind { Lamp, Bench, Sign }

/// <summary>A street lamp, bench or sign standing beside a road, turned to face the road.</summary>
public readonly record struct FurnitureSpot(FurnitureKind Kind, Vector3 Position, float Yaw, int Segment);

/// <summary>
/// Places street furniture along the roads: lamps on both kerbs at each class's spacing (none in the
/// tunnel, which has its own lights), benches on downtown and park sidewalks, and a sign on the right of
/// every road where it meets a junction. Nothing stands on a road, in water or in a building.
/// </summary>
internal static class StreetFurniture
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<FurnitureSpot> Place(RoadNetwork roads, IReadOnlyList<BuildingPlot> plots, IReadOnlyList<CityAnchor> anchors)
    {
        var spots = new List<FurnitureSpot>();
        var ctx = new Context(roads, plots, anchors, SpatialIndex.Of(plots), SpatialIndex.Of(anchors));
        foreach (var seg in roads.Segments)
        {
            if (seg.Structure == RoadStructure.Tunnel) continue;
            float m0 = Margin(roads, seg.From), m1 = Margin(roads, seg.To);
            if (seg.Info.LampSpacing > 0f)
            {
                float usable = seg.Length - m0 - m1;
                int count = (int)(usable / seg.Info.LampSpacing) + 1;
                if (usable > 0f)
                    for (int i = 0; i < count; i++)
                    {
                        float s = m0 + (count == 1 ? usable * 0.5f : usable * i / (count - 1));
                        foreach (float side in Sides)
                            Add(spots, ctx, FurnitureKind.Lamp, seg, s, side, seg.HalfWidth + 1f);
                    }
            }
            if (seg.Info.Benches && seg.Structure == RoadStructure.Ground)
            {
                var mid = seg.Sample(seg.Length * 0.5f).Position;
                var d = CityDistricts.At(mid.X, mid.Z);
                if (d != null && d.Kind is DistrictKind.Downtown or DistrictKind.Park)
                {
                    int k = 0;
                    for (float s = m0 + 20f; s < seg.Length - m1 - 20f; s += 90f, k++)
                        Add(spots, ctx, FurnitureKind.Bench, seg, s, (k & 1) == 0 ? 1f : -1f, seg.HalfWidth + seg.Info.Sidewalk - 1f);
                }
            }
            // A sign where the road reaches a junction, on the right of the traffic coming in.
            if (roads.Nodes[seg.To].IsJunction && seg.Length > m1 + 12f)
                Add(spots, ctx, FurnitureKind.Sign, seg, seg.Length - m1 - 6f, 1f, seg.HalfWidth + 1.2f, faceBack: true);
            if (roads.Nodes[seg.From].IsJunction && seg.Length > m0 + 12f)
                Add(spots, ctx, FurnitureKind.Sign, seg, m0 + 6f, -1f, seg.HalfWidth + 1.2f, faceBack: false);
        }
        return spots;
    }

    static readonly float[] Sides = { -1f, 1f };

    static float Margin(RoadNetwork roads, int node)
    {
        var n = roads.Nodes[node];
        if (n.Degree == 1) return 4f;
        if (n.Degree == 2) return 6f;
        float hw = 0f;
        foreach (int s in n.Segments) hw = MathF.Max(hw, roads.Segments[s].HalfWidth);
        return hw + 8f;
    }

    internal sealed record Context(RoadNetwork Roads, IReadOnlyList<BuildingPlot> Plots, IReadOnlyList<CityAnchor> Anchors, SpatialIndex PlotIndex, SpatialIndex AnchorIndex);

    static void Add(List<FurnitureSpot> spots, Context ctx,
        FurnitureKind kind, RoadSegment seg, float s, float side, float offset, bool faceBack = false)
    {
        var sample = seg.Sample(s);
        var right = Geo.RightOf(sample.Forward);
        var p = sample.Position + right * (side * offset);
        if (!IsClear(ctx, p)) return;
        // Lamps and benches face the road; signs face the traffic they are for.
        float yaw = kind == FurnitureKind.Sign
            ? Geo.YawOf(faceBack ? sample.Forward : -sample.Forward)
            : Geo.YawOf(-right * side);
        spots.Add(new FurnitureSpot(kind, p, yaw, seg.Id));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsClear(Context ctx, Vector3 p)
    {
        if (CityDistricts.IsWater(p.X, p.Z)) return false;
        if (ctx.Roads.TryFindNearest(p, out var hit, 30f) && hit.DistanceXZ < hit.HalfWidth + 0.5f) return false;
        if (ctx.Roads.Nav.FindPolygon(p, 50f) >= 0) return false;
        foreach (int i in ctx.PlotIndex.Near(p))
        {
            var b = ctx.Plots[i];
            if (MathF.Abs(b.Centre.X - p.X) < b.Width * 0.5f + 1f && MathF.Abs(b.Centre.Z - p.Z) < b.Depth * 0.5f + 1f) return false;
        }
        foreach (int i in ctx.AnchorIndex.Near(p))
        {
            var a = ctx.Anchors[i];
            if (a.Bottom < p.Y + 3f && a.Top > p.Y && a.Kind is not (AnchorKind.Area or AnchorKind.StrikeZone or AnchorKind.MilitaryZone or AnchorKind.ElevatorZone)
                && Geo.DistanceToRect(p, a.Position, a.Yaw, a.Size.X * 0.5f + 0.5f, a.Size.Z * 0.5f + 0.5f) <= 0f) return false;
        }
        return true;
    }
}
