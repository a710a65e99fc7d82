using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>
/// Builds the wheel (tyre and rim) of each <see cref="RimDesign"/>. A wheel's centre is its object's origin, its
/// axle is the X axis and its outer face looks towards −X: a left-hand wheel as built, a right-hand one
/// mirrored (negative x scale) or turned half round. At scale 1 the tyre has the design's radius and width;
/// the fitting tables scale the object (a, b, b).
/// <para>Children: "Tyre" (the tyre with its lettered sidewall, and the rim's lip, barrel, hub, nuts and brake
/// disc, all in one mesh and material) and "Spokes" (the part that takes the rim colour: tagged
/// "carRimsColor" on rims 0 and 3..11, sharing <see cref="CarMaterials.wheel01Mat"/> on rim 1 and
/// <see cref="CarMaterials.wheel03Mat"/> on rim 2).</para>
/// </summary>
public static class RimModels
{
    public const string RimColorTag = "carRimsColor";

    // meshes depend only on the design: built once per world and shared by every wheel that shows the design
    static readonly Dictionary<int, (Mesh Tyre, Mesh Spokes)> meshes = new();

    static RimModels() => EngineLoop.ResetStatics += meshes.Clear;

    /// <summary>Registers the 22 rim templates ("Rim_0" .. "Rim_21") with the template registry.</summary>
    public static void RegisterTemplates()
    {
        for (int i = 0; i < RimDesigns.Count; i++)
        {
            int index = i;
            Prefabs.Register(RimDesigns.TemplateName(index), () => Build(index));
        }
    }

    /// <summary>The 22 rim templates in list order (built on first use).</summary>
    public static GameObject[] Templates()
    {
        var list = new GameObject[RimDesigns.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var name = RimDesigns.TemplateName(i);
            if (!Prefabs.IsRegistered(name)) RegisterTemplates();
            list[i] = Prefabs.Get(name)!;
        }
        return list;
    }

    /// <summary>Builds the wheel of rim <paramref name="index"/> (0..21; out of range is clamped) as a new object.</summary>
    public static GameObject Build(int index, Transform? parent = null)
    {
        var design = RimDesigns.Get(index);
        var (tyre, spokes) = MeshesOf(design);
        var root = new GameObject(design.Name, parent);

        var tyreObj = new GameObject("Tyre", root.Transform);
        tyreObj.AddComponent<MeshFilter>().SharedMesh = tyre;
        tyreObj.AddComponent<MeshRenderer>().SharedMaterial = CarMaterials.Wheel;

        var spokeObj = new GameObject("Spokes", root.Transform);
        spokeObj.AddComponent<MeshFilter>().SharedMesh = spokes;
        spokeObj.AddComponent<MeshRenderer>().SharedMaterial = design.Paint switch
        {
            RimPaint.Wheel01 => CarMaterials.wheel01Mat,
            RimPaint.Wheel03 => CarMaterials.wheel03Mat,
            _ => CarMaterials.RimFinish(design.Finish),
        };
        if (design.Paint == RimPaint.Tagged) spokeObj.Tag = RimColorTag;
        return root;
    }

    static (Mesh, Mesh) MeshesOf(RimDesign d)
    {
        if (meshes.TryGetValue(d.Index, out var m)) return m;
        m = (BuildTyre(d), BuildSpokes(d));
        meshes[d.Index] = m;
        return m;
    }

    // The parts are modelled with the axle along +Y and the face at +Y, then turned so +Y becomes -X.
    static readonly Quaternion FaceToMinusX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);

    const int Around = 16;

    static float RimRadius(RimDesign d) => d.TyreRadius * d.RimRatio;
    static float FaceY(RimDesign d) => d.TyreWidth * 0.5f - 0.012f;
    static float BackY(RimDesign d) => -d.TyreWidth * 0.5f + 0.02f;
    static float HubRadius(RimDesign d) => RimRadius(d) * 0.27f;

    /// <summary>The tyre and the rim's fixed parts, one mesh: rubber and lettering from the wheel picture, the
    /// metal parts from its white patch tinted by their vertex colours.</summary>
    static Mesh BuildTyre(RimDesign d)
    {
        float r = d.TyreRadius, w = d.TyreWidth, rr = RimRadius(d), g = r * 0.03f;
        var tread = MeshBuilder.Build("tread", b =>
        {
            // walked from the inner bead round the tread to the outer shoulder, so every face looks outwards
            Vector2[] main =
            {
                new(rr, -0.40f * w), new(Mathx.Lerp(rr, r, 0.55f), -0.5f * w), new(r * 0.96f, -0.47f * w), new(r, -0.36f * w),
                new(r, -0.06f * w), new(r - g, -0.03f * w), new(r - g, 0.03f * w), new(r, 0.06f * w), new(r, 0.36f * w), new(r * 0.96f, 0.47f * w),
            };
            using (b.Place(Vector3.Zero, FaceToMinusX)) b.AddLathe(main, Around);
        });
        SetUv(tread, _ => CarTextures.RubberUv);
        var sidewall = MeshBuilder.Build("sidewall", b =>
        {
            Vector2[] side = { new(r * 0.96f, 0.47f * w), new(Mathx.Lerp(rr, r, 0.55f), 0.5f * w), new(rr, 0.40f * w) };
            using (b.Place(Vector3.Zero, FaceToMinusX)) b.AddLathe(side, Around, smoothProfile: true);
        });
        SetUv(sidewall, uv => new Vector2(uv.X, CarTextures.LetteringV0 + uv.Y * (1f - CarTextures.LetteringV0)));
        var parts = BuildParts(d);
        SetUv(parts, _ => CarTextures.WhiteUv);
        var identity = Matrix4x4.Identity;
        return MeshMerge.Merge(d.Name + " tyre", new[] { new MeshPart(tread, identity), new MeshPart(sidewall, identity), new MeshPart(parts, identity) });
    }

    static void SetUv(Mesh m, Func<Vector2, Vector2> map)
    {
        var uv = m.UV;
        for (int i = 0; i < uv.Length; i++) uv[i] = map(uv[i]);
    }

    static Mesh BuildParts(RimDesign d)
    {
        float rr = RimRadius(d), yF = FaceY(d), yB = BackY(d), hub = HubRadius(d);
        float lipInner = rr - d.LipWidth - 0.012f;
        float spokeY = yF - d.Dish;
        var b = new MeshBuilder();
        using (b.Place(Vector3.Zero, FaceToMinusX))
        {
            // the lip and, for dished rims, the step down to the spokes
            b.Color = CarMaterials.FinishColor(d.Lip);
            Vector2[] lip = { new(rr + 0.01f, yF - 0.014f), new(rr + 0.004f, yF), new(lipInner, yF), new(lipInner, spokeY - 0.004f) };
            b.AddLathe(lip, Around);
            // the barrel inside, the brake disc and its hat
            b.Color = Look.DarkMetal;
            Vector2[] barrel = { new(lipInner, spokeY - 0.004f), new(lipInner - 0.004f, yB) };
            b.AddLathe(barrel, Around);
            b.AddCylinder(new Vector3(0, yB + 0.04f, 0), rr * 0.8f, 0.022f, Around, smooth: false);
            // the hub, its cap and a centre-lock nut
            b.Color = CarMaterials.FinishColor(d.Hub);
            float hubY = spokeY - d.Concave;
            b.AddCylinder(new Vector3(0, hubY - 0.006f, 0), hub, 0.034f, 10);
            if (d.CentreLock) b.AddCylinder(new Vector3(0, hubY + 0.018f, 0), hub * 0.55f, 0.026f, 6, smooth: false);
            else b.AddCylinder(new Vector3(0, hubY + 0.014f, 0), hub * 0.42f, 0.008f, 8);
            // the dark back plate closing the wheel, hole and slot decals
            b.Color = Look.BackPlate;
            b.AddDisc(new Vector3(0, yB, 0), lipInner, Around);
            if (d.Style is RimStyle.Holes or RimStyle.Aero) AddFaceDecals(b, d, hubY);
            // wheel nuts
            b.Color = Look.CabinMetal;
            if (!d.CentreLock)
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5f + 0.3f;
                    b.AddCylinder(new Vector3(MathF.Cos(a) * hub * 0.64f, hubY + 0.014f, MathF.Sin(a) * hub * 0.64f), hub * 0.13f, 0.012f, 4, smooth: false);
                }
        }
        return b.ToMesh(d.Name + " parts");
    }

    static void AddFaceDecals(MeshBuilder b, RimDesign d, float hubY)
    {
        float rr = RimRadius(d), hub = HubRadius(d);
        float outer = rr - d.LipWidth - 0.014f;
        float mid = (hub + outer) * 0.55f;
        for (int i = 0; i < d.Spokes; i++)
        {
            float a = MathF.Tau * i / d.Spokes;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float y = FaceHeight(d, mid, hubY) + 0.003f;
            if (d.Style == RimStyle.Holes)
                b.AddDisc(dir * mid + new Vector3(0, y, 0), (outer - hub) * 0.26f, 12);
            else
            {
                // a radial slot
                var t = new Vector3(-dir.Z, 0, dir.X);
                var c = dir * mid + new Vector3(0, y, 0);
                var len = dir * (outer - hub) * 0.32f;
                var wid = t * 0.012f;
                b.AddQuadFacing(c - len - wid, c + len - wid, c + len + wid, c - len + wid, Vector3.UnitY);
            }
        }
    }

    /// <summary>Height of a solid (holes / aero) face at radius r: a shallow cone from the hub out to the lip.</summary>
    static float FaceHeight(RimDesign d, float r, float hubY)
    {
        float outer = RimRadius(d) - d.LipWidth - 0.012f;
        float t = Mathx.InverseLerp(HubRadius(d), outer, r);
        return Mathx.Lerp(hubY + 0.004f, FaceY(d) - d.Dish - 0.004f, t);
    }

    static Mesh BuildSpokes(RimDesign d)
    {
        float rr = RimRadius(d), hub = HubRadius(d);
        float rOut = rr - d.LipWidth - 0.008f;
        float yOut = FaceY(d) - d.Dish - 0.006f;
        float yIn = yOut - d.Concave;
        float twist = d.Twist * Mathx.Deg2Rad;
        int n = Math.Max(1, d.Spokes);
        var b = new MeshBuilder();
        using (b.Place(Vector3.Zero, FaceToMinusX))
        {
            for (int i = 0; i < n; i++)
            {
                float a = MathF.Tau * i / n;
                switch (d.Style)
                {
                    case RimStyle.Spokes:
                    case RimStyle.Turbine:
                        AddSpoke(b, a, a + twist, hub * 0.9f, rOut, d.SpokeWidth, d.OuterWidth, yIn, yOut, d.Style == RimStyle.Turbine ? 0.03f : 0.026f);
                        break;
                    case RimStyle.Twin:
                    {
                        float spread = MathF.Tau / n * 0.16f;
                        AddSpoke(b, a - spread * 0.5f, a - spread + twist, hub * 0.9f, rOut, d.SpokeWidth, d.OuterWidth, yIn, yOut, 0.024f);
                        AddSpoke(b, a + spread * 0.5f, a + spread + twist, hub * 0.9f, rOut, d.SpokeWidth, d.OuterWidth, yIn, yOut, 0.024f);
                        break;
                    }
                    case RimStyle.Split:
                    {
                        float rMid = Mathx.Lerp(hub, rOut, 0.5f);
                        float yMid = Mathx.Lerp(yIn, yOut, 0.5f);
                        float spread = MathF.Tau / n * 0.16f;
                        AddSpoke(b, a, a + twist * 0.5f, hub * 0.9f, rMid + 0.01f, d.SpokeWidth, d.SpokeWidth * 0.8f, yIn, yMid, 0.028f);
                        AddSpoke(b, a + twist * 0.5f, a - spread + twist, rMid, rOut, d.OuterWidth, d.OuterWidth, yMid, yOut, 0.024f);
                        AddSpoke(b, a + twist * 0.5f, a + spread + twist, rMid, rOut, d.OuterWidth, d.OuterWidth, yMid, yOut, 0.024f);
                        break;
                    }
                    case RimStyle.Mesh:
                        AddSpoke(b, a, a + twist, hub * 0.9f, rOut, d.SpokeWidth, d.OuterWidth, yIn, yOut, 0.02f);
                        AddSpoke(b, a, a - twist, hub * 0.9f, rOut, d.SpokeWidth, d.OuterWidth, yIn + 0.004f, yOut + 0.002f, 0.02f);
                        break;
                }
            }
            if (d.Style is RimStyle.Holes or RimStyle.Aero)
            {
                // a solid face: a shallow cone from the hub to the lip, its edge turned down into the barrel
                float hubY = yIn;
                int rings = 4;
                var face = new Vector2[rings + 2];
                for (int k = 0; k <= rings; k++)
                {
                    float r = Mathx.Lerp(rOut + 0.004f, hub * 0.9f, (float)k / rings);
                    face[k] = new Vector2(r, FaceHeight(d, r, hubY));
                }
                face[rings + 1] = new Vector2(hub * 0.9f, hubY - 0.02f);
                b.AddLathe(face, Around);
            }
            else
            {
                // the ring the spokes meet at the lip
                Vector2[] ring = { new(rOut + 0.006f, yOut - 0.012f), new(rOut + 0.006f, yOut + 0.006f), new(rOut - 0.01f, yOut + 0.006f), new(rOut - 0.01f, yOut - 0.012f) };
                b.AddLathe(ring, Around);
            }
        }
        return b.ToMesh(d.Name + " spokes");
    }

    /// <summary>One spoke: a trapezoid section (narrow face, wider back) lofted from the hub end to the lip end.</summary>
    static void AddSpoke(MeshBuilder b, float angIn, float angOut, float rIn, float rOut, float wIn, float wOut, float yIn, float yOut, float thick)
    {
        b.AddLoft(new[] { SpokeSection(angIn, rIn, wIn, yIn, thick), SpokeSection(angOut, rOut, wOut, yOut, thick) });
    }

    static Vector3[] SpokeSection(float angle, float r, float w, float y, float thick)
    {
        var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        var side = new Vector3(-dir.Z, 0, dir.X);
        var c = dir * r + new Vector3(0, y, 0);
        var up = new Vector3(0, thick * 0.5f, 0);
        return new[] { c - side * (w * 0.34f) + up, c + side * (w * 0.34f) + up, c + side * (w * 0.5f) - up, c - side * (w * 0.5f) - up };
    }
}
