using RampCity.Engine;

namespace RampCity.Desktop.Audio;

/// <summary>
/// Our own mixer: turns the engine's audio sources into one interleaved stereo float signal. Once per frame
/// <see cref="Update"/> reads every voice's source (volume, pitch, pause, 3D position from the active
/// listener, filters, mixer group); <see cref="Mix"/> renders blocks for the device, gliding every change
/// across the block so nothing clicks. Nothing here allocates after construction.
/// </summary>
sealed class SoftwareMixer : IAudioBackend
{
    public const int MaxVoices = 160;
    /// <summary>Above this level the output is bent softly toward full scale instead of clipping.</summary>
    const float LimitKnee = 0.9f;

    readonly MixerVoice[] voices = new MixerVoice[MaxVoices];
    readonly MixerVoice[] spare = new MixerVoice[MaxVoices];
    int active, spareCount;
    bool droppedWarned;

    public SoftwareMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        for (int i = 0; i < MaxVoices; i++) spare[i] = new MixerVoice();
        spareCount = MaxVoices;
    }

    public int SampleRate { get; }

    /// <summary>Clips sounding now (main clips, one-shots and fading cuts).</summary>
    public int ActiveVoices => active;

    /// <summary>Voices refused because every voice was busy.</summary>
    public int DroppedVoices { get; private set; }

    // ---------- the engine's events ----------

    public void SourceStarted(AudioSource source)
    {
        ReleaseMain(source);
        if (source.Clip != null) Add(source, source.Clip, false, 1f, source.TimeSamples);
    }

    public void SourceStopped(AudioSource source)
    {
        for (int i = 0; i < active; i++)
            if (voices[i].Source == source) voices[i].Releasing = true;
    }

    public void OneShotStarted(AudioSource source, AudioClip clip, float volumeScale) =>
        Add(source, clip, true, volumeScale, 0);

    public void WorldReset()
    {
        for (int i = 0; i < active; i++) Recycle(voices[i]);
        active = 0;
    }

    /// <summary>Picks up sources that were already playing before this mixer was attached.</summary>
    public void AdoptPlaying()
    {
        var sources = AudioSource.AllEnabled;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if ((s.IsPlaying || s.IsPaused) && s.Clip != null && !HasMain(s)) Add(s, s.Clip, false, 1f, s.TimeSamples);
        }
    }

    // ---------- per frame and per block ----------

    /// <summary>Reads the state of every voice's source; call once per frame after the engine's frame.</summary>
    public void Update()
    {
        var listener = AudioListener.Active;
        for (int i = 0; i < active; i++)
        {
            var v = voices[i];
            if (!v.Releasing) v.Follow(listener, SampleRate);
        }
    }

    /// <summary>Renders <paramref name="frames"/> frames of interleaved stereo into <paramref name="output"/>.</summary>
    public void Mix(Span<float> output, int frames)
    {
        var o = output[..(frames * 2)];
        o.Clear();
        for (int i = 0; i < active; i++) voices[i].Render(o, frames);
        for (int i = active - 1; i >= 0; i--)
        {
            if (!voices[i].Finished) continue;
            Recycle(voices[i]);
            voices[i] = voices[--active];
            voices[active] = null!;
        }
        Limit(o);
    }

    /// <summary>Soft knee above <see cref="LimitKnee"/>: many loud voices at once bend toward full scale, never past it.</summary>
    static void Limit(Span<float> o)
    {
        for (int i = 0; i < o.Length; i++)
        {
            float x = o[i];
            float a = MathF.Abs(x);
            if (a <= LimitKnee) continue;
            float bent = LimitKnee + (1f - LimitKnee) * MathF.Tanh((a - LimitKnee) / (1f - LimitKnee));
            o[i] = x < 0f ? -bent : bent;
        }
    }

    // ---------- voices ----------

    void Add(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double cursor)
    {
        if (spareCount == 0 && !StealFading())
        {
            DroppedVoices++;
            if (!droppedWarned)
            {
                droppedWarned = true;
                Log.Warning($"Audio: more than {MaxVoices} sounds at once; new ones are dropped");
            }
            return;
        }
        var v = spare[--spareCount];
        v.Start(source, clip, oneShot, volumeScale, cursor);
        v.Follow(AudioListener.Active, SampleRate);
        voices[active++] = v;
    }

    /// <summary>Frees a voice that is only fading out, so a new sound can have it.</summary>
    bool StealFading()
    {
        for (int i = 0; i < active; i++)
        {
            if (!voices[i].Releasing) continue;
            Recycle(voices[i]);
            voices[i] = voices[--active];
            voices[active] = null!;
            return true;
        }
        return false;
    }

    void Recycle(MixerVoice v)
    {
        v.Clear();
        spare[spareCount++] = v;
    }

    void ReleaseMain(AudioSource source)
    {
        for (int i = 0; i < active; i++)
        {
            var v = voices[i];
            if (v.Source == source && !v.OneShot) v.Releasing = true;
        }
    }

    bool HasMain(AudioSource source)
    {
        for (int i = 0; i < active; i++)
            if (voices[i].Source == source && !voices[i].OneShot && !voices[i].Releasing) return true;
        return false;
    }
}
