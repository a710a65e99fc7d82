using System.Diagnostics;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>The engine loop's own cost: many components with a trivial per-frame hook.</summary>
static class EngineLoopBench
{
    sealed class Spinner : Script
    {
        public float angle;
        protected override void OnFrame() => angle += Time.DeltaTime;
    }

    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10000;
        using var host = new HeadlessHost();
        for (int i = 0; i < count; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        host.Step(120); // warm up: first-frame hooks, JIT
        const int frames = 1000;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            EngineLoop.Tick(1f / 60f);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"engine-loop: {count} components, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2]:0.000} ms, p99 {times[frames * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms per frame");
        Console.WriteLine($"  allocated {allocated / (double)frames:0.0} bytes per frame");
        return 0;
    }
}
