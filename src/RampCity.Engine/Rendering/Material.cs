using System.Numerics;

namespace RampCity.Engine;

/// <summary>The shading models our renderer knows.</summary>
public enum ShaderKind
{
    /// <summary>Lit, opaque: sun, ambient, point/spot lights, fog, texture, vertex colour, emission.</summary>
    Lit,
    /// <summary>Lit car paint with the two fresnel colours ("_FresnelColor", "_FresnelColor2", "_FresnelPower").</summary>
    CarPaint,
    /// <summary>Unlit colour and texture (signs, screens, sky pieces).</summary>
    Unlit,
    /// <summary>Lit with alpha blending (glass, fades on props).</summary>
    Transparent,
    /// <summary>Unlit with additive blending (glows, light cones, flares).</summary>
    Additive,
}

/// <summary>
/// Named colour, float and texture properties plus keywords. Shared by reference: changing a material changes
/// every renderer that uses it. Renderers hand out per-renderer copies on request.
/// </summary>
[SharedAsset]
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string FresnelColorProperty = "_FresnelColor";
    public const string FresnelColor2Property = "_FresnelColor2";
    public const string FresnelPowerProperty = "_FresnelPower";
    public const string MainTexProperty = "_MainTex";
    /// <summary>0..1: how tight and bright the sun's highlight is (0.3 when unset).</summary>
    public const string SmoothnessProperty = "_Smoothness";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Render queue buckets.</summary>
    public const int QueueOpaque = 2000;
    public const int QueueTransparent = 3000;
    public const int QueueOverlay = 4000;

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> textureTransforms = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy with every property (what a renderer's own material starts as).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.textureTransforms) textureTransforms[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }
    /// <summary>Draw order bucket: 2000 opaque, 3000 transparent (higher draws later).</summary>
    public int RenderQueue { get; set; } = 2000;
    public bool DoubleSided { get; set; }
    /// <summary>Moves with every change, so renderers can cache per-material state.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Drawn blended, after the opaque geometry: the transparent and additive shaders, the transparent queue,
    /// and any material whose main colour is no longer fully opaque (so fading a coin or a brake light out by
    /// its alpha shows, whatever its shader).
    /// </summary>
    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.Additive || RenderQueue >= QueueTransparent || Color.A < 0.998f;

    // ---- main colour and texture ----
    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    // ---- named properties ----
    public bool HasColor(string name) => colors.ContainsKey(name);
    public bool HasTexture(string name) => textures.TryGetValue(name, out var t) && t != null;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : (name == ColorProperty ? Color.White : Color.Black);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        if (name == BaseColorProperty) colors[ColorProperty] = value; // one main colour under both names
        else if (name == ColorProperty && colors.ContainsKey(BaseColorProperty)) colors[BaseColorProperty] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var f) ? f : fallback;

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) return;
        floats[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Offset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.Scale : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        textureTransforms[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        textureTransforms[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    /// <summary>Opacity of the main colour.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Light given off when the "_EMISSION" keyword is on: "_EmissionColor", else black.</summary>
    public Color Emission => keywords.Contains(EmissionKeyword) ? GetColor(EmissionColorProperty) : Color.Black;

    /// <summary>Sets "_EmissionColor" and switches the "_EMISSION" keyword on (off for black).</summary>
    public void SetEmission(Color color)
    {
        SetColor(EmissionColorProperty, color);
        if (color.R > 0f || color.G > 0f || color.B > 0f) EnableKeyword(EmissionKeyword);
        else DisableKeyword(EmissionKeyword);
    }

    // ---- keywords ----
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Version++; }
    public IReadOnlyCollection<string> Keywords => keywords;

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public override string ToString() => Name;
}
