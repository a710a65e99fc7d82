namespace RampCity.Engine;

/// <summary>
/// The material slots of a renderer: shared materials by reference, and per-renderer copies made the first
/// time a slot is asked for as "own". Mesh renderers, particle systems and text labels all keep theirs here.
/// </summary>
internal sealed class MaterialSlots
{
    Material?[] materials = Array.Empty<Material?>();
    bool[] owned = Array.Empty<bool>();

    /// <summary>Moves when a slot starts pointing at another material.</summary>
    public int Version { get; private set; }

    public int Count => materials.Length;

    public Material?[] CopyShared() => (Material?[])materials.Clone();

    public void SetShared(Material?[]? value, bool asOwn)
    {
        materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
        owned = new bool[materials.Length];
        if (asOwn) Array.Fill(owned, true);
        Version++;
    }

    public Material? GetShared(int i) => (uint)i < (uint)materials.Length ? materials[i] : null;

    public void SetShared(int i, Material? value, bool asOwn)
    {
        if (i < 0) return;
        if (i >= materials.Length)
        {
            Array.Resize(ref materials, i + 1);
            Array.Resize(ref owned, i + 1);
        }
        materials[i] = value;
        owned[i] = asOwn && value != null;
        Version++;
    }

    /// <summary>The slot's own material, copied from the shared one on first access.</summary>
    public Material? GetOwn(int i)
    {
        if ((uint)i >= (uint)materials.Length) return null;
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

    public Material?[] GetAllOwn()
    {
        for (int i = 0; i < materials.Length; i++) GetOwn(i);
        return (Material?[])materials.Clone();
    }

    /// <summary>True when slot i holds this renderer's own copy.</summary>
    public bool IsOwn(int i) => (uint)i < (uint)owned.Length && owned[i];

    /// <summary>A copy for an instantiated object: the same shared materials, own copies made again on demand.</summary>
    public MaterialSlots CloneShared()
    {
        var c = new MaterialSlots { materials = (Material?[])materials.Clone() };
        c.owned = new bool[c.materials.Length];
        return c;
    }
}
