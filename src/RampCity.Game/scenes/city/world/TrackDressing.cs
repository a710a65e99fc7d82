using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Each track's inactive prop group ("race1Things" .. "race16Things", "challengeRaceMap1" .. "challengeRaceMap5")
/// filled with its race-day dressing: a start/finish gantry over the lap line, cones along the grid, banners
/// down the start straight, barriers on the outside of the corners it brakes for, the sprints' finish flag
/// and markers for its props.
/// </summary>
internal static class TrackDressing
{
    static readonly Color ConeOrange = new(1f, 0.45f, 0.08f);
    static readonly Color GantryGrey = new(0.2f, 0.21f, 0.24f);

    /// <summary>One object to make in a track's group: its model (or null), pose, layer and an optional trigger box.</summary>
    internal sealed record Part(string Name, Vector3 Position, Quaternion Rotation, ModelBuilder? Model, int Layer,
        string? Tag = null, Vector3? TriggerSize = null);

    /// <summary>Works out every track's dressing (pure data; safe on a worker thread).</summary>
    public static List<Part>[] Plan(CityLayout layout)
    {
        var plans = new List<Part>[layout.Tracks.Count];
        for (int i = 0; i < plans.Length; i++) plans[i] = Dress(layout.Tracks[i], layout.Roads);
        return plans;
    }

    /// <summary>Makes the inactive groups under "Tracks" from the plans.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Create(CityLayout layout, List<Part>[] plans, CityMaterials materials, Transform root)
    {
        var tracks = new GameObject(CityNames.Tracks, root).Transform;
        for (int i = 0; i < plans.Length; i++)
        {
            var group = new GameObject(layout.Tracks[i].PropGroup, tracks);
            foreach (var part in plans[i])
            {
                var go = new GameObject(part.Name, group.Transform) { Layer = part.Layer };
                if (part.Tag != null) go.Tag = part.Tag;
                go.Transform.SetPositionAndRotation(part.Position, part.Rotation);
                part.Model?.Apply(go, materials);
                if (part.TriggerSize is Vector3 size) go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = size; });
            }
            group.SetActive(false);
        }
    }

    /// <summary>The road's half width at a point of a track, and how far out its sidewalk reaches.</summary>
    static (float HalfWidth, float Edge) Widths(RoadNetwork roads, Vector3 p)
    {
        if (!roads.TryFindNearest(p, out var hit, 40f, 4f)) return (6f, 7f);
        var seg = roads.Segments[hit.Segment];
        return (seg.HalfWidth, seg.HalfWidth + MathF.Max(seg.Info.Sidewalk, 1.2f));
    }

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<Part> Dress(TrackDef t, RoadNetwork roads)
    {
        var parts = new List<Part>();
        var path = t.Path;
        parts.Add(Gantry(t.Name, path.PointAt(t.LapLineS), Flat(path.TangentAt(t.LapLineS)), roads, CityNames.StartFinishGantry, banner: true));

        var dressing = new ModelBuilder(t.PropGroup + " dressing");
        // cones along both edges of the grid and banners down the straight ahead of it
        for (float s = t.GridS - 30f; s <= t.GridS + 6f; s += 4f)
        {
            var p = path.PointAt(s);
            var right = Vector3.Cross(Vector3.UnitY, Flat(path.TangentAt(s)));
            var (hw, _) = Widths(roads, p);
            foreach (float side in new[] { -1f, 1f }) Cone(dressing, p + right * (side * (hw + 0.5f)));
        }
        for (float s = t.GridS + 20f; s <= t.GridS + 80f; s += 16f)
        {
            var p = path.PointAt(s);
            var fwd = Flat(path.TangentAt(s));
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            var (_, edge) = Widths(roads, p);
            foreach (float side in new[] { -1f, 1f }) Banner(dressing, p + right * (side * (edge - 0.3f)), fwd, -right * side);
        }
        // barriers on the outside of every corner a brake zone slows for
        foreach (var z in t.BrakeZones)
        {
            float s0 = z.End, s1 = z.End + 30f;
            float turn = Geo.SignedTurn(Flat(path.TangentAt(s0)), Flat(path.TangentAt(s1)));
            if (MathF.Abs(turn) < 20f) continue;
            float outer = turn > 0f ? -1f : 1f;
            for (float s = s0 - 6f; s < s1; s += 3f)
            {
                var a = path.PointAt(s);
                var b = path.PointAt(s + 3f);
                var ra = Vector3.Cross(Vector3.UnitY, Flat(path.TangentAt(s)));
                var rb = Vector3.Cross(Vector3.UnitY, Flat(path.TangentAt(s + 3f)));
                var (_, edge) = Widths(roads, a);
                Barrier(dressing, a + ra * (outer * (edge + 0.4f)), b + rb * (outer * (edge + 0.4f)), -ra * outer, ((int)(s / 3f) & 1) == 0);
            }
        }
        parts.Add(new Part(CityNames.TrackDressing, Vector3.Zero, Quaternion.Identity, dressing, CityLayers.Props));

        if (t.FinishFlag is TrackZone flag)
        {
            var fwd = Geo.Forward(flag.Yaw);
            parts.Add(Gantry(t.Name, flag.Centre - new Vector3(0f, flag.Size.Y * 0.5f, 0f), fwd, roads, "FinishGantry", banner: false));
            parts.Add(new Part(CityNames.RaceOverFlag, flag.Centre, Quat.Euler(0f, flag.Yaw, 0f), null, CityLayers.Triggers, "raceOverFlag", flag.Size));
        }
        int count = 0;
        foreach (var a in t.Props)
            parts.Add(new Part($"{a.Name}{CityNames.SpotSuffix}_{count++}", a.Position, Quat.Euler(0f, a.Yaw, 0f), null, 0));
        return parts;
    }

    /// <summary>A gantry over the road at p, across the driving direction, chequered on both faces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Part Gantry(string trackName, Vector3 p, Vector3 fwd, RoadNetwork roads, string name, bool banner)
    {
        var (_, edge) = Widths(roads, p);
        float span = edge + 0.6f;
        var m = new ModelBuilder(trackName + " " + name);
        const float h = 6.5f;
        foreach (float x in new[] { -span, span })
            m.SolidBox(CitySurface.Metal, GantryGrey, new Vector3(x, h * 0.5f, 0f), new Vector3(0.7f, h, 0.7f));
        m.Draw(CitySurface.Metal, GantryGrey).AddBox(new Vector3(0f, h + 0.6f, 0f), new Vector3(span * 2f + 0.7f, 1.6f, 0.6f));
        var c = new Vector3(0f, h + 0.6f, 0f);
        var half = new Vector3(span, 0f, 0f);
        var up = new Vector3(0f, 0.75f, 0f);
        // the chequered band faces both ways; the race name board sits on top
        m.Draw(CitySurface.Checker).AddPanel(c - new Vector3(0f, 0f, 0.31f), half, up, Vector2.Zero, new Vector2(span * 2f, 1.5f));
        m.Draw(CitySurface.Checker).AddPanel(c + new Vector3(0f, 0f, 0.31f), -half, up, Vector2.Zero, new Vector2(span * 2f, 1.5f));
        if (banner)
        {
            var board = new Vector3(0f, h + 2.3f, 0f);
            m.Draw(CitySurface.Metal, GantryGrey).AddBox(board, new Vector3(span * 1.2f, 1.8f, 0.3f));
            m.Draw(CitySurface.Banner).AddPanel(board - new Vector3(0f, 0f, 0.16f), new Vector3(span * 0.58f, 0f, 0f), new Vector3(0f, 0.8f, 0f));
            m.Draw(CitySurface.Banner).AddPanel(board + new Vector3(0f, 0f, 0.16f), new Vector3(-span * 0.58f, 0f, 0f), new Vector3(0f, 0.8f, 0f));
            // the start lamps over the lanes
            for (int k = -2; k <= 2; k++)
                m.Draw(CitySurface.Glow, new Color(0.25f, 0.06f, 0.05f)).AddBox(new Vector3(k * 1.1f, h - 0.5f, -0.2f), new Vector3(0.6f, 0.6f, 0.2f));
        }
        return new Part(name, p, Quat.Euler(0f, Geo.YawOf(fwd), 0f), m, CityLayers.Props);
    }

    static void Cone(ModelBuilder m, Vector3 p)
    {
        m.Draw(CitySurface.Plain, ConeOrange).AddFrustum(p, 0.22f, 0.03f, 0.75f, 6, false, false, smooth: false);
        m.Draw(CitySurface.Plain, new Color(0.95f, 0.95f, 0.95f)).AddFrustum(p + new Vector3(0f, 0.38f, 0f), 0.125f, 0.1f, 0.12f, 6, false, false, smooth: false);
        m.Draw(CitySurface.Plain, new Color(0.15f, 0.15f, 0.15f)).AddBox(p + new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
    }

    /// <summary>A banner board on two posts beside the road, its printed face towards <paramref name="facing"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Banner(ModelBuilder m, Vector3 foot, Vector3 along, Vector3 facing)
    {
        const float length = 7f, height = 1.2f, lift = 0.5f;
        foreach (float k in new[] { -0.45f, 0.45f })
            m.Draw(CitySurface.Metal, GantryGrey).AddBox(foot + along * (length * k) + new Vector3(0f, (height + lift) * 0.5f, 0f), new Vector3(0.12f, height + lift, 0.12f));
        var c = foot + new Vector3(0f, lift + height * 0.5f, 0f);
        var right = Vector3.Cross(Vector3.UnitY, -facing) * (length * 0.5f);
        m.Draw(CitySurface.Banner).AddPanel(c + facing * 0.03f, right, new Vector3(0f, height * 0.5f, 0f));
        m.Draw(CitySurface.Plain, new Color(0.82f, 0.08f, 0.12f)).AddPanel(c - facing * 0.03f, -right, new Vector3(0f, height * 0.5f, 0f));
    }

    /// <summary>A 3 m piece of red and white barrier from a to b, its collision face towards the road.</summary>
    static void Barrier(ModelBuilder m, Vector3 a, Vector3 b, Vector3 towardsRoad, bool red)
    {
        var colour = red ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.93f);
        var up = new Vector3(0f, 1f, 0f);
        var back = -towardsRoad * 0.5f;
        var d = m.Draw(CitySurface.Plain, colour);
        d.Wall(a, b, a + up, b + up, towardsRoad);
        d.Wall(a + back, b + back, a + back + up, b + back + up, -towardsRoad);
        d.FloorWorld(a + up, a + back + up, b + up, b + back + up);
        m.Collide().Wall(a, b, a + up, b + up, towardsRoad);
    }
}
