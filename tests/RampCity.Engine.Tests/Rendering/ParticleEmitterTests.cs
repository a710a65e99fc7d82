/*
 * Checks a ParticleEmitter's life from start to stop: emission rates, bursts, looping, visibility,
 * time scale, quality limits, simulation space and copying. MakeEmitter creates an emitter with
 * plain defaults, host.Step advances the simulation by a number of frames, and the asserts read
 * particle counts and the playing flags. Sixty steps make one second, so expected counts are rate
 * times time. Tests that compare close counts set quality level 2 first, since lower levels cut
 * the particle budget.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// The one-second life and zero speed are set before the caller's setup runs, so a test can
    /// override them. Settings go in through AddComponent's callback so that they are in place when
    /// play-on-awake starts. With active false the object is hidden before the component is added,
    /// so nothing plays yet.
    /// </summary>
    static ParticleEmitter MakeEmitter(Action<ParticleEmitter>? setup = null, bool active = true)
    {
        var go = new GameObject("fx");
        if (!active) go.SetActive(false);
        return go.AddComponent<ParticleEmitter>(p =>
        {
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            setup?.Invoke(p);
        });
    }

    [Fact]
    public void Rate_over_time_keeps_rate_times_lifetime_particles_alive()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.SetLevel(2);
        var fx = MakeEmitter(p => { p.RateOverTime = 30f; p.StartLifetime = 1f; });

        host.Step(30); // half a second
        // 30 per second for 30 steps is about 15. The range allows for a particle more or less at
        // the frame edges.
        Assert.InRange(fx.ParticleCount, 13, 16);
        host.Step(90); // two seconds: the first ones have died
        // After two seconds births and deaths balance at rate times lifetime, 30 * 1 = 30, however
        // long it runs.
        Assert.InRange(fx.ParticleCount, 28, 31);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_burst_that_does_not_loop_plays_once_and_then_the_emitter_is_no_longer_playing()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.SetLevel(2);
        var fx = MakeEmitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 0f;
            p.StartLifetime = 1f;
            p.Bursts = new[] { new ParticleBurst(0f, 40), new ParticleBurst(0.25f, 10) };
        });

        Assert.Equal(40, fx.ParticleCount); // the time-0 burst is out as soon as it plays
        // 31 steps is just over the 0.5 s duration, so the cycle has ended and the burst at 0.25 s
        // is out: 40 + 10 = 50. Particles live for 1 s, so none has died yet.
        host.Step(31);
        Assert.Equal(50, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);   // its particles still live
        // That makes 91 steps, about 1.52 s. The last burst came at 0.25 s and died by 1.25 s, and
        // with no particle left IsPlaying turns false.
        host.Step(60);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsRunning());
    }

    [Fact]
    public void Showing_an_object_starts_a_play_on_awake_emitter_within_the_same_call()
    {
        using var host = new HeadlessHost();
        var fx = MakeEmitter(p => { p.Bursts = new[] { new ParticleBurst(0f, 5) }; p.Looping = false; p.Duration = 1f; }, active: false);
        var other = MakeEmitter(p => p.PlayOnAwake = false, active: false);
        Assert.False(fx.IsPlaying);

        fx.GameObject.SetActive(true);
        other.GameObject.SetActive(true);

        // No step runs between SetActive and these checks, so play and the time-0 burst must
        // happen inside the call itself.
        Assert.True(fx.IsPlaying);
        Assert.True(fx.ParticleCount > 0);
        Assert.False(other.IsPlaying);

        // Hiding stops the emitter and also drops its particles at once, unlike a plain Stop.
        fx.GameObject.SetActive(false);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_stop_with_clear_removes_them()
    {
        using var host = new HeadlessHost();
        var fx = MakeEmitter(p => { p.RateOverTime = 60f; p.StartLifetime = 0.5f; });
        host.Step(20);
        int before = fx.ParticleCount;
        Assert.True(before > 0);

        fx.Stop();
        // IsPlaying turns false at once on an explicit Stop even though particles are still alive.
        // A cycle that runs out by itself keeps it true until they are gone.
        Assert.False(fx.IsPlaying);
        // The oldest particle is about 25 steps old here, 0.42 s of its 0.5 s life, so some must
        // remain. The 40 steps after that outlast the youngest one.
        host.Step(5);
        Assert.InRange(fx.ParticleCount, 1, before);
        host.Step(40);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        host.Step(10);
        Assert.True(fx.ParticleCount > 0);
        fx.Stop(true, ParticleStopMode.StopEmittingAndClear);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Emission_off_emits_nothing_while_the_cycle_runs_and_on_again_resumes()
    {
        using var host = new HeadlessHost();
        var fx = MakeEmitter(p => { p.RateOverTime = 50f; p.EmissionEnabled = false; });
        host.Step(30);
        Assert.True(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        fx.EmissionEnabled = true;
        host.Step(30);
        // At the full rate half a second would give about 25. The loose limit asks only that
        // emission has clearly resumed, as this test does not fix the quality level.
        Assert.True(fx.ParticleCount > 10);
    }

    [Fact]
    public void Scaled_emitters_freeze_at_time_scale_zero_and_unscaled_ones_go_on()
    {
        using var host = new HeadlessHost();
        GraphicsQuality.SetLevel(2);
        var scaled = MakeEmitter(p => p.RateOverTime = 40f);
        var unscaled = MakeEmitter(p => { p.RateOverTime = 40f; p.UseUnscaledTime = true; });
        // The steps still pass real time while scaled time stands still, so the unscaled emitter
        // reaches about 40 * 0.5 = 20 and the scaled one stays at zero.
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 15, 21);
    }

    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 70)]
    [InlineData(2, 100)]
    public void Quality_budget_scales_capacity_and_bursts(int level, int expected)
    {
        using var host = new HeadlessHost();
        GraphicsQuality.SetLevel(level);
        // The burst of 500 overfills any budget, so the count left shows the capacity itself: 100
        // particles cut to 40, 70 or 100 by level.
        var fx = MakeEmitter(p => { p.MaxParticles = 100; p.Bursts = new[] { new ParticleBurst(0f, 500) }; });
        Assert.Equal(expected, fx.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_move_with_it()
    {
        using var host = new HeadlessHost();
        // A box of zero size makes particles appear exactly at the emitter's origin, and a zero
        // rate leaves Emit(1) as the only source, so Particles[0] is a known particle.
        var world = MakeEmitter(p => { p.SimulationSpace = ParticleSpace.World; p.Shape = ParticleShape.Box; p.BoxSize = Vector3.Zero; p.RateOverTime = 0f; });
        var local = MakeEmitter(p => { p.Shape = ParticleShape.Box; p.BoxSize = Vector3.Zero; p.RateOverTime = 0f; });
        world.Emit(1);
        local.Emit(1);

        world.Transform.Position = new Vector3(10f, 0f, 0f);
        local.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        // This emitter never sets SimulationSpace, so the check also relies on the default being
        // local. No step runs after the move: the position is worked out from the transform when
        // asked for.
        Assert.Equal(new Vector3(10f, 0f, 0f), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void Gravity_speed_colour_and_size_over_life_shape_each_particle()
    {
        using var host = new HeadlessHost();
        var fx = MakeEmitter(p =>
        {
            p.RateOverTime = 0f;
            p.Shape = ParticleShape.Cone;
            // With no angle and no radius the cone shrinks to a line along +Z, so the path has no
            // random part.
            p.ConeAngle = 0f;
            p.Radius = 0f;
            p.StartSpeed = 10f;
            p.StartLifetime = 2f;
            p.StartSize = 2f;
            p.GravityModifier = 1f;
            // Both start colours are the same, so the result does not depend on a choice between
            // them.
            p.StartColor = p.StartColor2 = Color.White;
            p.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);
            p.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
        });
        fx.Emit(1);
        host.Step(60); // one second: half its life

        var p = fx.Particles[0];
        Assert.Equal(10f, p.Position.Z, 0);
        // A fall of one second under normal gravity is about 4.9, so the limit of -3.5 leaves room
        // for the way steps add up.
        Assert.True(p.Position.Y < -3.5f);         // fell under gravity
        Assert.Equal(0.5f, fx.ColorOf(p).A, 1);
        // Halfway through life the curve is at 0.5, and the start size of 2 times 0.5 gives 1. The
        // alpha above is halfway from 1 to 0 in the same way.
        Assert.Equal(1f, fx.SizeOf(p), 1);
    }

    [Fact]
    public void A_copy_starts_clean_and_plays_on_its_own()
    {
        using var host = new HeadlessHost();
        var fx = MakeEmitter(p => p.RateOverTime = 60f);
        host.Step(30);
        var copy = Objects.Instantiate(fx.GameObject).GetComponent<ParticleEmitter>()!;
        // Checked before any step: the copy takes over the settings but not the live particles of
        // its source.
        Assert.Equal(0, copy.ParticleCount);
        host.Step(30);
        Assert.True(copy.ParticleCount > 0);
        copy.Stop(true, ParticleStopMode.StopEmittingAndClear);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void Play_and_stop_reach_child_emitters()
    {
        using var host = new HeadlessHost();
        var parent = MakeEmitter(p => p.PlayOnAwake = false);
        var childGo = new GameObject("sparks");
        childGo.Transform.SetParent(parent.Transform, false);
        var child = childGo.AddComponent<ParticleEmitter>(p => p.PlayOnAwake = false);

        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
        // Play and Stop reach children by default, and only this argument holds them back. The
        // child was stopped just before, so a true here could only come from this call.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
    }
}
