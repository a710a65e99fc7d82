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

    /// <summary>
    /// A new mesh holding only the given sub-meshes of <paramref name="source"/> (in that order, one slot each)
    /// and only the vertices they use; for splitting one built mesh over several renderers (glass apart from paint).
    /// </summary>
    public static Mesh Select(Mesh source, string name, params int[] slots)
    {
        var remap = new int[source.VertexCount];
        Array.Fill(remap, -1);
        var order = new List<int>();
        var ranges = new (int Start, int Count)[slots.Length];
        var indices = new List<int>();
        for (int s = 0; s < slots.Length; s++)
        {
            if (slots[s] < 0 || slots[s] >= source.SubMeshCount) { ranges[s] = (indices.Count, 0); continue; }
            var (start, count) = source.GetSubMesh(slots[s]);
            ranges[s] = (indices.Count, count);
            for (int i = start; i < start + count; i++)
            {
                int v = source.Indices[i];
                if (remap[v] < 0) { remap[v] = order.Count; order.Add(v); }
                indices.Add(remap[v]);
            }
        }
        bool colours = source.Colors.Length == source.VertexCount;
        bool uvs = source.UV.Length == source.VertexCount;
        bool normals = source.Normals.Length == source.VertexCount;
        var m = new Mesh(name)
        {
            Vertices = new Vector3[order.Count],
            Normals = normals ? new Vector3[order.Count] : Array.Empty<Vector3>(),
            UV = uvs ? new Vector2[order.Count] : Array.Empty<Vector2>(),
            Colors = colours ? new Color[order.Count] : Array.Empty<Color>(),
            Indices = indices.ToArray(),
            SubMeshes = slots.Length > 1 ? ranges : Array.Empty<(int, int)>(),
        };
        for (int i = 0; i < order.Count; i++)
        {
            int v = order[i];
            m.Vertices[i] = source.Vertices[v];
            if (normals) m.Normals[i] = source.Normals[v];
            if (uvs) m.UV[i] = source.UV[v];
            if (colours) m.Colors[i] = source.Colors[v];
        }
        m.MarkChanged();
        return m;
    }

    /// <summary>The placement matrix of an object relative to another (for merging a hierarchy into its root).</summary>
    public static Matrix4x4 Relative(Transform part, Transform root) => part.LocalToWorld * root.WorldToLocal;
}
