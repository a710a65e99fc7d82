using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game;

/// <summary>
/// The flat test track of the "DriveTest" development scene (and of the drive tests and the driving
/// benchmark): a 5 km straight with lane markings down +Z from the start line, a skid pad (a 50 m radius
/// circle of cones) beside it, and a row of kicker ramps on the west apron, the "Jump" one throwing a car
/// some 20 m or more. Everything is a static collider on the ground layer.
/// </summary>
public static class DriveTestTrack
{
    /// <summary>Where a car starts: on the straight, nose up the track (+Z).</summary>
    public static readonly Vector3 Start = new(0f, 0.05f, 10f);
    public const float StraightLength = 5000f;
    public const float StraightHalfWidth = 12f;
    /// <summary>The skid pad's centre and radius.</summary>
    public static readonly Vector3 SkidPadCentre = new(120f, 0f, 160f);
    public const float SkidPadRadius = 50f;

    /// <summary>A kicker ramp: the foot of its slope, its width, length and the height of its lip.</summary>
    public readonly record struct Ramp(string Name, Vector3 Foot, float Width, float Length, float Height);

    /// <summary>The ramps on the west apron, all facing +Z.</summary>
    public static readonly Ramp[] Ramps =
    {
        new("Jump", new Vector3(-70f, 0f, 350f), 8f, 16f, 2f),
        new("Kicker Small", new Vector3(-40f, 0f, 250f), 6f, 8f, 0.8f),
        new("Kicker Big", new Vector3(-100f, 0f, 350f), 10f, 22f, 4f),
        new("Table", new Vector3(-130f, 0f, 250f), 12f, 12f, 1.5f),
    };

    public static Ramp Jump => Ramps[0];

    // The ground in square tiles, so no triangle is huge.
    const float Tile = 100f;
    static readonly Vector2 GroundMin = new(-300f, -200f);
    static readonly Vector2 GroundMax = new(300f, 5200f);

    /// <summary>Builds the track's colliders only (tests and the benchmark).</summary>
    public static void BuildColliders() => Build(visuals: false);

    /// <summary>Builds the track with its look (the development scene).</summary>
    public static void BuildWithVisuals() => Build(visuals: true);

    static void Build(bool visuals)
    {
        var groundMesh = GroundMesh();
        var ground = new GameObject("Ground") { Tag = "Ground" };
        ground.AddComponent<MeshCollider>(c => c.SharedMesh = groundMesh);
        foreach (var r in Ramps)
        {
            var mesh = RampMesh(r);
            var go = new GameObject("Ramp " + r.Name);
            go.AddComponent<MeshCollider>(c => c.SharedMesh = mesh);
            if (visuals) Show(go, mesh, RampMaterial());
        }
        if (visuals) Decorate(groundMesh, ground);
    }

    static Mesh GroundMesh() => MeshBuilder.Build("test track ground", b =>
    {
        for (float x = GroundMin.X; x < GroundMax.X; x += Tile)
            for (float z = GroundMin.Y; z < GroundMax.Y; z += Tile)
                b.AddPlane(new Vector3(x + Tile * 0.5f, 0f, z + Tile * 0.5f), Tile, Tile, 1, 1, new Vector2(Tile / 8f, Tile / 8f));
    });

    const int RampSegments = 10;

    /// <summary>
    /// A kicker: the slope rises along +Z from the foot, tangent to the ground there and steepest at the lip
    /// (a parabola), with a vertical face behind the lip. Across, the slope is two strips whose diagonals mirror
    /// each other, so both wheels of a car meet the same edges at the same moment.
    /// </summary>
    static Mesh RampMesh(Ramp r) => MeshBuilder.Build("ramp " + r.Name, b =>
    {
        float hw = r.Width * 0.5f;
        Vector3 P(float x, int i)
        {
            float t = i / (float)RampSegments;
            return r.Foot + new Vector3(x, r.Height * t * t, r.Length * t);
        }
        for (int i = 0; i < RampSegments; i++)
        {
            float v0 = r.Length * i / RampSegments / 2f, v1 = r.Length * (i + 1) / RampSegments / 2f;
            // left strip: diagonal from the outer edge's lower corner to the middle's upper one
            b.AddQuad(P(-hw, i), P(-hw, i + 1), P(0f, i + 1), P(0f, i), new Vector2(0f, v0), new Vector2(hw / 2f, v1));
            // right strip, mirrored: diagonal from the outer edge's lower corner to the middle's upper one
            b.AddQuad(P(hw, i), P(0f, i), P(0f, i + 1), P(hw, i + 1), new Vector2(0f, v0), new Vector2(hw / 2f, v1));
            // the sides
            b.AddTriangleFacing(r.Foot + new Vector3(-hw, 0f, P(0f, i).Z - r.Foot.Z), P(-hw, i), P(-hw, i + 1), -Vector3.UnitX);
            b.AddTriangleFacing(r.Foot + new Vector3(-hw, 0f, P(0f, i).Z - r.Foot.Z), P(-hw, i + 1), r.Foot + new Vector3(-hw, 0f, P(0f, i + 1).Z - r.Foot.Z), -Vector3.UnitX);
            b.AddTriangleFacing(r.Foot + new Vector3(hw, 0f, P(0f, i).Z - r.Foot.Z), P(hw, i), P(hw, i + 1), Vector3.UnitX);
            b.AddTriangleFacing(r.Foot + new Vector3(hw, 0f, P(0f, i).Z - r.Foot.Z), P(hw, i + 1), r.Foot + new Vector3(hw, 0f, P(0f, i + 1).Z - r.Foot.Z), Vector3.UnitX);
        }
        var top = r.Foot + new Vector3(0f, r.Height, r.Length);
        var bottom = r.Foot + new Vector3(0f, 0f, r.Length);
        b.AddQuadFacing(bottom + new Vector3(-hw, 0f, 0f), top + new Vector3(-hw, 0f, 0f), top + new Vector3(hw, 0f, 0f), bottom + new Vector3(hw, 0f, 0f), Vector3.UnitZ);
    });

    // ---- the look ----

    static Material? rampMaterial;
    static DriveTestTrack() => EngineLoop.ResetStatics += () => rampMaterial = null;

    static Material RampMaterial()
    {
        if (rampMaterial != null) return rampMaterial;
        var tex = TextureGen.Stripes(64, 64, 4, new Color(0.96f, 0.45f, 0.08f), new Color(0.95f, 0.95f, 0.93f));
        rampMaterial = new Material("ramp stripes") { MainTexture = tex };
        rampMaterial.SetFloat(Material.SmoothnessProperty, 0.35f);
        return rampMaterial;
    }

    static void Show(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>(r => r.IsStatic = true).SharedMaterial = material;
    }

    static void Decorate(Mesh groundMesh, GameObject ground)
    {
        var apron = new Material("apron") { MainTexture = TextureGen.Asphalt(256, 256, 7, new Color(0.3f, 0.31f, 0.32f)) };
        apron.SetFloat(Material.SmoothnessProperty, 0.15f);
        Show(ground, groundMesh, apron);

        // The straight: a three-lane road laid just above the apron, with a chequered start line.
        var road = new Material("straight") { MainTexture = TextureGen.Road(256, 256, 3, RoadMarking.Lanes, 3) };
        road.SetFloat(Material.SmoothnessProperty, 0.2f);
        Show(new GameObject("Straight"), MeshBuilder.Build("straight", b =>
        {
            for (float z = -100f; z < StraightLength; z += Tile)
                b.AddPlane(new Vector3(0f, 0.01f, z + Tile * 0.5f), StraightHalfWidth * 2f, Tile, 1, 1, new Vector2(1f, Tile / 24f));
        }), road);
        var chequer = new Material("start line") { MainTexture = TextureGen.Checker(64, 16, 8, 2, Color.White, new Color(0.08f, 0.08f, 0.08f)) };
        Show(new GameObject("Start Line"), MeshBuilder.Build("start line", b => b.AddPlane(new Vector3(0f, 0.02f, 4f), StraightHalfWidth * 2f, 1.5f)), chequer);

        // Distance boards every 100 m for the first kilometre, then every kilometre.
        var board = new Material("distance board") { Color = new Color(0.95f, 0.95f, 0.92f) };
        var post = new Material("board post") { Color = new Color(0.2f, 0.2f, 0.22f) };
        for (int m = 100; m <= StraightLength; m += m < 1000 ? 100 : 1000)
        {
            var at = new Vector3(StraightHalfWidth + 3f, 0f, Start.Z + m);
            Show(new GameObject("Board " + m), MeshBuilder.Build("board", b =>
            {
                b.AddBox(at + new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 2.2f, 0.12f));
            }), post);
            Show(new GameObject("Board face " + m), MeshBuilder.Build("board face", b => b.AddBox(at + new Vector3(0f, 2.4f, 0f), new Vector3(0.1f, 0.8f, 1.6f))), board);
            var label = new GameObject("Board label " + m);
            label.Transform.Position = at + new Vector3(-0.2f, 2.4f, 0f);
            label.AddComponent<TextLabel>(t =>
            {
                t.Text = m < 1000 ? m.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m" : (m / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture) + " km";
                t.Size = 0.45f;
                t.Color = new Color(0.1f, 0.1f, 0.12f);
            });
        }

        // The skid pad: a painted circle and cones round it.
        var paint = new Material("skid pad line", ShaderKind.Unlit) { Color = new Color(0.95f, 0.85f, 0.2f) };
        Show(new GameObject("Skid Pad"), MeshBuilder.Build("skid pad", b => b.AddTorus(SkidPadCentre + new Vector3(0f, 0.015f, 0f), SkidPadRadius, 0.12f, 96, 3)), paint);
        var cone = new Material("cone") { Color = new Color(1f, 0.42f, 0.05f) };
        cone.SetFloat(Material.SmoothnessProperty, 0.5f);
        Show(new GameObject("Skid Pad Cones"), MeshBuilder.Build("cones", b =>
        {
            for (int i = 0; i < 36; i++)
            {
                float a = i * MathF.Tau / 36f;
                var p = SkidPadCentre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (SkidPadRadius + 4f);
                b.AddCone(p, 0.25f, 0.7f, 10);
            }
        }), cone);

        // Signs over the ramps.
        foreach (var r in Ramps)
        {
            var label = new GameObject("Ramp label " + r.Name);
            label.Transform.Position = r.Foot + new Vector3(0f, r.Height + 2.5f, r.Length);
            label.AddComponent<TextLabel>(t => { t.Text = r.Name; t.Size = 0.6f; t.Color = new Color(1f, 0.85f, 0.3f); });
        }
    }
}
