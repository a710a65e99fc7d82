namespace RampCity.Engine;

/// <summary>Holds the mesh an object draws. <see cref="Mesh"/> gives this object its own copy on first use.</summary>
public sealed class MeshFilter : Component
{
    Mesh? shared;
    bool owns;

    public Mesh? SharedMesh
    {
        get => shared;
        set { shared = value; owns = false; }
    }

    /// <summary>This object's own mesh (copied from the shared one on first access), for deformation.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (shared != null && !owns)
            {
                shared = shared.Clone(shared.Name + " (Instance)");
                shared.IsDynamic = true;
                owns = true;
            }
            return shared;
        }
        set { shared = value; owns = value != null; }
    }

    internal override void AfterClone(Component source)
    {
        // A copy starts by sharing the source's mesh; a deformed source mesh stays the source's.
        var src = (MeshFilter)source;
        shared = src.shared;
        owns = false;
    }
}

/// <summary>
/// Draws the object's mesh with one material per sub-mesh. <see cref="SharedMaterials"/> are shared;
/// <see cref="Material"/> and <see cref="Materials"/> give this renderer its own copies, made on first access.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material?[] materials = Array.Empty<Material?>();
    bool[] owned = Array.Empty<bool>();
    internal static readonly List<MeshRenderer> active = new();

    static MeshRenderer() => EngineLoop.ResetStatics += () => active.Clear();

    /// <summary>The renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Active => active;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Never moves after the scene is built: the renderer may merge it into static batches.</summary>
    public bool IsStatic { get; set; }

    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            owned = new bool[materials.Length];
            Version++;
        }
    }

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) { materials = new Material?[1]; owned = new bool[1]; }
            materials[0] = value;
            owned[0] = false;
            Version++;
        }
    }

    /// <summary>This renderer's own first material (copied from the shared one on first access).</summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set { SharedMaterial = value; if (owned.Length > 0) owned[0] = true; }
    }

    /// <summary>This renderer's own materials, one per slot (each copied on first access).</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++) GetOwnMaterial(i);
            return (Material?[])materials.Clone();
        }
        set
        {
            SharedMaterials = value;
            for (int i = 0; i < owned.Length; i++) owned[i] = true;
        }
    }

    public int MaterialCount => materials.Length;

    Material? GetOwnMaterial(int i)
    {
        if (i >= materials.Length) return null;
        var m = materials[i];
        if (m != null && !owned[i])
        {
            m = new Material(m) { Name = m.Name + " (Instance)" };
            materials[i] = m;
            owned[i] = true;
            Version++;
        }
        return m;
    }

    /// <summary>The material drawn in slot i (shared or own, whichever is in place).</summary>
    public Material? GetDrawnMaterial(int i) => i < materials.Length ? materials[i] : null;

    /// <summary>Moves when the material slots change.</summary>
    public int Version { get; private set; }

    /// <summary>World-space box of the mesh (empty when there is none).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    protected override void OnEnabled() => active.Add(this);
    protected override void OnDisabled() => active.Remove(this);

    internal override void AfterClone(Component source)
    {
        var src = (MeshRenderer)source;
        // Copies share the source's materials; per-renderer copies are made again on demand.
        materials = (Material?[])src.materials.Clone();
        owned = new bool[materials.Length];
    }
}
