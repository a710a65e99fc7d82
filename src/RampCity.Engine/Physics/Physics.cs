using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// World-wide physics settings and queries. Queries ignore trigger colliders unless asked, take a layer mask
/// (all layers by default) and can skip one body (a car's own). Results describe the state after the last step.
/// </summary>
public static class Physics
{
    static readonly uint[] ignoreMatrix = new uint[32];
    static readonly List<Collider> overlapScratch = new();
    static int substeps = 2;

    static Physics() => EngineLoop.ResetStatics += Reset;

    /// <summary>Gravity in m/s².</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Sub-steps per physics step (at least 2).</summary>
    public static int SubstepCount
    {
        get => substeps;
        set => substeps = Math.Clamp(value, 2, 16);
    }

    /// <summary>Steps the simulation on worker threads; callbacks still run on the main thread.</summary>
    public static bool MultiThreaded { get; set; }

    static void Reset()
    {
        Array.Clear(ignoreMatrix);
        Gravity = new Vector3(0f, -9.81f, 0f);
        substeps = 2;
        MultiThreaded = false;
    }

    // ---- layers ----

    /// <summary>Stops (or restores) collisions and trigger reports between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) { Log.Error($"[physics] layer pair {layerA}/{layerB} out of range"); return; }
        if (ignore)
        {
            ignoreMatrix[layerA] |= 1u << layerB;
            ignoreMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            ignoreMatrix[layerA] &= ~(1u << layerB);
            ignoreMatrix[layerB] &= ~(1u << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => LayersIgnored(layerA, layerB);

    internal static bool LayersIgnored(int a, int b) => (uint)a < 32 && (uint)b < 32 && (ignoreMatrix[a] & (1u << b)) != 0;

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var m = PhysicsModule.Current;
        if (m == null) { hit = default; return false; }
        return m.Raycast(origin, direction, maxDistance, layerMask, triggers, ignore, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first hit on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.Everything,
        QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, layerMask, triggers, ignore);
    }

    /// <summary>Every collider on the ray (the nearest hit of each), sorted by distance. Allocates the array.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var m = PhysicsModule.Current;
        if (m == null) return Array.Empty<RaycastHit>();
        return m.RaycastAll(origin, direction, maxDistance, layerMask, triggers, null).ToArray();
    }

    /// <summary>As <see cref="RaycastAll"/> into a caller's buffer (sorted); returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var m = PhysicsModule.Current;
        if (m == null || results == null) return 0;
        var hits = m.RaycastAll(origin, direction, maxDistance, layerMask, triggers, null);
        int n = Math.Min(hits.Length, results.Length);
        hits[..n].CopyTo(results);
        return n;
    }

    /// <summary>Sweeps a sphere along the ray; the hit point lies on the collider that was hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        var m = PhysicsModule.Current;
        if (m == null) { hit = default; return false; }
        return m.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, ignore, false, out hit);
    }

    // ---- overlaps ----

    /// <summary>Colliders touching the sphere. Allocates the array; see the list overload for per-frame use.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        OverlapSphere(center, radius, overlapScratch, layerMask, triggers);
        return overlapScratch.ToArray();
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var m = PhysicsModule.Current;
        results.Clear();
        if (m == null || !float.IsFinite(radius) || radius < 0f) return 0;
        return m.Overlap(center, new Vector3(radius), Quaternion.Identity, true, layerMask, triggers, results);
    }

    /// <summary>Colliders touching the oriented box (half-extents in the box's axes).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        OverlapBox(center, halfExtents, rotation, overlapScratch, layerMask, triggers);
        return overlapScratch.ToArray();
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.Everything, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var m = PhysicsModule.Current;
        results.Clear();
        if (m == null) return 0;
        return m.Overlap(center, Vector3.Abs(halfExtents), rotation, false, layerMask, triggers, results);
    }
}
