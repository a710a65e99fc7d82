namespace RampCity.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>How the renderer may light with it; the desktop renderer lights every kind per pixel.</summary>
public enum LightRenderMode { Auto, ForcePixel, ForceVertex }

/// <summary>A light source. Directional and spot lights shine along the object's forward (+Z).</summary>
public sealed class Light : Behaviour
{
    internal static readonly List<Light> enabledLights = new();

    static Light() => EngineLoop.ResetStatics += () => enabledLights.Clear();

    public static IReadOnlyList<Light> AllEnabled => enabledLights;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    /// <summary>Layers this light falls on.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Whether it casts shadows (the renderer draws the sun's only).</summary>
    public bool CastShadows { get; set; } = true;
    /// <summary>0..1: how dark the sun's shadows are.</summary>
    public float ShadowStrength { get; set; } = 0.75f;
    public LightRenderMode RenderMode { get; set; }

    /// <summary>The sun: the brightest enabled directional light (null when there is none).</summary>
    public static Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in enabledLights)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>Colour times intensity, with non-finite or negative values read as dark.</summary>
    public Color Radiance
    {
        get
        {
            float k = float.IsFinite(Intensity) && Intensity > 0f ? Intensity : 0f;
            return new Color(Color.R * k, Color.G * k, Color.B * k, 1f);
        }
    }

    public bool Lights(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnEnabled() => enabledLights.Add(this);
    protected override void OnDisabled() => enabledLights.Remove(this);
}
