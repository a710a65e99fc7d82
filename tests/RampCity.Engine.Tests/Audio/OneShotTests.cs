/*
 * Tests sounds that are started and forgotten: temporary sources that remove their own object, and
 * one-shots layered on an existing source. PlayClipAtPoint creates and starts a temporary source
 * in one call, while CreateTemporary leaves starting to the caller. Removal depends on playback
 * being over, not on elapsed time, so the tests step past the clip length with and without a
 * pause.
 */
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class OneShotTests
{
    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_after_the_clip()
    {
        using var host = new HeadlessHost();
        var clip = AudioSourceTests.Clip(0.5f, "crash");
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(3f, 0f, 4f), 0.7f);
        var go = s.GameObject;
        Assert.Equal("One shot audio", go.Name);
        Assert.Equal(new Vector3(3f, 0f, 4f), go.Transform.Position);
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(0.7f, s.Volume);
        Assert.True(s.IsPlaying);

        host.StepSeconds(0.4f);
        Assert.True(go.Alive());
        // 0.55 s have now passed, beyond the 0.5 s clip, so the whole object is gone and not just
        // the component.
        host.StepSeconds(0.15f);
        Assert.False(go.Alive());
    }

    [Fact]
    public void A_temporary_source_waits_out_the_listener_pause_and_its_own_pause()
    {
        using var host = new HeadlessHost();
        var car = new GameObject("car");
        var s = AudioSource.CreateTemporary("Crash Sound AudioSource", AudioSourceTests.Clip(0.2f), Vector3.One, car.Transform);
        Assert.Same(car.Transform, s.Transform.Parent);
        s.Play();
        AudioListener.Paused = true;
        // A full second is five times the clip length; surviving it shows that neither kind of
        // pause is mistaken for the end of the sound.
        host.StepSeconds(1f);
        Assert.True(s.Alive());
        AudioListener.Paused = false;
        s.Pause();
        host.StepSeconds(1f);
        Assert.True(s.Alive());
        s.UnPause();
        host.StepSeconds(0.3f);
        Assert.False(s.Alive());
        // Only the temporary child is removed. Its parent must outlive it.
        Assert.True(car.Alive());
    }

    [Fact]
    public void A_temporary_source_never_played_goes_a_frame_after_it_was_made()
    {
        using var host = new HeadlessHost();
        var s = AudioSource.CreateTemporary("Gear Shifting AudioSource", null, Vector3.Zero);
        // The first step is a grace period in which the caller may still call Play; an unplayed
        // source goes in the second.
        host.Step();
        Assert.True(s.Alive());
        host.Step();
        Assert.False(s.Alive());
    }

    [Fact]
    public void One_shots_play_over_the_clip_end_on_their_own_and_stop_with_the_source()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("ui").AddComponent<AudioSource>(x => x.PlayOnAwake = false);
        s.PlayOneShot(AudioSourceTests.Clip(0.1f, "click"));
        s.PlayOneShot(AudioSourceTests.Clip(0.5f, "chime"), 0.5f);
        // One-shots are counted apart from the main clip, so IsPlaying stays false although two
        // are sounding.
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.ActiveOneShots);
        host.StepSeconds(0.2f);
        Assert.Equal(1, s.ActiveOneShots);
        s.Stop();
        Assert.Equal(0, s.ActiveOneShots);

        // A missing clip and a NaN volume scale are both turned away without adding a one-shot.
        s.PlayOneShot(null);
        s.PlayOneShot(AudioSourceTests.Clip(0.1f), float.NaN);
        Assert.Equal(0, s.ActiveOneShots);
        Assert.True(Log.ContainsFragment("has no clip"));
    }
}
