/*
 * Finds which colliders overlap each trigger in a physics step and raises the enter, stay and exit
 * hooks for them. StepTriggers queries the world's tree with the box of each trigger shape,
 * confirms candidates with Overlaps, and keeps confirmed pairs in triggerPairs from step to step.
 * SeenStep on a pair, compared with stepIndex, tells whether it was met this step, so stepIndex
 * must have advanced before the method runs. Hooks are raised only once the pair table is up to
 * date, through RaiseTrigger, which tells both sides.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RampCity.Engine;

internal sealed partial class PhysicsModule
{
    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<TriggerPair> triggerEnters = new();
    readonly List<TriggerPair> triggerStays = new();
    readonly List<TriggerPair> triggerExits = new();
    readonly Stack<TriggerPair> triggerPool = new();
    int queryStamp;

    /// <summary>
    /// Our own overlap bookkeeping for triggers: every step each trigger is tested against what its box
    /// touches; pairs new this step enter, pairs seen again stay, pairs no longer seen exit. A pair needs a
    /// rigid body (dynamic or kinematic) on at least one side.
    /// </summary>
    void StepTriggers()
    {
        triggerEnters.Clear();
        triggerStays.Clear();
        triggerExits.Clear();
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var tb = t.body;
            if (tb == null || t.owner == null) continue;
            int tLayer = t.owner.Layer;
            foreach (var ts in t.shapes)
            {
                var box = ts.WorldBoundingBox;
                candidates.Clear();
                world.DynamicTree.Query(candidates, in box);
                // A collider with several shapes can appear several times in one query; once it is
                // settled, this stamp makes its remaining shapes skip. A failed Overlaps leaves it
                // unstamped, so its next shape still gets its own test.
                int stamp = ++queryStamp;
                for (int i = 0; i < candidates.Count; i++)
                {
                    var other = OwnerOf(candidates[i]);
                    if (other == null || other == t || other.stamp == stamp) continue;
                    var ob = other.body;
                    if (ob == null || ob == tb || other.owner == null) continue;
                    if (tb.IsStatic && ob.IsStatic) continue;
                    if (Physics.LayersIgnored(tLayer, other.owner.Layer)) continue;
                    long key = PairKey(t, other);
                    triggerPairs.TryGetValue(key, out var pair);
                    // An earlier shape of this trigger may have confirmed the pair already; the
                    // narrow-phase test is then skipped and the pair is not listed twice.
                    if (pair != null && pair.SeenStep == stepIndex) { other.stamp = stamp; continue; }
                    if (!Overlaps(ts, (RigidBodyShape)candidates[i])) continue;
                    other.stamp = stamp;
                    if (pair == null)
                    {
                        pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                        if (t.id < other.id) pair.Set(t, other, key); else pair.Set(other, t, key);
                        triggerPairs.Add(key, pair);
                        Link(pair);
                        triggerEnters.Add(pair);
                    }
                    else triggerStays.Add(pair);
                    pair.SeenStep = stepIndex;
                }
            }
        }
        // Each pair met this step is in exactly one of the two lists, so a larger table means some
        // were missed: 5 pairs with 1 enter and 3 stays leave 1 to exit. Equal counts save the
        // scan.
        if (triggerPairs.Count > triggerEnters.Count + triggerStays.Count)
            foreach (var kv in triggerPairs)
                if (kv.Value.SeenStep != stepIndex) triggerExits.Add(kv.Value);
        foreach (var p in triggerExits)
        {
            triggerPairs.Remove(p.Key);
            Unlink(p);
        }

        // Broken pairs (a collider left) exit first, then exits, enters and stays of this step.
        int broken = brokenTriggers.Count;
        for (int i = 0; i < broken; i++) RaiseTrigger(brokenTriggers[i], HookMask.TriggerExit);
        for (int i = 0; i < triggerExits.Count; i++) RaiseTrigger(triggerExits[i], HookMask.TriggerExit);
        for (int i = 0; i < triggerEnters.Count; i++) RaiseTrigger(triggerEnters[i], HookMask.TriggerEnter);
        // A hook raised just above may have removed a pair, so stays are checked against the table
        // again.
        for (int i = 0; i < triggerStays.Count; i++)
            if (triggerPairs.ContainsKey(triggerStays[i].Key)) RaiseTrigger(triggerStays[i], HookMask.TriggerStay);
        // Pairs go back to the pool only after the hooks, because RaiseTrigger still reads their
        // colliders and body objects.
        for (int i = 0; i < broken; i++) if (brokenTriggers[i] is TriggerPair tp) triggerPool.Push(tp);
        foreach (var p in triggerExits) triggerPool.Push(p);
        brokenTriggers.RemoveRange(0, broken); // pairs broken by this step's hooks exit at the next step
    }

    static void RaiseTrigger(PairBase p, HookMask mask)
    {
        Send(p.A, p.BodyObjectA, mask, null, p.B);
        Send(p.B, p.BodyObjectB, mask, null, p.A);
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in boxA, in boxB)) return false;
        var oa = ja.Orientation; var ob = jb.Orientation;
        var pa = ja.Position; var pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>The collider pairs a trigger currently overlaps (tests).</summary>
    internal int TriggerPairCount => triggerPairs.Count;
    internal int ContactPairCount => contactPairs.Count;
}
