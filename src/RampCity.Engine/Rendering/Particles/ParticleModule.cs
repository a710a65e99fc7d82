namespace RampCity.Engine;

/// <summary>Steps every active particle system once per frame, after the late hooks.</summary>
internal sealed class ParticleModule : EngineModule
{
    public override void AfterLateFrame()
    {
        var list = ParticleEmitter.active;
        float scaled = Time.FrameDeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            ps.Simulate(ps.UseUnscaledTime ? unscaled : scaled);
        }
    }
}
