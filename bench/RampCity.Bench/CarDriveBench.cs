using System.Diagnostics;
using System.Numerics;
using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// Five of the game's cars driving on the test track headless, one physics step per frame: the cost of a
/// frame (car controllers, wheel rules, wheel colliders, helpers and the physics step) and what it allocates.
/// </summary>
static class CarDriveBench
{
    const int Cars = 5, Warmup = 400;
    const float H = 0.02f;
    static readonly int[] Models = { 0, 2, 4, 6, 9 };

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        using var host = new HeadlessHost();
        host.FrameDelta = H;
        GameStatics.ResetAll();
        GameScenes.RegisterAll();
        DriveTestTrack.BuildColliders();
        host.Step(1);
        var cars = new VP_CarController[Cars];
        for (int i = 0; i < Cars; i++)
        {
            var at = DriveTestTrack.Start + new Vector3((i - 2) * 4.5f, 0f, 0f);
            cars[i] = (VP_CarController)VehicleRegistry.Spawn(CarTemplates.PlayerTemplate(Models[i]), at, Quaternion.Identity, i == 0, true, true)!;
            var car = cars[i];
            // Weaving at different paces down the straight: gear changes, steering, slip and the helpers all work.
            new GameObject("Pilot " + i).AddComponent<DriveTestPilot>(p =>
            {
                p.car = car;
                p.point = at;
                p.lineDirection = Vector3.Normalize(new Vector3(0.02f * (i - 2), 0f, 1f));
                p.targetKmh = 90f + 25f * i;
            });
        }
        host.Step(Warmup);
        Thread.Sleep(200);
        host.Step(20);

        var pilots = Objects.FindAll<DriveTestPilot>();
        Console.WriteLine($"car-drive: {Cars} cars driving on the test track, {steps} frames of one {H} s physics step each");
        Measure("cruising", steps, null);
        // Then each car sways between two speeds, braking and shifting up and down.
        Measure("speeding up and slowing down", steps, i =>
        {
            if (i % 150 != 0) return;
            for (int k = 0; k < pilots.Length; k++) pilots[k].targetKmh = (i / 150 + k) % 2 == 0 ? 60f + 10f * k : 140f + 20f * k;
        });
        foreach (var c in cars)
            Console.WriteLine($"  {c.Name,-32} {c.speed,5:0} km/h, gear {c.currentGear + 1}, {c.engineRPM,5:0} rpm");
        return 0;
    }

    static void Measure(string what, int steps, Action<int>? each)
    {
        var times = new double[steps];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            each?.Invoke(i);
            sw.Restart();
            EngineLoop.Tick(H);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times);
        Console.WriteLine($"  {what}: median {times[steps / 2]:0.000} ms, p99 {times[steps * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms per step;"
            + $" {allocated / (double)steps:0.0} bytes allocated per step ({collections} gen-0 collections)");
    }
}
