/*
 * Builds each mesh by name and checks that the cross product of every non-degenerate triangle's
 * edges points away from an inside point, which is the test for winding.
 */
using System.Numerics;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Game.Tests.Rendering;

public class DevMeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "wedge", "plane" };

    /// <summary>
    /// Any name without its own arm builds the plane, so a new entry in Shapes needs an arm here.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => DevMeshes.Box(new Vector3(2f, 1f, 3f)),
        "sphere" => DevMeshes.Sphere(1.5f),
        "cylinder" => DevMeshes.Cylinder(1f, 2f),
        "wedge" => DevMeshes.Wedge(new Vector3(3f, 1f, 4f)),
        _ => DevMeshes.Plane(new Vector2(4f, 4f), Vector2.One),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_clockwise_seen_from_outside(string shape)
    {
        var m = Make(shape);
        // A convex shape holds the average of its corners.
        var centre = Vector3.Zero;
        foreach (var v in m.Vertices) centre += v;
        // The plane's average lies in its own surface and would make every dot product zero, so a
        // point one unit below serves as its inside.
        centre = shape == "plane" ? new Vector3(0f, -1f, 0f) : centre / m.VertexCount;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f) continue; // the sphere's poles
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
    }
}
