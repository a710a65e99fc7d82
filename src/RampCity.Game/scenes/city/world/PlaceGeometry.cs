/*
 * Writes the models of the city's structures, one method per model, into the ModelBuilder its
 * caller passes in. The methods work only from their arguments and a few fixed colours, in metres
 * with y up from the foot or pivot, and they append, so one builder can take several calls. Draw
 * gives faces to be seen, Solid gives box colliders, Collide gives collision faces, and SolidBox
 * does the first two at once. What is only drawn can be driven through. Draw hands back the
 * builder's one shared mesh with a new look set, so faces must be added before the next Draw call.
 * Nothing reaches the scene until ModelBuilder.Apply runs.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Models of the reserved places that are structures: teleport gate frames, the car elevator tower, the
/// dance floor's stage and disco light masts, the airport's terminal, control tower, hangars and stands,
/// the military base's buildings and fence, the harbour cranes and the wind turbines. Origin at the middle
/// of the foot, +Z the anchor's facing.
/// </summary>
internal static class PlaceGeometry
{
    static readonly Color Steel = new(0.6f, 0.62f, 0.66f);
    static readonly Color DarkSteel = new(0.28f, 0.3f, 0.33f);
    static readonly Color White = new(0.92f, 0.92f, 0.9f);

    /// <summary>A gate frame the car drives through along ±Z: two pillars, a lintel and a glowing curtain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void TeleportGate(ModelBuilder m, Vector3 size, Color glow)
    {
        // size is the outer size. The pillars and lintel are 1.2 m thick and lie inside it, so the
        // clear opening is size.X - 2.4 wide and size.Y - 1.2 high: a 12 x 8 m gate leaves 9.6 x
        // 6.8 m for the car.
        float hw = size.X * 0.5f, h = size.Y, d = size.Z;
        foreach (float x in new[] { -hw + 0.6f, hw - 0.6f })
            m.SolidBox(CitySurface.Plain, new Color(0.2f, 0.2f, 0.26f), new Vector3(x, h * 0.5f, 0f), new Vector3(1.2f, h, d));
        // The lintel runs the full width and overlaps the pillar tops, so the corners close
        // without a seam.
        m.SolidBox(CitySurface.Plain, new Color(0.2f, 0.2f, 0.26f), new Vector3(0f, h - 0.6f, 0f), new Vector3(size.X, 1.2f, d));
        // glowing bands on the inner faces and the curtain
        foreach (float x in new[] { -hw + 1.22f, hw - 1.22f })
            m.Draw(CitySurface.Glow, glow).AddBox(new Vector3(x, (h - 1.2f) * 0.5f, 0f), new Vector3(0.06f, h - 1.2f, d * 0.6f));
        // The band is 6 cm thick and centred 2 cm below the lintel's underside, so 5 cm shows and
        // 1 cm is sunk in. The side bands sit on the pillars the same way. Placing one flush would
        // put two faces in one plane and make them flicker.
        m.Draw(CitySurface.Glow, glow).AddBox(new Vector3(0f, h - 1.22f, 0f), new Vector3(size.X - 2.4f, 0.06f, d * 0.6f));
        // Middle of the clear opening; hr and hu below reach from here to its edges, so all three
        // must follow the 1.2 m frame thickness.
        var c = new Vector3(0f, (h - 1.2f) * 0.5f, 0f);
        // The curtain gets 45% of the gate's colour, so the bands stay brighter than the sheet
        // between them.
        var dim = new Color(glow.R * 0.45f, glow.G * 0.45f, glow.B * 0.45f);
        var hr = new Vector3(hw - 1.2f, 0f, 0f);
        var hu = new Vector3(0f, (h - 1.2f) * 0.5f, 0f);
        // The same panel is added twice with its right-hand vector reversed, which turns it to
        // face the other way, so the curtain shows from both directions of travel. It gets no
        // collider, because the car has to pass through it.
        m.Draw(CitySurface.Glow, dim).AddPanel(c, hr, hu);
        m.Draw(CitySurface.Glow, dim).AddPanel(c, -hr, hu);
    }

    /// <summary>
    /// The car elevator: an open steel tower round a glass shaft; the car drives into the shaft at the foot
    /// (+Z of the model, the anchor's facing) and leaves 52 m up onto the roof deck. The cabin is a separate model.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ElevatorTower(ModelBuilder m, Vector3 size, float shaftOffsetX, float shaftWidth, float shaftLength)
    {
        // The columns are 2 m square and centred 1 m in from the edges, so their outer faces are
        // flush with size.
        float hw = size.X * 0.5f, hd = size.Z * 0.5f, h = size.Y;
        // corner columns and bracing rings every 13 m
        foreach (float x in new[] { -hw + 1f, hw - 1f })
            foreach (float z in new[] { -hd + 1f, hd - 1f })
                m.SolidBox(CitySurface.Metal, new Color(0.82f, 0.34f, 0.16f), new Vector3(x, h * 0.5f, z), new Vector3(2f, h, 2f), 2f);
        // The bound keeps a ring from landing at deck level. For h = 52 the rings are at 13, 26
        // and 39 m; 52 is not below 51 and is left out.
        for (float y = 13f; y < h - 1f; y += 13f)
        {
            // Each bar is 2 m shorter than the side it runs along, so it ends at the column
            // centres and its ends are hidden inside them. The rings are drawn only.
            m.Draw(CitySurface.Metal, Steel).AddBox(new Vector3(0f, y, -hd + 1f), new Vector3(size.X - 2f, 0.8f, 0.8f));
            m.Draw(CitySurface.Metal, Steel).AddBox(new Vector3(0f, y, hd - 1f), new Vector3(size.X - 2f, 0.8f, 0.8f));
            m.Draw(CitySurface.Metal, Steel).AddBox(new Vector3(-hw + 1f, y, 0f), new Vector3(0.8f, 0.8f, size.Z - 2f));
            m.Draw(CitySurface.Metal, Steel).AddBox(new Vector3(hw - 1f, y, 0f), new Vector3(0.8f, 0.8f, size.Z - 2f));
        }
        // the roof deck with a parapet, open where the exit and the roof ramp are
        float deck = h;
        // The top of the slab is exactly at size.Y, the level a car on the roof stands at. Its
        // underside, 1.2 m lower, is where the shaft glass below stops.
        m.SolidBox(CitySurface.Concrete, new Color(0.78f, 0.77f, 0.74f), new Vector3(0f, deck - 0.6f, 0f), new Vector3(size.X, 1.2f, size.Z), 3f);
        // Each parapet piece is drawn and made solid by two calls with the same numbers, so a
        // change to one has to be made in the other.
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(0f, deck + 0.45f, -hd + 0.25f), new Vector3(size.X, 0.9f, 0.5f), 1f);
        m.Solid(new Vector3(0f, deck + 0.45f, -hd + 0.25f), new Vector3(size.X, 0.9f, 0.5f));
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(-hw + 0.25f, deck + 0.45f, 0f), new Vector3(0.5f, 0.9f, size.Z), 1f);
        m.Solid(new Vector3(-hw + 0.25f, deck + 0.45f, 0f), new Vector3(0.5f, 0.9f, size.Z));
        // On the +X side the parapet covers only the back half, from z = -hd to 0. The front half
        // and the whole +Z edge stay open for cars.
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(hw - 0.25f, deck + 0.45f, -hd * 0.5f), new Vector3(0.5f, 0.9f, hd), 1f);
        m.Solid(new Vector3(hw - 0.25f, deck + 0.45f, -hd * 0.5f), new Vector3(0.5f, 0.9f, hd));
        // the glass shaft the cabin rides in (walls along its sides, open at both ends)
        float sx = shaftOffsetX, sw = shaftWidth * 0.5f, sl = shaftLength * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            // The pane stands on the line x = sx ± sw and runs the length of the shaft; s picks
            // the side.
            var a = new Vector3(sx + s * sw, 0f, -sl); var b = new Vector3(sx + s * sw, 0f, sl);
            var top = new Vector3(0f, deck - 1.2f, 0f);
            // Wall makes a face seen from one side only, so the pane is added once facing out and
            // once facing in.
            m.Draw(CitySurface.GlassFront, new Color(0.7f, 0.85f, 0.95f)).Wall(a, b, a + top, b + top, new Vector3(s, 0f, 0f));
            m.Draw(CitySurface.GlassFront, new Color(0.7f, 0.85f, 0.95f)).Wall(a, b, a + top, b + top, new Vector3(-s, 0f, 0f));
            // The 0.3 m collider lies wholly outside the glass, from sw to sw + 0.3, so the car
            // keeps the full shaftWidth to drive in.
            m.Solid(new Vector3(sx + s * (sw + 0.15f), (deck - 1.2f) * 0.5f, 0f), new Vector3(0.3f, deck - 1.2f, shaftLength));
        }
        // a lit sign over the entrance
        m.Draw(CitySurface.Glow, new Color(0.3f, 0.9f, 1f)).AddBox(new Vector3(sx, 7.2f, sl + 0.2f), new Vector3(shaftWidth, 1.2f, 0.2f));
    }

    /// <summary>The cabin: a floor the car stands on, side walls and a roof, open front and back (the doors come with the ride).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ElevatorCabin(ModelBuilder m, Vector3 size)
    {
        // Here y = 0 is the surface the car stands on, not the underside; the floor slab hangs
        // from 0 down to -0.5.
        float hw = size.X * 0.5f, hl = size.Z * 0.5f, h = size.Y;
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(size.X, 0.5f, size.Z), 1f);
        // Lifted 1 cm so it does not share a plane with the slab's top. It stops 0.6 m from each
        // side, and as the side walls cover 0.4 m, a 0.2 m hazard strip stays visible along each
        // wall.
        m.Draw(CitySurface.Concrete, new Color(0.6f, 0.6f, 0.62f)).FloorWorld(new Vector3(-hw + 0.6f, 0.01f, -hl), new Vector3(hw - 0.6f, 0.01f, -hl), new Vector3(-hw + 0.6f, 0.01f, hl), new Vector3(hw - 0.6f, 0.01f, hl));
        // The floor's collision is this one upward face over the full width, not a box. It takes
        // the friction passed to Apply, while solid boxes always get 0.6.
        m.Collide().FloorWorld(new Vector3(-hw, 0f, -hl), new Vector3(hw, 0f, -hl), new Vector3(-hw, 0f, hl), new Vector3(hw, 0f, hl));
        foreach (float s in new[] { -1f, 1f })
            m.SolidBox(CitySurface.Metal, Steel, new Vector3(s * (hw - 0.2f), h * 0.5f, 0f), new Vector3(0.4f, h, size.Z));
        // The roof sits on top of size.Y, from h to h + 0.4, so the clear height inside is the
        // full h.
        m.SolidBox(CitySurface.Metal, DarkSteel, new Vector3(0f, h + 0.2f, 0f), new Vector3(size.X, 0.4f, size.Z));
        // The light fills the last 10 cm under the roof. It is drawn only and takes nothing from
        // the height the car can use.
        m.Draw(CitySurface.Glow, new Color(1f, 0.95f, 0.8f)).AddBox(new Vector3(0f, h - 0.05f, 0f), new Vector3(size.X * 0.5f, 0.1f, size.Z * 0.8f));
    }

    /// <summary>The stage the dance floor's tiles are set in, with speaker stacks at its ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DanceStage(ModelBuilder m, Vector3 size)
    {
        // size.X and size.Z are the tiled area; the stage reaches 0.5 m further on each side. Its
        // height is fixed at 0.3 m and does not follow size.Y.
        float hw = size.X * 0.5f, hl = size.Z * 0.5f;
        const float h = 0.3f;
        var c = m.Draw(CitySurface.Plain, new Color(0.14f, 0.14f, 0.18f));
        // The box runs from -0.1 to 0.3 m, so its foot is sunk in the ground and its top is
        // exactly at h, level with the collision face below.
        c.AddBox(new Vector3(0f, h * 0.5f - 0.05f, 0f), new Vector3(size.X + 1f, h + 0.1f, size.Z + 1f));
        m.Collide().FloorWorld(new Vector3(-hw - 0.5f, h, -hl - 0.5f), new Vector3(hw + 0.5f, h, -hl - 0.5f), new Vector3(-hw - 0.5f, h, hl + 0.5f), new Vector3(hw + 0.5f, h, hl + 0.5f));
        // The stacks are 2 m wide and start 0.7 m beyond the stage's edge: 2.2 - 1 from hw, less
        // the 0.5 m rim.
        foreach (float x in new[] { -hw - 2.2f, hw + 2.2f })
            foreach (float z in new[] { -hl + 1.5f, hl - 1.5f })
            {
                m.SolidBox(CitySurface.Plain, new Color(0.1f, 0.1f, 0.12f), new Vector3(x, 1.6f, z), new Vector3(2f, 3.2f, 1.6f));
                // Sign(-z) points from the stack to the middle of the stage. The box is 0.8 m deep
                // from its centre, so 0.81 puts the disc just proud of the inner face: with z =
                // 3.5 the face is at 2.7 and the disc at 2.69.
                m.Draw(CitySurface.Metal, new Color(0.4f, 0.4f, 0.45f)).AddCylinder(new Vector3(x, 2.2f, z + MathF.Sign(-z) * 0.81f), 0.55f, 0.02f, 8);
            }
    }

    /// <summary>A disco light mast; its head is a separate part so it can swing.</summary>
    public static void DiscoMast(ModelBuilder m, Vector3 size)
    {
        // The post runs from the ground to 1 m below size.Y. Only size.Y matters; the thickness is
        // fixed.
        m.SolidBox(CitySurface.Metal, DarkSteel, new Vector3(0f, size.Y * 0.5f - 0.5f, 0f), new Vector3(0.35f, size.Y - 1f, 0.35f));
    }

    /// <summary>
    /// The origin is the middle of the housing, not its foot, so turning the object swings the head
    /// about its own centre. The coloured disc marks +Z as the way it points.
    /// </summary>
    public static void DiscoHead(ModelBuilder m, Color colour)
    {
        m.Draw(CitySurface.Metal, DarkSteel).AddBox(Vector3.Zero, new Vector3(0.8f, 0.6f, 0.9f));
        m.Draw(CitySurface.Glow, colour).AddCylinder(new Vector3(0f, 0f, 0.46f), 0.26f, 0.04f, 8);
    }

    // ------------------------------------------------------------------ airport

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Terminal(ModelBuilder m, Vector3 size)
    {
        float hw = size.X * 0.5f, hd = size.Z * 0.5f, h = size.Y;
        // b is the builder's shared mesh, so all four walls must be added before the next m.Draw
        // call changes its look.
        var b = m.Draw(CitySurface.GlassFront, new Color(0.85f, 0.95f, 1f));
        // The glass starts 0.3 m below the foot so that no gap shows on uneven ground; its top is
        // therefore at h - 0.3. Wall turns each edge by its outward vector, so the order of the
        // corners does not matter.
        var c00 = new Vector3(-hw, -0.3f, -hd); var c10 = new Vector3(hw, -0.3f, -hd);
        var c11 = new Vector3(hw, -0.3f, hd); var c01 = new Vector3(-hw, -0.3f, hd);
        var up = new Vector3(0f, h, 0f);
        b.Wall(c00, c10, c00 + up, c10 + up, -Vector3.UnitZ);
        b.Wall(c10, c11, c10 + up, c11 + up, Vector3.UnitX);
        b.Wall(c11, c01, c11 + up, c01 + up, Vector3.UnitZ);
        b.Wall(c01, c00, c01 + up, c00 + up, -Vector3.UnitX);
        m.Solid(new Vector3(0f, h * 0.5f, 0f), size);
        // a wavy roof overhanging the glass, in white
        const int waves = 6;
        // The roof is a row of flat strips, reaching 3 m past the glass at both ends. With size.X
        // = 60 each is 11 m wide and the first runs from x = -33 to -22.
        for (int i = 0; i < waves; i++)
        {
            float x0 = -hw - 3f + (size.X + 6f) * i / waves, x1 = -hw - 3f + (size.X + 6f) * (i + 1) / waves;
            // A strip's end height uses the same formula as the next one's start, so neighbours
            // meet exactly. The first rises from h + 1.2 to about h + 1.91, and no edge can drop
            // below h + 0.4.
            float y0 = h + 1.2f + MathF.Sin(i * 1.1f) * 0.8f, y1 = h + 1.2f + MathF.Sin((i + 1) * 1.1f) * 0.8f;
            // The overhang is 4 m on the airside (-Z) and 2 m on the +Z side.
            var a0 = new Vector3(x0, y0, -hd - 4f); var a1 = new Vector3(x1, y1, -hd - 4f);
            var z0 = new Vector3(x0, y0, hd + 2f); var z1 = new Vector3(x1, y1, hd + 2f);
            // These corners arrive in the order that faces down; Floor notices this and swaps the
            // sides, so the strip still faces up.
            m.Draw(CitySurface.Plain, White).Floor(z0, z1, a0, a1, 0f, 1f, 0f, 1f);
            // The underside needs its own faces, since the strip above is seen only from the top.
            // Ceiling gives them a straight-down normal, so they are lit as if level.
            m.Draw(CitySurface.Plain, new Color(0.7f, 0.7f, 0.72f)).Ceiling(z0, a0, a1, z1);
        }
        // The columns stand 1 m inside the edge of the airside overhang and have no collider.
        foreach (float x in new[] { -hw * 0.66f, 0f, hw * 0.66f })
            m.Draw(CitySurface.Metal, Steel).AddCylinder(new Vector3(x, -0.3f, -hd - 3f), new Vector3(x, h + 1.2f, -hd - 3f), 0.4f, 6, caps: false, smooth: false);
        // the name over the airside front
        m.Draw(CitySurface.Glow, new Color(0.2f, 0.6f, 1f)).AddBox(new Vector3(0f, h - 1.5f, -hd - 0.1f), new Vector3(size.X * 0.4f, 1.4f, 0.2f));
    }

    /// <summary>
    /// Eight-sided sections stacked on one axis, each starting where the one below ends. For size.Y
    /// = 30 the joints are at 23.7, 24.7, 28.3 and 29.5 m, with the mast up to 34, so changing one
    /// section's height means moving all those above it.
    /// </summary>
    public static void ControlTower(ModelBuilder m, Vector3 size)
    {
        float h = size.Y, r = size.X * 0.35f;
        m.Draw(CitySurface.Concrete, new Color(0.85f, 0.84f, 0.8f)).AddFrustum(new Vector3(0f, -0.3f, 0f), r * 1.2f, r * 0.8f, h - 6f, 8, false, false, smooth: false);
        // Only the shaft is solid. The square box is 2r wide, between the shaft's 2.4r at the foot
        // and 1.6r at the top.
        m.Solid(new Vector3(0f, (h - 6f) * 0.5f, 0f), new Vector3(r * 2f, h - 6f, r * 2f));
        m.Draw(CitySurface.Plain, DarkSteel).AddFrustum(new Vector3(0f, h - 6.3f, 0f), r * 0.9f, size.X * 0.6f, 1f, 8, true, false, smooth: false);
        m.Draw(CitySurface.GlassFront, new Color(0.6f, 0.85f, 0.9f)).AddFrustum(new Vector3(0f, h - 5.3f, 0f), size.X * 0.55f, size.X * 0.62f, 3.6f, 8, false, false, smooth: false);
        m.Draw(CitySurface.Plain, White).AddFrustum(new Vector3(0f, h - 1.7f, 0f), size.X * 0.64f, size.X * 0.3f, 1.2f, 8, false, true, smooth: false);
        m.Draw(CitySurface.Metal, Steel).AddCylinder(new Vector3(0f, h - 0.5f, 0f), new Vector3(0f, h + 4f, 0f), 0.12f, 4, caps: false, smooth: false);
        m.Draw(CitySurface.Glow, new Color(1f, 0.2f, 0.1f)).AddBox(new Vector3(0f, h + 4.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
    }

    /// <summary>An arched hangar open to +Z, its doors pushed aside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hangar(ModelBuilder m, Vector3 size)
    {
        float hw = size.X * 0.5f, hd = size.Z * 0.5f, h = size.Y;
        const int facets = 10;
        // A point on the half-ellipse of the arch: a = 0 is the foot at -X, a quarter turn in
        // radians is the crown at (0, h), and PI is the foot at +X.
        Vector3 P(float a, float z) => new(-MathF.Cos(a) * hw, MathF.Sin(a) * h, z);
        for (int i = 0; i < facets; i++)
        {
            float a0 = MathF.PI * i / facets, a1 = MathF.PI * (i + 1) / facets;
            // The normal of an ellipse has the half-axes swapped compared with the point itself: h
            // goes with x and hw with y. For hw = 20, h = 10 at 45 degrees this gives about
            // (-0.45, 0.89), while the direction from the centre would be (-0.89, 0.45) and would
            // light the roof wrongly.
            var outward = Vector3.Normalize(new Vector3(-MathF.Cos((a0 + a1) * 0.5f) * h, MathF.Sin((a0 + a1) * 0.5f) * hw, 0f));
            m.Draw(CitySurface.Corrugated, new Color(0.72f, 0.74f, 0.78f)).AddQuadFacing(P(a0, -hd), P(a0, hd), P(a1, hd), P(a1, -hd), outward);
            // The same quad again, facing inward and darker, so the hangar has an inside to look
            // at.
            m.Draw(CitySurface.Plain, new Color(0.42f, 0.44f, 0.46f)).AddQuadFacing(P(a0, -hd), P(a0, hd), P(a1, hd), P(a1, -hd), -outward);
            // the closed back wall
            m.Draw(CitySurface.Plain, new Color(0.64f, 0.66f, 0.7f)).AddTriangleFacing(new Vector3(0f, 0f, -hd), P(a0, -hd), P(a1, -hd), -Vector3.UnitZ);
            // The back wall is a fan of triangles from the middle of the foot, using the arch's
            // own points so that its edge matches the skin.
            m.Draw(CitySurface.Plain, new Color(0.4f, 0.42f, 0.44f)).AddTriangleFacing(new Vector3(0f, 0f, -hd), P(a0, -hd), P(a1, -hd), Vector3.UnitZ);
        }
        // the arch's sides are solid; the middle stays open for planes and cars
        m.Solid(new Vector3(-hw + 1f, h * 0.35f, 0f), new Vector3(2f, h * 0.7f, size.Z));
        m.Solid(new Vector3(hw - 1f, h * 0.35f, 0f), new Vector3(2f, h * 0.7f, size.Z));
        // Boxes stand in for the curve. This one is a full rectangle at the back, so its upper
        // corners reach outside the arch.
        m.Solid(new Vector3(0f, h * 0.5f, -hd), new Vector3(size.X, h, 0.6f));
        // The crown's box covers the middle 60% of the width from h - 2 to h, which leaves h - 2
        // as the clear height in the middle.
        m.Solid(new Vector3(0f, h - 1f, 0f), new Vector3(size.X * 0.6f, 2f, size.Z));
        // A drawn surface only, 2 cm above the foot to keep it off the ground's plane; it carries
        // nothing.
        m.Draw(CitySurface.Concrete, new Color(0.7f, 0.7f, 0.7f)).FloorWorld(new Vector3(-hw, 0.02f, -hd), new Vector3(hw, 0.02f, -hd), new Vector3(-hw, 0.02f, hd), new Vector3(hw, 0.02f, hd));
        // door leaves parked at the sides
        foreach (float s in new[] { -1f, 1f })
            m.SolidBox(CitySurface.Corrugated, new Color(0.55f, 0.6f, 0.66f), new Vector3(s * (hw + 2f), h * 0.32f, hd - 0.5f), new Vector3(4f, h * 0.64f, 0.5f));
    }

    /// <summary>A plane stand: the parking box painted on the apron, and a boarding stair.</summary>
    public static void PlaneStand(ModelBuilder m, Vector3 size)
    {
        // The painted box leaves 2 m round the plane's size on each side.
        float hw = size.X * 0.5f + 2f, hd = size.Z * 0.5f + 2f;
        var yellow = new Color(0.95f, 0.75f, 0.15f);
        const float y = 0.03f, t = 0.25f;
        // The four edge strips overlap at the corners at the same height, which does not show
        // because they have the same look and colour.
        m.Draw(CitySurface.Glow, yellow).FloorWorld(new Vector3(-hw, y, -hd), new Vector3(hw, y, -hd), new Vector3(-hw, y, -hd + t), new Vector3(hw, y, -hd + t));
        m.Draw(CitySurface.Glow, yellow).FloorWorld(new Vector3(-hw, y, hd - t), new Vector3(hw, y, hd - t), new Vector3(-hw, y, hd), new Vector3(hw, y, hd));
        m.Draw(CitySurface.Glow, yellow).FloorWorld(new Vector3(-hw, y, -hd), new Vector3(-hw + t, y, -hd), new Vector3(-hw, y, hd), new Vector3(-hw + t, y, hd));
        m.Draw(CitySurface.Glow, yellow).FloorWorld(new Vector3(hw - t, y, -hd), new Vector3(hw, y, -hd), new Vector3(hw - t, y, hd), new Vector3(hw, y, hd));
        // The centre line reaches t to both sides, so at 0.5 m it is twice as wide as the edges.
        m.Draw(CitySurface.Glow, yellow).FloorWorld(new Vector3(-t, y, -hd), new Vector3(t, y, -hd), new Vector3(-t, y, hd), new Vector3(t, y, hd));
        // The stair stands outside the paint on the +X side, starting 0.7 m from it, and is the
        // stand's only solid part.
        var stair = new Vector3(hw + 1.5f, 0f, 2f);
        m.SolidBox(CitySurface.Plain, White, stair + new Vector3(0f, 1.2f, 0f), new Vector3(1.6f, 2.4f, 3f));
    }

    // ------------------------------------------------------------------ military

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Barracks(ModelBuilder m, Vector3 size)
    {
        // The length also sets the number of windows, one every 6 m from 4 m inside the end:
        // size.Z = 30 gives z = -11, -5, 1 and 7 on each long side.
        float h = size.Y;
        var olive = new Color(0.46f, 0.5f, 0.36f);
        m.SolidBox(CitySurface.Corrugated, olive, new Vector3(0f, h * 0.5f - 0.3f, 0f), new Vector3(size.X, h, size.Z), 2.4f);
        m.Draw(CitySurface.Plain, new Color(0.34f, 0.36f, 0.3f)).AddBox(new Vector3(0f, h, 0f), new Vector3(size.X + 1f, 0.5f, size.Z + 1f));
        // a row of windows and a door on the long sides
        for (int s = -1; s <= 1; s += 2)
            for (float z = -size.Z * 0.5f + 4f; z < size.Z * 0.5f - 3f; z += 6f)
                m.Draw(CitySurface.Glow, new Color(0.95f, 0.85f, 0.55f)).AddBox(new Vector3(s * (size.X * 0.5f + 0.02f), h * 0.55f, z), new Vector3(0.06f, 1.2f, 2f));
    }

    /// <summary>A chain-link fence along a line from a to b (model space): posts, three rails and a top wire.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Fence(ModelBuilder m, Vector3 a, Vector3 b, float height)
    {
        var d = b - a;
        float len = d.Length();
        // Very short runs are dropped, which also keeps the division below away from zero length.
        if (len < 0.5f) return;
        var dir = d / len;
        // This counts the gaps; one more post than that is drawn. Rounding down keeps posts at
        // least 8 m apart once the run is that long: 30 m gives 3 gaps of 10 m and 4 posts, and 5
        // m gives 1 gap and 2 posts.
        int posts = Math.Max(1, (int)(len / 8f));
        for (int i = 0; i <= posts; i++)
        {
            var p = a + d * (i / (float)posts);
            m.Draw(CitySurface.Metal, DarkSteel).AddBox(p + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.15f, height, 0.15f));
        }
        // Horizontal and square to the run. It tells Wall which way the rails face, so a and b
        // must not lie straight above each other.
        var side = Vector3.Cross(Vector3.UnitY, dir);
        // Each rail is a flat strip 0.16 m high, drawn once per side; the top one ends 2 cm below
        // the post tops.
        foreach (float y in new[] { 0.5f, height * 0.55f, height - 0.1f })
        {
            var up = new Vector3(0f, y, 0f);
            var r = new Vector3(0f, 0.08f, 0f);
            m.Draw(CitySurface.Metal, Steel).Wall(a + up - r, b + up - r, a + up + r, b + up + r, side);
            m.Draw(CitySurface.Metal, Steel).Wall(a + up - r, b + up - r, a + up + r, b + up + r, -side);
        }
        var center = (a + b) * 0.5f + new Vector3(0f, height * 0.5f, 0f);
        // The collider is a box along the model's axes and cannot turn with the fence, so it is
        // thin only for runs along X or Z. A 30 m run along X gives 30.3 x 0.3 m, but at 45
        // degrees it would block about 21.5 x 21.5 m.
        var size = new Vector3(MathF.Abs(dir.X) * len + 0.3f, height, MathF.Abs(dir.Z) * len + 0.3f);
        m.Solid(center, size);
    }

    // ------------------------------------------------------------------ harbour and hills

    /// <summary>A tower crane's fixed foot (the turning part is <see cref="CraneTop"/>).</summary>
    public static void CraneFoot(ModelBuilder m, Vector3 size)
    {
        var yellow = new Color(0.95f, 0.7f, 0.12f);
        m.SolidBox(CitySurface.Concrete, new Color(0.7f, 0.7f, 0.68f), new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), 2f);
        // The mast stands on the 1 m base, so its top is at size.Y - 5: 41 m for a size.Y of 46.
        float mast = size.Y - 6f;
        m.Draw(CitySurface.Metal, yellow).AddBox(new Vector3(0f, 1f + mast * 0.5f, 0f), new Vector3(2f, mast, 2f), 2f);
        m.Solid(new Vector3(0f, 1f + mast * 0.5f, 0f), new Vector3(2f, mast, 2f));
    }

    /// <summary>
    /// The origin is the axis the crane turns on, at the top of the mast, with the jib along +Z.
    /// Lengths scale with jib, while the thicknesses and the 14 m rope are fixed. Nothing here is
    /// solid.
    /// </summary>
    public static void CraneTop(ModelBuilder m, float jib)
    {
        var yellow = new Color(0.95f, 0.7f, 0.12f);
        // The arm runs from -0.15 to 0.85 of jib and the rear arm from -0.375 to -0.025, so they
        // overlap at the axis. For jib = 40 that is -6 to 34 m and -15 to -1 m.
        m.Draw(CitySurface.Metal, yellow).AddBox(new Vector3(0f, 1f, jib * 0.35f), new Vector3(1.4f, 1.4f, jib));
        m.Draw(CitySurface.Metal, yellow).AddBox(new Vector3(0f, 1f, -jib * 0.2f), new Vector3(1.2f, 1.2f, jib * 0.35f));
        m.Draw(CitySurface.Concrete, new Color(0.55f, 0.55f, 0.55f)).AddBox(new Vector3(0f, 0.4f, -jib * 0.32f), new Vector3(3f, 2.4f, 4f));
        m.Draw(CitySurface.Plain, White).AddBox(new Vector3(0f, -1f, 1.8f), new Vector3(2.2f, 2.2f, 2.4f));
        m.Draw(CitySurface.Metal, yellow).AddCylinder(new Vector3(0f, 1.6f, 0f), new Vector3(0f, 6f, 0f), 0.3f, 4, caps: false, smooth: false);
        // The rope ends at y = -14, the top of the load below. Both use jib * 0.75, so they must
        // be moved together.
        m.Draw(CitySurface.Metal, DarkSteel).AddCylinder(new Vector3(0f, 0.4f, jib * 0.75f), new Vector3(0f, -14f, jib * 0.75f), 0.05f, 3, caps: false, smooth: false);
        m.Draw(CitySurface.Plain, new Color(0.8f, 0.2f, 0.15f)).AddBox(new Vector3(0f, -14.5f, jib * 0.75f), new Vector3(1f, 1f, 1f));
    }

    /// <summary>
    /// The foot is sunk 0.5 m and the tower tapers from 1.8 to 1 m radius, ending at size.Y. The
    /// collider is one 3 m square box over the full height, and the housing on top is drawn only.
    /// </summary>
    public static void TurbineTower(ModelBuilder m, Vector3 size)
    {
        float h = size.Y;
        m.Draw(CitySurface.Plain, White).AddFrustum(new Vector3(0f, -0.5f, 0f), 1.8f, 1f, h + 0.5f, 8, false, false, smooth: true);
        m.Solid(new Vector3(0f, h * 0.5f, 0f), new Vector3(3f, h, 3f));
        m.Draw(CitySurface.Plain, White).AddBox(new Vector3(0f, h + 1.2f, -0.8f), new Vector3(2.4f, 2.4f, 6f));
    }

    /// <summary>Three blades round a hub, in the plane facing +Z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void TurbineRotor(ModelBuilder m, float length)
    {
        // The origin is the middle of the hub, so turning the object about Z spins the blades in
        // place.
        m.Draw(CitySurface.Plain, new Color(0.85f, 0.85f, 0.85f)).AddSphere(Vector3.Zero, 1.1f, 8, 4);
        for (int k = 0; k < 3; k++)
        {
            // Blades are a third of a turn apart, measured from straight up: k = 0 points to (0,
            // 1), k = 1 to about (0.87, -0.5) and k = 2 to (-0.87, -0.5).
            float a = k * MathF.Tau / 3f;
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            var side = new Vector3(dir.Y, -dir.X, 0f);
            // The blade starts 0.8 m out, inside the hub's 1.1 m radius, so no gap shows at the
            // joint. length is measured from the hub's centre, not from here.
            var root = dir * 0.8f;
            var tip = dir * length;
            var b = m.Draw(CitySurface.Plain, new Color(0.95f, 0.95f, 0.95f));
            // The root is 0.9 m wide on one side of the axis and 0.5 m on the other, which gives
            // the blades a lopsided shape. Each is a flat triangle, so it is drawn again facing -Z
            // to be seen from behind.
            b.AddTriangleFacing(root + side * 0.9f, root - side * 0.5f, tip, Vector3.UnitZ);
            b.AddTriangleFacing(root + side * 0.9f, root - side * 0.5f, tip, -Vector3.UnitZ);
        }
    }
}
