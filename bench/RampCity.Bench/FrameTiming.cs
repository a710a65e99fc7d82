/*
 * Tick runs the engine loop frame after frame on the calling thread, times each one and reduces
 * the samples to a record that ToString formats for the console.
 */
using System.Diagnostics;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>Times whole engine frames: median, 99th percentile and slowest frame, and bytes allocated per frame.</summary>
readonly record struct FrameTiming(int Frames, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame)
{
    public static FrameTiming Tick(int frames, float delta = 1f / 60f)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        // This counter covers the calling thread alone, so allocations on worker threads are left
        // out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            EngineLoop.Tick(delta);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // The sorted array is indexed directly: 1000 frames read 500, 990 and 999. At least one
        // frame is needed.
        return new FrameTiming(frames, times[frames / 2], times[frames * 99 / 100], times[^1], allocated / (double)frames);
    }

    public override string ToString() =>
        $"median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, max {MaxMs:0.000} ms per frame; allocated {BytesPerFrame:0.0} bytes per frame";
}
