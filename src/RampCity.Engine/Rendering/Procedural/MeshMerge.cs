using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>One piece of a merged mesh: a mesh, where it goes, a colour multiplied into its vertices and the first material slot it fills.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint, int Slot = 0)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White) { }
}

/// <summary>
/// Joins many meshes into one (many static props drawn as one mesh): every vertex and triangle is kept, moved
/// by its part's transform (mirroring parts keep their faces outward) and tinted by its part's colour. Sub-mesh
/// s of a part lands in slot <c>Slot + s</c>, so parts sharing a material share a slot.
/// </summary>
public static class MeshMerge
{
    public static Mesh Merge(string name, IEnumerable<MeshPart> parts, bool flatShaded = false)
    {
        var b = new MeshBuilder();
        foreach (var part in parts)
        {
            if (part.Mesh == null) continue;
            b.SubMesh = part.Slot;
            b.Append(part.Mesh, part.Transform, part.Tint);
        }
        return b.ToMesh(name, flatShaded);
    }

    /// <summary>The placement matrix of an object relative to another (for merging a hierarchy into its root).</summary>
    public static Matrix4x4 Relative(Transform part, Transform root) => part.LocalToWorld * root.WorldToLocal;
}
