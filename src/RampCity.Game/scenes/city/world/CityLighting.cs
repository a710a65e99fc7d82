using System.Numerics;
using RampCity.Engine;

namespace RampCity.Game.CityWorld;

/// <summary>
/// The city's late-afternoon mood: a low warm sun from the west-south-west with long shadows, a deep blue sky
/// fading to a golden haze, fog that swallows the far city, and a light colour grade.
/// </summary>
internal static class CityLighting
{
    /// <summary>Where the sunlight travels to (pitch down, yaw): the sun stands low in the west-south-west.</summary>
    public static readonly Vector3 SunEuler = new(27f, 68f, 0f);

    public static void Apply(Transform root)
    {
        RenderEnvironment.SkyTop = new Color(0.22f, 0.42f, 0.76f);
        RenderEnvironment.SkyHorizon = new Color(0.92f, 0.82f, 0.7f);
        // Below the horizon and in the fog the world fades to the horizon's haze, so the edge of what is drawn never shows.
        RenderEnvironment.GroundColor = new Color(0.9f, 0.8f, 0.69f);
        RenderEnvironment.AmbientSky = new Color(0.5f, 0.55f, 0.68f);
        RenderEnvironment.AmbientGround = new Color(0.36f, 0.3f, 0.24f);
        RenderEnvironment.FogEnabled = true;
        RenderEnvironment.FogColor = new Color(0.92f, 0.82f, 0.7f);
        RenderEnvironment.FogStart = 200f;
        RenderEnvironment.FogEnd = 900f;
        RenderEnvironment.SunDiscSize = 2.6f;

        var sun = new GameObject("Sun", root);
        sun.Transform.EulerAngles = SunEuler;
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.84f, 0.64f);
            l.Intensity = 1.12f;
            l.CastShadows = true;
            l.ShadowStrength = 0.7f;
        });

        var volume = new GameObject("CityPostVolume", root).AddComponent<PostVolume>();
        var grade = volume.Profile.Add<ColorAdjustments>();
        grade.Saturation = 12f;
        grade.Contrast = 8f;
        volume.Profile.Add<Vignette>().Intensity = 0.26f;
        // switched on by the city's screen effects
        volume.Profile.Add<Glitch>();
    }
}
