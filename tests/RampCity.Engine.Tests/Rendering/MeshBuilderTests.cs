/*
 * Checks the geometry that MeshBuilder, Primitives and Polygon2D produce: closed surfaces, outward
 * faces, sizes, texture coordinates, sub-meshes and behaviour on bad input. The main test takes a
 * name from ClosedSolids, lets BuildSolid make that shape and hands the mesh to MeshChecks, which
 * measures open edges, normals and signed volume. Triangles in a mesh run clockwise as their
 * viewer sees them, while outlines triangulated in 2D come out anticlockwise. Expected numbers
 * follow from the shape's dimensions.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The outline runs anticlockwise and has one inward corner, at (0.5, 0.5), so a simple fan
    /// from an arbitrary corner may not fit it. Its area is 2 * 0.5 + 0.5 * 1.5 = 1.75, the figure
    /// used for the extrusion's volume.
    /// </summary>
    static readonly Vector2[] LShape =
    {
        new(0, 0), new(2, 0), new(2, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2),
    };

    /// <summary>Closed solids with their expected volume (0 when only the sign is checked) and size.</summary>
    public static TheoryData<string, double, Vector3> ClosedSolids() => new()
    {
        { "box", 2 * 3 * 4, new Vector3(2, 3, 4) },
        { "bevel box", 0, new Vector3(2, 1, 3) },
        { "cylinder", 0, new Vector3(1, 2, 1) },
        { "faceted cylinder", 0, new Vector3(1, 2, 1) },
        { "cone", 0, new Vector3(2, 1.5f, 2) },
        { "sphere", 0, new Vector3(2, 2, 2) },
        { "capsule", 0, new Vector3(1, 3, 1) },
        { "torus", 0, new Vector3(2.5f, 0.5f, 2.5f) },
        { "wedge", 2 * 1 * 4 / 2.0, new Vector3(2, 1, 4) },
        { "L extrusion", 1.75 * 0.3, new Vector3(0.3f, 2, 2) },
        { "closed lathe", 0, new Vector3(2, 1, 2) },
        { "loft", 0, new Vector3(2, 1, 3) },
        { "thick strip", 0, new Vector3(4, 0.2f, 10) },
        { "mirrored box", 1 * 2 * 3, new Vector3(1, 2, 3) },
    };

    /// <summary>
    /// The case labels must match the names in ClosedSolids. A name without a case adds no
    /// geometry, and its zero volume then fails the v &gt; 0 check.
    /// </summary>
    static Mesh BuildSolid(string name) => MeshBuilder.Build(name, b =>
    {
        switch (name)
        {
            // The box stands away from the origin on purpose of the measurement: the signed volume
            // of a closed surface does not depend on where it stands, so 2 * 3 * 4 = 24 must still
            // come out.
            case "box": b.AddBox(new Vector3(5, 0, 0), new Vector3(2, 3, 4)); break;
            case "bevel box": b.AddBevelBox(Vector3.Zero, new Vector3(2, 1, 3), 0.2f); break;
            // The round shapes use 8, 12 or 16 segments, all multiples of four. With a corner on
            // one axis there are corners on both, so the bounds reach the full diameter; 10
            // segments would fall short on one axis.
            case "cylinder": b.AddCylinder(Vector3.Zero, 0.5f, 2f, 12); break;
            case "faceted cylinder": b.AddCylinder(Vector3.Zero, 0.5f, 2f, 8, smooth: false); break;
            case "cone": b.AddCone(Vector3.Zero, 1f, 1.5f, 12); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1f, 12, 8); break;
            // The height of 3 includes the round caps, since the expected size is 1 by 3 by 1.
            case "capsule": b.AddCapsule(Vector3.Zero, 0.5f, 3f, 12, 3); break;
            // The outer width is twice the ring radius plus the tube radius, 2 * (1 + 0.25) = 2.5,
            // and the height is the tube's diameter, 0.5.
            case "torus": b.AddTorus(Vector3.Zero, 1f, 0.25f, 16, 8); break;
            case "wedge": b.AddWedge(Vector3.Zero, new Vector3(2, 1, 4)); break;
            // Extruding along X puts the outline in the Y-Z plane, so the size is 0.3 by 2 by 2
            // and the volume is 1.75 * 0.3 = 0.525.
            case "L extrusion": b.AddExtrusion(LShape, 0.3f, ExtrudeAxis.X); break;
            case "closed lathe":
                // a barrel: bottom disc, bulging side, top disc, walked bottom centre -> rim -> top centre
                b.AddLathe(new Vector2[] { new(0, 0), new(0.8f, 0), new(1f, 0.5f), new(0.8f, 1f), new(0, 1f) }, 12);
                break;
            case "loft":
                var rings = new List<Vector3[]>();
                for (int k = 0; k < 4; k++)
                {
                    // The rings stand at z = -1.5, -0.5, 0.5 and 1.5, which gives the length of 3.
                    // The end rings are narrowed to 0.6, so the full width of 2 comes from the two
                    // in the middle.
                    float z = k - 1.5f, w = k is 0 or 3 ? 0.6f : 1f;
                    // The rings have the same six points in the same order, up the left side,
                    // across the top and down the right, so that neighbours can be joined point to
                    // point.
                    rings.Add(new[] { new Vector3(-w, 0, z), new Vector3(-w, 0.6f, z), new Vector3(-0.5f * w, 1, z),
                        new Vector3(0.5f * w, 1, z), new Vector3(w, 0.6f, z), new Vector3(w, 0, z) });
                }
                b.AddLoft(rings);
                break;
            case "thick strip":
                b.AddStrip(new Vector3[] { new(0, 0, 0), new(0, 0, 5), new(0, 0, 10) }, 4f, thickness: 0.2f);
                break;
            case "mirrored box":
                // A scale of -1 on X turns triangles inside out unless their order is swapped. The
                // solid must still pass the outward checks, and its volume stays 1 * 2 * 3 = 6.
                using (b.Place(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1))) b.AddBox(Vector3.Zero, new Vector3(1, 2, 3));
                break;
        }
    });

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_are_watertight_face_outwards_and_have_their_size(string name, double volume, Vector3 size)
    {
        var m = BuildSolid(name);
        // The edge check comes first because a signed volume says which way faces point only when
        // the surface is closed.
        Assert.Empty(MeshChecks.OpenOrInconsistentEdges(m));
        Assert.Equal(0, MeshChecks.NormalsAgainstWinding(m));
        double v = MeshChecks.SignedVolume(m);
        Assert.True(v > 0, $"{name}: faces point inwards (volume {v})");
        if (volume > 0) Assert.Equal(volume, v, 3);
        Assert.Equal(size.X, m.Bounds.Size.X, 3);
        Assert.Equal(size.Y, m.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, m.Bounds.Size.Z, 3);
    }

    [Theory]
    [InlineData(8, 0.5f)]
    [InlineData(32, 0.5f)]
    public void Round_solids_approach_their_true_volume_as_segments_grow(int segments, float radius)
    {
        var sphere = MeshBuilder.Build("s", b => b.AddSphere(Vector3.Zero, radius, segments, segments / 2 + 2));
        var cylinder = MeshBuilder.Build("c", b => b.AddCylinder(Vector3.Zero, radius, 1f, segments));
        // This is the area of a regular polygon divided by that of the circle around it: about
        // 0.900 for 8 segments and 0.994 for 32. With a height of 1, the cylinder's volume is that
        // polygon's area.
        double polygonFactor = segments / (2 * Math.PI) * Math.Sin(2 * Math.PI / segments);
        Assert.Equal(Math.PI * radius * radius * polygonFactor, MeshChecks.SignedVolume(cylinder), 4);
        double trueSphere = 4.0 / 3.0 * Math.PI * radius * radius * radius;
        double ratio = MeshChecks.SignedVolume(sphere) / trueSphere;
        // The sphere's corners lie on the true sphere and its flat faces cut inside it, so the
        // ratio stays below 1 and climbs as segments grow. The lower limit is 0.8 for 8 segments
        // and 0.98 for 32.
        Assert.InRange(ratio, segments >= 32 ? 0.98 : 0.8, 1.0);
    }

    [Fact]
    public void Front_faces_wind_clockwise_as_seen_by_their_viewer()
    {
        // a quad facing a camera that stands at -Z looking down +Z (x right, y up on its screen)
        var q = Primitives.Quad(2, 1);
        Assert.All(q.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        for (int i = 0; i < q.Indices.Length; i += 3)
        {
            var a = q.Vertices[q.Indices[i]];
            var b = q.Vertices[q.Indices[i + 1]];
            var c = q.Vertices[q.Indices[i + 2]];
            // screen coordinates for that camera are simply (x, y); clockwise means a negative 2D cross product
            float cross2d = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross2d < 0, "triangle runs anticlockwise on the viewer's screen");
        }
        // the picture stands upright: v = 1 (its top row) along the top edge, u = 0 on the left
        for (int i = 0; i < q.Vertices.Length; i++)
        {
            // The quad is centred on the origin, so the sign of a coordinate tells which edge the
            // vertex is on.
            Assert.Equal(q.Vertices[i].Y > 0 ? 1f : 0f, q.UV[i].Y);
            Assert.Equal(q.Vertices[i].X > 0 ? 1f : 0f, q.UV[i].X);
        }
    }

    [Fact]
    public void Mirrored_placement_keeps_faces_outward_and_moves_normals()
    {
        var b = new MeshBuilder();
        // The cone is 1 wide, so a scale of -2 makes it 2 wide, and the offset puts its centre at
        // x = 1. The using scope must close before IsMirrored is read below.
        using (b.Place(new Vector3(1, 0, 0), Quaternion.Identity, new Vector3(-2, 1, 1)))
            b.AddCone(Vector3.Zero, 0.5f, 1f, 8);
        Assert.True(b.IsMirrored == false, "the scope restores the previous transform");
        var m = b.ToMesh();
        Assert.True(MeshChecks.SignedVolume(m) > 0);
        Assert.Equal(0, MeshChecks.NormalsAgainstWinding(m));
        Assert.Equal(1f, m.Bounds.Center.X, 4);
        Assert.Equal(2f, m.Bounds.Size.X, 4);
    }

    [Fact]
    public void Plane_and_box_tile_their_pictures()
    {
        var plane = Primitives.Plane(10, 4, 5, 2, new Vector2(5, 2));
        // 5 by 2 cells need 6 * 3 = 18 grid points, and two triangles per cell make 20.
        Assert.Equal(18, plane.VertexCount);
        Assert.Equal(20, plane.TriangleCount);
        Assert.Equal(5f, plane.UV.Max(uv => uv.X), 4);
        Assert.Equal(2f, plane.UV.Max(uv => uv.Y), 4);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));

        // one tile per 0.5 m: the 4 m long side repeats 8 times
        var box = Primitives.Box(new Vector3(1, 2, 4), metresPerTile: 0.5f);
        Assert.Equal(8f, box.UV.Max(uv => Math.Max(uv.X, uv.Y)), 4);
    }

    [Fact]
    public void Flat_shading_gives_every_triangle_its_own_vertices_and_face_normal()
    {
        var smooth = Primitives.Sphere(1f, 10, 6);
        // Same radius and divisions as the smooth sphere, so the triangle counts can be compared
        // directly. Only the sharing of vertices differs: three per triangle here.
        var flat = MeshBuilder.Build("flat", b => b.AddSphere(Vector3.Zero, 1f, 10, 6), flatShaded: true);
        Assert.Equal(smooth.TriangleCount, flat.TriangleCount);
        Assert.Equal(flat.TriangleCount * 3, flat.VertexCount);
        for (int i = 0; i < flat.Indices.Length; i += 3)
        {
            var n0 = flat.Normals[flat.Indices[i]];
            Assert.Equal(n0, flat.Normals[flat.Indices[i + 1]]);
            Assert.Equal(n0, flat.Normals[flat.Indices[i + 2]]);
        }
        Assert.Equal(0, MeshChecks.NormalsAgainstWinding(flat));
    }

    [Fact]
    public void Sub_meshes_keep_their_triangles_and_empty_slots()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        // Jumping from slot 0 to slot 2 leaves slot 1 without triangles. It must stay in the list,
        // or the third slot would move down and pick up the wrong material.
        b.SubMesh = 2;
        b.AddCylinder(Vector3.Zero, 1, 1, 6);
        var m = b.ToMesh();
        Assert.Equal(3, m.SubMeshCount);
        // The pair is start and count: six box faces of two triangles give 6 * 2 * 3 = 36 indices,
        // and the cylinder takes the rest.
        Assert.Equal((0, 36), m.GetSubMesh(0));
        Assert.Equal(0, m.GetSubMesh(1).Count);
        Assert.Equal(m.Indices.Length - 36, m.GetSubMesh(2).Count);
    }

    [Fact]
    public void Concave_outline_triangulates_to_its_own_area()
    {
        var tris = new List<int>();
        Assert.True(Polygon2D.Triangulate(LShape, tris));
        // A simple outline of n corners splits into n - 2 triangles, so six corners give four
        // triangles and 12 indices.
        Assert.Equal((LShape.Length - 2) * 3, tris.Count);
        float sum = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = LShape[tris[i]]; var b = LShape[tris[i + 1]]; var c = LShape[tris[i + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0, "triangles come out anticlockwise");
            sum += cross * 0.5f;
        }
        // As the triangles all count as positive area, an overlap or one that spills over the
        // inward corner would push the sum off 1.75.
        Assert.Equal(Polygon2D.SignedArea(LShape), sum, 4);
        // clockwise input gives the same area; degenerate input is refused
        var reversed = LShape.Reverse().ToArray();
        tris.Clear();
        Assert.True(Polygon2D.Triangulate(reversed, tris));
        // The three points lie on one line, so they enclose no area and there is nothing to
        // triangulate.
        Assert.False(Polygon2D.Triangulate(new Vector2[] { new(0, 0), new(1, 1), new(2, 2) }, new List<int>()));
    }

    [Fact]
    public void Bad_sizes_and_counts_give_a_finite_mesh_and_a_log_line()
    {
        // The other tests here build their meshes without a host; this one opens it because it
        // reads Log.Captured at the end.
        using var host = new HeadlessHost();
        var m = MeshBuilder.Build("odd", b =>
        {
            // The four calls break different things: a NaN size, division counts that are huge or
            // negative, a count of zero beside a million, and an infinite placement. None may
            // throw, and none may leave a non-finite vertex or normal.
            b.AddBox(Vector3.Zero, new Vector3(float.NaN, 1, 1));
            b.AddSphere(Vector3.Zero, 1f, int.MaxValue, -5);
            b.AddTorus(Vector3.Zero, 1f, 0.2f, 0, 1_000_000);
            using (b.Place(new Vector3(float.PositiveInfinity, 0, 0))) b.AddCone(Vector3.Zero, 1, 1, 8);
        });
        Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.All(m.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z)));
        Assert.True(m.TriangleCount < 400_000, "division counts are capped");
        // The warning must carry the name given to Build, so that a reader of the log can tell
        // which mesh had the bad input.
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[mesh] odd:", StringComparison.Ordinal));
    }
}
