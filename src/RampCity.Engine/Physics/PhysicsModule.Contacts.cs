/*
 * Turns the physics library's begin and end callbacks into enter, stay and exit hooks for pairs of
 * colliders. The callbacks run inside the world step and queue arbiter keys under a lock;
 * RaiseContacts later replays the queue, keeping one ContactPair per two colliders however many of
 * their shapes touch, and then sends exits, enters and stays in that order. BreakPairs ends a
 * collider's pairs outside the queue and leaves their exits for the next RaiseContacts. A
 * registered pair is in the dictionary and in the pairs list of both colliders, and these must
 * change together.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampCity.Engine;

/// <summary>A pair of colliders that touch (contacts) or overlap (triggers). A is the collider with the lower id.</summary>
internal abstract class PairBase
{
    public Collider A = null!, B = null!;
    /// <summary>
    /// Captured in Set, so an exit can still reach the body's object after the collider has lost
    /// its body.
    /// </summary>
    public GameObject? BodyObjectA, BodyObjectB; // the rigid bodies' objects, when they differ from the colliders'
    public long Key;
    /// <summary>
    /// The step in which the contact began; RaiseContacts compares it with stepIndex so that a pair
    /// gets no stay in the step of its enter.
    /// </summary>
    public int SeenStep;

    public void Set(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
        BodyObjectA = BodyObjectOf(a);
        BodyObjectB = BodyObjectOf(b);
    }

    /// <summary>
    /// Gives null when body and collider sit on the same object, which keeps a hook from being
    /// raised there twice.
    /// </summary>
    static GameObject? BodyObjectOf(Collider c)
    {
        var rb = c.body?.Rigidbody;
        return rb != null && rb.owner != c.owner ? rb.owner : null;
    }
}

internal sealed class ContactPair : PairBase
{
    /// <summary>
    /// The shape pairs that touch at present. The contact ends when this list becomes empty, not
    /// when the first shape separates.
    /// </summary>
    public readonly List<ArbiterKey> Arbiters = new(2);
    /// <summary>
    /// Refilled for each stay, so a receiver that keeps the object will see it change. Enters and
    /// exits get objects of their own.
    /// </summary>
    public readonly Collision StayA = new(), StayB = new();
}

internal sealed class TriggerPair : PairBase
{
}

internal sealed partial class PhysicsModule
{
    readonly Action<Arbiter> onBegin, onEnd;
    readonly List<(ArbiterKey Key, bool Begin)> arbiterEvents = new();
    readonly Dictionary<long, ContactPair> contactPairs = new();
    readonly List<ContactPair> contactEnters = new();
    /// <summary>
    /// The collisions are built when the pair ends and sent later; a null side had no receiver for
    /// the exit.
    /// </summary>
    readonly List<(Collision? ToA, Collision? ToB, PairBase Pair)> contactExits = new();
    readonly List<PairBase> brokenTriggers = new();
    readonly Stack<ContactPair> contactPool = new();

    /// <summary>
    /// The lower id fills the upper 32 bits, so the order of the arguments does not matter: ids 7
    /// and 3 give (3 &lt;&lt; 32) | 7 both ways. The uint cast stops sign extension from
    /// overwriting the upper half.
    /// </summary>
    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // Called inside the world step (possibly on a worker thread): record only, and mix the pair's materials.
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        lock (arbiterEvents) arbiterEvents.Add((key, true));
        if (shapeOwners.TryGetValue(key.Key1, out var a) && shapeOwners.TryGetValue(key.Key2, out var b))
        {
            // The pair uses plain means, so frictions of 0.2 and 0.8 give 0.5.
            data.Friction = 0.5f * (a.Friction + b.Friction);
            data.Restitution = 0.5f * (a.Bounciness + b.Bounciness);
        }
    }

    void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        lock (arbiterEvents) arbiterEvents.Add((key, false));
    }

    /// <summary>Pairs of a collider that leaves the simulation end now; their exit hooks run at the next step.</summary>
    void BreakPairs(Collider c)
    {
        var list = c.pairs;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            var other = p.A == c ? p.B : p.A;
            // The other collider must drop the pair too; this collider's own list is cleared after
            // the loop.
            other.pairs?.Remove(p);
            if (p is ContactPair cp)
            {
                // Remove succeeds only for a pair that is still registered, so its exit is queued
                // once. NewExit reads the velocities now, before the collider leaves its body.
                if (contactPairs.Remove(cp.Key)) contactExits.Add((NewExit(cp, true), NewExit(cp, false), cp));
            }
            else if (triggerPairs.Remove(p.Key)) brokenTriggers.Add(p);
        }
        list.Clear();
    }

    static void Link(PairBase p)
    {
        (p.A.pairs ??= new List<PairBase>(2)).Add(p);
        (p.B.pairs ??= new List<PairBase>(2)).Add(p);
    }

    static void Unlink(PairBase p)
    {
        p.A.pairs?.Remove(p);
        p.B.pairs?.Remove(p);
    }

    void RaiseContacts()
    {
        // Exits of pairs broken since the last step (disabled or rebuilt colliders).
        contactEnters.Clear();
        for (int i = 0; i < arbiterEvents.Count; i++)
        {
            var (key, begin) = arbiterEvents[i];
            // A shape may have lost its owner since the event was queued; such an event has no
            // collider pair to act on.
            if (!shapeOwners.TryGetValue(key.Key1, out var a) || !shapeOwners.TryGetValue(key.Key2, out var b)) continue;
            if (a == b || a.body == null || b.body == null) continue;
            long pk = PairKey(a, b);
            if (begin)
            {
                if (!contactPairs.TryGetValue(pk, out var pair))
                {
                    // A pooled pair still holds its last use, so its arbiters are cleared and Set
                    // overwrites the rest.
                    pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
                    pair.Arbiters.Clear();
                    if (a.id < b.id) pair.Set(a, b, pk); else pair.Set(b, a, pk);
                    pair.SeenStep = stepIndex;
                    contactPairs.Add(pk, pair);
                    Link(pair);
                    contactEnters.Add(pair);
                }
                // A key is held once, so that a single end event removes it.
                if (!pair.Arbiters.Contains(key)) pair.Arbiters.Add(key);
            }
            else if (contactPairs.TryGetValue(pk, out var pair))
            {
                pair.Arbiters.Remove(key);
                // With two triangles of a road under one box, the first end leaves one arbiter and
                // the contact goes on; the second end closes it.
                if (pair.Arbiters.Count == 0)
                {
                    contactPairs.Remove(pk);
                    Unlink(pair);
                    // Withdraws an enter that was not sent yet. If the two touch again in the same
                    // batch, the key test before sending would otherwise let the old pair through
                    // as well.
                    contactEnters.Remove(pair);
                    contactExits.Add((NewExit(pair, true), NewExit(pair, false), pair));
                }
            }
        }
        arbiterEvents.Clear();

        // Exits first (broken and ended pairs), then enters, then stays.
        if (contactExits.Count > 0)
        {
            // Count is read on each pass, so exits queued by a hook that breaks further pairs are
            // sent in this loop too.
            for (int i = 0; i < contactExits.Count; i++)
            {
                var (toA, toB, p) = contactExits[i];
                if (toA != null) Send(p.A, p.BodyObjectA, HookMask.ContactExit, toA, null);
                if (toB != null) Send(p.B, p.BodyObjectB, HookMask.ContactExit, toB, null);
                // Pooled only after both sends, which read the pair. If its key is registered
                // again, the pair is left to the garbage collector.
                if (p is ContactPair cp && !contactPairs.ContainsKey(cp.Key)) contactPool.Push(cp);
            }
            contactExits.Clear();
        }
        for (int i = 0; i < contactEnters.Count; i++)
        {
            var p = contactEnters[i];
            // An earlier hook may have broken this pair, and Fill needs both bodies.
            if (!contactPairs.ContainsKey(p.Key)) continue;
            // Wants is asked first, so no collision is allocated or filled without a receiver.
            if (Wants(p.A, p.BodyObjectA, HookMask.ContactEnter)) Send(p.A, p.BodyObjectA, HookMask.ContactEnter, Fill(new Collision(), p, true, pre: true), null);
            if (Wants(p.B, p.BodyObjectB, HookMask.ContactEnter)) Send(p.B, p.BodyObjectB, HookMask.ContactEnter, Fill(new Collision(), p, false, pre: true), null);
        }
        if (contactPairs.Count == 0) return;
        stayList.Clear();
        // Copied to a list because hooks may add or remove pairs, which must not happen while the
        // dictionary is being enumerated.
        foreach (var kv in contactPairs) if (kv.Value.SeenStep != stepIndex) stayList.Add(kv.Value);
        for (int i = 0; i < stayList.Count; i++)
        {
            var p = stayList[i];
            if (!contactPairs.ContainsKey(p.Key)) continue;
            var ba = p.A.body; var bb = p.B.body;
            if (ba == null || bb == null) continue;
            if (!ba.J.IsActive && !bb.J.IsActive) continue; // both at rest: nothing new to say
            if (Wants(p.A, p.BodyObjectA, HookMask.ContactStay)) Send(p.A, p.BodyObjectA, HookMask.ContactStay, Fill(p.StayA, p, true, pre: false), null);
            if (Wants(p.B, p.BodyObjectB, HookMask.ContactStay)) Send(p.B, p.BodyObjectB, HookMask.ContactStay, Fill(p.StayB, p, false, pre: false), null);
        }
    }

    readonly List<ContactPair> stayList = new();

    /// <summary>
    /// Returns null without allocating when nobody listens for the exit. An exit carries no contact
    /// points, and its velocity is the other body's minus this one's: moving at 10 towards a
    /// resting body gives -10 along that axis.
    /// </summary>
    Collision? NewExit(ContactPair p, bool sideA)
    {
        var self = sideA ? p.A : p.B;
        var bodyObject = sideA ? p.BodyObjectA : p.BodyObjectB;
        if (!Wants(self, bodyObject, HookMask.ContactExit)) return null;
        var c = new Collision { Collider = sideA ? p.B : p.A, ThisCollider = self };
        var sb = self.body; var ob = (sideA ? p.B : p.A).body;
        if (sb != null && ob != null) c.RelativeVelocity = JX.V(ob.J.Velocity) - JX.V(sb.J.Velocity);
        return c;
    }

    /// <summary>The collision as seen from one side: points, normals towards that side, impulse and relative velocity.</summary>
    Collision Fill(Collision c, ContactPair p, bool sideA, bool pre)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        c.Collider = other;
        c.ThisCollider = self;
        c.pointCount = 0;
        var selfBody = self.body!;
        var otherBody = other.body!;
        var impulse = Vector3.Zero;
        int substeps = world.SubstepCount;
        for (int k = 0; k < p.Arbiters.Count; k++)
        {
            var key = p.Arbiters[k];
            // An arbiter that no longer exists adds nothing, so a collision can end up with no
            // points.
            if (!world.GetArbiter(key.Key1, key.Key2, out var arb)) continue;
            ref var d = ref arb.Handle.Data;
            // The stored normal points towards Body2, so it is turned round when this side is
            // Body1.
            float sign = arb.Body2 == selfBody.J ? 1f : -1f;
            var p1 = JX.V(arb.Body1.Position);
            for (int i = 0; i < 4; i++)
            {
                // Each bit marks a slot in use: a mask of 0b0101 reads Contact0 and Contact2 only.
                if ((d.UsageMask & (1u << i)) == 0) continue;
                ref var ct = ref (i == 0 ? ref d.Contact0 : ref i == 1 ? ref d.Contact1 : ref i == 2 ? ref d.Contact2 : ref d.Contact3);
                var n = JX.V(ct.Normal) * sign;
                c.AddPoint(new ContactPoint(p1 + JX.V(ct.RelativePosition1), n, self, other, 0f));
                // Scales a sub-step's impulse to the whole step: 5 with 2 sub-steps counts as 10.
                impulse += n * (ct.Impulse * substeps);
            }
        }
        c.Impulse = impulse;
        // Without points, the velocity is measured at this body's centre of mass.
        var at = c.pointCount > 0 ? c.points[0].Point : JX.V(selfBody.J.Position);
        c.RelativeVelocity = PointVelocity(otherBody, at, pre) - PointVelocity(selfBody, at, pre);
        return c;
    }

    /// <summary>
    /// Adds the turning part w x r to the linear velocity: w = (0, 2, 0) at r = (1, 0, 0) adds (0,
    /// 0, -2). With pre set, a dynamic body uses its velocities from before the step, because the
    /// solver has already changed the current ones by the time enters are sent.
    /// </summary>
    static Vector3 PointVelocity(PhysicsBody b, Vector3 p, bool pre)
    {
        if (b.IsStatic) return Vector3.Zero;
        var v = pre && b.IsDynamic ? b.PreVelocity : JX.V(b.J.Velocity);
        var w = pre && b.IsDynamic ? b.PreAngular : JX.V(b.J.AngularVelocity);
        return v + Vector3.Cross(w, p - JX.V(b.J.Position));
    }

    // ---------- dispatch ----------

    static bool Wants(Collider self, GameObject? bodyObject, HookMask mask) =>
        HasReceiver(self.owner, mask) || HasReceiver(bodyObject, mask);

    /// <summary>
    /// Applies the same tests as SendTo, so a yes here means that SendTo would find a component to
    /// call.
    /// </summary>
    static bool HasReceiver(GameObject? go, HookMask mask)
    {
        if (go == null || go.destroyed || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & mask) != 0 && c.enabledState && !c.destroyed) return true;
        }
        return false;
    }

    /// <summary>Raises a contact or trigger hook on the collider's object and on its body's object.</summary>
    static void Send(Collider self, GameObject? bodyObject, HookMask mask, Collision? collision, Collider? other)
    {
        SendTo(self.owner, mask, collision, other);
        if (bodyObject != null && bodyObject != self.owner) SendTo(bodyObject, mask, collision, other);
    }

    static void SendTo(GameObject? go, HookMask mask, Collision? collision, Collider? other)
    {
        if (go == null || go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        // An index with a live count tolerates a hook that adds components, where an enumerator
        // would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & mask) == 0 || !c.enabledState || c.destroyed) continue;
            // A hook that throws is logged, and the components after it still get their call.
            try
            {
                switch (mask)
                {
                    case HookMask.ContactEnter: c.RunContactEnter(collision!); break;
                    case HookMask.ContactStay: c.RunContactStay(collision!); break;
                    case HookMask.ContactExit: c.RunContactExit(collision!); break;
                    case HookMask.TriggerEnter: c.RunTriggerEnter(other!); break;
                    case HookMask.TriggerStay: c.RunTriggerStay(other!); break;
                    case HookMask.TriggerExit: c.RunTriggerExit(other!); break;
                }
            }
            catch (Exception e) { Log.EngineError($"{c} {mask} hook", e); }
            // The hook may have destroyed or deactivated the object, in which case the remaining
            // components are skipped.
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }
}
