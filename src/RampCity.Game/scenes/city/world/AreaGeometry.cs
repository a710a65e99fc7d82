/*
 * Builds flat ground meshes and a fence in coordinates local to a CityAnchor, whose X and Z are
 * the zero point. Pave picks the surface by the anchor's name and sends the same rectangle to a
 * drawn mesh and to a collision mesh, so the two have to be changed together. TankTracks and
 * BaseFence also handle world coordinates, through an origin with Y left at zero: it is subtracted
 * from the tank paths, and added to fence midpoints before the road network is asked about them.
 * The class keeps no state of its own; results go into the ModelBuilder passed in.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Surfaces of the named ground areas (the stunt arena's asphalt, the raised plaza, the airport apron, the
/// work yards) and the military base's fence. Areas lie a few centimetres under the roads that cross them.
/// </summary>
internal static class AreaGeometry
{
    /// <summary>
    /// Just below zero, so that surfaces at y = 0 win over the paving instead of flickering against
    /// it. Painted lines are placed relative to this value and follow it if it changes.
    /// </summary>
    const float AreaY = -0.04f;

    /// <summary>
    /// AggressiveOptimization makes the JIT compile the method fully at its first call, skipping
    /// the tiered start. The switch compares exact strings: a renamed area falls through to the
    /// default yard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pave(ModelBuilder m, CityAnchor a)
    {
        float hw = a.Size.X * 0.5f, hd = a.Size.Z * 0.5f;
        switch (a.Name)
        {
            case "StuntArena":
            {
                m.Draw(CitySurface.Slabs, new Color(0.9f, 0.9f, 0.94f)).FloorWorld(new Vector3(-hw, AreaY, -hd), new Vector3(hw, AreaY, -hd), new Vector3(-hw, AreaY, hd), new Vector3(hw, AreaY, hd));
                Flat(m.Collide(), -hw, -hd, hw, hd, AreaY);
                // painted markings: the run-up lane between the mega ramps, a border, and a grid of bays that gives
                // the open arena its scale
                var white = new Color(0.9f, 0.9f, 0.88f);
                var yellow = new Color(0.95f, 0.75f, 0.15f);
                // The lane edges use fixed metres (15 m apart, 210 m long) while the border and
                // bays scale with the area's size, so resizing the arena does not move the lane.
                Line(m, new Vector3(-7.5f, 0f, -105f), new Vector3(-7.5f, 0f, 105f), white, 0.5f);
                Line(m, new Vector3(7.5f, 0f, -105f), new Vector3(7.5f, 0f, 105f), white, 0.5f);
                Line(m, new Vector3(-hw + 3f, 0f, -hd + 3f), new Vector3(-hw + 3f, 0f, hd - 3f), yellow, 0.6f);
                Line(m, new Vector3(hw - 3f, 0f, -hd + 3f), new Vector3(hw - 3f, 0f, hd - 3f), yellow, 0.6f);
                Line(m, new Vector3(-hw + 3f, 0f, -hd + 3f), new Vector3(hw - 3f, 0f, -hd + 3f), yellow, 0.6f);
                Line(m, new Vector3(-hw + 3f, 0f, hd - 3f), new Vector3(hw - 3f, 0f, hd - 3f), yellow, 0.6f);
                var faint = new Color(0.62f, 0.62f, 0.66f);
                // Cross lines every 40 m, left out where the run-up lane lies (it ends at 105).
                // With hd = 200 the candidates run from -160 to 160, and only -160, -120, 120 and
                // 160 are painted.
                for (float z = -hd + 40f; z < hd - 20f; z += 40f)
                    if (MathF.Abs(z) > 110f) Line(m, new Vector3(-hw + 6f, 0f, z), new Vector3(hw - 6f, 0f, z), faint, 0.35f);
                foreach (float x in new[] { -hw * 0.5f, hw * 0.5f })
                    Line(m, new Vector3(x, 0f, -hd + 6f), new Vector3(x, 0f, hd - 6f), faint, 0.35f);
                break;
            }
            case "CentralPlaza":
            {
                const float h = RoadGeometry.KerbHeight;
                m.Draw(CitySurface.Sidewalk, new Color(0.96f, 0.93f, 0.88f)).FloorWorld(new Vector3(-hw, h, -hd), new Vector3(hw, h, -hd), new Vector3(-hw, h, hd), new Vector3(hw, h, hd));
                Flat(m.Collide(), -hw, -hd, hw, hd, h);
                // Corners in order round the rectangle; the modulo in the loop joins the last one
                // back to the first, giving four edges.
                var corners = new[] { new Vector3(-hw, 0f, -hd), new Vector3(hw, 0f, -hd), new Vector3(hw, 0f, hd), new Vector3(-hw, 0f, hd) };
                for (int i = 0; i < 4; i++)
                {
                    var p = corners[i]; var q = corners[(i + 1) % 4];
                    var outward = Vector3.Normalize(Vector3.Cross(q - p, Vector3.UnitY));
                    var top = new Vector3(0f, h, 0f);
                    // The kerb face starts 0.3 m below zero, so no gap shows under it where the
                    // ground beside it lies slightly lower.
                    var low = new Vector3(0f, -0.3f, 0f);
                    m.Draw(CitySurface.Concrete, new Color(0.8f, 0.79f, 0.76f)).Wall(p + low, q + low, p + top, q + top, outward);
                    m.Collide().Wall(p + low, q + low, p + top, q + top, outward);
                }
                break;
            }
            case "Airport":
            {
                // the apron north of the taxiway, where the terminal, hangars and stands are
                float z0 = -1080f - a.Position.Z, z1 = hd;
                // z0 is the world line Z = -1080 turned into local coordinates, so it stays put
                // when the anchor moves: with the anchor at Z = -900 it is -180.
                m.Draw(CitySurface.Slabs, new Color(0.95f, 0.95f, 0.93f)).FloorWorld(new Vector3(-hw, AreaY, z0), new Vector3(hw, AreaY, z0), new Vector3(-hw, AreaY, z1), new Vector3(hw, AreaY, z1));
                Flat(m.Collide(), -hw, z0, hw, z1, AreaY);
                break;
            }
            default:
                m.Draw(CitySurface.Slabs, new Color(0.85f, 0.83f, 0.8f)).FloorWorld(new Vector3(-hw, AreaY, -hd), new Vector3(hw, AreaY, -hd), new Vector3(-hw, AreaY, hd), new Vector3(hw, AreaY, hd));
                Flat(m.Collide(), -hw, -hd, hw, hd, AreaY);
                break;
        }
    }

    /// <summary>
    /// Corner order is the one FloorWorld gets everywhere here: both X ends at the first Z, then
    /// both at the second. Swapping a pair would twist the quad.
    /// </summary>
    static void Flat(Engine.Procedural.MeshBuilder b, float x0, float z0, float x1, float z1, float y) =>
        b.FloorWorld(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1));

    /// <summary>A painted line on the ground from a to b.</summary>
    static void Line(ModelBuilder m, Vector3 a, Vector3 b, Color colour, float width)
    {
        // Half the width, level and at right angles to the line. The ends must differ, since
        // normalising a zero vector gives NaN.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * (width * 0.5f);
        // Lifts the paint 1.5 cm off the paving, enough to keep the two from sharing a plane,
        // while leaving it 2.5 cm under y = 0.
        var y = new Vector3(0f, AreaY + 0.015f, 0f);
        m.Draw(CitySurface.Glow, colour).FloorWorld(a - side + y, a + side + y, b - side + y, b + side + y);
    }

    /// <summary>The worn dirt tracks the tanks crawl along, darker than the yard around them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void TankTracks(ModelBuilder m, CityAnchor a, IReadOnlyList<Vector3[]> paths)
    {
        const float halfWidth = 2.6f;
        var origin = new Vector3(a.Position.X, 0f, a.Position.Z);
        // Tracks lie 5 cm above a level of minus TerrainGeometry.Drop. The offset is added to the
        // path points' own Y, which the origin leaves untouched.
        var y = new Vector3(0f, TerrainGeometry.Drop * -1f + 0.05f, 0f);
        foreach (var path in paths)
            for (int i = 0; i + 1 < path.Length; i++)
            {
                var p = path[i] - origin; var q = path[i + 1] - origin;
                // Points closer than 0.1 m (0.01 is the square) are skipped, as they have no
                // usable direction to normalise. A path isn't closed here, so a loop has to repeat
                // its first point at the end.
                if (Vector3.DistanceSquared(p, q) < 0.01f) continue;
                var along = Vector3.Normalize(q - p);
                var side = Vector3.Cross(Vector3.UnitY, along) * halfWidth;
                // run a half width past each end, so the corners of a loop close
                p -= along * halfWidth; q += along * halfWidth;
                m.Draw(CitySurface.Dirt, new Color(0.62f, 0.55f, 0.48f)).FloorWorld(p - side + y, p + side + y, q - side + y, q + side + y);
            }
    }

    /// <summary>A fence round the base, open where a road comes in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BaseFence(ModelBuilder m, CityAnchor a, RoadNetwork roads)
    {
        float hw = a.Size.X * 0.5f, hd = a.Size.Z * 0.5f;
        var corners = new[] { new Vector3(-hw, 0f, -hd), new Vector3(hw, 0f, -hd), new Vector3(hw, 0f, hd), new Vector3(-hw, 0f, hd) };
        var origin = new Vector3(a.Position.X, 0f, a.Position.Z);
        const float step = 16f, height = 3.2f;
        for (int i = 0; i < 4; i++)
        {
            var p = corners[i]; var q = corners[(i + 1) % 4];
            float len = Vector3.Distance(p, q);
            // Panels are stretched to fill the side exactly: 100 m / 16 rounds to 6 panels of
            // 16.67 m. The minimum of one keeps a short side fenced and the divisions below valid.
            int n = Math.Max(1, (int)MathF.Round(len / step));
            for (int k = 0; k < n; k++)
            {
                var s = Vector3.Lerp(p, q, k / (float)n);
                var e = Vector3.Lerp(p, q, (k + 1) / (float)n);
                var mid = origin + (s + e) * 0.5f;
                // Leaves a panel out when its middle is within the road's half width plus 10 m
                // (half a panel and 2 m to spare). For a half width of 6 m, panels centred nearer
                // than 16 m are dropped, which forms the gateway.
                if (roads.TryFindNearest(mid, out var hit, 30f) && hit.DistanceXZ < hit.HalfWidth + step * 0.5f + 2f) continue;
                PlaceGeometry.Fence(m, s, e, height);
            }
        }
    }
}
