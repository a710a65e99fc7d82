namespace RampCity.Engine;

/// <summary>The engine's own modules, registered once; each new world gets fresh instances.</summary>
internal static class EngineModules
{
    public static void RegisterBuiltIn()
    {
        // Subsystems add their module factory here, e.g. EngineLoop.RegisterModuleFactory(() => new PhysicsModule());
        EngineLoop.RegisterModuleFactory(() => new AudioModule());
        EngineLoop.RegisterModuleFactory(() => new PhysicsModule());
        EngineLoop.RegisterModuleFactory(static () => new UiModule());
        EngineLoop.RegisterModuleFactory(static () => new AnimationModule());
        EngineLoop.RegisterModuleFactory(static () => new TweenModule());
        EngineLoop.RegisterModuleFactory(() => new ParticleModule());
    }
}
