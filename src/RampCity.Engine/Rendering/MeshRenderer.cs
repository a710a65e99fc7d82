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
    MaterialSlots slots = new();
    internal static readonly List<MeshRenderer> active = new();
    /// <summary>The drawing host's own per-renderer record (batching state, cached look-ups); never copied.</summary>
    internal object? hostData;

    static MeshRenderer() => EngineLoop.ResetStatics += () => active.Clear();

    /// <summary>The renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> Active => active;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
    /// <summary>Never moves after the scene is built: the renderer may merge it into static batches.</summary>
    public bool IsStatic { get; set; }
    /// <summary>Tie-break inside a render queue: higher draws later (transparent pieces of one model).</summary>
    public int SortingOrder { get; set; }

    public Material?[] SharedMaterials
    {
        get => slots.CopyShared();
        set => slots.SetShared(value, asOwn: false);
    }

    public Material? SharedMaterial
    {
        get => slots.GetShared(0);
        set => slots.SetShared(0, value, asOwn: false);
    }

    /// <summary>This renderer's own first material (copied from the shared one on first access).</summary>
    public Material? Material
    {
        get => slots.GetOwn(0);
        set => slots.SetShared(0, value, asOwn: true);
    }

    /// <summary>This renderer's own materials, one per slot (each copied on first access).</summary>
    public Material?[] Materials
    {
        get => slots.GetAllOwn();
        set => slots.SetShared(value, asOwn: true);
    }

    public int MaterialCount => slots.Count;

    /// <summary>The material drawn in slot i (shared or own, whichever is in place).</summary>
    public Material? GetDrawnMaterial(int i) => slots.GetShared(i);

    /// <summary>True when slot i holds this renderer's own copy.</summary>
    public bool HasOwnMaterial(int i) => slots.IsOwn(i);

    /// <summary>Moves when the material slots change.</summary>
    public int Version => slots.Version;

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
        // Copies share the source's materials; per-renderer copies are made again on demand.
        slots = ((MeshRenderer)source).slots.CloneShared();
        hostData = null;
    }
}
