using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>Primitive solids: boxes, round solids, wedges and flat pieces.</summary>
public sealed partial class MeshBuilder
{
    const float TwoPi = MathF.PI * 2f;
    /// <summary>Most segments or rings a round shape takes (more would only waste triangles).</summary>
    public const int MaxDivisions = 256;

    static int Divisions(int n, int min) => Math.Clamp(n, min, MaxDivisions);

    // ---- orientation helpers ----

    /// <summary>Adds a flat quad whose front faces <paramref name="outward"/>, whatever order the corners come in (a-b-c-d must be a loop).</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 uvMin, Vector2 uvMax)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), outward) < 0f) (b, d) = (d, b);
        AddQuad(a, b, c, d, uvMin, uvMax);
    }

    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
        AddQuadFacing(a, b, c, d, outward, Vector2.Zero, Vector2.One);

    /// <summary>Adds a flat triangle whose front faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>
    /// Adds a flat rectangle centred at <paramref name="center"/>: <paramref name="halfRight"/> and
    /// <paramref name="halfUp"/> are its half sides as the viewer in front of it sees them (right and up); it
    /// faces Cross(up, right). The picture area <paramref name="uvMin"/>..<paramref name="uvMax"/> shows upright.
    /// </summary>
    public void AddPanel(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector2 uvMin, Vector2 uvMax) =>
        AddQuad(center - halfRight - halfUp, center - halfRight + halfUp, center + halfRight + halfUp, center + halfRight - halfUp, uvMin, uvMax);

    public void AddPanel(Vector3 center, Vector3 halfRight, Vector3 halfUp) => AddPanel(center, halfRight, halfUp, Vector2.Zero, Vector2.One);

    // ---- boxes ----

    /// <summary>
    /// Adds an axis-aligned box. With <paramref name="metresPerTile"/> &gt; 0 the UVs repeat once per that many
    /// metres on every face; otherwise each face shows the whole picture once.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, float metresPerTile = 0f)
    {
        var h = size * 0.5f;
        // (normal axis, right, up) per face as seen from outside; Cross(up, right) is the normal.
        AddBoxFace(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), metresPerTile);   // +X
        AddBoxFace(center, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), metresPerTile); // -X
        AddBoxFace(center, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), metresPerTile);  // +Z
        AddBoxFace(center, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), metresPerTile);  // -Z
        AddBoxFace(center, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), metresPerTile);   // +Y
        AddBoxFace(center, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), metresPerTile); // -Y
    }

    void AddBoxFace(Vector3 center, Vector3 toFace, Vector3 halfRight, Vector3 halfUp, float metresPerTile)
    {
        var uvMax = metresPerTile > 0f
            ? new Vector2(halfRight.Length() * 2f / metresPerTile, halfUp.Length() * 2f / metresPerTile)
            : Vector2.One;
        AddPanel(center + toFace, halfRight, halfUp, Vector2.Zero, uvMax);
    }

    /// <summary>
    /// Adds a box with chamfered edges and corners (bevel in metres, clamped to just under half the smallest side):
    /// six faces, twelve edge strips and eight corner triangles, all flat.
    /// </summary>
    public void AddBevelBox(Vector3 center, Vector3 size, float bevel)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float maxBevel = MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.98f;
        bevel = Math.Clamp(bevel, 0f, maxBevel);
        if (bevel <= 1e-5f) { AddBox(center, size); return; }
        var i = h - new Vector3(bevel);

        // faces
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Axis(axis) * s;
                int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
                var c = center + n * Comp(h, axis);
                var e1 = Axis(a1) * Comp(i, a1);
                var e2 = Axis(a2) * Comp(i, a2);
                AddQuadFacing(c - e1 - e2, c - e1 + e2, c + e1 + e2, c + e1 - e2, n);
            }

        // edges: between the faces of axes a and b, running along axis c
        for (int c = 0; c < 3; c++)
        {
            int a = (c + 1) % 3, b = (c + 2) % 3;
            for (int sa = -1; sa <= 1; sa += 2)
                for (int sb = -1; sb <= 1; sb += 2)
                {
                    var onA = center + Axis(a) * (sa * Comp(h, a)) + Axis(b) * (sb * Comp(i, b));
                    var onB = center + Axis(a) * (sa * Comp(i, a)) + Axis(b) * (sb * Comp(h, b));
                    var run = Axis(c) * Comp(i, c);
                    var outward = Axis(a) * sa + Axis(b) * sb;
                    AddQuadFacing(onA - run, onA + run, onB + run, onB - run, outward);
                }
        }

        // corners
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var s = new Vector3(sx, sy, sz);
                    var p0 = center + s * new Vector3(h.X, i.Y, i.Z);
                    var p1 = center + s * new Vector3(i.X, h.Y, i.Z);
                    var p2 = center + s * new Vector3(i.X, i.Y, h.Z);
                    AddTriangleFacing(p0, p1, p2, s);
                }
    }

    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Adds a wedge (a ramp) filling the box <paramref name="center"/>/<paramref name="size"/>: flat at the back
    /// (−Z end, height 0) and rising to full height at the front (+Z end), where it has a vertical face.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size, float metresPerTile = 0f)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var c = center;
        var bl = c + new Vector3(-h.X, -h.Y, -h.Z);
        var br = c + new Vector3(h.X, -h.Y, -h.Z);
        var fl = c + new Vector3(-h.X, -h.Y, h.Z);
        var fr = c + new Vector3(h.X, -h.Y, h.Z);
        var tl = c + new Vector3(-h.X, h.Y, h.Z);
        var tr = c + new Vector3(h.X, h.Y, h.Z);
        float slopeLength = MathF.Sqrt(size.Z * size.Z + size.Y * size.Y);
        var slopeUv = metresPerTile > 0f ? new Vector2(MathF.Abs(size.X) / metresPerTile, slopeLength / metresPerTile) : Vector2.One;
        // slope: seen from above-behind, left edge is -X; the top of the picture is the high end
        AddQuadFacing(bl, tl, tr, br, new Vector3(0, size.Z, -size.Y), Vector2.Zero, slopeUv);
        AddQuadFacing(fl, tl, tr, fr, Vector3.UnitZ);
        AddQuadFacing(bl, fl, fr, br, -Vector3.UnitY);
        AddTriangleFacing(bl, fl, tl, -Vector3.UnitX);
        AddTriangleFacing(br, fr, tr, Vector3.UnitX);
    }

    // ---- flat pieces ----

    /// <summary>
    /// Adds a flat grid facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along Z, split
    /// into cells; the picture repeats <paramref name="tiles"/> times across it (the +Z edge is its top).
    /// </summary>
    public void AddPlane(Vector3 center, float width, float depth, int cellsX = 1, int cellsZ = 1, Vector2? tiles = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var t = tiles ?? Vector2.One;
        int first = VertexCount;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = (float)x / cellsX, fz = (float)z / cellsZ;
                var p = center + new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth);
                AddVertex(p, Vector3.UnitY, new Vector2(fx * t.X, fz * t.Y));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int bl = first + z * row + x;
                AddQuad(bl, bl + row, bl + row + 1, bl + 1);
            }
    }

    /// <summary>Adds a flat disc facing +Y (or −Y when <paramref name="facingUp"/> is false).</summary>
    public void AddDisc(Vector3 center, float radius, int segments, bool facingUp = true) =>
        AddCap(center, radius, Divisions(segments, 3), facingUp);

    void AddCap(Vector3 center, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int mid = AddVertex(center, n, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = TwoPi * i / segments;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            AddVertex(center + new Vector3(cx * radius, 0, sz * radius), n, new Vector2(0.5f + 0.5f * cx, 0.5f + 0.5f * sz));
        }
        for (int i = 0; i < segments; i++)
        {
            // the angle grows anticlockwise seen from above, so clockwise is the falling angle
            if (up) AddTriangle(mid, first + i + 1, first + i);
            else AddTriangle(mid, first + i, first + i + 1);
        }
    }

    // ---- round solids ----

    /// <summary>Adds a cylinder along Y centred at <paramref name="center"/>; smooth or faceted sides, optional caps.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments, bool caps = true, bool smooth = true) =>
        AddFrustum(center - new Vector3(0, height * 0.5f, 0), radius, radius, height, segments, caps, caps, smooth);

    /// <summary>Adds a cylinder from point <paramref name="a"/> to point <paramref name="b"/>.</summary>
    public void AddCylinder(Vector3 a, Vector3 b, float radius, int segments, bool caps = true, bool smooth = true)
    {
        var axis = b - a;
        float length = axis.Length();
        if (length < 1e-6f) return;
        var rot = Quat.FromToRotation(Vector3.UnitY, axis / length);
        using (Place(a, rot)) AddFrustum(Vector3.Zero, radius, radius, length, segments, caps, caps, smooth);
    }

    /// <summary>Adds a cone along Y: base at <paramref name="baseCenter"/>, apex <paramref name="height"/> above.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments, bool cap = true, bool smooth = true) =>
        AddFrustum(baseCenter, radius, 0f, height, segments, cap, false, smooth);

    /// <summary>Adds a truncated cone along Y from <paramref name="bottomCenter"/> upwards (either radius may be 0).</summary>
    public void AddFrustum(Vector3 bottomCenter, float bottomRadius, float topRadius, float height, int segments,
        bool capBottom = true, bool capTop = true, bool smooth = true)
    {
        segments = Divisions(segments, 3);
        Span<Vector2> profile = stackalloc Vector2[2] { new(bottomRadius, 0), new(topRadius, height) };
        using (Place(bottomCenter))
        {
            AddLathe(profile, segments, smoothAround: smooth);
            if (capBottom && bottomRadius > 0f) AddCap(Vector3.Zero, bottomRadius, segments, false);
            if (capTop && topRadius > 0f) AddCap(new Vector3(0, height, 0), topRadius, segments, true);
        }
    }

    /// <summary>Adds a UV sphere (segments around, rings from pole to pole), smooth shaded.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings)
    {
        segments = Divisions(segments, 3);
        rings = Divisions(rings, 2);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        Span<Vector2> normal = stackalloc Vector2[rings + 1];
        Span<float> v = stackalloc float[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float phi = MathF.PI * (1f - (float)k / rings); // bottom pole to top pole
            normal[k] = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
            profile[k] = normal[k] * radius;
            v[k] = 1f - phi / MathF.PI;
        }
        using (Place(center)) Revolve(profile, normal, v, segments, smoothAround: true);
    }

    /// <summary>Adds a capsule along Y: total <paramref name="height"/> including the two half spheres.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int segments, int ringsPerCap)
    {
        segments = Divisions(segments, 3);
        ringsPerCap = Divisions(ringsPerCap, 1);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int n = (ringsPerCap + 1) * 2;
        Span<Vector2> profile = stackalloc Vector2[n];
        Span<Vector2> normal = stackalloc Vector2[n];
        Span<float> v = stackalloc float[n];
        float total = half * 2f + radius * 2f;
        int at = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            float offset = cap == 0 ? -half : half;
            for (int k = 0; k <= ringsPerCap; k++)
            {
                // bottom cap: from the pole (phi = pi) to the equator; top cap: from the equator to the pole
                float t = (float)k / ringsPerCap;
                float phi = cap == 0 ? MathF.PI * (1f - 0.5f * t) : MathF.PI * 0.5f * (1f - t);
                normal[at] = new Vector2(MathF.Sin(phi), MathF.Cos(phi));
                profile[at] = normal[at] * radius + new Vector2(0, offset);
                v[at] = (profile[at].Y + half + radius) / MathF.Max(1e-6f, total);
                at++;
            }
        }
        using (Place(center)) Revolve(profile, normal, v, segments, smoothAround: true);
    }

    /// <summary>Adds a torus around the Y axis (a ring lying flat): <paramref name="sides"/> facets around the tube.</summary>
    public void AddTorus(Vector3 center, float majorRadius, float minorRadius, int segments, int sides)
    {
        segments = Divisions(segments, 3);
        sides = Divisions(sides, 3);
        Span<Vector2> profile = stackalloc Vector2[sides + 1];
        Span<Vector2> normal = stackalloc Vector2[sides + 1];
        Span<float> v = stackalloc float[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            // anticlockwise in the (radius, height) plane keeps the outside on the right of the walk
            float a = TwoPi * k / sides;
            normal[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[k] = new Vector2(majorRadius, 0) + normal[k] * minorRadius;
            v[k] = (float)k / sides;
        }
        using (Place(center)) Revolve(profile, normal, v, segments, smoothAround: true);
    }
}
