using System.Numerics;
using Raylib_cs;
using RampCity.Desktop.Rendering;
using RampCity.Engine;
using RampCity.Game;
using EColor = RampCity.Engine.Color;
using Camera = RampCity.Engine.Camera;
using Material = RampCity.Engine.Material;
using Image = Raylib_cs.Image;

namespace RampCity.Bench;

/// <summary>
/// Checks the renderer's axis conversion in a real window: with the camera looking down +Z, a red box at +X
/// must appear in the right half of the picture and a blue one at +Y in the upper half. The pictures are
/// one-sided squares facing the camera, so wrong face culling hides them; a mirrored green one must show too.
/// Exit 1 when any of that is wrong.
/// </summary>
static class RenderAxesCheck
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "RampCity axes check");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("render-axes: no window (run it under xvfb-run)"); return 2; }
        Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GraphicsQuality.SetLevel(0);
        new GameObject("cam").AddComponent<Camera>(c => { c.ClearFlags = CameraClear.SolidColor; c.BackgroundColor = EColor.Black; });
        new GameObject("sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Transform.EulerAngles = new Vector3(30f, 20f, 0f); });
        RenderEnvironment.FogEnabled = false;
        Square(new Vector3(3f, 0f, 10f), new EColor(1f, 0f, 0f), Vector3.One);
        Square(new Vector3(0f, 2.2f, 10f), new EColor(0f, 0f, 1f), Vector3.One);
        Square(new Vector3(-3f, -1.5f, 10f), new EColor(0f, 1f, 0f), new Vector3(-1f, 1f, 1f));
        host.Step(2);

        var renderer = new WorldRenderer();
        Raylib_cs.Image shot = default;
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw();
            if (i == 2) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        var (red, blue, green) = (Centroid(shot, 0), Centroid(shot, 2), Centroid(shot, 1));
        Raylib.UnloadImage(shot);
        renderer.Dispose();
        Raylib.CloseWindow();

        int w = 640, h = 360;
        Console.WriteLine($"render-axes: red (+X) at {Fmt(red)}, blue (+Y) at {Fmt(blue)}, mirrored green (-X, -Y) at {Fmt(green)}");
        bool ok = red is { } r && r.X > w * 0.55f && MathF.Abs(r.Y - h / 2f) < h * 0.1f
               && blue is { } b && b.Y < h * 0.4f && MathF.Abs(b.X - w / 2f) < w * 0.1f
               && green is { } g && g.X < w * 0.45f && g.Y > h * 0.55f;
        if (!ok) Console.Error.WriteLine("render-axes: the picture does not match the engine's axes");
        return ok ? 0 : 1;
    }

    static string Fmt(Vector2? p) => p is { } v ? $"({v.X:0}, {v.Y:0})" : "nowhere";

    static void Square(Vector3 at, EColor c, Vector3 scale)
    {
        var go = new GameObject("square");
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        // The plane faces up; tipped back by a quarter turn it faces the camera (-Z).
        go.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = DevMeshes.Plane(new Vector2(1.2f, 1.2f), Vector2.One);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("flat", ShaderKind.Unlit) { Color = c };
    }

    /// <summary>Mean pixel position (top-left origin) where one channel clearly dominates, or null.</summary>
    static unsafe Vector2? Centroid(Raylib_cs.Image img, int channel)
    {
        var colors = Raylib.LoadImageColors(img);
        try
        {
            double sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = colors[y * img.Width + x];
                    int v = channel == 0 ? c.R : channel == 1 ? c.G : c.B;
                    int other = channel == 0 ? Math.Max(c.G, c.B) : channel == 1 ? Math.Max(c.R, c.B) : Math.Max(c.R, c.G);
                    if (v > 120 && other < 60) { sx += x; sy += y; n++; }
                }
            return n < 20 ? null : new Vector2((float)(sx / n), (float)(sy / n));
        }
        finally { Raylib.UnloadImageColors(colors); }
    }
}
