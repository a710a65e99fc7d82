using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.CityWorld;

/// <summary>
/// Geometry of one kind of static scenery (roads, terrain, buildings ...) cut into squares of the world the
/// size of the renderer's batching cells: per square a mesh builder whose sub-mesh i is drawn with look i,
/// and optionally a second builder of collision triangles. Pure data, built on a worker thread; the
/// objects are made from it on the main thread by <see cref="CreateObjects"/>.
/// </summary>
internal sealed class ChunkSet
{
    /// <summary>Side of a square, metres (the renderer's static batching cell).</summary>
    public const float CellSize = 128f;
    const int SolidsPerObject = 32;

    readonly Dictionary<(int, int), MeshBuilder> render = new();
    readonly Dictionary<(int, int), MeshBuilder> collision = new();
    readonly Dictionary<(int, int), List<(Vector3 Centre, Vector3 Size)>> solids = new();

    public ChunkSet(string name, int layer, string tag = GameObject.Untagged)
    {
        Name = name;
        Layer = layer;
        Tag = tag;
    }

    public string Name { get; }
    public int Layer { get; }
    public string Tag { get; }
    public bool CastShadows { get; init; } = true;
    public float Friction { get; init; } = 1f;

    public static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>The builder of the square holding <paramref name="at"/>, set to draw with <paramref name="look"/>.</summary>
    public MeshBuilder Draw(Vector3 at, CitySurface look, Color color)
    {
        var key = CellOf(at);
        if (!render.TryGetValue(key, out var b)) render[key] = b = new MeshBuilder();
        b.SubMesh = (int)look;
        b.Color = color;
        return b;
    }

    public MeshBuilder Draw(Vector3 at, CitySurface look) => Draw(at, look, Color.White);

    /// <summary>The collision builder of the square holding <paramref name="at"/> (front faces collide).</summary>
    public MeshBuilder Collide(Vector3 at)
    {
        var key = CellOf(at);
        if (!collision.TryGetValue(key, out var b)) collision[key] = b = new MeshBuilder();
        return b;
    }

    /// <summary>An axis-aligned solid box (a pier, a trunk, a lamp post) added as a box collider of its square.</summary>
    public void AddSolid(Vector3 centre, Vector3 size)
    {
        var key = CellOf(centre);
        if (!solids.TryGetValue(key, out var list)) solids[key] = list = new List<(Vector3, Vector3)>();
        list.Add((centre, size));
    }

    public int SolidCount
    {
        get
        {
            int n = 0;
            foreach (var l in solids.Values) n += l.Count;
            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var b in render.Values) n += b.TriangleCount;
            return n;
        }
    }

    public int CollisionTriangleCount
    {
        get
        {
            int n = 0;
            foreach (var b in collision.Values) n += b.TriangleCount;
            return n;
        }
    }

    /// <summary>One square's finished meshes: the drawn mesh with the looks of its sub-meshes, and its collision mesh.</summary>
    internal sealed record Piece((int X, int Z) Cell, Mesh? Drawn, CitySurface[] Looks, Mesh? Collision, List<(Vector3 Centre, Vector3 Size)>? Solids);

    /// <summary>Turns the builders into meshes (thread-safe per set); empty material slots are dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<Piece> Finish()
    {
        var keys = new HashSet<(int, int)>(render.Keys);
        keys.UnionWith(collision.Keys);
        keys.UnionWith(solids.Keys);
        var pieces = new List<Piece>(keys.Count);
        foreach (var key in keys)
        {
            Mesh? drawn = null;
            var looks = Array.Empty<CitySurface>();
            if (render.TryGetValue(key, out var rb) && rb.TriangleCount > 0)
            {
                drawn = rb.ToMesh($"{Name} {key.Item1},{key.Item2}");
                looks = Compact(drawn);
            }
            Mesh? solid = null;
            if (collision.TryGetValue(key, out var cb) && cb.TriangleCount > 0)
                solid = cb.ToMesh($"{Name} collision {key.Item1},{key.Item2}");
            solids.TryGetValue(key, out var boxes);
            if (drawn != null || solid != null || boxes != null) pieces.Add(new Piece(key, drawn, looks, solid, boxes));
        }
        pieces.Sort((a, b) => a.Cell.X != b.Cell.X ? a.Cell.X.CompareTo(b.Cell.X) : a.Cell.Z.CompareTo(b.Cell.Z));
        return pieces;
    }

    /// <summary>Drops the empty sub-meshes of a mesh whose slot i stands for look i; returns the looks kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static CitySurface[] Compact(Mesh mesh)
    {
        var ranges = new List<(int, int)>();
        var looks = new List<CitySurface>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var r = mesh.GetSubMesh(s);
            if (r.Count == 0) continue;
            ranges.Add(r);
            looks.Add((CitySurface)s);
        }
        mesh.SubMeshes = ranges.Count > 1 ? ranges.ToArray() : Array.Empty<(int, int)>();
        return looks.ToArray();
    }

    /// <summary>Makes one static object per square under <paramref name="parent"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CreateObjects(List<Piece> pieces, Transform parent, CityMaterials materials)
    {
        var group = parent.Find(Name)?.GameObject ?? new GameObject(Name, parent);
        group.Layer = Layer;
        foreach (var p in pieces)
        {
            var go = new GameObject($"{Name}_{p.Cell.X}_{p.Cell.Z}", group.Transform) { Tag = Tag };
            go.Layer = Layer;
            if (p.Drawn != null)
            {
                go.AddComponent<MeshFilter>().SharedMesh = p.Drawn;
                var mats = new Material?[p.Looks.Length];
                for (int i = 0; i < mats.Length; i++) mats[i] = materials[p.Looks[i]];
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.SharedMaterials = mats;
                    r.IsStatic = true;
                    r.CastShadows = CastShadows;
                });
            }
            if (p.Collision != null)
            {
                float friction = Friction;
                go.AddComponent<MeshCollider>(c => { c.SharedMesh = p.Collision; c.Friction = friction; });
            }
            if (p.Solids != null)
            {
                // a few dozen colliders per object: the physics looks a collider's owner up among its object's components
                GameObject? holder = null;
                for (int i = 0; i < p.Solids.Count; i++)
                {
                    if (i % SolidsPerObject == 0)
                    {
                        holder = new GameObject($"{go.Name}_solids_{i / SolidsPerObject}", go.Transform) { Tag = Tag };
                        holder.Layer = Layer;
                    }
                    var (centre, size) = p.Solids[i];
                    holder!.AddComponent<BoxCollider>(c => { c.Center = centre; c.Size = size; c.Friction = 0.5f; });
                }
            }
        }
    }
}
