using System.Diagnostics;
using RampCity.Desktop.Rendering;

namespace RampCity.Bench;

/// <summary>
/// Frame statistics of a run in a window: frame times, draw calls, triangles and bytes allocated over the
/// measured frames, after an unmeasured warm-up.
/// </summary>
sealed class WindowFrames
{
    /// <summary>Milliseconds of each measured frame, in frame order.</summary>
    public readonly double[] Times;
    public long Draws, Triangles, ShadowDraws, MaxDraws, MaxTriangles, Allocated;
    public double Seconds;

    WindowFrames(int frames) => Times = new double[frames];

    public int Frames => Times.Length;

    /// <summary>
    /// Runs <paramref name="warmUp"/> frames unmeasured, then <paramref name="frames"/> measured ones.
    /// <paramref name="frame"/> ticks and draws one frame, given its number (negative while warming up).
    /// </summary>
    public static WindowFrames Measure(int frames, int warmUp, bool profile, Action<int> frame)
    {
        var r = new WindowFrames(frames);
        var sw = new Stopwatch();
        var total = new Stopwatch();
        long allocatedBefore = 0;
        for (int f = -warmUp; f < frames; f++)
        {
            if (f == 0)
            {
                total.Start();
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                RenderStats.Profiling = profile;
            }
            sw.Restart();
            frame(f);
            if (f < 0) continue;
            r.Times[f] = sw.Elapsed.TotalMilliseconds;
            r.Draws += RenderStats.DrawCalls;
            r.Triangles += RenderStats.Triangles;
            r.ShadowDraws += RenderStats.ShadowDrawCalls;
            r.MaxDraws = Math.Max(r.MaxDraws, RenderStats.DrawCalls);
            r.MaxTriangles = Math.Max(r.MaxTriangles, RenderStats.Triangles);
        }
        r.Seconds = total.Elapsed.TotalSeconds;
        r.Allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return r;
    }

    /// <summary>"N fps average; frame time median .. ms, 95th percentile .. ms, worst .. ms".</summary>
    public string FpsLine()
    {
        var sorted = (double[])Times.Clone();
        Array.Sort(sorted);
        return $"{Frames / Seconds:0.0} fps average; frame time median {sorted[Frames / 2]:0.00} ms, 95th percentile {sorted[Frames * 95 / 100]:0.00} ms, worst {sorted[^1]:0.00} ms";
    }

    public double PerFrame(long total) => total / (double)Frames;

    /// <summary>The time of each render pass per frame, when the run was profiled.</summary>
    public void PrintPasses(bool profile)
    {
        if (!profile) return;
        for (int i = 0; i < RenderStats.PassNames.Length; i++)
            Console.WriteLine($"  {RenderStats.PassNames[i],-18} {RenderStats.PassMilliseconds[i] / Frames:0.00} ms per frame");
    }
}
