using System.Numerics;

namespace RampCity.Engine;

/// <summary>How a 3D source fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Falls off like 1/distance beyond the minimum distance and reaches silence at the maximum.</summary>
    Logarithmic,
    /// <summary>Falls off in a straight line from full at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>What the output should do with a source this instant: gain, stereo pan (-1 left .. 1 right) and playback rate (0 = frozen).</summary>
public readonly record struct AudioMix(float Gain, float Pan, float Rate);

/// <summary>
/// Plays an <see cref="AudioClip"/> from an object: volume, pitch, loop, mute, 2D or 3D with distance
/// roll-off, Doppler, an output mixer group, and one-shot clips on top. Playback time runs on real
/// (unscaled) time, times the pitch; the listener's pause freezes it unless the source ignores the pause.
/// A pitch at or below 0 is silent and holds the position. Disabling the source or its object stops it;
/// enabling it again with <see cref="PlayOnAwake"/> plays the clip from the start.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal static readonly List<AudioSource> enabledSources = new();

    static AudioSource() => EngineLoop.ResetStatics += () => enabledSources.Clear();

    /// <summary>How much of full left or right a 3D source straight to one side gets (the other ear still hears some).</summary>
    public const float PanWidth = 0.75f;
    /// <summary>Speed of sound for the Doppler shift, metres per second.</summary>
    public const float SpeedOfSound = 343f;
    /// <summary>Faster than this (metres per second) a move is a teleport, not motion: no Doppler from it.</summary>
    public const float TeleportSpeed = 250f;

    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;
    float minDistance = 1f;
    float maxDistance = 500f;
    float dopplerLevel = 1f;

    bool playing;
    bool paused;
    bool pendingPlay;
    double position; // frames into the clip
    OneShot[] oneShots = new OneShot[4];
    int oneShotCount;
    bool nanWarned;

    internal Vector3 lastPosition;
    internal Vector3 velocity;
    internal bool hasLastPosition;
    internal int createdFrame;
    bool removalRequested;

    struct OneShot
    {
        public AudioClip Clip;
        public float VolumeScale;
        public double Position;
    }

    // ---------- settings ----------

    /// <summary>The clip <see cref="Play"/> plays. Changing it while the source sounds stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (playing || paused) Stop();
            clip = value;
            position = 0;
        }
    }

    /// <summary>0..1; NaN is rejected (the old value stays) with a warning.</summary>
    public float Volume
    {
        get => volume;
        set { if (Accept(value, "volume")) volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate, -3..3 (1 = as recorded, 2 = an octave up). At or below 0 the source is silent and holds its place; NaN is rejected.</summary>
    public float Pitch
    {
        get => pitch;
        set { if (Accept(value, "pitch")) pitch = Math.Clamp(value, -3f, 3f); }
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Play the clip whenever the source becomes enabled on an active object (on by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = flat 2D (no distance, no pan), 1 = full 3D; NaN is rejected.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { if (Accept(value, "spatial blend")) spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Within this distance (metres) a 3D source is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { if (Accept(value, "minimum distance")) minDistance = Math.Clamp(value, 0f, 1e6f); }
    }

    /// <summary>At this distance (metres) and beyond a 3D source is silent.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { if (Accept(value, "maximum distance")) maxDistance = Math.Clamp(value, 0f, 1e6f); }
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Strength of the Doppler shift, 0 (off) .. 5; 1 is natural.</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set { if (Accept(value, "Doppler level")) dopplerLevel = Math.Clamp(value, 0f, 5f); }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.Paused"/> is set (advert music).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>The mixer group the output goes through (null: straight to the output).</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Destroy the object once the source has finished (temporary one-shot objects).</summary>
    public bool RemoveWhenDone { get; set; }

    // ---------- state ----------

    /// <summary>The clip is playing (also while the listener's pause holds it); false when stopped, paused or finished.</summary>
    public bool IsPlaying => playing;

    public bool IsPaused => paused;

    /// <summary>One-shot clips still sounding on this source.</summary>
    public int ActiveOneShots => oneShotCount;

    /// <summary>Seconds into the clip. Setting it seeks (clamped to the clip); NaN is rejected.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (!Accept(value, "time") || clip == null) return;
            position = Math.Clamp((double)value * clip.SampleRate, 0.0, Math.Max(0, clip.FrameCount - 1));
            if (playing || paused) AudioOutput.Backend?.SourceStarted(this);
        }
    }

    /// <summary>The position in sample frames of the clip.</summary>
    public double TimeSamples => position;

    /// <summary>The source's world velocity in metres per second, measured from frame to frame.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Frozen this instant: paused, held by the listener's pause, or at a pitch at or below 0.</summary>
    public bool IsFrozen => paused || pitch <= 0f || (AudioListener.Paused && !IgnoreListenerPause);

    // ---------- control ----------

    /// <summary>
    /// Plays the clip: from the start when it is playing or paused, else from <see cref="Time"/> (0 after a stop).
    /// A source on an object still being built plays once the object appears; a disabled one refuses with a warning.
    /// </summary>
    public void Play()
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            if (!created && !destroyed) { pendingPlay = true; return; }
            Log.Warning($"Audio: cannot play '{DescribeOwner()}': the source is disabled");
            return;
        }
        pendingPlay = false;
        if (playing || paused) position = 0;
        if (clip.FrameCount == 0) return;
        playing = true;
        paused = false;
        AudioOutput.Backend?.SourceStarted(this);
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        pendingPlay = false;
        Silence();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!playing) return;
        playing = false;
        paused = true;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        playing = true;
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at the source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"Audio: one-shot on '{DescribeOwner()}' has no clip");
            return;
        }
        if (!Accept(volumeScale, "one-shot volume")) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio: cannot play '{DescribeOwner()}': the source is disabled");
            return;
        }
        if (oneShot.FrameCount == 0) return;
        volumeScale = Math.Clamp(volumeScale, 0f, 10f);
        if (oneShotCount == oneShots.Length) Array.Resize(ref oneShots, oneShots.Length * 2);
        oneShots[oneShotCount++] = new OneShot { Clip = oneShot, VolumeScale = volumeScale, Position = 0 };
        AudioOutput.Backend?.OneShotStarted(this, oneShot, volumeScale);
    }

    // ---------- helpers ----------

    /// <summary>Plays a clip once, in 3D, on a temporary object named "One shot audio" that removes itself when the clip ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 point, float volume = 1f)
    {
        var source = CreateTemporary("One shot audio", clip, point);
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        return source;
    }

    /// <summary>
    /// A source on a new object (under <paramref name="parent"/> when given) at a world position, which removes
    /// the object once it has played and finished. Set it up and call <see cref="Play"/>; one never played is
    /// removed a frame after it was made.
    /// </summary>
    public static AudioSource CreateTemporary(string name, AudioClip? clip, Vector3 point, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = point;
        return go.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.PlayOnAwake = false;
            s.RemoveWhenDone = true;
        });
    }

    /// <summary>Every enabled source on an active object, in the order they were enabled (the output's voices).</summary>
    public static IReadOnlyList<AudioSource> AllEnabled => enabledSources;

    /// <summary>Fills <paramref name="results"/> with the sources of every active object, enabled or not, in creation order.</summary>
    public static void CollectOnActiveObjects(List<AudioSource> results) => Objects.FindAll(results);

    /// <summary>Distance roll-off alone: 1 inside the minimum distance, 0 at the maximum and beyond.</summary>
    public float DistanceGain(float distance)
    {
        if (!(distance > minDistance)) return 1f;
        float max = maxDistance;
        if (max <= minDistance) return 0f;
        if (distance >= max) return 0f;
        if (Rolloff == AudioRolloff.Linear) return 1f - (distance - minDistance) / (max - minDistance);
        // 1/distance, tilted down so that it meets zero at the maximum instead of stepping there.
        float g = minDistance / distance - minDistance / max * ((distance - minDistance) / (max - minDistance));
        return Math.Clamp(g, 0f, 1f);
    }

    /// <summary>The gain (volume, mute, group, listener, distance), pan and rate (pitch, Doppler) for the output now, heard by <paramref name="listener"/>.</summary>
    public AudioMix ComputeMix(AudioListener? listener)
    {
        if (IsFrozen) return new AudioMix(0f, 0f, 0f);
        float gain = Mute ? 0f : volume;
        if (OutputGroup != null) gain *= OutputGroup.EffectiveGain;
        if (!IgnoreListenerVolume) gain *= AudioListener.Volume;
        float pan = 0f;
        float rate = pitch;
        if (spatialBlend > 0f && listener != null && listener.IsAlive)
        {
            var lt = listener.Transform;
            var toSource = Transform.Position - lt.Position;
            float d = toSource.Length();
            gain *= 1f + (DistanceGain(d) - 1f) * spatialBlend;
            if (d > 1e-4f)
            {
                var dir = toSource / d;
                pan = Math.Clamp(lt.InverseTransformDirection(dir).X, -1f, 1f) * spatialBlend * PanWidth;
                if (dopplerLevel > 0f) rate *= DopplerFactor(dir, listener.velocity);
            }
        }
        if (!float.IsFinite(gain)) gain = 0f;
        return new AudioMix(gain, pan, rate);
    }

    /// <summary>Frequency ratio heard by a listener moving at <paramref name="listenerVelocity"/>, the source lying along <paramref name="dirToSource"/>.</summary>
    float DopplerFactor(Vector3 dirToSource, Vector3 listenerVelocity)
    {
        float towardSource = Vector3.Dot(listenerVelocity, dirToSource) * dopplerLevel;
        float awayFromListener = Vector3.Dot(velocity, dirToSource) * dopplerLevel;
        float c = SpeedOfSound;
        towardSource = Math.Clamp(towardSource, -0.5f * c, 0.5f * c);
        awayFromListener = Math.Clamp(awayFromListener, -0.5f * c, 0.5f * c);
        float f = (c + towardSource) / (c + awayFromListener);
        return float.IsFinite(f) ? Math.Clamp(f, 0.5f, 2f) : 1f;
    }

    // ---------- one-shot readout for the output ----------

    internal int OneShotCount => oneShotCount;

    // ---------- hooks ----------

    protected override void OnCreated() => createdFrame = global::RampCity.Engine.Time.FrameCount;

    protected override void OnEnabled()
    {
        enabledSources.Add(this);
        hasLastPosition = false;
        velocity = Vector3.Zero;
        if (pendingPlay || (PlayOnAwake && clip != null)) Play();
    }

    protected override void OnDisabled()
    {
        enabledSources.Remove(this);
        Silence();
    }

    /// <summary>Back to the start, clip and one-shots stopped; the output cuts whatever was sounding.</summary>
    void Silence()
    {
        bool sounding = playing || paused || oneShotCount > 0;
        playing = false;
        paused = false;
        position = 0;
        ClearOneShots();
        if (sounding) AudioOutput.Backend?.SourceStopped(this);
    }

    internal override void AfterClone(Component source)
    {
        playing = false;
        paused = false;
        position = 0;
        oneShots = new OneShot[4];
        oneShotCount = 0;
        hasLastPosition = false;
        velocity = Vector3.Zero;
        removalRequested = false;
        nanWarned = false;
    }

    // ---------- per frame (the audio module) ----------

    /// <summary>Moves the playback on by <paramref name="realSeconds"/>; non-looping clips end here.</summary>
    internal void Advance(float realSeconds)
    {
        if (IsFrozen || !(realSeconds > 0f)) return;
        double step = (double)realSeconds * pitch;
        if (playing && clip != null)
        {
            int frames = clip.FrameCount;
            position += step * clip.SampleRate;
            if (position >= frames)
            {
                if (Loop && frames > 0) position %= frames;
                else
                {
                    playing = false;
                    position = 0;
                }
            }
        }
        for (int i = oneShotCount - 1; i >= 0; i--)
        {
            ref var o = ref oneShots[i];
            o.Position += step * o.Clip.SampleRate;
            if (o.Position >= o.Clip.FrameCount)
            {
                oneShots[i] = oneShots[oneShotCount - 1];
                oneShots[--oneShotCount] = default;
            }
        }
    }

    internal void TrackVelocity(float scaledSeconds)
    {
        var p = Transform.Position;
        velocity = MeasureVelocity(hasLastPosition, lastPosition, p, scaledSeconds);
        lastPosition = p;
        hasLastPosition = true;
    }

    internal static Vector3 MeasureVelocity(bool hasLast, Vector3 last, Vector3 now, float seconds)
    {
        if (!hasLast || !(seconds > 0f)) return Vector3.Zero;
        var v = (now - last) / seconds;
        return v.LengthSquared() > TeleportSpeed * TeleportSpeed || !float.IsFinite(v.X + v.Y + v.Z) ? Vector3.Zero : v;
    }

    /// <summary>A temporary source that has finished asks for its object to go.</summary>
    internal void RemoveIfDone()
    {
        if (!RemoveWhenDone || removalRequested || playing || paused || pendingPlay || oneShotCount > 0) return;
        if (global::RampCity.Engine.Time.FrameCount <= createdFrame) return; // give the maker the rest of its frame to call Play
        removalRequested = true;
        Objects.Destroy(GameObject);
    }

    void ClearOneShots()
    {
        Array.Clear(oneShots, 0, oneShotCount);
        oneShotCount = 0;
    }

    bool Accept(float value, string what)
    {
        if (!float.IsNaN(value)) return true;
        if (!nanWarned)
        {
            nanWarned = true;
            Log.Warning($"Audio: {what} NaN on '{DescribeOwner()}' ignored");
        }
        return false;
    }

    string DescribeOwner() => owner?.Name ?? "unattached source";
}
