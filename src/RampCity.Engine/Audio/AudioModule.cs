namespace RampCity.Engine;

/// <summary>
/// Keeps source state moving after the late hooks: playback positions on real time, the end of
/// non-looping clips, velocities for the Doppler shift, and the removal of finished temporary sources.
/// </summary>
internal sealed class AudioModule : EngineModule
{
    public override void AfterLateFrame()
    {
        float real = Time.UnscaledDeltaTime;
        float scaled = Time.FrameDeltaTime;
        var sources = AudioSource.enabledSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.Advance(real);
            s.TrackVelocity(scaled);
            s.RemoveIfDone();
        }
        var listeners = AudioListener.EnabledListeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var l = listeners[i];
            var p = l.Transform.Position;
            l.velocity = AudioSource.MeasureVelocity(l.hasLastPosition, l.lastPosition, p, scaled);
            l.lastPosition = p;
            l.hasLastPosition = true;
        }
    }

    public override void Shutdown() => AudioOutput.Backend?.WorldReset();
}
