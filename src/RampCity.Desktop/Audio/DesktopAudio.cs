using Raylib_cs;
using RampCity.Engine;

namespace RampCity.Desktop.Audio;

/// <summary>
/// The sound device: one Raylib audio stream (44.1 kHz stereo float) fed by our <see cref="SoftwareMixer"/>
/// from the main thread. Without a device (CI, a headless server) it logs once and stays silent; the
/// engine's sources keep their state all the same.
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per device block: about 46 ms, so a frame that runs long (30 fps menus, a hitch) does not starve the device.</summary>
    public const int BlockFrames = 2048;

    readonly SoftwareMixer? mixer;
    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;
    bool open;

    DesktopAudio(SoftwareMixer? mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
        open = mixer != null;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool HasDevice => open;

    /// <summary>Opens the default device and starts the stream; call after the window exists.</summary>
    public static DesktopAudio Start()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("Audio: no sound device; the game runs silent");
                return new DesktopAudio(null, default);
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("Audio: the sound device refused a stream; the game runs silent");
                Raylib.CloseAudioDevice();
                return new DesktopAudio(null, default);
            }
            var mixer = new SoftwareMixer(SampleRate);
            mixer.AdoptPlaying();
            AudioOutput.Backend = mixer;
            var audio = new DesktopAudio(mixer, stream);
            audio.Pump(); // fill both blocks before the device starts pulling
            Raylib.PlayAudioStream(stream);
            Log.Info($"Audio: {SampleRate} Hz stereo output, {BlockFrames}-frame blocks");
            return audio;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio: sound library unavailable ({e.Message}); the game runs silent");
            return new DesktopAudio(null, default);
        }
    }

    /// <summary>Once per frame, after the engine's frame: reads the sources and refills the device's free blocks.</summary>
    public void Update()
    {
        if (!open) return;
        mixer!.Update();
        Pump();
    }

    void Pump()
    {
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            mixer!.Mix(block, BlockFrames);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (ReferenceEquals(AudioOutput.Backend, mixer)) AudioOutput.Backend = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
