using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

/// <summary>Geometric facts about a mesh that tests assert on.</summary>
static class MeshChecks
{
    /// <summary>Signed volume by the divergence theorem: positive when every face points out.</summary>
    public static double SignedVolume(Mesh m)
    {
        double v = 0;
        var p = m.Vertices;
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            v += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]]));
        return v / 6.0;
    }

    /// <summary>
    /// Edges (welded by position) that are not shared by exactly two triangles running along them in opposite
    /// directions. Empty for a closed, consistently wound surface.
    /// </summary>
    public static List<string> OpenOrInconsistentEdges(Mesh m)
    {
        var key = new Dictionary<(long, long, long), int>();
        int Weld(Vector3 v)
        {
            var k = ((long)MathF.Round(v.X * 1e4f), (long)MathF.Round(v.Y * 1e4f), (long)MathF.Round(v.Z * 1e4f));
            if (!key.TryGetValue(k, out int id)) { id = key.Count; key[k] = id; }
            return id;
        }
        var directed = new Dictionary<(int, int), int>();
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = Weld(m.Vertices[idx[i]]), b = Weld(m.Vertices[idx[i + 1]]), c = Weld(m.Vertices[idx[i + 2]]);
            if (a == b || b == c || a == c) continue; // degenerate slivers carry no surface
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                directed[e] = directed.GetValueOrDefault(e) + 1;
        }
        var bad = new List<string>();
        foreach (var (e, count) in directed)
        {
            int back = directed.GetValueOrDefault((e.Item2, e.Item1));
            if (count != 1 || back != 1) bad.Add($"{e}: {count} forward, {back} back");
        }
        return bad;
    }

    /// <summary>Number of vertices whose stored normal disagrees with a triangle that uses it (winding vs normals).</summary>
    public static int NormalsAgainstWinding(Mesh m)
    {
        int bad = 0;
        var idx = m.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = m.Vertices[idx[i]];
            var face = Vector3.Cross(m.Vertices[idx[i + 1]] - a, m.Vertices[idx[i + 2]] - a);
            if (face.LengthSquared() < 1e-12f) continue;
            for (int k = 0; k < 3; k++)
                if (Vector3.Dot(m.Normals[idx[i + k]], face) <= 0f) bad++;
        }
        return bad;
    }
}
