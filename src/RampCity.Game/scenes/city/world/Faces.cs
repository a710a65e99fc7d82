using System.Numerics;
using RampCity.Engine.Procedural;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Face helpers for the city's builders that keep the winding and the picture the right way round however
/// the corners arrive: floors facing up, walls facing a given side, ceilings facing down.
/// </summary>
internal static class Faces
{
    /// <summary>
    /// A surface facing up between two cross-sections: left and right edge at the start (a) and at the end
    /// (b) of a stretch. u runs from 0 on the left to <paramref name="u1"/> on the right, v from va to vb.
    /// </summary>
    public static void Floor(this MeshBuilder b, Vector3 leftA, Vector3 rightA, Vector3 leftB, Vector3 rightB,
        float u0, float u1, float va, float vb)
    {
        // Seen from above: start-left, end-left, end-right, start-right runs clockwise.
        var n = Vector3.Cross(leftB - leftA, rightB - leftA) + Vector3.Cross(rightB - leftA, rightA - leftA);
        if (n.Y < 0f)
        {
            // the stretch runs the other way round (a mirrored frame): swap the sides
            (leftA, rightA) = (rightA, leftA);
            (leftB, rightB) = (rightB, leftB);
            (u0, u1) = (u1, u0);
        }
        b.AddQuad(leftA, leftB, rightB, rightA, new Vector2(u0, va), new Vector2(u1, vb));
    }

    /// <summary>A flat surface facing up whose picture is laid in world metres (x across, z along).</summary>
    public static void FloorWorld(this MeshBuilder b, Vector3 leftA, Vector3 rightA, Vector3 leftB, Vector3 rightB)
    {
        var n = Vector3.Cross(leftB - leftA, rightB - leftA) + Vector3.Cross(rightB - leftA, rightA - leftA);
        if (n.Y < 0f) { (leftA, rightA) = (rightA, leftA); (leftB, rightB) = (rightB, leftB); }
        n = n.Y < 0f ? -n : n;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = b.AddVertex(leftA, n, new Vector2(leftA.X, leftA.Z));
        int i1 = b.AddVertex(leftB, n, new Vector2(leftB.X, leftB.Z));
        int i2 = b.AddVertex(rightB, n, new Vector2(rightB.X, rightB.Z));
        int i3 = b.AddVertex(rightA, n, new Vector2(rightA.X, rightA.Z));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A triangle facing up with its picture in world metres.</summary>
    public static void TriangleWorld(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.Y < 0f) { (p1, p2) = (p2, p1); n = -n; }
        n = Vector3.Normalize(n);
        int i0 = b.AddVertex(p0, n, new Vector2(p0.X, p0.Z));
        int i1 = b.AddVertex(p1, n, new Vector2(p1.X, p1.Z));
        int i2 = b.AddVertex(p2, n, new Vector2(p2.X, p2.Z));
        b.AddTriangle(i0, i1, i2);
    }

    /// <summary>
    /// A wall standing on the ground edge a→b with its top edge at aTop→bTop, facing <paramref name="outward"/>.
    /// The picture is laid in metres: u along the wall from its left end, v up from <paramref name="v0"/>.
    /// </summary>
    public static void Wall(this MeshBuilder b, Vector3 a, Vector3 bb, Vector3 aTop, Vector3 bTop, Vector3 outward, float v0 = 0f, float u0 = 0f)
    {
        // the viewer looks along -outward; their right hand is Cross(up, -outward)
        var right = Vector3.Cross(Vector3.UnitY, -outward);
        if (Vector3.Dot(bb - a, right) < 0f) { (a, bb) = (bb, a); (aTop, bTop) = (bTop, aTop); }
        float len = Vector3.Distance(new Vector3(a.X, 0f, a.Z), new Vector3(bb.X, 0f, bb.Z));
        var n = Vector3.Cross(aTop - a, bTop - a) + Vector3.Cross(bTop - a, bb - a);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : outward;
        int i0 = b.AddVertex(a, n, new Vector2(u0, v0));
        int i1 = b.AddVertex(aTop, n, new Vector2(u0, v0 + (aTop.Y - a.Y)));
        int i2 = b.AddVertex(bTop, n, new Vector2(u0 + len, v0 + (bTop.Y - bb.Y)));
        int i3 = b.AddVertex(bb, n, new Vector2(u0 + len, v0));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A vertical wall of constant height on the edge a→b.</summary>
    public static void Wall(this MeshBuilder b, Vector3 a, Vector3 bb, float height, Vector3 outward) =>
        b.Wall(a, bb, a + new Vector3(0f, height, 0f), bb + new Vector3(0f, height, 0f), outward);

    /// <summary>A quad facing down (a deck underside, a ceiling), picture in world metres.</summary>
    public static void Ceiling(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.Y > 0f) { (p1, p3) = (p3, p1); }
        int i0 = b.AddVertex(p0, -Vector3.UnitY, new Vector2(p0.X, p0.Z));
        int i1 = b.AddVertex(p1, -Vector3.UnitY, new Vector2(p1.X, p1.Z));
        int i2 = b.AddVertex(p2, -Vector3.UnitY, new Vector2(p2.X, p2.Z));
        int i3 = b.AddVertex(p3, -Vector3.UnitY, new Vector2(p3.X, p3.Z));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A box turned by a yaw (degrees) about its centre; the picture repeats per metre when tiled.</summary>
    public static void YawedBox(this MeshBuilder b, Vector3 centre, Vector3 size, float yawDeg, float metresPerTile = 1f)
    {
        if (MathF.Abs(yawDeg) < 1e-3f) { b.AddBox(centre, size, metresPerTile); return; }
        using (b.Place(Matrix4x4.CreateRotationY(yawDeg * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(centre)))
            b.AddBox(Vector3.Zero, size, metresPerTile);
    }
}
