using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Game;

/// <summary>
/// The car sounds, lights and contact spark of the vehicle layer's settings: the sound library's clips, the
/// maximum volumes, per-pixel car lights, and a burst of hot sparks that the player's car copies under
/// "All Contact Particles".
/// </summary>
public static class CarEffectSettings
{
    public const string ContactSparkName = "Contact Spark";

    public static void Apply(VehicleSettings s)
    {
        s.ReversingClip ??= SoundLibrary.Get(SoundNames.ReverseWhine);
        s.WindClip ??= SoundLibrary.Get(SoundNames.Wind);
        s.BrakeClip ??= SoundLibrary.Get(SoundNames.BrakeSqueal);
        s.NosClip ??= SoundLibrary.Get(SoundNames.NosBurst);
        s.TurboClip ??= SoundLibrary.Get(SoundNames.TurboWhistle);
        s.BlowClip ??= SoundLibrary.Get(SoundNames.TurboBlowOff);
        s.SkidClip ??= SoundLibrary.Get(SoundNames.TyreSkid);
        if (s.GearShiftClips.Length == 0) s.GearShiftClips = SoundLibrary.GearShiftClips();
        if (s.CrashClips.Length == 0) s.CrashClips = SoundLibrary.CrashClips();
        // Our renderer lights per pixel: vertex lights with an empty culling mask would light nothing.
        s.UseLightsAsVertexLights = false;
        s.MaxCrashSoundVolume = 1f;
        s.MaxWindSoundVolume = 0.12f;
        s.MaxBrakeSoundVolume = 0.12f;
        if (!s.ContactParticleTemplate.Alive()) s.ContactParticleTemplate = Prefabs.Build(ContactSparkName, BuildSpark);
    }

    static GameObject BuildSpark()
    {
        var go = new GameObject(ContactSparkName);
        var mat = new Material("contact sparks", ShaderKind.Additive) { Color = new Color(1f, 0.75f, 0.35f, 1f), RenderQueue = 3100 };
        go.AddComponent<ParticleEmitter>(p =>
        {
            p.SharedMaterial = mat;
            p.Looping = false;
            p.PlayOnAwake = false;
            p.Duration = 0.25f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 24) };
            p.StartLifetime = new FloatRange(0.25f, 0.6f);
            p.StartSpeed = new FloatRange(3f, 8f);
            p.StartSize = new FloatRange(0.05f, 0.12f);
            p.StartColor = new Color(1f, 0.95f, 0.6f);
            p.StartColor2 = new Color(1f, 0.5f, 0.12f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 70f;
            p.Radius = 0.05f;
            p.GravityModifier = 1.2f;
            p.MaxParticles = 64;
            p.SimulationSpace = ParticleSpace.World;
            p.ColorOverLifetime = new ColorGradient(new ColorKey(0f, Color.White), new ColorKey(1f, Color.Clear));
            p.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0.2f));
        });
        return go;
    }
}
