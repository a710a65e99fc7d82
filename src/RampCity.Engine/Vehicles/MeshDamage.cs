using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Dents a car's meshes near a contact and repairs them over time. Each deformable mesh filter gets its own
/// mesh copy; the original vertices are kept for the repair and for the damage limit.
/// </summary>
public sealed class MeshDamage
{
    readonly List<(MeshFilter Filter, Vector3[] Original)> meshes = new();

    public float DamageRadius = 0.5f;
    public float MaximumDamage = 0.5f;
    public float RandomizeVertices = 1f;
    public float MinimumVertexDistanceForRepaired = 0.002f;

    public int MeshCount => meshes.Count;

    /// <summary>Takes the filters to deform (skips those without a mesh); their meshes become their own copies.</summary>
    public void Capture(IEnumerable<MeshFilter> filters)
    {
        meshes.Clear();
        foreach (var f in filters)
        {
            var m = f?.Mesh;
            if (m == null || m.Vertices.Length == 0) continue;
            meshes.Add((f!, (Vector3[])m.Vertices.Clone()));
        }
    }

    /// <summary>
    /// Moves every vertex nearer than <see cref="DamageRadius"/> to a contact point by localImpact × falloff × scale
    /// (plus a small random jitter), rotated by <paramref name="rotation"/>, never farther than
    /// <see cref="MaximumDamage"/> from where it started. Points are in world space, the impact in the car's local space.
    /// </summary>
    public void Deform(ReadOnlySpan<Vector3> worldPoints, Vector3 localImpact, float scale, Quaternion rotation)
    {
        if (!Vec3.IsFinite(localImpact) || !float.IsFinite(scale) || DamageRadius <= 0f) return;
        foreach (var (filter, original) in meshes)
        {
            if (!filter.Alive()) continue;
            var mesh = filter.SharedMesh;
            if (mesh == null) continue;
            var verts = mesh.Vertices;
            var tf = filter.Transform;
            bool changed = false;
            foreach (var wp in worldPoints)
            {
                if (!Vec3.IsFinite(wp)) continue;
                var lp = tf.InverseTransformPoint(wp);
                for (int i = 0; i < verts.Length && i < original.Length; i++)
                {
                    float d = Vector3.Distance(verts[i], lp);
                    if (d >= DamageRadius) continue;
                    float fall = (DamageRadius - d) / DamageRadius * scale;
                    var jitter = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), Rand.Range(-1f, 1f)) * (RandomizeVertices / 500f);
                    var moved = verts[i] + Vector3.Transform(localImpact * fall + jitter, rotation);
                    var off = moved - original[i];
                    if (off.Length() > MaximumDamage) moved = original[i] + Vec3.SafeNormalize(off) * MaximumDamage;
                    verts[i] = moved;
                    changed = true;
                }
            }
            if (changed) mesh.MarkChanged();
        }
    }

    /// <summary>Moves every vertex towards its original by rate × dt of the gap; true once all are back.</summary>
    public bool Repair(float dt, float rate = 2f)
    {
        bool done = true;
        float k = Mathx.Clamp01(rate * dt);
        foreach (var (filter, original) in meshes)
        {
            if (!filter.Alive()) continue;
            var mesh = filter.SharedMesh;
            if (mesh == null) continue;
            var verts = mesh.Vertices;
            bool changed = false;
            for (int i = 0; i < verts.Length && i < original.Length; i++)
            {
                if (verts[i] == original[i]) continue;
                verts[i] += (original[i] - verts[i]) * k;
                if (Vector3.Distance(verts[i], original[i]) > MinimumVertexDistanceForRepaired) done = false;
                changed = true;
            }
            if (changed) mesh.MarkChanged();
        }
        return done;
    }
}
