using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.CityWorld;

/// <summary>
/// One object's own model in its local space (a ramp, a gate, a tower): drawn faces per look, collision
/// faces, and solid boxes. <see cref="Apply"/> puts them on an object.
/// </summary>
internal sealed class ModelBuilder
{
    readonly MeshBuilder draw = new();
    MeshBuilder? collide;
    readonly List<(System.Numerics.Vector3 Centre, System.Numerics.Vector3 Size)> solids = new();

    public ModelBuilder(string name) => Name = name;

    public string Name { get; }

    public MeshBuilder Draw(CitySurface look, Color color)
    {
        draw.SubMesh = (int)look;
        draw.Color = color;
        return draw;
    }

    public MeshBuilder Draw(CitySurface look) => Draw(look, Color.White);

    public MeshBuilder Collide() => collide ??= new MeshBuilder();

    /// <summary>A solid box in the model's space, added as a box collider.</summary>
    public void Solid(System.Numerics.Vector3 centre, System.Numerics.Vector3 size) => solids.Add((centre, size));

    /// <summary>Draws a box and makes it solid.</summary>
    public void SolidBox(CitySurface look, Color color, System.Numerics.Vector3 centre, System.Numerics.Vector3 size, float metresPerTile = 1f)
    {
        Draw(look, color).AddBox(centre, size, metresPerTile);
        Solid(centre, size);
    }

    public int TriangleCount => draw.TriangleCount;

    /// <summary>Adds the renderer and colliders to <paramref name="go"/>.</summary>
    public void Apply(GameObject go, CityMaterials materials, bool isStatic = true, bool castShadows = true, float friction = 1f)
    {
        if (draw.TriangleCount > 0)
        {
            var mesh = draw.ToMesh(Name);
            var looks = ChunkSet.Compact(mesh);
            var mats = new Material?[looks.Length];
            for (int i = 0; i < mats.Length; i++) mats[i] = materials[looks[i]];
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>(r => { r.SharedMaterials = mats; r.IsStatic = isStatic; r.CastShadows = castShadows; });
        }
        if (collide != null && collide.TriangleCount > 0)
        {
            var c = collide.ToMesh(Name + " collision");
            go.AddComponent<MeshCollider>(m => { m.SharedMesh = c; m.Friction = friction; });
        }
        foreach (var (centre, size) in solids)
            go.AddComponent<BoxCollider>(b => { b.Center = centre; b.Size = size; b.Friction = 0.6f; });
    }
}
