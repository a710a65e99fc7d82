using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A navigation agent: plans a path from its object's position to a destination over the scene's
/// <see cref="NavMesh"/> and reports the velocity it would like to have (towards the next corner, at
/// <see cref="Speed"/>). It does not move its object; its owner does. Off the walkable area its desired
/// velocity is zero; a destination off the area is steered at in a straight line. The path is planned again
/// when the destination moves farther than <see cref="ReplanDistance"/> or the agent strays off its corridor.
/// </summary>
public sealed class NavAgent : Script
{
    public float Radius = 0.5f;
    public float Speed = 3.5f;
    public float AngularSpeed = 120f;
    public float Acceleration = 8f;
    public float Height = 2f;
    public int AvoidancePriority = 50;
    /// <summary>How far the destination may move before the path is planned again.</summary>
    public float ReplanDistance = 1f;
    public float StoppingDistance;

    readonly List<Vector3> corners = new(16);
    Vector3 destination;
    Vector3 plannedFor;
    bool hasDestination;
    bool hasPath;
    bool straight;
    int nextCorner;
    Vector3 desiredVelocity;
    bool onMesh;

    public Vector3 Destination => destination;
    public bool HasPath => hasPath;
    public IReadOnlyList<Vector3> Corners => corners;
    public Vector3 DesiredVelocity => desiredVelocity;
    public bool IsOnNavMesh => onMesh;
    /// <summary>True while the destination is off the walkable area and the agent heads straight at it.</summary>
    public bool IsSteeringStraight => straight;

    public float RemainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            var p = Transform.Position;
            if (straight || !hasPath) return Vector3.Distance(p, destination);
            float d = 0f;
            var from = p;
            for (int i = nextCorner; i < corners.Count; i++) { d += Vector3.Distance(from, corners[i]); from = corners[i]; }
            return d;
        }
    }

    protected override void OnCreated()
    {
        if (!float.IsFinite(Speed) || Speed < 0f) Speed = 0f;
    }

    /// <summary>Asks for a path to the point; re-plans only when it moved more than the threshold.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Vec3.IsFinite(target)) { Log.Warning($"[navigation] {Name}: non-finite destination refused"); return false; }
        destination = target;
        if (hasDestination && Vector3.Distance(target, plannedFor) <= ReplanDistance) return true;
        hasDestination = true;
        Plan();
        return true;
    }

    public void ResetPath()
    {
        hasDestination = hasPath = straight = false;
        corners.Clear();
        desiredVelocity = Vector3.Zero;
    }

    void Plan()
    {
        plannedFor = destination;
        nextCorner = 1;
        var mesh = NavMesh.Active;
        var pos = Transform.Position;
        hasPath = false;
        straight = false;
        if (mesh == null) { straight = true; corners.Clear(); return; }
        if (mesh.FindPolygon(destination, out _) < 0)
        {
            straight = true;
            corners.Clear();
            return;
        }
        hasPath = mesh.FindPath(pos, destination, corners);
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Updates the on-mesh test and the desired velocity from the object's current position.</summary>
    public void Refresh()
    {
        var mesh = NavMesh.Active;
        var pos = Transform.Position;
        onMesh = mesh != null && mesh.FindPolygon(pos, out _) >= 0;
        desiredVelocity = Vector3.Zero;
        if (!hasDestination || !onMesh) return;
        if (straight) { desiredVelocity = Towards(pos, destination); return; }
        if (!hasPath) { Plan(); if (!hasPath) return; }
        // Pass corners that are reached (within the radius on the ground plane) or already behind on the way to the next.
        float reach = MathF.Max(Radius, 0.25f);
        while (nextCorner < corners.Count - 1 && (FlatDistance(pos, corners[nextCorner]) <= reach || Passed(pos, corners[nextCorner], corners[nextCorner + 1]))) nextCorner++;
        if (nextCorner >= corners.Count) return;
        if (nextCorner == corners.Count - 1 && FlatDistance(pos, corners[nextCorner]) <= MathF.Max(StoppingDistance, 0.05f)) return;
        desiredVelocity = Towards(pos, corners[nextCorner]);
        // Far off the corridor (pushed aside, respawned): plan again from here.
        if (nextCorner > 0 && DistanceToSegment(pos, corners[nextCorner - 1], corners[nextCorner]) > 10f) Plan();
    }

    Vector3 Towards(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0f;
        return Vec3.SafeNormalize(d) * Speed;
    }

    static bool Passed(Vector3 pos, Vector3 corner, Vector3 next)
    {
        float dx = pos.X - corner.X, dz = pos.Z - corner.Z;
        return dx * (next.X - corner.X) + dz * (next.Z - corner.Z) > 0f;
    }

    static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-8f ? Mathx.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
