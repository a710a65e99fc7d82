/*
 * Turns building plots into merged meshes, box colliders and camera blockers. Build walks its
 * share of the plots, reseeds the random source for each one and hands it to Plot, which chooses a
 * method by style. Those methods put a building together from shared pieces (walls, roofs,
 * parapets, masts), all of which draw into the same ChunkSet, and register its solid boxes. The
 * random source is shared by the pieces, so the order in which they draw numbers decides the look.
 * Heights are absolute with the ground at y = 0; the Y of a plot's centre is not used.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The buildings of the plots, merged per square of the world by look: downtown glass, office, stepped and
/// stone towers with crowns, roof plant and masts; residential houses with gabled roofs, town houses and
/// apartment blocks; warehouses and saw-tooth factories with chimneys; harbour sheds with barrel roofs,
/// harbour offices and container stacks. Each solid part is a box collider on the buildings layer and a camera
/// blocker.
/// </summary>
internal sealed class BuildingGeometry
{
    /// <summary>
    /// Height of one storey in metres. Floors rounds building heights to multiples of it, and the
    /// lobby and crown of a tower are sized in it.
    /// </summary>
    public const float Floor = 3.5f;
    /// <summary>
    /// Walls start this far below y = 0, so their lower edge stays buried; colliders start at 0
    /// instead.
    /// </summary>
    const float Sink = 0.5f;

    /// <summary>
    /// Takes the drawn geometry as well as the colliders.
    /// </summary>
    readonly ChunkSet set;
    /// <summary>
    /// Takes only solid boxes, never drawn geometry.
    /// </summary>
    readonly ChunkSet blockers;
    /// <summary>
    /// Replaced before each plot. Adding, removing or reordering a draw changes what follows within
    /// the same building, but leaves the other buildings as they were.
    /// </summary>
    CityRandom rnd;

    BuildingGeometry(ChunkSet set, ChunkSet blockers)
    {
        this.set = set;
        this.blockers = blockers;
    }

    /// <summary>
    /// Handles plots from, from + step, from + 2 * step and so on, so several calls can split the
    /// list: from = 1 with step = 4 takes plots 1, 5, 9. The step must be positive or the loop
    /// would not advance to the end. Each call makes its own instance, and so has its own random
    /// source.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Build(IReadOnlyList<BuildingPlot> plots, int seed, ChunkSet set, ChunkSet blockers, int from, int step)
    {
        var g = new BuildingGeometry(set, blockers);
        for (int i = from; i < plots.Count; i += step)
        {
            // The seed depends on the plot's index and not on from or step, so a building looks
            // the same however the list is split. Inserting a plot shifts the indices after it and
            // changes those buildings.
            g.rnd = new CityRandom(seed * 7919 + i * 104729 + 17);
            g.Plot(plots[i]);
        }
    }

    /// <summary>
    /// Colours are picked by a random index below the array's length, so entries can be added
    /// without touching other code, though existing buildings may then change colour.
    /// </summary>
    static readonly Color[] RoofTiles = { new(0.62f, 0.27f, 0.2f), new(0.5f, 0.3f, 0.24f), new(0.36f, 0.37f, 0.4f), new(0.7f, 0.4f, 0.26f), new(0.3f, 0.32f, 0.36f) };
    static readonly Color[] ShedPaint = { new(0.36f, 0.5f, 0.66f), new(0.68f, 0.3f, 0.24f), new(0.42f, 0.58f, 0.44f), new(0.74f, 0.72f, 0.66f), new(0.86f, 0.62f, 0.3f) };
    /// <summary>
    /// One colour is drawn per container, not per stack, so stacks come out mixed.
    /// </summary>
    static readonly Color[] ContainerPaint =
    {
        new(0.78f, 0.22f, 0.16f), new(0.2f, 0.42f, 0.7f), new(0.22f, 0.56f, 0.36f), new(0.9f, 0.62f, 0.16f),
        new(0.55f, 0.55f, 0.58f), new(0.9f, 0.9f, 0.88f), new(0.46f, 0.24f, 0.5f), new(0.16f, 0.6f, 0.64f),
    };

    /// <summary>
    /// Chances written in the arguments are drawn before the called method takes its own numbers,
    /// so moving them inside would change the buildings. A style without a case becomes a
    /// flat-roofed apartment block.
    /// </summary>
    void Plot(in BuildingPlot p)
    {
        switch (p.Style)
        {
            case BuildingStyles.GlassTower: Tower(p, CitySurface.GlassFront, crown: true); break;
            case BuildingStyles.OfficeTower: Tower(p, CitySurface.OfficeFront, crown: false); break;
            case BuildingStyles.SteppedTower: Stepped(p); break;
            case BuildingStyles.StoneOffice: Tower(p, CitySurface.BrickFront, crown: false, cornice: true); break;
            case BuildingStyles.House: House(p); break;
            case BuildingStyles.Townhouse: Block(p, CitySurface.ApartmentFront, pitched: rnd.Chance(0.5f)); break;
            case BuildingStyles.Apartment: Block(p, rnd.Chance(0.3f) ? CitySurface.BrickFront : CitySurface.ApartmentFront, pitched: false); break;
            case BuildingStyles.Warehouse: Warehouse(p); break;
            case BuildingStyles.Factory: Factory(p); break;
            case BuildingStyles.HarbourShed: Shed(p); break;
            case BuildingStyles.HarbourOffice: Block(p, CitySurface.OfficeFront, pitched: false); break;
            case BuildingStyles.ContainerStack: Containers(p); break;
            default: Block(p, CitySurface.ApartmentFront, pitched: false); break;
        }
    }

    /// <summary>
    /// Rounds to whole storeys so the facade isn't cut through a window row, with one storey as the
    /// least: 20 m is 5.7 storeys and gives 6, or 21 m; 1 m rounds to none and is raised to 3.5 m.
    /// </summary>
    static float Floors(float h) => MathF.Max(Floor, MathF.Round(h / Floor) * Floor);

    /// <summary>
    /// A near-grey multiplier for the facade that takes two random draws. With the default spread
    /// the brightness goes from 0.88 for a draw of 0 to 1.048 for a draw of 1, so it may pass white
    /// slightly; blue varies 3 percent either way, for a cooler or warmer cast.
    /// </summary>
    Color Tint(float spread = 0.12f)
    {
        float k = 1f - spread + rnd.Value() * spread * 1.4f;
        return new Color(k, k, k * (0.97f + rnd.Value() * 0.06f));
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A box of walls with a facade look (no bottom, no top), its picture aligned floor by floor from the ground.</summary>
    void Walls(Vector3 centre, float w, float d, float y0, float y1, CitySurface look, Color tint, float vStart = 0f)
    {
        // The mesh is looked up by the building's centre and not by each wall's position, so the
        // four walls go into one mesh.
        var b = set.Draw(centre, look, tint);
        float hw = w * 0.5f, hd = d * 0.5f;
        var c00 = new Vector3(centre.X - hw, y0, centre.Z - hd);
        var c10 = new Vector3(centre.X + hw, y0, centre.Z - hd);
        var c11 = new Vector3(centre.X + hw, y0, centre.Z + hd);
        var c01 = new Vector3(centre.X - hw, y0, centre.Z + hd);
        // Corners go round the box, and each wall gets two lower corners, the same two raised by
        // this vector, then its outward direction. A new wall has to keep that order to face
        // outwards.
        var up = new Vector3(0f, y1 - y0, 0f);
        b.Wall(c00, c10, c00 + up, c10 + up, -Vector3.UnitZ, vStart);
        b.Wall(c10, c11, c10 + up, c11 + up, Vector3.UnitX, vStart);
        b.Wall(c11, c01, c11 + up, c01 + up, Vector3.UnitZ, vStart);
        b.Wall(c01, c00, c01 + up, c00 + up, -Vector3.UnitX, vStart);
    }

    /// <summary>
    /// A level quad at the absolute height y; only X and Z of the centre count. It has no thickness
    /// and no collider, so callers pair it with walls that end at the same height.
    /// </summary>
    void FlatRoof(Vector3 centre, float w, float d, float y, Color tint)
    {
        float hw = w * 0.5f, hd = d * 0.5f;
        set.Draw(centre, CitySurface.Roof, tint).FloorWorld(
            new Vector3(centre.X - hw, y, centre.Z - hd), new Vector3(centre.X + hw, y, centre.Z - hd),
            new Vector3(centre.X - hw, y, centre.Z + hd), new Vector3(centre.X + hw, y, centre.Z + hd));
    }

    /// <summary>A low wall round the roof's edge (outer faces carry the facade's colour, the top and inside are plain).</summary>
    void Parapet(Vector3 centre, float w, float d, float y, float height, Color colour)
    {
        const float t = 0.4f;
        var b = set.Draw(centre, CitySurface.Plain, colour);
        float hw = w * 0.5f, hd = d * 0.5f;
        // The boxes are moved in by half their thickness, so their outer faces are flush with the
        // walls. The two along X take the full width and the other two are shortened by both
        // thicknesses, so they meet at the corners without overlapping: a depth of 20 m leaves
        // 19.2 m.
        b.AddBox(new Vector3(centre.X, y + height * 0.5f, centre.Z - hd + t * 0.5f), new Vector3(w, height, t));
        b.AddBox(new Vector3(centre.X, y + height * 0.5f, centre.Z + hd - t * 0.5f), new Vector3(w, height, t));
        b.AddBox(new Vector3(centre.X - hw + t * 0.5f, y + height * 0.5f, centre.Z), new Vector3(t, height, d - 2f * t));
        b.AddBox(new Vector3(centre.X + hw - t * 0.5f, y + height * 0.5f, centre.Z), new Vector3(t, height, d - 2f * t));
    }

    /// <summary>Roof plant: air-conditioning boxes, a stair house and sometimes a water tank.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RoofPlant(Vector3 centre, float w, float d, float y, bool tank)
    {
        var b = set.Draw(centre, CitySurface.Plain, new Color(0.62f, 0.63f, 0.64f));
        // Gives one to three boxes: the upper bound of the integer Range is excluded, as the array
        // lookups here rely on.
        int boxes = 1 + rnd.Range(0, 3);
        for (int i = 0; i < boxes; i++)
        {
            // Offsets stay within 30 percent of the roof's size from its centre. On a 20 m roof
            // that is 6 m, and with half of the widest box (2.25 m) it still ends inside the 10 m
            // edge.
            float bx = rnd.Range(-w * 0.3f, w * 0.3f), bz = rnd.Range(-d * 0.3f, d * 0.3f);
            var size = new Vector3(rnd.Range(2f, 4.5f), rnd.Range(1.2f, 2.2f), rnd.Range(2f, 4f));
            b.AddBox(new Vector3(centre.X + bx, y + size.Y * 0.5f, centre.Z + bz), size);
        }
        // The stair house and the tank have fixed places in opposite quarters of the roof, so they
        // keep clear of each other and need no random draws. Nothing on the roof here gets a
        // collider.
        var stair = new Vector3(centre.X + w * 0.22f, y, centre.Z - d * 0.2f);
        set.Draw(centre, CitySurface.Plain, new Color(0.78f, 0.76f, 0.72f)).AddBox(stair + new Vector3(0f, 1.6f, 0f), new Vector3(3.5f, 3.2f, 4f));
        if (!tank) return;
        // Stacked upwards from the roof: crossed leg panels to 2.2 m, the barrel from there to 5
        // m, then a cone slightly wider than the barrel as its lid.
        var tc = new Vector3(centre.X - w * 0.2f, y, centre.Z + d * 0.18f);
        var wood = set.Draw(centre, CitySurface.Plain, new Color(0.48f, 0.34f, 0.24f));
        wood.AddCylinder(tc + new Vector3(0f, 2.2f, 0f), tc + new Vector3(0f, 5f, 0f), 1.6f, 8, caps: true, smooth: false);
        wood.AddCone(tc + new Vector3(0f, 5f, 0f), 1.75f, 1f, 8, cap: false, smooth: false);
        var legs = set.Draw(centre, CitySurface.Metal, new Color(0.3f, 0.3f, 0.32f));
        legs.AddBox(tc + new Vector3(0f, 1.1f, 0f), new Vector3(2.2f, 2.2f, 0.25f));
        legs.AddBox(tc + new Vector3(0f, 1.1f, 0f), new Vector3(0.25f, 2.2f, 2.2f));
    }

    /// <summary>
    /// Registers one box for physics and for the camera alike; centre is the middle of the box, so
    /// callers pass half the height as Y. Containers doesn't use it, because there the two shapes
    /// differ.
    /// </summary>
    void Solid(Vector3 centre, Vector3 size)
    {
        set.AddSolid(centre, size);
        blockers.AddSolid(centre, size);
    }

    // ------------------------------------------------------------------ downtown

    void Tower(in BuildingPlot p, CitySurface facade, bool crown, bool cornice = false)
    {
        // Lobby and band take up the first 7.6 m, so the height has to round to at least three
        // storeys (10.5 m) for the office walls to have any extent.
        float h = Floors(p.Height);
        var tint = Tint(0.1f);
        var c = p.Centre;
        float w = p.Width, d = p.Depth;
        // a two-floor lobby of dark glass under the offices
        float lobby = Floor * 2f;
        Walls(c, w - 1.2f, d - 1.2f, -Sink, lobby, CitySurface.GlassFront, new Color(0.55f, 0.6f, 0.66f));
        // A band from 7 to 7.6 m that hides the ledge where the offices jut 0.6 m out over the
        // lobby. The facade above begins at its top and passes the same height as its picture
        // start, to stay in step with the ground.
        set.Draw(c, CitySurface.Plain, new Color(0.3f, 0.31f, 0.33f)).AddBox(new Vector3(c.X, lobby + 0.3f, c.Z), new Vector3(w + 0.4f, 0.6f, d + 0.4f));
        Walls(c, w, d, lobby + 0.6f, h, facade, tint, lobby + 0.6f);
        // One box at the full width, which ignores the lobby's inset and ends at h, below any
        // cornice.
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        float top = h;
        if (cornice)
        {
            set.Draw(c, CitySurface.Plain, new Color(0.84f, 0.8f, 0.72f)).AddBox(new Vector3(c.X, h + 0.5f, c.Z), new Vector3(w + 1.2f, 1f, d + 1.2f));
            // Roof, parapet and roof plant are placed from top, so they move up onto the cornice's
            // 1 m slab.
            top = h + 1f;
        }
        if (crown && h > 70f)
        {
            // the top floors step in and carry a slim crown
            float cw = w * 0.7f, cd = d * 0.7f, ch = Floor * 3f;
            // The crown is three storeys at 70 percent of the width: a tower of 80.5 m gets one up
            // to 91 m and a 14 m mast on it. Its picture start is top, which continues the storeys
            // from below.
            Walls(c, cw, cd, top, top + ch, facade, tint, top);
            FlatRoof(c, cw, cd, top + ch, new Color(0.8f, 0.8f, 0.8f));
            FlatRoof(c, w, d, top, new Color(0.85f, 0.85f, 0.85f));
            Parapet(c, w, d, top, 1.1f, new Color(0.5f, 0.56f, 0.6f));
            // The crown needs its own collider, as the main box ends beneath it.
            Solid(new Vector3(c.X, top + ch * 0.5f, c.Z), new Vector3(cw, ch, cd));
            top += ch;
            Mast(c, top, h > 120f ? 28f : 14f);
        }
        else
        {
            FlatRoof(c, w, d, top, new Color(0.85f, 0.85f, 0.85f));
            Parapet(c, w, d, top, 1.1f, cornice ? new Color(0.84f, 0.8f, 0.72f) : new Color(0.55f, 0.57f, 0.6f));
            // Glass towers of 70 m or less also end up here. For them the && skips the chance, so
            // they get no tank and use up no random number.
            RoofPlant(c, w, d, top, tank: !crown && rnd.Chance(0.4f));
            // Set off to a quarter of the width, away from the roof's middle. Only towers without
            // a crown reach this height here.
            if (h > 110f) Mast(c + new Vector3(w * 0.25f, 0f, -d * 0.25f), top, 18f);
        }
    }

    /// <summary>A steel mast with a red warning lamp at its tip.</summary>
    void Mast(Vector3 c, float baseY, float height)
    {
        // The tip needs no cap because the lamp box sits right on it. As elsewhere, c gives only X
        // and Z, and callers may pass an offset point.
        set.Draw(c, CitySurface.Metal, new Color(0.72f, 0.74f, 0.76f))
            .AddCylinder(new Vector3(c.X, baseY, c.Z), new Vector3(c.X, baseY + height, c.Z), 0.35f, 6, caps: false, smooth: false);
        set.Draw(c, CitySurface.Glow, new Color(1f, 0.15f, 0.1f)).AddBox(new Vector3(c.X, baseY + height + 0.35f, c.Z), new Vector3(0.7f, 0.7f, 0.7f));
    }

    /// <summary>
    /// Stacks two or three tiers, each 72 percent as wide as the one below; y carries the top of
    /// one tier into the next as its foot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Stepped(in BuildingPlot p)
    {
        float h = Floors(p.Height);
        var tint = Tint(0.1f);
        var c = p.Centre;
        var facade = rnd.Chance(0.5f) ? CitySurface.OfficeFront : CitySurface.GlassFront;
        int tiers = h > 90f ? 3 : 2;
        float y = -Sink, w = p.Width, d = p.Depth;
        for (int t = 0; t < tiers; t++)
        {
            // Lower tops are rounded to whole storeys, and the extra 0.6 in the divisor makes the
            // last tier the tallest. For h = 98 with three tiers: 98 / 3.6 = 27.2 gives 28, 196 /
            // 3.6 = 54.4 gives 56, and the last is h itself.
            float top = t == tiers - 1 ? h : Floors(h * (t + 1) / (tiers + 0.6f));
            // The picture start is counted from the sunken foot of the first tier: 0 at y = -0.5,
            // then 28.5 for a tier that begins at 28, so the facade runs on across the steps.
            Walls(c, w, d, y, top, facade, tint, y + Sink);
            // The first tier's foot is below ground, so it is clamped to 0 for the collider. Later
            // tiers start at their own foot, and the boxes stack without overlap.
            Solid(new Vector3(c.X, (MathF.Max(0f, y) + top) * 0.5f, c.Z), new Vector3(w, top - MathF.Max(0f, y), d));
            FlatRoof(c, w, d, top, new Color(0.82f, 0.82f, 0.8f));
            Parapet(c, w, d, top, 1f, new Color(0.55f, 0.57f, 0.6f));
            y = top;
            w *= 0.72f; d *= 0.72f;
        }
        // The loop shrinks w and d once more after the last tier; dividing by 0.72 gives back the
        // size of the top roof.
        RoofPlant(c, w / 0.72f, d / 0.72f, h, tank: false);
        if (h > 100f) Mast(c, h, 20f);
    }

    // ------------------------------------------------------------------ homes

    void House(in BuildingPlot p)
    {
        var c = p.Centre;
        // a house sits a little inside its plot, with a garden around it
        float w = MathF.Min(p.Width - 4f, 14f), d = MathF.Min(p.Depth - 4f, 12f);
        // On a small plot the 4 m garden would leave too little house, so both sides switch to 80
        // percent of the plot. A plot of 9 by 15 m would give a width of 5, and becomes 7.2 by 12
        // m.
        if (w < 6f || d < 6f) { w = p.Width * 0.8f; d = p.Depth * 0.8f; }
        // At most two storeys whatever the plot's height, plus 0.3 m of wall under the eaves: 3.8
        // or 7.3 m.
        float h = MathF.Min(Floors(p.Height), Floor * 2f) + 0.3f;
        var wall = Tint(0.15f);
        Walls(c, w, d, -Sink, h, CitySurface.HouseFront, wall);
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        // The rise follows the shorter side, which the roof spans, so the pitch is the same for
        // houses of any size. The gable ends take the wall's colour to look like part of it.
        GableRoof(c, w, d, h, MathF.Min(w, d) * 0.45f, RoofTiles[rnd.Range(0, RoofTiles.Length)], wall);
        // a chimney
        set.Draw(c, CitySurface.Plain, new Color(0.55f, 0.32f, 0.26f))
            .AddBox(new Vector3(c.X + w * 0.25f, h + 1.9f, c.Z + d * 0.15f), new Vector3(0.9f, 2.6f, 0.9f));
    }

    /// <summary>A pitched roof over a box: ridge along the longer side, overhanging eaves, plain gable ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void GableRoof(Vector3 c, float w, float d, float y, float rise, Color tiles, Color gable)
    {
        const float over = 0.5f;
        // A square building counts as lying along X.
        bool alongX = w >= d;
        float halfSpan = (alongX ? d : w) * 0.5f + over, halfLength = (alongX ? w : d) * 0.5f + over;
        var b = set.Draw(c, CitySurface.Plain, tiles);
        // Maps a position along the ridge, across it and above the wall top to world coordinates,
        // so the rest of the method is written once for both directions.
        Vector3 P(float along, float across, float up) => alongX
            ? new Vector3(c.X + along, y + up, c.Z + across)
            : new Vector3(c.X + across, y + up, c.Z + along);
        var ridge0 = P(-halfLength, 0f, rise);
        var ridge1 = P(halfLength, 0f, rise);
        // Carries the slope on past the wall, so the tiles still meet the wall top and the eaves
        // hang below it. For a 12 m span and a rise of 5.4 m, 0.5 m of overhang drops 0.45 m. The
        // small term keeps the division valid when the span is zero.
        float drop = -rise * over / (halfSpan - over + 1e-3f);
        for (int side = -1; side <= 1; side += 2)
        {
            var e0 = P(-halfLength, side * halfSpan, drop);
            var e1 = P(halfLength, side * halfSpan, drop);
            var outward = Vector3.Normalize(alongX ? new Vector3(0f, 1f, side) : new Vector3(side, 1f, 0f));
            b.AddQuadFacing(e0, e1, ridge1, ridge0, outward);
            // underside of the eaves
            b.AddQuadFacing(e0, ridge0, ridge1, e1, -outward);
        }
        var g = set.Draw(c, CitySurface.Plain, gable);
        for (int end = -1; end <= 1; end += 2)
        {
            // Takes the overhang off again, which puts the gable in the plane of the end wall. Its
            // peak stops 5 cm under the ridge so that it doesn't poke through the tiles.
            float at = end * (halfLength - over);
            var outward = alongX ? new Vector3(end, 0f, 0f) : new Vector3(0f, 0f, end);
            g.AddTriangleFacing(P(at, -(halfSpan - over), 0f), P(at, halfSpan - over, 0f), P(at, 0f, rise - 0.05f), outward);
        }
    }

    /// <summary>
    /// Shared by town houses, apartments, harbour offices and unknown styles. The building keeps
    /// half a metre from the plot's edge on each side, and its walls go 0.4 m above the last
    /// storey.
    /// </summary>
    void Block(in BuildingPlot p, CitySurface facade, bool pitched)
    {
        var c = p.Centre;
        float w = p.Width - 1f, d = p.Depth - 1f;
        float h = Floors(p.Height) + 0.4f;
        var tint = Tint(0.14f);
        Walls(c, w, d, -Sink, h, facade, tint);
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        if (pitched)
        {
            GableRoof(c, w, d, h, MathF.Min(w, d) * 0.3f, RoofTiles[rnd.Range(0, RoofTiles.Length)], tint);
            return;
        }
        FlatRoof(c, w, d, h, new Color(0.8f, 0.8f, 0.78f));
        Parapet(c, w, d, h, 0.9f, new Color(0.78f, 0.76f, 0.72f));
        RoofPlant(c, w, d, h, tank: rnd.Chance(0.35f));
    }

    // ------------------------------------------------------------------ industry

    void Warehouse(in BuildingPlot p)
    {
        var c = p.Centre;
        // Industrial heights are scaled and given a minimum, not rounded to storeys: a height of
        // 10 gives 8 m, while 8 would give 6.4 and is raised to 7. That leaves room for the
        // loading doors, which reach 4.8 m.
        float w = p.Width - 1f, d = p.Depth - 1f, h = MathF.Max(7f, p.Height * 0.8f);
        var tint = ShedPaint[rnd.Range(0, ShedPaint.Length)];
        Walls(c, w, d, -Sink, h, CitySurface.IndustrialFront, Color.Lerp(tint, Color.White, 0.55f));
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        CorrugatedGable(c, w, d, h, MathF.Min(w, d) * 0.12f, new Color(0.62f, 0.64f, 0.66f));
        LoadingDoors(c, w, d);
    }

    /// <summary>
    /// A low roof of two sheets and two end triangles. Unlike GableRoof it ends level with the wall
    /// top, with no drop at the eaves, and has no underside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CorrugatedGable(Vector3 c, float w, float d, float y, float rise, Color colour)
    {
        bool alongX = w >= d;
        float halfSpan = (alongX ? d : w) * 0.5f + 0.3f, halfLength = (alongX ? w : d) * 0.5f + 0.3f;
        var b = set.Draw(c, CitySurface.Corrugated, colour);
        Vector3 P(float along, float across, float up) => alongX
            ? new Vector3(c.X + along, y + up, c.Z + across)
            : new Vector3(c.X + across, y + up, c.Z + along);
        for (int side = -1; side <= 1; side += 2)
        {
            var outward = Vector3.Normalize(alongX ? new Vector3(0f, 1f, side * 0.2f) : new Vector3(side * 0.2f, 1f, 0f));
            b.AddQuadFacing(P(-halfLength, side * halfSpan, 0f), P(halfLength, side * halfSpan, 0f), P(halfLength, 0f, rise), P(-halfLength, 0f, rise), outward);
        }
        var g = set.Draw(c, CitySurface.Plain, new Color(0.7f, 0.7f, 0.7f));
        for (int end = -1; end <= 1; end += 2)
        {
            // The 0.3 m overhang is taken off here and in the triangle's width, so the ends are
            // flush with the walls. This number has to match the one added to halfSpan and
            // halfLength.
            float at = end * (halfLength - 0.3f);
            var outward = alongX ? new Vector3(end, 0f, 0f) : new Vector3(0f, 0f, end);
            g.AddTriangleFacing(P(at, -(halfSpan - 0.3f), 0f), P(at, halfSpan - 0.3f, 0f), P(at, 0f, rise), outward);
        }
    }

    /// <summary>Roller doors along the front (the -Z side) of a shed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LoadingDoors(Vector3 c, float w, float d)
    {
        // One door per full 12 m of width but at least one, each in the middle of an equal share:
        // a 30 m front gets two, 7.5 and 22.5 m from its left end.
        int doors = Math.Max(1, (int)(w / 12f));
        var b = set.Draw(c, CitySurface.Corrugated, new Color(0.5f, 0.52f, 0.55f));
        for (int i = 0; i < doors; i++)
        {
            float x = c.X - w * 0.5f + w * (i + 0.5f) / doors;
            // Set 6 cm in front of the wall so the two surfaces don't flicker, with the foot 0.2 m
            // below ground.
            var a = new Vector3(x - 2.2f, -0.2f, c.Z - d * 0.5f - 0.06f);
            var e = new Vector3(x + 2.2f, -0.2f, c.Z - d * 0.5f - 0.06f);
            b.Wall(a, e, a + new Vector3(0f, 5f, 0f), e + new Vector3(0f, 5f, 0f), -Vector3.UnitZ);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Factory(in BuildingPlot p)
    {
        var c = p.Centre;
        float w = p.Width - 1f, d = p.Depth - 1f, h = MathF.Max(8f, p.Height * 0.75f);
        Walls(c, w, d, -Sink, h, CitySurface.IndustrialFront, new Color(0.86f, 0.8f, 0.72f));
        // The main box ends at the wall top, so the saw teeth above it are only drawn; the chimney
        // gets a box of its own further down.
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        // saw-tooth roof: teeth along x, glazed faces looking north (+Z)
        int teeth = Math.Max(2, (int)(d / 9f));
        // The teeth divide the depth evenly, so the last one ends at the back wall: 40 m gives
        // four teeth of 10 m.
        float tooth = d / teeth, rise = 3.2f;
        var roofColour = new Color(0.58f, 0.6f, 0.62f);
        for (int t = 0; t < teeth; t++)
        {
            // Each tooth climbs from the wall height at z0 to 3.2 m above it at z1, then falls
            // straight down as glass. The next tooth starts at the foot of that glass, and
            // triangles close both sides.
            float z0 = c.Z - d * 0.5f + t * tooth, z1 = z0 + tooth;
            var a0 = new Vector3(c.X - w * 0.5f, h, z0); var a1 = new Vector3(c.X + w * 0.5f, h, z0);
            var b0 = new Vector3(c.X - w * 0.5f, h + rise, z1); var b1 = new Vector3(c.X + w * 0.5f, h + rise, z1);
            set.Draw(c, CitySurface.Corrugated, roofColour).AddQuadFacing(a0, a1, b1, b0, new Vector3(0f, 1f, -0.4f));
            var g0 = new Vector3(c.X - w * 0.5f, h, z1); var g1 = new Vector3(c.X + w * 0.5f, h, z1);
            set.Draw(c, CitySurface.GlassFront, new Color(0.75f, 0.8f, 0.85f)).Wall(g0, g1, b0, b1, Vector3.UnitZ);
            var side = set.Draw(c, CitySurface.Plain, new Color(0.7f, 0.68f, 0.64f));
            side.AddTriangleFacing(a0, g0, b0, -Vector3.UnitX);
            side.AddTriangleFacing(a1, g1, b1, Vector3.UnitX);
        }
        // a brick chimney with a white band
        var chimney = new Vector3(c.X + w * 0.35f, 0f, c.Z + d * 0.3f);
        // Measured from the ground, as the chimney stands at y = 0 and passes through the
        // building; it shows 14 to 24 m above the walls.
        float ch = h + 14f + rnd.Range(0f, 10f);
        var brick = set.Draw(c, CitySurface.Plain, new Color(0.6f, 0.3f, 0.22f));
        brick.AddFrustum(chimney, 1.6f, 1.1f, ch, 8, smooth: false);
        set.Draw(c, CitySurface.Plain, new Color(0.92f, 0.9f, 0.86f)).AddFrustum(chimney + new Vector3(0f, ch - 3f, 0f), 1.18f, 1.12f, 1.4f, 8, smooth: false);
        // A square post approximates the tapering chimney, from the ground to its top.
        Solid(new Vector3(chimney.X, ch * 0.5f, chimney.Z), new Vector3(2.6f, ch, 2.6f));
    }

    // ------------------------------------------------------------------ harbour

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shed(in BuildingPlot p)
    {
        var c = p.Centre;
        float w = p.Width - 1f, d = p.Depth - 1f, h = MathF.Max(7f, p.Height * 0.7f);
        var paint = ShedPaint[rnd.Range(0, ShedPaint.Length)];
        Walls(c, w, d, -Sink, h, CitySurface.Corrugated, paint);
        Solid(new Vector3(c.X, h * 0.5f, c.Z), new Vector3(w, h, d));
        // a barrel roof along the longer side
        bool alongX = w >= d;
        // Here span is half the width while length is half the length plus a 0.3 m overhang.
        float span = (alongX ? d : w) * 0.5f, length = (alongX ? w : d) * 0.5f + 0.3f;
        float rise = span * 0.35f;
        const int facets = 8;
        // A point on a half ellipse over the wall tops: a = 0 and a = pi are the two eaves, and
        // halfway between them is the ridge at h + rise. A shed 20 m across has span 10 and a
        // ridge 3.5 m up.
        Vector3 P(float along, float a) => alongX
            ? new Vector3(c.X + along, h + MathF.Sin(a) * rise, c.Z + MathF.Cos(a) * span)
            : new Vector3(c.X + MathF.Cos(a) * span, h + MathF.Sin(a) * rise, c.Z + along);
        var endColour = Color.Lerp(paint, Color.White, 0.2f);
        for (int i = 0; i < facets; i++)
        {
            float a0 = MathF.PI * i / facets, a1 = MathF.PI * (i + 1) / facets;
            var mid = (P(0f, a0) + P(0f, a1)) * 0.5f;
            // The facing direction is taken from a point below the roof through the middle of the
            // facet, so it points up and out on both halves.
            var outward = Vector3.Normalize(mid - new Vector3(c.X, h - span, c.Z));
            outward = alongX ? new Vector3(0f, outward.Y, outward.Z) : new Vector3(outward.X, outward.Y, 0f);
            set.Draw(c, CitySurface.Corrugated, new Color(0.7f, 0.72f, 0.74f)).AddQuadFacing(P(-length, a0), P(length, a0), P(length, a1), P(-length, a1), outward);
            var ends = set.Draw(c, CitySurface.Plain, endColour);
            for (int end = -1; end <= 1; end += 2)
            {
                float at = end * (length - 0.3f);
                var o = alongX ? new Vector3(end, 0f, 0f) : new Vector3(0f, 0f, end);
                // The end is closed as a fan: each facet adds one triangle from the middle of the
                // base line, and together the eight fill the half ellipse. The offset of 0.3
                // brings the fan back to the wall's plane.
                var baseC = alongX ? new Vector3(c.X + at, h, c.Z) : new Vector3(c.X, h, c.Z + at);
                ends.AddTriangleFacing(baseC, P(at, a0), P(at, a1), o);
            }
        }
        LoadingDoors(c, w, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Containers(in BuildingPlot p)
    {
        const float cl = 12.2f, cw = 2.45f, chh = 2.6f;
        var c = p.Centre;
        bool alongX = p.Width >= p.Depth;
        float length = alongX ? p.Width : p.Depth, across = alongX ? p.Depth : p.Width;
        // Containers lie lengthwise along the plot's longer side, with gaps of 0.4 m at the ends
        // and 0.3 m at the sides. A plot of 40 by 12 m holds 3 rows and 4 columns; a plot too
        // small for one still gets one.
        int rows = Math.Max(1, (int)(length / (cl + 0.4f)));
        int cols = Math.Max(1, (int)(across / (cw + 0.3f)));
        // Whole containers that fit in the plot's height, between one and three: 6 m gives two.
        int maxTier = Math.Clamp((int)(p.Height / chh), 1, 3);
        // Centre of the first container, chosen so the grid is centred on the plot: three rows sit
        // at -12.6, 0 and 12.6.
        float startL = -rows * (cl + 0.4f) * 0.5f + (cl + 0.4f) * 0.5f;
        float startA = -cols * (cw + 0.3f) * 0.5f + (cw + 0.3f) * 0.5f;
        for (int k = 0; k < cols; k++)
        {
            // a column of stacks across the plot, all as high
            int tiers = rnd.Range(1, maxTier + 1);
            float a = startA + k * (cw + 0.3f);
            for (int r = 0; r < rows; r++)
            {
                float l = startL + r * (cl + 0.4f);
                for (int t = 0; t < tiers; t++)
                {
                    var centre = alongX ? new Vector3(c.X + l, chh * (t + 0.5f), c.Z + a) : new Vector3(c.X + a, chh * (t + 0.5f), c.Z + l);
                    var size = alongX ? new Vector3(cl, chh, cw) : new Vector3(cw, chh, cl);
                    set.Draw(c, CitySurface.Corrugated, ContainerPaint[rnd.Range(0, ContainerPaint.Length)]).AddBox(centre, size, 2.4f);
                }
            }
            // The last gap is taken off the run, so the collider ends with the last container: 3
            // rows give 37.4 m. The gaps between stacks are inside the box and therefore solid.
            float stackH = tiers * chh, run = rows * (cl + 0.4f) - 0.4f;
            var sc = alongX ? new Vector3(c.X, stackH * 0.5f, c.Z + a) : new Vector3(c.X + a, stackH * 0.5f, c.Z);
            set.AddSolid(sc, alongX ? new Vector3(run, stackH, cw) : new Vector3(cw, stackH, run));
        }
        // The camera gets one box over the whole plot at the greatest permitted height, even if
        // the columns drawn are lower, so it does not dip into the lanes between them.
        blockers.AddSolid(new Vector3(c.X, chh * maxTier * 0.5f, c.Z), new Vector3(p.Width, chh * maxTier, p.Depth));
    }
}
