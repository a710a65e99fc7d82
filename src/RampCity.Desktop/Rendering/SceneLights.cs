/*
 * Chooses the sun and up to MaxPointLights other lights for a camera, then hands subsets of them
 * to single draws. Choose runs first and fills parallel arrays ordered by score; SetFor turns a
 * layer and a box into a bit mask over those slots; Pack copies the marked slots out for upload.
 * Masks and slots are valid only until the next Choose, which may put different lights in the same
 * places.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Desktop.Rendering;

/// <summary>The sun and the few point and spot lights chosen for one camera pass.</summary>
sealed class SceneLights
{
    /// <summary>
    /// Position in xyz and range in w. Here and in the two arrays below, only the first Count slots
    /// are current; later ones may hold values from an earlier pass.
    /// </summary>
    public readonly Vector4[] PosRange = new Vector4[ShaderSources.MaxPointLights];
    public readonly Vector4[] Colors = new Vector4[ShaderSources.MaxPointLights];
    public readonly Vector4[] Spots = new Vector4[ShaderSources.MaxPointLights];
    /// <summary>
    /// Runs parallel to scores, in ascending score order, which Insert relies on.
    /// </summary>
    readonly Light[] chosen = new Light[ShaderSources.MaxPointLights];
    readonly float[] scores = new float[ShaderSources.MaxPointLights];

    public int Count { get; private set; }
    public Light? Sun { get; private set; }
    public Vector3 SunDirection { get; private set; } = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Vector3 SunColor { get; private set; }

    /// <summary>Picks the sun and the lights nearest the camera that can reach what it sees.</summary>
    public void Choose(Vector3 eye, in Frustum frustum, int cullingMask, int max)
    {
        // Sun stays set even if its culling mask misses this camera; only SunColor then drops to
        // zero.
        Sun = Light.Sun;
        if (Sun != null && (Sun.CullingMask & cullingMask) != 0)
        {
            var d = Sun.Transform.Forward;
            // A direction that is not finite or is nearly zero cannot be normalised, so the last
            // good one is kept.
            SunDirection = Vec3.IsFinite(d) && d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : SunDirection;
            var c = Sun.Radiance;
            SunColor = new Vector3(c.R, c.G, c.B);
        }
        else SunColor = Vector3.Zero;

        Count = 0;
        max = Math.Clamp(max, 0, ShaderSources.MaxPointLights);
        var all = Light.AllEnabled;
        for (int i = 0; i < all.Count && max > 0; i++)
        {
            var l = all[i];
            if (l.Type == LightType.Directional || (l.CullingMask & cullingMask) == 0) continue;
            float range = l.Range;
            // The negated comparisons also reject NaN: NaN > 0.01 is false, so the light is
            // skipped.
            if (!(range > 0.01f) || !float.IsFinite(range) || !(l.Intensity > 0f)) continue;
            var p = l.Transform.Position;
            if (!frustum.Intersects(p, range)) continue;
            // Distance from the eye to the edge of the light's reach, or 0 inside it. At distance
            // 12 with range 10 the score is 2; at distance 8 it is 0.
            float score = MathF.Max(0f, Vector3.Distance(eye, p) - range);
            Insert(l, score, max);
        }
        for (int i = 0; i < Count; i++)
        {
            var l = chosen[i];
            var p = l.Transform.Position;
            PosRange[i] = new Vector4(p, l.Range);
            var c = l.Radiance;
            Colors[i] = new Vector4(c.R, c.G, c.B, 1f);
            // A spot stores the cosine of its half angle in w: 60 degrees gives cos 30, about
            // 0.866. Other lights store -2, which no cosine can reach, so the shader's test
            // against -1.5 skips the cone for them.
            if (l.Type == LightType.Spot)
            {
                float half = Mathx.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathx.Deg2Rad;
                Spots[i] = new Vector4(l.Transform.Forward, MathF.Cos(half));
            }
            else Spots[i] = new Vector4(0f, 0f, 1f, -2f);
        }
    }

    /// <summary>
    /// Keeps the max lowest scores by insertion. With max 4 and scores 0, 2, 5, 7, a new 3 gets pos
    /// 2: 5 moves to the last slot, 7 drops out and Count stays 4. Equal scores keep their list
    /// order.
    /// </summary>
    void Insert(Light l, float score, int max)
    {
        int pos = Count;
        while (pos > 0 && scores[pos - 1] > score) pos--;
        if (pos >= max) return;
        int last = Math.Min(Count, max - 1);
        // Runs from the end down so that each entry is copied before it is overwritten.
        for (int i = last; i > pos; i--) { chosen[i] = chosen[i - 1]; scores[i] = scores[i - 1]; }
        chosen[pos] = l;
        scores[pos] = score;
        if (Count < max) Count++;
    }

    /// <summary>A bit for each chosen light that falls on this layer and reaches the box.</summary>
    public int SetFor(int layer, in Bounds b)
    {
        int set = 0;
        for (int i = 0; i < Count; i++)
        {
            if (!chosen[i].Lights(layer)) continue;
            var p = PosRange[i];
            // Strictly less, because the shader also gives no light at exactly the range.
            if (BoundsMath.Distance(b, new Vector3(p.X, p.Y, p.Z)) < p.W) set |= 1 << i;
        }
        return set;
    }

    /// <summary>Packs the lights of <paramref name="set"/> to the front of the given arrays; returns how many.</summary>
    public int Pack(int set, Span<Vector4> pos, Span<Vector4> color, Span<Vector4> spot)
    {
        // For set 0b1010 with four lights, slots 1 and 3 land at 0 and 1 and the result is 2. Each
        // span needs room for the marked lights, and entries past the result are left untouched.
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if ((set & (1 << i)) == 0) continue;
            pos[n] = PosRange[i];
            color[n] = Colors[i];
            spot[n] = Spots[i];
            n++;
        }
        return n;
    }
}
