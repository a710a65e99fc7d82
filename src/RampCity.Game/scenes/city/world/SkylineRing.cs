using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The distant skyline and hills on the horizon. The layout's far-away blocks stand 2 to 3 km out, beyond
/// what the renderer draws, so they are made as silhouettes on a ring of unit radius (each as wide and tall
/// as it looks from the middle of the city) that follows the camera just inside its draw distance, where the
/// haze leaves only their outline.
/// </summary>
internal static class SkylineRing
{
    public const string ObjectName = "DistantSkyline";

    public static Mesh Build(IReadOnlyList<SkylineBlock> blocks)
    {
        var b = new MeshBuilder();
        // the hills behind: a jagged ridge round the whole horizon except the open sea to the south
        const int steps = 180;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * 360f / steps, a1 = (i + 1) * 360f / steps;
            float h0 = RidgeHeight(a0), h1 = RidgeHeight(a1);
            if (h0 <= 0f && h1 <= 0f) continue;
            var d0 = Geo.Forward(a0) * 1.04f;
            var d1 = Geo.Forward(a1) * 1.04f;
            b.Color = Color.Lerp(new Color(0.42f, 0.48f, 0.44f), new Color(0.5f, 0.54f, 0.56f), Noise.Value(i, 1, 9));
            b.Wall(d0 + new Vector3(0f, -0.06f, 0f), d1 + new Vector3(0f, -0.06f, 0f), d0 + new Vector3(0f, h0, 0f), d1 + new Vector3(0f, h1, 0f), -Vector3.Normalize(d0 + d1));
        }
        // the skyline: each block as seen from the city centre
        for (int i = 0; i < blocks.Count; i++)
        {
            var k = blocks[i];
            float dist = MathF.Max(1f, Geo.DistanceXZ(k.Centre, Vector3.Zero));
            var dir = Geo.Flat(k.Centre) / dist;
            float w = k.Width / dist, h = k.Height / dist, d = k.Depth / dist;
            b.Color = Color.Lerp(new Color(0.36f, 0.4f, 0.5f), new Color(0.48f, 0.5f, 0.56f), Noise.Value(i, 3, 7));
            var c = dir * (1f + d * 0.5f) + new Vector3(0f, (h - 0.06f) * 0.5f, 0f);
            b.YawedBox(c, new Vector3(w, h + 0.06f, d), k.Yaw, 0f);
            // a few masts on the tallest
            if (h > 0.06f)
            {
                b.Color = new Color(0.4f, 0.42f, 0.48f);
                b.AddBox(dir * (1f + d * 0.5f) + new Vector3(0f, h + 0.008f, 0f), new Vector3(w * 0.08f, 0.016f, w * 0.08f));
            }
        }
        var mesh = b.ToMesh("distant skyline");
        return mesh;
    }

    /// <summary>Angular height (rise per unit of distance) of the far hills in a direction (yaw degrees).</summary>
    static float RidgeHeight(float yaw)
    {
        // no hills over the open sea in the south
        float south = Geo.YawDifference(yaw, 180f);
        if (south < 45f) return 0f;
        float n = Noise.Fractal(yaw / 24f, 0.5f, 15, 0, 3, 41);
        float fade = Mathx.Clamp01((south - 45f) / 25f);
        return (0.012f + n * 0.034f) * fade;
    }
}

/// <summary>Keeps the skyline ring round the camera, just inside the distance the renderer draws.</summary>
public sealed class SkylineFollow : Script
{
    /// <summary>Share of the draw distance the ring stands at.</summary>
    public float Reach = 0.82f;

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            var all = Camera.AllEnabled;
            for (int i = 0; i < all.Count && cam == null; i++)
                if (all[i].TargetTexture == null) cam = all[i];
        }
        if (cam == null) return;
        float draw = MathF.Min(cam.ClipPlanes.Far, GraphicsQuality.Current.DrawDistance);
        float radius = MathF.Max(50f, draw * Reach);
        var eye = cam.Transform.Position;
        // a little below eye level, so the silhouettes rise from just under the horizon
        Transform.Position = new Vector3(eye.X, eye.Y - radius * 0.02f, eye.Z);
        Transform.LocalScale = new Vector3(radius, radius, radius);
    }
}
