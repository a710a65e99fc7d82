using RampCity.Engine;
using RampCity.Engine.Procedural;

namespace RampCity.Game.Content;

/// <summary>
/// The materials the car set shares. To keep a car to a few draw calls, its many small parts share a handful
/// of materials and take their tones from vertex colours (see <see cref="Look"/>): one lit material for
/// trim, carbon and metal parts, one unlit for the lamps, one for the cabin, one textured for tyres and rims.
/// Made once per world (a new world starts them afresh, so a colour painted in one run never leaks into the
/// next); each car's paint is its own. <see cref="wheel01Mat"/> and <see cref="wheel03Mat"/> are the shared
/// materials of rims 1 and 2.
/// </summary>
public static class CarMaterials
{
    public const string SmoothnessProperty = "_Smoothness";

    static readonly Dictionary<string, Material> shared = new(StringComparer.Ordinal);

    static CarMaterials() => EngineLoop.ResetStatics += shared.Clear;

    static Material Get(string name, Func<Material> make)
    {
        if (!shared.TryGetValue(name, out var m)) shared[name] = m = make();
        return m;
    }

    static Material Lit(string name, Color c, float smoothness)
    {
        var m = new Material(name) { Color = c };
        m.SetFloat(SmoothnessProperty, smoothness);
        return m;
    }

    /// <summary>A car's own body paint: the car-paint shader with its three paint slots.</summary>
    public static Material Paint(string name, Color body, Color fresnel1, Color fresnel2, float fresnelPower = 3f)
    {
        var m = new Material(name + " paint", ShaderKind.CarPaint) { Color = body };
        m.SetColor(Material.FresnelColorProperty, fresnel1);
        m.SetColor(Material.FresnelColor2Property, fresnel2);
        m.SetFloat(Material.FresnelPowerProperty, fresnelPower);
        m.SetFloat(SmoothnessProperty, 0.85f);
        return m;
    }

    public static Material Glass => Get("car glass", () =>
    {
        var m = new Material("car glass", ShaderKind.Transparent) { Color = new Color(0.08f, 0.11f, 0.15f, 0.62f), RenderQueue = 3000 };
        m.SetFloat(SmoothnessProperty, 0.95f);
        return m;
    });

    /// <summary>Trim, carbon and bright-metal parts of bodies and wings (tone in the vertex colours).</summary>
    public static Material Details => Get("car details", () => Lit("car details", Color.White, 0.55f));

    /// <summary>Lamp lenses and gauge needles: unlit, so they read as glowing in any light.</summary>
    public static Material Lamps => Get("car lamps", () => new Material("car lamps", ShaderKind.Unlit) { Color = Color.White });

    /// <summary>The cabin: lining, leather, dashboard, seats (tone in the vertex colours).</summary>
    public static Material Cabin => Get("car cabin", () => Lit("car cabin", Color.White, 0.3f));

    /// <summary>Tyres and rim barrels, hubs and discs: the tyre picture with the tones in the vertex colours.</summary>
    public static Material Wheel => Get("car wheel", () =>
    {
        var m = Lit("car wheel", Color.White, 0.45f);
        m.MainTexture = CarTextures.Wheel;
        return m;
    });

    /// <summary>The gauge faces and the small screen of every dashboard (one picture).</summary>
    public static Material Gauges => Get("car gauges", () => new Material("car gauges", ShaderKind.Unlit) { MainTexture = CarTextures.Gauges });

    /// <summary>
    /// The brake-light glow laid over each tail lamp. Its "_BaseColor" alpha (0 = dark) is what the car's
    /// brake-light component eases towards 1 while braking; each glow object takes its own copy.
    /// </summary>
    public static Material BrakeGlow => Get("brake glow", () =>
    {
        var m = new Material("brake glow", ShaderKind.Additive) { RenderQueue = 3100 };
        m.SetColor(Material.BaseColorProperty, new Color(1f, 0.02745098f, 0f, 0f));
        return m;
    });

    /// <summary>Soft additive flares for the head, brake and reverse effect objects (hidden until the lights show them).</summary>
    public static Material FlareWhite => Get("flare white", () => new Material("flare white", ShaderKind.Additive) { Color = new Color(1f, 0.97f, 0.9f, 0.7f), RenderQueue = 3100 });
    public static Material FlareRed => Get("flare red", () => new Material("flare red", ShaderKind.Additive) { Color = new Color(1f, 0.08f, 0.04f, 0.8f), RenderQueue = 3100 });

    /// <summary>Material of shop rim 1's colourable spokes (the garage paints it).</summary>
    public static Material wheel01Mat => Get("wheel01Mat", () => Lit("wheel01Mat", new Color(0.78f, 0.79f, 0.8f), 0.85f));

    /// <summary>Material of shop rim 2's colourable spokes (the garage paints it).</summary>
    public static Material wheel03Mat => Get("wheel03Mat", () => Lit("wheel03Mat", new Color(0.12f, 0.12f, 0.13f), 0.8f));

    /// <summary>The material of spokes in a finish, shared by every rim with that finish.</summary>
    public static Material RimFinish(RimFinish finish) => Get("rim " + finish, () =>
        Lit("rim " + finish.ToString().ToLowerInvariant(), FinishColor(finish), finish switch
        {
            Content.RimFinish.Chrome => 0.97f,
            Content.RimFinish.White => 0.6f,
            Content.RimFinish.Bronze or Content.RimFinish.Carbon or Content.RimFinish.Red => 0.75f,
            _ => 0.85f,
        }));

    public static Color FinishColor(RimFinish finish) => finish switch
    {
        Content.RimFinish.Silver => new Color(0.76f, 0.77f, 0.79f),
        Content.RimFinish.Chrome => new Color(0.9f, 0.91f, 0.93f),
        Content.RimFinish.Black => new Color(0.06f, 0.06f, 0.065f),
        Content.RimFinish.Gunmetal => new Color(0.25f, 0.26f, 0.28f),
        Content.RimFinish.Gold => new Color(0.78f, 0.6f, 0.25f),
        Content.RimFinish.Bronze => new Color(0.5f, 0.36f, 0.2f),
        Content.RimFinish.White => new Color(0.9f, 0.9f, 0.88f),
        Content.RimFinish.Carbon => new Color(0.1f, 0.1f, 0.11f),
        _ => new Color(0.7f, 0.06f, 0.05f),
    };
}

/// <summary>The slots and tones car meshes are built with (see <see cref="CarMaterials"/>).</summary>
static class Look
{
    /// <summary>Body renderer slots: paint, details, lamps; glass is split off into its own object.</summary>
    public const int PaintSlot = 0, DetailSlot = 1, LampSlot = 2, GlassSlot = 3;

    public static readonly FaceStyle Paint = new(PaintSlot, Color.White);
    public static readonly FaceStyle Trim = new(DetailSlot, new Color(0.055f, 0.058f, 0.064f));
    public static readonly FaceStyle Carbon = new(DetailSlot, new Color(0.12f, 0.125f, 0.135f));
    public static readonly FaceStyle Metal = new(DetailSlot, new Color(0.74f, 0.75f, 0.77f));
    public static readonly FaceStyle HeadLamp = new(LampSlot, new Color(0.86f, 0.92f, 1f));
    public static readonly FaceStyle TailLamp = new(LampSlot, new Color(0.72f, 0.04f, 0.03f));
    public static readonly FaceStyle Reverse = new(LampSlot, new Color(0.9f, 0.9f, 0.88f));
    public static readonly FaceStyle Indicator = new(LampSlot, new Color(1f, 0.55f, 0.05f));
    public static readonly FaceStyle Glass = new(GlassSlot, Color.White);

    // cabin tones (one slot)
    public static readonly Color Lining = new(0.1f, 0.095f, 0.09f);
    public static readonly Color Leather = new(0.17f, 0.1f, 0.08f);
    public static readonly Color CabinTrim = new(0.055f, 0.058f, 0.064f);
    public static readonly Color CabinMetal = new(0.72f, 0.73f, 0.75f);
    public static readonly Color Accent = new(0.78f, 0.2f, 0.1f);
    public static readonly Color Needle = new(1f, 0.4f, 0.1f);

    // wheel tones
    public static readonly Color Rubber = new(1f, 1f, 1f);
    public static readonly Color DarkMetal = new(0.3f, 0.31f, 0.33f);
    public static readonly Color BackPlate = new(0.05f, 0.05f, 0.055f);
}
