using System.Numerics;

namespace RampCity.Engine;

/// <summary>
/// The ears of the world, usually on the camera: 3D sources are heard from its position and orientation.
/// The newest enabled listener is the active one. The statics are the world's whole-output switches:
/// <see cref="Paused"/> freezes every source that does not ignore the pause, <see cref="Volume"/> scales
/// every source that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = new();
    static float volume = 1f;

    static AudioListener() => EngineLoop.ResetStatics += ResetState;

    internal Vector3 lastPosition;
    internal Vector3 velocity;
    internal bool hasLastPosition;

    /// <summary>Pauses every source except those set to ignore the listener's pause.</summary>
    public static bool Paused { get; set; }

    /// <summary>Global volume 0..1; NaN is ignored with a warning.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Warning("Audio listener: volume NaN ignored");
                return;
            }
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The listener 3D sound is heard from (null when none is enabled: 3D sources then play flat).</summary>
    public static AudioListener? Active => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    /// <summary>World velocity in metres per second, measured from frame to frame (for the Doppler shift).</summary>
    public Vector3 Velocity => velocity;

    protected override void OnEnabled()
    {
        enabledListeners.Add(this);
        hasLastPosition = false;
        velocity = Vector3.Zero;
    }

    protected override void OnDisabled() => enabledListeners.Remove(this);

    internal override void AfterClone(Component source)
    {
        hasLastPosition = false;
        velocity = Vector3.Zero;
    }

    internal static IReadOnlyList<AudioListener> EnabledListeners => enabledListeners;

    internal static void ResetState()
    {
        enabledListeners.Clear();
        Paused = false;
        volume = 1f;
    }
}
