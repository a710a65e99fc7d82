/*
 * Checks the gain, pan and rate that ComputeMix derives from a source and a listener. Distance
 * roll-off is tested alone through DistanceGain, then combined with spatial blend, listener
 * direction, listener volume, mute and Doppler. The Scene helper supplies a listener at the origin
 * and a source without a clip, so the numbers come from settings and positions only. Doppler also
 * needs stepped frames, because velocity is measured between them.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class SpatialMixTests
{
    /// <summary>
    /// Linear fades from 1 at the near limit to 0 at the far one: at 15, 1 - (15 - 5) / 20 = 0.5.
    /// Logarithmic starts from min/distance and subtracts a growing share of min/max, so that it
    /// reaches 0 at the far limit instead of stopping at 5/25 = 0.2 and dropping from there.
    /// </summary>
    [Theory]
    // roll-off, distance, gain (range 5..25)
    [InlineData(AudioRolloff.Linear, 0f, 1f)]
    [InlineData(AudioRolloff.Linear, 5f, 1f)]
    [InlineData(AudioRolloff.Linear, 15f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 25f, 0f)]
    [InlineData(AudioRolloff.Linear, 90f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 10f, 0.45f)]             // 5/10, tilted down by 5/25 x 5/20
    [InlineData(AudioRolloff.Logarithmic, 24.99f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 25f, 0f)]
    public void Distance_roll_off(AudioRolloff rolloff, float distance, float gain)
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<AudioSource>(x => { x.Rolloff = rolloff; x.MinDistance = 5f; x.MaxDistance = 25f; });
        Assert.Equal(gain, s.DistanceGain(distance), 3);
    }

    [Fact]
    public void Logarithmic_roll_off_only_falls_with_distance()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<AudioSource>(x => { x.MinDistance = 1f; x.MaxDistance = 50f; });
        float last = 1f;
        // The sweep starts inside the near limit and runs past the far one, so both joins are
        // covered. Equal neighbours are allowed, since the curve is flat at either end.
        for (float d = 0f; d <= 60f; d += 0.25f)
        {
            float g = s.DistanceGain(d);
            Assert.InRange(g, 0f, last);
            last = g;
        }
    }

    static (AudioSource source, AudioListener listener) Scene(Vector3 sourceAt, float blend)
    {
        var ears = new GameObject("Main Camera").AddComponent<AudioListener>();
        var s = new GameObject("horn").AddComponent<AudioSource>(x =>
        {
            x.SpatialBlend = blend;
            x.MinDistance = 1f;
            x.MaxDistance = 100f;
            x.Rolloff = AudioRolloff.Linear;
            // Doppler is off here so that Rate stays exactly 1; the Doppler test switches it on
            // itself.
            x.DopplerLevel = 0f;
        });
        s.Transform.Position = sourceAt;
        return (s, ears);
    }

    /// <summary>
    /// With limits 1 and 100, distance 10 gives 1 - 9/99 = 0.9091 and distance 50.5 gives 1 -
    /// 49.5/99 = 0.5. A blend of 0.5 lies midway between the flat gain 1 and the 3D gain 0.5, so
    /// 0.75. A source fully to one side pans to 0.75 rather than 1, so the far ear still hears it.
    /// </summary>
    [Theory]
    // source position, spatial blend, gain, pan
    [InlineData(10f, 0f, 0f, 1f, 0.9091f, 0.75f)]     // right of a listener looking down +Z
    [InlineData(-10f, 0f, 0f, 1f, 0.9091f, -0.75f)]
    [InlineData(0f, 0f, 50.5f, 1f, 0.5f, 0f)]          // ahead, half way out
    [InlineData(10f, 0f, 0f, 0f, 1f, 0f)]              // flat 2D: no pan, no distance
    [InlineData(0f, 0f, 50.5f, 0.5f, 0.75f, 0f)]
    public void Three_d_sources_fade_with_distance_and_pan_toward_their_side(float x, float y, float z, float blend, float gain, float pan)
    {
        using var host = new HeadlessHost();
        var (s, ears) = Scene(new Vector3(x, y, z), blend);
        var mix = s.ComputeMix(ears);
        Assert.Equal(gain, mix.Gain, 3);
        Assert.Equal(pan, mix.Pan, 3);
        Assert.Equal(1f, mix.Rate);
    }

    [Fact]
    public void Turning_the_listener_swaps_the_sides()
    {
        using var host = new HeadlessHost();
        var (s, ears) = Scene(new Vector3(10f, 0f, 0f), 1f);
        // Half a turn about the vertical axis puts the source at +X on the listener's left, so the
        // pan changes sign.
        ears.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        Assert.True(s.ComputeMix(ears).Pan < -0.5f);
    }

    [Fact]
    public void Listener_volume_mute_and_their_exceptions()
    {
        using var host = new HeadlessHost();
        var (s, _) = Scene(Vector3.Zero, 0f);
        s.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.25f, s.ComputeMix(null).Gain, 4);
        s.IgnoreListenerVolume = true;
        Assert.Equal(0.5f, s.ComputeMix(null).Gain, 4);
        // Mute wins even while IgnoreListenerVolume is set; that flag exempts the source from the
        // listener's volume only.
        s.Mute = true;
        Assert.Equal(0f, s.ComputeMix(null).Gain);
    }

    [Fact]
    public void Doppler_raises_an_approaching_source_and_lowers_a_receding_one()
    {
        using var host = new HeadlessHost();
        var (s, ears) = Scene(new Vector3(0f, 0f, 40f), 1f);
        s.DopplerLevel = 1f;
        // Gives the velocity measurement a settled starting position before the source moves.
        host.Step();
        s.Transform.Position += new Vector3(0f, 0f, -0.5f); // 30 m/s toward the listener
        host.Step();
        float up = s.ComputeMix(ears).Rate;
        // Speed of sound 343 m/s over 343 minus the closing speed: 343 / 313 is about 1.096.
        Assert.Equal(343f / (343f - 30f), up, 3);
        s.Transform.Position += new Vector3(0f, 0f, 0.5f);
        host.Step();
        Assert.True(s.ComputeMix(ears).Rate < 1f);
        s.DopplerLevel = 0f;
        Assert.Equal(1f, s.ComputeMix(ears).Rate);
    }

    [Fact]
    public void The_newest_enabled_listener_is_the_one_heard_from()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("cam 1").AddComponent<AudioListener>();
        var second = new GameObject("cam 2").AddComponent<AudioListener>();
        Assert.Same(second, AudioListener.Active);
        second.Enabled = false;
        Assert.Same(first, AudioListener.Active);
        AudioListener.Paused = true;
        AudioListener.Volume = 0f;
        // Paused and Volume are static and would leak into later tests; a new host must put them
        // back and forget the old world's listeners.
        using var fresh = new HeadlessHost();
        Assert.Null(AudioListener.Active);
        Assert.False(AudioListener.Paused);
        Assert.Equal(1f, AudioListener.Volume);
    }
}
