namespace RampCity.Engine;

/// <summary>
/// What turns source state into sound: the desktop's software mixer, or nothing (tests, CI, a machine
/// without a sound device), in which case every source still keeps its state. The engine tells the
/// backend about the moments a continuous reading of state would miss; everything else (volume, pitch,
/// pause, position in space) the backend reads from the sources themselves.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A source started its clip, restarted it, or jumped to a new <see cref="AudioSource.Time"/>.</summary>
    void SourceStarted(AudioSource source);

    /// <summary>A source was stopped, disabled or destroyed, or its clip was changed, while it was sounding: cut it now.</summary>
    void SourceStopped(AudioSource source);

    /// <summary>A source started a one-shot clip on top of whatever it plays.</summary>
    void OneShotStarted(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The whole world was thrown away: forget every voice.</summary>
    void WorldReset();
}

/// <summary>The audio backend in use (null: none; the engine keeps source state either way).</summary>
public static class AudioOutput
{
    public static IAudioBackend? Backend { get; set; }
}
