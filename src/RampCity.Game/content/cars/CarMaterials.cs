using RampCity.Engine;

namespace RampCity.Game.Content;

/// <summary>
/// The materials the car set shares: glass, trim, rubber, lamps, interior, and the two rim materials the cars
/// reference as <see cref="wheel01Mat"/> and <see cref="wheel03Mat"/>. Made once per world (a new world starts
/// them afresh, so a colour painted in one run never leaks into the next); each car's paint is its own.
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

    static Material Glowing(string name, Color c, Color emission, float smoothness = 0.8f)
    {
        var m = Lit(name, c, smoothness);
        m.SetColor(Material.EmissionColorProperty, emission);
        m.EnableKeyword(Material.EmissionKeyword);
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

    public static Material Trim => Get("car trim", () => Lit("car trim", new Color(0.055f, 0.058f, 0.064f), 0.35f));
    public static Material Carbon => Get("car carbon", () => Lit("car carbon", new Color(0.11f, 0.115f, 0.125f), 0.7f));
    public static Material Metal => Get("car metal", () => Lit("car metal", new Color(0.72f, 0.73f, 0.75f), 0.9f));
    public static Material DarkMetal => Get("car dark metal", () => Lit("car dark metal", new Color(0.3f, 0.31f, 0.33f), 0.6f));
    public static Material Rubber => Get("tyre rubber", () => Lit("tyre rubber", new Color(0.07f, 0.07f, 0.075f), 0.12f));
    public static Material Interior => Get("car interior", () => Lit("car interior", new Color(0.1f, 0.095f, 0.09f), 0.2f));
    public static Material Leather => Get("car leather", () => Lit("car leather", new Color(0.16f, 0.1f, 0.08f), 0.35f));
    public static Material Stitch => Get("car accent", () => Lit("car accent", new Color(0.75f, 0.2f, 0.1f), 0.4f));

    public static Material HeadLamp => Get("head lamp", () => Glowing("head lamp", new Color(0.72f, 0.78f, 0.86f), new Color(0.3f, 0.34f, 0.4f), 0.95f));
    public static Material TailLamp => Get("tail lamp", () => Glowing("tail lamp", new Color(0.55f, 0.02f, 0.02f), new Color(0.35f, 0.01f, 0.01f)));
    public static Material ReverseLamp => Get("reverse lamp", () => Glowing("reverse lamp", new Color(0.9f, 0.9f, 0.9f), new Color(0.2f, 0.2f, 0.2f)));
    public static Material IndicatorLamp => Get("indicator lamp", () => Glowing("indicator lamp", new Color(1f, 0.55f, 0.05f), new Color(0.45f, 0.22f, 0.01f)));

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
    public static Material FlareWhite => Get("flare white", () => Flare("flare white", new Color(1f, 0.97f, 0.9f, 0.7f)));
    public static Material FlareRed => Get("flare red", () => Flare("flare red", new Color(1f, 0.08f, 0.04f, 0.8f)));

    static Material Flare(string name, Color c)
    {
        var m = new Material(name, ShaderKind.Additive) { Color = c, RenderQueue = 3100 };
        return m;
    }

    public static Material Needle => Get("gauge needle", () => Glowing("gauge needle", new Color(1f, 0.35f, 0.08f), new Color(0.9f, 0.3f, 0.05f)));

    /// <summary>Unlit gauge faces and the small text screen of the dashboards.</summary>
    public static Material Gauge(Texture face, string name) => new(name, ShaderKind.Unlit) { MainTexture = face };

    /// <summary>Material of shop rim 1's colourable spokes (the garage paints it).</summary>
    public static Material wheel01Mat => Get("wheel01Mat", () => Lit("wheel01Mat", new Color(0.78f, 0.79f, 0.8f), 0.85f));

    /// <summary>Material of shop rim 2's colourable spokes (the garage paints it).</summary>
    public static Material wheel03Mat => Get("wheel03Mat", () => Lit("wheel03Mat", new Color(0.12f, 0.12f, 0.13f), 0.8f));

    /// <summary>A rim finish by name (silver, black ...), shared by every rim with that finish.</summary>
    public static Material RimFinish(RimFinish finish) => Get("rim " + finish, () => finish switch
    {
        Content.RimFinish.Silver => Lit("rim silver", new Color(0.76f, 0.77f, 0.79f), 0.85f),
        Content.RimFinish.Chrome => Lit("rim chrome", new Color(0.9f, 0.91f, 0.93f), 0.97f),
        Content.RimFinish.Black => Lit("rim black", new Color(0.06f, 0.06f, 0.065f), 0.7f),
        Content.RimFinish.Gunmetal => Lit("rim gunmetal", new Color(0.25f, 0.26f, 0.28f), 0.8f),
        Content.RimFinish.Gold => Lit("rim gold", new Color(0.78f, 0.6f, 0.25f), 0.85f),
        Content.RimFinish.Bronze => Lit("rim bronze", new Color(0.5f, 0.36f, 0.2f), 0.75f),
        Content.RimFinish.White => Lit("rim white", new Color(0.9f, 0.9f, 0.88f), 0.6f),
        Content.RimFinish.Carbon => Lit("rim carbon", new Color(0.1f, 0.1f, 0.11f), 0.75f),
        _ => Lit("rim red", new Color(0.7f, 0.06f, 0.05f), 0.75f),
    });
}
