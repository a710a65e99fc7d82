using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampCity.Game.CityData;

/// <summary>
/// Derives a track's pieces from its plan: the grid on the straight after the first via, the lap line just
/// behind it, checkpoints on clean stretches of road, the waypoint loop, brake zones before the bends the
/// speed profile brakes for, boost zones on long straights, the sprints' finish flag and the plane's flight.
/// </summary>
internal static class TrackBuilder
{
    const float RowSpacing = 9f;
    const float LapLineBehindGrid = 8f;
    const float FirstCheckpointAfterGrid = 6f;
    const float WaypointSpacing = 65f;
    const float FirstWaypointAhead = 60f;
    const float ZoneHeight = 6f;
    const float PlaneCruise = 12f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static TrackDef Build(RoadNetwork net, CityTerrain terrain, TrackPlan plan, int id)
    {
        var kind = id < TrackTable.RaceCount ? TrackKind.Race : TrackKind.Challenge;
        int number = kind == TrackKind.Race ? id : id - TrackTable.RaceCount;
        int maxLaps = kind == TrackKind.Challenge ? 0 : (number == 2 || number == 5) ? 1 : 2;
        var path = TrackPathBuilder.Build(net, plan.Vias, plan.Name);
        float L = path.Length;
        float sf = path.Wrap(plan.GridOffset);
        bool race = kind == TrackKind.Race;
        float back = race ? 2f * RowSpacing : 0f;
        float lapS = path.Wrap(sf - back - LapLineBehindGrid);

        float HalfWidthAt(Vector3 p) => net.TryFindNearest(p, out var hit, 40f, 4f) ? hit.HalfWidth : 6f;

        // Checkpoints: 0 just after the grid, 1 ahead of it on the same straight, then along the loop.
        var cpS = new List<float> { path.Wrap(sf + FirstCheckpointAfterGrid), path.Wrap(sf + plan.FirstCheckpoint) };
        if (path.TurnBetween(lapS - 10f, path.Wrap(sf + plan.FirstCheckpoint)) > 3f)
            throw new InvalidOperationException($"{plan.Name}: the grid must stand on a straight that reaches its second checkpoint");
        float lapAhead = path.Ahead(sf, lapS);
        for (float u = plan.FirstCheckpoint + plan.CheckpointSpacing; u < lapAhead - 110f; u += plan.CheckpointSpacing)
        {
            float s = u;
            while (!path.IsClear(path.Wrap(sf + s), 6f) && s < u + 80f) s += 4f;
            if (s >= lapAhead - 90f) break;
            cpS.Add(path.Wrap(sf + s));
            u = s;
        }
        cpS.Add(lapS);
        var checkpoints = new TrackCheckpoint[cpS.Count];
        for (int i = 0; i < cpS.Count; i++)
        {
            var p = path.PointAt(cpS[i]);
            float radius = MathF.Max(plan.Radius, HalfWidthAt(p) + 3f);
            checkpoints[i] = new TrackCheckpoint(p + new Vector3(0f, 1f, 0f), radius, cpS[i]);
        }

        // The grid, every car facing the second checkpoint.
        var target = checkpoints[1].Position;
        var grid = new List<Pose>();
        if (race)
        {
            float hw = HalfWidthAt(path.PointAt(sf));
            float side = MathF.Min(3.2f, hw - 2.6f);
            grid.Add(Slot(path, sf, -side, target));
            grid.Add(Slot(path, sf, side, target));
            grid.Add(Slot(path, sf - RowSpacing, -side, target));
            grid.Add(Slot(path, sf - RowSpacing, side, target));
            grid.Add(Slot(path, sf - 2f * RowSpacing, 0f, target));
        }
        else grid.Add(Slot(path, sf, 0f, target));

        // Waypoints every 50-80 m from just ahead of the grid, plus the apex of every real corner.
        int count = Math.Max(3, (int)MathF.Round(L / WaypointSpacing));
        float spacing = L / count;
        var wps = new List<(float U, Vector3 P, bool Corner)>();
        for (int k = 0; k < count; k++)
        {
            float u = FirstWaypointAhead + k * spacing;
            wps.Add((u, path.PointAt(sf + u), false));
        }
        foreach (var c in path.Corners)
        {
            if (c.TurnDegrees < 30f) continue;
            float u = path.Ahead(sf + FirstWaypointAhead, c.Apex) + FirstWaypointAhead;
            bool near = false;
            foreach (var w in wps) if (MathF.Abs(w.U - u) < 20f || MathF.Abs(w.U - u) > L - 20f) near = true;
            if (!near) wps.Add((u, c.ApexPoint, true));
        }
        wps.Sort((a, b) => a.U.CompareTo(b.U));
        var waypoints = new Vector3[wps.Count];
        var cornerFlags = new bool[wps.Count];
        for (int i = 0; i < wps.Count; i++) { waypoints[i] = wps[i].P; cornerFlags[i] = wps[i].Corner; }

        // Keep trigger zones off the grid, so no car starts inside one.
        float gridFrom = path.Wrap(lapS - 6f), gridTo = path.Wrap(sf + 14f);
        bool OnGrid(float a, float b) => Overlaps(path, a, b, gridFrom, gridTo);

        var brakes = BrakeZones(net, path, OnGrid, HalfWidthAt);
        var boosts = BoostZones(path, brakes, OnGrid, HalfWidthAt);

        TrackZone? flag = null;
        if (race && maxLaps == 1)
        {
            var p = path.PointAt(lapS);
            flag = Zone(path, lapS - 2f, lapS + 2f, HalfWidthAt(p) * 2f + 4f, 8f);
        }

        // Challenges against the clock: barrels and crates to weave round along the kerbs.
        var props = new List<CityAnchor>();
        string group = race ? $"race{number + 1}Things" : $"challengeRaceMap{(number == 0 ? 5 : number)}";
        if (kind == TrackKind.Challenge && number > 0)
        {
            int k = 0;
            for (float u = 300f; u < lapAhead - 200f; u += 330f)
            {
                float s = path.Wrap(sf + u);
                if (!path.IsClear(s, 12f)) continue;
                var p = path.PointAt(s);
                float side = (k & 1) == 0 ? 1f : -1f;
                var pos = p + Geo.RightOf(path.TangentAt(s)) * (side * (HalfWidthAt(p) - 1.6f));
                bool crate = k % 3 == 2;
                var size = crate ? new Vector3(2f, 2f, 2f) : new Vector3(1.2f, 1.5f, 1.2f);
                props.Add(new CityAnchor(crate ? "Crate" : "Barrel", crate ? AnchorKind.Crate : AnchorKind.Barrel, group,
                    pos + new Vector3(0f, size.Y * 0.5f, 0f), Geo.YawOf(path.TangentAt(s)), size, Index: k));
                k++;
            }
        }

        Pose? planeStart = null;
        Vector3[]? planePath = null;
        float lapSeconds = LapTimeEstimator.LapSeconds(path);
        float raceSeconds = LapTimeEstimator.RaceSeconds(path, Math.Max(1, maxLaps), sf);
        float planeSeconds = 0f;
        if (kind == TrackKind.Challenge && number == 0)
        {
            float hw = HalfWidthAt(path.PointAt(sf));
            planeStart = Slot(path, sf, MathF.Min(12f, hw - 8f), target);
            planePath = PlaneFlight(path, terrain, sf, lapS, planeStart.Value);
            planeSeconds = MathF.Round(raceSeconds * 1.08f, 1);
        }

        return new TrackDef
        {
            Id = id,
            Kind = kind,
            Number = number,
            Name = plan.Name,
            MaxLaps = maxLaps,
            PropGroup = group,
            Props = props.ToArray(),
            Colour = TrackTable.Colours[id],
            Path = path,
            Checkpoints = checkpoints,
            Waypoints = waypoints,
            CornerWaypoint = cornerFlags,
            Grid = grid.ToArray(),
            GridS = sf,
            BrakeZones = brakes.ToArray(),
            BoostZones = boosts.ToArray(),
            FinishFlag = flag,
            PlaneStart = planeStart,
            PlanePath = planePath,
            PlaneFlightSeconds = planeSeconds,
            LapSeconds = lapSeconds,
            RaceSeconds = raceSeconds,
        };
    }

    static Pose Slot(TrackPath path, float s, float lateral, Vector3 target)
    {
        var p = path.PointAt(s);
        var right = Geo.RightOf(path.TangentAt(s));
        var pos = p + right * lateral;
        return new Pose(pos, Geo.YawOf(target - pos));
    }

    static bool Overlaps(TrackPath path, float a, float b, float c, float d)
    {
        // Two forward intervals on the loop overlap when either start lies inside the other.
        return path.Ahead(c, a) <= path.Ahead(c, d) || path.Ahead(a, c) <= path.Ahead(a, b);
    }

    /// <summary>
    /// A box over the route from..to: along the chord, centred between the chord and the route's middle, wide
    /// enough for the road and for how far the route bows away from the chord.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static TrackZone Zone(TrackPath path, float from, float to, float width, float height, float target = 0f)
    {
        float len = path.Ahead(from, to);
        var a = path.PointAt(from);
        var b = path.PointAt(from + len);
        var mid = path.PointAt(from + len * 0.5f);
        float bow = ChordDeviation(path, from, to);
        // On a ramp the box grows to hold the whole climb.
        float low = float.MaxValue, high = float.MinValue;
        for (float d = 0f; d <= len; d += 4f)
        {
            float y = path.PointAt(from + d).Y;
            low = MathF.Min(low, y); high = MathF.Max(high, y);
        }
        low = MathF.Min(low, b.Y); high = MathF.Max(high, b.Y);
        var flat = (mid + (a + b) * 0.5f) * 0.5f;
        var centre = new Vector3(flat.X, low + (high - low + height) * 0.5f, flat.Z);
        float yaw = len > 1f ? Geo.YawOf(b - a) : Geo.YawOf(path.TangentAt(from));
        return new TrackZone(centre, yaw, new Vector3(width + bow, height + high - low, len), path.Wrap(from), path.Wrap(to), target);
    }

    /// <summary>How far the route strays from the straight line between from and to (metres, on the ground).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float ChordDeviation(TrackPath path, float from, float to)
    {
        float len = path.Ahead(from, to);
        var a = path.PointAt(from);
        var b = path.PointAt(from + len);
        float worst = 0f;
        for (float d = 0f; d <= len; d += 4f)
            worst = MathF.Max(worst, Geo.DistanceToSegmentXZ(path.PointAt(from + d), a, b, out _));
        return worst;
    }

    /// <summary>A zone before every bend the speed profile brakes more than 25 km/h for, ending where braking ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<TrackZone> BrakeZones(RoadNetwork net, TrackPath path, Func<float, float, bool> onGrid, Func<Vector3, float> halfWidth)
    {
        var v = LapTimeEstimator.SpeedProfile(path, out float step);
        int n = v.Length;
        var zones = new List<TrackZone>();
        // Start the scan where the car is not braking, so no braking run is split by the scan's start.
        int start = 0;
        for (int i = 0; i < n; i++) if (v[(i + 1) % n] >= v[i]) { start = (i + 1) % n; break; }
        for (int k = 0; k < n;)
        {
            int i = (start + k) % n;
            if (v[(i + 1) % n] >= v[i] - 1e-3f) { k++; continue; }
            int runStart = k;
            while (k < n && v[((start + k) + 1) % n] < v[(start + k) % n] - 1e-3f) k++;
            float vIn = v[(start + runStart) % n], vOut = v[(start + k) % n];
            if ((vIn - vOut) * 3.6f < 25f) continue;
            float to = (start + k) * step;
            // Braking ends inside the bend; the zone ends where the bend begins.
            foreach (var c in path.Corners)
                if (path.Ahead(c.Start, to) <= path.Ahead(c.Start, c.End)) { to = c.Start - 2f; break; }
            float from = MathF.Max((start + runStart) * step, to - 140f);
            // A zone may reach back into a gentle bend, not round a sharp one.
            float hwHere = halfWidth(path.PointAt(to));
            while (ChordDeviation(path, from, to) > hwHere * 0.5f && path.Ahead(from, to) > 15f) from += step;
            if (path.Ahead(from, to) < 15f || onGrid(path.Wrap(from), path.Wrap(to))) continue;
            float target = MathF.Max(30f, MathF.Floor(vOut * 3.6f / 5f) * 5f);
            var mid = path.PointAt(from + path.Ahead(from, to) * 0.5f);
            zones.Add(Zone(path, from, to, halfWidth(mid) * 2f + 2f, ZoneHeight, target));
        }
        zones.Sort((a, b) => a.Start.CompareTo(b.Start));
        return zones;
    }

    /// <summary>A boost zone at the start of every straight of 260 m or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<TrackZone> BoostZones(TrackPath path, List<TrackZone> brakes, Func<float, float, bool> onGrid, Func<Vector3, float> halfWidth)
    {
        const float step = 4f;
        int n = Math.Max(3, (int)(path.Length / step));
        float ds = path.Length / n;
        var straight = new bool[n];
        for (int i = 0; i < n; i++)
            straight[i] = MathF.Abs(Geo.SignedTurn(Geo.Flat(path.TangentAt(i * ds - ds)), Geo.Flat(path.TangentAt(i * ds + ds)))) < 0.3f;
        int first = Array.IndexOf(straight, false);
        var zones = new List<TrackZone>();
        if (first < 0) return zones;
        for (int k = 0; k < n;)
        {
            int i = (first + k) % n;
            if (!straight[i]) { k++; continue; }
            int run = k;
            while (k < n && straight[(first + k) % n]) k++;
            float a = (first + run) * ds, len = (k - run) * ds;
            if (len < 260f) continue;
            float from = a + 25f, to = from + MathF.Min(len * 0.5f, 220f);
            float hwHere = halfWidth(path.PointAt(from));
            while (ChordDeviation(path, from, to) > hwHere * 0.3f && to - from > 100f) to -= 10f;
            if (to - from < 100f || ChordDeviation(path, from, to) > hwHere * 0.3f) continue;
            if (onGrid(path.Wrap(from), path.Wrap(to))) continue;
            bool clash = false;
            foreach (var z in brakes) if (Overlaps(path, path.Wrap(from), path.Wrap(to), z.Start, z.End)) clash = true;
            if (clash) continue;
            var mid = path.PointAt(from + (to - from) * 0.5f);
            zones.Add(Zone(path, from, to, halfWidth(mid) * 2f + 2f, ZoneHeight));
        }
        zones.Sort((x, y) => x.Start.CompareTo(y.Start));
        return zones;
    }

    /// <summary>
    /// The race plane's flight: it rolls from its stand beside the grid, lifts off along the straight,
    /// follows the track low over the roads round one lap past the lap line, and climbs away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Vector3[] PlaneFlight(TrackPath path, CityTerrain terrain, float sf, float lapS, Pose stand)
    {
        const float step = 20f;
        float total = path.Ahead(sf, lapS) + 160f;
        var pts = new List<Vector3>();
        var right = Geo.RightOf(path.TangentAt(sf));
        float lateral0 = Vector3.Dot(stand.Position - path.PointAt(sf), right);
        for (float u = 0f; u <= total; u += step)
        {
            var p = path.PointAt(sf + u);
            // Drift in from the stand to the centre line during the take-off roll.
            float lateral = lateral0 * MathF.Max(0f, 1f - u / 260f);
            p += Geo.RightOf(path.TangentAt(sf + u)) * lateral;
            float climb = u < 180f ? 0f : MathF.Min(1f, (u - 180f) / 220f);
            float altitude = 1.5f + (PlaneCruise - 1.5f) * Geo.SmoothStep01(climb);
            if (u > total - 120f) altitude += (u - (total - 120f)) * 0.25f;
            float ground = MathF.Max(p.Y, terrain.HeightAt(p.X, p.Z));
            pts.Add(new Vector3(p.X, ground + altitude, p.Z));
        }
        return pts.ToArray();
    }
}
