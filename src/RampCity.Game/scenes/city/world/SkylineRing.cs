using System.Runtime.CompilerServices;
using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;
using RampCity.Game.CityData;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The distant skyline and hills on the horizon. The layout's far-away blocks stand 2 to 3 km out, beyond
/// what the renderer draws, so they are made as silhouettes on a ring of unit radius (each as wide and tall
/// as it looks from the middle of the city), drawn unlit in hazy colours by <see cref="SkylineView"/> behind
/// everything else.
/// </summary>
internal static class SkylineRing
{
    public const string ObjectName = "DistantSkyline";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            b.Color = Haze(Color.Lerp(new Color(0.3f, 0.38f, 0.36f), new Color(0.38f, 0.44f, 0.46f), Noise.Value(i, 1, 9)), 0.62f);
            b.Wall(d0 + new Vector3(0f, -0.06f, 0f), d1 + new Vector3(0f, -0.06f, 0f), d0 + new Vector3(0f, h0, 0f), d1 + new Vector3(0f, h1, 0f), -Vector3.Normalize(d0 + d1));
        }
        // the skyline: each block as seen from the city centre
        for (int i = 0; i < blocks.Count; i++)
        {
            var k = blocks[i];
            float dist = MathF.Max(1f, Geo.DistanceXZ(k.Centre, Vector3.Zero));
            var dir = Geo.Flat(k.Centre) / dist;
            float w = k.Width / dist, h = k.Height / dist, d = k.Depth / dist;
            b.Color = Haze(Color.Lerp(new Color(0.26f, 0.3f, 0.4f), new Color(0.36f, 0.38f, 0.46f), Noise.Value(i, 3, 7)), 0.5f);
            var c = dir * (1f + d * 0.5f) + new Vector3(0f, (h - 0.06f) * 0.5f, 0f);
            b.YawedBox(c, new Vector3(w, h + 0.06f, d), k.Yaw, 0f);
            // a few masts on the tallest
            if (h > 0.06f)
            {
                b.Color = Haze(new Color(0.3f, 0.32f, 0.38f), 0.5f);
                b.AddBox(dir * (1f + d * 0.5f) + new Vector3(0f, h + 0.008f, 0f), new Vector3(w * 0.08f, 0.016f, w * 0.08f));
            }
        }
        var mesh = b.ToMesh("distant skyline");
        return mesh;
    }

    /// <summary>A colour seen through the afternoon haze: mixed towards the horizon's.</summary>
    static Color Haze(Color c, float amount) => Color.Lerp(c, new Color(0.92f, 0.82f, 0.7f), amount);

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

/// <summary>
/// Draws the skyline ring behind everything: a camera of its own, after the camera it follows, with the same
/// pose and lens but its clip planes shrunk by the ring's scale, so the ring (a little over 100 m out, clear of
/// the fog) writes the depth of something far beyond the city and shows only where nothing else was drawn.
/// Every other camera leaves the ring's layer out.
/// </summary>
public sealed class SkylineView : Script
{
    public const string ObjectName = "SkylineCamera";
    /// <summary>Radius the ring is drawn at (inside where the fog begins at every quality level).</summary>
    public const float RingRadius = 110f;

    /// <summary>The ring this view draws (kept round the camera).</summary>
    public Transform? Ring;
    Camera? own;

    protected override void OnCreated()
    {
        own = GetComponent<Camera>();
        StartRoutine(Follow());
    }

    System.Collections.IEnumerator Follow()
    {
        while (true)
        {
            // after every camera has moved this frame, before anything is drawn
            yield return Wait.EndOfFrame;
            Sync();
        }
    }

    /// <summary>The camera whose picture the skyline goes behind: the main one, else the first drawing to the screen.</summary>
    Camera? Followed()
    {
        var main = Camera.Main;
        if (main != null && main != own && main.TargetTexture == null) return main;
        var all = Camera.AllEnabled;
        for (int i = 0; i < all.Count; i++)
            if (all[i] != own && all[i].TargetTexture == null) return all[i];
        return null;
    }

    void Sync()
    {
        if (own == null || Ring == null) return;
        const int ringLayer = 1 << CityLayers.FarScenery;
        var all = Camera.AllEnabled;
        for (int i = 0; i < all.Count; i++)
            if (all[i] != own && (all[i].CullingMask & ringLayer) != 0) all[i].CullingMask &= ~ringLayer;
        var main = Followed();
        if (main == null || main.Orthographic)
        {
            own.CullingMask = 0;
            return;
        }
        own.CullingMask = ringLayer;
        own.ClearFlags = CameraClear.Nothing;
        var t = main.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        own.FieldOfView = main.FieldOfView;
        own.Viewport = main.Viewport;
        own.LensShift = main.LensShift;
        if (own.Depth <= main.Depth || own.Depth > main.Depth + 1f) own.Depth = main.Depth + 0.5f;
        var (near, far) = main.ClipPlanes;
        // the ring stands for something at 90 % of the followed camera's far plane
        float scale = RingRadius / (far * 0.9f);
        own.NearClip = near * scale;
        own.FarClip = far * scale;
        var eye = t.Position;
        Ring.Position = new Vector3(eye.X, eye.Y - RingRadius * 0.015f, eye.Z);
        Ring.LocalScale = new Vector3(RingRadius, RingRadius, RingRadius);
    }
}
