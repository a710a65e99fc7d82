/*
 * Answers ray, sphere-sweep, overlap and closest-point queries from the world's dynamic tree. A
 * cast checks its input, calls BeginQuery to flush pending changes and load the q fields, and then
 * passes the tree filter delegates that read those fields. As this state is shared, one query must
 * finish before the next begins. Casts normalise their direction, so the tree's lambda is a
 * distance in world units. Overlap takes rough candidates from the tree and then tests each shape
 * exactly.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampCity.Engine;

internal sealed partial class PhysicsModule
{
    // Query state read by the cached filter delegates (queries run on the main thread, one at a time).
    int qMask;
    bool qTriggers;
    PhysicsBody? qIgnore;
    /// <summary>
    /// Set and read only for RaycastAll, whose filter does its own distance check.
    /// </summary>
    float qMax;
    bool qAllowInitialOverlap;
    /// <summary>
    /// Reused between calls and doubled when full, from 16 to 32 and so on.
    /// </summary>
    RaycastHit[] qHits = new RaycastHit[16];
    int qCount;
    JVector qOrigin, qDir;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost, rayAllPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    /// <summary>
    /// Must run before the tree is read, so that pending changes are in it. It also resets
    /// qAllowInitialOverlap, so a caller that wants it has to set it afterwards. If the ignored
    /// rigid body has no simulated body, nothing is skipped.
    /// </summary>
    void BeginQuery(int mask, QueryTriggers triggers, Rigidbody? ignore)
    {
        Flush();
        qMask = mask;
        qTriggers = triggers == QueryTriggers.Collide;
        qIgnore = ignore?.body;
        qAllowInitialOverlap = false;
    }

    bool Accept(Collider? c)
    {
        if (c == null || c.owner == null) return false;
        // Tests the layer's bit: mask 32 shifted right by layer 5 leaves 1, so that layer passes.
        if (((qMask >> c.owner.Layer) & 1) == 0) return false;
        if (c.IsTrigger && !qTriggers) return false;
        // Compares bodies, so all colliders of the ignored body are skipped, including those on
        // child objects.
        return qIgnore == null || c.body != qIgnore;
    }

    bool RayPre(IDynamicTreeProxy p) => Accept(OwnerOf(p));
    bool SweepPre(IDynamicTreeProxy p) => Accept(OwnerOf(p));

    // A ray that starts inside a shape does not hit it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    /// <summary>
    /// A lambda of zero means that the sphere already touched the shape at the start.
    /// </summary>
    bool SweepPost(DynamicTree.SweepCastResult r) => qAllowInitialOverlap || r.Lambda > 0f;

    /// <summary>
    /// Collects hits as a side effect and rejects each one, so the tree never settles on a nearest
    /// hit and goes on through the rest.
    /// </summary>
    bool RayAllPost(DynamicTree.RayCastResult r)
    {
        if (!RayPost(r) || r.Lambda > qMax) return false;
        var c = OwnerOf(r.Entity);
        if (c == null) return false;
        // One hit per collider: the nearest.
        for (int i = 0; i < qCount; i++)
        {
            if (qHits[i].Collider != c) continue;
            // Shapes arrive in no set order: a hit at 4 followed by one at 2.5 on the same
            // collider leaves 2.5.
            if (r.Lambda < qHits[i].Distance) qHits[i] = MakeHit(c, r.Lambda, r.Normal);
            return false;
        }
        if (qCount == qHits.Length) Array.Resize(ref qHits, qHits.Length * 2);
        qHits[qCount++] = MakeHit(c, r.Lambda, r.Normal);
        return false; // keep looking
    }

    /// <summary>
    /// Needs qOrigin and qDir to be set for the current ray. SphereCast does not use it, since its
    /// contact point lies off the centre line.
    /// </summary>
    RaycastHit MakeHit(Collider c, float lambda, in JVector normal) => new()
    {
        Collider = c,
        Distance = lambda,
        Point = JX.V(qOrigin + qDir * lambda),
        Normal = JX.V(normal),
    };

    /// <summary>
    /// Rejects input that is not finite, a negative distance and a direction without length. The
    /// direction comes back normalised and the distance capped at 1e7, so an infinite ray reaches
    /// the tree with a finite length.
    /// </summary>
    static bool PrepareRay(ref Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Vec3.IsFinite(origin) || !Vec3.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction = Vec3.SafeNormalize(direction);
        if (direction == Vector3.Zero) return false;
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(ref origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask, triggers, ignore);
        qOrigin = JX.J(origin);
        qDir = JX.J(direction);
        if (!world.DynamicTree.RayCast(qOrigin, qDir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        var c = OwnerOf(proxy);
        if (c == null || lambda > maxDistance) return false;
        hit = MakeHit(c, lambda, normal);
        return true;
    }

    /// <summary>Every collider the ray hits (nearest hit of each), sorted by distance, into the module's buffer.</summary>
    public ReadOnlySpan<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, Rigidbody? ignore)
    {
        qCount = 0;
        if (!PrepareRay(ref origin, ref direction, ref maxDistance)) return ReadOnlySpan<RaycastHit>.Empty;
        BeginQuery(mask, triggers, ignore);
        qOrigin = JX.J(origin);
        qDir = JX.J(direction);
        qMax = maxDistance;
        // The results are discarded because the filter accepts nothing; the hits are in qHits.
        world.DynamicTree.RayCast(qOrigin, qDir, maxDistance, rayPre, rayAllPost, out _, out _, out _);
        // Insertion sort: hit lists are short.
        for (int i = 1; i < qCount; i++)
        {
            var x = qHits[i];
            int j = i - 1;
            // The strict comparison keeps equal distances in the order found. Distances 5, 2, 3
            // become 2, 5, 3 and then 2, 3, 5.
            while (j >= 0 && qHits[j].Distance > x.Distance) { qHits[j + 1] = qHits[j]; j--; }
            qHits[j + 1] = x;
        }
        // The span looks into the shared buffer, so the caller must use or copy it before the next
        // RaycastAll.
        return new ReadOnlySpan<RaycastHit>(qHits, 0, qCount);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        Rigidbody? ignore, bool allowInitialOverlap, out RaycastHit hit)
    {
        hit = default;
        // Without a usable radius the sweep becomes a plain ray cast, where allowInitialOverlap
        // has no effect.
        if (!float.IsFinite(radius) || radius <= 0f) return Raycast(origin, direction, maxDistance, mask, triggers, ignore, out hit);
        if (!PrepareRay(ref origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask, triggers, ignore);
        // Has to follow BeginQuery, which clears it.
        qAllowInitialOverlap = allowInitialOverlap;
        var pos = JX.J(origin);
        var dir = JX.J(direction);
        if (!world.DynamicTree.SweepCastSphere(radius, in pos, in dir, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        var c = OwnerOf(proxy);
        if (c == null || lambda > maxDistance) return false;
        var n = JX.V(normal);
        if (Vector3.Dot(n, direction) > 0f) n = -n; // the surface normal faces the sphere
        // An initial overlap may come without a normal; pointing back along the sweep still gives
        // the caller a usable direction.
        if (lambda <= 0f && n == Vector3.Zero) n = -direction;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = JX.V(pointB), Normal = Vec3.SafeNormalize(n) };
        return true;
    }

    /// <summary>Colliders that overlap a sphere or an oriented box, into the list (each once).</summary>
    public int Overlap(Vector3 center, Vector3 halfExtents, Quaternion rotation, bool sphere, int mask, QueryTriggers triggers, List<Collider> results)
    {
        results.Clear();
        if (!Vec3.IsFinite(center) || !Vec3.IsFinite(halfExtents) || !Quat.IsFinite(rotation)) return 0;
        // Raises zero sizes to the minimum, so a sphere of radius 0 still tests a tiny volume.
        halfExtents = Vector3.Max(halfExtents, new Vector3(MinimumExtent));
        BeginQuery(mask, triggers, null);
        var c = JX.J(center);
        var q = JX.J(Quaternion.Normalize(rotation));
        var ident = JQuaternion.Identity;
        JBoundingBox box;
        // For a sphere all three half-extents hold the radius, so X is enough.
        var sph = SupportPrimitives.CreateSphere(halfExtents.X);
        var bx = SupportPrimitives.CreateBox(JX.J(halfExtents));
        if (sphere)
        {
            var r = new JVector(halfExtents.X);
            box = new JBoundingBox(c - r, c + r);
        }
        else
        {
            // The tree searches with an axis-aligned box, so the turned box is represented by its
            // bounds here; the narrow phase below uses the real orientation.
            var b = new Bounds(Vector3.Zero, halfExtents).Transformed(Matrix4x4.CreateFromQuaternion(rotation));
            box = new JBoundingBox(JX.J(center + b.Min), JX.J(center + b.Max));
        }
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        // A new number for each query marks the colliders already reported, with no need to clear
        // marks from earlier queries.
        int stamp = ++queryStamp;
        for (int i = 0; i < candidates.Count; i++)
        {
            var col = OwnerOf(candidates[i]);
            if (col == null || col.stamp == stamp || !Accept(col)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var jb = shape.RigidBody;
            if (jb == null) continue;
            var ob = jb.Orientation;
            var pb = jb.Position;
            bool hit = sphere
                ? NarrowPhase.Overlap(in sph, in shape, in ident, in ob, in c, in pb)
                : NarrowPhase.Overlap(in bx, in shape, in q, in ob, in c, in pb);
            if (!hit) continue;
            // Stamped only on a hit, so after a miss the collider's other shapes are still tested.
            col.stamp = stamp;
            results.Add(col);
        }
        return results.Count;
    }

    /// <summary>
    /// Takes the nearest result over all the collider's shapes. The point itself comes back when it
    /// is not finite, lies inside a shape, or there is no shape on a body to measure against.
    /// </summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        Flush();
        if (collider.shapes.Count == 0 || !Vec3.IsFinite(point)) return point;
        var best = point;
        float bestDist = float.MaxValue;
        var pt = SupportPrimitives.CreatePoint();
        var jp = JX.J(point);
        foreach (var s in collider.shapes)
        {
            var jb = s.RigidBody;
            if (jb == null) continue;
            var ob = jb.Orientation;
            var pb = jb.Position;
            var id = JQuaternion.Identity;
            // Distance returns false when the two overlap, and one such shape settles the answer.
            if (!NarrowPhase.Distance(in pt, in s, in id, in ob, in jp, in pb, out _, out var onShape, out _, out float d)) return point; // inside
            if (d < bestDist) { bestDist = d; best = JX.V(onShape); }
        }
        return best;
    }
}
