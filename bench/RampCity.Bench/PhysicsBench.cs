/*
 * Measures what the engine layer adds to a physics step. For each threading mode, Run has Bare
 * step a Jitter2 world directly and Engine tick the whole loop over a matching scene, then divides
 * the medians. Both go through Measure and Time, which warm up, take the samples and sort them.
 * Bare copies the scene by hand from PhysicsBenchScene, so a change to the bodies on one side must
 * be made on the other or the ratio compares different work. RunQueries is a separate entry that
 * times batches of casts against one settled scene.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>
/// Physics cost: the same city mesh and bodies stepped through the engine layer (wheels, sync, callbacks,
/// queries) and through the physics library alone; single- and multi-threaded.
/// </summary>
static class PhysicsBench
{
    const int Props = 200, Cars = 5, Warmup = 150, Steps = 1000;
    /// <summary>
    /// Both sides advance by this much: Bare hands it to world.Step and Engine to EngineLoop.Tick.
    /// A thousand steps cover 20 simulated seconds.
    /// </summary>
    const float H = 0.02f;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : Steps;
        Console.WriteLine($"physics-step: {PhysicsBenchScene.GridCells * PhysicsBenchScene.GridCells * 2} static triangles, {Props} props, {Cars} cars on wheel colliders, {steps} steps of {H} s, 2 sub-steps");
        var results = new List<(string Name, double Median)>();
        // Single-threaded has to come first, because the closing line reads results[0] as single
        // and results[1] as multi.
        foreach (bool mt in new[] { false, true })
        {
            // Best of three runs: the machine is shared, the minimum median is the least disturbed one.
            var bare = Best(() => Bare(mt, steps));
            var ours = Best(() => Engine(mt, steps, queries: false, drive: false));
            // Left out of the ratio, since the bare world has no driving or queries to set against
            // it.
            var driving = Best(() => Engine(mt, steps, queries: true, drive: true));
            string threads = mt ? "multi-threaded " : "single-threaded";
            Print($"bare library, {threads}", bare);
            Print($"engine layer, parked cars, {threads}", ours);
            Print($"engine, cars driving + queries, {threads}", driving);
            Console.WriteLine($"  ratio engine / bare ({threads.Trim()}): {ours.Median / bare.Median:0.00}×");
            results.Add((threads.Trim(), ours.Median));
        }
        Console.WriteLine($"  faster stepping for the engine layer: {(results[0].Median <= results[1].Median ? "single-threaded" : "multi-threaded")}");
        return 0;
    }

    /// <summary>
    /// Repeats the whole run, scene building included, and keeps the one with the lowest median.
    /// The p99, maximum and bytes come from that same run and are not minima of their own.
    /// </summary>
    static Figures Best(Func<Figures> run)
    {
        var best = run();
        for (int i = 0; i < 2; i++) { var f = run(); if (f.Median < best.Median) best = f; }
        return best;
    }

    /// <summary>
    /// Times are in milliseconds per step. Awake is counted once after the last step; sleeping
    /// bodies cost little, so medians compare fairly only when these counts are close.
    /// </summary>
    record struct Figures(double Median, double P99, double Max, double BytesPerStep, int Awake);

    static void Print(string name, Figures f) =>
        Console.WriteLine($"  {name,-48} median {f.Median:0.000} ms, p99 {f.P99:0.000} ms, max {f.Max:0.000} ms, {f.BytesPerStep:0} bytes/step, {f.Awake} awake bodies");

    /// <summary>Warms the action up past the tiered compiler's promotion, then times it: sorted milliseconds and bytes per run.</summary>
    static (double[] Sorted, double Bytes) Time(Action a, int runs, int warmup)
    {
        // Warm-up calls really advance the simulation: with 150 here and 20 below, a physics
        // measurement starts 170 steps, or 3.4 simulated seconds, into the scene.
        for (int i = 0; i < warmup; i++) a();
        // The runtime recompiles hot methods on a background thread, so the pause gives it time to
        // finish before the last 20 calls run the new code.
        Thread.Sleep(300);
        for (int i = 0; i < 20; i++) a();
        // Clears garbage left by setup and warm-up, which could otherwise set off a collection
        // inside a timed run.
        GC.Collect();
        var times = new double[runs];
        // Counts allocations on all threads, which the multi-threaded step needs. The times array
        // is created before this reading so that it is not charged to the action.
        long before = GC.GetTotalAllocatedBytes(true);
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            a();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        Array.Sort(times);
        return (times, bytes / (double)runs);
    }

    /// <summary>
    /// Expects ascending order and at least one sample: 1000 samples read index 990, 300 read 297.
    /// </summary>
    static double P99(double[] sorted) => sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)];

    static Figures Measure(Action step, int steps, Func<int> awake)
    {
        var (t, bytes) = Time(step, steps, Warmup);
        return new Figures(t[t.Length / 2], P99(t), t[^1], bytes, awake());
    }

    static Figures Engine(bool multiThreaded, int steps, bool queries, bool drive)
    {
        using var host = new HeadlessHost();
        Log.Enabled = false;
        // A static switch, so each run sets it rather than inheriting the value of the run before.
        RampCity.Engine.Physics.MultiThreaded = multiThreaded;
        PhysicsBenchScene.BuildEngineScene(Props, Cars);
        // Set before the first tick, so that warm-up exercises the same work as the timed steps.
        foreach (var car in Objects.FindAll<BenchCar>()) { car.Queries = queries; car.Drive = drive; }
        var rbs = Objects.FindAll<Rigidbody>();
        return Measure(() => EngineLoop.Tick(H), steps, () => rbs.Count(r => !r.IsSleeping));
    }

    static Figures Bare(bool multiThreaded, int steps)
    {
        // The ground is made of separate triangles; the filter keeps bodies from catching on the
        // edges between neighbours.
        var world = new Jitter2.World { SubstepCount = 2, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        var (v, idx) = PhysicsBenchScene.CityGround();
        var mesh = TriangleMesh.Create<Vector3>(v, idx, true);
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        var tris = new List<RigidBodyShape>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++) tris.Add(new TriangleShape(mesh, i));
        // Preserve skips recomputing mass from the added triangles, which a static body has no use
        // for.
        ground.AddShapes(tris, MassInertiaUpdateMode.Preserve);
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < Props; i++)
        {
            var (kind, pos, size) = PhysicsBenchScene.Prop(i);
            var b = world.CreateRigidBody();
            // One number sizes all three kinds: it is the cube's edge, and half of it is the
            // radius of the sphere and cylinder. The cast gives the switch its common type.
            b.AddShape(kind switch
            {
                0 => new BoxShape(size),
                1 => new SphereShape(size * 0.5f),
                _ => (RigidBodyShape)new CylinderShape(size, size * 0.5f),
            });
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            // Has to follow AddShape, which by default sets the mass from the shape. A prop of
            // size 0.5 weighs 10.
            b.SetMassInertia(20f * size);
            b.Damping = (0f, 0.05f * H); // the engine's defaults: no drag, angular drag 0.05 per second
            bodies.Add(b);
        }
        for (int i = 0; i < Cars; i++)
        {
            var p = PhysicsBenchScene.CarStart(i);
            var b = world.CreateRigidBody();
            // The car is a plain box without wheels, so the cost of wheel colliders falls on the
            // engine side of the ratio.
            b.AddShape(new BoxShape(1.8f, 0.7f, 4.2f));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.SetMassInertia(1500f);
            b.Damping = (0f, 0.05f * H);
            // A threshold of a day keeps the car boxes from falling asleep during the run.
            b.DeactivationTime = TimeSpan.FromDays(1);
            bodies.Add(b);
        }
        try
        {
            // Must finish before the world is disposed, because the awake count reads its bodies.
            // The ground is not in the list and so is not counted.
            return Measure(() => world.Step(H, multiThreaded), steps, () => bodies.Count(b => b.IsActive));
        }
        finally { world.Dispose(); }
    }

    /// <summary>Ray and sphere casts against the city: the game's per-step load, and a stress of 1,000 casts.</summary>
    public static int RunQueries(string[] args)
    {
        using var host = new HeadlessHost();
        Log.Enabled = false;
        PhysicsBenchScene.BuildEngineScene(Props, Cars);
        // Stops the cars casting on their own while the scene settles.
        foreach (var car in Objects.FindAll<BenchCar>()) car.Queries = false;
        // Lets the bodies settle for 100 steps. Nothing steps the world after this, so all batches
        // cast against the same still scene.
        host.Step(100, H);
        var cars = Objects.FindAll<BenchCar>();
        var buffer = new RaycastHit[32];
        Console.WriteLine("physics-queries: casts against the 100k-triangle city with 205 bodies");
        // The game's load per step: per car 4 wheel sweeps, 3 ground rays and 6 obstacle rays.
        void GameLoad()
        {
            foreach (var car in cars)
            {
                var t = car.Transform;
                for (int w = 0; w < 4; w++)
                    RampCity.Engine.Physics.SphereCast(car.Wheels[w].Transform.Position + Vector3.UnitY * 0.35f, 0.35f, Vec3.Down, out _, 0.6f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
                // The rays start at local z -1.6, 0 and 1.6, along the car's length.
                for (int i = 0; i < 3; i++)
                    RampCity.Engine.Physics.Raycast(t.TransformPoint(new Vector3(0, 0.2f, -1.6f + 1.6f * i)), Vec3.Down, out _, 3f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
                for (int i = 0; i < 6; i++)
                {
                    // Fans the six rays out around the car's heading at -30, -18, -6, 6, 18 and 30
                    // degrees.
                    var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, -30f + i * 12f, 0) * t.Rotation);
                    RampCity.Engine.Physics.Raycast(t.Position + Vector3.UnitY * 0.5f, dir, out _, 30f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
                }
            }
        }
        // The fixed seed repeats the same rays, so figures from different runs can be compared.
        var rng = new Random(7);
        var origins = new Vector3[1000];
        var dirs = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * 800f - 400f, 5f + (float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 800f - 400f);
            // With y at -1 and at most 0.5 sideways on each axis, the vector is never zero and
            // always points down. From the greatest height of 25 m it reaches y = 0 within about
            // 31 m, well inside the 100 m limit.
            dirs[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
        }
        void Stress()
        {
            for (int i = 0; i < 1000; i++) RampCity.Engine.Physics.Raycast(origins[i], dirs[i], out _, 100f);
        }
        void StressAll()
        {
            for (int i = 0; i < 1000; i++) RampCity.Engine.Physics.RaycastNonAlloc(origins[i], dirs[i], buffer, 100f);
        }
        void Overlaps()
        {
            for (int i = 0; i < 100; i++) RampCity.Engine.Physics.OverlapSphere(origins[i] with { Y = 1f }, 10f, overlapList);
        }
        // Sweeps, Obstacles and Ground repeat the three parts of GameLoad, so a change to one must
        // be made in both places or the parts no longer add up to the total.
        void Sweeps()
        {
            foreach (var car in cars)
                for (int w = 0; w < 4; w++)
                    RampCity.Engine.Physics.SphereCast(car.Wheels[w].Transform.Position + Vector3.UnitY * 0.35f, 0.35f, Vec3.Down, out _, 0.6f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
        }
        void Obstacles()
        {
            foreach (var car in cars)
            {
                var t = car.Transform;
                for (int i = 0; i < 6; i++)
                {
                    var dir = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, -30f + i * 12f, 0) * t.Rotation);
                    RampCity.Engine.Physics.Raycast(t.Position + Vector3.UnitY * 0.5f, dir, out _, 30f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
                }
            }
        }
        void Ground()
        {
            foreach (var car in cars)
            {
                var t = car.Transform;
                for (int i = 0; i < 3; i++)
                    RampCity.Engine.Physics.Raycast(t.TransformPoint(new Vector3(0, 0.2f, -1.6f + 1.6f * i)), Vec3.Down, out _, 3f, LayerMask.Everything, QueryTriggers.Ignore, car.Body);
            }
        }
        // Warm every query path up first, so the first report is measured like the rest.
        foreach (var warm in new Action[] { GameLoad, Ground, Sweeps, Obstacles, Stress, StressAll, Overlaps })
            for (int i = 0; i < 100; i++) warm();
        Thread.Sleep(300);
        // The counts in these labels are plain text, so they need editing by hand when Cars or the
        // casts per car change.
        Report("game load (5 cars × 13 casts = 65)", GameLoad);
        Report("  of which the 15 ground rays", Ground);
        Report("  of which the 20 wheel sweeps", Sweeps);
        Report("  of which the 30 obstacle rays of 30 m", Obstacles);
        Report("1,000 ray casts, first hit", Stress);
        Report("1,000 ray casts, all hits", StressAll);
        Report("100 overlap spheres of 10 m", Overlaps);
        return 0;
    }

    /// <summary>
    /// Shared by all overlap queries, so that the bytes reported do not include a new list for each
    /// sphere.
    /// </summary>
    static readonly List<Collider> overlapList = new();

    static void Report(string name, Action a)
    {
        // A run is one whole batch: 0.5 ms for 1,000 casts means 0.5 microseconds a cast.
        var (t, bytes) = Time(a, 300, 200);
        Console.WriteLine($"  {name,-48} median {t[t.Length / 2]:0.000} ms, p99 {P99(t):0.000} ms, {bytes:0} bytes/run");
    }
}
