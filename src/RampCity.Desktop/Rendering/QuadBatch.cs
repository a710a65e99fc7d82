using System.Numerics;
using Raylib_cs;

namespace RampCity.Desktop.Rendering;

/// <summary>How a run of quads is blended.</summary>
enum QuadBlend { Alpha, Additive }

/// <summary>
/// Camera-facing and ground quads (particles, text labels, blob shadows) gathered for one pass, uploaded
/// once and drawn in runs that share a texture and blend mode.
/// </summary>
sealed class QuadBatch : IDisposable
{
    struct Run
    {
        public uint Texture;
        public QuadBlend Blend;
        public bool DepthTest;
        public Vector4 Tint;
        public int First, Count;
    }

    GpuVertex[] vertices = new GpuVertex[4 * 1024];
    Run[] runs = new Run[64];
    int quads, runCount;
    GpuMesh? mesh;
    int capacityQuads;

    public int QuadCount => quads;

    public void Clear()
    {
        quads = 0;
        runCount = 0;
    }

    /// <summary>Starts a run; quads added after it use its texture and blend (consecutive equal runs merge).</summary>
    public void BeginRun(uint texture, QuadBlend blend, bool depthTest, Vector4 tint)
    {
        if (runCount > 0)
        {
            ref var last = ref runs[runCount - 1];
            if (last.Texture == texture && last.Blend == blend && last.DepthTest == depthTest && last.Tint == tint) return;
            if (last.Count == 0) { last = new Run { Texture = texture, Blend = blend, DepthTest = depthTest, Tint = tint, First = quads }; return; }
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, Blend = blend, DepthTest = depthTest, Tint = tint, First = quads };
    }

    /// <summary>A quad from four corners (counter-clockwise as seen by the viewer does not matter: culling is off).</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uv0, Vector2 uv1, uint color)
    {
        if (runCount == 0) return;
        int v = quads * 4;
        if (v + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[v] = new GpuVertex { Position = a, UV = new Vector2(uv0.X, uv0.Y), Color = color };
        vertices[v + 1] = new GpuVertex { Position = b, UV = new Vector2(uv1.X, uv0.Y), Color = color };
        vertices[v + 2] = new GpuVertex { Position = c, UV = new Vector2(uv1.X, uv1.Y), Color = color };
        vertices[v + 3] = new GpuVertex { Position = d, UV = new Vector2(uv0.X, uv1.Y), Color = color };
        quads++;
        runs[runCount - 1].Count++;
    }

    /// <summary>A quad centred on <paramref name="center"/> spanning ±right and ±up.</summary>
    public void AddCentered(Vector3 center, Vector3 right, Vector3 up, uint color) =>
        Add(center - right - up, center + right - up, center + right + up, center - right + up, Vector2.Zero, Vector2.One, color);

    /// <summary>Uploads and draws every run with the quad program (already bound, matrices set).</summary>
    public void Draw(QuadProgram program)
    {
        if (quads == 0) return;
        Upload();
        mesh!.Bind();
        for (int i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            if (r.Count == 0) continue;
            if (r.Blend == QuadBlend.Additive) Gl.BlendAdditive(); else Gl.BlendAlpha();
            if (r.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
            ShaderProgram.SetTexture(program.Texture, 0, r.Texture);
            ShaderProgram.SetVec4(program.Tint, r.Tint);
            ShaderProgram.SetInt(program.Additive, r.Blend == QuadBlend.Additive ? 1 : 0);
            mesh.Draw(r.First * 6, r.Count * 6);
        }
        Gl.BlendAlpha();
        Rlgl.EnableDepthTest();
    }

    void Upload()
    {
        if (mesh == null || quads > capacityQuads)
        {
            mesh?.Dispose();
            capacityQuads = Math.Max(quads, capacityQuads * 2);
            capacityQuads = Math.Max(capacityQuads, 256);
            var idx = new uint[capacityQuads * 6];
            for (int q = 0; q < capacityQuads; q++)
            {
                uint b = (uint)(q * 4);
                idx[q * 6] = b; idx[q * 6 + 1] = b + 1; idx[q * 6 + 2] = b + 2;
                idx[q * 6 + 3] = b; idx[q * 6 + 4] = b + 2; idx[q * 6 + 5] = b + 3;
            }
            var verts = new GpuVertex[capacityQuads * 4];
            Array.Copy(vertices, verts, quads * 4);
            mesh = new GpuMesh(dynamic: true);
            mesh.Upload(verts, idx);
            return;
        }
        mesh.UpdateVertices(vertices.AsSpan(0, quads * 4));
    }

    public void Dispose() => mesh?.Dispose();
}
