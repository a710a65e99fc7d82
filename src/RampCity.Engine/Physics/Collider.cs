using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampCity.Engine;

/// <summary>
/// Base of every collider. A collider belongs to the nearest rigid body on its own object or above it; one
/// with no body above it is static scenery. Its layer is its object's layer. Triggers never push anything:
/// they only report what enters, stays in and leaves them.
/// </summary>
public abstract partial class Collider : Behaviour
{
    bool isTrigger;
    float friction = 0.6f;
    float bounciness;
    Vector3 center;

    // Runtime state, owned by the physics module (reset on instantiate).
    internal PhysicsBody? body;
    internal List<RigidBodyShape> shapes = new(1);
    internal int id;
    internal int stamp;
    internal bool pending;
    internal int syncedVersion = -1;
    internal List<PairBase>? pairs;

    /// <summary>A trigger reports overlaps and never pushes anything. Changing it at run time takes effect at the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Rebuild(); }
    }

    /// <summary>Friction coefficient 0..1 (averaged with the other collider's).</summary>
    public float Friction
    {
        get => friction;
        set { friction = Mathx.Clamp(Mathx.Finite(value, 0.6f), 0f, 10f); body?.MaterialChanged(); }
    }

    /// <summary>Bounciness 0..1 (averaged with the other collider's).</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Mathx.Clamp01(Mathx.Finite(value)); body?.MaterialChanged(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (!Vec3.IsFinite(value)) { Reject(nameof(Center)); return; } center = value; Refresh(); }
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            PhysicsModule.Current?.Flush();
            return body?.Rigidbody;
        }
    }

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsRegistered => body != null;

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsModule.Current?.Flush();
            if (shapes.Count == 0) return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in b, out box);
            }
            return Bounds.FromMinMax(JX.V(box.Min), JX.V(box.Max));
        }
    }

    protected override void OnEnabled() => PhysicsModule.Current?.ColliderEnabled(this);
    protected override void OnDisabled() => PhysicsModule.Current?.ColliderDisabled(this);

    internal override void AfterClone(Component source)
    {
        body = null;
        shapes = new List<RigidBodyShape>(1);
        id = 0;
        stamp = 0;
        pending = false;
        syncedVersion = -1;
        pairs = null;
    }

    /// <summary>Shape, size or trigger change that needs new shapes.</summary>
    protected void Rebuild() => PhysicsModule.Current?.RebuildCollider(this);

    /// <summary>Size or centre change: updated in place when the shape allows it, so contacts persist.</summary>
    protected void Refresh()
    {
        if (body == null) return;
        if (!UpdateInPlace()) { Rebuild(); return; }
        PhysicsModule.Current?.ShapesResized(this);
    }

    protected void Reject(string what) => Log.Warning($"[physics] invalid {what} refused on {(owner != null ? owner.Name : GetType().Name)}");

    /// <summary>Absolute lossy scale of the collider's object, never zero.</summary>
    internal Vector3 ScaleAbs()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return Vector3.Max(s, new Vector3(1e-4f));
    }

    /// <summary>Pose of the collider's object relative to its body's object (no scale).</summary>
    internal void RelativePose(out Vector3 pos, out Quaternion rot)
    {
        var bt = body!.Transform;
        if (bt == Transform) { pos = Vector3.Zero; rot = Quaternion.Identity; return; }
        var inv = Quaternion.Inverse(bt.Rotation);
        pos = Vector3.Transform(Transform.Position - bt.Position, inv);
        rot = Quaternion.Normalize(inv * Transform.Rotation);
    }

    /// <summary>Adds this collider's shapes (in the body's frame, centre of mass at the origin) to the list.</summary>
    internal virtual void BuildShapes(List<RigidBodyShape> output, Vector3 com)
    {
        var inner = CreatePrimitive(out var axis);
        if (inner == null) return;
        RelativePose(out var rp, out var rr);
        var rot = rr * axis;
        var t = JX.J(rp + Vector3.Transform(center * ScaleAbs(), rr) - com);
        var m = JX.M(rot);
        output.Add(new ColliderShape(inner, t, m, this));
    }

    /// <summary>Re-applies size and centre to existing shapes; false when the shapes must be rebuilt.</summary>
    internal virtual bool UpdateInPlace()
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderShape cs || body == null) return false;
        if (!ResizePrimitive(cs.OriginalShape)) return false;
        RelativePose(out var rp, out var rr);
        cs.Translation = JX.J(rp + Vector3.Transform(center * ScaleAbs(), rr) - body.ComLocal);
        cs.Transformation = JX.M(rr * ShapeAxis);
        return true;
    }

    /// <summary>The primitive in the collider's own frame (scaled), and the extra rotation that aligns it.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(out Quaternion axisRotation);

    /// <summary>Extra rotation that turns the primitive's own axis onto the collider's.</summary>
    internal virtual Quaternion ShapeAxis => Quaternion.Identity;

    /// <summary>Writes the current size into an existing primitive; false when it cannot.</summary>
    internal virtual bool ResizePrimitive(RigidBodyShape primitive) => false;

    /// <summary>The closest point of the collider to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => PhysicsModule.Current?.ClosestPoint(this, point) ?? point;
}

/// <summary>A collider's shape on a physics body, remembering its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, in translation, in transform) => Owner = owner;
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    // How far (metres) outside a triangle a ray still hits it: rays exactly along the edge two triangles share
    // (a road's diagonal, a seam between two pieces of ground) must not fall through both.
    const float EdgeTolerance = 1e-3f;

    public readonly Collider Owner;

    public MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : base(mesh, index) => Owner = owner;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (base.LocalRayCast(origin, direction, out normal, out lambda)) return true;
        // The library's test leaves out the edges; hit them here, front faces only as it does.
        ref readonly var tri = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        var a = verts[tri.IndexA]; var b = verts[tri.IndexB]; var c = verts[tri.IndexC];
        var n = tri.Normal;
        float facing = JVector.Dot(direction, n);
        if (facing >= -1e-9f) return false;
        float t = JVector.Dot(a - origin, n) / facing;
        if (!(t >= 0f)) return false;
        var p = origin + t * direction;
        var e0 = b - a; var e1 = c - a; var ep = p - a;
        float d00 = JVector.Dot(e0, e0), d01 = JVector.Dot(e0, e1), d11 = JVector.Dot(e1, e1);
        float d20 = JVector.Dot(ep, e0), d21 = JVector.Dot(ep, e1);
        float den = d00 * d11 - d01 * d01;
        if (!(MathF.Abs(den) > 1e-12f)) return false;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        float tol = EdgeTolerance / MathF.Sqrt(MathF.Max(1e-12f, MathF.Min(d00, d11)));
        if (v < -tol || w < -tol || v + w > 1f + tol) return false;
        normal = n;
        lambda = t;
        return true;
    }
}
