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
    // One curve per channel: keys at the same times in each.
    readonly FloatCurve r = new(), g = new(), b = new(), a = new();

    public ColorGradient() { }
    public ColorGradient(params ColorKey[] keys) { foreach (var k in keys) AddKey(k.Time, k.Color); }

    /// <summary>From one colour to another.</summary>
    public ColorGradient(Color from, Color to) : this(new ColorKey(0f, from), new ColorKey(1f, to)) { }

    public int KeyCount => r.Length;

    public void AddKey(float time, Color color)
    {
        r.AddKey(time, color.R);
        g.AddKey(time, color.G);
        b.AddKey(time, color.B);
        a.AddKey(time, color.A);
    }

    public Color Evaluate(float t) =>
        r.Length == 0 ? Color.White : new Color(r.Evaluate(t), g.Evaluate(t), b.Evaluate(t), a.Evaluate(t));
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
