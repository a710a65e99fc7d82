/*
 * Turns a mesh into physics shapes for a body: triangles for scenery, or one convex hull when
 * Convex is set or the body is dynamic. BuildShapes picks the path, and both paths get the
 * collider's pose relative to the body from BodyFrame and bake it, with the scale, into the
 * vertices. Triangle meshes that need no offset or rotation come from a static cache, so colliders
 * with the same mesh and scale share them. A new mesh or a changed Convex goes through Rebuild.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampCity.Engine;

/// <summary>
/// A collider made from a <see cref="Mesh"/>: its triangles for static scenery (roads, ramps, buildings), or
/// with <see cref="Convex"/> the mesh's convex hull (props on a moving body). Triangles are one-sided: they
/// collide and are hit by rays from their front face.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMesh;
    bool convex;
    bool warnedMoving;

    // Built triangle meshes, shared by every static collider of the same mesh and scale.
    static readonly ConditionalWeakTable<Mesh, List<(int Version, Vector3 Scale, TriangleMesh Triangles)>> cache = new();

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { if (sharedMesh == value) return; sharedMesh = value; Rebuild(); }
    }

    public bool Convex
    {
        get => convex;
        set { if (convex == value) return; convex = value; Rebuild(); }
    }

    /// <summary>
    /// The clone starts with the flag cleared, so it can give its own warning.
    /// </summary>
    internal override void AfterClone(Component source)
    {
        base.AfterClone(source);
        warnedMoving = false;
    }

    /// <summary>
    /// There is no primitive form of a mesh; null leaves the work to BuildShapes.
    /// </summary>
    internal override RigidBodyShape? CreatePrimitive(out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return null;
    }

    /// <summary>
    /// Pose and scale are baked into the vertices, so a change needs new shapes.
    /// </summary>
    internal override bool UpdateInPlace() => false;

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 com)
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.Vertices.Length < 3 || mesh.Indices.Length < 3)
        {
            Log.Warning($"[physics] mesh collider on {Name} has no mesh; it collides with nothing");
            return;
        }
        // Requires body to be set. A kinematic body does not count as moving here, so it keeps its
        // triangles.
        var rb = body!.Rigidbody;
        bool moving = rb != null && !rb.IsKinematic;
        if (moving && !convex && !warnedMoving)
        {
            warnedMoving = true;
            Log.Warning($"[physics] mesh collider on moving body {rb!.Name} uses its convex hull");
        }
        if (convex || moving) BuildHull(mesh, output, com);
        else BuildTriangles(mesh, output, com);
    }

    /// <summary>
    /// The body's origin is its centre of mass, hence the subtraction of com.
    /// </summary>
    void BodyFrame(out Vector3 pos, out Quaternion rot, out Vector3 scale, Vector3 com)
    {
        RelativePose(out pos, out rot);
        pos -= com;
        scale = Transform.LossyScale;
        // A zero scale would collapse the axis completely, so each axis keeps a magnitude of at
        // least 1e-4.
        if (MathF.Abs(scale.X) < 1e-4f) scale.X = 1e-4f;
        if (MathF.Abs(scale.Y) < 1e-4f) scale.Y = 1e-4f;
        if (MathF.Abs(scale.Z) < 1e-4f) scale.Z = 1e-4f;
    }

    void BuildTriangles(Mesh mesh, List<RigidBodyShape> output, Vector3 com)
    {
        BodyFrame(out var pos, out var rot, out var scale, com);
        TriangleMesh? tm;
        try
        {
            // Only a mesh at the body's origin without rotation can be shared, since any other
            // pose is baked into its vertices. The squared limit 1e-12 means an offset under 1e-6.
            bool plain = pos.LengthSquared() < 1e-12f && Quat.Angle(rot, Quaternion.Identity) < 1e-4f;
            tm = plain ? Cached(mesh, scale) : Create(mesh, pos, rot, scale);
        }
        catch (Exception e)
        {
            Log.Warning($"[physics] mesh collider on {Name}: unusable mesh {mesh.Name} ({e.Message})");
            return;
        }
        int n = tm.Indices.Length;
        if (output.Capacity < output.Count + n) output.Capacity = output.Count + n;
        for (int i = 0; i < n; i++) output.Add(new MeshTriangleShape(tm, i, this));
    }

    static TriangleMesh Cached(Mesh mesh, Vector3 scale)
    {
        var list = cache.GetOrCreateValue(mesh);
        // Holding the lock while building makes a second caller for the same mesh wait and then
        // find the finished entry.
        lock (list)
        {
            foreach (var e in list)
                if (e.Version == mesh.Version && e.Scale == scale) return e.Triangles;
            var tm = Create(mesh, Vector3.Zero, Quaternion.Identity, scale);
            // Entries of older mesh versions can no longer match, while other scales of the
            // current version stay.
            list.RemoveAll(e => e.Version != mesh.Version);
            list.Add((mesh.Version, scale, tm));
            return tm;
        }
    }

    static TriangleMesh Create(Mesh mesh, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var src = mesh.Vertices;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var v = src[i];
            // The bad vertex is replaced, not removed, so the indices still point at the right
            // entries.
            if (!Vec3.IsFinite(v)) v = Vector3.Zero;
            verts[i] = pos + Vector3.Transform(v * scale, rot);
        }
        var idx = mesh.Indices;
        // Drops a trailing partial triangle: 11 indices give 11 - 2 = 9.
        int count = idx.Length - idx.Length % 3;
        var indices = new int[count];
        // An odd number of negative axes mirrors: (-1, 1, 1) gives -1, while (-1, -1, 1) gives 1
        // and is only a rotation.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i < count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The unsigned casts catch negative indices as well. A bad triangle becomes 0, 0, 0,
            // which has no area and is left out by ignoreDegenerated below.
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) { a = b = c = 0; }
            indices[i] = a;
            // A mirroring scale flips the winding; swap back so front faces stay front.
            indices[i + 1] = mirrored ? c : b;
            indices[i + 2] = mirrored ? b : c;
        }
        return TriangleMesh.Create<Vector3>(verts, indices, ignoreDegenerated: true);
    }

    void BuildHull(Mesh mesh, List<RigidBodyShape> output, Vector3 com)
    {
        BodyFrame(out var pos, out var rot, out var scale, com);
        var src = mesh.Vertices;
        var pts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var v = Vec3.IsFinite(src[i]) ? src[i] : Vector3.Zero;
            pts[i] = JX.J(pos + Vector3.Transform(v * scale, rot));
        }
        RigidBodyShape hull;
        try
        {
            // Above 300 points the hull is built from a sample, which keeps the number of support
            // points down.
            hull = pts.Length > 300 ? new PointCloudShape(ShapeHelper.SampleHull(pts, 3)) : new PointCloudShape(pts);
        }
        catch (Exception e)
        {
            Log.Warning($"[physics] mesh collider on {Name}: flat or empty hull of {mesh.Name} ({e.Message}); using its bounds");
            var b = mesh.Bounds;
            // Absolute scale keeps the size positive under mirroring, and the minimum gives a flat
            // mesh some thickness.
            var size = Vector3.Max(b.Size * Vector3.Abs(scale), new Vector3(PhysicsModule.MinimumExtent));
            var t = JX.J(pos + Vector3.Transform(b.Center * scale, rot));
            output.Add(new ColliderShape(new BoxShape(JX.J(size)), t, JX.M(rot), this));
            return;
        }
        // The points are already in the body's frame, so the hull needs no further transform,
        // unlike the fallback box, which is centred on its own origin.
        output.Add(new ColliderShape(hull, JVector.Zero, JMatrix.Identity, this));
    }
}
