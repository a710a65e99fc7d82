using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Bench.CityMap;

/// <summary>Paints the city layout as a clean top-down game map.</summary>
static class CityMapPainter
{
    const int MapSize = 2000;
    const float WorldHalf = 1300f;
    const int Supersample = 2;

    static readonly MapColor Land = MapColor.Hex(0xCBDBA9);
    static readonly MapColor Kerb = MapColor.Hex(0x5F646B);
    static readonly MapColor WaterDeep = MapColor.Hex(0x4C9AD0);
    static readonly MapColor WaterShore = MapColor.Hex(0x86C3E8);

    public static RgbaImage Paint(CityLayout layout, bool nav, float[]? window = null)
    {
        float minX = -WorldHalf, minZ = -WorldHalf, maxX = WorldHalf, maxZ = WorldHalf;
        if (window != null) { minX = window[0]; minZ = window[1]; maxX = window[2]; maxZ = window[3]; }
        float ppm = MapSize / MathF.Max(maxX - minX, maxZ - minZ);
        var c = new MapCanvas(MapSize, MapSize, Supersample, minX, maxZ, ppm);
        c.Clear(Land);
        DrawDistricts(c, layout);
        DrawHills(c);
        DrawWater(c, layout);
        DrawAreas(c, layout);
        DrawTrees(c, layout, ppm);
        DrawBuildings(c, layout);
        DrawRoads(c, layout.Roads, ppm);
        if (nav) DrawNav(c, layout.Roads);
        DrawAnchors(c, layout, ppm);
        DrawTracks(c, layout, ppm);
        var img = c.Resolve();
        return img;
    }

    static void DrawHills(MapCanvas c)
    {
        foreach (var h in CityTerrain.Hills)
        {
            for (float level = 0.02f; level < 1f; level += 0.16f)
            {
                // Radius where the hill reaches this share of its height.
                float t = InverseSmooth(level);
                float r = h.Plateau + (1f - t) * h.Falloff;
                c.FillCircleWorld(new Vector3(h.X, 0, h.Z), r, MapColor.Hex(0xF3EBC8, 40));
            }
        }
    }

    static float InverseSmooth(float y)
    {
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 30; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Geo.SmoothStep01(mid) < y) lo = mid; else hi = mid;
        }
        return (lo + hi) * 0.5f;
    }

    public static MapColor DistrictColour(DistrictKind k) => k switch
    {
        DistrictKind.Downtown => MapColor.Hex(0xDAD5CE),
        DistrictKind.Residential => MapColor.Hex(0xE7E1D0),
        DistrictKind.Industrial => MapColor.Hex(0xD3CDC1),
        DistrictKind.Harbour => MapColor.Hex(0xD5D3CB),
        DistrictKind.Park => MapColor.Hex(0xB3D68F),
        DistrictKind.Forest => MapColor.Hex(0xA3C888),
        DistrictKind.Airport => MapColor.Hex(0xD6D9D4),
        DistrictKind.Military => MapColor.Hex(0xBCC096),
        DistrictKind.StuntArena => MapColor.Hex(0xEBCFA6),
        _ => Land,
    };

    static void DrawDistricts(MapCanvas c, CityLayout layout)
    {
        // Later rows lose to earlier ones, so paint from the last to the first.
        Span<Vector3> r = stackalloc Vector3[4];
        for (int i = layout.Districts.Count - 1; i >= 0; i--)
        {
            var d = layout.Districts[i];
            if (d.Kind is DistrictKind.Forest) continue;
            r[0] = new(d.MinX, 0, d.MinZ); r[1] = new(d.MaxX, 0, d.MinZ); r[2] = new(d.MaxX, 0, d.MaxZ); r[3] = new(d.MinX, 0, d.MaxZ);
            c.FillWorld(r, DistrictColour(d.Kind).WithAlpha(d.Kind == DistrictKind.Park ? (byte)255 : (byte)220));
        }
    }

    static void DrawWater(MapCanvas c, CityLayout layout)
    {
        foreach (var w in layout.Water)
        {
            c.Polyline(w.Outline, 10f, WaterShore, closed: true);
            c.FillWorld(w.Outline, WaterShore);
        }
        foreach (var w in layout.Water) c.FillWorld(Inset(w.Outline, 10f), WaterDeep);
    }

    static Vector3[] Inset(Vector3[] poly, float d)
    {
        // Good enough for the rectangular-ish water outlines: pull every corner towards the centroid.
        var cen = Vector3.Zero;
        foreach (var p in poly) cen += p;
        cen /= poly.Length;
        var r = new Vector3[poly.Length];
        for (int i = 0; i < poly.Length; i++)
        {
            var v = poly[i] - cen;
            float len = v.Length();
            r[i] = len > d ? poly[i] - v / len * d : poly[i];
        }
        return r;
    }

    static void DrawAreas(MapCanvas c, CityLayout layout)
    {
        foreach (var a in layout.Anchors)
        {
            var col = a.Kind switch
            {
                AnchorKind.Area when a.Name == "StuntArena" => MapColor.Hex(0xE6C08C),
                AnchorKind.Area when a.Name == "Airport" => MapColor.Hex(0xC9CDC8),
                AnchorKind.Area => MapColor.Hex(0xD8CCB6),
                AnchorKind.MilitaryBase => MapColor.Hex(0xA9AE7E),
                _ => default(MapColor?),
            };
            if (col is MapColor m) c.FillRect(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, m);
        }
    }

    static void DrawTrees(MapCanvas c, CityLayout layout, float ppm)
    {
        foreach (var t in layout.Trees)
        {
            c.FillCircleWorld(t.Position + new Vector3(0.8f, 0, -0.8f), t.Radius, MapColor.Hex(0x4F7F3E, 110));
            c.FillCircleWorld(t.Position, t.Radius, t.Conifer ? MapColor.Hex(0x4E8A45) : MapColor.Hex(0x6DA653));
        }
    }

    static void DrawBuildings(MapCanvas c, CityLayout layout)
    {
        foreach (var b in layout.Buildings)
        {
            float shadow = MathF.Min(12f, 1.5f + b.Height * 0.05f);
            c.FillRect(b.Centre + new Vector3(shadow * 0.7f, 0, -shadow), b.Yaw, b.Width * 0.5f, b.Depth * 0.5f, MapColor.Hex(0x000000, 40));
        }
        foreach (var b in layout.Buildings)
        {
            float t = Math.Clamp(b.Height / 200f, 0f, 1f);
            var baseCol = b.Style switch
            {
                <= BuildingStyles.StoneOffice => MapColor.Hex(0xB7B3AE).Mix(MapColor.Hex(0x7D7F88), t),
                <= BuildingStyles.Apartment => MapColor.Hex(0xC9A98F),
                <= BuildingStyles.Factory => MapColor.Hex(0xA9A39A),
                BuildingStyles.ContainerStack => MapColor.Hex(0xC0705A),
                _ => MapColor.Hex(0xAFA79A),
            };
            c.FillRect(b.Centre, b.Yaw, b.Width * 0.5f, b.Depth * 0.5f, baseCol.Scale(0.8f));
            c.FillRect(b.Centre, b.Yaw, b.Width * 0.5f - 1f, b.Depth * 0.5f - 1f, baseCol);
        }
    }

    static int Layer(RoadSegment s)
    {
        int rank = s.Class switch
        {
            RoadClass.Runway or RoadClass.Taxiway => 0,
            RoadClass.Service or RoadClass.Street or RoadClass.Roundabout => 1,
            RoadClass.Avenue => 2,
            RoadClass.Ring => 3,
            _ => 4,
        };
        if (s.Structure == RoadStructure.Tunnel) rank = -1;
        if (s.Structure is RoadStructure.Bridge or RoadStructure.Embankment) rank += 10;
        return rank;
    }

    static void DrawRoads(MapCanvas c, RoadNetwork roads, float ppm)
    {
        var order = new List<RoadSegment>(roads.Segments);
        order.Sort((a, b) => Layer(a) != Layer(b) ? Layer(a).CompareTo(Layer(b)) : a.Id.CompareTo(b.Id));
        int i = 0;
        while (i < order.Count)
        {
            int layer = Layer(order[i]);
            int j = i;
            while (j < order.Count && Layer(order[j]) == layer) j++;
            for (int k = i; k < j; k++)
            {
                var s = order[k];
                if (s.Structure == RoadStructure.Bridge)
                    c.Polyline(Shift(s.Points, 4f, -5f), s.Width * ppm + 4f, MapColor.Hex(0x000000, 60));
                if (s.Structure != RoadStructure.Tunnel)
                    c.Polyline(s.Points, s.Width * ppm + (layer >= 10 ? 3f : 2f), layer >= 10 ? MapColor.Hex(0x3F434A) : Kerb);
            }
            for (int k = i; k < j; k++)
            {
                var s = order[k];
                var fill = RoadFill(s);
                if (s.Structure == RoadStructure.Tunnel)
                {
                    c.Polyline(s.Points, s.Width * ppm, fill.WithAlpha(150));
                    Dashes(c, s, ppm);
                }
                else c.Polyline(s.Points, s.Width * ppm, fill);
            }
            i = j;
        }
    }

    static Vector3[] Shift(Vector3[] pts, float dx, float dz)
    {
        var r = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = pts[i] + new Vector3(dx, 0, dz);
        return r;
    }

    static void Dashes(MapCanvas c, RoadSegment s, float ppm)
    {
        for (float d = 0f; d < s.Length; d += 24f)
        {
            var a = s.Sample(d); var b = s.Sample(MathF.Min(s.Length, d + 12f));
            foreach (float side in new[] { -1f, 1f })
                c.Polyline(new[] { a.Position + a.Right * s.HalfWidth * side, b.Position + b.Right * s.HalfWidth * side }, 2f, Kerb);
        }
    }

    public static MapColor RoadFill(RoadSegment s) => s.Class switch
    {
        RoadClass.Highway => MapColor.Hex(0xF6B445),
        RoadClass.Ring => MapColor.Hex(0xFFDA6B),
        RoadClass.Avenue => MapColor.Hex(0xFFF0A8),
        RoadClass.Runway => MapColor.Hex(0x8E9399),
        RoadClass.Taxiway => MapColor.Hex(0xABB0B5),
        _ => MapColor.Hex(0xFFFFFF),
    };

    static void DrawNav(MapCanvas c, RoadNetwork roads)
    {
        var nav = roads.Nav;
        for (int p = 0; p < nav.Polygons.Count; p++)
        {
            var poly = nav.Polygons[p];
            bool junction = nav.PolygonSegment[p] < 0;
            c.FillWorld(poly, junction ? MapColor.Hex(0xFF4040, 120) : MapColor.Hex(0x4060FF, 60));
            var nb = nav.Neighbours[p];
            for (int e = 0; e < poly.Length; e++)
            {
                var a = poly[e]; var b = poly[(e + 1) % poly.Length];
                c.Polyline(new[] { a, b }, 1f, nb[e] < 0 ? MapColor.Hex(0x000000) : MapColor.Hex(0x00C000));
            }
        }
        foreach (var n in roads.Nodes)
            c.FillCircleWorld(n.Position, 3f, n.IsJunction ? MapColor.Hex(0xD00000) : MapColor.Hex(0x0000D0));
    }

    static void DrawAnchors(MapCanvas c, CityLayout layout, float ppm)
    {
        Span<Vector3> r = stackalloc Vector3[4];
        foreach (var a in layout.Anchors)
        {
            if (a.Kind is AnchorKind.Area or AnchorKind.MilitaryBase or AnchorKind.Wall or AnchorKind.KillFloor) continue;
            var col = AnchorColour(a.Kind);
            bool volume = a.Kind is AnchorKind.StrikeZone or AnchorKind.MilitaryZone or AnchorKind.DownForceZone or AnchorKind.CoinGroupOffer or AnchorKind.ElevatorZone;
            if (volume)
            {
                Geo.RectCorners(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, r);
                c.FillWorld(r, col.WithAlpha(50));
                c.Polyline(r.ToArray(), 2f, col.WithAlpha(220), closed: true);
                continue;
            }
            float minR = 2.5f / ppm;
            if (a.Size.X * 0.5f < minR && a.Size.Z * 0.5f < minR) c.FillCircleWorld(a.Position, minR, col);
            else
            {
                c.FillRect(a.Position, a.Yaw, a.Size.X * 0.5f + 0.8f / ppm, a.Size.Z * 0.5f + 0.8f / ppm, MapColor.Hex(0x30343A));
                c.FillRect(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, col);
            }
        }
    }

    static void DrawTracks(MapCanvas c, CityLayout layout, float ppm)
    {
        foreach (var t in layout.Tracks)
        {
            var col = MapColor.Hex(t.Colour);
            float offset = (t.Id - 10) * 1.7f;
            c.Polyline(t.Path.Points, 1.6f, col, closed: true, offsetPx: offset);
        }
        foreach (var t in layout.Tracks)
        {
            var col = MapColor.Hex(t.Colour);
            foreach (var cp in t.Checkpoints)
            {
                c.FillCircleWorld(cp.Position, 3.4f / ppm, MapColor.Hex(0x202020));
                c.FillCircleWorld(cp.Position, 2.4f / ppm, col);
            }
            foreach (var g in t.Grid)
            {
                c.FillRect(g.Position, g.Yaw, 1.6f / ppm, 2.6f / ppm, MapColor.Hex(0x101010));
                c.FillRect(g.Position, g.Yaw, 1.0f / ppm, 2.0f / ppm, col);
            }
            if (t.PlanePath is Vector3[] plane)
                c.Polyline(plane, 1.2f, MapColor.Hex(0xFFFFFF, 200));
        }
    }

    public static MapColor AnchorColour(AnchorKind k) => k switch
    {
        AnchorKind.MegaRamp or AnchorKind.QuarterPipe or AnchorKind.JumpRamp or AnchorKind.RoofRamp or AnchorKind.StreetRamp => MapColor.Hex(0xE8743B),
        AnchorKind.Loop => MapColor.Hex(0xD94F8C),
        AnchorKind.OrangeRing => MapColor.Hex(0xFF8C1A),
        AnchorKind.GoldenRing or AnchorKind.Coin => MapColor.Hex(0xF2C318),
        AnchorKind.SpeedUpStrip => MapColor.Hex(0x2EC4B6),
        AnchorKind.TeleportGate or AnchorKind.TeleportDestination => MapColor.Hex(0x8E44FF),
        AnchorKind.ElevatorTower or AnchorKind.ElevatorCabin or AnchorKind.ElevatorZone => MapColor.Hex(0x5B6C8F),
        AnchorKind.DanceFloor or AnchorKind.DanceFloorTile or AnchorKind.DiscoLight => MapColor.Hex(0xFF4FC8),
        AnchorKind.Terminal or AnchorKind.Hangar or AnchorKind.ControlTower => MapColor.Hex(0x9AA4B1),
        AnchorKind.PlaneStand => MapColor.Hex(0xF4F6F8),
        AnchorKind.Tank or AnchorKind.MilitaryBuilding => MapColor.Hex(0x5E6B3A),
        AnchorKind.Obstacle or AnchorKind.Mine => MapColor.Hex(0xB03A2E),
        AnchorKind.StrikeZone => MapColor.Hex(0xE03131),
        AnchorKind.MilitaryZone => MapColor.Hex(0x8A9A3A),
        AnchorKind.Barrel => MapColor.Hex(0xD63C2F),
        AnchorKind.Crate => MapColor.Hex(0xB5833E),
        AnchorKind.Ball => MapColor.Hex(0x3C8DDE),
        AnchorKind.Letter => MapColor.Hex(0xF25C54),
        AnchorKind.DownForceZone => MapColor.Hex(0x1F7AE0),
        AnchorKind.CoinGroupOffer => MapColor.Hex(0xF2A900),
        _ => MapColor.Hex(0x6C757D),
    };
}
