namespace RampCity.Desktop.Rendering;

/// <summary>What the last frame drew (the benchmark and the debug overlay read it).</summary>
static class RenderStats
{
    public static int DrawCalls;
    public static int Triangles;
    public static int ShadowDrawCalls;
    public static int StaticBatches;
    public static int VisibleRenderers;
    public static int Particles;

    public static void BeginFrame()
    {
        DrawCalls = Triangles = ShadowDrawCalls = VisibleRenderers = Particles = 0;
        if (Profiling) { Gl.Finish(); mark = System.Diagnostics.Stopwatch.GetTimestamp(); }
    }

    // ---- pass timings (the benchmark's profile mode; waits for the rasteriser at each mark) ----
    public static bool Profiling;
    public static readonly string[] PassNames = { "sync", "shadow map", "render textures", "opaque", "sky", "transparent", "particles+labels", "post", "interface" };
    public static readonly double[] PassMilliseconds = new double[PassNames.Length];
    static long mark;

    public enum Pass { Sync, Shadow, RenderTextures, Opaque, Sky, Transparent, Quads, Post, Interface }

    /// <summary>Adds the time since the last mark to a pass.</summary>
    public static void Mark(Pass pass)
    {
        if (!Profiling) return;
        Gl.Finish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PassMilliseconds[(int)pass] += (now - mark) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        mark = now;
    }
}
