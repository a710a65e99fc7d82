/*
 * Turns a city layout into a picture in two stages. Paint first fills a supersampled canvas in
 * world coordinates, layer over layer from the ground up to the spawn markers, then resolves it to
 * final size and puts labels and the legend on top. The order of the drawing calls is what decides
 * which thing covers which. Colours and names of anchors, roads and districts come from lookup
 * methods, some of them public so that other map code can match them.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Bench.CityMap;

/// <summary>Paints the city layout as a clean top-down game map.</summary>
static class CityMapPainter
{
    /// <summary>
    /// Side of the square map in final pixels; the legend strip is added to its right.
    /// </summary>
    const int MapSize = 2400;
    const int LegendWidth = 620;
    /// <summary>
    /// Half the side of the full map in metres: 2600 m over 2400 pixels gives about 0.92 pixels per
    /// metre.
    /// </summary>
    const float WorldHalf = 1300f;
    const int Supersample = 2;

    static readonly MapColor Land = MapColor.Hex(0xCBDBA9);
    static readonly MapColor Kerb = MapColor.Hex(0x5F646B);
    static readonly MapColor WaterDeep = MapColor.Hex(0x4C9AD0);
    static readonly MapColor WaterShore = MapColor.Hex(0x86C3E8);
    static readonly MapColor Ink = MapColor.Hex(0x23272E);
    static readonly MapColor Paper = MapColor.Hex(0xFFFFFF);

    /// <summary>
    /// Window holds minX, minZ, maxX, maxZ in that order; null paints the whole city with its
    /// legend, while a close-up has none.
    /// </summary>
    public static RgbaImage Paint(CityLayout layout, bool nav, float[]? window = null)
    {
        float minX = -WorldHalf, minZ = -WorldHalf, maxX = WorldHalf, maxZ = WorldHalf;
        bool full = window == null;
        if (window != null) { minX = window[0]; minZ = window[1]; maxX = window[2]; maxZ = window[3]; }
        // Pixels per metre, taken from the longer side so that both axes share one scale: a window
        // of 200 by 100 m gives 12.
        float ppm = MapSize / MathF.Max(maxX - minX, maxZ - minZ);
        int width = MapSize + (full ? LegendWidth : 0);
        var c = new MapCanvas(width, MapSize, Supersample, minX, maxZ, ppm);
        c.Clear(Land);
        // From here to the spawns each layer may cover those before it; moving a call changes what
        // is hidden.
        DrawDistricts(c, layout);
        DrawHills(c);
        DrawWater(c, layout);
        DrawAreas(c, layout);
        foreach (var path in layout.TankPaths) c.Polyline(path, 6f * ppm, MapColor.Hex(0x9C8A62, 200));
        DrawTrees(c, layout, ppm);
        DrawBuildings(c, layout);
        DrawRoads(c, layout.Roads, ppm);
        if (nav) DrawNav(c, layout.Roads);
        DrawAnchors(c, layout, ppm);
        DrawTracks(c, layout, ppm);
        DrawSpawns(c, layout, ppm);
        // Text is added after this, at final resolution, so label positions are divided by the
        // supersample factor.
        var img = c.Resolve();
        var labels = new MapLabels();
        // The legend strip is reserved before any label is added.
        if (full) labels.Reserve(MapSize, 0, width, MapSize);
        LabelDistricts(labels, c, layout);
        LabelTracks(labels, c, layout);
        LabelAnchors(labels, c, layout);
        labels.Draw(img);
        if (full) MapLegend.Draw(img, MapSize, LegendWidth, layout, ppm);
        return img;
    }

    static void DrawHills(MapCanvas c)
    {
        foreach (var h in CityTerrain.Hills)
        {
            // Seven levels, 0.02 to 0.98. The discs are translucent and nested, so the tint builds
            // up towards the top like height bands.
            for (float level = 0.02f; level < 1f; level += 0.16f)
            {
                // Radius where the hill reaches this share of its height.
                float t = InverseSmooth(level);
                // At t = 1 this is the plateau's edge, at t = 0 the foot of the hill; level 0.5
                // lands halfway down the slope.
                float r = h.Plateau + (1f - t) * h.Falloff;
                c.FillCircleWorld(new Vector3(h.X, 0, h.Z), r, MapColor.Hex(0xF3EBC8, 40));
            }
        }
    }

    /// <summary>
    /// Finds the t whose smooth step equals y by bisection, which works because the curve rises
    /// from 0 to 1. Thirty halvings narrow the range to about a billionth, finer than a float needs
    /// here.
    /// </summary>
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

    /// <summary>
    /// Kinds without a row take the land colour. Forest has a colour here, though DrawDistricts
    /// leaves it unpainted.
    /// </summary>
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
            // Forests keep the plain land colour and show through their trees.
            if (d.Kind is DistrictKind.Forest) continue;
            // The corners run round the rectangle in order; any other order would make the outline
            // cross itself.
            r[0] = new(d.MinX, 0, d.MinZ); r[1] = new(d.MaxX, 0, d.MinZ); r[2] = new(d.MaxX, 0, d.MaxZ); r[3] = new(d.MinX, 0, d.MaxZ);
            c.FillWorld(r, DistrictColour(d.Kind).WithAlpha(d.Kind == DistrictKind.Park ? (byte)255 : (byte)220));
        }
    }

    static void DrawWater(MapCanvas c, CityLayout layout)
    {
        // All shores are painted before any deep water, so where two outlines meet, the shore of
        // one does not cut across the deep part of the other.
        foreach (var w in layout.Water)
        {
            // This width is in pixels, while the inset of the deep part below is in metres.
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
            // Moves along the line to the centroid, so edges shift less than d: with d = 10, the
            // corner (50, 50) of a centred square goes to about (42.9, 42.9). A corner closer than
            // d stays put, as it would overshoot the centre.
            r[i] = len > d ? poly[i] - v / len * d : poly[i];
        }
        return r;
    }

    static void DrawAreas(MapCanvas c, CityLayout layout)
    {
        foreach (var a in layout.Anchors)
        {
            // The named areas must stand before the general Area row, which would otherwise take
            // them. Null marks kinds that DrawAnchors deals with or that are not drawn.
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
            // The darker disc, set off to one side, serves as the tree's shadow.
            c.FillCircleWorld(t.Position + new Vector3(0.8f, 0, -0.8f), t.Radius, MapColor.Hex(0x4F7F3E, 110));
            c.FillCircleWorld(t.Position, t.Radius, t.Conifer ? MapColor.Hex(0x4E8A45) : MapColor.Hex(0x6DA653));
        }
    }

    static void DrawBuildings(MapCanvas c, CityLayout layout)
    {
        foreach (var b in layout.Buildings)
        {
            // Taller buildings throw longer shadows: 100 m gives 6.5, and the limit of 12 is
            // reached at 210 m.
            float shadow = MathF.Min(12f, 1.5f + b.Height * 0.05f);
            c.FillRect(b.Centre + new Vector3(shadow * 0.7f, 0, -shadow), b.Yaw, b.Width * 0.5f, b.Depth * 0.5f, MapColor.Hex(0x000000, 40));
        }
        // A second pass, so that no building's shadow falls over a neighbour's roof.
        foreach (var b in layout.Buildings)
        {
            // Just the first colour row uses this: offices darken with height up to 200 m.
            float t = Math.Clamp(b.Height / 200f, 0f, 1f);
            // The rows compare style numbers as ranges, so the colours depend on the order of the
            // constants in BuildingStyles; a new style takes the colour of the range its number
            // falls in.
            var baseCol = b.Style switch
            {
                <= BuildingStyles.StoneOffice => MapColor.Hex(0xB7B3AE).Mix(MapColor.Hex(0x7D7F88), t),
                <= BuildingStyles.Apartment => MapColor.Hex(0xC9A98F),
                <= BuildingStyles.Factory => MapColor.Hex(0xA9A39A),
                BuildingStyles.ContainerStack => MapColor.Hex(0xC0705A),
                _ => MapColor.Hex(0xAFA79A),
            };
            // The darker full-size rectangle shows as a rim one metre wide round the lighter one.
            c.FillRect(b.Centre, b.Yaw, b.Width * 0.5f, b.Depth * 0.5f, baseCol.Scale(0.8f));
            c.FillRect(b.Centre, b.Yaw, b.Width * 0.5f - 1f, b.Depth * 0.5f - 1f, baseCol);
        }
    }

    /// <summary>
    /// Drawing rank of a road, low ones first. Ground roads get 0 to 4, tunnels -1 whatever their
    /// class, and raised roads 10 more, so an avenue on a bridge is 12 and passes over a highway at
    /// 4. A rank of 10 or more therefore means raised.
    /// </summary>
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
        // Sorts a copy, leaving the network's own list in its order.
        var order = new List<RoadSegment>(roads.Segments);
        // List.Sort does not keep the order of equals, so the Id settles ties and the picture
        // comes out the same each time.
        order.Sort((a, b) => Layer(a) != Layer(b) ? Layer(a).CompareTo(Layer(b)) : a.Id.CompareTo(b.Id));
        int i = 0;
        while (i < order.Count)
        {
            int layer = Layer(order[i]);
            int j = i;
            while (j < order.Count && Layer(order[j]) == layer) j++;
            // Within one layer all edges go down before any fill. The fills then join cleanly at
            // junctions, where drawing road by road would leave edge lines across the crossing.
            for (int k = i; k < j; k++)
            {
                var s = order[k];
                if (s.Structure == RoadStructure.Bridge)
                    c.Polyline(Shift(s.Points, 4f, -5f), s.Width * ppm + 4f, MapColor.Hex(0x000000, 60));
                // The extra 2 pixels show as one on each side of the fill; raised roads get 1.5 a
                // side in a darker shade.
                if (s.Structure != RoadStructure.Tunnel)
                    c.Polyline(s.Points, s.Width * ppm + (layer >= 10 ? 3f : 2f), layer >= 10 ? MapColor.Hex(0x3F434A) : Kerb);
            }
            for (int k = i; k < j; k++)
            {
                var s = order[k];
                var fill = RoadFill(s);
                // A tunnel has no solid edge: a translucent fill lets the ground above it show,
                // and dashes mark its sides.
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

    /// <summary>
    /// Returns a new array, since the points belong to the road segment.
    /// </summary>
    static Vector3[] Shift(Vector3[] pts, float dx, float dz)
    {
        var r = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = pts[i] + new Vector3(dx, 0, dz);
        return r;
    }

    static void Dashes(MapCanvas c, RoadSegment s, float ppm)
    {
        // Dashes of 12 m with gaps of 12 m; the last is cut at the road's end, so 30 m of road
        // gets 0 to 12 and 24 to 30.
        for (float d = 0f; d < s.Length; d += 24f)
        {
            var a = s.Sample(d); var b = s.Sample(MathF.Min(s.Length, d + 12f));
            foreach (float side in new[] { -1f, 1f })
                c.Polyline(new[] { a.Position + a.Right * s.HalfWidth * side, b.Position + b.Right * s.HalfWidth * side }, 2f, Kerb);
        }
    }

    /// <summary>
    /// Service roads, streets and roundabouts fall through to white.
    /// </summary>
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
            // A polygon with no road segment of its own has a negative entry here and is tinted
            // red as a junction; road polygons are blue.
            bool junction = nav.PolygonSegment[p] < 0;
            c.FillWorld(poly, junction ? MapColor.Hex(0xFF4040, 120) : MapColor.Hex(0x4060FF, 60));
            var nb = nav.Neighbours[p];
            for (int e = 0; e < poly.Length; e++)
            {
                var a = poly[e]; var b = poly[(e + 1) % poly.Length];
                // Edge e runs from corner e to the next, wrapping at the end, and nb[e] is the
                // polygon across it. A negative value means nothing adjoins, drawn black; shared
                // edges are green, so a black line inside a road reveals a break in the mesh.
                c.Polyline(new[] { a, b }, 1f, nb[e] < 0 ? MapColor.Hex(0x000000) : MapColor.Hex(0x00C000));
            }
        }
        foreach (var n in roads.Nodes)
            c.FillCircleWorld(n.Position, 3f, n.IsJunction ? MapColor.Hex(0xD00000) : MapColor.Hex(0x0000D0));
    }

    static void DrawAnchors(MapCanvas c, CityLayout layout, float ppm)
    {
        // One buffer for the whole loop, as stackalloc inside it would use more stack with each
        // anchor.
        Span<Vector3> r = stackalloc Vector3[4];
        foreach (var a in layout.Anchors)
        {
            if (a.Kind == AnchorKind.Wall)
            {
                Geo.RectCorners(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, r);
                var loop = r.ToArray();
                for (int e = 0; e < 4; e++)
                {
                    var p0 = loop[e]; var p1 = loop[(e + 1) % 4];
                    float len = Vector3.Distance(p0, p1);
                    // Dashes of 22 m every 40 m: a side of 100 m gets 0 to 22, 40 to 62 and 80 to
                    // 100. A side of zero length skips the loop, so nothing is divided by zero.
                    for (float d = 0f; d < len; d += 40f)
                        c.Polyline(new[] { Vector3.Lerp(p0, p1, d / len), Vector3.Lerp(p0, p1, MathF.Min(1f, (d + 22f) / len)) }, 2.5f, MapColor.Hex(0xC0392B, 200));
                }
                continue;
            }
            // The last character of the gate's name picks its exit, so a gate ending in 2 is
            // joined to the first anchor named teleportPoint2. With no such anchor the line is
            // left out; either way the gate itself is drawn further down.
            if (a.Kind == AnchorKind.TeleportGate && layout.AnchorsNamed("teleportPoint" + a.Name[^1]) is { Count: > 0 } dest)
            {
                var p0 = a.Position; var p1 = dest[0].Position;
                float len = Vector3.Distance(p0, p1);
                for (float d = 0f; d < len; d += 30f)
                    c.Polyline(new[] { Vector3.Lerp(p0, p1, d / len), Vector3.Lerp(p0, p1, MathF.Min(1f, (d + 14f) / len)) }, 1.6f, MapColor.Hex(0x8E44FF, 110));
            }
            // Areas and the military base were painted by DrawAreas, underneath the roads.
            if (a.Kind is AnchorKind.Area or AnchorKind.MilitaryBase or AnchorKind.KillFloor or AnchorKind.Runway or AnchorKind.Taxiway) continue;
            var col = AnchorColour(a.Kind);
            // Zones one drives through are drawn see-through with an outline, so the roads inside
            // them stay visible.
            bool volume = a.Kind is AnchorKind.StrikeZone or AnchorKind.MilitaryZone or AnchorKind.DownForceZone or AnchorKind.CoinGroupOffer or AnchorKind.ElevatorZone;
            if (volume)
            {
                Geo.RectCorners(a.Position, a.Yaw, a.Size.X * 0.5f, a.Size.Z * 0.5f, r);
                c.FillWorld(r, col.WithAlpha(50));
                c.Polyline(r.ToArray(), 2f, col.WithAlpha(220), closed: true);
                continue;
            }
            // 2.5 pixels expressed in metres, about 2.7 on the full map. An anchor becomes a dot
            // of this size when both its sides are smaller; a long thin one keeps its rectangle.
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
            if (t.PlanePath is Vector3[] plane)
                for (int i = 0; i + 1 < plane.Length; i += 2)
                    c.Polyline(new[] { plane[i], plane[i + 1] }, 2.2f, MapColor.Hex(0x1A1A1A, 200));
        }
        foreach (var t in layout.Tracks)
        {
            // Shifts each route sideways by its Id, so that routes sharing a road lie next to each
            // other: Id 10 is centred, 14 is moved 5 pixels and 6 moved 5 the other way.
            float offset = (t.Id - 10) * 1.25f;
            c.Polyline(t.Path.Points, 1.5f, MapColor.Hex(t.Colour), closed: true, offsetPx: offset);
        }
        // Markers come in a separate pass, so no route line runs over another track's checkpoints.
        foreach (var t in layout.Tracks)
        {
            var col = MapColor.Hex(t.Colour);
            foreach (var cp in t.Checkpoints)
            {
                // Sizes divided by ppm stay the same in pixels at any zoom.
                c.FillCircleWorld(cp.Position, 3.6f / ppm, Ink);
                c.FillCircleWorld(cp.Position, 2.5f / ppm, col);
            }
            foreach (var p in t.Props) c.FillCircleWorld(p.Position, 2f / ppm, AnchorColour(p.Kind));
            foreach (var g in t.Grid)
            {
                c.FillRect(g.Position, g.Yaw, 1.8f / ppm, 3f / ppm, Ink);
                c.FillRect(g.Position, g.Yaw, 1.1f / ppm, 2.3f / ppm, col);
            }
            if (t.PlaneStart is Pose stand) c.FillCircleWorld(stand.Position, 4f / ppm, Paper);
        }
    }

    static void DrawSpawns(MapCanvas c, CityLayout layout, float ppm)
    {
        foreach (var p in layout.SpawnPoints_P1)
        {
            c.FillCircleWorld(p.Position, 2.2f / ppm, Ink);
            c.FillCircleWorld(p.Position, 1.4f / ppm, Paper);
        }
        foreach (var p in layout.LastKnownPos)
        {
            var f = p.Forward; var r = Geo.RightOf(p.Yaw);
            float s = 7f / ppm;
            // An arrowhead along the start's heading: the tip is 7 pixels ahead, the two rear
            // corners 4.2 behind and 4.9 to either side. The outline is drawn first, and the fill
            // then covers its inner half.
            var tri = new[] { p.Position + f * s, p.Position - f * s * 0.6f + r * s * 0.7f, p.Position - f * s * 0.6f - r * s * 0.7f };
            c.Polyline(tri, 2.5f, Ink, closed: true);
            c.FillWorld(tri, Paper);
        }
    }

    static void LabelDistricts(MapLabels labels, MapCanvas c, CityLayout layout)
    {
        // Hand-picked label places, keyed by the exact district name; a district that is renamed
        // or missing here falls back to its centre.
        var spots = new Dictionary<string, Vector3>
        {
            ["North Woods"] = new(-420, 0, 1180), ["East Woods"] = new(1080, 0, 860), ["West Fields"] = new(-1080, 0, -300),
            ["Crown Park"] = new(-250, 0, 790), ["Container Terminal"] = new(820, 0, -1210), ["Terminal East"] = new(1080, 0, -880),
            ["Harbour Front"] = new(-300, 0, -780), ["Downtown"] = new(-225, 0, -225), ["Stunt Arena"] = new(1085, 0, -250),
            ["Military Base"] = new(-1095, 0, 1180), ["Airport"] = new(-760, 0, -1230), ["Dockyards"] = new(675, 0, -830),
        };
        foreach (var d in layout.Districts)
        {
            var at = spots.TryGetValue(d.Name, out var v) ? v : d.Centre;
            labels.Add(c.ToPixel(at) / c.Supersample, d.Name.ToUpperInvariant(), 3, MapColor.Hex(0x3B3F46), MapColor.Hex(0xFFFFFF, 200), MapSize, MapSize, centred: true);
        }
        // These two names are fixed text at fixed places and do not come from the layout.
        labels.Add(c.ToPixel(new Vector3(115, 0, -1050)) / c.Supersample, "HARBOUR", 3, MapColor.Hex(0xFFFFFF), MapColor.Hex(0x2E6E9E, 200), MapSize, MapSize, centred: true);
        labels.Add(c.ToPixel(new Vector3(0, 0, 950)) / c.Supersample, "CROWN HILL", 2, MapColor.Hex(0x5A5033), MapColor.Hex(0xFFFFFF, 180), MapSize, MapSize, centred: true);
    }

    static void LabelTracks(MapLabels labels, MapCanvas c, CityLayout layout)
    {
        foreach (var t in layout.Tracks)
        {
            var col = MapColor.Hex(t.Colour);
            // Perceived brightness from 0 to 255: pure yellow gives about 226 and takes dark text,
            // pure blue about 29 and takes white.
            float lum = 0.299f * col.R + 0.587f * col.G + 0.114f * col.B;
            string tag = (t.Kind == TrackKind.Race ? "R" : "C") + t.Number;
            var text = lum > 140f ? Ink : Paper;
            // The tag sits at the first grid place, so it marks where the track starts.
            labels.Add(c.ToPixel(t.Grid[0].Position) / c.Supersample, tag, 2, text, text, MapSize, MapSize, box: col);
        }
        foreach (var (p, i) in layout.LastKnownPos.Select((p, i) => (p, i)))
            labels.Add(c.ToPixel(p.Position) / c.Supersample, $"START {i + 1}", 1, Ink, Paper, MapSize, MapSize);
    }

    static void LabelAnchors(MapLabels labels, MapCanvas c, CityLayout layout)
    {
        // Anchors that share a key and lie close together are gathered here, to be named by one
        // label.
        var groups = new List<(string Key, string Text, bool Countable, List<CityAnchor> Members)>();
        foreach (var a in layout.Anchors)
        {
            if (LabelOf(a) is not (string key, string text, bool countable)) continue;
            // Distance is taken from the group's first member, so groups do not grow in chains:
            // coins at 0, 100 and 200 m on a line give one group of two and another of one.
            var home = groups.FindIndex(g => g.Key == key && Geo.DistanceXZ(g.Members[0].Position, a.Position) < 170f);
            if (home < 0) groups.Add((key, text, countable, new List<CityAnchor> { a }));
            else groups[home].Members.Add(a);
        }
        foreach (var g in groups)
        {
            var centre = Vector3.Zero;
            foreach (var m in g.Members) centre += m.Position;
            centre /= g.Members.Count;
            // Keeps the label at least 30 m inside the full map, for anchors near or beyond its
            // edge.
            centre.X = Math.Clamp(centre.X, -WorldHalf + 30f, WorldHalf - 30f);
            centre.Z = Math.Clamp(centre.Z, -WorldHalf + 30f, WorldHalf - 30f);
            // Twelve coins in one group read "COINS x12"; a single one has no count.
            string text = g.Countable && g.Members.Count > 1 ? $"{g.Text} x{g.Members.Count}" : g.Text;
            labels.Add(c.ToPixel(centre) / c.Supersample, text, 1, Ink, MapColor.Hex(0xFFFFFF, 230), MapSize, MapSize);
        }
    }

    /// <summary>How an anchor is named on the map: a label key (anchors sharing one near each other share a label), its text, and whether to count them.</summary>
    static (string Key, string Text, bool Countable)? LabelOf(CityAnchor a) => a.Kind switch
    {
        AnchorKind.Area => a.Name is "StuntArena" or "Airport" ? null : (a.Name, Pretty(a.Name), false),
        AnchorKind.MilitaryBase or AnchorKind.KillFloor or AnchorKind.JetHoldingPoint => null,
        AnchorKind.MegaRamp or AnchorKind.QuarterPipe or AnchorKind.JumpRamp or AnchorKind.MilitaryBuilding or AnchorKind.Hangar
            or AnchorKind.TeleportGate or AnchorKind.PlaneStand or AnchorKind.PoliceCar or AnchorKind.Dragon or AnchorKind.WaterTank
            or AnchorKind.Terminal or AnchorKind.ControlTower => (a.Name, Pretty(a.Name), false),
        AnchorKind.TeleportDestination => (a.Name, "TELEPORT EXIT " + a.Name[^1], false),
        AnchorKind.Loop => ("loop", "LOOP", false),
        AnchorKind.OrangeRing => (a.Name, "ORANGE " + Pretty(a.Name), false),
        AnchorKind.GoldenRing => ("golden", "GOLDEN RINGS", true),
        AnchorKind.Coin => ("coin", "COINS", true),
        AnchorKind.SpeedUpStrip => ("speed", "SPEED-UP STRIP", true),
        AnchorKind.ElevatorTower or AnchorKind.ElevatorCabin or AnchorKind.ElevatorEntryPiece or AnchorKind.ElevatorExitPiece
            or AnchorKind.ElevatorCarSpot or AnchorKind.ElevatorZone or AnchorKind.RoofRamp => ("elevator", "CAR ELEVATOR + ROOF RAMP", false),
        AnchorKind.DanceFloor or AnchorKind.DanceFloorTile or AnchorKind.DiscoLight => ("dance", "DANCE FLOOR", false),
        AnchorKind.Runway => ("runway", "RUNWAY", false),
        AnchorKind.Taxiway => ("taxiway", "TAXIWAY", false),
        AnchorKind.AirportController => (a.Name, "AIRPORT CONTROLLER", false),
        AnchorKind.MilitaryZone => ("alarm", "ALARM ZONE", false),
        AnchorKind.Tank => ("tank", "TANKS", true),
        AnchorKind.Obstacle => ("obstacle", "OBSTACLE WALLS", true),
        AnchorKind.Mine => ("mine", "MINES", true),
        AnchorKind.StrikeZone => ("strike", "AIR STRIKE ZONE", false),
        AnchorKind.Barrel => ("barrel", "BARRELS", true),
        AnchorKind.Crate => ("crate", "CRATES", true),
        AnchorKind.Ball => ("ball", "BALLS", true),
        AnchorKind.Breakable => ("kiosk", "BREAKABLE KIOSKS", true),
        AnchorKind.FallingTree => ("falltree", "FALLING TREES", true),
        AnchorKind.Pole => ("pole", "POLES", true),
        AnchorKind.Letter => ("letter", "LETTERS " + CityAnchors.LetterWord, false),
        AnchorKind.Wall => ("wall", a.Position.Y < 0f ? "WALL (UNDER WATER)" : "WALL", false),
        AnchorKind.DownForceZone => ("downforce", "DOWN-FORCE ZONE", true),
        AnchorKind.CoinGroupOffer => ("coingroup", "COIN GROUP OFFER", false),
        AnchorKind.StuntArenaArrow => ("arrow", "ARENA ARROW", false),
        AnchorKind.Crane => ("crane", "CRANES", true),
        AnchorKind.WindTurbine => ("turbine", "WIND TURBINES", true),
        AnchorKind.StreetRamp => (a.Group, a.Group == AnchorGroups.HiddenOnRace11 ? "STREET RAMP (OFF IN R10)" : "STREET RAMPS (OFF IN R13)", false),
        _ => (a.Kind.ToString(), Pretty(a.Kind.ToString()), true),
    };

    /// <summary>"MegaRampNorth" → "MEGA RAMP NORTH", "AirPlane2" → "AIR PLANE 2".</summary>
    public static string Pretty(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (ch == '_') { sb.Append(' '); continue; }
            // A word starts at a capital after a non-capital, or at a digit after a non-digit.
            // Runs of capitals stay together, so "HUDLeft2" becomes "HUDLEFT 2".
            bool boundary = i > 0 && (char.IsUpper(ch) && !char.IsUpper(name[i - 1]) || char.IsDigit(ch) && !char.IsDigit(name[i - 1]));
            // Skips the space when an underscore has just added one: "Ramp_North" gives "RAMP
            // NORTH".
            if (boundary && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
            sb.Append(char.ToUpperInvariant(ch));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Serves both the city's anchors and the props of single tracks. Kinds that are not listed
    /// come out grey.
    /// </summary>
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
