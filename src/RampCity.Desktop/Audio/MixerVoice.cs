using RampCity.Engine;

namespace RampCity.Desktop.Audio;

/// <summary>
/// One clip playing in the software mixer: the main clip of a source or one of its one-shots. It keeps its
/// own play cursor, so a clip plays out to its real end even when the engine's frame clock got there first.
/// Gains and rate glide from one block to the next; a cut fades out over a few milliseconds.
/// </summary>
sealed class MixerVoice
{
    public const int FadeFrames = 256;

    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public float VolumeScale = 1f;
    public double Cursor;
    public bool Looping;
    public bool Releasing;
    public bool Finished;

    // What the next block glides to, and where the last one ended.
    public float TargetLeft, TargetRight, CurrentLeft, CurrentRight;
    public double TargetStep, CurrentStep;
    public bool Fresh;

    public Biquad LowPass, HighPass;
    public bool LowPassOn, HighPassOn;

    public void Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double cursor)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        Cursor = cursor;
        Looping = !oneShot && source.Loop;
        Releasing = false;
        Finished = false;
        Fresh = true;
        TargetLeft = TargetRight = CurrentLeft = CurrentRight = 0f;
        TargetStep = CurrentStep = 0;
        LowPass.Reset();
        HighPass.Reset();
        LowPassOn = HighPassOn = false;
    }

    public void Clear()
    {
        Source = null;
        Clip = null;
        Finished = true;
    }

    /// <summary>Reads the source's state for the next block (the listener is the one heard from).</summary>
    public void Follow(AudioListener? listener, int outputRate)
    {
        var s = Source!;
        if (!s.IsActiveAndEnabled)
        {
            // Its object went away after the clip ended by the engine's clock: play the rest as it was.
            if (Looping) Releasing = true;
            return;
        }
        var mix = s.ComputeMix(listener);
        float gain = mix.Gain * VolumeScale;
        float pan = mix.Pan;
        TargetLeft = gain * (pan > 0f ? 1f - pan : 1f);
        TargetRight = gain * (pan < 0f ? 1f + pan : 1f);
        TargetStep = mix.Rate > 0f ? mix.Rate * (double)Clip!.SampleRate / outputRate : 0.0;
        if (!OneShot) Looping = s.Loop;

        var lp = s.GetComponent<AudioLowPassFilter>();
        LowPassOn = lp != null && lp.Enabled;
        if (LowPassOn) LowPass.Configure(false, lp!.CutoffFrequency, lp.ResonanceQ, outputRate);
        var hp = s.GetComponent<AudioHighPassFilter>();
        HighPassOn = hp != null && hp.Enabled;
        if (HighPassOn) HighPass.Configure(true, hp!.CutoffFrequency, hp.ResonanceQ, outputRate);
    }

    /// <summary>Adds <paramref name="frames"/> frames of this voice into interleaved stereo <paramref name="mix"/>.</summary>
    public void Render(Span<float> mix, int frames)
    {
        var clip = Clip!;
        var data = clip.Samples;
        int channels = clip.Channels;
        int length = clip.FrameCount;
        if (length == 0) { Finished = true; return; }
        if (Fresh)
        {
            // A new voice starts at its level at once (crisp attacks); changes after that glide.
            CurrentLeft = TargetLeft;
            CurrentRight = TargetRight;
            CurrentStep = TargetStep;
            Fresh = false;
        }

        int n = frames;
        float endLeft = TargetLeft, endRight = TargetRight;
        if (Releasing)
        {
            n = Math.Min(frames, FadeFrames);
            endLeft = endRight = 0f;
        }
        float gl = CurrentLeft, gr = CurrentRight;
        float dgl = (endLeft - gl) / n, dgr = (endRight - gr) / n;
        double step = CurrentStep, dstep = (TargetStep - step) / n;
        double cursor = Cursor;
        bool stereo = channels >= 2;

        for (int i = 0; i < n; i++)
        {
            if (cursor >= length)
            {
                if (!Looping) { Finished = true; break; }
                cursor %= length;
            }
            int i0 = (int)cursor;
            float t = (float)(cursor - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= length)
            {
                if (Looping) i1 = 0; else hasNext = false;
            }
            int a = i0 * channels, b = i1 * channels;
            float l0 = data[a], l1 = hasNext ? data[b] : 0f;
            float left = l0 + (l1 - l0) * t;
            float right = left;
            if (stereo)
            {
                float r0 = data[a + 1], r1 = hasNext ? data[b + 1] : 0f;
                right = r0 + (r1 - r0) * t;
            }
            if (LowPassOn) LowPass.Process(ref left, ref right);
            if (HighPassOn) HighPass.Process(ref left, ref right);
            mix[2 * i] += left * gl;
            mix[2 * i + 1] += right * gr;
            gl += dgl;
            gr += dgr;
            cursor += step;
            step += dstep;
        }
        Cursor = cursor;
        CurrentLeft = endLeft;
        CurrentRight = endRight;
        CurrentStep = TargetStep;
        if (Releasing) Finished = true;
    }
}
