using Mesh = RampCity.Engine.Mesh;

namespace RampCity.Desktop.Rendering;

/// <summary>Engine meshes on the GPU, re-uploaded when their version moves and freed when unused for a while.</summary>
sealed class MeshCache : IDisposable
{
    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> stale = new();
    int frame;

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        if (frame % 120 != 0) return;
        foreach (var kv in meshes) if (frame - kv.Value.LastUsedFrame > 600) stale.Add(kv.Key);
        foreach (var m in stale) { meshes[m].Dispose(); meshes.Remove(m); }
        stale.Clear();
    }

    /// <summary>The GPU copy of a mesh, or null when it has nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return null;
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh.IsDynamic);
            meshes[mesh] = gpu;
        }
        if (gpu.SourceVersion != mesh.Version) gpu.UploadFrom(mesh);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public int Count => meshes.Count;

    public void Dispose()
    {
        foreach (var g in meshes.Values) g.Dispose();
        meshes.Clear();
    }
}
