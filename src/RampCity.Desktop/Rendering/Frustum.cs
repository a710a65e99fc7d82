/*
 * Builds six inward-facing clip planes from a view-projection matrix and tests boxes and spheres
 * against them; a separate helper measures point-to-box distance. FromViewProjection has to fill
 * the planes before either Intersects is called. Both overloads reject a volume only when it lies
 * wholly behind one plane, so one near a corner can pass while outside.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row vectors), for box and sphere tests.</summary>
struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors a clip coordinate is the point times a column, so the test -w <= x
        // becomes c4 + c1 >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1), p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2), p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3), p5 = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        // Unit normals make Dist a true distance, comparable with a radius; a near-zero normal is
        // left undivided.
        return l > 1e-12f ? p / l : p;
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        // The box's reach along the normal: for normal (1,0,0), W 0, centre x -2 and extent 1, d +
        // r is -1, so it is outside.
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }

    public readonly bool Intersects(Vector3 c, float radius) =>
        Dist(p0, c) >= -radius && Dist(p1, c) >= -radius && Dist(p2, c) >= -radius &&
        Dist(p3, c) >= -radius && Dist(p4, c) >= -radius && Dist(p5, c) >= -radius;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}

static class BoundsMath
{
    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float Distance(in Bounds b, Vector3 p)
    {
        // Axes within the box clamp to 0: extents 1 around the origin and point (4, 0.5, 0) give
        // (3, 0, 0), distance 3.
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }

    public static bool IsFinite(in Bounds b) => Vec3.IsFinite(b.Center) && Vec3.IsFinite(b.Extents);
}
