/*
 * Generates simple meshes and a checker texture in code, so nothing has to be loaded from disk.
 * The box, plane, sphere and cylinder methods fill lists of positions, normals, texture
 * coordinates and triangle indices, then pass them to Build, which copies them into a new Mesh.
 * The wedge fills a Mesh itself because its normals are calculated from its triangles. No state is
 * kept between calls, and each call returns a new object. A mesh is marked changed only after its
 * arrays are set, and the texture is applied after its last pixel.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game;

/// <summary>
/// The few plain shapes the development scenes (renderer test scene, render benchmark) are built from. Front
/// faces wind clockwise seen from outside, so Cross(b - a, c - a) points out of the shape.
/// </summary>
internal static class DevMeshes
{
    /// <summary>A box centred on the origin; its texture repeats once per face.</summary>
    public static Mesh Box(Vector3 size, string name = "box", Color? color = null)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Each entry pairs a face normal with the direction that counts as up in its texture. The
        // two must be perpendicular, or the cross product below no longer gives a unit side axis.
        ReadOnlySpan<(Vector3 N, Vector3 U)> faces = stackalloc (Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        };
        foreach (var (normal, up) in faces)
        {
            // Since w is up × normal, w × up gives the normal back. The corner order below
            // therefore winds correctly on all six faces; swapping the operands would turn the box
            // inside out.
            var w = Vector3.Cross(up, normal);
            var c = normal * h;
            var du = up * h;
            var dw = w * h;
            int b = v.Count;
            // Faces share no corners, because each needs its own normal and texture coordinates: 6
            // × 4 = 24 vertices.
            v.Add(c - du - dw); v.Add(c - du + dw); v.Add(c + du + dw); v.Add(c + du - dw);
            for (int k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(0, 1)); uv.Add(new Vector2(1, 1));
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2);
            idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
        }
        return Build(name, v, n, uv, idx, color);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, with the texture repeated <paramref name="tiles"/> times.</summary>
    public static Mesh Plane(Vector2 size, Vector2 tiles, string name = "plane")
    {
        // size.Y is the depth along Z, not a height.
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        var v = new List<Vector3> { new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz) };
        var n = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new List<Vector2> { new(0, 0), new(0, tiles.Y), new(tiles.X, tiles.Y), new(tiles.X, 0) };
        var idx = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Build(name, v, n, uv, idx, null);
    }

    /// <summary>A smooth sphere of latitude and longitude bands.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "sphere")
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Both loops include their end value, so the first and last columns coincide but carry u =
        // 0 and u = 1. Sharing one column would squeeze the whole texture backwards into the last
        // strip. The defaults give 17 × 25 = 425 vertices.
        for (int r = 0; r <= rings; r++)
        {
            float lat = -MathF.PI / 2 + MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                v.Add(d * radius);
                n.Add(d);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a and b lie on the lower ring, c and d directly above them. With 24 segments a
                // row is 25 vertices, so r = 1, s = 2 gives a = 27, b = 28, c = 52, d = 53. At the
                // poles a ring shrinks to a point, leaving one triangle of each quad with
                // practically no area.
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                idx.Add(a); idx.Add(d); idx.Add(c);
                idx.Add(a); idx.Add(b); idx.Add(d);
            }
        return Build(name, v, n, uv, idx, null);
    }

    /// <summary>An upright cylinder standing on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, string name = "cylinder")
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Vertices go in as bottom and top pairs, so even indices are the lower rim and odd ones
        // the upper; the side indices below rely on this.
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(d * radius); n.Add(d); uv.Add(new Vector2(s / (float)segments, 0));
            v.Add(d * radius + new Vector3(0, height, 0)); n.Add(d); uv.Add(new Vector2(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int b0 = s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            idx.Add(b0); idx.Add(t1); idx.Add(t0);
            idx.Add(b0); idx.Add(b1); idx.Add(t1);
        }
        // The caps get their own rim vertices because their normals point along Y, while the side
        // normals point outwards.
        foreach (bool top in new[] { false, true })
        {
            var normal = top ? Vector3.UnitY : -Vector3.UnitY;
            float y = top ? height : 0f;
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius));
                n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // The rim runs from +Z towards +X, which faces up in this order; the bottom cap
                // swaps two indices to face down.
                if (top) { idx.Add(centre); idx.Add(a); idx.Add(b); }
                else { idx.Add(centre); idx.Add(b); idx.Add(a); }
            }
        }
        return Build(name, v, n, uv, idx, null);
    }

    /// <summary>A ramp: a wedge rising along +Z, its slope facing up and back.</summary>
    public static Mesh Wedge(Vector3 size, string name = "wedge")
    {
        // The wedge is centred on the origin, so its floor lies at -h.Y; to rest on the ground it
        // must be raised by half its height.
        var h = size * 0.5f;
        // Corners: bottom at y = -h, the high edge at z = +h.
        var p0 = new Vector3(-h.X, -h.Y, -h.Z); var p1 = new Vector3(h.X, -h.Y, -h.Z);
        var p2 = new Vector3(h.X, -h.Y, h.Z); var p3 = new Vector3(-h.X, -h.Y, h.Z);
        var p4 = new Vector3(h.X, h.Y, h.Z); var p5 = new Vector3(-h.X, h.Y, h.Z);
        var v = new List<Vector3>();
        var idx = new List<int>();
        // Every triangle adds three vertices of its own, 24 in all, so normals are not blended
        // across the edges and the faces stay flat.
        void Tri(Vector3 a, Vector3 b, Vector3 c) { int i = v.Count; v.Add(a); v.Add(b); v.Add(c); idx.Add(i); idx.Add(i + 1); idx.Add(i + 2); }
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { Tri(a, b, c); Tri(a, c, d); }
        Quad(p0, p5, p4, p1);   // slope
        Quad(p3, p2, p4, p5);   // back wall
        Quad(p0, p1, p2, p3);   // floor
        Tri(p0, p3, p5);        // left side
        Tri(p1, p4, p2);        // right side
        // The texture coordinates all stay at zero, so a texture shows as one colour across the
        // wedge.
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Indices = idx.ToArray(), UV = new Vector2[v.Count] };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The vertex, normal and texture coordinate lists must have equal lengths, as one index
    /// addresses all three. A null colour leaves Colors unset; otherwise every vertex gets the same
    /// one.
    /// </summary>
    static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx, Color? color)
    {
        var mesh = new Mesh(name)
        {
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            UV = uv.ToArray(),
            Indices = idx.ToArray(),
        };
        if (color is Color c)
        {
            var cols = new Color[v.Count];
            Array.Fill(cols, c);
            mesh.Colors = cols;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A two-tone checker picture (ground and test surfaces).</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        var t = new Texture2D(size, size, name);
        // Integer division can leave a partial cell at the far edges: size 100 with 8 cells gives
        // 12-pixel cells and a 4-pixel strip. The minimum of 1 prevents a division by zero below
        // when cells exceeds size.
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool odd = ((x / cell) + (y / cell)) % 2 == 1;
                // A little grain keeps large areas from looking flat.
                float g = ((x * 73 + y * 151) % 17) / 17f * 0.05f - 0.025f;
                var c = odd ? a : b;
                t.SetPixel(x, y, new Color(c.R + g, c.G + g, c.B + g, 1f));
            }
        t.Apply();
        return t;
    }
}
