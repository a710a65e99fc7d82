using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>Which axis an outline is pushed along by <see cref="MeshBuilder.AddExtrusion"/>.</summary>
public enum ExtrudeAxis
{
    /// <summary>Outline in the (x, y) plane, pushed along Z.</summary>
    Z,
    /// <summary>Outline in the (z, y) plane (a side view: forward to the right), pushed along X.</summary>
    X,
    /// <summary>Outline in the (x, z) plane (a plan view), pushed along Y.</summary>
    Y,
}

/// <summary>Swept shapes: lathes, strips along paths, extruded outlines and lofts through cross-sections.</summary>
public sealed partial class MeshBuilder
{
    // ---- lathe ----

    /// <summary>
    /// Turns a profile around the Y axis. Profile points are (radius, height); the surface faces to the right of
    /// the walking direction in that plane (radius to the right, height up), so a profile walked upwards faces
    /// out. Each profile segment is flat along the profile (a crisp low-poly edge at every point) unless
    /// <paramref name="smoothProfile"/>; around the axis it is smooth unless <paramref name="smoothAround"/> is false.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments, bool smoothAround = true, bool smoothProfile = false)
    {
        if (profile.Length < 2) return;
        segments = Divisions(segments, 3);
        float total = 0f;
        for (int k = 1; k < profile.Length; k++) total += Vector2.Distance(profile[k - 1], profile[k]);
        total = MathF.Max(total, 1e-6f);

        if (smoothProfile)
        {
            Span<Vector2> normal = profile.Length <= 128 ? stackalloc Vector2[profile.Length] : new Vector2[profile.Length];
            Span<float> v = profile.Length <= 128 ? stackalloc float[profile.Length] : new float[profile.Length];
            float run = 0f;
            for (int k = 0; k < profile.Length; k++)
            {
                var n = Vector2.Zero;
                if (k > 0) n += SegmentNormal(profile[k - 1], profile[k]);
                if (k + 1 < profile.Length) n += SegmentNormal(profile[k], profile[k + 1]);
                normal[k] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
                if (k > 0) run += Vector2.Distance(profile[k - 1], profile[k]);
                v[k] = run / total;
            }
            Revolve(profile, normal, v, segments, smoothAround);
            return;
        }

        Span<Vector2> seg = stackalloc Vector2[2];
        Span<Vector2> segNormal = stackalloc Vector2[2];
        Span<float> segV = stackalloc float[2];
        float along = 0f;
        for (int k = 0; k + 1 < profile.Length; k++)
        {
            float len = Vector2.Distance(profile[k], profile[k + 1]);
            if (len < 1e-7f) continue;
            seg[0] = profile[k];
            seg[1] = profile[k + 1];
            segNormal[0] = segNormal[1] = SegmentNormal(profile[k], profile[k + 1]);
            segV[0] = along / total;
            along += len;
            segV[1] = along / total;
            Revolve(seg, segNormal, segV, segments, smoothAround);
        }
    }

    static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X);
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitX;
    }

    /// <summary>Rings of the profile around Y with the given (radius, height) normals; see <see cref="AddLathe"/>.</summary>
    void Revolve(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> normal, ReadOnlySpan<float> v, int segments, bool smoothAround)
    {
        const float axisEps = 1e-6f;
        if (!smoothAround)
        {
            for (int k = 0; k + 1 < profile.Length; k++)
                for (int i = 0; i < segments; i++)
                {
                    var a = RingPoint(profile[k], i, segments);
                    var b = RingPoint(profile[k + 1], i, segments);
                    var c = RingPoint(profile[k + 1], i + 1, segments);
                    var d = RingPoint(profile[k], i + 1, segments);
                    float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
                    if (profile[k + 1].X > axisEps)
                        AddTriangle(a, b, c, new Vector2(u0, v[k]), new Vector2(u0, v[k + 1]), new Vector2(u1, v[k + 1]));
                    if (profile[k].X > axisEps)
                        AddTriangle(a, c, d, new Vector2(u0, v[k]), new Vector2(u1, v[k + 1]), new Vector2(u1, v[k]));
                }
            return;
        }

        int first = VertexCount;
        int ring = segments + 1;
        for (int k = 0; k < profile.Length; k++)
            for (int i = 0; i <= segments; i++)
            {
                float ang = TwoPi * i / segments;
                float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
                var p = new Vector3(profile[k].X * cs, profile[k].Y, profile[k].X * sn);
                var n = new Vector3(normal[k].X * cs, normal[k].Y, normal[k].X * sn);
                AddVertex(p, n, new Vector2((float)i / segments, v[k]));
            }
        for (int k = 0; k + 1 < profile.Length; k++)
            for (int i = 0; i < segments; i++)
            {
                int a = first + k * ring + i, b = a + ring, c = b + 1, d = a + 1;
                if (profile[k + 1].X > axisEps) AddTriangle(a, b, c);
                if (profile[k].X > axisEps) AddTriangle(a, c, d);
            }
    }

    static Vector3 RingPoint(Vector2 rh, int i, int segments)
    {
        float ang = TwoPi * i / segments;
        return new Vector3(rh.X * MathF.Cos(ang), rh.Y, rh.X * MathF.Sin(ang));
    }

    // ---- strips along a path ----

    /// <summary>
    /// Adds a strip along a path (a road, a rail, a kerb): the top surface between the left and right edges,
    /// and with <paramref name="thickness"/> &gt; 0 also the bottom, both side walls and the end caps.
    /// <paramref name="widths"/> and <paramref name="banks"/> (degrees; positive lifts the left edge and lowers
    /// the right one, as on a right-hand bend) give per-point values when not empty. <paramref name="offset"/>
    /// moves the strip sideways (positive to the right of the path). Across, u runs 0..<paramref name="uAcross"/>
    /// from left to right; along, v grows by 1 every <paramref name="metresPerTile"/> metres.
    /// </summary>
    public void AddStrip(ReadOnlySpan<Vector3> path, float width, float thickness = 0f, float metresPerTile = 1f,
        ReadOnlySpan<float> widths = default, ReadOnlySpan<float> banks = default, bool closed = false,
        float offset = 0f, float uAcross = 1f)
    {
        int n = path.Length;
        if (n < 2) return;
        if (closed && Vector3.DistanceSquared(path[0], path[n - 1]) < 1e-10f) n--; // a repeated end point is not a corner
        if (n < 2) return;
        metresPerTile = metresPerTile > 1e-6f ? metresPerTile : 1f;
        int count = closed ? n + 1 : n;
        var left = new Vector3[count];
        var right = new Vector3[count];
        var up = new Vector3[count];
        var side = new Vector3[count];
        var vAlong = new float[count];
        float dist = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = k % n;
            var p = path[i];
            Vector3 prev = i > 0 ? path[i - 1] : (closed ? path[n - 1] : p);
            Vector3 next = i < n - 1 ? path[i + 1] : (closed ? path[0] : p);
            var tangent = Vec3.SafeNormalize(Vec3.SafeNormalize(next - p) + Vec3.SafeNormalize(p - prev));
            if (tangent == Vector3.Zero) tangent = Vector3.UnitZ;
            var r = Vector3.Cross(Vector3.UnitY, tangent);
            if (r.LengthSquared() < 1e-8f) r = Vector3.UnitX; // a vertical piece of path
            r = Vector3.Normalize(r);
            // keep the width constant through corners (mitre), within reason
            var segDir = Vec3.SafeNormalize(next - p);
            if (segDir == Vector3.Zero) segDir = tangent;
            var segRight = Vec3.SafeNormalize(Vector3.Cross(Vector3.UnitY, segDir));
            float mitre = 1f / MathF.Max(0.5f, segRight == Vector3.Zero ? 1f : MathF.Abs(Vector3.Dot(segRight, r)));
            float bank = banks.Length > i ? banks[i] * (MathF.PI / 180f) : 0f;
            var u = Vector3.Cross(tangent, r);
            var rb = r * MathF.Cos(bank) - u * MathF.Sin(bank);
            var ub = Vector3.Cross(tangent, rb);
            float w = (widths.Length > i ? widths[i] : width) * 0.5f * mitre;
            var centre = p + rb * offset;
            left[k] = centre - rb * w;
            right[k] = centre + rb * w;
            up[k] = Vec3.SafeNormalize(ub);
            side[k] = rb;
            if (k > 0) dist += Vector3.Distance(path[(k - 1) % n], p);
            vAlong[k] = dist / metresPerTile;
        }

        // top
        int top = VertexCount;
        for (int k = 0; k < count; k++)
        {
            AddVertex(left[k], up[k], new Vector2(0, vAlong[k]));
            AddVertex(right[k], up[k], new Vector2(uAcross, vAlong[k]));
        }
        for (int k = 0; k + 1 < count; k++)
        {
            int l0 = top + k * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            AddQuad(l0, l1, r1, r0);
        }
        if (thickness <= 0f) return;

        // bottom and the two walls (flat, with their own vertices so the edges stay crisp)
        int bottom = VertexCount;
        for (int k = 0; k < count; k++)
        {
            AddVertex(left[k] - up[k] * thickness, -up[k], new Vector2(0, vAlong[k]));
            AddVertex(right[k] - up[k] * thickness, -up[k], new Vector2(uAcross, vAlong[k]));
        }
        for (int k = 0; k + 1 < count; k++)
        {
            int l0 = bottom + k * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            AddQuad(l0, r0, r1, l1);
        }
        float vWall = thickness / metresPerTile;
        for (int s = 0; s < 2; s++)
        {
            int wall = VertexCount;
            float sign = s == 0 ? -1f : 1f;
            for (int k = 0; k < count; k++)
            {
                var edge = s == 0 ? left[k] : right[k];
                AddVertex(edge, side[k] * sign, new Vector2(vAlong[k], vWall));
                AddVertex(edge - up[k] * thickness, side[k] * sign, new Vector2(vAlong[k], 0));
            }
            for (int k = 0; k + 1 < count; k++)
            {
                int t0 = wall + k * 2, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
                // seen from the left the path runs to the viewer's left, seen from the right to the right
                if (s == 0) AddQuad(b1, t1, t0, b0);
                else AddQuad(b0, t0, t1, b1);
            }
        }
        if (closed) return;
        for (int e = 0; e < 2; e++)
        {
            int k = e == 0 ? 0 : count - 1;
            // Cross(up, right) points back along the path: out of the start, into the end
            var back = Vector3.Cross(up[k], side[k]);
            AddQuadFacing(left[k], left[k] - up[k] * thickness, right[k] - up[k] * thickness, right[k], e == 0 ? back : -back);
        }
    }

    // ---- extrusion of an outline ----

    /// <summary>
    /// Pushes a closed 2D outline (any winding, no self crossings) <paramref name="depth"/> along an axis,
    /// centred on 0: flat side walls and, with <paramref name="caps"/>, both ends filled (concave outlines work).
    /// Good for wings, fins and side-view silhouettes.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float depth, ExtrudeAxis axis = ExtrudeAxis.Z, bool caps = true)
    {
        int n = outline.Length;
        if (n < 3) return;
        float d = depth * 0.5f;
        float area = Polygon2D.SignedArea(outline);
        if (MathF.Abs(area) < 1e-10f) return;
        float perimeter = 0f;
        for (int j = 0; j < n; j++)
        {
            var a = outline[j];
            var b = outline[(j + 1) % n];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-7f) continue;
            // outward of an anticlockwise outline is to the right of each edge
            var out2 = area > 0f ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var outward = MapOutline(out2, 0f, axis);
            AddQuadFacing(MapOutline(a, -d, axis), MapOutline(a, d, axis), MapOutline(b, d, axis), MapOutline(b, -d, axis), outward,
                new Vector2(perimeter, 0), new Vector2(perimeter + len, depth));
            perimeter += len;
        }
        if (!caps) return;
        var tris = new List<int>();
        if (!Polygon2D.Triangulate(outline, tris)) return;
        var min = outline[0];
        var max = outline[0];
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? -d : d;
            var outward = MapOutline(Vector2.Zero, end == 0 ? -1f : 1f, axis);
            int first = VertexCount;
            foreach (var p in outline)
            {
                var t = (p - min) / size;
                AddVertex(MapOutline(p, z, axis), outward, new Vector2(t.X, t.Y));
            }
            for (int i = 0; i + 2 < tris.Count; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var pa = MapOutline(outline[a], z, axis);
                var pb = MapOutline(outline[b], z, axis);
                var pc = MapOutline(outline[c], z, axis);
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), outward) < 0f) (b, c) = (c, b);
                AddTriangle(first + a, first + b, first + c);
            }
        }
    }

    static Vector3 MapOutline(Vector2 p, float depth, ExtrudeAxis axis) => axis switch
    {
        ExtrudeAxis.X => new Vector3(depth, p.Y, p.X),
        ExtrudeAxis.Y => new Vector3(p.X, depth, p.Y),
        _ => new Vector3(p.X, p.Y, depth),
    };

    // ---- loft through cross-sections ----

    /// <summary>
    /// Skins a row of closed cross-sections (each ring the same number of points, in the same order), flat per
    /// face, with optional fans closing the first and last ring. <paramref name="styleOf"/>(section, edge) may
    /// give a face another material slot and colour (paint, glass, trim on one car body); null keeps the
    /// current ones. The end fans take the builder's slot and colour.
    /// </summary>
    public void AddLoft(IReadOnlyList<Vector3[]> rings, bool capStart = true, bool capEnd = true, Func<int, int, FaceStyle>? styleOf = null)
    {
        if (rings.Count < 2) return;
        int n = rings[0].Length;
        if (n < 3) return;
        foreach (var r in rings) if (r.Length != n) throw new ArgumentException("every cross-section needs the same number of points");
        var c0 = Centroid(rings[0]);
        var cLast = Centroid(rings[^1]);
        var along = cLast - c0;
        if (along.LengthSquared() < 1e-12f) along = Vector3.UnitZ;
        var ringNormal = NewellNormal(rings[0]);
        if (ringNormal.LengthSquared() < 1e-12f) ringNormal = NewellNormal(rings[1]);
        bool forwardOrder = Vector3.Dot(ringNormal, along) > 0f;
        int savedSlot = SubMesh;
        var savedColor = Color;
        for (int k = 0; k + 1 < rings.Count; k++)
            for (int j = 0; j < n; j++)
            {
                int j1 = (j + 1) % n;
                var a = rings[k][j];
                var b = rings[k][j1];
                var c = rings[k + 1][j1];
                var d = rings[k + 1][j];
                if (styleOf != null) Use(styleOf(k, j));
                var uv0 = new Vector2((float)j / n, (float)k / (rings.Count - 1));
                var uv1 = new Vector2((float)(j + 1) / n, (float)(k + 1) / (rings.Count - 1));
                if (forwardOrder) AddQuadSkippingDegenerate(a, b, c, d, uv0, uv1);
                else AddQuadSkippingDegenerate(a, d, c, b, uv0, uv1);
            }
        SubMesh = savedSlot;
        Color = savedColor;
        var dir = Vector3.Normalize(along);
        if (capStart) AddFan(rings[0], -dir);
        if (capEnd) AddFan(rings[^1], dir);
    }

    void AddQuadSkippingDegenerate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv0, Vector2 uv1)
    {
        bool t1 = Vector3.Cross(b - a, c - a).LengthSquared() > 1e-14f;
        bool t2 = Vector3.Cross(c - a, d - a).LengthSquared() > 1e-14f;
        if (t1 && t2) { AddQuad(a, b, c, d, uv0, uv1); return; }
        if (t1) AddTriangle(a, b, c, uv0, new Vector2(uv0.X, uv1.Y), uv1);
        if (t2) AddTriangle(a, c, d, uv0, uv1, new Vector2(uv1.X, uv0.Y));
    }

    void AddFan(Vector3[] ring, Vector3 outward)
    {
        var c = Centroid(ring);
        for (int j = 0; j < ring.Length; j++)
        {
            var a = ring[j];
            var b = ring[(j + 1) % ring.Length];
            if (Vector3.Cross(a - c, b - c).LengthSquared() < 1e-14f) continue;
            AddTriangleFacing(c, a, b, outward);
        }
    }

    static Vector3 Centroid(Vector3[] ring)
    {
        var s = Vector3.Zero;
        foreach (var p in ring) s += p;
        return s / ring.Length;
    }

    static Vector3 NewellNormal(Vector3[] ring)
    {
        var s = Vector3.Zero;
        for (int j = 0; j < ring.Length; j++) s += Vector3.Cross(ring[j], ring[(j + 1) % ring.Length]);
        return s;
    }
}
