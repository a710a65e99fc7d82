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
    }
}
