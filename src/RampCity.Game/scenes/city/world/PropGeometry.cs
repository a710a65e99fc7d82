/*
 * Turns lists of placement spots into low-poly meshes and collision boxes, written into the
 * ChunkSet the caller passes in. Trees, Furniture and TrafficLights are the ways in; the last two
 * hand each spot to a private builder for one kind of prop. A builder uses one point, the prop's
 * foot, to pick the batch for all its pieces, then offsets the shapes from there by height and
 * yaw. The class holds only constant colours, so its methods need no order among themselves, and
 * variety comes from hashes and list positions rather than a random generator.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Small static things placed in numbers: low-poly trees of the parks and woods, and the street furniture
/// (lamps whose heads glow, benches, street signs, traffic lights at the city junctions). Trunks and posts
/// inside the city's walls are solid.
/// </summary>
internal static class PropGeometry
{
    const float SolidReach = 1290f;

    static readonly Color[] Leaves =
    {
        new(0.3f, 0.5f, 0.2f), new(0.36f, 0.56f, 0.22f), new(0.26f, 0.44f, 0.2f), new(0.44f, 0.58f, 0.24f),
        new(0.72f, 0.5f, 0.18f), new(0.4f, 0.52f, 0.18f),
    };
    static readonly Color[] Needles = { new(0.18f, 0.36f, 0.22f), new(0.22f, 0.4f, 0.24f), new(0.16f, 0.32f, 0.2f) };
    static readonly Color Bark = new(0.38f, 0.27f, 0.18f);

    /// <summary>
    /// Tests a square, not a circle: X and Z are compared separately and height is ignored, so
    /// (1280, 1280) is inside while X = 1290 exactly is outside.
    /// </summary>
    static bool Inside(Vector3 p) => MathF.Abs(p.X) < SolidReach && MathF.Abs(p.Z) < SolidReach;

    /// <summary>
    /// Handles every step-th tree beginning at from, so calls with from 0, 1 and 2 and step 3 cover
    /// the list once between them. The colour hash takes the tree's own index, so a tree looks the
    /// same however the list is split. step must be positive, or the loop would not end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Trees(IReadOnlyList<TreeSpot> trees, ChunkSet set, int from, int step)
    {
        for (int i = from; i < trees.Count; i += step)
        {
            var t = trees[i];
            uint h = Noise.Hash(i, 7, 3);
            // Lowers the whole tree, so its foot is buried and its tip ends 0.3 short of Height
            // above the spot.
            var p = t.Position - new Vector3(0f, 0.3f, 0f);
            if (t.Conifer)
            {
                // a trunk and two pointed tiers of needles
                float trunk = t.Height * 0.2f;
                // The extra 0.5 pushes the trunk's top up inside the needles, so no gap shows
                // between them.
                set.Draw(p, CitySurface.Plain, Bark).AddFrustum(p, t.Radius * 0.16f, t.Radius * 0.1f, trunk + 0.5f, 4, false, false, smooth: false);
                var green = Needles[h % (uint)Needles.Length];
                float tier = t.Height - trunk;
                set.Draw(p, CitySurface.Plain, green).AddFrustum(p + new Vector3(0f, trunk, 0f), t.Radius, 0f, tier * 0.62f, 5, false, false, smooth: false);
                // The tiers overlap and the upper one ends at the full height, as 0.38 + 0.62 = 1.
                // For a height of 10 the trunk takes 2, the lower tier spans 2 to 6.96 and the
                // upper 5.04 to 10.
                set.Draw(p, CitySurface.Plain, Shade(green, 0.07f)).AddFrustum(p + new Vector3(0f, trunk + tier * 0.38f, 0f), t.Radius * 0.7f, 0f, tier * 0.62f, 5, false, false, smooth: false);
            }
            else
            {
                // a trunk and a faceted crown: a widening skirt under a cone
                float trunk = t.Height * 0.38f;
                set.Draw(p, CitySurface.Plain, Bark).AddFrustum(p, t.Radius * 0.14f, t.Radius * 0.09f, trunk + 0.4f, 4, false, false, smooth: false);
                var green = Leaves[h % (uint)Leaves.Length];
                float crown = t.Height - trunk, r = t.Radius;
                set.Draw(p, CitySurface.Plain, green).AddFrustum(p + new Vector3(0f, trunk, 0f), r * 0.45f, r, crown * 0.42f, 6, true, false, smooth: false);
                // Starts where the skirt ends and with the same radius, so the two parts close
                // without a step. For a height of 10 the trunk is 3.8, the skirt reaches about 6.4
                // and the cone ends at 10.
                set.Draw(p, CitySurface.Plain, Shade(green, 0.08f)).AddFrustum(p + new Vector3(0f, trunk + crown * 0.42f, 0f), r, 0f, crown * 0.58f, 6, false, false, smooth: false);
            }
            // The box is centred 2 above the sunken foot and 4 tall, whatever the tree's size; the
            // crown adds no collision of its own.
            if (Inside(p)) set.AddSolid(p + new Vector3(0f, 2f, 0f), new Vector3(0.7f, 4f, 0.7f));
        }
    }

    static Color Shade(Color c, float lighter) => new(c.R + lighter, c.G + lighter, c.B + lighter * 0.5f);

    // ------------------------------------------------------------------ street furniture

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Furniture(IReadOnlyList<FurnitureSpot> spots, RoadNetwork roads, ChunkSet set)
    {
        foreach (var f in spots)
        {
            // Lamps and signs look up their road through f.Segment, so it must be a valid index
            // for them; a bench does not read it. A kind not listed here adds nothing.
            switch (f.Kind)
            {
                case FurnitureKind.Lamp: Lamp(f.Position, f.Yaw, roads.Segments[f.Segment].Class, set); break;
                case FurnitureKind.Bench: Bench(f.Position, f.Yaw, set); break;
                case FurnitureKind.Sign: Sign(f.Position, f.Yaw, roads.Segments[f.Segment].Name, set); break;
            }
        }
    }

    /// <summary>
    /// The position in the list picks the lit lamp, even for red and odd for green, so reordering
    /// the list changes the lights.
    /// </summary>
    public static void TrafficLights(IReadOnlyList<(Vector3 Position, float Yaw)> lights, ChunkSet set)
    {
        for (int i = 0; i < lights.Count; i++) TrafficLight(lights[i].Position, lights[i].Yaw, (i & 1) == 0, set);
    }

    static readonly Color PoleGrey = new(0.34f, 0.36f, 0.38f);
    static readonly Color LampGlow = new(1f, 0.86f, 0.56f);

    /// <summary>A street lamp: a tapering post with an arm over the road and a glowing head; taller on big roads.</summary>
    static void Lamp(Vector3 foot, float yaw, RoadClass road, ChunkSet set)
    {
        float height = road is RoadClass.Highway or RoadClass.Ring or RoadClass.Avenue ? 10f : 7.5f;
        var fwd = Geo.Forward(yaw);
        var baseP = foot + new Vector3(0f, -0.2f, 0f);
        // Starts 0.2 below the foot and is 0.2 longer, so the top still lands at height, where the
        // arm begins.
        set.Draw(foot, CitySurface.Metal, PoleGrey).AddFrustum(baseP, 0.16f, 0.09f, height + 0.2f, 6, false, false, smooth: false);
        float reach = height * 0.22f;
        var top = foot + new Vector3(0f, height, 0f);
        var head = top + fwd * reach;
        set.Draw(foot, CitySurface.Metal, PoleGrey).AddCylinder(top - fwd * 0.1f, head + new Vector3(0f, -0.05f, 0f), 0.07f, 4, caps: false, smooth: false);
        set.Draw(foot, CitySurface.Metal, new Color(0.26f, 0.27f, 0.29f)).YawedBox(head + new Vector3(0f, -0.12f, 0f), new Vector3(0.5f, 0.22f, 1.1f), yaw);
        // the lamp's lens: an unlit warm panel under the head, read as light at any hour
        var lens = head + new Vector3(0f, -0.235f, 0f);
        // Half extents of the lens, which keep it inside the 0.5 by 1.1 head. It hangs at -0.235
        // while the head's underside is at -0.23, and that small gap stops the two faces
        // flickering.
        var r = Geo.RightOf(yaw) * 0.21f;
        var f = fwd * 0.45f;
        set.Draw(foot, CitySurface.Glow, LampGlow).Ceiling(lens - r - f, lens - r + f, lens + r + f, lens + r - f);
        if (Inside(foot)) set.AddSolid(foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.3f, 3f, 0.3f));
    }

    static void Bench(Vector3 foot, float yaw, ChunkSet set)
    {
        var wood = new Color(0.55f, 0.36f, 0.2f);
        var fwd = Geo.Forward(yaw);
        set.Draw(foot, CitySurface.Plain, wood).YawedBox(foot + new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), yaw);
        // The backrest sits behind the seat, so a person on the bench looks along yaw.
        set.Draw(foot, CitySurface.Plain, wood).YawedBox(foot + new Vector3(0f, 0.78f, 0f) - fwd * 0.22f, new Vector3(1.8f, 0.36f, 0.06f), yaw);
        var legs = new Color(0.2f, 0.2f, 0.22f);
        var side = Geo.RightOf(yaw) * 0.75f;
        set.Draw(foot, CitySurface.Metal, legs).YawedBox(foot + side + new Vector3(0f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.42f), yaw);
        set.Draw(foot, CitySurface.Metal, legs).YawedBox(foot - side + new Vector3(0f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.42f), yaw);
    }

    /// <summary>A street sign: a post with a green name plate (the colour band tells the road class).</summary>
    static void Sign(Vector3 foot, float yaw, string road, ChunkSet set)
    {
        set.Draw(foot, CitySurface.Metal, PoleGrey).AddCylinder(foot + new Vector3(0f, -0.2f, 0f), foot + new Vector3(0f, 3.1f, 0f), 0.05f, 4, caps: false, smooth: false);
        // The plate colour depends only on the name's length and first character, so signs with
        // the same name match. The name must not be empty, because its first character is read.
        uint h = Noise.Hash(road.Length, road[0], 5);
        var plate = h % 5 == 0 ? new Color(0.1f, 0.28f, 0.62f) : new Color(0.08f, 0.44f, 0.24f);
        set.Draw(foot, CitySurface.Plain, plate).YawedBox(foot + new Vector3(0f, 2.75f, 0f), new Vector3(1.3f, 0.32f, 0.05f), yaw);
        // the lettering band
        set.Draw(foot, CitySurface.Glow, new Color(0.9f, 0.92f, 0.9f)).YawedBox(foot + new Vector3(0f, 2.75f, 0f), new Vector3(0.95f, 0.07f, 0.07f), yaw);
        if (Inside(foot)) set.AddSolid(foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.15f, 3f, 0.15f));
    }

    /// <summary>A traffic light on a post: a dark housing facing the traffic with red, amber and green lamps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void TrafficLight(Vector3 foot, float yaw, bool red, ChunkSet set)
    {
        set.Draw(foot, CitySurface.Metal, PoleGrey).AddCylinder(foot + new Vector3(0f, -0.2f, 0f), foot + new Vector3(0f, 3.4f, 0f), 0.09f, 6, caps: false, smooth: false);
        var fwd = Geo.Forward(yaw);
        // The housing is 1.1 tall, so centred at 3.95 it starts at 3.4, just where the post ends.
        var c = foot + new Vector3(0f, 3.95f, 0f);
        set.Draw(foot, CitySurface.Plain, new Color(0.12f, 0.13f, 0.14f)).YawedBox(c, new Vector3(0.38f, 1.1f, 0.3f), yaw);
        // one lamp lit: red for some crossings, green for the others
        var lamps = red
            ? new[] { new Color(1f, 0.16f, 0.1f), new Color(0.32f, 0.22f, 0.05f), new Color(0.08f, 0.22f, 0.12f) }
            : new[] { new Color(0.32f, 0.07f, 0.05f), new Color(0.32f, 0.22f, 0.05f), new Color(0.2f, 1f, 0.45f) };
        for (int k = 0; k < 3; k++)
        {
            // Steps down from the top lamp at +0.33 to the bottom one at -0.33, in the order of
            // the lamps array. The forward offset leaves each lamp 0.03 proud of the housing.
            var lc = c + new Vector3(0f, 0.33f - k * 0.33f, 0f) + fwd * 0.16f;
            set.Draw(foot, CitySurface.Glow, lamps[k]).YawedBox(lc, new Vector3(0.22f, 0.22f, 0.04f), yaw);
        }
        if (Inside(foot)) set.AddSolid(foot + new Vector3(0f, 1.7f, 0f), new Vector3(0.25f, 3.4f, 0.25f));
    }
}
