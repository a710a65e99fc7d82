/*
 * Builds the scene for a physics benchmark entirely from formulas, with no random numbers, so
 * equal prop and car counts give the same layout. BuildEngineScene turns the generated ground into
 * one mesh collider, drops the props from Prop on it and then places the cars. Each car is a rigid
 * body with four child wheels, and its script applies the same torque, steering and anti-roll
 * rules on every physics step. The step ends with ray casts whose hits are discarded, since only
 * their cost matters.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>The benchmark city: a wavy ground mesh of ~100k triangles, props scattered on it, and cars on wheel colliders.</summary>
static class PhysicsBenchScene
{
    public const int GridCells = 224;     // 224 × 224 quads = 100,352 triangles
    public const float CellSize = 4f;

    public static float GroundHeight(float x, float z) => 0.3f * MathF.Sin(x / 7f) * MathF.Cos(z / 9f);

    public static (Vector3[] Vertices, int[] Indices) CityGround()
    {
        // A row of 224 quads needs 225 vertices, so vertex (i, j) sits at i * 225 + j. Subtracting
        // half, 448, centres the ground on the origin.
        int n = GridCells + 1;
        var v = new Vector3[n * n];
        float half = GridCells * CellSize * 0.5f;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = i * CellSize - half, z = j * CellSize - half;
                v[i * n + j] = new Vector3(x, GroundHeight(x, z), z);
            }
        var idx = new int[GridCells * GridCells * 6];
        int k = 0;
        for (int i = 0; i < GridCells; i++)
            for (int j = 0; j < GridCells; j++)
            {
                // Stepping j moves along +Z and stepping i along +X. For a flat quad b − a is (0,
                // 0, 4) and c − a is (4, 0, 4), whose cross product is (0, 16, 0). Swapping two
                // corners would turn the face down.
                int a = i * n + j, b = a + 1, c = a + n + 1, d = a + n;
                // Front faces up: Cross(b − a, c − a) points +Y.
                idx[k++] = a; idx[k++] = b; idx[k++] = c;
                idx[k++] = a; idx[k++] = c; idx[k++] = d;
            }
        return (v, idx);
    }

    /// <summary>Prop i: kind (0 box, 1 sphere, 2 cylinder), position and size, the same for both runs.</summary>
    public static (int Kind, Vector3 Position, float Size) Prop(int i)
    {
        // A constant turn of about 137.5 degrees with a growing radius spreads the props in a
        // spiral without clumps. The radius stays inside the ground's half width of 448 up to i =
        // 251.
        float angle = i * 2.399963f;
        float r = 20f + i * 1.7f;
        float x = MathF.Cos(angle) * r, z = MathF.Sin(angle) * r;
        // Sizes run from 0.6 to 1.4 in a cycle of five and kinds in a cycle of three, so the
        // pairing repeats after 15 props.
        float size = 0.6f + (i % 5) * 0.2f;
        return (i % 3, new Vector3(x, GroundHeight(x, z) + size, z), size);
    }

    public static Vector3 CarStart(int i) => new(-60f + i * 30f, 1.2f, -40f);

    public static void BuildEngineScene(int props, int cars)
    {
        var (v, idx) = CityGround();
        var mesh = new Mesh("city ground") { Vertices = v, Indices = idx };
        // Called once both arrays are filled and before the collider receives the mesh.
        mesh.MarkChanged();
        new GameObject("City").AddComponent<MeshCollider>(c => c.SharedMesh = mesh);
        for (int i = 0; i < props; i++)
        {
            var (kind, pos, size) = Prop(i);
            var go = new GameObject("Prop" + i);
            go.Transform.Position = pos;
            switch (kind)
            {
                case 0: go.AddComponent<BoxCollider>(c => c.Size = new Vector3(size)); break;
                case 1: go.AddComponent<SphereCollider>(c => c.Radius = size * 0.5f); break;
                default: go.AddComponent<CylinderCollider>(c => { c.Radius = size * 0.5f; c.Height = size; }); break;
            }
            go.AddComponent<Rigidbody>(r => r.Mass = 20f * size);
        }
        for (int i = 0; i < cars; i++) BenchCar.Build(CarStart(i), i);
    }
}

/// <summary>A 1,500 kg car on four wheel colliders driving a circle, with the game's per-step queries.</summary>
sealed class BenchCar : Script
{
    public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
    public Rigidbody Body = null!;
    public bool Queries = true;
    public bool Drive = true;
    public int Index;
    static readonly Vector3[] groundRays = { new(0, 0.2f, 0), new(0, 0.2f, -1.6f), new(0, 0.2f, 1.6f) };

    public static BenchCar Build(Vector3 at, int index)
    {
        var root = new GameObject("BenchCar" + index);
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.7f, 4.2f); c.Center = new Vector3(0, 0.15f, 0); });
        var body = root.AddComponent<Rigidbody>(r => { r.Mass = 1500f; r.CanSleep = false; });
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, root.Transform);
            // Wheels 0 and 1 are the front pair and 2 and 3 the rear, with even numbers at −X.
            // OnPhysicsStep relies on this order for steering, drive and the anti-roll pairs.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, i < 2 ? 1.35f : -1.35f);
            wheels[i] = w.AddComponent<WheelCollider>(c => c.Radius = 0.35f);
        }
        return root.AddComponent<BenchCar>(c => { c.Wheels = wheels; c.Body = body; c.Index = index; });
    }

    protected override void OnPhysicsStep()
    {
        Body.CenterOfMass = new Vector3(0, -0.15f, 0);
        float speed = Body.Speed;
        for (int i = 0; i < 4; i++)
        {
            var w = Wheels[i];
            // Only the rear wheels pull, and only below a speed of 12, so the car settles near
            // that speed instead of accelerating on. With Drive off the torque is zero and all
            // four wheels brake.
            w.MotorTorque = Drive && i >= 2 && speed < 12f ? 500f : 0f;
            w.BrakeTorque = Drive ? 0f : 800f;
            w.SteerAngle = Drive && i < 2 ? 12f : 0f;
        }
        VehicleHelpers.AntiRoll(Body, Wheels[0], Wheels[1], 5000f);
        VehicleHelpers.AntiRoll(Body, Wheels[2], Wheels[3], 5000f);
        if (!Queries) return;
        // The game's own casts: three ground rays and six obstacle rays per car and step.
        var t = Transform;
        for (int i = 0; i < 3; i++) Physics.Raycast(t.TransformPoint(groundRays[i]), Vec3.Down, out _, 3f, LayerMask.Everything, QueryTriggers.Ignore, Body);
        for (int i = 0; i < 6; i++)
        {
            // The six directions fan out from −30 to +30 degrees of yaw in steps of 12.
            var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, -30f + i * 12f, 0) * t.Rotation);
            Physics.Raycast(t.Position + Vector3.UnitY * 0.5f, dir, out _, 30f, LayerMask.Everything, QueryTriggers.Ignore, Body);
        }
    }
}
