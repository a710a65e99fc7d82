using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Physics;

/// <summary>Small scene builders for the physics tests. Step with <see cref="Steps"/> for exactly one physics step per frame.</summary>
internal static class PhysicsScene
{
    public const float H = 0.02f;

    public static void Steps(this HeadlessHost host, int steps) => host.Step(steps, H);

    /// <summary>A flat static triangle mesh of the given half size, its top at y = 0.</summary>
    public static GameObject MeshFloor(float half = 50f, int layer = 0)
    {
        var mesh = new Mesh("floor")
        {
            Vertices = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.MarkChanged();
        var go = new GameObject("Floor") { Layer = layer };
        go.AddComponent<MeshCollider>(c => c.SharedMesh = mesh);
        return go;
    }

    /// <summary>A static box floor, its top at y = 0.</summary>
    public static GameObject BoxFloor(float half = 50f)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(half * 2, 1, half * 2));
        return go;
    }

    public static Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = size ?? Vector3.One);
        return go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        return go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = gravity; });
    }

    public static GameObject StaticTrigger(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return go;
    }
}

/// <summary>Records every contact and trigger hook of its object as a line "Hook:other".</summary>
internal sealed class HookRecorder : Script
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected override void OnContactEnter(Collision c) { Events.Add("ContactEnter:" + c.Collider.Name); Collisions.Add(c); }
    protected override void OnContactStay(Collision c) => Events.Add("ContactStay:" + c.Collider.Name);
    protected override void OnContactExit(Collision c) => Events.Add("ContactExit:" + c.Collider.Name);
    protected override void OnTriggerEnter(Collider c) => Events.Add("TriggerEnter:" + c.Name);
    protected override void OnTriggerStay(Collider c) => Events.Add("TriggerStay:" + c.Name);
    protected override void OnTriggerExit(Collider c) => Events.Add("TriggerExit:" + c.Name);

    public int Count(string e) => Events.Count(x => x == e);

    /// <summary>The events with runs of the same event folded into one ("A, B x3, C").</summary>
    public string Folded()
    {
        var parts = new List<string>();
        for (int i = 0; i < Events.Count;)
        {
            int j = i;
            while (j < Events.Count && Events[j] == Events[i]) j++;
            parts.Add(j - i > 1 ? $"{Events[i]} x{j - i}" : Events[i]);
            i = j;
        }
        return string.Join(", ", parts);
    }
}
