using System.Diagnostics;
using System.Globalization;
using RampCity.Engine;
using RampCity.Game.Content;

namespace RampCity.Bench;

/// <summary>
/// Synthesises every sound of the library and both music loops, times it, and writes each as a 16-bit WAV
/// so they can be listened to and checked with sox; optionally 10-second music excerpts for the docs.
/// </summary>
static class SoundRenderBench
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: sound-render DIR [--excerpts DIR]");
            return 2;
        }
        string dir = args[0];
        string? excerpts = args.Length >= 3 && args[1] == "--excerpts" ? args[2] : null;
        Directory.CreateDirectory(dir);

        var cold = Stopwatch.StartNew();
        SoundLibrary.Preload();
        cold.Stop();
        Console.WriteLine($"sound-render: whole library built in {cold.Elapsed.TotalMilliseconds:0} ms on {Environment.ProcessorCount} cores (cold, parallel)");
        Console.WriteLine($"  {"name",-16} {"loop",-4} {"seconds",8} {"peak",6} {"rms dBFS",9} {"build ms",9}");
        double serial = 0;
        foreach (var name in SoundLibrary.Names)
        {
            var sw = Stopwatch.StartNew();
            var clip = SoundLibrary.Synthesize(name);
            double ms = sw.Elapsed.TotalMilliseconds;
            serial += ms;
            float peak = 0f;
            double sum = 0;
            foreach (var x in clip.Samples) { peak = MathF.Max(peak, MathF.Abs(x)); sum += x * x; }
            double rms = Math.Sqrt(sum / Math.Max(1, clip.Samples.Length));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-16} {(SoundLibrary.IsLoop(name) ? "yes" : ""),-4} {clip.Length,8:0.000} {peak,6:0.000} {20 * Math.Log10(Math.Max(rms, 1e-9)),9:0.0} {ms,9:0.0}"));
            Wav.Write(Path.Combine(dir, name + ".wav"), clip);
        }
        Console.WriteLine($"  one after another: {serial:0} ms");
        if (excerpts != null)
        {
            foreach (var music in new[] { SoundNames.MainMenuMusic, SoundNames.RacingMusic })
            {
                var path = Path.Combine(excerpts, music + "-excerpt.wav");
                Wav.Write(path, Excerpt(SoundLibrary.Get(music)!, 16f, 10f, 22050));
                Console.WriteLine($"  excerpt {path}");
            }
        }
        return 0;
    }

    /// <summary>A mono stretch of a stereo clip at a lower rate (low-passed before dropping samples), faded at both ends.</summary>
    static AudioClip Excerpt(AudioClip clip, float from, float seconds, int rate)
    {
        int step = clip.SampleRate / rate;
        int frames = (int)(seconds * rate);
        var o = new float[frames];
        int start = (int)(from * clip.SampleRate);
        var s = clip.Samples;
        int ch = clip.Channels;
        for (int i = 0; i < frames; i++)
        {
            // A short box filter over the dropped samples keeps the top end from folding down.
            float acc = 0f;
            for (int k = -step; k <= step; k++)
            {
                int f = Math.Clamp(start + i * step + k, 0, clip.FrameCount - 1);
                for (int c = 0; c < ch; c++) acc += s[f * ch + c];
            }
            o[i] = acc / ((2 * step + 1) * ch);
        }
        int fade = rate / 2;
        for (int i = 0; i < fade; i++)
        {
            o[i] *= (float)i / fade;
            o[frames - 1 - i] *= (float)i / fade;
        }
        return new AudioClip(clip.Name, o, 1, rate);
    }
}
