/*
 * Keeps triangle geometry in GPU buffers and converts engine meshes into the packed vertex layout
 * those buffers hold. UploadFrom fills per-thread scratch arrays, passes them to Upload, then
 * stores the sub-mesh ranges and the source version, by which MeshCache decides whether to upload
 * again. Upload reuses the buffers while the data fits and rebuilds them when it does not. To
 * draw, call Bind first and then Draw or DrawAll, since drawing uses whichever vertex array is
 * bound.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RampCity.Engine;
using EColor = RampCity.Engine.Color;
using Mesh = RampCity.Engine.Mesh;

namespace RampCity.Desktop.Rendering;

/// <summary>One vertex as the shaders read it: position, normal, texture coordinate, colour (RGBA bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 UV;
    public uint Color;

    /// <summary>
    /// 12 bytes of position, 12 of normal, 8 of UV and 4 of colour; the attribute offsets 0, 12, 24
    /// and 32 in Upload depend on this field order.
    /// </summary>
    public const int Size = 36;

    /// <summary>
    /// Red takes the lowest byte, so little-endian memory reads R, G, B, A as the colour attribute
    /// expects: (0.5, 0, 0, 1) packs to 0xFF000080.
    /// </summary>
    public static uint Pack(EColor c) =>
        (uint)Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    /// <summary>
    /// NaN and infinities become 0 before clamping; adding 0.5 rounds to nearest, so 0.5 gives 128.
    /// </summary>
    static byte Byte(float f) => (byte)(Mathx.Clamp01(float.IsFinite(f) ? f : 0f) * 255f + 0.5f);

    public const uint White = 0xFFFFFFFFu;
}

/// <summary>
/// Vertices and 32-bit indices on the GPU, in one vertex array. Shader attribute slots: 0 position,
/// 1 texture coordinate, 2 normal, 3 colour (the names Raylib binds when it links a shader).
/// </summary>
sealed unsafe class GpuMesh : IDisposable
{
    uint vao, vbo, ebo;
    /// <summary>
    /// Counted in vertices and indices, not bytes. Release leaves them as they are, which is why
    /// Upload also tests vao.
    /// </summary>
    int vertexCapacity, indexCapacity;

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    /// <summary>Index ranges, one per sub-mesh.</summary>
    public (int Start, int Count)[] SubMeshes { get; private set; } = Array.Empty<(int, int)>();
    /// <summary>
    /// The starting value differs from any ordinary mesh version, so a new object is uploaded on
    /// its first MeshCache.Get.
    /// </summary>
    public int SourceVersion { get; set; } = int.MinValue;
    public int LastUsedFrame { get; set; }
    public bool Dynamic { get; }

    public GpuMesh(bool dynamic) => Dynamic = dynamic;

    public void Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<uint> indices)
    {
        // Outgrowing either buffer rebuilds both, with capacities taken from the new data rather
        // than the larger of old and new.
        if (vao == 0 || vertices.Length > vertexCapacity || indices.Length > indexCapacity)
        {
            Release();
            vertexCapacity = Math.Max(1, vertices.Length);
            indexCapacity = Math.Max(3, indices.Length);
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            // Capacity is at least 1, so an empty span allocates with a null pointer and no data;
            // otherwise the vertices go in with the allocation.
            fixed (GpuVertex* v = vertices)
                vbo = Rlgl.LoadVertexBuffer(vertices.Length == vertexCapacity ? v : null, vertexCapacity * GpuVertex.Size, Dynamic);
            if (vertices.Length != vertexCapacity) Update(vertices);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, GpuVertex.Size, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, GpuVertex.Size, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, GpuVertex.Size, 24);
            Rlgl.EnableVertexAttribute(1);
            // The true flag normalises the bytes, so the shader receives 0 to 1 instead of 0 to
            // 255.
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.Size, 32);
            Rlgl.EnableVertexAttribute(3);
            // Must run while the vertex array is bound, because the array records the index buffer
            // that Bind later brings back.
            fixed (uint* i = indices)
                ebo = Rlgl.LoadVertexBufferElement(indices.Length == indexCapacity ? i : null, indexCapacity * 4, Dynamic);
            if (indices.Length != indexCapacity) UpdateIndices(indices);
            Rlgl.DisableVertexArray();
        }
        else
        {
            Update(vertices);
            UpdateIndices(indices);
        }
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        // Falls back to one range over all indices, so a caller with several ranges has to call
        // SetSubMeshes after Upload.
        if (SubMeshes.Length != 1 || SubMeshes[0].Count != indices.Length) SubMeshes = new[] { (0, indices.Length) };
    }

    /// <summary>Replaces the first vertices only (the index buffer stays).</summary>
    public void UpdateVertices(ReadOnlySpan<GpuVertex> vertices)
    {
        if (vertices.Length > vertexCapacity) throw new ArgumentException("more vertices than the buffer holds");
        Update(vertices);
    }

    public int VertexCapacity => vertexCapacity;

    public void SetSubMeshes((int Start, int Count)[] ranges) => SubMeshes = ranges;

    void Update(ReadOnlySpan<GpuVertex> vertices)
    {
        if (vertices.Length == 0) return;
        fixed (GpuVertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * GpuVertex.Size, 0);
    }

    void UpdateIndices(ReadOnlySpan<uint> indices)
    {
        if (indices.Length == 0) return;
        fixed (uint* i = indices) Rlgl.UpdateVertexBufferElements(ebo, i, indices.Length * 4, 0);
    }

    public void Bind() => Rlgl.EnableVertexArray(vao);

    public void Draw(int start, int count)
    {
        // Skips empty ranges and meshes that were not uploaded or are already released, and keeps
        // them out of the statistics.
        if (count <= 0 || vao == 0) return;
        Gl.DrawTriangles(start, count);
        RenderStats.DrawCalls++;
        RenderStats.Triangles += count / 3;
    }

    public void DrawAll() => Draw(0, IndexCount);

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        // Zeroed handles make a second Dispose harmless and send a later Upload down the rebuild
        // path.
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();

    // ---- from engine meshes ----
    [ThreadStatic] static GpuVertex[]? vertexScratch;
    /// <summary>
    /// One buffer per thread, shared by all meshes and holding leftovers past the current length,
    /// so only slices of it are passed on.
    /// </summary>
    [ThreadStatic] static uint[]? indexScratch;

    /// <summary>Uploads an engine mesh (local space); sub-mesh ranges follow the mesh's.</summary>
    public void UploadFrom(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var verts = Scratch(ref vertexScratch, n);
        var pos = mesh.Vertices;
        var nor = mesh.Normals;
        var uv = mesh.UV;
        var col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            verts[i] = new GpuVertex
            {
                Position = pos[i],
                Normal = i < nor.Length ? nor[i] : Vector3.UnitY,
                UV = i < uv.Length ? uv[i] : Vector2.Zero,
                Color = i < col.Length ? GpuVertex.Pack(col[i]) : GpuVertex.White,
            };
        }
        var src = mesh.Indices;
        var idx = Scratch(ref indexScratch, src.Length);
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            // A triangle that points outside the vertex array is dropped rather than read out of bounds.
            int a = src[i], b = src[i + 1], c = src[i + 2];
            // The uint cast turns a negative index into a huge one, so one comparison covers both
            // ends. Three zeros make a triangle without area, which keeps the later index
            // positions valid for the sub-mesh ranges.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) { idx[i] = idx[i + 1] = idx[i + 2] = 0; continue; }
            idx[i] = (uint)a; idx[i + 1] = (uint)b; idx[i + 2] = (uint)c;
        }
        // Leaves out an incomplete last triangle: 8 indices give 6.
        int usable = src.Length - src.Length % 3;
        Upload(verts.AsSpan(0, n), idx.AsSpan(0, usable));
        var ranges = new (int, int)[mesh.SubMeshCount];
        for (int s = 0; s < ranges.Length; s++)
        {
            var (start, count) = mesh.GetSubMesh(s);
            start = Math.Clamp(start, 0, usable);
            // Whole triangles only, within the uploaded indices: with usable 6, start 3 and count
            // 5, the range becomes (3, 3).
            count = Math.Clamp(count - count % 3, 0, usable - start);
            ranges[s] = (start, count);
        }
        SetSubMeshes(ranges);
        // Set last, so an upload that throws is tried again on the next request.
        SourceVersion = mesh.Version;
    }

    static T[] Scratch<T>(ref T[]? buffer, int n)
    {
        if (buffer == null || buffer.Length < n) buffer = new T[Math.Max(n, 64)];
        return buffer;
    }
}
