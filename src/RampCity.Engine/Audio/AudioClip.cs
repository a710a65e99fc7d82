/*
 * Keeps a sound in memory and derives frame count and length from values the constructor raises to
 * at least 1, so neither divides by zero.
 */
namespace RampCity.Engine;

/// <summary>PCM sound: interleaved float samples in -1..1.</summary>
[SharedAsset]
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        // The array is not copied: later writes by the caller change the clip.
        Samples = samples ?? Array.Empty<float>();
        Channels = Math.Max(1, channels);
        SampleRate = Math.Max(1, sampleRate);
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Integer division drops an incomplete last frame: 7 samples in 2 channels give 3.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => Name;
}
