using System.Numerics;

namespace RampCity.Engine;

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/>, spreading by <see cref="ParticleEmitter.ConeAngle"/> around +Z.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleEmitter.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleEmitter.BoxSize"/>, along +Z.</summary>
    Box,
}

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum ParticleSpace { Local, World }

public enum ParticleStopMode { StopEmitting, StopEmittingAndClear }

/// <summary>A value picked uniformly between two bounds for each particle (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    internal float Pick(float u) => Min + (Max - Min) * u;
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One key of a <see cref="ColorGradient"/>.</summary>
public readonly record struct ColorKey(float Time, Color Color);

/// <summary>Colour over a normalised time 0..1, linear between keys (held outside them).</summary>
[Serializable]
public sealed class ColorGradient
{
    readonly List<ColorKey> keys = new();

    public ColorGradient() { }
    public ColorGradient(params ColorKey[] keys) { foreach (var k in keys) AddKey(k.Time, k.Color); }

    /// <summary>From one colour to another.</summary>
    public ColorGradient(Color from, Color to) : this(new ColorKey(0f, from), new ColorKey(1f, to)) { }

    public IReadOnlyList<ColorKey> Keys => keys;

    public void AddKey(float time, Color color)
    {
        int i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        if (i < keys.Count && keys[i].Time == time) keys[i] = new ColorKey(time, color);
        else keys.Insert(i, new ColorKey(time, color));
    }

    public Color Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (n == 1 || !(t > keys[0].Time)) return keys[0].Color;
        if (t >= keys[n - 1].Time) return keys[n - 1].Color;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                return Color.Lerp(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
            }
        }
        return keys[n - 1].Color;
    }
}

/// <summary>One live particle (positions in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
