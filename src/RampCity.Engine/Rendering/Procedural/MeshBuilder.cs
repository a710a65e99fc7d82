using System.Numerics;

namespace RampCity.Engine.Procedural;

/// <summary>A material slot and a vertex colour to build faces with (one material, many tinted parts).</summary>
public readonly record struct FaceStyle(int SubMesh, Color Color);

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Every shape of the procedural
/// library is a method on this builder, so many shapes can share one mesh (one draw call per material slot).
/// <para>
/// Conventions, used by every shape here and expected by the renderer:
/// <list type="bullet">
/// <item>Axes are left-handed: +X right, +Y up, +Z forward.</item>
/// <item>Winding: a triangle (a, b, c) faces the viewer when a → b → c runs <b>clockwise</b> as seen by that
/// viewer. Its outward normal is therefore <c>normalize(Cross(b - a, c - a))</c> (the same formula
/// <see cref="Mesh.RecalculateNormals"/> uses), and the stored normals always agree with the winding.</item>
/// <item>UV (0, 0) is the bottom-left corner of a picture: u grows to the right, v grows upwards, so row 0 of
/// an <see cref="RgbaImage"/> (its top row) is at v = 1. On a face seen upright, v = 1 is its top edge.</item>
/// </list>
/// </para>
/// Placement: <see cref="Transform"/> (or a <see cref="Place(Matrix4x4)"/> scope) moves every vertex added
/// after it; a mirroring transform (negative determinant) flips the winding so faces stay outward.
/// <see cref="Color"/> is stamped on every new vertex; <see cref="SubMesh"/> picks the material slot that new
/// triangles go to.
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<List<int>> subMeshes = new() { new List<int>() };
    readonly Stack<Matrix4x4> placements = new();

    Matrix4x4 transform = Matrix4x4.Identity;
    Matrix4x4 normalMatrix = Matrix4x4.Identity;
    bool mirrored;
    bool identity = true;
    int subMesh;
    bool anyColour;
    int invalidVertices;

    public int VertexCount => positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Count / 3;
            return n;
        }
    }

    /// <summary>Colour given to every vertex added from now on (white by default).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Material slot new triangles go to; selecting a higher slot creates the slots up to it.</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            if (value < 0) value = 0;
            while (subMeshes.Count <= value) subMeshes.Add(new List<int>());
            subMesh = value;
        }
    }

    /// <summary>Builds the following faces in this slot and colour.</summary>
    public void Use(FaceStyle style)
    {
        SubMesh = style.SubMesh;
        Color = style.Color;
    }

    /// <summary>Local-to-mesh transform applied to vertices added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            identity = value.IsIdentity;
            mirrored = value.GetDeterminant() < 0f;
            if (!Matrix4x4.Invert(value, out var inv)) inv = Matrix4x4.Identity;
            normalMatrix = Matrix4x4.Transpose(inv);
        }
    }

    /// <summary>True when the current transform mirrors (the builder then flips the winding for you).</summary>
    public bool IsMirrored => mirrored;

    /// <summary>
    /// Turns the shapes added from now on inside out: faces and normals point inwards (a room seen from inside,
    /// a sky dome, the lining of a car's cabin). Such faces are invisible from outside.
    /// </summary>
    public bool Inward { get; set; }

    /// <summary>
    /// Places the shapes added inside the scope: <c>using (b.Place(m)) b.AddBox(...)</c>. The matrix is
    /// combined with the current transform (applied first); the previous transform returns at the end.
    /// </summary>
    public PlacementScope Place(Matrix4x4 local)
    {
        placements.Push(transform);
        Transform = local * transform;
        return new PlacementScope(this);
    }

    /// <summary>Places by translation, rotation and scale (scale first, then rotation, then translation).</summary>
    public PlacementScope Place(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Place(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public PlacementScope Place(Vector3 position, Quaternion rotation) => Place(position, rotation, Vector3.One);

    public PlacementScope Place(Vector3 position) => Place(Matrix4x4.CreateTranslation(position));

    internal void PopPlacement()
    {
        if (placements.Count > 0) Transform = placements.Pop();
    }

    /// <summary>Ends a <see cref="Place(Matrix4x4)"/> scope.</summary>
    public readonly struct PlacementScope : IDisposable
    {
        readonly MeshBuilder owner;
        internal PlacementScope(MeshBuilder owner) => this.owner = owner;
        public void Dispose() => owner?.PopPlacement();
    }

    // ---- raw building blocks ----

    /// <summary>Adds a vertex (position and normal in local space, moved by <see cref="Transform"/>); returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (!identity)
        {
            position = Vector3.Transform(position, transform);
            normal = Vector3.TransformNormal(normal, normalMatrix);
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            // a bad size or placement must not reach the renderer or a collider as NaN
            position = Vector3.Zero;
            invalidVertices++;
        }
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) uv = Vector2.Zero;
        positions.Add(position);
        normals.Add(Vec3.SafeNormalize(Inward ? -normal : normal));
        uvs.Add(uv);
        colors.Add(Color);
        if (Color != Color.White) anyColour = true;
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, its corners clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[subMesh];
        list.Add(a);
        if (mirrored != Inward) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    /// <summary>Adds a quad as two triangles; a, b, c, d run clockwise as seen from its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Adds a flat quad from four corners (clockwise seen from the front) with its own face normal and UVs
    /// (p0 bottom-left, p1 top-left, p2 top-right, p3 bottom-right of the picture area given).
    /// </summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uvMin, Vector2 uvMax)
    {
        var n = Vec3.SafeNormalize(Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0));
        int a = AddVertex(p0, n, new Vector2(uvMin.X, uvMin.Y));
        int b = AddVertex(p1, n, new Vector2(uvMin.X, uvMax.Y));
        int c = AddVertex(p2, n, new Vector2(uvMax.X, uvMax.Y));
        int d = AddVertex(p3, n, new Vector2(uvMax.X, uvMin.Y));
        AddQuad(a, b, c, d);
    }

    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => AddQuad(p0, p1, p2, p3, Vector2.Zero, Vector2.One);

    /// <summary>Adds a flat triangle (clockwise seen from the front) with its own face normal.</summary>
    public void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        int a = AddVertex(p0, n, uv0);
        int b = AddVertex(p1, n, uv1);
        int c = AddVertex(p2, n, uv2);
        AddTriangle(a, b, c);
    }

    public void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2) =>
        AddTriangle(p0, p1, p2, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0));

    /// <summary>
    /// Adds another mesh: its vertices moved by <paramref name="placement"/> and then by the builder's current
    /// transform, its colours multiplied by <paramref name="tint"/>,
    /// its sub-mesh i sent to slot <paramref name="slotMap"/>[i] (or i + <see cref="SubMesh"/> when no map).
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 placement, Color tint, ReadOnlySpan<int> slotMap = default)
    {
        using var scope = Place(placement);
        int baseIndex = positions.Count;
        var saved = Color;
        bool hasColours = mesh.Colors.Length == mesh.Vertices.Length;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasUv = mesh.UV.Length == mesh.Vertices.Length;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Color = hasColours ? mesh.Colors[i] * tint : tint;
            AddVertex(mesh.Vertices[i], hasNormals ? mesh.Normals[i] : Vector3.UnitY, hasUv ? mesh.UV[i] : Vector2.Zero);
        }
        Color = saved;
        int savedSlot = subMesh;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            SubMesh = s < slotMap.Length ? slotMap[s] : savedSlot + s;
            var (start, count) = mesh.GetSubMesh(s);
            for (int i = start; i + 2 < start + count; i += 3)
                AddTriangle(baseIndex + mesh.Indices[i], baseIndex + mesh.Indices[i + 1], baseIndex + mesh.Indices[i + 2]);
        }
        SubMesh = savedSlot;
    }

    public void Append(Mesh mesh, Matrix4x4 placement) => Append(mesh, placement, Color.White);

    /// <summary>Forgets everything added (the transform, colour and slot are reset too).</summary>
    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear();
        subMeshes.Clear();
        subMeshes.Add(new List<int>());
        placements.Clear();
        Transform = Matrix4x4.Identity;
        subMesh = 0;
        Color = Color.White;
        Inward = false;
        anyColour = false;
        invalidVertices = 0;
    }

    // ---- output ----

    /// <summary>
    /// The mesh. With <paramref name="flatShaded"/> every triangle gets its own three vertices and its face
    /// normal (the faceted low-poly look). Vertex colours are kept only when some vertex is not white.
    /// </summary>
    public Mesh ToMesh(string name = "mesh", bool flatShaded = false)
    {
        if (invalidVertices > 0)
            Log.Warning($"[mesh] {name}: {invalidVertices} vertices were not finite numbers and were put at the origin");
        // Trailing empty slots are kept: a material slot without triangles still lines up with its material.
        var mesh = new Mesh(name);
        int slots = subMeshes.Count;
        var ranges = new (int Start, int Count)[slots];
        if (!flatShaded)
        {
            mesh.Vertices = positions.ToArray();
            mesh.Normals = normals.ToArray();
            mesh.UV = uvs.ToArray();
            mesh.Colors = anyColour ? colors.ToArray() : Array.Empty<Color>();
            int total = 0;
            foreach (var s in subMeshes) total += s.Count;
            var indices = new int[total];
            int at = 0;
            for (int s = 0; s < slots; s++)
            {
                ranges[s] = (at, subMeshes[s].Count);
                subMeshes[s].CopyTo(indices, at);
                at += subMeshes[s].Count;
            }
            mesh.Indices = indices;
        }
        else
        {
            int total = 0;
            foreach (var s in subMeshes) total += s.Count;
            var v = new Vector3[total];
            var n = new Vector3[total];
            var uv = new Vector2[total];
            var c = anyColour ? new Color[total] : Array.Empty<Color>();
            var indices = new int[total];
            int at = 0;
            for (int s = 0; s < slots; s++)
            {
                var list = subMeshes[s];
                ranges[s] = (at, list.Count);
                for (int i = 0; i + 2 < list.Count; i += 3)
                {
                    int ia = list[i], ib = list[i + 1], ic = list[i + 2];
                    var fn = Vec3.SafeNormalize(Vector3.Cross(positions[ib] - positions[ia], positions[ic] - positions[ia]));
                    for (int k = 0; k < 3; k++)
                    {
                        int src = list[i + k];
                        v[at] = positions[src];
                        n[at] = fn;
                        uv[at] = uvs[src];
                        if (anyColour) c[at] = colors[src];
                        indices[at] = at;
                        at++;
                    }
                }
            }
            mesh.Vertices = v; mesh.Normals = n; mesh.UV = uv; mesh.Colors = c; mesh.Indices = indices;
        }
        mesh.SubMeshes = slots > 1 ? ranges : Array.Empty<(int, int)>();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Builds a mesh in one go: <c>MeshBuilder.Build("crate", b => b.AddBox(...))</c>.</summary>
    public static Mesh Build(string name, Action<MeshBuilder> shapes, bool flatShaded = false)
    {
        var b = new MeshBuilder();
        shapes(b);
        return b.ToMesh(name, flatShaded);
    }
}
