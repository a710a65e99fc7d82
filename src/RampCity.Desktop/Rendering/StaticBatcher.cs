using System.Numerics;
using RampCity.Engine;
using Material = RampCity.Engine.Material;
using Mesh = RampCity.Engine.Mesh;

namespace RampCity.Desktop.Rendering;

/// <summary>The renderer's record of one mesh renderer (kept in the renderer's host slot).</summary>
sealed class RendererRecord
{
    public MeshRenderer Renderer = null!;
    public MeshFilter? Filter;
    // Static batching state.
    public StaticCell? Cell;
    public bool InCell;
    public bool Dynamic;          // drawn on its own from now on (it moved or changed after batching)
    public int SeenFrame;
    public int Rejoins;
    public Mesh? Mesh;
    public int MeshVersion, RendererVersion, TransformVersion, Layer;
    public bool Cast, Receive;

    public static RendererRecord Of(MeshRenderer r)
    {
        if (r.hostData is RendererRecord rec) return rec;
        rec = new RendererRecord { Renderer = r, Filter = r.GetComponent<MeshFilter>() };
        r.hostData = rec;
        return rec;
    }
}

/// <summary>Static geometry of one material, layer and shadow setting inside one cell, merged in world space.</summary>
sealed class StaticBatch
{
    /// <summary>The merged triangles on the GPU (null when the batcher keeps them on the CPU only).</summary>
    public GpuMesh? Mesh;
    /// <summary>CPU copies, kept only by a batcher made without uploads (tests).</summary>
    public GpuVertex[]? Vertices;
    public uint[]? Indices;
    public int IndexCount;
    public Bounds Bounds;
    public Material Material = null!;
    public int Layer;
    public bool Receive;
}

/// <summary>A square of the world; its static renderers are merged per material.</summary>
sealed class StaticCell
{
    public readonly List<RendererRecord> Members = new();
    public readonly List<StaticBatch> Batches = new();
    /// <summary>Materials whose colour was baked into this cell's vertices, with the version baked.</summary>
    public readonly List<(Material Material, int Version)> Baked = new();
    /// <summary>Every shadow caster of the cell in one mesh (the shadow pass needs no materials).</summary>
    public StaticBatch? Shadow;
    public int ShadowLayerMask;
    public bool Dirty;
}

/// <summary>
/// Merges renderers marked static into a few meshes per world cell and material, so thousands of props draw in
/// a few calls. Plain lit and unlit materials (a colour and at most a texture) that look alike otherwise share
/// one mesh: their colour is baked into the vertex colour and their smoothness into its alpha. A batched renderer that later moves, changes its materials, mesh, layer or shadow settings, or
/// is switched on and off repeatedly, leaves its batch and is drawn on its own from then on.
/// </summary>
sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 128f;
    /// <summary>The sun's highlight of a material that sets no "_Smoothness".</summary>
    public const float DefaultSmoothness = 0.3f;
    const int MaxRejoins = 3;

    readonly Dictionary<(int, int), StaticCell> cells = new();
    readonly List<StaticCell> cellList = new();
    readonly Dictionary<BatchKey, List<Member>> groups = new();
    readonly List<List<Member>> freeLists = new();
    // Plain materials (one colour, no per-renderer state) share a batch, their colours baked into the vertices.
    readonly Dictionary<PlainLook, Material> plainMaterials = new();
    // Baked materials whose properties later changed: they get batches of their own from then on.
    readonly HashSet<Material> changing = new(ReferenceEqualityComparer.Instance);
    GpuVertex[] vertices = new GpuVertex[4096];
    uint[] indices = new uint[8192];
    int[] remap = new int[4096];
    int frame;
    readonly bool upload;

    /// <param name="upload">False keeps merged geometry on the CPU and touches no graphics state (tests).</param>
    public StaticBatcher(bool upload = true) => this.upload = upload;

    // Shadow casting is not part of the key: the cell's shadow mesh holds the casters.
    readonly record struct BatchKey(Material Material, int Layer, bool Receive);
    readonly record struct Member(RendererRecord Rec, int Sub, RampCity.Engine.Color Tint);
    // Smoothness is not part of the look either: it travels in the vertex alpha.
    readonly record struct PlainLook(ShaderKind Shader, RampCity.Engine.Texture? Texture, Vector4 TexST, RampCity.Engine.Color Emission, bool DoubleSided, int Queue);

    /// <summary>The cells (a list, so the per-frame loops over it allocate nothing).</summary>
    public List<StaticCell> Cells => cellList;

    public int BatchCount
    {
        get
        {
            int n = 0;
            foreach (var c in cellList) n += c.Batches.Count;
            return n;
        }
    }

    /// <summary>Brings the batches up to date with the world; call once per frame before drawing.</summary>
    public void Sync()
    {
        frame++;
        var list = MeshRenderer.active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsStatic) continue;
            var rec = RendererRecord.Of(r);
            if (rec.Dynamic) continue;
            rec.SeenFrame = frame;
            if (rec.InCell)
            {
                if (Changed(rec)) Leave(rec, dynamic: true);
                continue;
            }
            if (rec.Cell != null && ++rec.Rejoins > MaxRejoins) { rec.Dynamic = true; continue; }
            if (!Batchable(rec)) { rec.Dynamic = true; continue; }
            Join(rec);
        }
        // Renderers switched off or destroyed since the last frame leave their cells; a baked colour that
        // changed rebuilds its cell.
        foreach (var cell in cellList)
        {
            foreach (var (mat, version) in cell.Baked)
                if (mat.Version != version) { changing.Add(mat); cell.Dirty = true; }
            var members = cell.Members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var rec = members[i];
                if (rec.SeenFrame == frame && rec.Renderer.IsAlive) continue;
                rec.InCell = false;
                members.RemoveAt(i);
                cell.Dirty = true;
            }
        }
        foreach (var cell in cellList)
            if (cell.Dirty) Rebuild(cell);
    }

    static bool Batchable(RendererRecord rec)
    {
        var r = rec.Renderer;
        var mesh = rec.Filter?.SharedMesh;
        if (mesh == null || mesh.IsDynamic || mesh.VertexCount == 0 || r.MaterialCount == 0) return false;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var m = r.GetDrawnMaterial(Math.Min(i, r.MaterialCount - 1));
            if (m == null || m.IsTransparent) return false;
        }
        return BoundsMath.IsFinite(r.WorldBounds);
    }

    static bool Changed(RendererRecord rec)
    {
        var r = rec.Renderer;
        var mesh = rec.Filter?.SharedMesh;
        return r.Transform.worldVersion != rec.TransformVersion || r.Version != rec.RendererVersion ||
               !ReferenceEquals(mesh, rec.Mesh) || mesh == null || mesh.Version != rec.MeshVersion ||
               r.GameObject.Layer != rec.Layer || r.CastShadows != rec.Cast || r.ReceiveShadows != rec.Receive;
    }

    void Join(RendererRecord rec)
    {
        var r = rec.Renderer;
        var mesh = rec.Filter!.SharedMesh!;
        rec.Mesh = mesh;
        rec.MeshVersion = mesh.Version;
        rec.RendererVersion = r.Version;
        rec.TransformVersion = r.Transform.worldVersion;
        rec.Layer = r.GameObject.Layer;
        rec.Cast = r.CastShadows;
        rec.Receive = r.ReceiveShadows;
        var c = r.WorldBounds.Center;
        var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = new StaticCell();
            cells[key] = cell;
            cellList.Add(cell);
        }
        rec.Cell = cell;
        rec.InCell = true;
        cell.Members.Add(rec);
        cell.Dirty = true;
    }

    static void Leave(RendererRecord rec, bool dynamic)
    {
        rec.InCell = false;
        rec.Dynamic = dynamic;
        if (rec.Cell != null)
        {
            rec.Cell.Members.Remove(rec);
            rec.Cell.Dirty = true;
        }
    }

    void Rebuild(StaticCell cell)
    {
        cell.Dirty = false;
        foreach (var b in cell.Batches) b.Mesh?.Dispose();
        cell.Batches.Clear();
        cell.Shadow?.Mesh?.Dispose();
        cell.Shadow = null;
        cell.Baked.Clear();

        foreach (var rec in cell.Members)
        {
            var r = rec.Renderer;
            var mesh = rec.Mesh!;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = r.GetDrawnMaterial(Math.Min(s, r.MaterialCount - 1));
                if (mat == null) continue;
                var drawn = mat;
                var tint = RampCity.Engine.Color.White;
                if (Bakeable(mat))
                {
                    drawn = PlainMaterial(mat);
                    var c = mat.Color;
                    tint = new RampCity.Engine.Color(c.R, c.G, c.B, Mathx.Clamp01(mat.GetFloat(Material.SmoothnessProperty, DefaultSmoothness)));
                    if (!cell.Baked.Contains((mat, mat.Version))) cell.Baked.Add((mat, mat.Version));
                }
                var key = new BatchKey(drawn, rec.Layer, rec.Receive);
                if (!groups.TryGetValue(key, out var members))
                {
                    members = freeLists.Count > 0 ? Pop() : new List<Member>();
                    groups[key] = members;
                }
                members.Add(new Member(rec, s, tint));
            }
        }
        foreach (var kv in groups)
        {
            var batch = Merge(kv.Value, allSubMeshes: false);
            if (batch.IndexCount > 0)
            {
                batch.Material = kv.Key.Material;
                batch.Layer = kv.Key.Layer;
                batch.Receive = kv.Key.Receive;
                cell.Batches.Add(batch);
            }
            kv.Value.Clear();
            freeLists.Add(kv.Value);
        }
        groups.Clear();

        // One shadow mesh with every caster of the cell.
        var casters = freeLists.Count > 0 ? Pop() : new List<Member>();
        int mask = 0;
        foreach (var rec in cell.Members)
            if (rec.Cast) { casters.Add(new Member(rec, -1, RampCity.Engine.Color.White)); mask |= 1 << rec.Layer; }
        if (casters.Count > 0)
        {
            var shadow = Merge(casters, allSubMeshes: true);
            if (shadow.IndexCount > 0) cell.Shadow = shadow;
            cell.ShadowLayerMask = mask;
        }
        casters.Clear();
        freeLists.Add(casters);
    }

    List<Member> Pop()
    {
        var l = freeLists[^1];
        freeLists.RemoveAt(freeLists.Count - 1);
        return l;
    }

    /// <summary>Copies the members' triangles into one world-space mesh (mirrored ones with their winding turned).</summary>
    StaticBatch Merge(List<Member> members, bool allSubMeshes)
    {
        int vCount = 0, iCount = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (rec, sub, tint) in members)
        {
            var mesh = rec.Mesh!;
            int start, count;
            if (allSubMeshes) { start = 0; count = mesh.Indices.Length - mesh.Indices.Length % 3; }
            else (start, count) = SubRange(mesh, sub);
            if (count <= 0) continue;
            if (remap.Length < mesh.VertexCount) remap = new int[mesh.VertexCount * 2];
            Array.Fill(remap, -1, 0, mesh.VertexCount);
            var world = rec.Renderer.Transform.LocalToWorld;
            bool mirrored = world.GetDeterminant() < 0f;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var src = mesh.Indices;
            var pos = mesh.Vertices;
            var nor = mesh.Normals;
            var uv = mesh.UV;
            var col = mesh.Colors;
            EnsureIndices(iCount + count);
            for (int i = start; i + 2 < start + count; i += 3)
            {
                int a = src[i], b = src[i + 1], c = src[i + 2];
                int n = mesh.VertexCount;
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                if (mirrored) (b, c) = (c, b);
                indices[iCount++] = Vertex(a);
                indices[iCount++] = Vertex(b);
                indices[iCount++] = Vertex(c);
            }

            uint Vertex(int v)
            {
                int m = remap[v];
                if (m >= 0) return (uint)m;
                EnsureVertices(vCount + 1);
                var p = Vector3.Transform(pos[v], world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                vertices[vCount] = new GpuVertex
                {
                    Position = p,
                    Normal = Vec3.SafeNormalize(Vector3.TransformNormal(v < nor.Length ? nor[v] : Vector3.UnitY, normalMatrix)),
                    UV = v < uv.Length ? uv[v] : Vector2.Zero,
                    Color = GpuVertex.Pack(v < col.Length ? col[v] * tint : tint),
                };
                remap[v] = vCount;
                return (uint)vCount++;
            }
        }
        var batch = new StaticBatch { IndexCount = iCount };
        if (iCount == 0) return batch;
        if (upload)
        {
            var gpu = new GpuMesh(dynamic: false);
            gpu.Upload(vertices.AsSpan(0, vCount), indices.AsSpan(0, iCount));
            batch.Mesh = gpu;
        }
        else
        {
            batch.Vertices = vertices.AsSpan(0, vCount).ToArray();
            batch.Indices = indices.AsSpan(0, iCount).ToArray();
        }
        batch.Bounds = Bounds.FromMinMax(min, max);
        return batch;
    }

    /// <summary>A material whose look is its colour alone (lit or unlit, never changed since batching).</summary>
    bool Bakeable(Material m) =>
        m.Shader is ShaderKind.Lit or ShaderKind.Unlit && !m.IsTransparent && !changing.Contains(m);

    /// <summary>The shared white material that draws every plain material of the same look.</summary>
    Material PlainMaterial(Material m)
    {
        var offset = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        var look = new PlainLook(m.Shader, m.MainTexture, new Vector4(scale.X, scale.Y, offset.X, offset.Y),
            m.Emission, m.DoubleSided, m.RenderQueue);
        if (!plainMaterials.TryGetValue(look, out var shared))
        {
            shared = new Material("merged " + m.Shader.ToString().ToLowerInvariant(), m.Shader)
            {
                MainTexture = m.MainTexture,
                MainTextureOffset = offset,
                MainTextureScale = scale,
                DoubleSided = m.DoubleSided,
                RenderQueue = m.RenderQueue,
            };
            shared.SetFloat(Material.SmoothnessProperty, 1f);
            if (m.IsKeywordEnabled(Material.EmissionKeyword)) shared.SetEmission(m.Emission);
            plainMaterials[look] = shared;
        }
        return shared;
    }

    static (int Start, int Count) SubRange(Mesh mesh, int sub)
    {
        var (start, count) = mesh.GetSubMesh(sub);
        int total = mesh.Indices.Length;
        start = Math.Clamp(start, 0, total);
        count = Math.Clamp(count, 0, total - start);
        return (start, count - count % 3);
    }

    void EnsureVertices(int n)
    {
        if (vertices.Length < n) Array.Resize(ref vertices, Math.Max(n, vertices.Length * 2));
    }

    void EnsureIndices(int n)
    {
        if (indices.Length < n) Array.Resize(ref indices, Math.Max(n, indices.Length * 2));
    }

    /// <summary>Forgets every batch (a new world).</summary>
    public void Clear()
    {
        foreach (var cell in cellList)
        {
            foreach (var b in cell.Batches) b.Mesh?.Dispose();
            cell.Shadow?.Mesh?.Dispose();
            foreach (var rec in cell.Members) rec.InCell = false;
        }
        cells.Clear();
        cellList.Clear();
    }

    public void Dispose() => Clear();
}
