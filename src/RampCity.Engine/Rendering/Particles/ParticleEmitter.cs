using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// A particle emitter: rate and bursts over a cycle of <see cref="Duration"/> seconds (looping or once),
/// start values picked per particle, colour and size over each particle's life, gravity and an emitter shape.
/// Simulated by the engine after the late hooks on scaled time (or real time with <see cref="UseUnscaledTime"/>).
/// An object shown with <see cref="PlayOnAwake"/> starts playing within the same call.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    internal static readonly List<ParticleEmitter> active = new();
    static uint seedCounter;

    static ParticleEmitter() => EngineLoop.ResetStatics += () => { active.Clear(); seedCounter = 0; };

    /// <summary>The systems on active objects (what the renderer draws).</summary>
    public static IReadOnlyList<ParticleEmitter> Active => active;

    // ---- main ----
    float duration = 5f;
    int maxParticles = 1000;
    float rateOverTime = 10f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => duration; set => duration = float.IsFinite(value) ? MathF.Max(0.01f, value) : duration; }
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    /// <summary>Each particle's start colour lies between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColor2 { get; set; } = Color.White;
    /// <summary>Multiples of the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Most particles alive at once (before the quality level's budget).</summary>
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Clamp(value, 0, 20000); }
    public bool UseUnscaledTime { get; set; }

    // ---- emission ----
    /// <summary>Off: nothing new is emitted, the cycle still runs.</summary>
    public bool EmissionEnabled { get; set; } = true;
    public float RateOverTime { get => rateOverTime; set => rateOverTime = float.IsFinite(value) ? MathF.Max(0f, value) : rateOverTime; }
    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- over life ----
    /// <summary>Multiplies the start colour over each particle's life (null: unchanged).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life, time 0..1 (null or empty: unchanged).</summary>
    public FloatCurve? SizeOverLifetime { get; set; }

    // ---- look ----
    MaterialSlots slots = new();
    /// <summary>The shared particle material (its main texture and colour tint every particle).</summary>
    public Material? SharedMaterial { get => slots.GetShared(0); set => slots.SetShared(0, value, asOwn: false); }
    /// <summary>This system's own material, copied from the shared one on first access.</summary>
    public Material? Material { get => slots.GetOwn(0); set => slots.SetShared(0, value, asOwn: true); }

    // ---- state ----
    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool playing, emitting;
    float time, emitDebt;
    uint rng;

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>Playing or still showing particles (optionally counting child systems).</summary>
    public bool IsRunning(bool withChildren = true) => playing || count > 0 || (withChildren && AnyChildRunning(Transform));

    static bool AnyChildRunning(Transform t)
    {
        foreach (var c in t.Children)
        {
            var ps = c.GameObject.GetComponent<ParticleEmitter>();
            if (ps != null ? ps.IsRunning(true) : AnyChildRunning(c)) return true;
        }
        return false;
    }

    /// <summary>The particles alive now, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts the cycle (a playing system keeps playing); child systems too unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing || !emitting)
        {
            playing = true;
            emitting = true;
            time = 0f;
            emitDebt = 0f;
            EnsureCapacity();
            if (IsActiveAndEnabled) EmitBursts(-1f, 0f);
        }
        if (withChildren) ForChildren(ChildOp.Play);
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopMode.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.StopEmitting)
    {
        playing = false;
        emitting = false;
        if (mode == ParticleStopMode.StopEmittingAndClear) count = 0;
        if (withChildren) ForChildren(mode == ParticleStopMode.StopEmittingAndClear ? ChildOp.StopClear : ChildOp.Stop);
    }

    /// <summary>Removes every live particle (playing goes on).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(ChildOp.Clear);
    }

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        EmitNow(n);
    }

    enum ChildOp { Play, Stop, StopClear, Clear }

    void ForChildren(ChildOp op) => ForChildren(Transform, op);

    static void ForChildren(Transform t, ChildOp op)
    {
        foreach (var child in t.Children)
        {
            var ps = child.GameObject.GetComponent<ParticleEmitter>();
            if (ps == null) { ForChildren(child, op); continue; }
            switch (op)
            {
                case ChildOp.Play: ps.Play(true); break;
                case ChildOp.Stop: ps.Stop(true); break;
                case ChildOp.StopClear: ps.Stop(true, ParticleStopMode.StopEmittingAndClear); break;
                case ChildOp.Clear: ps.Clear(true); break;
            }
        }
    }

    // ---- look of one particle ----
    public Color ColorOf(in Particle p)
    {
        var c = p.StartColor;
        return ColorOverLifetime == null ? c : c * ColorOverLifetime.Evaluate(p.NormalizedAge);
    }

    public float SizeOf(in Particle p)
    {
        var curve = SizeOverLifetime;
        return curve == null || curve.Length == 0 ? p.StartSize : p.StartSize * MathF.Max(0f, curve.Evaluate(p.NormalizedAge));
    }

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Vector3.Transform(p.Position, Transform.LocalToWorld);

    // ---- hooks ----
    protected override void OnCreated()
    {
        if (rng == 0) rng = 0x9E3779B9u ^ (++seedCounter * 0x85EBCA6Bu) | 1u;
    }

    protected override void OnEnabled()
    {
        active.Add(this);
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected override void OnDisabled()
    {
        active.Remove(this);
        playing = false;
        emitting = false;
        count = 0;
    }

    internal override void AfterClone(Component source)
    {
        slots = ((ParticleEmitter)source).slots.CloneShared();
        particles = Array.Empty<Particle>();
        count = 0;
        playing = emitting = false;
        time = emitDebt = 0f;
        rng = 0;
    }

    // ---- simulation ----
    static float Budget => GraphicsQuality.Current.ParticleBudget;

    int Capacity => maxParticles == 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(maxParticles * Budget));

    void EnsureCapacity()
    {
        int cap = Capacity;
        if (particles.Length < cap)
        {
            var bigger = new Particle[cap];
            Array.Copy(particles, bigger, count);
            particles = bigger;
        }
        if (count > cap) count = cap;
    }

    /// <summary>Advances the particles and the emission cycle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (count > 0) Integrate(dt);
        if (!playing) return;
        if (emitting)
        {
            EnsureCapacity();
            float before = time;
            time += dt;
            if (EmissionEnabled)
            {
                emitDebt += rateOverTime * Budget * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                if (n > 0) EmitNow(n);
            }
            EmitBursts(before, MathF.Min(time, duration));
            if (time >= duration)
            {
                if (Looping)
                {
                    // A long step may span several cycles; emit the bursts of the last one.
                    time %= duration;
                    EmitBursts(-1f, time);
                }
                else
                {
                    time = duration;
                    emitting = false;
                }
            }
        }
        if (!emitting && count == 0) playing = false;
    }

    void Integrate(float dt)
    {
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var dv = g * dt;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    void EmitBursts(float from, float to)
    {
        if (!EmissionEnabled) return;
        var bursts = Bursts;
        if (bursts == null) return;
        foreach (var b in bursts)
            if (b.Time > from && b.Time <= to && b.Count > 0)
                EmitNow(Math.Max(1, (int)MathF.Ceiling(b.Count * Budget)));
    }

    void EmitNow(int n)
    {
        int cap = Math.Min(Capacity, particles.Length);
        if (n > cap - count) n = cap - count;
        if (n <= 0) return;
        var world = Transform.LocalToWorld;
        var rot = Transform.Rotation;
        bool inWorld = SimulationSpace == ParticleSpace.World;
        for (int k = 0; k < n; k++)
        {
            ShapePoint(out var pos, out var dir);
            float speed = StartSpeed.Pick(Next01());
            var vel = dir * (float.IsFinite(speed) ? speed : 0f);
            if (inWorld)
            {
                pos = Vector3.Transform(pos, world);
                vel = Vector3.Transform(vel, rot);
            }
            float life = StartLifetime.Pick(Next01());
            float size = StartSize.Pick(Next01());
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = vel,
                Age = 0f,
                Lifetime = float.IsFinite(life) && life > 0.001f ? life : 0.001f,
                StartSize = float.IsFinite(size) ? MathF.Max(0f, size) : 0f,
                StartColor = Color.Lerp(StartColor, StartColor2, Next01()),
            };
        }
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        float radius = float.IsFinite(Radius) ? MathF.Max(0f, Radius) : 0f;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomDirection();
                pos = dir * radius * MathF.Cbrt(Next01());
                break;
            }
            case ParticleShape.Box:
            {
                var s = BoxSize;
                pos = new Vector3((Next01() - 0.5f) * s.X, (Next01() - 0.5f) * s.Y, (Next01() - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                float a = Next01() * MathF.Tau;
                float r = MathF.Sqrt(Next01());
                float dx = MathF.Cos(a) * r, dy = MathF.Sin(a) * r;
                float spread = MathF.Tan(Mathx.Clamp(float.IsFinite(ConeAngle) ? ConeAngle : 0f, 0f, 89f) * Mathx.Deg2Rad);
                pos = new Vector3(dx * radius, dy * radius, 0f);
                dir = Vector3.Normalize(new Vector3(dx * spread, dy * spread, 1f));
                break;
            }
        }
    }

    Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    float Next01()
    {
        if (rng == 0) rng = 0x2545F491u;
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
