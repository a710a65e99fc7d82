/*
 * Builds small meshes and compares them with numbers worked out by hand: strips swept along a
 * path, merged and selected sub-meshes, and a box that faces inwards. Each test makes its mesh
 * through MeshBuilder or Primitives, then reads the vertex, index, normal and colour arrays, or
 * the bounds, of the result. Closed surfaces and facing are judged through MeshChecks, where a
 * positive signed volume means that triangles face outwards. The tests share no state, so they can
 * run in any order.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Engine.Tests.Rendering;

public class StripAndMergeTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, because mitred corners go through divisions
    /// and roots that rarely land on exact floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Strip_keeps_its_width_through_a_corner_and_faces_up()
    {
        // an L-shaped road: 10 m north, then 10 m east
        var path = new Vector3[] { new(0, 0, 0), new(0, 0, 10), new(10, 0, 10) };
        // Three path points give a left and a right vertex each, so 6 vertices, and two legs give
        // two triangles each, so 4.
        var m = MeshBuilder.Build("road", b => b.AddStrip(path, 4f, metresPerTile: 2f));
        Assert.Equal(6, m.VertexCount);
        Assert.Equal(4, m.TriangleCount);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
        // start: left edge at x = -2 (left of a path heading +Z), right at +2
        Near(new Vector3(-2, 0, 0), m.Vertices[0]);
        Near(new Vector3(2, 0, 0), m.Vertices[1]);
        // the corner is mitred: both edges sit 2 m from each leg's centre line
        Near(new Vector3(-2, 0, 12), m.Vertices[2]);
        // The road turns right, so this is the inner corner: x = 2 from the first leg and z = 10 -
        // 2 = 8 from the second.
        Near(new Vector3(2, 0, 8), m.Vertices[3]);
        // one tile every 2 m along the path (20 m long)
        Assert.Equal(10f, Math.Abs(m.UV[4].Y), 4);
        // V was compared by size, which leaves its direction open. U is fixed: 0 on the left edge
        // and 1 on the right.
        Assert.Equal(0f, m.UV[0].X);
        Assert.Equal(1f, m.UV[1].X);
    }

    [Fact]
    public void Banked_strip_lifts_its_left_edge_and_offset_moves_it_right()
    {
        var path = new Vector3[] { new(0, 0, 0), new(0, 0, 10) };
        // One bank angle in degrees for each path point.
        var banks = new float[] { 30f, 30f };
        var m = MeshBuilder.Build("bank", b => b.AddStrip(path, 2f, banks: banks, offset: 3f));
        var left = m.Vertices[0];
        var right = m.Vertices[1];
        Assert.Equal(1f, left.Y - right.Y, 3); // 2 m wide at 30 degrees
        // The width is measured along the tilted surface. Kept level instead, the two edges would
        // be 2 * cos 30 = 1.73 m apart.
        Assert.Equal(2f, Vector3.Distance(left, right), 3);
        // the offset runs along the banked surface, so a kerb stays on it
        var centre = (left + right) * 0.5f;
        // The path starts at the origin, so the length of the centre is the offset itself.
        Assert.Equal(3f, centre.Length(), 3);
        // Going 3 m to the right down a 30 degree slope gives x = 3 * cos 30 = 2.6 and y = -1.5.
        Assert.True(centre.X > 2.5f && centre.Y < 0, $"centre {centre}");
        Assert.True(m.Normals[0].X > 0, "a right-hand bank tilts the surface towards the inside of the bend");
    }

    [Fact]
    public void Closed_strip_joins_its_ends_without_caps()
    {
        var loop = new Vector3[8];
        // Eight points 45 degrees apart on a 20 m circle. The first point is not repeated at the
        // end, because closed: true joins the last one back to it.
        for (int i = 0; i < 8; i++) loop[i] = new Vector3(MathF.Cos(i * MathF.Tau / 8) * 20, 0, MathF.Sin(i * MathF.Tau / 8) * 20);
        var m = MeshBuilder.Build("loop", b => b.AddStrip(loop, 3f, thickness: 0.3f, closed: true));
        // The thickness makes the ring a solid, so a gap where the ends meet would show up here as
        // open edges.
        Assert.Empty(MeshChecks.OpenOrInconsistentEdges(m));
        Assert.True(MeshChecks.SignedVolume(m) > 0);
    }

    [Fact]
    public void Merge_keeps_every_vertex_and_triangle_moves_tints_and_sorts_slots()
    {
        var box = Primitives.Box(Vector3.One);
        // SubMesh applies to what is added after it is set: the box goes to sub-mesh 0 and the
        // cylinder to sub-mesh 1.
        var two = MeshBuilder.Build("two", b => { b.AddBox(Vector3.Zero, Vector3.One); b.SubMesh = 1; b.AddCylinder(Vector3.Zero, 0.5f, 1, 8); });
        var red = new Color(1, 0, 0);
        // The matrices apply from left to right, so the third part is mirrored in x first and then
        // lifted by 5.
        var merged = MeshMerge.Merge("props", new[]
        {
            new MeshPart(box, Matrix4x4.CreateTranslation(10, 0, 0), red),
            new MeshPart(two, Matrix4x4.CreateTranslation(-10, 0, 0), Color.White, Slot: 1),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 5, 0)),
        });
        Assert.Equal(box.VertexCount * 2 + two.VertexCount, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2 + two.TriangleCount, merged.TriangleCount);
        // A part's slot is added to its own sub-mesh numbers: with Slot 1 the two sub-meshes of
        // "two" land in 1 and 2, while the plain boxes share 0.
        Assert.Equal(3, merged.SubMeshCount);
        Assert.Equal(box.Indices.Length * 2, merged.GetSubMesh(0).Count); // the two plain boxes
        Assert.Equal(two.GetSubMesh(0).Count, merged.GetSubMesh(1).Count);
        Assert.Equal(two.GetSubMesh(1).Count, merged.GetSubMesh(2).Count);
        // The minimum x comes from "two", moved to -10 with a half width of 0.5. The maximum takes
        // x from the red box at 10 and y from the box lifted to 5.
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 5.5f, 0.5f), merged.Bounds.Max);
        // Vertices are appended in part order, so index 0 belongs to the red box and index
        // box.VertexCount is the first vertex of "two".
        Assert.Equal(red, merged.Colors[0]);
        Assert.Equal(Color.White, merged.Colors[box.VertexCount]);
        Assert.True(MeshChecks.SignedVolume(merged) > 0, "the mirrored part still faces out");
        Assert.Empty(MeshChecks.OpenOrInconsistentEdges(MeshMerge.Merge("one", new[] { new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1)) })));
    }

    [Fact]
    public void A_hierarchy_merges_into_its_root_space()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var box = Primitives.Box(Vector3.One);
        // Relative leaves out the root's own 100 m shift. World matrices would put the centre at
        // (100, 2, 0).
        var merged = MeshMerge.Merge("m", new[] { new MeshPart(box, MeshMerge.Relative(child.Transform, root.Transform)) });
        Assert.Equal(new Vector3(0, 2, 0), merged.Bounds.Center);
    }

    [Fact]
    public void Select_splits_sub_meshes_into_their_own_compact_mesh()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        b.SubMesh = 1;
        b.AddSphere(new Vector3(3, 0, 0), 0.5f, 8, 5);
        b.SubMesh = 2;
        b.AddCylinder(new Vector3(-3, 0, 0), 0.5f, 1, 8);
        var all = b.ToMesh();
        var sphere = MeshMerge.Select(all, "sphere", 1);
        // Sub-mesh counts are index counts, three to a triangle.
        Assert.Equal(all.GetSubMesh(1).Count / 3, sphere.TriangleCount);
        Assert.Equal(new Vector3(3, 0, 0), sphere.Bounds.Center);
        // Vertices that the chosen sub-mesh does not use must be dropped, not carried along.
        Assert.True(sphere.VertexCount < all.VertexCount);
        Assert.Empty(MeshChecks.OpenOrInconsistentEdges(sphere));
        var rest = MeshMerge.Select(all, "rest", 2, 0);
        Assert.Equal(2, rest.SubMeshCount);
        // Sub-meshes come out in the order they were asked for, so slot 1 now holds the old slot
        // 0: the box, with 12 triangles and 36 indices.
        Assert.Equal(36, rest.GetSubMesh(1).Count);
        Assert.Equal(all.TriangleCount, sphere.TriangleCount + rest.TriangleCount);
    }

    [Fact]
    public void Inward_shapes_face_their_inside()
    {
        var room = MeshBuilder.Build("room", b => { b.Inward = true; b.AddBox(Vector3.Zero, new Vector3(4, 3, 5)); });
        // 4 * 3 * 5 = 60, negative because the triangles face the inside.
        Assert.Equal(-60, MeshChecks.SignedVolume(room), 3);
        // The stored normals have to turn round together with the winding, or lighting and culling
        // would disagree.
        Assert.Equal(0, MeshChecks.NormalsAgainstWinding(room));
        Assert.Empty(MeshChecks.OpenOrInconsistentEdges(room));
    }
}
