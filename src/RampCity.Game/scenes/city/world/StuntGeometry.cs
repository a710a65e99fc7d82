using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Models of the stunt pieces, each in its own space with the origin at the middle of its foot and +Z the
/// way a car drives onto it: curved launch ramps (mega ramps, kickers, street and roof ramps), quarter pipes,
/// the loop, speed-up pads, the arena's arrow sign and the dragon.
/// </summary>
internal static class StuntGeometry
{
    static readonly Color SideBlue = new(0.16f, 0.3f, 0.55f);
    static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    static readonly Color Rail = new(0.95f, 0.82f, 0.2f);

    /// <summary>
    /// A launch ramp filling width x height x length: a deck rising from the ground at the back (-Z) to its
    /// lip at the front (+Z), leaving at <paramref name="lipDegrees"/>, with side walls, a front face and top rails.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ramp(ModelBuilder m, Vector3 size, float lipDegrees, Color side, int sections = 12)
    {
        float w = size.X, h = size.Y, len = size.Z;
        float hw = w * 0.5f, z0 = -len * 0.5f;
        // y = h (a t + (1 - a) t^2): the end slope is h/len (2 - a), matched to the lip angle
        float endSlope = MathF.Tan(lipDegrees * MathF.PI / 180f);
        float a = Math.Clamp(2f - endSlope * len / MathF.Max(0.01f, h), 0f, 1f);
        float Y(float t) => h * (a * t + (1f - a) * t * t);
        float v = 0f;
        for (int i = 0; i < sections; i++)
        {
            float t0 = i / (float)sections, t1 = (i + 1) / (float)sections;
            var l0 = new Vector3(-hw, Y(t0), z0 + len * t0); var r0 = new Vector3(hw, Y(t0), z0 + len * t0);
            var l1 = new Vector3(-hw, Y(t1), z0 + len * t1); var r1 = new Vector3(hw, Y(t1), z0 + len * t1);
            float seg = Vector3.Distance(l0, l1);
            m.Draw(CitySurface.Ramp).Floor(l0, r0, l1, r1, 0f, w, v, v + seg);
            m.Collide().Floor(l0, r0, l1, r1, 0f, 1f, 0f, 0f);
            v += seg;
            // side walls down to the ground
            var gl0 = new Vector3(-hw, -0.3f, l0.Z); var gl1 = new Vector3(-hw, -0.3f, l1.Z);
            var gr0 = new Vector3(hw, -0.3f, r0.Z); var gr1 = new Vector3(hw, -0.3f, r1.Z);
            m.Draw(CitySurface.Plain, side).Wall(gl0, gl1, l0, l1, -Vector3.UnitX);
            m.Draw(CitySurface.Plain, side).Wall(gr0, gr1, r0, r1, Vector3.UnitX);
            m.Collide().Wall(gl0, gl1, l0, l1, -Vector3.UnitX);
            m.Collide().Wall(gr0, gr1, r0, r1, Vector3.UnitX);
            if (h > 3f)
            {
                // yellow rails along the top edges
                var up = new Vector3(0f, 0.9f, 0f);
                foreach (float x in new[] { -hw, hw })
                {
                    var p0 = new Vector3(x, Y(t0), l0.Z); var p1 = new Vector3(x, Y(t1), l1.Z);
                    m.Draw(CitySurface.Metal, Rail).Wall(p0, p1, p0 + up, p1 + up, -Vector3.UnitX);
                    m.Draw(CitySurface.Metal, Rail).Wall(p0, p1, p0 + up, p1 + up, Vector3.UnitX);
                }
            }
        }
        // the front face under the lip
        var fl = new Vector3(-hw, -0.3f, -z0); var fr = new Vector3(hw, -0.3f, -z0);
        var tl = new Vector3(-hw, h, -z0); var tr = new Vector3(hw, h, -z0);
        m.Draw(CitySurface.Plain, Darker(side)).Wall(fl, fr, tl, tr, Vector3.UnitZ);
        m.Collide().Wall(fl, fr, tl, tr, Vector3.UnitZ);
        if (h > 8f)
        {
            // steel braces on the front face
            for (int k = 0; k <= 4; k++)
            {
                float x = -hw + w * k / 4f;
                m.Draw(CitySurface.Metal, Steel).AddBox(new Vector3(x, h * 0.5f, -z0 + 0.3f), new Vector3(0.6f, h, 0.6f));
            }
        }
    }

    static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f);

    /// <summary>A quarter pipe across its width: a curve of the box's height rising towards +Z, a deck behind the coping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void QuarterPipe(ModelBuilder m, Vector3 size)
    {
        float w = size.X, h = size.Y, depth = size.Z;
        float hw = w * 0.5f, r = h;
        float start = -depth * 0.5f + MathF.Max(0f, depth - r - 3f) * 0.5f;
        const int steps = 14;
        const float top = 84f * MathF.PI / 180f;
        Vector3 P(float x, float th) => new(x, r - r * MathF.Cos(th), start + r * MathF.Sin(th));
        float v = 0f;
        for (int i = 0; i < steps; i++)
        {
            float a0 = top * i / steps, a1 = top * (i + 1) / steps;
            var l0 = P(-hw, a0); var r0 = P(hw, a0); var l1 = P(-hw, a1); var r1 = P(hw, a1);
            float seg = Vector3.Distance(l0, l1);
            // the face looks back towards the arena (and up)
            m.Draw(CitySurface.Ramp).Floor(l0, r0, l1, r1, 0f, w, v, v + seg);
            m.Collide().AddQuadFacing(l0, r0, r1, l1, new Vector3(0f, MathF.Cos(a0), -MathF.Sin(a0)));
            v += seg;
            for (int s = -1; s <= 1; s += 2)
            {
                var p0 = P(s * hw, a0); var p1 = P(s * hw, a1);
                var g0 = new Vector3(p0.X, -0.3f, p0.Z); var g1 = new Vector3(p1.X, -0.3f, p1.Z);
                m.Draw(CitySurface.Plain, SideBlue).Wall(g0, g1, p0, p1, new Vector3(s, 0f, 0f));
            }
        }
        // coping and deck
        var lipL = P(-hw, top); var lipR = P(hw, top);
        float deckZ = depth * 0.5f;
        var dl = new Vector3(-hw, lipL.Y, deckZ); var dr = new Vector3(hw, lipR.Y, deckZ);
        m.Draw(CitySurface.Concrete, new Color(0.8f, 0.8f, 0.82f)).FloorWorld(lipL, lipR, dl, dr);
        m.Collide().FloorWorld(lipL, lipR, dl, dr);
        m.Draw(CitySurface.Metal, Rail).AddBox(new Vector3(0f, lipL.Y + 0.2f, lipL.Z + 0.2f), new Vector3(w, 0.4f, 0.4f));
        var bl = new Vector3(-hw, -0.3f, deckZ); var br = new Vector3(hw, -0.3f, deckZ);
        m.Draw(CitySurface.Plain, Darker(SideBlue)).Wall(bl, br, dl, dr, Vector3.UnitZ);
        m.Collide().Wall(bl, br, dl, dr, Vector3.UnitZ);
        for (int s = -1; s <= 1; s += 2)
        {
            var a = new Vector3(s * hw, -0.3f, lipL.Z); var b = new Vector3(s * hw, -0.3f, deckZ);
            m.Draw(CitySurface.Plain, SideBlue).Wall(a, b, new Vector3(a.X, lipL.Y, a.Z), new Vector3(b.X, lipL.Y, b.Z), new Vector3(s, 0f, 0f));
        }
        // a railing along the back of the deck
        var up = new Vector3(0f, 1.1f, 0f);
        m.Draw(CitySurface.Metal, Steel).Wall(dl - new Vector3(0f, 0f, 0.2f), dr - new Vector3(0f, 0f, 0.2f), dl + up - new Vector3(0f, 0f, 0.2f), dr + up - new Vector3(0f, 0f, 0.2f), -Vector3.UnitZ);
        m.Collide().Wall(dl - new Vector3(0f, 0f, 0.2f), dr - new Vector3(0f, 0f, 0.2f), dl + up - new Vector3(0f, 0f, 0.2f), dr + up - new Vector3(0f, 0f, 0.2f), -Vector3.UnitZ);
    }

    /// <summary>
    /// A loop of the given radius in the box: the track comes in along +Z on the left half, runs round the
    /// circle inside while drifting across, and leaves along +Z on the right half; low walls keep cars on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Loop(ModelBuilder m, Vector3 size, float radius)
    {
        float trackW = size.X * 0.5f;
        float hw = trackW * 0.5f;
        const int steps = 56;
        const float lip = 0.8f, shell = 0.6f;
        float cy = radius + 0.2f;
        // centre line: x drifts from -hw to +hw over the turn; z/y round the circle
        Vector3 Centre(float t) => new(-hw + (2f * hw) * t, cy - radius * MathF.Cos(t * MathF.Tau), radius * MathF.Sin(t * MathF.Tau));
        Vector3 Inward(float t) => Vector3.Normalize(new Vector3(0f, cy, 0f) + new Vector3(Centre(t).X, 0f, 0f) - Centre(t));
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            var c0 = Centre(t0); var c1 = Centre(t1);
            var n0 = Inward(t0); var n1 = Inward(t1);
            var side = Vector3.UnitX * hw;
            var l0 = c0 - side; var r0 = c0 + side; var l1 = c1 - side; var r1 = c1 + side;
            var mid = (n0 + n1) * 0.5f;
            m.Draw(CitySurface.Ramp).AddQuadFacing(l0, l1, r1, r0, mid, new Vector2(0f, t0 * 12f), new Vector2(1f, t1 * 12f));
            m.Collide().AddQuadFacing(l0, l1, r1, r0, mid);
            // the outside of the shell
            m.Draw(CitySurface.Plain, SideBlue).AddQuadFacing(l0 - n0 * shell, l1 - n1 * shell, r1 - n1 * shell, r0 - n0 * shell, -mid);
            foreach (float s in new[] { -1f, 1f })
            {
                var e0 = c0 + side * s; var e1 = c1 + side * s;
                var t0p = e0 + n0 * lip; var t1p = e1 + n1 * lip;
                var o0 = e0 - n0 * shell; var o1 = e1 - n1 * shell;
                m.Draw(CitySurface.Metal, Rail).AddQuadFacing(o0, o1, t1p, t0p, new Vector3(s, 0f, 0f));
                m.Draw(CitySurface.Metal, Rail).AddQuadFacing(o0, o1, t1p, t0p, new Vector3(-s, 0f, 0f));
                m.Collide().AddQuadFacing(e0, e1, t1p, t0p, new Vector3(-s, 0f, 0f));
            }
        }
        // lead-in and run-out on the ground, and the two legs holding the loop up
        float lead = size.Z * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * hw;
            var a = new Vector3(x - hw, 0.2f, s < 0 ? -lead : 0f);
            var b = new Vector3(x + hw, 0.2f, s < 0 ? -lead : 0f);
            var c = new Vector3(x - hw, 0.2f, s < 0 ? 0f : lead);
            var d = new Vector3(x + hw, 0.2f, s < 0 ? 0f : lead);
            m.Draw(CitySurface.Ramp).Floor(a, b, c, d, 0f, trackW, 0f, MathF.Abs(c.Z - a.Z));
            m.Collide().Floor(a, b, c, d, 0f, 1f, 0f, 0f);
        }
        foreach (float z in new[] { -radius * 0.8f, radius * 0.8f })
            m.SolidBox(CitySurface.Metal, Steel, new Vector3(0f, radius * 0.5f, z), new Vector3(0.8f, radius * 0.9f, 0.8f));
    }

    /// <summary>A glowing pad of arrows pointing +Z.</summary>
    public static void SpeedPad(ModelBuilder m, Vector3 size)
    {
        float hw = size.X * 0.5f, hl = size.Z * 0.5f;
        m.Draw(CitySurface.SpeedStrip).Floor(new Vector3(-hw, 0.04f, -hl), new Vector3(hw, 0.04f, -hl), new Vector3(-hw, 0.04f, hl), new Vector3(hw, 0.04f, hl),
            0f, size.X, 0f, size.Z);
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(-hw - 0.25f, 0.05f, 0f), new Vector3(0.5f, 0.1f, size.Z), 1f);
        m.Draw(CitySurface.Hazard).AddBox(new Vector3(hw + 0.25f, 0.05f, 0f), new Vector3(0.5f, 0.1f, size.Z), 1f);
    }

    /// <summary>A billboard of arrows on two posts, facing +Z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ArrowSign(ModelBuilder m, Vector3 size)
    {
        float hw = size.X * 0.5f, h = size.Y;
        foreach (float x in new[] { -hw * 0.7f, hw * 0.7f })
            m.SolidBox(CitySurface.Metal, Steel, new Vector3(x, h * 0.35f, 0f), new Vector3(0.5f, h * 0.7f, 0.5f));
        m.Draw(CitySurface.Plain, new Color(0.15f, 0.15f, 0.18f)).AddBox(new Vector3(0f, h * 0.7f, -0.15f), new Vector3(size.X, h * 0.55f, 0.3f));
        var c = new Vector3(0f, h * 0.7f, 0.02f);
        m.Draw(CitySurface.SpeedStrip).AddPanel(c, new Vector3(-(hw - 0.4f), 0f, 0f), new Vector3(0f, h * 0.25f, 0f), Vector2.Zero, new Vector2(size.X, h * 0.5f));
    }

    /// <summary>The arena's dragon: a bronze beast on a plinth, head raised towards +Z, wings spread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Dragon(ModelBuilder m, Vector3 size)
    {
        var bronze = new Color(0.42f, 0.5f, 0.28f);
        var belly = new Color(0.7f, 0.6f, 0.32f);
        var wing = new Color(0.55f, 0.18f, 0.14f);
        float hl = size.Z * 0.5f;
        m.SolidBox(CitySurface.Concrete, new Color(0.7f, 0.68f, 0.64f), new Vector3(0f, 0.6f, 0f), new Vector3(size.X * 0.8f, 1.2f, size.Z * 0.9f), 2f);
        var b = m.Draw(CitySurface.Plain, bronze);
        // body along z, tail behind
        using (b.Place(new Vector3(0f, 4.2f, -1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)))
            b.AddFrustum(new Vector3(0f, -4f, 0f), 2.2f, 2.6f, 8f, 7, true, true, smooth: false);
        m.Draw(CitySurface.Plain, bronze);
        using (b.Place(new Vector3(0f, 3.8f, -5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f + 0.25f)))
            b.AddFrustum(Vector3.Zero, 1.8f, 0.1f, hl - 1.5f, 6, false, false, smooth: false);
        // legs
        foreach (var (x, z) in new[] { (-1.8f, 1.6f), (1.8f, 1.6f), (-1.8f, -3f), (1.8f, -3f) })
            m.Draw(CitySurface.Plain, bronze).AddFrustum(new Vector3(x, 1.2f, z), 0.7f, 0.9f, 3.2f, 5, false, true, smooth: false);
        // neck and head
        m.Draw(CitySurface.Plain, bronze).AddCylinder(new Vector3(0f, 5.6f, 2.6f), new Vector3(0f, 11.5f, 6.2f), 1.1f, 6, caps: false, smooth: false);
        m.Draw(CitySurface.Plain, bronze).AddBox(new Vector3(0f, 12.2f, 7f), new Vector3(2.2f, 1.8f, 3.2f));
        m.Draw(CitySurface.Plain, belly).AddBox(new Vector3(0f, 11.5f, 8.8f), new Vector3(1.7f, 0.7f, 2.2f));
        m.Draw(CitySurface.Glow, new Color(1f, 0.55f, 0.1f)).AddBox(new Vector3(0.7f, 12.7f, 8.1f), new Vector3(0.3f, 0.3f, 0.3f));
        m.Draw(CitySurface.Glow, new Color(1f, 0.55f, 0.1f)).AddBox(new Vector3(-0.7f, 12.7f, 8.1f), new Vector3(0.3f, 0.3f, 0.3f));
        foreach (float x in new[] { -0.7f, 0.7f })
            m.Draw(CitySurface.Plain, belly).AddCone(new Vector3(x, 13.1f, 6.2f), 0.3f, 1.6f, 4, cap: false, smooth: false);
        // wings: two membranes on each side, seen from both faces
        foreach (float s in new[] { -1f, 1f })
        {
            var root = new Vector3(s * 1.8f, 6f, 0.5f);
            var tip = new Vector3(s * (size.X * 0.5f + 1.5f), 11f, -2f);
            var back = new Vector3(s * 2f, 5.5f, -4.5f);
            var mid = new Vector3(s * 4.5f, 6.2f, -3.5f);
            var d = m.Draw(CitySurface.Plain, wing);
            d.AddTriangleFacing(root, tip, mid, Vector3.UnitY);
            d.AddTriangleFacing(root, tip, mid, -Vector3.UnitY);
            d.AddTriangleFacing(root, mid, back, Vector3.UnitY);
            d.AddTriangleFacing(root, mid, back, -Vector3.UnitY);
        }
        m.Solid(new Vector3(0f, 4f, -1f), new Vector3(5f, 6f, 10f));
    }
}
