/*
 * Pins down the playback state of AudioSource: its position, the playing, paused and stopped
 * states, one-shots, listener pause, and what enabling, copying or scene building does to them.
 * Each test creates its own HeadlessHost, builds sources with the Source and Clip helpers, and
 * advances the clock with Step or StepSeconds before reading the state back. No sound device is
 * involved; positions and ComputeMix results stand for what would be heard. The WAV-free clips
 * from Clip are also used by the other audio tests.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class AudioSourceTests
{
    const int Rate = 1000;

    /// <summary>A mono clip of the given length at a small rate, so the numbers stay readable.</summary>
    internal static AudioClip Clip(float seconds, string name = "tone")
    {
        // At 1000 samples a second the sample index equals milliseconds: 0.25 s gives 250 samples.
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(i * 0.3f);
        return new AudioClip(name, s, 1, Rate);
    }

    /// <summary>
    /// The callback given to AddComponent runs before the component's creation hooks, so
    /// PlayOnAwake is already off when the source is enabled and nothing plays until a test calls
    /// Play. The optional setup runs last and can override these values.
    /// </summary>
    static AudioSource Source(AudioClip? clip, bool loop = false, Action<AudioSource>? setup = null) =>
        new GameObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = false;
            setup?.Invoke(s);
        });

    [Fact]
    public void Playback_time_follows_real_time_and_pitch_and_a_clip_ends_or_wraps()
    {
        using var host = new HeadlessHost();
        var once = Source(Clip(1f));
        var looped = Source(Clip(1f), loop: true);
        var fast = Source(Clip(1f), setup: s => s.Pitch = 2f);
        once.Play(); looped.Play(); fast.Play();
        Time.TimeScale = 0.25f; // game time does not slow sound down
        host.StepSeconds(0.25f);
        Assert.Equal(0.25f, once.Time, 3);
        Assert.Equal(0.5f, fast.Time, 3);

        // After 1.25 s in total the plain clip has ended and rewound to 0, the loop has wrapped to
        // 1.25 - 1 = 0.25, and the double-speed one, 2.5 s into a 1 s clip, is over.
        host.StepSeconds(1f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.25f, looped.Time, 3);
        Assert.False(fast.IsPlaying);
    }

    [Theory]
    // listener paused, source ignores the pause, expected seconds played after 0.5 s
    [InlineData(false, false, 0.5f)]
    [InlineData(true, false, 0f)]
    [InlineData(true, true, 0.5f)]
    public void The_listener_pause_holds_every_source_that_does_not_ignore_it(bool paused, bool ignore, float expected)
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(2f), setup: x => x.IgnoreListenerPause = ignore);
        s.Play();
        s.PlayOneShot(Clip(0.3f, "click"));
        AudioListener.Paused = paused;
        host.StepSeconds(0.5f);
        Assert.True(s.IsPlaying); // held, not stopped
        Assert.Equal(expected, s.Time, 3);
        // The 0.3 s click is finished after 0.5 s of running time, but is still pending if the
        // pause held it, so the expected count is the reverse of whether time moved.
        Assert.Equal(expected > 0 ? 0 : 1, s.ActiveOneShots);
        Assert.Equal(expected > 0, s.ComputeMix(null).Gain > 0f);

        AudioListener.Paused = false;
        host.StepSeconds(0.5f);
        // A held source resumes from where it stood rather than jumping ahead: 0 + 0.5 for the
        // paused case, 0.5 + 0.5 for the others, both inside the 2 s clip.
        Assert.Equal(expected + 0.5f, s.Time, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_pitch_at_or_below_zero_is_silent_and_holds_the_position(float pitch)
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f), loop: true);
        s.Play();
        host.StepSeconds(0.2f);
        s.Pitch = pitch;
        host.StepSeconds(0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        // A frozen source still counts as playing, so code that polls IsPlaying does not take it
        // for finished; only the mix goes to zero.
        Assert.True(s.IsFrozen);
        Assert.Equal(new AudioMix(0f, 0f, 0f), s.ComputeMix(null));
    }

    [Fact]
    public void NaN_settings_are_rejected_with_one_warning_and_the_old_values_stay()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f));
        s.Volume = 0.4f;
        s.Pitch = 1.5f;
        s.Volume = float.NaN;
        s.Pitch = float.NaN;
        s.SpatialBlend = float.NaN;
        s.Time = float.NaN;
        Assert.Equal(0.4f, s.Volume);
        Assert.Equal(1.5f, s.Pitch);
        Assert.Equal(0f, s.SpatialBlend);
        // Four NaN assignments in a row must add up to a single warning, so a bad value set each
        // frame cannot flood the log.
        Assert.Equal(1, Log.Captured.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("NaN")));
        AudioListener.Volume = float.NaN;
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(float.IsFinite(s.ComputeMix(null).Gain));
    }

    [Fact]
    public void Pause_stop_and_play_move_between_the_states_the_game_reads()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(2f));
        s.Play();
        host.StepSeconds(0.5f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        host.StepSeconds(0.5f);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();
        host.StepSeconds(0.25f);
        Assert.Equal(0.75f, s.Time, 3);
        // Play on a source that is already playing starts over from 0, whereas UnPause above
        // carried on from 0.5.
        s.Play(); // restarts
        Assert.Equal(0f, s.Time);
        s.Time = 1.5f;
        host.StepSeconds(0.25f);
        Assert.Equal(1.75f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying || s.IsPaused);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Disabling_stops_and_play_on_awake_starts_again_when_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("siren");
        var s = go.AddComponent<AudioSource>(x => { x.Clip = Clip(1f); x.Loop = true; });
        Assert.True(s.IsPlaying); // play on awake is on by default
        host.StepSeconds(0.5f);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, AudioSource.AllEnabled);
        // Play on a disabled source is refused with a log line and is not remembered; the start
        // further down comes from PlayOnAwake as the object is enabled, which is why it begins at
        // 0.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(Log.ContainsFragment("the source is disabled"));
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f, "menu"));
        s.Play();
        host.Step(3);
        // Assigning another clip cuts playback and rewinds; the new clip needs its own Play.
        s.Clip = Clip(1f, "race");
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void An_instantiated_copy_has_its_own_playback_state()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(2f), loop: true);
        s.Play();
        s.PlayOneShot(Clip(1f));
        host.StepSeconds(0.5f);
        // The copy shares the clip object but none of the running state. After 0.25 s more, the
        // copy is at 0.25 and the source at 0.75, and the 1 s one-shot belongs to the source
        // alone.
        var copy = Objects.Instantiate(s);
        Assert.Same(s.Clip, copy.Clip);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ActiveOneShots);
        copy.Play();
        host.StepSeconds(0.25f);
        Assert.Equal(0.25f, copy.Time, 3);
        Assert.Equal(0.75f, s.Time, 3);
        Assert.Equal(1, s.ActiveOneShots);
    }

    [Fact]
    public void Play_called_while_a_scene_is_built_starts_when_the_object_appears()
    {
        using var host = new HeadlessHost();
        var clip = Clip(1f);
        AudioSource? made = null;
        Scenes.Register(7, "audio build test", () =>
        {
            made = new GameObject("music").AddComponent<AudioSource>(s => { s.Clip = clip; s.PlayOnAwake = false; });
            // Creation and enable hooks wait until the scene builder returns, so this Play arrives
            // before the source is enabled. It has to be kept and carried out later, without the
            // warning that a disabled source gives.
            made.Play();
        });
        host.LoadScene("audio build test");
        Assert.True(made!.IsPlaying);
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_sources_of_active_objects_can_be_listed()
    {
        using var host = new HeadlessHost();
        var a = Source(null);
        var b = Source(null);
        var c = Source(null);
        b.Enabled = false;
        c.GameObject.SetActive(false);
        var list = new List<AudioSource>();
        // This list looks only at whether the object is active, so b with its component switched
        // off is included; AllEnabled demands both and keeps just a. Both follow creation order
        // here.
        AudioSource.CollectOnActiveObjects(list);
        Assert.Equal(new[] { a, b }, list);
        Assert.Equal(new[] { a }, AudioSource.AllEnabled);
    }

    [Fact]
    public void Velocity_is_measured_from_frame_to_frame_and_ignores_teleports()
    {
        using var host = new HeadlessHost();
        var s = Source(Clip(1f));
        // One step first, so that the next one has an earlier position to measure from.
        host.Step();
        s.Transform.Position += new Vector3(0f, 0f, 0.5f);
        host.Step();
        // Half a metre in one default frame of 1/60 s is 30 m/s. The 1000 m jump below would be
        // 60000 m/s, which is taken as a teleport and reported as no velocity.
        Assert.Equal(30f, s.Velocity.Z, 2);
        s.Transform.Position += new Vector3(1000f, 0f, 0f);
        host.Step();
        Assert.Equal(Vector3.Zero, s.Velocity);
    }
}
