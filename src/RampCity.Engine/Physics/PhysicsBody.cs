using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace RampCity.Engine;

/// <summary>
/// One simulated body: a rigid body component's, or the implicit static body of a collider with no rigid body
/// above it. The simulated position is the centre of mass; the object's pose is derived from it.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly JRigidBody J;
    public readonly Rigidbody? Rigidbody;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new(1);
    public readonly List<Collider> Children = new(0); // colliders on other objects than the body's own

    /// <summary>The centre of mass in the object's frame (rotation only, no scale).</summary>
    public Vector3 ComLocal;
    public int SyncedVersion = -1;
    bool massDirty;
    public bool MassDirty
    {
        get => massDirty;
        set { massDirty = value; if (value) PhysicsModule.Current?.RequestFlush(); }
    }
    public bool KinematicMoving;
    public int ListIndex = -1;
    public float dampingStep;
    // Continuous forces added inside this physics step, spread over its sub-steps (world space).
    public Vector3 StepForce, StepTorque, StepAngularAcceleration;
    public bool HasStepForce;
    public Vector3 kinematicTarget;
    public Quaternion kinematicTargetRotation = Quaternion.Identity;

    // Object pose before and after the last step (interpolation).
    public Vector3 PrevPosition, CurPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    // Velocities before the last step (relative velocity of new contacts).
    public Vector3 PreVelocity, PreAngular;

    public PhysicsBody(JRigidBody j, Rigidbody? rb, Transform t)
    {
        J = j;
        Rigidbody = rb;
        Transform = t;
        j.Tag = this;
    }

    public bool IsStatic => Rigidbody == null;
    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;

    /// <summary>World position of the object from the simulated centre of mass.</summary>
    public Vector3 ObjectPosition
    {
        get
        {
            var q = JX.Q(J.Orientation);
            return JX.V(J.Position) - Vector3.Transform(ComLocal, q);
        }
    }

    public Quaternion ObjectRotation => JX.Q(J.Orientation);

    /// <summary>Moves the simulated body to the object's current pose.</summary>
    public void PullPose()
    {
        var rot = Transform.Rotation;
        J.Orientation = JX.J(rot);
        J.Position = JX.J(Transform.Position + Vector3.Transform(ComLocal, rot));
        SyncedVersion = Transform.worldVersion;
        CurPosition = PrevPosition = Transform.Position;
        CurRotation = PrevRotation = rot;
    }

    /// <summary>Writes the simulated pose to the object.</summary>
    public void PushPose(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        SyncedVersion = Transform.worldVersion;
    }

    /// <summary>Friction and bounciness on the body: the mean of its solid colliders (contact pairs refine it).</summary>
    public void MaterialChanged()
    {
        float f = 0f, b = 0f;
        int n = 0;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            f += c.Friction;
            b += c.Bounciness;
            n++;
        }
        if (n == 0) return;
        J.Friction = f / n;
        J.Restitution = Mathx.Clamp01(b / n);
    }

    /// <summary>Mass and inertia from the solid shapes, scaled to the rigid body's mass; moves an automatic centre of mass.</summary>
    public void RecomputeMass()
    {
        MassDirty = false;
        var rb = Rigidbody;
        if (rb == null) return;
        Sum(out var inertia, out var com, out float unitMass);
        if (!rb.comExplicit && unitMass > 0f && com.LengthSquared() > 1e-12f)
        {
            ShiftOrigin(JX.V(com));
            Sum(out inertia, out _, out unitMass);
        }
        float mass = rb.Mass;
        if (unitMass > 1e-9f) inertia = JSymmetricMatrix.Multiply(in inertia, mass / unitMass);
        else inertia = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, mass * 0.1f);
        try
        {
            J.SetMassInertia(in inertia, mass, false);
        }
        catch (Exception e)
        {
            Log.Warning($"[physics] {rb.Name}: unusable inertia ({e.Message}); using a round body");
            var round = JSymmetricMatrix.Multiply(in JSymmetricMatrix.Identity, mass * 0.1f);
            J.SetMassInertia(in round, mass, false);
        }
    }

    void Sum(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = JSymmetricMatrix.Zero;
        com = JVector.Zero;
        mass = 0f;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                try
                {
                    s.CalculateMassInertia(out var i, out var cm, out float m);
                    if (!float.IsFinite(m) || m <= 0f) continue;
                    JSymmetricMatrix.Add(in inertia, in i, out inertia);
                    com += cm * m;
                    mass += m;
                }
                catch (Exception) { /* a shape without mass properties adds none */ }
            }
        }
        if (mass > 0f) com *= 1f / mass;
    }

    /// <summary>Moves the body's origin (the centre of mass) by delta in the object frame, keeping the object where it is.</summary>
    public void ShiftOrigin(Vector3 delta)
    {
        if (delta.LengthSquared() < 1e-14f) return;
        ComLocal += delta;
        var jd = JX.J(delta);
        bool rebuild = false;
        foreach (var c in Colliders)
            foreach (var s in c.shapes)
            {
                if (s is TransformedShape ts) ts.Translation -= jd;
                else rebuild = true;
            }
        var rot = JX.Q(J.Orientation);
        J.Position += JX.J(Vector3.Transform(delta, rot));
        if (rebuild) PhysicsModule.Current?.RebuildBody(this);
    }
}
