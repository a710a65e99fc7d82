namespace RampCity.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source. Directional lights shine along the object's forward (+Z).</summary>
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
    public int CullingMask { get; set; } = -1;
    public bool CastShadows { get; set; }

    protected override void OnEnabled() => enabledLights.Add(this);
    protected override void OnDisabled() => enabledLights.Remove(this);
}
