using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Triangle geometry: positions, normals, UVs, optional vertex colours and indices, split into sub-meshes
/// (one per material slot). Writable: after changing vertices call <see cref="MarkChanged"/> (the renderer
/// re-uploads a mesh whose <see cref="Version"/> moved).
/// </summary>
[SharedAsset]
public sealed class Mesh
{
    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, or empty for white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    /// <summary>Triangle indices of all sub-meshes, sub-mesh after sub-mesh.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();
    /// <summary>Start and count (in indices) of each sub-mesh; one covering everything when empty.</summary>
    public (int Start, int Count)[] SubMeshes { get; set; } = Array.Empty<(int, int)>();

    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    /// <summary>False for meshes that never change (the renderer may keep them on the GPU only).</summary>
    public bool IsDynamic { get; set; }

    public Mesh(string name = "mesh") => Name = name;

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public int SubMeshCount => Math.Max(1, SubMeshes.Length);

    public (int Start, int Count) GetSubMesh(int i) =>
        SubMeshes.Length == 0 ? (0, Indices.Length) : SubMeshes[Math.Clamp(i, 0, SubMeshes.Length - 1)];

    /// <summary>Call after editing the arrays: recomputes the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var mn = Vertices[0];
        var mx = Vertices[0];
        foreach (var v in Vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        Bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.SafeNormalize(n[i]);
        Normals = n;
        Version++;
    }

    /// <summary>A deep copy (renderers that deform their mesh get their own).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            Vertices = (Vector3[])Vertices.Clone(),
            Normals = (Vector3[])Normals.Clone(),
            UV = (Vector2[])UV.Clone(),
            Colors = (Color[])Colors.Clone(),
            Indices = (int[])Indices.Clone(),
            SubMeshes = ((int, int)[])SubMeshes.Clone(),
            IsDynamic = IsDynamic,
        };
        m.MarkChanged();
        return m;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
