using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Free-drive spawn points (`lastKnownPos`, hand picked so a new drive starts somewhere worth seeing) and
/// respawn points (`spawnPoints_P1`, every 120 m along the roads so the nearest is never far), each a pose
/// on a road centre line facing along the road.
/// </summary>
internal static class CitySpawns
{
    const float RespawnSpacing = 120f;

    /// <summary>Where free drive may start: a ground point near a road and the rough heading wanted.</summary>
    static readonly (float X, float Z, float Yaw, string Where)[] StartSpots =
    {
        (850, 0, 90, "Crosstown Avenue by the stunt arena"),
        (0, -75, 0, "Central Avenue downtown"),
        (-200, -600, 90, "Waterfront Boulevard"),
        (-75, 450, 90, "Ring Road north"),
        (-400, 590, 90, "Park Drive"),
        (600, -225, 0, "Eastgate Road"),
        (-900, -450, 0, "Bay Highway west"),
        (-450, -760, 180, "Quay Road to the airport"),
    };

    public static List<Pose> StartPoints(RoadNetwork roads)
    {
        var list = new List<Pose>();
        foreach (var (x, z, yaw, where) in StartSpots)
        {
            if (!roads.TryFindNearest(new Vector3(x, 0f, z), out var hit, 40f))
                throw new InvalidOperationException($"free-drive start '{where}' is not near a road");
            var sample = roads.Sample(hit.Segment, hit.S);
            float along = Geo.YawOf(sample.Forward);
            if (Geo.YawDifference(along, yaw) > 90f) along = (along + 180f) % 360f;
            list.Add(new Pose(sample.Position, along));
        }
        return list;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Pose> RespawnPoints(RoadNetwork roads, IReadOnlyList<CityAnchor> anchors)
    {
        var list = new List<Pose>();
        foreach (var seg in roads.Segments)
        {
            float startMargin = EndMargin(roads, seg.From), endMargin = EndMargin(roads, seg.To);
            float usable = seg.Length - startMargin - endMargin;
            if (usable < 20f) continue;
            int count = Math.Max(1, (int)MathF.Round(usable / RespawnSpacing));
            for (int i = 0; i < count; i++)
            {
                float s = startMargin + usable * (i + 0.5f) / count;
                var sample = seg.Sample(s);
                bool blocked = false;
                foreach (var a in anchors)
                    if (!a.IsVolumeOnly && a.Contains(sample.Position + Vector3.UnitY, 4f)) { blocked = true; break; }
                if (!blocked) list.Add(new Pose(sample.Position, Geo.YawOf(sample.Forward)));
            }
        }
        return list;
    }

    static float EndMargin(RoadNetwork roads, int node)
    {
        var n = roads.Nodes[node];
        if (n.Degree < 3) return 8f;
        float hw = 0f;
        foreach (int s in n.Segments) hw = MathF.Max(hw, roads.Segments[s].HalfWidth);
        return hw + 14f;
    }
}
