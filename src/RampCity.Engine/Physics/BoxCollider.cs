using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampCity.Engine;

/// <summary>A box collider; <see cref="Size"/> is in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!Vec3.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f) { Reject(nameof(Size)); return; }
            size = value;
            Refresh();
        }
    }

    Vector3 WorldSize() => Vector3.Max(size * ScaleAbs(), new Vector3(PhysicsModule.MinimumExtent));

    internal override RigidBodyShape CreatePrimitive(out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return new BoxShape(JX.J(WorldSize()));
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive)
    {
        if (primitive is not BoxShape b) return false;
        b.Size = JX.J(WorldSize());
        return true;
    }
}

/// <summary>A sphere collider; its radius may change at run time (a growing blast keeps its contacts).</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Radius)); return; }
            radius = value;
            Refresh();
        }
    }

    float WorldRadius()
    {
        var s = ScaleAbs();
        return MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), PhysicsModule.MinimumExtent);
    }

    internal override RigidBodyShape CreatePrimitive(out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        return new SphereShape(WorldRadius());
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive)
    {
        if (primitive is not SphereShape s) return false;
        s.Radius = WorldRadius();
        return true;
    }
}

/// <summary>Axis a capsule or cylinder runs along, in the object's local space.</summary>
public enum ColliderAxis { X = 0, Y = 1, Z = 2 }

/// <summary>Shared sizing of the round colliders that run along an axis.</summary>
public abstract class AxialCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    ColliderAxis direction = ColliderAxis.Y;

    public float Radius
    {
        get => radius;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Radius)); return; } radius = value; Refresh(); }
    }

    /// <summary>Full length along the axis.</summary>
    public float Height
    {
        get => height;
        set { if (!float.IsFinite(value) || value < 0f) { Reject(nameof(Height)); return; } height = value; Refresh(); }
    }

    public ColliderAxis Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; Rebuild(); }
    }

    /// <summary>World radius and full length from the object's scale.</summary>
    internal void WorldSize(out float r, out float h)
    {
        var s = ScaleAbs();
        float along = direction switch { ColliderAxis.X => s.X, ColliderAxis.Z => s.Z, _ => s.Y };
        float across = direction switch { ColliderAxis.X => MathF.Max(s.Y, s.Z), ColliderAxis.Z => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = MathF.Max(radius * across, PhysicsModule.MinimumExtent);
        h = MathF.Max(height * along, PhysicsModule.MinimumExtent);
    }

    /// <summary>The physics shapes run along Y; this turns Y onto the chosen axis.</summary>
    internal override Quaternion ShapeAxis => AxisRotation();

    internal Quaternion AxisRotation() => direction switch
    {
        ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}

/// <summary>A capsule collider: a cylinder with half-sphere caps; <see cref="AxialCollider.Height"/> includes the caps.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override RigidBodyShape CreatePrimitive(out Quaternion axisRotation)
    {
        axisRotation = AxisRotation();
        WorldSize(out float r, out float h);
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive)
    {
        if (primitive is not CapsuleShape c) return false;
        WorldSize(out float r, out float h);
        c.Radius = r;
        c.Length = MathF.Max(h - 2f * r, 0f);
        return true;
    }
}

/// <summary>A flat-ended cylinder collider.</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override RigidBodyShape CreatePrimitive(out Quaternion axisRotation)
    {
        axisRotation = AxisRotation();
        WorldSize(out float r, out float h);
        return new CylinderShape(h, r);
    }

    internal override bool ResizePrimitive(RigidBodyShape primitive)
    {
        if (primitive is not CylinderShape c) return false;
        WorldSize(out float r, out float h);
        c.Radius = r;
        c.Height = h;
        return true;
    }
}
