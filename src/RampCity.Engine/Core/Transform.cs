/*
 * Holds an object's local position, rotation and scale with its place in the parent tree, and
 * derives the world pose from them. Changes push down: a setter checks and stores the value, then
 * MarkDirty flags this transform and its descendants. Reads pull up: UpdateIfDirty builds the
 * world matrix from the parent's, which first brings itself up to date the same way. World setters
 * convert into the parent's space and go through the local setters, so the local fields are the
 * real state and the matrices only a cache. Code here that writes a local field directly must call
 * MarkDirty afterwards.
 */
using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent, and the hierarchy itself.
/// World values are cached and recomputed lazily after a change anywhere up the parent chain.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Transform? parent;
    /// <summary>
    /// Kept in step with parent: a transform is listed here exactly while its parent field points
    /// to this one. SetParent and DetachForDestroy change both sides together.
    /// </summary>
    internal readonly List<Transform> children = new();

    // Cached world state.
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Separate from dirty because the inverse is costly and seldom needed: it is computed on the
    /// first WorldToLocal read after the world matrix was rebuilt.
    /// </summary>
    bool inverseDirty = true;
    Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Raised by any change of this transform's world pose (own or inherited). Physics uses it to follow kinematic bodies.</summary>
    internal int worldVersion;

    internal Transform() { }

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int SiblingIndex
    {
        get
        {
            if (parent != null) return parent.children.IndexOf(this);
            return GameObject.RootIndex;
        }
    }

    public void SetSiblingIndex(int index)
    {
        // A root has no parent list to reorder, so the call does nothing.
        if (parent == null) return;
        parent.children.Remove(this);
        // The clamp runs after the removal, so Count is a valid index and means the end. With
        // three children, int.MaxValue becomes 2 once this one is out, which places it last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.MarkHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Raised when the order of children changes (UI draw order depends on it).</summary>
    internal void MarkHierarchyChanged() => HierarchyVersion++;
    /// <summary>
    /// One counter for all transforms, so a reader can detect any reordering by comparing a single
    /// number, but not where it happened.
    /// </summary>
    internal static int HierarchyVersion;

    // ---- local ----
    public Vector3 LocalPosition
    {
        get => localPosition;
        // A NaN or infinity would spread through the matrices of all descendants, so such a value
        // is logged and dropped and the old position stays.
        set { if (!Vec3.IsFinite(value)) { RejectNonFinite(nameof(LocalPosition)); return; } localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (!Quat.IsFinite(value)) { RejectNonFinite(nameof(LocalRotation)); return; } localRotation = NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (!Vec3.IsFinite(value)) { RejectNonFinite(nameof(LocalScale)); return; } localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (pitch, yaw, roll), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // ---- world ----
    public Vector3 Position
    {
        get { UpdateIfDirty(); return localToWorld.Translation; }
        set
        {
            if (!Vec3.IsFinite(value)) { RejectNonFinite(nameof(Position)); return; }
            // The parent's inverse matrix takes the point into local space. Under an unrotated
            // parent at x = 5 with scale 2, world x = 7 is stored as (7 - 5) / 2 = 1.
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateIfDirty(); return worldRotation; }
        set
        {
            if (!Quat.IsFinite(value)) { RejectNonFinite(nameof(Rotation)); return; }
            // World rotation is parent * local, so the local part is found by multiplying with the
            // parent's inverse on the left.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees (pitch, yaw, roll), each read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale ignoring skew (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Vec3.IsFinite(position) || !Quat.IsFinite(rotation)) { RejectNonFinite("local pose"); return; }
        localPosition = position;
        localRotation = NormalizeSafe(rotation);
        MarkDirty();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld { get { UpdateIfDirty(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateIfDirty();
            if (inverseDirty)
            {
                // A scale of 0 on some axis leaves the matrix without an inverse. Identity is used
                // then, so InverseTransformPoint returns its input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>True when the world matrix mirrors (an odd number of negative scales).</summary>
    public bool IsMirrored => LocalToWorld.GetDeterminant() < 0f;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Directions use the rotation only and keep their length, while TransformVector also applies
    /// scale but no translation. With a scale of 2, a unit vector stays 1 long here and becomes 2
    /// long there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>
    /// A local delta is turned but not scaled, so the distance moved is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees), about local axes unless worldSpace.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Quat.Euler(euler);
        // The right-hand factor applies first: q on the left turns about world axes after the
        // present rotation, q on the right turns about the object's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        var pos = Position;
        // Turns the offset from the pivot and adds the pivot back. The next line turns the object
        // by the same q, so it swings around the point as one rigid piece.
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        // Nearer than about a millionth of a unit (1e-6 squared is 1e-12) there is no usable
        // direction, so the rotation is kept.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make the loops up the parent chain run forever.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) { Log.Error($"[engine] cannot parent {Name} under its own child"); return; }

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the links change, because afterwards the getters
        // would answer for the new parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        bool wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides the parent's scale out per axis: world scale 2 under a parent of scale 4
            // gives a local 0.5. Skew is not accounted for, as in LossyScale.
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRotation = newParent == null ? wr : NormalizeSafe(Quaternion.Inverse(newParent.Rotation) * wr);
            localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        // Needed even when the local values were left alone, since the same local pose gives
        // another world pose under another parent.
        MarkDirty();
        MarkHierarchyChanged();
    }

    /// <summary>
    /// A parent axis scaled to 0 cannot be divided out; the value is kept as it is instead of
    /// becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by a '/' separated path of child names ("Pivot/Camera").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins at each level and there is no backtracking: a
            // second "Pivot" is not tried when the first has no "Camera".
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of every descendant for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    // ---- caching ----
    void MarkDirty()
    {
        // A transform that is already dirty still raises its version and passes the change on, so
        // readers comparing versions notice each change even if nobody read the pose in between.
        if (dirty) { worldVersion++; MarkChildrenDirty(); return; }
        dirty = true;
        inverseDirty = true;
        worldVersion++;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateIfDirty()
    {
        if (!dirty) return;
        // System.Numerics multiplies row vectors from the left, so the leftmost factor applies
        // first: scale, then rotation, then translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent != null)
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = NormalizeSafe(parent.Rotation * localRotation);
        }
        else
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        dirty = false;
        inverseDirty = true;
    }

    static Quaternion NormalizeSafe(Quaternion q)
    {
        // Renormalizing stops rounding errors from building up over repeated products. A length
        // near 0 cannot be divided by and gives identity.
        float l = q.Length();
        return l > 1e-8f ? Quaternion.Multiply(q, 1f / l) : Quaternion.Identity;
    }

    void RejectNonFinite(string what) => Log.Error($"[engine] non-finite {what} refused on {GameObject.Name}");

    internal void CopyLocalFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        MarkDirty();
    }
}
