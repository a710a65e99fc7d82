using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>
/// The shape of a car body between its stations: heights and widths at any z (straight lines between the
/// stations, for crisp low-poly facets), the wheel arches cut into the underside, and the cross-section ring
/// the body is lofted through.
/// </summary>
sealed class BodyProfile
{
    /// <summary>Points of a cross-section ring: bottom centre, eight up the right side, top centre, eight down the left.</summary>
    public const int RingPoints = 18;

    readonly BodyStation[] keys; // front to back
    readonly CarSpec spec;

    public BodyProfile(CarSpec spec)
    {
        this.spec = spec;
        keys = (BodyStation[])spec.Style.Stations.Clone();
        Array.Sort(keys, (a, b) => b.Z.CompareTo(a.Z));
    }

    const float NoseRound = CarSpec.NoseRound, TailRound = CarSpec.TailRound;

    /// <summary>The very front and back of the body (a little beyond the first and last stations).</summary>
    public float NoseZ => keys[0].Z + NoseRound;
    public float TailZ => keys[^1].Z - TailRound;

    /// <summary>The bumper faces: where the first and last stations stand.</summary>
    public float NoseFaceZ => keys[0].Z;
    public float TailFaceZ => keys[^1].Z;
    public float Clearance => spec.Style.Clearance;
    public IReadOnlyList<BodyStation> Keys => keys;

    /// <summary>Radius of the wheel-arch cut around a wheel of the car.</summary>
    public float ArchRadius => spec.WheelRadius * 1.1f + 0.035f;

    public readonly record struct Section(float Bottom, float Belt, float Top, float HalfWidth, float TopHalfWidth);

    /// <summary>The section at z (clamped to the body's length), its underside cut by the arches.</summary>
    public Section At(float z)
    {
        float beyond = z > keys[0].Z ? (z - keys[0].Z) / NoseRound : z < keys[^1].Z ? (keys[^1].Z - z) / TailRound : 0f;
        var s = Core(Math.Clamp(z, keys[^1].Z, keys[0].Z));
        if (beyond <= 0f) return s;
        float u = MathF.Min(beyond, 1f);
        u *= u;
        float h = s.Top - s.Bottom;
        return new Section(s.Bottom + h * 0.1f * u, s.Belt - h * 0.12f * u, s.Top - h * 0.2f * u, s.HalfWidth * (1f - 0.14f * u), s.TopHalfWidth * (1f - 0.14f * u));
    }

    Section Core(float z)
    {
        int i = 0;
        while (i < keys.Length - 2 && z < keys[i + 1].Z) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float t = a.Z == b.Z ? 0f : (a.Z - z) / (a.Z - b.Z);
        float belt = FenderLine(z, Mathx.Lerp(a.Belt, b.Belt, t));
        return new Section(
            Bottom(z, belt),
            belt,
            Mathx.Lerp(a.Top, b.Top, t),
            Mathx.Lerp(a.HalfWidth, b.HalfWidth, t),
            Mathx.Lerp(a.TopHalfWidth, b.TopHalfWidth, t));
    }

    /// <summary>The zone of the stretch of body containing z.</summary>
    public CarZone ZoneAt(float z)
    {
        for (int i = 0; i + 1 < keys.Length; i++)
            if (z <= keys[i].Z && z >= keys[i + 1].Z) return keys[i].Zone;
        return z > NoseZ ? keys[0].Zone : keys[^1].Zone;
    }

    /// <summary>Z where the first station of a zone starts (front edge), or NaN.</summary>
    public float ZoneStart(CarZone zone)
    {
        foreach (var k in keys) if (k.Zone == zone) return k.Z;
        return float.NaN;
    }

    /// <summary>Z where the last stretch of a zone ends (rear edge), or NaN.</summary>
    public float ZoneEnd(CarZone zone)
    {
        float end = float.NaN;
        for (int i = 0; i + 1 < keys.Length; i++) if (keys[i].Zone == zone) end = keys[i + 1].Z;
        return end;
    }

    /// <summary>The shoulder line swept up over each wheel, so the wings always clear the tyres.</summary>
    float FenderLine(float z, float belt)
    {
        float clear = spec.WheelRadius * 2f + 0.06f;
        float reach = ArchRadius * 1.15f;
        foreach (float axle in Axles)
        {
            float d = MathF.Abs(z - axle) / reach;
            if (d >= 1f || belt >= clear) continue;
            float k = MathF.Cos(d * MathF.PI * 0.5f);
            belt = MathF.Max(belt, Mathx.Lerp(belt, clear, MathF.Min(1f, k * 1.25f)));
        }
        return belt;
    }

    float Bottom(float z, float belt)
    {
        float bottom = Clearance;
        float r = spec.WheelRadius;
        float arch = ArchRadius;
        foreach (float axle in Axles)
        {
            float dz = z - axle;
            if (MathF.Abs(dz) > arch + 1e-4f) continue;
            float y = r + MathF.Sqrt(MathF.Max(0f, arch * arch - dz * dz));
            bottom = MathF.Max(bottom, MathF.Min(y, belt - 0.07f));
        }
        return bottom;
    }

    public float[] Axles => new[] { spec.FrontAxleZ, spec.RearAxleZ };

    /// <summary>Top of the wheel arch over an axle.</summary>
    public float ArchTop(float axle) => At(axle).Bottom;

    /// <summary>Where the body is cut into sections: every station plus a fan round each wheel arch.</summary>
    public List<float> SampleZ()
    {
        var zs = new List<float> { NoseZ, keys[0].Z + NoseRound * 0.55f, TailZ, keys[^1].Z - TailRound * 0.55f };
        foreach (var k in keys) zs.Add(k.Z);
        float arch = ArchRadius;
        foreach (float axle in Axles)
        {
            zs.Add(axle + arch + 0.004f);
            zs.Add(axle - arch - 0.004f);
            foreach (float f in new[] { -1f, -0.8f, -0.45f, 0f, 0.45f, 0.8f, 1f })
                zs.Add(axle + arch * f);
        }
        zs.RemoveAll(z => z > NoseZ || z < TailZ);
        zs.Sort();
        // drop sections closer than a centimetre to the previous one
        for (int i = zs.Count - 1; i > 0; i--)
            if (zs[i] - zs[i - 1] < 0.01f && i != zs.Count - 1) zs.RemoveAt(i);
        return zs;
    }

    /// <summary>The cross-section ring at z (see <see cref="RingPoints"/>), in the car's frame.</summary>
    public Vector3[] Ring(float z)
    {
        var s = At(z);
        Span<Vector2> half = stackalloc Vector2[10];
        HalfRing(s, half);
        var ring = new Vector3[RingPoints];
        for (int j = 0; j <= 9; j++) ring[j] = new Vector3(half[j].X, half[j].Y, z);
        for (int j = 1; j <= 8; j++) ring[9 + j] = new Vector3(-half[9 - j].X, half[9 - j].Y, z);
        return ring;
    }

    /// <summary>Bottom centre, then up the right side to the top centre: (x, y) of the ten half-ring points.</summary>
    static void HalfRing(Section s, Span<Vector2> p)
    {
        // the top may sit below the shoulder (a bonnet between raised wings)
        float b = s.Bottom, l = s.Belt, t = s.Top, hw = s.HalfWidth, ht = s.TopHalfWidth;
        if (MathF.Abs(t - l) < 0.005f) t = l + 0.005f;
        float h = t - l;
        float shoulder = hw * 0.97f;
        p[0] = new Vector2(0, b);
        p[1] = new Vector2(hw * 0.9f, b);
        p[2] = new Vector2(hw, b + (l - b) * 0.28f);
        p[3] = new Vector2(hw, l - (l - b) * 0.14f);
        p[4] = new Vector2(shoulder, l);
        p[5] = new Vector2(Mathx.Lerp(shoulder, ht, 0.08f), l + h * 0.08f);
        p[6] = new Vector2(Mathx.Lerp(shoulder, ht, 0.9f), l + h * 0.9f);
        p[7] = new Vector2(ht, t - MathF.Min(0.025f, MathF.Abs(h) * 0.06f));
        p[8] = new Vector2(ht * 0.5f, t - MathF.Min(0.004f, MathF.Abs(h) * 0.01f));
        p[9] = new Vector2(0, t);
    }

    /// <summary>Which kind of face edge j of a ring is: 0 underside .. 8 top centre (the left side mirrors the right).</summary>
    public static int EdgeClass(int j) => j <= 8 ? j : 17 - j;

    /// <summary>Height of the body's upper surface at lateral position x (|x| beyond the shoulder gives the shoulder height).</summary>
    public float TopAt(float x, float z)
    {
        var s = At(z);
        Span<Vector2> half = stackalloc Vector2[10];
        HalfRing(s, half);
        x = MathF.Abs(x);
        if (x >= half[4].X) return half[4].Y;
        for (int j = 4; j < 9; j++)
        {
            var a = half[j];
            var c = half[j + 1];
            if (x <= a.X && x >= c.X)
            {
                float t = a.X == c.X ? 0f : (a.X - x) / (a.X - c.X);
                return Mathx.Lerp(a.Y, c.Y, t);
            }
        }
        return half[9].Y;
    }

    /// <summary>Slope of the upper surface along the car at (x, z): the pitch (degrees, + nose down) that lays a part flat on it.</summary>
    public float PitchAt(float x, float z)
    {
        const float d = 0.05f;
        float front = TopAt(x, z + d), back = TopAt(x, z - d);
        return MathF.Atan2(back - front, 2f * d) * Mathx.Rad2Deg;
    }
}
