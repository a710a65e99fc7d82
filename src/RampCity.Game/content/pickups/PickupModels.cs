using System.Numerics;
using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>
/// The free-drive pickups as templates: the spinning gold coin with its sparkle, the golden ring in the air
/// and the orange ring of a jump-ramp ring set, plus the blast effect of a launch. Meshes and materials are
/// made once and shared; a coin makes its own copies of its materials when it starts (it fades them alone).
/// </summary>
public static class PickupModels
{
    public const string CoinName = "Coin";
    public const string CoinModelName = "CoinModel";
    public const string CoinShineName = "Shine";
    public const string CoinIdleState = "CoinIdle";
    public const string GoldenRingName = "GoldenRing";
    public const string OrangeRingName = "OrangeRing";
    public const string BlastName = "explosionObject_P1";

    /// <summary>The coin's pick-up trigger: large enough that a car driving through the line takes it.</summary>
    public static readonly Vector3 CoinTrigger = new(2.2f, 2.2f, 2.2f);
    /// <summary>The golden ring: its tube's centre radius, the tube's radius and the trigger in its hole.</summary>
    public const float GoldenRingRadius = 4.2f, GoldenRingTube = 0.42f;
    public static readonly Vector3 GoldenRingTrigger = new(7f, 7f, 1.6f);
    public const float OrangeRingRadius = 3.4f, OrangeRingTube = 0.3f;

    static readonly Color Gold = Color.FromBytes(0xFF, 0xC6, 0x2E);
    static readonly Color GoldGlow = Color.FromBytes(0x5A, 0x38, 0x04);
    static readonly Color RingGold = Color.FromBytes(0xFF, 0xD0, 0x3A);
    static readonly Color RingGlow = Color.FromBytes(0x8A, 0x5A, 0x08);
    static readonly Color Orange = Color.FromBytes(0xFF, 0x7A, 0x1A);

    static Mesh? coinMesh, goldenRingMesh, orangeRingMesh;
    static Material? coinMaterial, sparkleMaterial, goldenRingMaterial, blastMaterial;
    static AnimationClip? idleClip, pickedClip;


    /// <summary>Registers the coin and golden-ring templates (safe to call more than once).</summary>
    public static void RegisterTemplates()
    {
        if (!Prefabs.IsRegistered(CoinName)) Prefabs.Register(CoinName, BuildCoin);
        if (!Prefabs.IsRegistered(GoldenRingName)) Prefabs.Register(GoldenRingName, BuildGoldenRing);
    }

    public static GameObject CoinTemplate() { RegisterTemplates(); return Prefabs.Get(CoinName)!; }
    public static GameObject GoldenRingTemplate() { RegisterTemplates(); return Prefabs.Get(GoldenRingName)!; }

    // ---- the coin ----

    static GameObject BuildCoin()
    {
        var root = GameObject.CreateTemplate(CoinName);
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = CoinTrigger; });

        // The face of the coin looks along the line it stands in, so a car driving down the line sees its edge
        // turn to the face as it spins.
        var model = new GameObject(CoinModelName, root.Transform);
        model.AddComponent<MeshFilter>(f => f.SharedMesh = CoinMesh());
        model.AddComponent<MeshRenderer>(r => { r.SharedMaterial = CoinMaterial(); r.CastShadows = true; });

        var shine = new GameObject(CoinShineName, model.Transform);
        shine.AddComponent<ParticleEmitter>(p =>
        {
            p.SharedMaterial = SparkleMaterial();
            p.Looping = true;
            p.PlayOnAwake = true;
            p.Shape = ParticleShape.Sphere;
            p.Radius = 0.7f;
            p.RateOverTime = 5f;
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSpeed = new FloatRange(0.1f, 0.4f);
            p.StartSize = new FloatRange(0.12f, 0.28f);
            p.StartColor = Color.FromBytes(0xFF, 0xF2, 0xB0);
            p.StartColor2 = Color.FromBytes(0xFF, 0xD0, 0x50);
            p.MaxParticles = 8;
            p.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 0.3f), new CurveKey(0.3f, 1f), new CurveKey(1f, 0f));
        });

        var animator = root.AddComponent<Animator>();
        animator.AddState(CoinIdleState, IdleClip());
        animator.AddState(cashScript.PickedState, PickedClip());
        animator.SetDefaultState(CoinIdleState);
        root.AddComponent<cashScript>();
        return root;
    }

    static Mesh CoinMesh() => coinMesh ??= MeshBuilder.Build("coin", b =>
    {
        // A milled rim round a slightly sunken face, turned about its axis, standing on edge.
        ReadOnlySpan<Vector2> profile = stackalloc Vector2[]
        {
            new(0f, -0.05f), new(0.44f, -0.05f), new(0.48f, -0.085f), new(0.6f, -0.085f), new(0.62f, 0f),
            new(0.6f, 0.085f), new(0.48f, 0.085f), new(0.44f, 0.05f), new(0f, 0.05f),
        };
        using (b.Place(Vector3.Zero, Quat.Euler(90f, 0f, 0f))) b.AddLathe(profile, 28);
        // The star on both faces.
        for (int side = -1; side <= 1; side += 2)
        {
            using (b.Place(new Vector3(0f, 0f, side * 0.05f), Quat.Euler(0f, side > 0 ? 0f : 180f, 0f))) Star(b);
        }
    });

    /// <summary>A five-pointed star plate facing −Z, 0.3 across.</summary>
    static void Star(MeshBuilder b)
    {
        const int points = 5;
        var centre = new Vector3(0f, 0f, -0.012f);
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = MathF.PI / 2f + i * MathF.PI / points, a1 = MathF.PI / 2f + (i + 1) * MathF.PI / points;
            float r0 = i % 2 == 0 ? 0.3f : 0.13f, r1 = i % 2 == 0 ? 0.13f : 0.3f;
            var p0 = new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, -0.012f);
            var p1 = new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, -0.012f);
            b.AddTriangleFacing(centre, p0, p1, -Vector3.UnitZ);
        }
    }

    static Material CoinMaterial() => coinMaterial ??= GlowingGold("coin gold", Gold, GoldGlow, 0.85f);

    /// <summary>Polished gold that glows a little of its own, so it reads against the dusk.</summary>
    static Material GlowingGold(string name, Color color, Color glow, float smoothness)
    {
        var m = new Material(name) { Color = color };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        m.SetEmission(glow);
        return m;
    }

    static Material SparkleMaterial() => sparkleMaterial ??= new Material("coin sparkle", ShaderKind.Additive) { Color = Color.White };

    /// <summary>The coin turns once every 1.6 s and bobs a little.</summary>
    static AnimationClip IdleClip() => idleClip ??= new AnimationClip(CoinIdleState, 1.6f, loop: true)
        .Curve(CoinModelName, ClipProperty.RotationY, new CurveKey(0f, 0f), new CurveKey(0.8f, 180f), new CurveKey(1.6f, 360f))
        .Curve(CoinModelName, ClipProperty.PositionY, new CurveKey(0f, 0f), new CurveKey(0.8f, 0.18f), new CurveKey(1.6f, 0f));

    /// <summary>Picked: the coin jumps up, swells and spins fast while it fades.</summary>
    static AnimationClip PickedClip() => pickedClip ??= new AnimationClip(cashScript.PickedState, 0.7f)
        .Curve(CoinModelName, ClipProperty.PositionY, new CurveKey(0f, 0f), new CurveKey(0.25f, 1.4f), new CurveKey(0.7f, 2f))
        .Curve(CoinModelName, ClipProperty.RotationY, new CurveKey(0f, 0f), new CurveKey(0.35f, 540f), new CurveKey(0.7f, 900f))
        .Curve(CoinModelName, ClipProperty.ScaleX, new CurveKey(0f, 1f), new CurveKey(0.25f, 1.6f), new CurveKey(0.7f, 1.2f))
        .Curve(CoinModelName, ClipProperty.ScaleY, new CurveKey(0f, 1f), new CurveKey(0.25f, 1.6f), new CurveKey(0.7f, 1.2f))
        .Curve(CoinModelName, ClipProperty.ScaleZ, new CurveKey(0f, 1f), new CurveKey(0.25f, 1.6f), new CurveKey(0.7f, 1.2f));

    // ---- the golden ring ----

    static GameObject BuildGoldenRing()
    {
        var root = GameObject.CreateTemplate(GoldenRingName);
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = GoldenRingTrigger; });
        var model = new GameObject("RingModel", root.Transform);
        model.AddComponent<MeshFilter>(f => f.SharedMesh = goldenRingMesh ??= UprightTorus("golden ring", GoldenRingRadius, GoldenRingTube, 40, 10));
        model.AddComponent<MeshRenderer>(r => r.SharedMaterial = GoldenRingMaterial());
        root.AddComponent<CircleScript>();
        return root;
    }

    static Material GoldenRingMaterial() => goldenRingMaterial ??= GlowingGold("golden ring", RingGold, RingGlow, 0.9f);

    /// <summary>A torus standing up, its hole along Z (the way a car flies through it).</summary>
    static Mesh UprightTorus(string name, float radius, float tube, int segments, int sides) => MeshBuilder.Build(name, b =>
    {
        using (b.Place(Vector3.Zero, Quat.Euler(90f, 0f, 0f))) b.AddTorus(Vector3.Zero, radius, tube, segments, sides);
    });

    // ---- the orange ring sets ----

    /// <summary>An orange ring of a jump-ramp ring set; the five rings of a set share one material (they pulse together).</summary>
    public static GameObject OrangeRing(Transform parent, Material setMaterial, int index)
    {
        var go = new GameObject(OrangeRingName + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        go.AddComponent<MeshFilter>(f => f.SharedMesh = orangeRingMesh ??= UprightTorus("orange ring", OrangeRingRadius, OrangeRingTube, 32, 8));
        go.AddComponent<MeshRenderer>(r => { r.SharedMaterial = setMaterial; r.CastShadows = false; });
        return go;
    }

    /// <summary>The shared material of one ring set: glowing orange, see-through as it pulses.</summary>
    public static Material OrangeRingMaterial()
    {
        var m = new Material("orange ring", ShaderKind.Transparent) { Color = Orange };
        m.SetEmission(Orange * 0.6f);
        m.RenderQueue = Material.QueueTransparent;
        return m;
    }

    // ---- the blast of a launch ----

    /// <summary>The fireball placed at the car on the tenth blast hit (off until then).</summary>
    public static GameObject Blast(Transform? parent = null)
    {
        var go = new GameObject(BlastName, parent);
        go.AddComponent<ParticleEmitter>(p =>
        {
            p.SharedMaterial = blastMaterial ??= new Material("blast", ShaderKind.Additive) { Color = Color.White };
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 40), new ParticleBurst(0.12f, 20) };
            p.Shape = ParticleShape.Sphere;
            p.Radius = 1.2f;
            p.StartLifetime = new FloatRange(0.5f, 1.1f);
            p.StartSpeed = new FloatRange(4f, 11f);
            p.StartSize = new FloatRange(1.2f, 2.6f);
            p.StartColor = Color.FromBytes(0xFF, 0xD2, 0x60);
            p.StartColor2 = Color.FromBytes(0xFF, 0x5A, 0x1E);
            p.GravityModifier = -0.15f;
            p.SimulationSpace = ParticleSpace.World;
            p.MaxParticles = 80;
            p.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Color.FromBytes(0xFF, 0xF0, 0xC0)), new ColorKey(0.35f, Color.FromBytes(0xFF, 0x70, 0x20)),
                new ColorKey(1f, Color.FromBytes(0x30, 0x20, 0x20, 0)));
            p.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 0.4f), new CurveKey(0.3f, 1f), new CurveKey(1f, 1.4f));
        });
        go.SetActive(false);
        return go;
    }
}
