/*
 * Times the software mixer in isolation from any sound device: looping 3D sources are laid out in
 * a grid, then 660 simulated frames move the listener and sway each source's volume and pitch.
 * After each engine tick the loop works out how much sound that frame owes and pulls it from the
 * mixer in fixed blocks, as a device would. The first 60 frames warm things up and are left out of
 * the figures. With --wav the mixed sound is also kept and written out for listening.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RampCity.Desktop.Audio;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Bench;

/// <summary>
/// The desktop mixer's cost with a city's worth of looping voices: every car's engine layers, wind, brake
/// and skid, in 3D around a moving listener, with filters, changing volume and pitch every frame.
/// </summary>
static class AudioMixBench
{
    public static int Run(string[] args)
    {
        // The voice count is read from the first place, unless that place holds --wav; 60 voices
        // otherwise.
        int voices = args.Length > 0 && args[0] != "--wav" ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        int wavAt = Array.IndexOf(args, "--wav");
        // A --wav with no path after it leaves this null, and nothing is recorded.
        string? wavPath = wavAt >= 0 && wavAt + 1 < args.Length ? args[wavAt + 1] : null;
        using var host = new HeadlessHost();
        var mixer = new SoftwareMixer(DesktopAudio.SampleRate);
        // The mixer must be the backend before the sources exist and tick; the finally block
        // clears this shared setting again.
        AudioOutput.Backend = mixer;
        try
        {
            string[] loops = { SoundNames.EngineIdle, SoundNames.EngineLow, SoundNames.EngineMedium, SoundNames.EngineHigh, SoundNames.Wind, SoundNames.BrakeSqueal, SoundNames.TyreSkid };
            var clips = Array.ConvertAll(loops, n => SoundLibrary.Get(n)!);
            var ears = new GameObject("Main Camera").AddComponent<AudioListener>();
            var sources = new AudioSource[voices];
            for (int i = 0; i < voices; i++)
            {
                var go = new GameObject("car sound " + i);
                // Rows of ten, 8 apart: voice 0 stands at x -40, voice 9 at x 32, and voice 10
                // starts the next row at z 8.
                go.Transform.Position = new Vector3((i % 10) * 8f - 40f, 0f, (i / 10) * 8f);
                sources[i] = go.AddComponent<AudioSource>(s =>
                {
                    s.Clip = clips[i % clips.Length];
                    s.Loop = true;
                    s.SpatialBlend = 1f;
                    s.MinDistance = 5f;
                    s.MaxDistance = 80f;
                    s.Volume = 0.3f;
                });
                if (i % 4 == 0) go.AddComponent<AudioLowPassFilter>(f => f.CutoffFrequency = 3000f);
            }
            var block = new float[DesktopAudio.BlockFrames * 2];
            const int frames = 600;
            int owed = 0; // samples of sound the frames so far have asked for, not yet mixed
            var mixTimes = new List<double>(frames);
            // 660 frames last 11 s, so room for 12 s of stereo keeps the list from growing, and so
            // allocating, while bytes are counted.
            var recording = wavPath != null ? new List<float>(DesktopAudio.SampleRate * 2 * 12) : null;
            long allocated = 0;
            var sw = new Stopwatch();
            for (int f = 0; f < frames + 60; f++)
            {
                if (f == 60) allocated = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < voices; i++)
                {
                    sources[i].Volume = 0.2f + 0.1f * MathF.Sin(f * 0.05f + i);
                    sources[i].Pitch = 1f + 0.5f * MathF.Sin(f * 0.03f + i * 0.7f);
                }
                ears.Transform.Position = new Vector3(MathF.Sin(f * 0.01f) * 30f, 1f, f * 0.1f);
                EngineLoop.Tick(1f / 60f);
                // Restarted after the engine tick, so the time covers the mixer's update and
                // mixing alone.
                sw.Restart();
                mixer.Update();
                owed += DesktopAudio.SampleRate / 60;
                bool mixed = false;
                // What is left below one block stays in owed for the next frame, so a frame may
                // mix no block at all.
                while (owed >= DesktopAudio.BlockFrames)
                {
                    mixer.Mix(block, DesktopAudio.BlockFrames);
                    recording?.AddRange(block);
                    owed -= DesktopAudio.BlockFrames;
                    mixed = true;
                }
                // Frames that mixed nothing are dropped, as their near-zero times would pull the
                // median down.
                if (f >= 60 && mixed) mixTimes.Add(sw.Elapsed.TotalMilliseconds);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (recording != null)
            {
                Wav.Write(wavPath!, new AudioClip("mix", recording.ToArray(), 2, DesktopAudio.SampleRate));
                Console.WriteLine($"  wrote {wavPath}");
            }
            mixTimes.Sort();
            double blockMs = DesktopAudio.BlockFrames * 1000.0 / DesktopAudio.SampleRate;
            Console.WriteLine($"audio-mix: {voices} looping 3D voices, {DesktopAudio.BlockFrames}-frame blocks ({blockMs:0.0} ms of sound each)");
            Console.WriteLine($"  mix per block: median {mixTimes[mixTimes.Count / 2]:0.00} ms, max {mixTimes[^1]:0.00} ms ({mixTimes[mixTimes.Count / 2] / blockMs * 100:0.0}% of real time)");
            Console.WriteLine($"  allocated {allocated / (double)frames:0.0} bytes per frame (engine frame + mixer), {mixer.ActiveVoices} voices active");
            return 0;
        }
        finally
        {
            AudioOutput.Backend = null;
        }
    }
}
