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
        Console.WriteLine($"engine-loop: {count} components, {frames} frames");
        Console.WriteLine("  " + FrameTiming.Tick(frames));
        return 0;
    }
}
