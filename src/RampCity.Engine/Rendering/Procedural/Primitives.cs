/*
 * Builds single-shape meshes by giving MeshBuilder.Build a mesh name and a callback that adds one
 * shape at Vector3.Zero. Arguments reach the builder's Add methods unchanged, except in Quad,
 * which halves its sides first, so the geometry is decided there.
 */
using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>Ready-made single-shape meshes, centred on the origin (see <see cref="MeshBuilder"/> for the conventions).</summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, float metresPerTile = 0f) =>
        MeshBuilder.Build("box", b => b.AddBox(Vector3.Zero, size, metresPerTile));

    public static Mesh BevelBox(Vector3 size, float bevel) =>
        MeshBuilder.Build("bevel box", b => b.AddBevelBox(Vector3.Zero, size, bevel));

    /// <summary>
    /// Caps and smooth are neighbouring bools, so swapping them still compiles; name them at the
    /// call, as in smooth: false.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true, bool smooth = true) =>
        MeshBuilder.Build("cylinder", b => b.AddCylinder(Vector3.Zero, radius, height, segments, caps, smooth));

    /// <summary>A cone standing on the origin.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        MeshBuilder.Build("cone", b => b.AddCone(Vector3.Zero, radius, height, segments));

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10) =>
        MeshBuilder.Build("sphere", b => b.AddSphere(Vector3.Zero, radius, segments, rings));

    /// <summary>
    /// Height is handed on with no allowance for the radius, so AddCapsule alone settles whether
    /// the round ends count towards it.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int ringsPerCap = 4) =>
        MeshBuilder.Build("capsule", b => b.AddCapsule(Vector3.Zero, radius, height, segments, ringsPerCap));

    /// <summary>
    /// Both radii are floats and keep this order down to AddTorus, so a swap compiles but gives
    /// another shape.
    /// </summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 24, int sides = 8) =>
        MeshBuilder.Build("torus", b => b.AddTorus(Vector3.Zero, majorRadius, minorRadius, segments, sides));

    public static Mesh Wedge(Vector3 size, float metresPerTile = 0f) =>
        MeshBuilder.Build("wedge", b => b.AddWedge(Vector3.Zero, size, metresPerTile));

    /// <summary>
    /// Null tiles is passed on as null, leaving the choice of texture repeat to AddPlane.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Vector2? tiles = null) =>
        MeshBuilder.Build("plane", b => b.AddPlane(Vector3.Zero, width, depth, cellsX, cellsZ, tiles));

    /// <summary>An upright quad facing −Z (towards a camera looking down +Z), for signs and screens.</summary>
    public static Mesh Quad(float width, float height) =>
        MeshBuilder.Build("quad", b => b.AddPanel(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0)));
}
