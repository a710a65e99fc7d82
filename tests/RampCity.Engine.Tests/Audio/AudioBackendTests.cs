/*
 * Checks which playback events an IAudioBackend is told about, and in what order. A recording
 * backend turns each call into a line of text; one test plays, seeks, lets sounds end, destroys a
 * source and starts a new world, then compares the whole list. The backend sits in a static slot,
 * so the finally block must clear it or later tests would keep reporting to this recorder.
 */
using RampCity.Engine;

namespace RampCity.Engine.Tests.Audio;

public class AudioBackendTests
{
    sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Events = new();
        public void SourceStarted(AudioSource s) => Events.Add($"start {s.Name} {s.Time:0.00}");
        public void SourceStopped(AudioSource s) => Events.Add($"stop {s.Name}");
        public void OneShotStarted(AudioSource s, AudioClip clip, float scale) => Events.Add($"oneshot {s.Name} {clip.Name} {scale}");
        public void WorldReset() => Events.Add("reset");
    }

    [Fact]
    public void The_backend_hears_starts_cuts_and_one_shots_but_not_a_natural_end()
    {
        var rec = new Recorder();
        try
        {
            using var host = new HeadlessHost();
            AudioOutput.Backend = rec;
            var s = new GameObject("horn").AddComponent<AudioSource>(x => { x.Clip = AudioSourceTests.Clip(0.5f); x.PlayOnAwake = false; });
            s.Play();
            // Seeking while playing reaches the backend as another start carrying the new time,
            // hence "start horn 0.25" without a stop before it.
            s.Time = 0.25f;
            s.PlayOneShot(AudioSourceTests.Clip(0.1f, "beep"), 0.5f);
            host.StepSeconds(1f);          // clip and one-shot end by themselves: no cut
            s.Play();
            Objects.Destroy(s.GameObject); // destroyed while playing: cut
            host.Step();
            var temp = AudioSource.PlayClipAtPoint(AudioSourceTests.Clip(0.1f), default);
            host.StepSeconds(0.5f);        // finished and removed: its tail is left to play out
            Assert.False(temp.Alive());
            // Creating a second host produces the closing "reset". The recorder was installed
            // after the first host was built, so the list holds just this one.
            using var next = new HeadlessHost();
            Assert.Equal(new[]
            {
                "start horn 0.00", "start horn 0.25", "oneshot horn beep 0.5", "start horn 0.00", "stop horn",
                "start One shot audio 0.00", "reset",
            }, rec.Events);
        }
        finally
        {
            AudioOutput.Backend = null;
        }
    }
}
