using System.Numerics;

namespace RampCity.Engine;

/// <summary>One touching point of a contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);

/// <summary>
/// What a contact hook receives. Seen from the receiving side: <see cref="Collider"/> is the other collider,
/// <see cref="RelativeVelocity"/> is the other side's velocity minus this side's at the first contact point
/// (taken before the step resolved the impact), and every contact normal points from the other collider
/// towards this one. A stay callback's object is reused from step to step: copy what must outlive the call.
/// </summary>
public sealed partial class Collision
{
    internal ContactPoint[] points = new ContactPoint[4];
    internal int pointCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    public GameObject Root => Collider.Transform.Root.GameObject;

    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse the step applied to this side (newton-seconds).</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => pointCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>A copy of the contact points (allocates; the hot path uses <see cref="GetContact"/>).</summary>
    public ContactPoint[] Contacts => points.AsSpan(0, pointCount).ToArray();

    internal void AddPoint(in ContactPoint p)
    {
        if (pointCount == points.Length) Array.Resize(ref points, points.Length * 2);
        points[pointCount++] = p;
    }

    public override string ToString() => $"collision with {Collider?.Name} ({pointCount} points, relative {RelativeVelocity})";
}
